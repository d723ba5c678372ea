/*
 * Exercises Video_Handler, which turns a finished rewarded video into the reward that was asked
 * for. Request stores the kind and passes the message on; the fake ad service then shows a video
 * or has none, and ads.Complete plays the part of the player watching to the end. The constructor
 * installs the fakes and builds the service objects in a scene, and Dispose takes the game down
 * before clearing the analytics statics. Results are read from the fake's lists, the analytics
 * events, the store and a recording countdown.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

/// <summary>A level countdown standing in for the real one: records what the dispatcher asks of it.</summary>
public sealed class FakeLevelTimer : Behaviour, ILevelTimer
{
    /// <summary>
    /// Holds the call names in order; tests compare the whole list, so an unexpected extra call
    /// fails too.
    /// </summary>
    public readonly List<string> calls = new();
    public void AllowRevival() => calls.Add("AllowRevival");
    public void LevelFail() => calls.Add("LevelFail");
}

/// <summary>
/// The test framework makes a new instance for each test case, so the constructor and Dispose frame
/// every theory row with a new game.
/// </summary>
public sealed class VideoHandlerTests : IDisposable
{
    private readonly FakeAdService ads = new();
    private readonly LocalAnalytics analytics = new();
    private readonly TestGame game;
    private FakeLevelTimer timer = null!;

    public VideoHandlerTests()
    {
        // Two separate statics receive the same object, so Design can read events whichever of
        // them they came through.
        Analytics.Current = analytics;
        Analytics.EventLog = analytics;
        game = TestGame.StartWith(_ =>
        {
            AdService.Current = ads; // before the service objects subscribe
            new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
            ServiceObjects.Build();
            timer = new GameObject("LevelTime").AddComponent<FakeLevelTimer>();
        });
        // Gives the new objects a frame to start before a test uses them.
        game.Step();
    }

    public void Dispose()
    {
        game.Dispose();
        Analytics.Current = null;
        Analytics.EventLog = null;
    }

    private static Video_Handler Handler => Video_Handler.Instance!;
    private string[] Design => analytics.Events.Where(e => e.Kind == "design").Select(e => e.Name).ToArray();
    private GameObject Panel => Handler.WatchVideo_Panel!;

    /// <summary>
    /// The kind must be set before the check, since the reward is chosen by Rwd_Value when the
    /// video completes. The message is shown to the player, and the click event follows it:
    /// SkipLevel with UnlockLevelMessage reports no click, with SkipLevelMessage it does.
    /// </summary>
    private void Request(int kind, string message)
    {
        Handler.Rwd_Value = kind;
        Handler.Check_Rewarded(message);
    }

    [Theory]
    [InlineData(Video_Handler.SkipLevel, Video_Handler.UnlockLevelMessage, null, "RewardedVideo:Watched:SkipLevel")]
    [InlineData(Video_Handler.FreeCoins, Video_Handler.FreeCoinsMessage, "RewardedVideo:Clicked:GetCoins", "RewardedVideo:Watched:GetCoins")]
    [InlineData(Video_Handler.FourthBike, Video_Handler.UnlockBikeMessage, "RewardedVideo:Clicked:UnlockBike", "RewardedVideo:Watched:UnlockBike-level 4")]
    [InlineData(Video_Handler.ExtraTime, Video_Handler.ExtraTimeMessage, "RewardedVideo:Clicked:ExtraTime", "RewardedVideo:Watched:ExtraTime")]
    [InlineData(Video_Handler.DoubleCoins, "", null, null)]
    public void A_watched_video_grants_the_requested_kind_hides_the_panel_and_asks_for_the_next(int kind, string message, string? click, string? watched)
    {
        var store = game.Store;
        // Region 2 is selected and gets 3 levels, while regions 1 and 3 stay at 0. A skip must
        // bring all three to 4, which the checks on the other regions prove.
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION2;
        GameConstants.SetUnlockedLevels(3);
        int coins = VirtualCurrency.instance!.GetCurrency();
        // Opened by hand, so that finding it closed later shows the completion hid it.
        Panel.SetActive(true);

        Request(kind, message);
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedShown);
        Assert.Equal(message, Handler.Msg!.text);
        ads.Complete(AdsManager.RewardedPlacement);

        // OfType drops nulls, so a null click or watched means no such event is expected;
        // DoubleCoins expects an empty list.
        Assert.Equal(new[] { click, watched }.OfType<string>(), Design);
        Assert.False(Panel.activeSelf);
        // The full list holds one entry, so the next video is requested once.
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedLoads);
        Assert.Equal(kind, Handler.Rwd_Value); // kept until the next request
        // the level goes on after every kind; only the requested one pays
        Assert.Equal(kind == Video_Handler.SkipLevel ? 4 : 3, GameConstants.GetUnlockedLevels());
        Assert.Equal(kind == Video_Handler.SkipLevel ? 4 : 0, GameConstants.GetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1));
        Assert.Equal(kind == Video_Handler.SkipLevel ? 4 : 0, GameConstants.GetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION3));
        Assert.Equal(coins + (kind == Video_Handler.FreeCoins ? Video_Handler.FreeCoinsAmount : 0), VirtualCurrency.instance.GetCurrency());
        bool bike = kind == Video_Handler.FourthBike;
        // The bike is numbered from one in its own key, Bike4, but from zero as an index, so
        // Bicycle and NEW_BIKE_INDEX hold 3.
        Assert.Equal(bike ? 1 : 0, store.GetInt("Bike4", 0));
        Assert.Equal(bike ? 3 : 0, store.GetInt(ProgressKeys.Bicycle, 0));
        Assert.Equal(bike, GameConstants.isBikeUnlockedOnRewardedVideo);
        Assert.Equal(bike, GameConstants.newBikeBought);
        Assert.Equal(bike ? 3 : 0, GameConstants.NEW_BIKE_INDEX);
        Assert.Equal(kind == Video_Handler.ExtraTime ? ["AllowRevival"] : [], timer.calls);
    }

    [Fact]
    public void A_skip_level_video_with_every_level_open_adds_none_but_still_reports()
    {
        GameConstants.SetUnlockedLevels(GameConstants.GetTotalLevels());
        Request(Video_Handler.SkipLevel, Video_Handler.SkipLevelMessage);
        ads.Complete(AdsManager.RewardedPlacement);
        // All 13 levels are open, so the skip must stop at the total and not store 14.
        Assert.Equal(13, GameConstants.GetUnlockedLevels());
        Assert.Equal(["RewardedVideo:Clicked:SkipLevel", "RewardedVideo:Watched:SkipLevel"], Design);
    }

    [Fact]
    public void Without_a_ready_video_the_panel_says_so_hides_the_retry_and_asks_for_one()
    {
        ads.RewardedReady = false;
        Request(Video_Handler.FreeCoins, Video_Handler.FreeCoinsMessage);
        Assert.True(Panel.activeSelf);
        // The unavailable notice takes the place of the message passed to Request.
        Assert.Equal("Sorry Video Ad Is Not Available...", Handler.Msg!.text);
        Assert.False(Handler.WV_Btn!.activeSelf);
        Assert.Empty(ads.RewardedShown);
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedLoads);
        Assert.Equal(["RewardedVideo:Clicked:GetCoins"], Design);

        // a video arrives: the player can still take it from the panel
        ads.RewardedReady = true;
        // WatchVideo needs no new request. The earlier attempt showed nothing, so the list below
        // holds only this video.
        Handler.WatchVideo();
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedShown);
    }

    [Theory]
    [InlineData(Video_Handler.ExtraTime, true)]
    [InlineData(Video_Handler.FreeCoins, false)]
    public void The_cross_closes_the_panel_and_declining_extra_time_fails_the_level(int kind, bool fails)
    {
        // Having no video is what brings up the panel whose cross is clicked here.
        ads.RewardedReady = false;
        Request(kind, kind == Video_Handler.ExtraTime ? Video_Handler.ExtraTimeMessage : Video_Handler.FreeCoinsMessage);
        game.Click("Video_Handler/WatchVideo_Panel/Panel/CrossBtn");
        Assert.False(Panel.activeSelf);
        // Only a refused ExtraTime ends the level; for FreeCoins the countdown must not be called.
        Assert.Equal(fails ? ["LevelFail"] : [], timer.calls);
    }

    [Fact]
    public void A_completion_for_a_kind_whose_owner_is_gone_does_nothing_for_it()
    {
        // An inactive countdown must not be reached, and its list still tells whether it was.
        timer.gameObject.SetActive(false); // outside a level: no countdown
        Request(Video_Handler.ExtraTime, Video_Handler.ExtraTimeMessage);
        ads.Complete(AdsManager.RewardedPlacement);
        Assert.Empty(timer.calls);
        Assert.Contains("RewardedVideo:Watched:ExtraTime", Design);
    }

    [Fact]
    public void Every_run_wide_service_object_made_again_removes_itself()
    {
        var first = (AdsManager.Instance, Video_Handler.Instance, RemoteConfigLoader.Instance, GameServicesScript.instance);
        // Runs the scene builder again, which makes a second set of service objects; the second
        // step leaves time for the surplus ones to go.
        SceneManager.LoadScene("Test"); // coming back to the scene that makes them
        game.Step(2);
        Assert.Equal(first, (AdsManager.Instance, Video_Handler.Instance, RemoteConfigLoader.Instance, GameServicesScript.instance));
        Assert.Single(Behaviour.FindObjectsOfType<AdsManager>());
        Assert.Single(Behaviour.FindObjectsOfType<Video_Handler>());
        Assert.Single(Behaviour.FindObjectsOfType<RemoteConfigLoader>());
        Assert.Single(Behaviour.FindObjectsOfType<GameServicesScript>());
        // Equal references alone would also hold for destroyed objects, so the survivor is checked
        // to be alive.
        Assert.True(first.Item1.Alive());

        // a second facade added by hand goes too, and the first stays the one
        var extra = new GameObject("Ads").AddComponent<AdsManager>();
        game.Step();
        Assert.False(extra.Alive());
        Assert.Same(first.Item1, AdsManager.Instance);
    }
}
