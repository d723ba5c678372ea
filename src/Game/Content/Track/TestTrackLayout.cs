using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Track;

/// <summary>A position and a rotation in the world.</summary>
public readonly record struct TrackPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Rotation * Vector3.UnitZ;
}

/// <summary>A point of the driving route on the road's centre line, with the speed to ride it at.</summary>
public readonly record struct TrackWaypoint(Vector3 Position, float SpeedKmh, float Distance);

/// <summary>A trigger volume of the track: its object (with a trigger <see cref="BoxCollider"/>), pose and size.</summary>
public sealed record TrackVolume(GameObject Object, TrackPose Pose, Vector3 Size);

/// <summary>
/// What the test track offers the code that rides it: where to start, the lap as ordered waypoints
/// (the route passes over the jump gap without a waypoint inside it), the trigger volumes the game fits
/// with its own behaviours, and the road surfaces.
/// </summary>
public sealed record TestTrackLayout
{
    public required TrackPose Start { get; init; }
    /// <summary>One lap in riding order, about 6 m apart; the lap closes from the last back to the first.</summary>
    public required IReadOnlyList<TrackWaypoint> Route { get; init; }
    public required float LapLength { get; init; }
    /// <summary>"BoostPad_1", "BoostPad_2" on the long straight, each with its glowing pad.</summary>
    public required IReadOnlyList<TrackVolume> BoostPads { get; init; }
    public required TrackVolume Stop { get; init; }
    public required TrackVolume Stunt { get; init; }
    /// <summary>Where the stunt camera looks at the jump from.</summary>
    public required TrackPose StuntCamera { get; init; }
    /// <summary>The volume under the whole world that catches anything falling off it.</summary>
    public required TrackVolume FallZone { get; init; }
    /// <summary>Road objects with mesh colliders, tagged "street" (asphalt) or "dirt".</summary>
    public required IReadOnlyList<GameObject> RoadSurfaces { get; init; }
    /// <summary>The centre-line points at the lip of the take-off ramp and at the start of the landing ramp.</summary>
    public required Vector3 JumpTakeoff { get; init; }
    public required Vector3 JumpLanding { get; init; }
    public required IReadOnlyList<GameObject> Hurdles { get; init; }
    /// <summary>The track's root object; every object of the track is under it.</summary>
    public required GameObject Root { get; init; }
}
