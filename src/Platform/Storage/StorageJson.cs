using System.Text.Json.Serialization;

namespace MotoPursuit.Platform;

/// <summary>
/// The on-disk form of a <see cref="KeyValueStore"/>: <c>{ "ints": { key: int }, "strings": { key: text } }</c>.
/// A key appears in one section only.
/// </summary>
internal sealed class StoreDocument
{
    [JsonPropertyName("ints")]
    public Dictionary<string, int>? Ints { get; set; }

    [JsonPropertyName("strings")]
    public Dictionary<string, string?>? Strings { get; set; }
}

// Unknown members are rejected: a file of another shape is not silently read as an empty store.
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(StoreDocument))]
internal sealed partial class StorageJsonContext : JsonSerializerContext;
