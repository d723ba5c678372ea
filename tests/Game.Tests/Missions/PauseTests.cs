/*
 * Checks the help dialog, the pause dialog and restarting, mainly through Time.timeScale, which is
 * 0 while the game waits and 1 while it runs. Level loads the first level with the help marked as
 * seen or unseen, and each test then works the PauseDialouge it finds there.
 */
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class PauseTests
{
    /// <summary>
    /// Starts on the splash scene so that the help and level values are in the store before the
    /// region loads and reads them. A help value of 0 means it has not been seen yet.
    /// </summary>
    private static TestGame Level(int help)
    {
        var game = TestGame.Start(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.Help, help);
        game.Store.SetInt(ProgressKeys.Level, 1);
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.RunFor(0.5f);
        return game;
    }

    [Fact]
    public void The_first_level_ever_waits_behind_the_help_until_it_is_closed()
    {
        using var game = Level(help: 0);
        var pause = EngineObject.FindObjectOfType<PauseDialouge>()!;
        Assert.True(pause.GuidanceDialog!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(pause.Start_3_2_1_Object!.activeSelf);
        // Earlier log lines are dropped, so the entry found below must come from closing the help
        // here.
        Log.ClearRecent();
        pause.HelpButtonAction(pause.GuidanceDialog);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.GuidanceDialog.activeSelf);
        Assert.True(pause.Start_3_2_1_Object.activeSelf);
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.Help));
        Assert.Contains(Log.Recent(), l => l.EndsWith("Analytics: UI_Navigation_Help_Closed", StringComparison.Ordinal));
        // The countdown starts only when the help closes, and 4.5 seconds are enough for it to
        // finish.
        game.RunFor(4.5f);
        Assert.False(pause.Start_3_2_1_Object.activeSelf, "the countdown hides itself after GO");
    }

    [Fact]
    public void Later_levels_close_the_help_at_once_and_count_down()
    {
        using var game = Level(help: 1);
        var pause = EngineObject.FindObjectOfType<PauseDialouge>()!;
        Assert.False(pause.GuidanceDialog!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The closing is logged here too, although the player never saw the dialog.
        Assert.Contains(Log.Recent(), l => l.EndsWith("Analytics: UI_Navigation_Help_Closed", StringComparison.Ordinal));
    }

    [Fact]
    public void Pausing_twice_tells_twice_and_one_resume_restores_time_esc_toggles()
    {
        using var game = Level(help: 1);
        var pause = EngineObject.FindObjectOfType<PauseDialouge>()!;
        var told = new List<bool>();
        void Listen(bool p) => told.Add(p);
        // The event is static, so the listener would outlive this test if the finally block did
        // not remove it.
        PauseDialouge.OnPauseGameEvent += Listen;
        try
        {
            pause.Pause();
            pause.Pause();
            // Listeners hear of both pauses, but pauses do not stack: a single resume brings time
            // back to 1.
            Assert.Equal([true, true], told);
            Assert.Equal(0f, Time.timeScale);
            Assert.True(pause.PauseDialogue!.activeSelf);
            pause.resumeButtonAction();
            Assert.Equal(1f, Time.timeScale);
            Assert.False(pause.PauseDialogue.activeSelf);
            Assert.Equal([true, true, false], told);

            // Press and release each get their own step, so the next press is seen as a new one.
            // The first Escape pauses and the second resumes.
            game.Input.Press(KeyCode.Escape);
            game.Step();
            game.Input.Release(KeyCode.Escape);
            game.Step();
            Assert.Equal(0f, Time.timeScale);
            game.Input.Press(KeyCode.Escape);
            game.Step();
            game.Input.Release(KeyCode.Escape);
            game.Step();
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            PauseDialouge.OnPauseGameEvent -= Listen;
        }
    }

    [Fact]
    public void Restart_reloads_the_region_with_time_running_and_a_fresh_countdown()
    {
        using var game = Level(help: 1);
        game.RunFor(2f);
        var pause = EngineObject.FindObjectOfType<PauseDialouge>()!;
        var oldTimer = LevelTime.instance;
        pause.Pause();
        // Restart is called while paused, so it has to set time running itself; otherwise the
        // reloaded level would begin frozen.
        pause.restartButtonAction();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.RunUntil(() => LevelTime.instance.Alive() && LevelTime.instance != oldTimer, 5f));
        game.Step(2);
        Assert.InRange(LevelTime.instance!.levelTime, 470f, 480f);
    }
}
