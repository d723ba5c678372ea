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
        GameConstants.Reset();
        // the boost pads, the stop volume and the stunt volume with its camera come with the track's level file
        var layout = TestTrackBuilder.Build();
        LevelThemes.Apply(LevelThemes.City);
        layout.FallZone.Object.AddComponent<FallZoneRespawn>();

        var director = new GameObject("TestTrackDirector").AddComponent<TestTrackDirector>();
        director.start = layout.Start;
        director.route = layout.Route.Select(w => new RoutePoint(w.Position, w.SpeedKmh * BikeControl.SpeedUnits / 3.6f)).ToArray();
        director.autopilot = GameOptions.Current.Autoplay;
    }
}
