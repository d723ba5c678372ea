/*
 * Covers small components that link the game to ads, analytics, currency and game services. Each
 * test builds a scene holding just the objects it needs, then steps time or calls the handlers
 * directly and reads the outcome from a fake or local service, the store or GameConstants. The
 * services are reached through static Current properties, so a service has to be installed before
 * the component that uses it acts. The tests that set Analytics or GameServices put them back to
 * null in a finally block.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

public sealed class SmallServiceComponentsTests
{
    [Fact]
    public void The_icon_ad_shows_a_second_after_its_object_becomes_active_and_goes_with_it()
    {
        var ads = new FakeAdService();
        IconAdPresenter presenter = null!;
        using var game = TestGame.StartWith(_ =>
        {
            // Installed before the presenter is added, so the presenter meets this fake from the
            // start.
            AdService.Current = ads;
            presenter = new GameObject("Icon").AddComponent<IconAdPresenter>();
            presenter.sceneIndex = 3;
        });
        Log.ClearRecent();
        // The two runs bracket the delay: nothing at 0.9 seconds, the ad at 1.1.
        game.RunFor(0.9f);
        Assert.Empty(ads.IconAds);
        game.RunFor(0.2f);
        Assert.Equal([(presenter.gameObject, 3)], ads.IconAds);
        // A failure while the presenter listens logs the closing line; the same call after
        // deactivation must not add a third line.
        ads.FailIconAd(3);
        Assert.Equal(["[info] ### Showing Icon AD", "[info] ### Closing Icon AD"], Log.Recent().Where(l => l.Contains("Icon AD", StringComparison.Ordinal)));
        presenter.gameObject.SetActive(false);
        Assert.Empty(ads.IconAds);
        ads.FailIconAd(3); // no longer listening once inactive
        Assert.Equal(2, Log.Recent().Count(l => l.Contains("Icon AD", StringComparison.Ordinal)));
        Assert.Same(presenter, IconAdPresenter.instance);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void The_shop_pays_coin_packs_and_returns_to_the_menu_onto_the_ridden_bike_when_opened_from_selection(bool fromSelection, int bikeSelected)
    {
        // Installed before the scene starts, because the shop reports ShopClicked on opening,
        // without a click in the test.
        var analytics = new LocalAnalytics();
        Analytics.Current = analytics;
        try
        {
            AdsAndCoins shop = null!;
            using var game = TestGame.StartWith(_ =>
            {
                new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
                shop = new GameObject("Shop").AddComponent<AdsAndCoins>();
            }, extra: r => { if (!r.Contains(SceneNames.MainMenu)) r.Register(SceneNames.MainMenu, _ => { }); });
            game.Step();
            Assert.Equal(["UI_Navigation:ShopClicked"], analytics.Events.Select(e => e.Name));
            shop._AddCoins();
            Assert.Equal(VirtualCurrency.StartingCoins + AdsAndCoins.CoinPack, game.Store.GetInt(ProgressKeys.Currency, 0));

            // With 4 stored, returning to selection gives bikeSelected 5, one above the stored
            // index; opened from elsewhere it gives 0.
            game.Store.SetInt(ProgressKeys.Bicycle, 4);
            GameConstants.cameFromSelection = fromSelection;
            shop.GoBack();
            // The scene change takes effect in a step, so the active scene is read only after this
            // one. The menu is registered as an empty scene if the game has none.
            game.Step();
            Assert.False(GameConstants.cameFromSelection);
            Assert.Equal(bikeSelected, GameConstants.bikeSelected);
            Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        }
        finally
        {
            Analytics.Current = null;
        }
    }

    [Fact]
    public void The_level_skip_button_shows_only_while_levels_are_locked_and_the_counter_button_counts()
    {
        GameObject button = null!;
        RewardedVideoManager manager = null!;
        rewardedvideo counter = null!;
        using var game = TestGame.StartWith(_ =>
        {
            button = new GameObject("ShowVideoButton");
            manager = new GameObject("Skip").AddComponent<RewardedVideoManager>();
            manager.ShowVideoButton = button;
            counter = new GameObject("Counter").AddComponent<rewardedvideo>();
            counter.obj = new GameObject("Offer");
            // Starts inactive so that the later check proves LoadRewardedVideo switched it on.
            counter.obj.SetActive(false);
        });
        game.Step();
        Assert.False(button.activeSelf); // hidden until a video is there
        manager.onLoaded();
        Assert.True(button.activeSelf);
        // One short of the total, so a single completion reaches the last level and the button has
        // to disappear.
        GameConstants.SetUnlockedLevels(GameConstants.GetTotalLevels() - 1);
        manager.onComplete();
        Assert.Equal(GameConstants.GetTotalLevels(), GameConstants.GetUnlockedLevels());
        Assert.False(button.activeSelf);
        manager.onLoaded();
        Assert.False(button.activeSelf); // every level open: nothing to skip

        counter.LoadRewardedVideo();
        Assert.True(counter.obj!.activeSelf);
        counter.completeRewardedVideo();
        counter.completeRewardedVideo();
        // Each completion adds one to this stored count, so two calls give 2.
        Assert.Equal(2, game.Store.GetInt("UnLockedLevelsNok", 0));
    }

    [Fact]
    public void The_game_services_bridge_reaches_the_platform_services_and_goes_nowhere_without_them()
    {
        var services = new LocalGameServices();
        using var game = TestGame.StartWith(_ => new GameObject("GameServicesScript").AddComponent<GameServicesScript>());
        var bridge = GameServicesScript.instance!;
        // With no service installed the call must simply return; an exception here would fail the
        // test.
        bridge.UnlockAchievement("1"); // none installed
        GameServices.Current = services;
        try
        {
            bridge.UnlockAchievement("1");
            bridge.AddScoreToLeaderboard("1", 500);
            bridge.ShowAchiementUI();
            bridge.ShowLeaderboardUI();
            Assert.Equal(["1"], services.Achievements);
            Assert.Equal(500, services.BestScores["1"]);
            // Achievements and leaderboard each count as one overlay.
            Assert.Equal(2, services.OverlaysShown);
        }
        finally
        {
            GameServices.Current = null;
        }
    }
}
