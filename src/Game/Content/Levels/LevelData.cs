using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>What a level is about; the opening hint and the autopilot's expectations follow from it.</summary>
public enum LevelKind { Stunt, Pursuit, Gang, Race, Time, Training }

/// <summary>A region's look: sky, fog, light, palette and roadside props.</summary>
public enum LevelTheme { City, Desert, Docks, Snow, Neon }

/// <summary>A place in a level: along the route (distance, offset to the right, height) or, when <see cref="Free"/> is set, a free position.</summary>
public readonly record struct LevelPlace(float At, float Offset, float Height, float Yaw, Vector3? Free = null)
{
    public TrackPose Resolve(LevelRoute route)
    {
        if (Free is { } p) return new TrackPose(p, Quaternion.Euler(0f, Yaw, 0f));
        var (_, f) = route.At(At);
        var rot = Quaternion.LookRotation(f) * Quaternion.Euler(0f, Yaw, 0f);
        return new TrackPose(route.Place(At, Offset, Height), rot);
    }
}

public readonly record struct LevelProp(string Prop, LevelPlace Place);
public readonly record struct LevelHint(LevelPlace Place, string Text);
public readonly record struct LevelFailure(LevelPlace Place, Vector3 Size);
/// <summary>
/// A stop volume: where it stands and its size (default: across the road), the relaunch velocity change in the
/// bike's axes, its flags, the seconds after which the bike is the rider's again (none: it stays stopped until
/// the level ends) and its camera.
/// </summary>
public sealed record LevelStopVolume(LevelPlace Place, Vector3? Size, Vector3 Vel, bool EnableCameraOnly, bool ForceStopObject, float ForceStopSpeed, float? HandBack, LevelStopCamera? Camera)
{
    /// <summary>The component's own relaunch: up and forward at 25 m/s each.</summary>
    public static readonly Vector3 DefaultVel = new(0f, 25f, 25f);
}

/// <summary>A stop volume's camera: its place, field of view, and either a fixed point it looks at, an offset in the bike's axes it follows from, or neither (it stands and turns to keep the bike in the middle).</summary>
public sealed record LevelStopCamera(LevelPlace Place, float Fov, LevelPlace? LookAt, Vector3? Follow);

public readonly record struct LevelEnemy(LevelPlace Place, float Health);
/// <summary>An AI bike: its ride file (full path), catalogue bike, grid place and the autopilot's pace its ride is recorded at.</summary>
public readonly record struct LevelAiBike(string Ride, LevelPlace Place, int Bike = 0, float Pace = 1f);

/// <summary>The chased opponent: its vehicle, head start (m along the route), cruising speed (game units) and the level's keep-ahead rule.</summary>
public sealed record LevelChase(string Vehicle, float HeadStart, float Speed, float CurveGrip, float CatchUpGap, float CatchUpSpeed, float Health);

/// <summary>Poses of the end-of-level scene; any may be absent.</summary>
public sealed record LevelEnd(LevelPlace? Bike, LevelPlace? Player, LevelPlace? EnemyBike, LevelPlace? Enemy, LevelPlace? Camera);

/// <summary>A level file that has been read and checked: everything the builder needs, nothing left to validate.</summary>
public sealed record LevelData
{
    public const int Version = 1;
    public const float DefaultHealth = 10f;

    public required string File { get; init; }
    public required string Name { get; init; }
    public required LevelKind Kind { get; init; }
    public required LevelTheme Theme { get; init; }
    public float Health { get; init; } = DefaultHealth;
    public required IReadOnlyList<RouteControlPoint> Points { get; init; }
    public required LevelRoute Route { get; init; }
    public required float Start { get; init; }
    public required float Finish { get; init; }
    public IReadOnlyList<LevelProp> Hurdles { get; init; } = [];
    public IReadOnlyList<LevelPlace> BoostPads { get; init; } = [];
    public IReadOnlyList<LevelStopVolume> StopVolumes { get; init; } = [];
    public IReadOnlyList<LevelPlace> Bottles { get; init; } = [];
    public IReadOnlyList<LevelHint> Hints { get; init; } = [];
    public IReadOnlyList<LevelFailure> Failures { get; init; } = [];
    public IReadOnlyList<LevelEnemy> Enemies { get; init; } = [];
    public LevelPlace? Target { get; init; }
    public LevelChase? Chase { get; init; }
    public IReadOnlyList<LevelAiBike> AiBikes { get; init; } = [];
    public LevelEnd End { get; init; } = new(null, null, null, null, null);
    /// <summary>How thickly roadside props are scattered (1 = the theme's usual).</summary>
    public float Scenery { get; init; } = 1f;
    /// <summary>A closed circuit for riding laps (the development track): no finish, end scene or failure volumes; falling off is caught by a "FallZone".</summary>
    public bool Lap { get; init; }
    /// <summary>Not authored yet: a short straight road to the finish that says so.</summary>
    public bool Placeholder { get; init; }

    /// <summary>A finishable stand-in for a level that has no file yet.</summary>
    public static LevelData MakePlaceholder(string file, int number, LevelTheme theme)
    {
        RouteControlPoint[] pts = [new(Vector3.Zero, 12f, 0f, RoadSurface.Street), new(new Vector3(0, 0, 90f), 12f, 0f, RoadSurface.Street), new(new Vector3(0, 0, 180f), 12f, 0f, RoadSurface.Street)];
        var route = new LevelRoute(pts);
        return new LevelData
        {
            File = file, Name = $"Level {number}", Kind = LevelKind.Time, Theme = theme, Points = pts, Route = route,
            Start = 6f, Finish = route.Length - 10f, Placeholder = true, Scenery = 0.6f,
            Hints = [new LevelHint(new LevelPlace(8f, 0f, 0f, 0f), $"Level {number} is not built yet: ride to the flag to finish it")],
        };
    }
}

/// <summary>A level file that cannot be used: every problem found, each with its file, field and reason.</summary>
public sealed class LevelFileException(string file, IReadOnlyList<string> problems)
    : Exception($"{file}: {(problems.Count == 1 ? problems[0] : problems.Count + " problems:\n  " + string.Join("\n  ", problems))}")
{
    public string File { get; } = file;
    public IReadOnlyList<string> Problems { get; } = problems;
}
