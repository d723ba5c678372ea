using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>What a recording run rides: the bike, the autopilot's pace, where the ride goes, how long at most.</summary>
public sealed record RideRecordSettings
{
    public string RideName { get; init; } = "recorded";
    public int BikeIndex { get; init; }
    /// <summary>Share of the route's speeds the autopilot rides at.</summary>
    public float Pace { get; init; } = 1f;
    /// <summary>Where the ride is written; null: the data directory's rides folder.</summary>
    public string? OutputPath { get; init; }
    /// <summary>Physics steps after which the ride ends even short of the line.</summary>
    public int MaxSteps { get; init; } = 50 * 60 * 4;
    /// <summary>The player's bike rides the start (replaying a ride's inputs) and the recorder's is parked.</summary>
    public bool ReplayOnPlayersBike { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>Grid slot of the recording bike beside the start line, metres in the start's axes.</summary>
    public Vector3 StartOffset { get; init; }
    /// <summary>A level to ride instead of the test track (its AI bikes left out), with the grid place of the ride's bike.</summary>
    public Content.Levels.LevelData? Level { get; init; }
    public Content.Levels.LevelPlace? LevelGrid { get; init; }
}

/// <summary>
/// The test track with a recording bike on the start line: the AI bike in recording mode, ridden from the
/// keyboard or by the autopilot, whose ride is written when it crosses the finish. The player's bike, which an
/// AI bike needs beside it, waits off the track; for a determinism check the two swap places.
/// </summary>
public static class RideRecordScene
{
    public const string Name = "RideRecord";
    /// <summary>Off the track to the left of the start line, metres in the start's axes.</summary>
    private static readonly Vector3 Parking = new(-60f, 0f, -40f);

    /// <summary>Set by the recording tool before the scene loads; in the window the defaults and the options.</summary>
    public static RideRecordSettings Settings { get; set; } = new();

    public static void Build(Scene scene)
    {
        var s = Settings with { Autopilot = Settings.Autopilot || GameOptions.Current.Autoplay };
        var director = new GameObject("RideRecordDirector").AddComponent<RideRecordDirector>();
        director.settings = s;
        Quaternion facing;
        Vector3 start, parked;
        RoutePoint[] route;
        if (s.Level is { } data)
        {
            var level = BuildLevel(data);
            var grid = (s.LevelGrid ?? new Content.Levels.LevelPlace(data.Start, 0f, 0f, 0f)).Resolve(data.Route);
            facing = grid.Rotation;
            start = grid.Position + Vector3.UnitY * 0.05f;
            // high over the level, clear of its fall-off volume
            parked = start + facing * Parking + Vector3.UnitY * 40f;
            director.finish = level.finish!.gameObject.AddComponent<RaceFinish>();
            route = Lane(level.route, grid.Position, s.Pace);
        }
        else
        {
            var layout = TestTrackScene.BuildWorld();
            director.finish = layout.Stop.Object.AddComponent<RaceFinish>();
            facing = layout.Start.Rotation;
            start = layout.Start.Position + Vector3.UnitY * 0.05f + facing * s.StartOffset;
            parked = start + facing * Parking;
            route = TestTrackScene.Route(layout, s.Pace);
        }
        var specs = GameContent.Bikes.specs.bikeSpecs;
        int bikeIndex = Math.Clamp(s.BikeIndex, 0, specs.Length - 1);

        var camGo = new GameObject("RecordCamera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().fieldOfView = 60f;
        camGo.AddComponent<AudioListener>();
        var follow = camGo.AddComponent<CameraFollow>();
        camGo.transform.position = start + facing * new Vector3(0f, 2.5f, -6f);

        // the ridden bike is built first either way, so the world holds the same bodies in the same order
        if (s.ReplayOnPlayersBike)
        {
            director.player = Player(bikeIndex, start, facing, active: true);
            director.recorder = Recorder(bikeIndex, parked, facing, camGo, recording: false);
        }
        else
        {
            director.recorder = Recorder(bikeIndex, start, facing, camGo, recording: true);
            director.player = Player(bikeIndex, parked, facing, active: false);
        }
        follow.target = (s.ReplayOnPlayersBike ? (BikeVehicle)director.player : director.recorder).transform;

        if (s.Autopilot && !s.ReplayOnPlayersBike)
        {
            var pilot = director.recorder.gameObject.AddComponent<Autopilot>();
            pilot.bike = director.recorder;
            pilot.route = route;
        }
    }

    /// <summary>The level switched on with its theme's light and without its AI bikes: the ride being recorded is one of them.</summary>
    private static Level BuildLevel(Content.Levels.LevelData data)
    {
        Content.Levels.LevelThemes.Apply(Content.Levels.LevelThemes.Of(data.Theme));
        var root = Content.Levels.LevelBuilder.Build(data with { AiBikes = [] }, null, 1, null);
        root.SetActive(true);
        return root.GetComponent<Level>()!;
    }

    /// <summary>
    /// The level's riding line moved sideways by the grid place's offset, so each AI bike keeps its own lane,
    /// the speeds scaled by the pace.
    /// </summary>
    public static RoutePoint[] Lane(RoutePoint[] route, Vector3 gridAt, float pace)
    {
        if (route.Length < 2) return route;
        // the lane: the grid place's side distance from the nearest point of the riding line
        int near = 0;
        for (int i = 1; i < route.Length; i++)
            if (Vector3.DistanceSquared(route[i].position, gridAt) < Vector3.DistanceSquared(route[near].position, gridAt)) near = i;
        float lane = Vector3.Dot(gridAt - route[near].position, RightAt(route, near));
        var moved = new RoutePoint[route.Length];
        for (int i = 0; i < route.Length; i++)
            moved[i] = new RoutePoint(route[i].position + RightAt(route, i) * lane, route[i].speed * pace);
        return moved;
    }

    private static Vector3 RightAt(RoutePoint[] route, int i)
    {
        var d = route[Math.Min(route.Length - 1, i + 1)].position - route[Math.Max(0, i - 1)].position;
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(d.Z, 0f, -d.X)) : Vector3.UnitX;
    }

    private static BikeControl Player(int bikeIndex, Vector3 at, Quaternion facing, bool active)
    {
        var bike = BikeAssembly.Build(bikeIndex, null, player: true, GameContent.Bikes.specs.bikeSpecs[bikeIndex], GameOptions.Current);
        bike.transform.SetPositionAndRotation(at, facing);
        bike.activeControl = active;
        bike.gameObject.SetActive(true);
        if (!active) bike.GetComponent<Rigidbody>()!.isKinematic = true;
        return bike;
    }

    private static BikeControlAI Recorder(int bikeIndex, Vector3 at, Quaternion facing, GameObject cam, bool recording)
    {
        var bike = AiBikeFactory.Spawn(null, bikeIndex, [], at, facing, active: false);
        bike.gameObject.name = "RecordingBike";
        bike.isAIBike = false;
        bike.isRecordPath = recording;
        bike.activeControl = recording;
        bike.GetComponent<PathRecorder>()!.cam = recording ? cam : null;
        bike.gameObject.SetActive(true);
        if (!recording) bike.GetComponent<Rigidbody>()!.isKinematic = true;
        return bike;
    }
}
