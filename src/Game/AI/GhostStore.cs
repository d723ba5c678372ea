using System.Text.Json.Serialization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A stored best ride: the ride file's bytes, base64, and its length in physics steps.</summary>
public sealed record GhostEntry(int Steps, string Ride);

[JsonSerializable(typeof(GhostEntry[]))]
internal sealed partial class GhostJson : JsonSerializerContext;

/// <summary>
/// The best completed ride of each level, one save entry per level ("Ghost_" + level), written atomically by
/// the save file; the ride inside is the ride file format, checked as any ride file is.
/// </summary>
public static class GhostStore
{
    public const string EntryPrefix = "Ghost_";

    public static string Entry(string level) => EntryPrefix + level;

    /// <summary>The best ride of the level, or null when there is none or it cannot be used (logged).</summary>
    public static List<PathRecorder.Mechanics>? Load(string level)
    {
        var stored = SaveFile.Current.Load(Entry(level), GhostJson.Default.GhostEntryArray);
        if (stored is not { Length: 1 }) return null;
        try { return RideFile.Parse(Convert.FromBase64String(stored[0].Ride), Entry(level)); }
        catch (Exception e) when (e is RideFileException or FormatException)
        {
            Log.Error($"ghost of {level}: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps the ride when it is the level's first or shorter than the best; true when it was kept.</summary>
    public static bool SaveIfBest(string level, IReadOnlyList<PathRecorder.Mechanics> ride)
    {
        if (ride.Count == 0) return false;
        var stored = SaveFile.Current.Load(Entry(level), GhostJson.Default.GhostEntryArray);
        if (stored is { Length: 1 } && stored[0].Steps > 0 && stored[0].Steps <= ride.Count && Load(level) is not null) return false;
        return SaveFile.Current.Save(Entry(level), [new GhostEntry(ride.Count, Convert.ToBase64String(RideFile.ToBytes(ride)))], GhostJson.Default.GhostEntryArray);
    }
}
