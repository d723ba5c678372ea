using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A race on the test track: the player's bike against the shipped AI rides (different bikes and paces), a
/// finish line that decides the race, the ghost of the best ride so far, and the race and ghost lines on the
/// HUD. With the autopilot option a code player rides, a little slower once there is a ghost to show.
/// </summary>
public static class AiRaceScene
{
    public const string Name = "AiRace";
    /// <summary>The level name the test track's ghost is kept under.</summary>
    public const string GhostLevel = "TestTrack";
    /// <summary>The same track with no AI bikes: the player and the ghost alone.</summary>
    public const string GhostRunName = "GhostRun";

    public static void BuildGhostRun(Scene scene)
    {
        Build(scene);
        EngineObject.FindObjectOfType<AiRaceDirector>()!.rides = [];
    }

    public static void Build(Scene scene)
    {
        var layout = TestTrackScene.BuildWorld();
        GameConstants.levelCompleted = false;
        GameConstants.isLevelFailed = false;
        var director = new GameObject("AiRaceDirector").AddComponent<AiRaceDirector>();
        director.start = layout.Start;
        director.route = TestTrackScene.Route(layout);
        director.autopilot = GameOptions.Current.Autoplay;
        director.finish = layout.Stop.Object.AddComponent<RaceFinish>();
        director.rides = RaceRides.TestTrack;
        director.level = GhostLevel;
    }
}
