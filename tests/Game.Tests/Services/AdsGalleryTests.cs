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
        int coins = VirtualCurrency.instance!.GetCurrency();

        game.RunFor(26f);
        Assert.Equal(4, ads.Banner);
        Assert.Equal(
            [(AdKind.Banner, 4), (AdKind.RewardedVideo, 6), (AdKind.IconAd, AdsGalleryScene.IconPlacement), (AdKind.Interstitial, 2), (AdKind.RewardedVideo, 6), (AdKind.RewardedVideo, 6)],
            ads.History);
        // watched, closed early, then the revive offer's video watched
        Assert.Equal(["completed", "closed", "closed", "completed", "closed"], heard);
        Assert.Equal(coins + 2 * Video_Handler.FreeCoinsAmount, VirtualCurrency.instance.GetCurrency());
        Assert.Null(ads.FullScreen);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Video_Handler.Instance!.WatchVideo_Panel!.activeSelf);
        Assert.False(ReviveDialog.instance!.UIPanel!.activeSelf);
    }
}
