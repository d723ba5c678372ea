/*
 * Checks the static state in GameConstants: level progress stored under a key for each region, the
 * two interstitial counters, the flags behind IsFTUECompleted and IsAllRegionsUnlocked, and the
 * scene names. Each test that touches this state starts a TestGame first, because its constructor
 * resets the statics, installs an in-memory store and sets the ad service to null. Regions, stored
 * values and ad services are therefore set only after that call; set earlier, they would be wiped.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.GameConstants;

namespace MotoPursuit.Game.Tests.State;

public sealed class GameConstantsTests
{
    /// <summary>
    /// Puts an AdsManager into the scene for the two interstitial tests; the other tests start an
    /// empty scene.
    /// </summary>
    private static TestGame StartWithFacade() => TestGame.StartWith(_ => new GameObject("Ads").AddComponent<AdsManager>());

    [Theory]
    [InlineData(RegionEnum.REGION1, "UnlockedLevelsREGION1", 13)]
    [InlineData(RegionEnum.REGION2, "UnlockedLevelsREGION2", 13)]
    [InlineData(RegionEnum.REGION4, "UnlockedLevelsREGION4", 11)]
    [InlineData(RegionEnum.REGION5, "UnlockedLevelsREGION5", 10)]
    [InlineData(RegionEnum.TRAINING, "UnlockedLevelsTRAINING", 5)]
    public void Unlocked_levels_go_under_the_region_key(RegionEnum region, string key, int total)
    {
        using var game = TestGame.StartWith(_ => { });
        selectedRegion = region;
        // With nothing stored yet the count reads as 0, so no key has to be created beforehand.
        Assert.Equal(0, GetUnlockedLevels());
        SetUnlockedLevels(4);
        // SetUnlockedLevels picks its key through selectedRegion: "UnlockedLevels" followed by the
        // member name.
        Assert.Equal(4, game.Store.GetInt(key));
        Assert.Equal(4, GetUnlockedLevelsOfRegion(region));
        Assert.Equal(total, GetTotalLevels());
    }

    [Fact]
    public void Setting_another_regions_levels_leaves_the_selected_one()
    {
        using var game = TestGame.StartWith(_ => { });
        selectedRegion = RegionEnum.REGION1;
        SetUnlockedLevelsOfRegion(RegionEnum.REGION3, 7);
        Assert.Equal(7, game.Store.GetInt("UnlockedLevelsREGION3"));
        Assert.Equal(0, GetUnlockedLevels());
    }

    [Fact]
    public void Failure_interstitial_is_offered_every_second_exit_and_the_counter_resets_without_an_ad()
    {
        using var game = StartWithFacade();
        var ads = new FakeAdService { InterstitialReady = false };
        AdService.Current = ads;
        bool[] results = [ShowInterstitialOnGameFail(4), ShowInterstitialOnGameFail(4)];
        Assert.Equal([false, false], results);
        // The second exit makes an ad due, and the counter returns to 0 although none was ready.
        // The next offer is again two exits away, which is why the run below starts with false.
        Assert.Equal(0, interstitialOnFailedCount);

        ads.InterstitialReady = true;
        results = [ShowInterstitialOnGameFail(4), ShowInterstitialOnGameFail(4), ShowInterstitialOnGameFail(4), ShowInterstitialOnGameFail(4)];
        Assert.Equal([false, true, false, true], results);
        Assert.Equal([4, 4], ads.InterstitialsShown);
    }

    [Fact]
    public void Success_interstitial_every_time_and_counts_even_without_a_facade()
    {
        using var game = StartWithFacade();
        AdService.Current = null;
        // With no ad service the call returns false but still counts the success.
        Assert.False(ShowInterstitialOnGameSuccess(5));
        Assert.Equal(1, interstitialOnSuccessCount);
        // The match is exact, including the two spaces before the number.
        Assert.Contains(Log.Recent(), l => l.Contains("+++ Interstitial Mission Success Count:  1", StringComparison.Ordinal));

        var ads = new FakeAdService();
        AdService.Current = ads;
        Assert.True(ShowInterstitialOnGameSuccess(5));
        Assert.True(ShowInterstitialOnGameSuccess(5));
        Assert.Equal([5, 5], ads.InterstitialsShown);
        ads.IsInitialized = false;
        Assert.False(ShowInterstitialOnGameSuccess(5));
        // Four calls counted: one without a service, two that showed an ad and one with an
        // uninitialised service.
        Assert.Equal(4, interstitialOnSuccessCount);
    }

    [Fact]
    public void Ftue_new_bike_and_all_regions()
    {
        using var game = TestGame.StartWith(_ => { });
        Assert.False(IsFTUECompleted());
        game.Store.SetInt("FTUE", 2);
        // A stored value alone is not enough: 2 still reads as not completed, 1 does.
        Assert.False(IsFTUECompleted());
        game.Store.SetInt("FTUE", 1);
        Assert.True(IsFTUECompleted());

        // One call sets three statics: the bought flag, the new bike's index and the selected
        // bike.
        SetNewBikeUnlocked(2);
        Assert.True(newBikeBought);
        Assert.Equal(2, NEW_BIKE_INDEX);
        Assert.Equal(2, bikeSelected);

        Assert.False(IsAllRegionsUnlocked());
        foreach (var r in new[] { "REGION2", "REGION3", "REGION4" }) game.Store.SetInt(r, 1);
        // Three of the four keys are not enough. REGION1 is never stored here, so it is not
        // required.
        Assert.False(IsAllRegionsUnlocked());
        game.Store.SetInt("REGION5", 1);
        Assert.True(IsAllRegionsUnlocked());
    }

    [Fact]
    public void Scene_names_follow_the_region_member_names()
    {
        Assert.Equal("GamePlay_REGION2", SceneNames.GamePlay(RegionEnum.REGION2));
        // TRAINING becomes "Training" in the scene name, while REGION2 above keeps its capitals.
        Assert.Equal("GamePlay_Training", SceneNames.GamePlay(RegionEnum.TRAINING));
        Assert.Equal(11, SceneNames.BuildList.Length);
        Assert.Equal("ShopScene", SceneNames.BuildList[10]);
    }
}
