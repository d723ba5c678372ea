namespace MotoPursuit.Game;

/// <summary>A shipped AI ride: its name in content/rides, the catalogue bike it was recorded on and the autopilot's pace (share of the route's speeds).</summary>
public sealed record ShippedRide(string Name, int BikeIndex, float Pace);

/// <summary>The rides the game ships; the recording tool re-records all of them in one go.</summary>
public static class RaceRides
{
    public static readonly ShippedRide[] TestTrack =
    [
        new("testtrack_ace", 3, 1.1f),
        new("testtrack_rival", 1, 0.95f),
        new("testtrack_rookie", 0, 0.8f),
    ];
}
