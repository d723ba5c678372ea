/*
 * Exercises the local ad service through the ads gallery, first as a headless tour and then as
 * pixels in a window. The tour runs by itself under Autoplay while the test collects the service's
 * events, then compares its history, the coins and the state left in the game. The window test
 * builds its own scene with autoplay off, so that a banner and a rewarded video stay up together
 * while one frame is grabbed.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

public sealed class AdsGalleryTests
{
    [Fact]
    public void The_tour_shows_every_ad_kind_watches_one_video_closes_one_early_and_hands_the_game_its_time_back()
    {
        var ads = new LocalAdService();
        var heard = new List<string>();
        ads.RewardedVideoCompleted += p => heard.Add("completed");
        ads.RewardedVideoClosed += p => heard.Add("closed");
        using var game = TestGame.Start("Hold", new GameOptions { Autoplay = true }, r => r.Register("Hold", _ => { }));
        // the service is there before the gallery starts, as the executable installs it
        AdService.Current = ads;
        SceneManager.LoadScene(AdsGalleryScene.Name);
        game.Step(2);
        // The balance is taken after the gallery has loaded and before the tour earns anything, so
        // the later check measures only the gain.
        int coins = VirtualCurrency.instance!.GetCurrency();

        game.RunFor(26f);
        Assert.Equal(4, ads.Banner);
        Assert.Equal(
            [(AdKind.Banner, 4), (AdKind.RewardedVideo, 6), (AdKind.IconAd, AdsGalleryScene.IconPlacement), (AdKind.Interstitial, 2), (AdKind.RewardedVideo, 6), (AdKind.RewardedVideo, 6)],
            ads.History);
        // watched, closed early, then the revive offer's video watched
        Assert.Equal(["completed", "closed", "closed", "completed", "closed"], heard);
        // Three videos ran but only two completed, so the balance grows by two rewards; the video
        // closed early pays nothing.
        Assert.Equal(coins + 2 * Video_Handler.FreeCoinsAmount, VirtualCurrency.instance.GetCurrency());
        Assert.Null(ads.FullScreen);
        // A time scale other than 1, or a panel still active, would mean an ad or dialog had not
        // given control back.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Video_Handler.Instance!.WatchVideo_Panel!.activeSelf);
        Assert.False(ReviveDialog.instance!.UIPanel!.activeSelf);
    }
}

public sealed class AdsWindowTests
{
    [Scenes.WindowFact]
    public void A_rewarded_video_card_and_the_banner_strip_are_drawn_over_the_game()
    {
        // A load time of zero lets both ads be requested straight after Initialize, without frames
        // spent waiting.
        var ads = new LocalAdService(loadSeconds: 0f);
        var registry = GameScenes.CreateRegistry();
        registry.Register("AdsWindow", scene =>
        {
            // Set before Build so that the gallery finds this service already in place.
            AdService.Current = ads;
            AdsGalleryScene.Build(scene);
            ads.Initialize(true);
            ads.ShowBanner(4);
            ads.ShowRewardedVideo(AdsManager.RewardedPlacement);
        });
        Scenes.FrameGrab frame;
        var previousOptions = GameOptions.Current;
        // the gallery tours on its own with --autoplay: hold it on the two ads shown here
        GameOptions.Current = new GameOptions();
        try
        {
            using var host = new WindowHost(registry, new WindowOptions { Width = 1280, Height = 720, MaxFrames = 25, ShowFrameTime = false });
            frame = new Scenes.FrameGrab(20);
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(frame);
            Assert.Equal(0, host.Run("AdsWindow"));
        }
        finally
        {
            // Service and options are static, so they are put back even when the run throws;
            // otherwise later tests would inherit them.
            AdService.Current = null;
            GameOptions.Current = previousOptions;
        }
        Assert.True(frame.taken, "no frame was read back");
        Assert.Equal([(AdKind.Banner, 4), (AdKind.RewardedVideo, AdsManager.RewardedPlacement)], ads.History);
        static bool Light(Color32 c) => c.r > 230 && c.g > 230 && c.b > 230;
        static bool Dark(Color32 c) => c.r < 40 && c.g < 40 && c.b < 40;
        // the card's paper right of its art, the scrim around it, the strip's paper (dimmed under the scrim) at the bottom
        Assert.True(Light(frame.At(0.75f, 0.62f)), $"card paper is {frame.At(0.75f, 0.62f)}");
        Assert.True(Dark(frame.At(0.1f, 0.1f)), $"the scrim is {frame.At(0.1f, 0.1f)}");
        var strip = frame.At(0.6f, 0.985f);
        var beside = frame.At(0.1f, 0.985f);
        // Both samples lie on the same row under the same scrim, so brightness is compared between
        // them instead of against the fixed limit for paper.
        Assert.True(strip.r > beside.r + 10, $"the banner strip ({strip}) does not stand out from the screen beside it ({beside})");
        // The video is still the full-screen ad when the run ends, so nothing closed it before the
        // grab.
        Assert.Equal(AdsManager.RewardedPlacement, ads.FullScreen?.placement);
    }
}
