/*
 * Plays full rides with the real region scenes and checks that the results screen leads to the
 * right next ride. Ride starts a game with the autopilot on, stores the progress, and loads the
 * region scene; the tests then reach "GameOver" by winning or by storing a failure, and leave it
 * with Enter or Restart. Both tests are skipped when the region scene is not registered.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>A fact that needs the region scenes in the build; until they are, it says so instead of running.</summary>
public sealed class WithRegionScenesFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when the attribute is constructed. Setting Skip makes the test report this
    /// reason instead of failing on a missing scene.
    /// </summary>
    public WithRegionScenesFactAttribute()
    {
        if (!GameScenes.CreateRegistry().Contains(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1)))
            Skip = "needs the region scene \"GamePlay_REGION1\" in the build";
    }
}

/// <summary>The whole loop: a ride, the results screen, and the next ride, headless.</summary>
public sealed class WholeLoopTests
{
    /// <summary>
    /// Twenty frames make one second of game time, which keeps a long headless ride to fewer steps.
    /// </summary>
    private const float FrameLength = 1f / 20f;

    private static TestGame Ride(int level)
    {
        var game = TestGame.Start(SceneNames.Splash, new GameOptions { Autoplay = true });
        game.Host.FrameLength = FrameLength;
        // The progress is written before the region scene loads, so that the ride starts on the
        // requested level. Owning bikes 2 and 3 keeps their gifts from covering the results panel.
        game.Store.SetInt(ProgressKeys.Level, level);
        game.Store.SetInt(ProgressKeys.Help, 1);
        game.Store.SetInt(GameConstants.RegionKey(GameConstants.RegionEnum.REGION1), level);
        game.Store.SetInt(ProgressKeys.BikeKey(2), 1);
        game.Store.SetInt(ProgressKeys.BikeKey(3), 1);
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.Step(2);
        return game;
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    [WithRegionScenesFact]
    public void The_autopilot_wins_level_one_and_Next_on_the_results_screen_starts_level_two()
    {
        using var game = Ride(1);
        Assert.True(game.RunUntil(() => Scene == SceneNames.GameOver, 240f), "the ride never reached the results screen");
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
        game.Step(3);
        var screen = EngineObject.FindObjectOfType<GameOver>()!;
        Assert.True(screen.next!.activeInHierarchy);
        // The key stays down for two frames and is then released, so that it does not carry over
        // into the next ride.
        game.Input.Press(KeyCode.Return);
        game.Step(2);
        game.Input.Release(KeyCode.Return);
        game.Step(3);
        Assert.Equal((SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), 2), (Scene, game.Store.GetInt(ProgressKeys.Level)));
        // The scene name and the level key alone would not prove that the ride runs; the level
        // clock passing 5 does.
        Assert.True(game.RunUntil(() => GameConstants.levelTime > 5f, 30f), "level two did not start riding");
    }

    [WithRegionScenesFact]
    public void A_lost_ride_and_Restart_ride_the_same_level_again()
    {
        using var game = Ride(3);
        // Lets the ride get under way first, so that Restart has to begin a level that was already
        // in progress.
        game.RunFor(3f);
        // the level is lost the way a failure volume loses it
        game.Store.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail);
        // Loading the scene directly skips the ride's own ending, which is why the failure has to
        // be stored first.
        SceneManager.LoadScene(SceneNames.GameOver);
        game.Step(3);
        Assert.Equal(SceneNames.GameOver, Scene);
        game.Ui.Click("GameOverUI/panel/Buttons/Restart");
        game.Step(3);
        Assert.Equal((SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), 3), (Scene, game.Store.GetInt(ProgressKeys.Level)));
        Assert.True(game.RunUntil(() => GameConstants.levelTime > 2f, 30f), "the level did not start again");
    }
}
