/*
 * Checks the level countdown: its label, pausing, the offer of extra time and the failure when
 * time is up. Level loads the first level and returns the game with its timer, and
 * AskedForExtraTime goes on to let the time run out and accept the offer. Tests write levelTime
 * directly to reach the end quickly, then read the stored state, the scene and the bike's
 * visibility.
 */
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class LevelTimeTests
{
    /// <summary>
    /// Fractions are dropped, so 59.5 gives "59". Above 60 the whole minutes come first with a "0"
    /// in front: 725 is 12 minutes and 5 seconds, shown as "012:05". Exactly 60 shows only the
    /// seconds, "00".
    /// </summary>
    [Theory]
    [InlineData(480f, "08:00")]
    [InlineData(300f, "05:00")]
    [InlineData(61f, "01:01")]
    [InlineData(59.5f, "59")]
    [InlineData(60f, "00")]
    [InlineData(9.2f, "09")]
    [InlineData(725f, "012:05")]
    public void The_label_shows_the_remaining_time(float left, string text) => Assert.Equal(text, LevelTime.Format(left));

    /// <summary>
    /// Returns once both the timer and the placed bike exist. The caller owns the game and has to
    /// dispose it.
    /// </summary>
    private static (TestGame Game, LevelTime Timer) Level(FakeAdService? ads = null)
    {
        var game = LevelPlayTests.Play("REGION1", 1, autopilot: false, ads);
        Assert.True(game.RunUntil(() => LevelTime.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f));
        return (game, LevelTime.instance!);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_the_time_spent()
    {
        var (game, timer) = Level();
        // A deconstructed tuple cannot be declared with using, so this second variable takes over
        // the disposal.
        using var _ = game;
        game.RunFor(1f);
        // Two clocks are followed: the time remaining on the timer and the time spent in
        // GameConstants. Pausing must stop both.
        float left = timer.levelTime, spent = GameConstants.levelTime;
        Assert.InRange(480f - left, 0.5f, 10f);
        // Between 470 and 479.5 seconds remain here, so the minutes are 07. With 478.6 left, the
        // remainder 58.6 is cut to 58 and the label reads "07:58".
        Assert.Equal("07:" + ((int)(left % 60f)).ToString("00", System.Globalization.CultureInfo.InvariantCulture), timer.timerLabel!.text);
        var pause = EngineObject.FindObjectOfType<PauseDialouge>()!;
        pause.Pause();
        game.RunFor(3f);
        Assert.Equal(left, timer.levelTime);
        Assert.Equal(spent, GameConstants.levelTime);
        pause.resumeButtonAction();
        game.RunFor(1f);
        Assert.True(timer.levelTime < left);
    }

    [Fact]
    public void Running_out_offers_extra_time_and_ignoring_it_restarts_the_level_with_a_fresh_countdown()
    {
        var (game, timer) = Level();
        using var _ = game;
        timer.levelTime = 0.2f;
        game.RunFor(0.5f);
        Assert.True(timer.reviveChance);
        Assert.False(timer.timerEnabled);
        Assert.True(timer.revivePanel!.activeSelf);
        Assert.False(BikeControl.instance!.gameObject.activeSelf, "the bike is hidden during the offer");
        float spent = GameConstants.levelTime;
        // The offer stands for a limited time: 4.5 seconds after the timer was set to 0.2 the
        // level is still active, and by 5.7 seconds the time-up state is stored.
        game.RunFor(4f);
        Assert.Equal(spent, GameConstants.levelTime);
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneManager.GetActiveScene().name);
        game.RunFor(1.2f);
        Assert.Equal(ProgressKeys.StateTimeUp, game.Store.GetString(ProgressKeys.LevelState));
        // A restart makes a new timer. Comparing with the old one keeps the wait from ending on
        // the expired timer.
        Assert.True(game.RunUntil(() => LevelTime.instance.Alive() && LevelTime.instance != timer, 5f), "the level did not restart");
        game.Step(2);
        Assert.InRange(LevelTime.instance!.levelTime, 470f, 480f);
        Assert.Equal(480, game.Store.GetInt(ProgressKeys.Time));
    }

    /// <summary>The countdown runs out and the player asks for the extra-time video.</summary>
    private static (TestGame Game, LevelTime Timer) AskedForExtraTime(FakeAdService ads)
    {
        var (game, timer) = Level(ads);
        timer.levelTime = 0.1f;
        game.RunFor(0.3f);
        timer.OnReviveClicked();
        return (game, timer);
    }

    [Fact]
    public void A_watched_video_gives_300_seconds_once_and_the_second_expiry_fails_at_once()
    {
        var ads = new FakeAdService();
        var (game, timer) = AskedForExtraTime(ads);
        using var _ = game;
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedShown);
        // Six seconds is longer than an ignored offer lasts, so still being in the level shows
        // that accepting it stopped the failure.
        game.RunFor(6f); // the pending failure was called off
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneManager.GetActiveScene().name);
        ads.Complete(AdsManager.RewardedPlacement);
        Assert.True(timer.timerEnabled);
        Assert.Equal(300, game.Store.GetInt(ProgressKeys.Time));
        Assert.True(BikeControl.instance!.gameObject.activeSelf);
        game.RunFor(0.5f);
        Assert.InRange(timer.levelTime, 299f, 300f);
        // The extra time is cut short to reach a second expiry. The failure is stored within 0.2
        // seconds, with no time for another offer.
        timer.levelTime = 0.05f;
        game.RunFor(0.2f);
        Assert.Equal(ProgressKeys.StateTimeUp, game.Store.GetString(ProgressKeys.LevelState));
    }

    [Fact]
    public void A_closed_video_fails_the_level()
    {
        var ads = new FakeAdService();
        var (game, _) = AskedForExtraTime(ads);
        using var __ = game;
        ads.Close(AdsManager.RewardedPlacement);
        Assert.Equal(ProgressKeys.StateTimeUp, game.Store.GetString(ProgressKeys.LevelState));
    }
}
