/*
 * Drives the local ad service through a test scene loop and checks what it reports and what it
 * puts on screen. Tests usually call Ready first, then show an ad, advance time with RunFor and
 * click through UiTestDriver. Results are seen from three sides: the service's properties, the
 * events collected in heard, and the overlay objects looked up by Overlay. The constructor starts
 * an empty scene first, since loading and playback only progress while the loop runs.
 */
namespace MotoPursuit.Platform.Tests.Services;

public sealed class LocalAdServiceTests : IDisposable
{
    private readonly TestScenes scenes = new();
    private readonly LocalAdService ads = new();
    /// <summary>
    /// Event name and placement in order of arrival, so one comparison checks which events came,
    /// how often and in what order.
    /// </summary>
    private readonly List<string> heard = new();

    public LocalAdServiceTests()
    {
        scenes.Start(_ => { });
        ads.RewardedVideoCompleted += p => heard.Add("completed " + p);
        ads.RewardedVideoClosed += p => heard.Add("closed " + p);
        ads.IconAdShown += p => heard.Add("icon shown " + p);
        ads.IconAdClosed += p => heard.Add("icon closed " + p);
        ads.IconAdFailedToShow += p => heard.Add("icon failed " + p);
    }

    public void Dispose() => scenes.Dispose();

    /// <summary>
    /// Gives null when there is no object at that path, which the tests take as proof that an ad
    /// has left the screen.
    /// </summary>
    private GameObject? Overlay(string child) => GameObject.Find(LocalAdOverlay.ObjectName + "/" + child);

    private void Ready()
    {
        ads.Initialize(true);
        // The extra 0.05 s carries the loop past the load time, so a frame boundary can't leave an
        // ad just short of ready.
        scenes.RunFor(LocalAdService.LoadSeconds + 0.05f);
    }

    [Fact]
    public void Nothing_loads_or_shows_before_initialisation_and_loading_takes_a_second()
    {
        // Two seconds is longer than a load takes, so time alone must not make anything ready
        // before Initialize.
        scenes.RunFor(2f);
        Assert.False(ads.IsRewardedVideoReady(6));
        ads.ShowBanner(1);
        ads.ShowRewardedVideo(6);
        Assert.Null(ads.Banner);
        Assert.Null(ads.FullScreen);

        ads.Initialize(false);
        scenes.RunFor(0.5f);
        Assert.False(ads.IsRewardedVideoReady(6));
        Assert.False(ads.IsInterstitialReady(3));
        // The total since Initialize is now 1.1 s, just over the load time, where 0.5 s was too
        // early.
        scenes.RunFor(0.6f);
        Assert.True(ads.IsRewardedVideoReady(6));
        Assert.True(ads.IsInterstitialReady(3));
    }

    [Fact]
    public void A_video_watched_to_the_end_completes_then_closes_even_at_time_scale_zero()
    {
        Ready();
        // With scaled time stopped, the video can only end if its timer counts unscaled time.
        Time.timeScale = 0f; // a paused game
        ads.ShowRewardedVideo(6);
        Assert.NotNull(Overlay("AdFullScreen/Card/Close"));
        scenes.RunFor(LocalAdService.VideoSeconds - 0.2f);
        Assert.Empty(heard);
        // Goes from 0.2 s before the end to 0.1 s past it, so both events must fall in this
        // window.
        scenes.RunFor(0.3f);
        Assert.Equal(["completed 6", "closed 6"], heard);
        Assert.Null(Overlay("AdFullScreen"));
        Assert.Equal(0f, Time.timeScale); // the game's own pause is kept
        // the watched video is used up; the next one is ready a second later
        Assert.False(ads.IsRewardedVideoReady(6));
        scenes.RunFor(LocalAdService.LoadSeconds + 0.05f);
        Assert.True(ads.IsRewardedVideoReady(6));
    }

