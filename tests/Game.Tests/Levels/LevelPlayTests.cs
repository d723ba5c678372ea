/*
 * Plays whole levels in a headless game and provides Play, the start-up that other level tests
 * share. Play boots at the splash scene, stores the level number and then loads the region's
 * scene. The autopilot test takes its cases from the content folder, so a level file added there
 * is ridden without a change here. The chase test leaves the bike standing and lets the opponent
 * win.
 */
using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>Whole levels ridden headless by the autopilot, frames of 1/20 s (three physics steps each) to keep it quick.</summary>
public sealed class LevelPlayTests(ITestOutputHelper output)
{
    public const float FrameLength = 1f / 20f;

    public static TheoryData<string, int> ShippedLevels()
    {
        var data = new TheoryData<string, int>();
        // The folder names the region and the file name is the number, so REGION1/04.json gives
        // ("REGION1", 4). A file name that is not a number throws while the cases are gathered.
        foreach (var dir in Directory.GetDirectories(Path.Combine(ContentPaths.Root, LevelLoader.Folder)).Order())
            foreach (var f in Directory.GetFiles(dir, "*.json").Order())
                data.Add(Path.GetFileName(dir), int.Parse(Path.GetFileNameWithoutExtension(f), System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    private static string SceneOf(string region) => region == "TRAINING" ? SceneNames.GamePlayTraining : SceneNames.GamePlayPrefix + region;

    /// <summary>A region scene at level <paramref name="number"/>, help already seen; the autopilot rides when asked.</summary>
    public static TestGame Play(string region, int number, bool autopilot, FakeAdService? ads = null)
    {
        var game = TestGame.Start(SceneNames.Splash, new GameOptions { Autoplay = autopilot });
        if (ads is not null)
        {
            // as if the ad service had been there from the start: the run-wide dispatcher listens to it
            AdService.Current = ads;
            if (Video_Handler.Instance.Alive())
            {
                Video_Handler.Instance!.enabled = false;
                Video_Handler.Instance.enabled = true;
            }
        }
        game.Host.FrameLength = FrameLength;
        // Both keys are stored before the load, so the scene finds them when it starts.
        game.Store.SetInt(ProgressKeys.Level, number);
        game.Store.SetInt(ProgressKeys.Help, 1);
        SceneManager.LoadScene(SceneOf(region));
        // Two frames let the load take effect, but the bike may not be placed yet; callers that
        // need it wait for IsBikePlaced.
        game.Step(2);
        return game;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_finishes_every_shipped_level(string region, int number)
    {
        using var game = Play(region, number, autopilot: true);
        var level = Level.Instance;
        Assert.NotNull(level);
        Assert.False(level!.placeholder);
        // The result is asserted only after the lines below are written, so a level that times out
        // still reports where the bike and the opponent got to.
        bool ended = game.RunUntil(() => GameConstants.levelCompleted || GameConstants.isLevelFailed, 200f);
        var bike = BikeControl.instance;
        var pilot = EngineObject.FindObjectOfType<Autopilot>();
        var opp = ChaseOpponent.instance;
        // Waypoints are taken as 8 m apart, so 101 of them make 800 m.
        if (opp.Alive()) output.WriteLine($"opponent {opp!.driver!.routeDistance:F0} m along its route, {(opp.driver.waypoints.Length - 1) * 8} m long");
        output.WriteLine($"{region}/{number:00} '{level.levelName}': {game.Store.GetString(ProgressKeys.LevelState)} after {GameConstants.levelTime:F1} s; bike at {bike?.transform.position}, waypoint {pilot?.nextIndex}/{pilot?.route.Length}");
        Assert.True(ended, "the level did not end within 200 s");
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
    }

    [Fact]
    public void A_chase_is_lost_to_an_opponent_that_reaches_the_flag_first_and_the_results_follow_a_second_later()
    {
        using var game = Play("REGION1", 2, autopilot: false);
        Assert.True(game.RunUntil(() => GameConstants.isLevelFailed, 120f), "the opponent never reached the finish");
        Assert.Equal(ProgressKeys.StateFailChase, game.Store.GetString(ProgressKeys.LevelState));
        Assert.True(ChaiseMeter.Instance.Alive() && ChaiseMeter.Instance!.TargetSlider.Count == 2);
        // the results scene a second later
        game.RunFor(0.8f);
        // Still the riding scene at 0.8 s and the results by 1.3 s: the two waits bracket the
        // one-second delay.
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneManager.GetActiveScene().name);
        game.RunFor(0.5f);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
    }
}
