/*
 * Covers the bike purchase offer, the fourth bike given for a video, and the rate dialog. Each
 * test opens a results screen from a seeded store through ResultsFixture, drives it by Next
 * statuses, direct handler calls or simulated input, and compares store, wallet, panels and
 * reported events. A win can pay its award as soon as the screen opens or only once a dialog has
 * closed, so the expected coins depend on what is shown first. Bike indexes start at zero while
 * BikeKey numbers start at one.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Results.ResultsFixture;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>The purchase offer on Next, the fourth bike for a video, and the rate dialog.</summary>
public sealed class BikeOfferAndRateTests
{
    private static int Price(int bikeIndex) => GameContent.Bikes.entries[bikeIndex].price;

    [Fact]
    public void The_offer_is_the_first_affordable_bike_not_owned_and_buying_it_makes_it_the_ridden_bike()
    {
        int coins = Price(6) + 10; // enough for index 6, not 7; 4 and 5 owned
        Assert.True(coins < Price(7));
        using var r = Open(s =>
        {
            // The win pays Award(4) while the screen opens, so that amount is taken off the seed
            // and the wallet ends up at exactly Price(6) + 10. Keys 5 and 6 mark indexes 4 and 5
            // as owned.
            Won(4, 5, coins: coins - Award(4))(s);
            s.SetInt(ProgressKeys.BikeKey(5), 1);
            s.SetInt(ProgressKeys.BikeKey(6), 1);
        });
        r.Next(GameOverScene.SuccessNextStatus);
        var offer = NewBikeAvailableBuyPanel.instance!;
        Assert.True(Shown(offer.panelUI) && !Shown(r.Screen.panel));
        Assert.Equal(6, r.Screen.bikeNumber);
        // The event carries the one-based number, 7, for the bike whose index is 6.
        Assert.Contains("GameOver:BikeAvailable:7", r.Design);
        Assert.Equal(Price(6).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Screen.bikeBuyText!.text);
        Assert.True(offer.SideBikeObj!.transform.GetChild(6).gameObject.activeSelf);
        Assert.True(r.Screen.BikePosition_Left!.GetChild(6).gameObject.activeSelf);
        Assert.Equal(GameOver.OfferBanner, r.Ads!.Banners[^1]);

        r.Screen.OnBuyButtonClicked();
        // Price(6) + 10 less Price(6) leaves 10.
        Assert.Equal(10, r.Coins);
        // Key 7 records ownership and Bicycle holds the zero-based index of the ridden bike, so
        // both name the same bike.
        Assert.Equal((1, 6), (r.Store.GetInt(ProgressKeys.BikeKey(7)), r.Store.GetInt(ProgressKeys.Bicycle)));
        Assert.True(GameConstants.newBikeBought && GameConstants.NEW_BIKE_INDEX == 6);
        Assert.True(Shown(offer.panelUI2) && !Shown(offer.panelUI));
        Assert.True(offer.CenterBikeObj!.transform.GetChild(6).gameObject.activeSelf && !offer.SideBikeObj.activeSelf);
        Assert.Contains("GameOver:BikeUnlocked:7", r.Design);

        // the confirmation's Next goes on without another offer
        r.Next(GameOverScene.BoughtNextStatus);
        Assert.Equal(("GamePlay_REGION1", 5), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
    }

    [Theory]
    [InlineData(3, 100000)]   // three levels open: never an offer
    [InlineData(5, 100)]      // too few coins
    public void No_offer_below_four_levels_or_without_the_coins(int unlocked, int coins)
    {
        // Both rows replay level 2, so the win opens no further level and the count in the row is
        // the one the offer check sees.
        using var r = Open(Won(2, unlocked, coins: coins));
        Assert.False(r.Screen.CalculateWhichBikeToBuy());
        Assert.False(Shown(NewBikeAvailableBuyPanel.instance!.panelUI));
        Assert.True(Shown(r.Screen.panel));
    }

    [Fact]
    public void With_every_coin_bike_owned_there_is_no_offer()
    {
        using var r = Open(s =>
        {
            Won(2, 6, coins: 1_000_000)(s);
            // The bounds are bike indexes, hence the + 1 for the key. Leaving out either end would
            // leave a bike for sale.
            for (int i = GameOver.FirstBikeForCoins; i <= GameOver.LastBikeForCoins; i++) s.SetInt(ProgressKeys.BikeKey(i + 1), 1);
        });
        Assert.False(r.Screen.CalculateWhichBikeToBuy());
    }

    [Fact]
    public void Closing_the_offer_with_the_cross_pays_the_level_a_second_time()
    {
        using var r = Open(Won(4, 5, coins: Price(4)));
        // Read after opening, when the first award is already in the wallet, so the difference
        // below is only what closing the offer pays.
        int before = r.Coins;
        Assert.True(r.Screen.CalculateWhichBikeToBuy());
        r.Screen.NewBikeAvailable_CrossBtnClick();
        Assert.Equal(before + Award(4), r.Coins);
        Assert.False(Shown(NewBikeAvailableBuyPanel.instance!.panelUI));
    }

    [Fact]
    public void Watching_for_the_fourth_bike_runs_the_presentation_at_once_and_the_bike_comes_with_the_video()
    {
        // Key 4 is cleared after Won has run, so the fourth bike is certainly not owned.
        using var r = Open(s => { Won(3, 3, coins: 0)(s); s.SetInt(ProgressKeys.BikeKey(4), 0); });
        r.Screen.WatchVideo();
        Assert.Equal(Video_Handler.FourthBike, Video_Handler.Instance!.Rwd_Value);
        Assert.Equal([AdsManager.RewardedPlacement], r.Ads!.RewardedShown);
        Assert.Contains("GameOver:BikeUnlocked:Double Coins Reward", r.Design);
        // The wallet started at 0 and already holds the level's award, although the video has not
        // completed yet.
        Assert.Equal(Award(3), r.Coins);
        Assert.False(Shown(NewBikeUnlockedPanel.instance!.panelUI));
        // Only completing the video brings the bike: key 4 and the selection are checked after
        // this call and one more frame.
        r.Ads.Complete(AdsManager.RewardedPlacement);
        r.Game.Step();
        Assert.Equal((1, 3), (r.Store.GetInt(ProgressKeys.BikeKey(4)), r.Store.GetInt(ProgressKeys.Bicycle)));
        Assert.Equal("Bike Unlocked", r.Screen.unlockPanelText!.text);
        // The double-coins reward uses the same ad placement, and Rwd_Value tells them apart. A
        // bike video must therefore not count as collected double coins.
        Assert.False(r.Screen.isDoubleRewardCollected);
    }

    // ---- rate dialog

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(4, 5, false)]
    public void Touching_a_star_lights_that_many_and_offers_thanks_or_review(int star, int lit, bool thanks)
    {
        using var r = Open(Won(6, 6, rateUs: ""));
        var dialog = RateusDialog.instance!;
        Assert.True(Shown(dialog.panel));
        // Hovering is enough to set the rating; no click is needed.
        r.Game.Ui.Hover(dialog.starsArray[star].gameObject);
        Assert.Equal(lit, dialog.starsArray.Count(s => s.star!.gameObject.activeSelf));
        Assert.Equal(lit, dialog.starsArray.Count(s => s.character!.activeSelf));
        Assert.Equal(GameOverScene.RatingComments[star], dialog.ratingCommentText!.text);
        Assert.Equal(thanks, dialog.thanksButton!.activeSelf);
        Assert.Equal(!thanks, dialog.reviewButton!.activeSelf);
    }

    [Fact]
    public void Accepting_opens_the_store_records_rated_and_leads_on_to_the_award()
    {
        using var r = Open(Won(6, 6, coins: 0, rateUs: ""));
        // While the rate dialog is open the level has not paid yet; the award follows once the
        // dialog is closed.
        Assert.Equal(0, r.Coins);
        // The button is found by its path of object names, so renaming or moving any object on
        // that path breaks this test.
        r.Game.Click("GameOverUI/RateusDialog/panel/Panel/Buttons/RATE NOW");
        Assert.Equal([AGameUtils.rateUs], r.Opened);
        Assert.Equal(GameOver.RatedValue, r.Store.GetString(ProgressKeys.RateUs));
        Assert.False(Shown(RateusDialog.instance!.panel));
        Assert.Equal(Award(6), r.Coins);
        // Winning level 6 with six levels open makes it seven, which shows that the unlock
        // happened as well.
        Assert.Equal(7, GameConstants.GetUnlockedLevels());
        Assert.True(Shown(r.Screen.levelcomp) && Shown(r.Screen.next));
    }

    [Fact]
    public void Feedback_opens_the_store_but_the_prompt_returns_and_later_only_closes()
    {
        using (var r = Open(Won(3, 5, coins: 0, rateUs: "")))
        {
            // Unlike RATE NOW, this opens the store without recording the rated value, which is
            // why the prompt can return. The award is still paid.
            r.Screen.reviewfeedback();
            Assert.Equal([AGameUtils.rateUs], r.Opened);
            Assert.Equal("", r.Store.GetString(ProgressKeys.RateUs));
            Assert.Equal(Award(3), r.Coins);
        }
        using (var r = Open(Won(3, 5, coins: 0, rateUs: "")))
        {
            Assert.True(Shown(RateusDialog.instance!.panel));
            // Escape answers the dialog as later: it closes, no address is opened and the award is
            // paid, but the results scene stays.
            r.Game.Hold(KeyCode.Escape, 0.05f);
            Assert.False(Shown(RateusDialog.instance!.panel));
            Assert.Empty(r.Opened);
            Assert.Equal(Award(3), r.Coins);
            Assert.Equal(SceneNames.GameOver, r.Scene);
        }
    }

    [Fact]
    public void Store_addresses_are_ones_the_browser_opener_accepts()
    {
        Assert.True(UrlOpener.IsAllowed(AGameUtils.rateUs, out _));
        Assert.True(UrlOpener.IsAllowed(AGameUtils.MORE_APPS_URL, out _));
    }
}
