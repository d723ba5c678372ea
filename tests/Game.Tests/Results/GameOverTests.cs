/*
 * Checks what the results screen works out from the stored ride when it opens: win or loss, the
 * first panel, coins and score, newly opened levels, stars and the time text. Tests seed the store
 * with Won, overwrite single keys where a case needs it, and open the screen through
 * ResultsFixture; later writes win, so their order matters. Animated parts are checked by running
 * the game clock forward in steps that add up. The pure helpers TimeText and RideStars and the
 * coin tables are tested without a screen.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Results.ResultsFixture;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>What the results screen decides at its start: outcome, first presentation, awards and unlocks.</summary>
public sealed class GameOverTests
{
    /// <summary>
    /// Only the exact word counts as a win. A string that merely resembles it fails just as an
    /// empty one does, and of the failures only fail_chase also shows the chase notice.
    /// </summary>
    [Theory]
    [InlineData("complete", false, false)]
    [InlineData("fail", true, false)]
    [InlineData("fail_chase", true, true)]
    [InlineData("cosssssmplete", true, false)]
    [InlineData("", true, false)]
    public void Only_complete_is_a_win_and_an_escaped_target_adds_its_notice(string state, bool failed, bool chase)
    {
        using var r = Open(s =>
        {
            Won(4, 5, coins: 500)(s);
            // Written after Won, so this state replaces the one Won stored.
            s.SetString(ProgressKeys.LevelState, state);
        });
        var go = r.Screen;
        Assert.Equal(failed, go.isLevelFailed);
        Assert.Equal(failed, Shown(go.gameov));
        Assert.Equal(!failed, Shown(go.levelcomp));
        Assert.Equal(!failed, Shown(go.next));
        Assert.Equal(chase, Shown(go.chaseFailedObj));
        // A loss leaves the 500 coins untouched; a win adds the level's award at once.
        Assert.Equal(failed ? 500 : 500 + Award(4), r.Coins);
        Assert.Equal(1, r.Store.GetInt(ProgressKeys.PlayCountTotal));
        Assert.Equal(failed ? 1 : 0, r.Store.GetInt(ProgressKeys.PlayCountFail));
        Assert.Equal(failed ? 0 : 1, r.Store.GetInt(ProgressKeys.PlayCountSuccess));
        Assert.Equal(chase, r.Design.Contains("GameOver:ChaseFailed:REGION1:4"));
        Assert.Contains(failed ? "GameOver:LevelFailed:REGION1:4" : "GameOver:LevelComplete:REGION1:4", r.Design);
        Assert.Contains(r.Events.Events, e => e.Kind == "progression" && e.Status == (failed ? "Fail" : "Complete") && e.Name == "REGION1:Level No 4");
        // Next is hidden after a loss, and Restart takes over its place.
        if (failed) Assert.Equal(go.next!.transform.position, go.restart!.transform.position);
        // These statics outlive the scene, so the screen has to clear them or the next ride would
        // begin with the old result.
        Assert.False(GameConstants.levelCompleted || GameConstants.isLevelFailed || GameConstants.alreadyRevived);
    }

    /// <summary>
    /// The gifts and the video offer share one panel and differ in text, buttons and bike shown;
    /// the other two outcomes leave that panel closed.
    /// </summary>
    public enum First { GiftSecond, GiftThird, VideoOffer, Success, RatePrompt }

    /// <summary>
    /// The rows follow the order of choice. Levels 1 and 2 give the second and third bike if not
    /// yet owned, and level 3 offers the fourth only when a video is ready. The rate prompt depends
    /// on the level and on not being rated: level 3 brings it with five levels open, while level 1
    /// with three open goes straight to success.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 0, true, "", First.GiftSecond)]
    [InlineData(2, 2, 1, 0, 0, true, "", First.GiftThird)]
    [InlineData(3, 3, 1, 1, 0, true, "", First.VideoOffer)]
    [InlineData(3, 3, 1, 1, 0, false, "", First.Success)]     // no video ready: straight to the panel
    [InlineData(3, 3, 1, 1, 1, true, "", First.Success)]      // fourth bike owned
    [InlineData(3, 5, 1, 1, 1, true, "", First.RatePrompt)]   // replaying level 3
    [InlineData(6, 6, 1, 1, 1, true, "", First.RatePrompt)]
    [InlineData(6, 6, 1, 1, 1, true, "rated", First.Success)]
    [InlineData(1, 3, 1, 1, 1, true, "", First.Success)]
    public void One_first_presentation_is_chosen_and_only_the_success_panel_pays_at_once(int level, int unlocked, int bike2, int bike3, int bike4, bool video, string rateUs, First expected)
    {
        using var r = Open(s =>
        {
            Won(level, unlocked, coins: 100)(s);
            s.SetInt(ProgressKeys.BikeKey(2), bike2);
            s.SetInt(ProgressKeys.BikeKey(3), bike3);
            s.SetInt(ProgressKeys.BikeKey(4), bike4);
            s.SetString(ProgressKeys.RateUs, rateUs);
        }, videoReady: video);
        var go = r.Screen;
        bool gift = expected is First.GiftSecond or First.GiftThird or First.VideoOffer;
        Assert.Equal(gift, Shown(NewBikeUnlockedPanel.instance!.panelUI));
        Assert.Equal(expected == First.RatePrompt, Shown(RateusDialog.instance!.panel));
        // Any other first panel holds the award back, so the wallet stays at 100 until that panel
        // is closed.
        Assert.Equal(expected == First.Success ? 100 + Award(level) : 100, r.Coins);
        switch (expected)
        {
            case First.GiftSecond:
                Assert.Equal("New bike unlocked.", go.unlockPanelText!.text);
                // Key 2 and Bicycle 1 are the same bike, since keys count from one and the
                // selection from zero.
                Assert.Equal((1, 1), (r.Store.GetInt(ProgressKeys.BikeKey(2)), r.Store.GetInt(ProgressKeys.Bicycle)));
                Assert.Contains("GameOver:BikeUnlocked:1", r.Design);
                Assert.True(Shown(go.nextButton) && !Shown(go.laterButton));
                Assert.True(go.BikePosition_Center!.GetChild(1).gameObject.activeSelf);
                break;
            case First.GiftThird:
                Assert.Equal("New bike unlocked", go.unlockPanelText!.text);
                Assert.Equal((1, 2), (r.Store.GetInt(ProgressKeys.BikeKey(3)), r.Store.GetInt(ProgressKeys.Bicycle)));
                // This event has a space in its name, and the panel text above has no full stop,
                // unlike those of the second bike. Both are compared exactly.
                Assert.Contains("GameOver:Bike Unlocked:2", r.Design);
                break;
            case First.VideoOffer:
                Assert.Equal("New bike available", go.unlockPanelText!.text);
                Assert.True(Shown(go.watchRewardedVideoAdButton) && Shown(go.laterButton) && !Shown(go.nextButton));
                Assert.True(go.BikePosition_Left!.GetChild(3).gameObject.activeSelf);
                break;
        }
        // The steps below close the bike panel, which the success and rate cases never opened.
        if (!gift) return;
        // closing the panel leads on to the success presentation, which pays
        go.NewBikeUnlockedNext_BtnClick();
        Assert.Equal(100 + Award(level), r.Coins);
        Assert.False(Shown(NewBikeUnlockedPanel.instance!.panelUI));
    }

    /// <summary>
    /// Winning the highest open level raises the played region by one, then regions one to three
    /// rise to the highest of them. With 2, 4, 3 and level 4 won in region 2, that region goes to 5
    /// and the others follow. In the replay row level 2 is below 7, so nothing new opens, but the
    /// other two still rise to 7.
    /// </summary>
    [Theory]
    // region, level played, unlocked R1, R2, R3 → R1, R2, R3 after
    [InlineData(Region.REGION2, 4, 4, 4, 4, 5, 5, 5)]
    [InlineData(Region.REGION2, 4, 2, 4, 3, 5, 5, 5)]
    [InlineData(Region.REGION1, 4, 4, 6, 6, 5, 6, 6)]   // region 1 catches up on nobody: no one is strictly ahead
    [InlineData(Region.REGION3, 2, 3, 3, 7, 7, 7, 7)]   // a replay levels the others with region 3
    [InlineData(Region.REGION1, 5, 5, 5, 2, 6, 6, 6)]
    public void The_highest_level_won_opens_the_next_and_regions_one_to_three_move_together(Region region, int level, int u1, int u2, int u3, int e1, int e2, int e3)
    {
        using var r = Open(s =>
        {
            // The region writes below come after Won and decide the starting counts, so the 0
            // given here does not matter.
            Won(level, 0, coins: 0, region)(s);
            s.SetInt(GameConstants.RegionKey(Region.REGION1), u1);
            s.SetInt(GameConstants.RegionKey(Region.REGION2), u2);
            s.SetInt(GameConstants.RegionKey(Region.REGION3), u3);
            // Region 4 starts at 2 and must still be 2 afterwards, because it does not move with
            // the first three.
            s.SetInt(GameConstants.RegionKey(Region.REGION4), 2);
        }, region);
        Assert.Equal((e1, e2, e3, 2), (GameConstants.GetUnlockedLevelsOfRegion(Region.REGION1), GameConstants.GetUnlockedLevelsOfRegion(Region.REGION2),
            GameConstants.GetUnlockedLevelsOfRegion(Region.REGION3), GameConstants.GetUnlockedLevelsOfRegion(Region.REGION4)));
    }

    [Fact]
    public void The_last_level_of_a_region_hides_Next_and_stays_at_the_total()
    {
        // Level 13 is the last one here, so the count stays at 13 instead of going to 14. The win
        // still pays.
        using var r = Open(Won(13, 13, region: Region.REGION2), Region.REGION2);
        Assert.False(Shown(r.Screen.next));
        Assert.Equal(r.Screen.next!.transform.position, r.Screen.restart!.transform.position);
        Assert.Equal(13, GameConstants.GetUnlockedLevelsOfRegion(Region.REGION2));
        Assert.Equal("13", r.Screen.levelValue!.text);
        Assert.Equal(Award(13), r.Coins);
    }

    [Fact]
    public void A_replay_pays_coins_and_score_again_but_unlocks_nothing()
    {
        using var r = Open(s => { Won(2, 5, coins: 40)(s); s.SetInt(ProgressKeys.Score, 700); });
        Assert.Equal(40 + Award(2), r.Coins);
        // 700 + 100: the score grows on a replay too, although the open levels stay at 5.
        Assert.Equal(800, r.Store.GetInt(ProgressKeys.Score));
        Assert.Equal(5, GameConstants.GetUnlockedLevels());
        // The tables start at index 0 for level 1, so level 2 reads index 1.
        Assert.Equal(GameOverScene.LevelSuccessCash[1].ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.levelCash!.text);
        Assert.Equal(GameOverScene.LevelSuccessTimeCash[1].ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.timeCash!.text);
        // the totals stay empty for 3.5 s, then count up to the award with ticks
        r.Game.RunFor(3f);
        Assert.Equal("", r.Screen.totalLevelCash!.text);
        r.Game.RunFor(3f);
        Assert.Equal(Award(2).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.totalLevelCash.text);
        // The doubled figure is only shown as an offer; the wallet has received a single award.
        Assert.Equal((2 * Award(2)).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.totalDoubleCoinCash!.text);
    }

    [Fact]
    public void When_the_total_has_counted_up_coins_burst_from_it_into_the_wallet_and_are_gone_once_they_land()
    {
        using var r = Open(Won(4, 5));
        // Coins are counted as children of live bursts, so the sum is also 0 when no burst exists.
        int Coins() => EngineObject.FindObjectsOfType<CoinBurst>().Sum(b => b.transform.childCount);
        // The steps add up to 5.4 s with no coins yet, 5.7 s with coins in flight and 8.2 s with
        // all of them gone.
        r.Game.RunFor(5.4f);
        Assert.Equal(0, Coins());
        r.Game.RunFor(0.3f);
        Assert.True(Coins() > 0);
        r.Game.RunFor(2.5f);
        Assert.Equal(0, Coins());
    }

    [Fact]
    public void A_stored_level_below_one_pays_as_level_one()
    {
        // Level 0 would point before the start of the tables, so the screen raises it to 1 for
        // both the pay and the number shown.
        using var r = Open(Won(0, 3, coins: 10));
        Assert.Equal(10 + Award(1), r.Coins);
        Assert.Equal("1", r.Screen.levelValue!.text);
    }

    [Fact]
    public void Stars_pop_in_one_by_one_after_a_pause()
    {
        using var r = Open(Won(4, 5), levelTime: 75f);
        // Stars are recognised by the "(Clone)" ending of their names. Any other cloned child
        // placed directly under this panel would be counted too.
        int Stars() => r.Screen.levelcomp!.transform.Cast<Transform>().Count(t => t.name.EndsWith("(Clone)", StringComparison.Ordinal));
        Assert.Equal(3, r.Screen.dummyStarCount);
        // The first star appears between 1.4 and 1.6 s, and all three are there by 2.2 s.
        r.Game.RunFor(1.4f);
        Assert.Equal(0, Stars());
        r.Game.RunFor(0.2f);
        Assert.Equal(1, Stars());
        r.Game.RunFor(0.6f);
        Assert.Equal(3, Stars());
    }

    /// <summary>
    /// Minutes get a leading zero even when they have two digits, so 720 s gives 012:00. Past an
    /// hour the hours come first but are not taken off the minutes: 3700 s is 1 hour, written
    /// before its full 61 minutes and 40 seconds as 1:061:40. Exactly 60 s reads 00:00 although 65
    /// s reads 01:05, and fractions are dropped, so 59.9 s gives 00:59.
    /// </summary>
    [Theory]
    [InlineData(45f, "00:45")]
    [InlineData(65f, "01:05")]
    [InlineData(720f, "012:00")]
    [InlineData(60f, "00:00")]
    [InlineData(3700f, "1:061:40")]
    [InlineData(59.9f, "00:59")]
    [InlineData(600f, "010:00")]
    public void The_time_text_keeps_its_odd_old_form(float seconds, string text)
    {
        Assert.Equal(text, GameOver.TimeText(seconds));
    }

    /// <summary>
    /// Slower rides earn fewer stars. A revive costs one, 3 becoming 2 at 60 s, but the slow ride
    /// at 400 s keeps its single star.
    /// </summary>
    [Theory]
    [InlineData(60f, false, 3)]
    [InlineData(200f, false, 2)]
    [InlineData(400f, false, 1)]
    [InlineData(60f, true, 2)]
    [InlineData(400f, true, 1)]
    public void Stars_come_from_the_ride(float seconds, bool revived, int stars)
        => Assert.Equal(stars, GameOverScene.RideStars(seconds, revived));

    [Fact]
    public void The_coin_tables_rise_with_the_level_and_cover_every_level_of_a_region()
    {
        Assert.Equal(14, GameOverScene.LevelSuccessCash.Length);
        Assert.Equal(14, GameOverScene.LevelSuccessTimeCash.Length);
        // Starts at 1 because each entry is compared with the one before it; equal neighbours fail
        // as well.
        for (int i = 1; i < 14; i++)
            Assert.True(GameOverScene.LevelSuccessCash[i] > GameOverScene.LevelSuccessCash[i - 1] && GameOverScene.LevelSuccessTimeCash[i] > GameOverScene.LevelSuccessTimeCash[i - 1]);
    }
}
