using System.Text.Json.Serialization;

namespace MotoPursuit.Game;

/// <summary>The save-file entries' encodings: the achievement list and the calendar's day flags.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AchievementsInfo[]))]
[JsonSerializable(typeof(bool[]))]
internal sealed partial class SaveFileJson : JsonSerializerContext;