    [Fact]
    public void A_video_closed_early_only_closes_and_the_game_gets_its_time_back()
    {
        Ready();
        ads.ShowRewardedVideo(6);
        Assert.Equal(0f, Time.timeScale); // the ad covers the game as on a phone
        Assert.False(ads.IsRewardedVideoReady(6));
        scenes.RunFor(2f);
        new UiTestDriver(scenes.Host).Click(Overlay("AdFullScreen/Card/Close")!);
        Assert.Equal(["closed 6"], heard);
        // Closing restores the scale found when the ad opened: 1 here, 0 in the test with a paused
        // game.
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(ads.FullScreen);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_two_seconds_and_blocks_the_game_until_then()
    {
        Ready();
        int gameClicks = 0;
        var canvasGo = new GameObject("Game");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var button = RectTransform.Create("Button", canvasGo.transform);
        // The button fills the game's canvas, so a click that got through the ad anywhere would be
        // counted.
        button.Stretch();
        button.gameObject.AddComponent<Image>();
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        scenes.Step();

        ads.ShowInterstitial(3);
        var ui = new UiTestDriver(scenes.Host);
        var close = Overlay("AdFullScreen/Card/Close")!;
        ui.ClickAt(new System.Numerics.Vector2(40, 40)); // on the game's button, under the ad
        // This click comes before the delay has passed and must do nothing; the same button works
        // once the delay is over.
        ui.Click(close);
        Assert.NotNull(ads.FullScreen);
        scenes.RunFor(LocalAdService.InterstitialCloseDelay);
        ui.Click(close);
        Assert.Null(ads.FullScreen);
        Assert.Equal(0, gameClicks);
        Assert.Empty(heard); // interstitials send no video notifications
    }

    [Fact]
    public void One_banner_at_a_time_naming_its_placement_and_hidden_by_request()
    {
        Ready();
        ads.ShowBanner(1);
        ads.ShowBanner(4);
        scenes.Step();
        Assert.Equal(4, ads.Banner);
        var root = GameObject.Find(LocalAdOverlay.ObjectName)!.transform;
        // Children are counted by name because a lookup by path gives a single object and would
        // not reveal a second banner.
        var banners = Enumerable.Range(0, root.childCount).Select(root.GetChild).Where(t => t.name == "AdBanner").ToArray();
        Assert.Single(banners);
        Assert.Contains("placement 4", banners[0].Find("Line")!.GetComponent<Text>()!.text);
        // The product may be any from the list, so the test does not depend on which one is
        // picked.
        Assert.Contains(banners[0].Find("Product")!.GetComponent<Text>()!.text, LocalAdService.Products.Select(p => p.name));
        ads.HideBanner();
        scenes.Step();
        Assert.Null(ads.Banner);
        Assert.Null(Overlay("AdBanner"));
    }

    [Fact]
    public void An_ad_shown_while_a_scene_is_built_runs_to_its_end_and_survives_the_next_load()
    {
        Ready();
        // The scene builder itself shows the ad, so the overlay is created in the middle of a
        // load. It must outlive that load and the next one, with its timer still running.
        scenes.Add("Shows", _ => ads.ShowRewardedVideo(6)).Add("Next", _ => { });
        SceneManager.LoadScene("Shows");
        scenes.Step();
        Assert.True(GameObject.Find(LocalAdOverlay.ObjectName + "/AdFullScreen/Card")!.activeInHierarchy);
        SceneManager.LoadScene("Next");
        scenes.RunFor(LocalAdService.VideoSeconds + 0.1f);
        // Each event appears once, so the scene change neither cut the video short nor restarted
        // it.
        Assert.Equal(["completed 6", "closed 6"], heard);
    }

    [Fact]
    public void No_fill_at_a_placement_shows_nothing_there_and_the_icon_ad_fails()
    {
        // Set before Ready, so the very first load at placement 6 already finds no ad. Placement 5
        // shows that the setting is kept per placement.
        ads.SetFill(6, AdFill.NoFill);
        Ready();
        Assert.False(ads.IsRewardedVideoReady(6));
        Assert.True(ads.IsRewardedVideoReady(5));
        // Asking again must not help: two seconds would be enough for a load that had an ad.
        ads.LoadRewardedVideo(6);
        scenes.RunFor(2f);
        Assert.False(ads.IsRewardedVideoReady(6));

        var host = new GameObject("Host");
        ads.ShowIconAd(host, 6, null);
        ads.ShowIconAd(host, 2, null);
        scenes.Step(2);
        // Without an ad the icon reports a failure event, unlike a video, which just never becomes
        // ready.
        Assert.Equal(["icon failed 6", "icon shown 2"], heard);
        Assert.NotNull(Overlay("AdIcon2"));
        new UiTestDriver(scenes.Host).Click(Overlay("AdIcon2/Close")!);
        scenes.Step();
        Assert.Equal(["icon failed 6", "icon shown 2", "icon closed 2"], heard);
        Assert.Empty(ads.IconAds);
    }
}
