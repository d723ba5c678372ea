/*
 * Follows the ways out of the results screen and checks the scene, stored level, wallet, ads and
 * events that each one leaves behind. A status passed to Next decides whether a bike offer, the
 * double-coins offer or the next scene comes first, and a newly opened region can step in before
 * the level loads. Restart and Main menu are called as button actions and checked after two
 * frames. Tests that compare two cases open a fresh fixture for each, so wallet and store do not
 * carry over.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Results.ResultsFixture;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>Leaving the results screen: each Next status, the double-coins offer, new regions, Restart and Main menu.</summary>
public sealed class LeavingResultsTests
{
    /// <summary>
    /// The first two outcomes stay on the results screen with a dialog open; the last two load a
    /// riding scene.
    /// </summary>
    public enum After { BikeOffer, DoubleOffer, NextLevel, SameLevel }

    [Theory]
    // a won level 4 with 5 levels open and coins for bike index 4: which statuses look for the offer, which make the double-coins offer
    [InlineData(0, After.BikeOffer)]
    [InlineData(1, After.BikeOffer)]
    [InlineData(3, After.BikeOffer)]
    [InlineData(5, After.BikeOffer)]
    [InlineData(2, After.DoubleOffer)]
    [InlineData(4, After.NextLevel)]
    [InlineData(7, After.SameLevel)]
    public void Each_Next_status_takes_its_own_way(int status, After expected)
    {
        using var r = Open(Won(4, 5, coins: 3000));
        r.Next(status);
        bool left = expected is After.NextLevel or After.SameLevel;
        // The dialogs are looked at only while the results scene is still loaded.
        if (!left)
        {
            Assert.Equal(expected == After.BikeOffer, Shown(NewBikeAvailableBuyPanel.instance!.panelUI));
            Assert.Equal(expected == After.BikeOffer, !Shown(r.Screen.panel));
            Assert.Equal(expected == After.DoubleOffer, Shown(r.Screen.doubleRewardSaperateDialog));
        }
        Assert.Equal(left ? "GamePlay_REGION1" : SceneNames.GameOver, r.Scene);
        // Status 4 moves on to level 5, while status 7 plays level 4 again. The two offers leave
        // the stored level alone.
        Assert.Equal(expected == After.NextLevel ? 5 : 4, r.Store.GetInt(ProgressKeys.Level));
        if (left) Assert.Contains(r.Events.Events, e => e.Kind == "progression" && e.Status == "Start");
    }

    [Fact]
    public void Without_coins_for_a_bike_status_three_advances_at_once_and_status_zero_offers_double_coins()
    {
        // The wallet holds only Award(4), which is too little for a bike. Status 3 then skips the
        // double-coins offer, whereas status 0 falls back to it.
        using (var r = Open(Won(4, 5, coins: 0)))
        {
            r.Next(3);
            Assert.Equal(("GamePlay_REGION1", 5), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
            Assert.Contains("GameOver:NextLevelStarted:REGION1:5", r.Design);
            Assert.Contains("GamePlay:REGION1:Level:Start 5", r.Design);
        }
        using (var r = Open(Won(4, 5, coins: 0)))
        {
            r.Next(0);
            Assert.True(Shown(r.Screen.doubleRewardSaperateDialog));
            // The dialog shows the doubled total, although accepting adds just one more award to
            // the one already paid.
            Assert.Equal((2 * Award(4)).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.doubleRewardPanel_CoinsText!.text);
            Assert.False(Shown(r.Screen.levelcomp));
        }
    }

    [Fact]
    public void Declining_double_coins_sends_the_skip_shows_the_success_interstitial_and_loads_the_next_level()
    {
        using var r = Open(Won(1, 2, coins: 0));
        r.Next(0);
        Assert.True(Shown(r.Screen.doubleRewardSaperateDialog));
        // Status 5 looks for a bike first, as in the table above. With no bike affordable it
        // declines the open double-coins offer and moves on.
        r.Next(5);
        Assert.Contains("GameOver:DoubleCoins:REGION1:Skip", r.Design);
        Assert.Equal([GameOver.SuccessInterstitial], r.Ads!.InterstitialsShown);
        Assert.Equal(("GamePlay_REGION1", 2), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
        Assert.Equal(Award(1), r.Coins);
    }

    [Fact]
    public void With_no_video_ready_there_is_no_offer_the_interstitial_is_asked_for_and_the_next_level_loads()
    {
        // Without a ready video the double-coins offer cannot be kept, so status 0 goes straight
        // to the interstitial and the next level.
        using var r = Open(Won(1, 2, coins: 0), videoReady: false);
        r.Next(0);
        Assert.False(r.Screen.doubleRewardSaperateDialog!.activeSelf);
        Assert.Equal([GameOver.SuccessInterstitial], r.Ads!.InterstitialsShown);
        Assert.Equal(("GamePlay_REGION1", 2), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
    }

    [Fact]
    public void Collecting_double_coins_pays_the_level_again_counts_up_bursts_and_advances_without_a_second_offer()
    {
        using var r = Open(Won(4, 5, coins: 0));
        // Status 2 opens the double-coins offer without looking for a bike first.
        r.Next(2);
        // Collecting only starts the video. The second award comes when the ad completes, which is
        // why the wallet is checked after that.
        r.Screen._CollectButtonClick();
        Assert.Equal([AdsManager.RewardedPlacement], r.Ads!.RewardedShown);
        r.Ads.Complete(AdsManager.RewardedPlacement);
        Assert.True(r.Screen.isDoubleRewardCollected);
        Assert.True(Shown(r.Screen.rewardCollectedPanelObj));
        Assert.Equal(2 * Award(4), r.Coins);
        Assert.Contains("GameOver:DoubleCoins:REGION1:Success", r.Design);
        // By 2.6 s the shown total has finished counting, and the burst has left active clones
        // under the panel.
        r.Game.RunFor(2.6f);
        Assert.Equal((2 * Award(4)).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.doubleCoinFinalText!.text);
        Assert.Contains(r.Screen.rewardCollectedPanelObj!.transform.Cast<Transform>(), t => t.name.EndsWith("(Clone)", StringComparison.Ordinal) && t.gameObject.activeSelf);
        r.Screen._DoubleRewardCollect_NextButton(GameOverScene.CollectedNextStatus);
        r.Game.Step(2);
        Assert.Equal(("GamePlay_REGION1", 5), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
        // A player who watched the rewarded video gets no interstitial on the way to the next
        // level.
        Assert.Empty(r.Ads.InterstitialsShown);
    }

    [Fact]
    public void A_video_for_another_reward_or_a_claim_without_a_video_pays_nothing()
    {
        using var r = Open(Won(4, 5, coins: 0));
        // With no video ready, collecting asks for one to be loaded instead of showing it or
        // paying.
        r.Ads!.RewardedReady = false;
        r.Screen._CollectButtonClick();
        Assert.Empty(r.Ads.RewardedShown);
        // Only the first load request is compared, so later ones do not matter, but having none at
        // all fails.
        Assert.Equal([AdsManager.RewardedPlacement], r.Ads.RewardedLoads.Take(1));
        // The completed video now stands for free coins. The double-coins handler has to check
        // this value and leave the reward to the dispatcher.
        Video_Handler.Instance!.Rwd_Value = Video_Handler.FreeCoins;
        r.Ads.Complete(AdsManager.RewardedPlacement);
        Assert.False(r.Screen.isDoubleRewardCollected);
        Assert.Equal(Award(4) + Video_Handler.FreeCoinsAmount, r.Coins); // the dispatcher's own reward only
    }

    /// <summary>
    /// The rows show regions 2, 3 and 4 opening at level 5 of region 1, level 7 of region 2 and
    /// level 9 of region 3. A flag already at 1 means the region is open and is not announced
    /// again, and level 4 of region 1 is one short.
    /// </summary>
    [Theory]
    // region played, level won, flag of the next region, → region opened (or none)
    [InlineData(Region.REGION1, 5, 0, Region.REGION2)]
    [InlineData(Region.REGION1, 5, 1, null)]
    [InlineData(Region.REGION1, 4, 0, null)]
    [InlineData(Region.REGION2, 7, 0, Region.REGION3)]
    [InlineData(Region.REGION3, 9, 0, Region.REGION4)]
    [InlineData(Region.REGION4, 10, 0, null)]   // region 5 is never opened here
    public void A_new_region_opens_after_enough_levels(Region played, int level, int nextFlag, Region? opened)
    {
        using var r = Open(s =>
        {
            Won(level, level, coins: 0, played)(s);
            // The flag is stored under the enum name of the next region, so the order of the enum
            // values matters here.
            s.SetInt((played + 1).ToString(), nextFlag);
        }, played);
        // Status 4 makes neither the bike nor the double-coins offer, so only a new region can
        // hold up the next level.
        r.Next(4);
        var dialog = r.Screen.NewModeUnlockDialog!;
        Assert.Equal(opened is not null, dialog.activeSelf);
        if (opened is null)
        {
            Assert.Equal(SceneNames.GamePlay(played), r.Scene);
            return;
        }
        Assert.Equal(1, r.Store.GetInt(opened.Value.ToString()));
        Assert.Equal(opened.ToString(), r.Screen.lastRegionName);
        // Inactive cards are searched too; otherwise the check for one visible card would not
        // prove that the others exist but are hidden.
        var cards = dialog.GetComponentsInChildren<Mode>(includeInactive: true);
        Assert.Single(cards, m => m.gameObject.activeSelf);
        var card = cards.Single(m => m.gameObject.activeSelf);
        Assert.True(card.region == opened && card.isUnlocked && !card.lockImage!.activeSelf);
        Assert.Equal(SceneNames.GameOver, r.Scene);
    }

    [Fact]
    public void After_region_one_level_five_switching_goes_to_region_two_level_one_and_pays_again_while_staying_plays_level_six()
    {
        using (var r = Open(s => { Won(5, 5, coins: 0)(s); s.SetInt(GameConstants.RegionKey(Region.REGION2), 2); }))
        {
            r.Next(4);
            // Winning level 5 takes region 1 to 6. Region 2, seeded with 2, and region 3 are
            // pulled up to the same count.
            Assert.Equal((6, 6), (GameConstants.GetUnlockedLevelsOfRegion(Region.REGION2), GameConstants.GetUnlockedLevelsOfRegion(Region.REGION3)));
            r.Next(GameOver.StatusRegionSwitch);
            Assert.Equal(("GamePlay_REGION2", 1, Region.REGION2), (r.Scene, r.Store.GetInt(ProgressKeys.Level), GameConstants.selectedRegion));
            Assert.Equal(2 * Award(5), r.Coins);
            // The switch counts as another win of the level: it pays a second award and raises
            // region 2 from 6 to 7, even though level 1 is loaded.
            Assert.Equal(7, GameConstants.GetUnlockedLevelsOfRegion(Region.REGION2));
            Assert.Contains("UI_Navigation:GameOver:REGION2_Next", r.Design);
        }
        using (var r = Open(Won(5, 5, coins: 0)))
        {
            r.Next(4);
            // Staying is reported with the name of the region turned down, and the wallet keeps a
            // single award.
            r.Screen._SkipRegionClick();
            r.Next(GameOver.StatusStartNext);
            Assert.Equal(("GamePlay_REGION1", 6), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
            Assert.Contains("UI_Navigation:GameOver:Skip:REGION2", r.Design);
            Assert.Equal(Award(5), r.Coins);
        }
    }

    [Fact]
    public void After_region_two_level_seven_switching_goes_to_region_three_at_level_eight()
    {
        using var r = Open(Won(7, 7, coins: 0, Region.REGION2), Region.REGION2);
        r.Next(4);
        r.Next(GameOver.StatusRegionSwitch);
        // Here the level number carries on from 7 to 8, unlike the switch to region 2, which
        // starts at level 1.
        Assert.Equal(("GamePlay_REGION3", 8), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
    }

    [Fact]
    public void Switching_with_no_region_opened_goes_nowhere()
    {
        using var r = Open(Won(2, 5, coins: 0));
        // Level 2 opened no region, so there is no target to switch to. The call must not pay the
        // second award either.
        r.Next(GameOver.StatusRegionSwitch);
        Assert.Equal(SceneNames.GameOver, r.Scene);
        Assert.Equal(Award(2), r.Coins);
    }

    [Fact]
    public void Leaving_a_failed_level_asks_for_an_interstitial_every_second_time()
    {
        var shown = new List<int>();
        for (int visit = 0; visit < 4; visit++)
        {
            using var r = Open(s => { Won(3, 4, coins: 0)(s); s.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail); });
            // The count is 0, 1, 0, 1 over the visits, and a failed level shows an interstitial
            // only when it is 1. The first two visits restart and the last two go to the menu, so
            // both exits are tried with both counts.
            GameConstants.interstitialOnFailedCount = visit % 2; // the count lives for the run; each fixture is a fresh run
            if (visit < 2) r.Screen.restartButtonAction(null);
            else r.Screen.mainmeuButtonAction(null);
            r.Game.Step(2);
            shown.Add(r.Ads!.InterstitialsShown.Count);
            // Both exits keep level 3 stored; only the scene differs.
            Assert.Equal(visit < 2 ? ("GamePlay_REGION1", 3) : ("MainMenu", 3), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
        }
        Assert.Equal([0, 1, 0, 1], shown);
    }

    [Fact]
    public void Restart_and_menu_after_a_win_show_no_interstitial()
    {
        using (var r = Open(Won(3, 4, coins: 0)))
        {
            // After a loss this count would bring an interstitial, so its absence here comes from
            // the win.
            GameConstants.interstitialOnFailedCount = 1;
            r.Screen.restartButtonAction(null);
            r.Game.Step(2);
            Assert.Empty(r.Ads!.InterstitialsShown);
            Assert.Equal(("GamePlay_REGION1", 3), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
            Assert.Contains("GameOver:Restarted:REGION1:3", r.Design);
            Assert.Equal(GameOver.OfferBanner, r.Ads.Banners[^1]);
        }
        using (var r = Open(Won(3, 4, coins: 0)))
        {
            // Set by hand so that the check below can see the menu action clear it; left on, it
            // would carry over into the next ride.
            BikeDynamicSettings.isStopBikeUpdate = true;
            r.Screen.mainmeuButtonAction(null);
            r.Game.Step(2);
            Assert.Equal("MainMenu", r.Scene);
            Assert.False(BikeDynamicSettings.isStopBikeUpdate);
            Assert.Equal(GameOver.MenuBanner, r.Ads!.Banners[^1]);
            Assert.Contains("GameOver:MenuBtnClicked", r.Design);
        }
    }

    [Fact]
    public void Restart_in_training_loads_training_at_the_level_just_played()
    {
        // Training loads its own scene, so Restart must choose the scene by region while keeping
        // level 2.
        using var r = Open(s => { Won(2, 2, coins: 0, Region.TRAINING)(s); s.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail); }, Region.TRAINING);
        r.Screen.restartButtonAction(null);
        r.Game.Step(2);
        Assert.Equal((SceneNames.GamePlayTraining, 2), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
    }
}
