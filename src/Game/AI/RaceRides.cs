using System.Numerics;

namespace MotoPursuit.Game;

/// <summary>
/// A shipped AI ride: its name in content/rides, the catalogue bike it was recorded on, the autopilot's pace
/// (share of the route's speeds) and its grid slot beside the player's start (metres, start's axes).
/// </summary>
public sealed record ShippedRide(string Name, int BikeIndex, float Pace, Vector3 Grid);

/// <summary>The rides the game ships; the recording tool re-records all of them in one go.</summary>
public static class RaceRides
{
    public static readonly ShippedRide[] TestTrack =
    [
        new("testtrack_ace", 3, 1.1f, new Vector3(2.5f, 0f, -3f)),
        new("testtrack_rival", 1, 0.95f, new Vector3(-2.5f, 0f, -3f)),
        new("testtrack_rookie", 0, 0.8f, new Vector3(0f, 0f, -6f)),
        new("testtrack_steady", 2, 0.88f, new Vector3(-2.5f, 0f, -9f)),
    ];
}
