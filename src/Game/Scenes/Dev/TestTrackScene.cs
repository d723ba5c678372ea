using System.Numerics;
using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A development circuit for riding the bike: the track, its sun and sky, boost pads, a stunt volume over the
/// jump with its camera, the stop volume at the finish line and a fall-off zone. It loads "BikePlay"
/// additively and puts the chosen bike on the start line; with the autopilot option a code player rides.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    /// <summary>How long a boost pad's values last.</summary>
    public const float BoostSeconds = LevelBuilder.BoostSeconds;

    public static void Build(Scene scene)
    {
        // a fresh ride, whatever the last level left behind (a finished level holds the bike still)
        GameConstants.levelCompleted = false;
        GameConstants.isLevelFailed = false;
        var layout = BuildWorld();
        var director = new GameObject("TestTrackDirector").AddComponent<TestTrackDirector>();
        director.start = layout.Start;
        director.route = Route(layout);
        director.autopilot = GameOptions.Current.Autoplay;
    }

    /// <summary>The autopilot's route round the track, speeds in game units.</summary>
    public static RoutePoint[] Route(TestTrackLayout layout, float pace = 1f) =>
        layout.Route.Select(w => new RoutePoint(w.Position, pace * w.SpeedKmh * BikeControl.SpeedUnits / 3.6f)).ToArray();

    /// <summary>The track with its lights, volumes and pads, without a bike.</summary>
    public static TestTrackLayout BuildWorld()
    {
        GameConstants.Reset();
        // the boost pads, the stop volume and the stunt volume with its camera come with the track's level file
        var layout = TestTrackBuilder.Build();
        LevelThemes.Apply(LevelThemes.City);
        layout.FallZone.Object.AddComponent<FallZoneRespawn>();
        return layout;
    }
}
