/*
 * Checks the training clock's label, then follows one ride from the end of its countdown to region
 * 1. The second test is a single timeline: a RunFor continues where the last one stopped, so
 * changing one wait shifts the checks after it. On the way it passes the ending text, the reward
 * panel, the coin count and the scene change.
 */
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class TrainingTests
{
    [Theory]
    [InlineData(75f, "01:15")]
    [InlineData(9f, "00:09")]
    [InlineData(600f, "10:00")]
    public void The_training_label_always_shows_the_minutes(float left, string text) => Assert.Equal(text, TrainingModeManager.Format(left));

    [Fact]
    public void The_ride_ends_with_1000_coins_counted_up_and_the_button_opens_region_1_at_its_first_level()
    {
        using var game = LevelPlayTests.Play("TRAINING", 1, autopilot: false);
        var manager = EngineObject.FindObjectOfType<TrainingModeManager>()!;
        game.RunFor(1.5f);
        Assert.False(EngineObject.FindObjectOfType<BikeHealth>().Alive(), "the health bar is hidden in training");
        // Cutting the time left to 0.1 s makes the ride end inside the next 0.3 s.
        manager.levelTime = 0.1f;
        game.RunFor(0.3f);
        Assert.True(manager.isTrainingComplete);
        Assert.True(manager.gameEndingText[0]!.activeSelf);
        game.RunFor(4.2f);
        Assert.True(manager.rewardPanelObj!.activeSelf);
        game.RunFor(1.6f);
        int mid = int.Parse(manager.doubleCoinFinalText!.text, System.Globalization.CultureInfo.InvariantCulture);
        // A value well between 0 and 1000 proves that the label counts up and does not jump.
        Assert.InRange(mid, 200, 800);
        game.RunFor(2.5f);
        Assert.Equal("1000", manager.doubleCoinFinalText.text);
        Assert.InRange(manager.ticks, 5, 31);
        int wallet = game.Store.GetInt(ProgressKeys.Currency);

        manager._StartNextLevel();
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.Level));
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
        Assert.Equal(GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
        // The load must fall between 1.8 and 2.2 s after the button: still training here, region 1
        // after another 0.4 s.
        game.RunFor(1.8f);
        Assert.Equal(SceneNames.GamePlayTraining, SceneManager.GetActiveScene().name);
        game.RunFor(0.4f);
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneManager.GetActiveScene().name);
        game.Step(2);
        Assert.Equal(0, LevelEnable.instance!.lvl);
        Assert.Equal(wallet, game.Store.GetInt(ProgressKeys.Currency));
    }
}
