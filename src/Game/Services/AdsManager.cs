using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The game's thin facade over the ad service: every call does nothing and answers false without one.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>Every rewarded video of the game uses this placement.</summary>
    public const int RewardedPlacement = 6;

    /// <summary>A banner as the scene describes it; kept for the scene data, read by no operation.</summary>
    [DataRecord]
    public sealed class BannerObject
    {
        public string name = "";
        public int placement;
    }

    public List<BannerObject> bannerObjects = new();

    public static bool HasAdServiceInstance => AdService.Current is not null;

    /// <summary>The first facade lives for the whole run; one made by loading its scene again removes itself.</summary>
    protected override void Awake() => RunWide.Claim(ref Instance, this);

    public static void ShowBanner(int index)
    {
        if (AdService.Current is not { } ads) return;
        Log.Info("Ads:: ShowBanner(" + index + ")");
        ads.HideBanner();
        ads.ShowBanner(index);
    }

    public static void HideBanner()
    {
        if (AdService.Current is not { } ads) return;
        Log.Info("Ads:: HideBanner()");
        ads.HideBanner();
    }

    public static void HideBanner(int index) => HideBanner();

    public static void hideAllAds() => AdService.Current?.HideAll();

    public static bool IsRewardedVideoAvailable(int index) => AdService.Current?.IsRewardedVideoReady(index) ?? false;

    public static bool IsInterstitialAvailable(int index) => AdService.Current?.IsInterstitialReady(index) ?? false;

    public void LoadRewarded(int index) => AdService.Current?.LoadRewardedVideo(index);

    public static void LoadRewardedVideo(int index) => AdService.Current?.LoadRewardedVideo(index);

    public static bool ShowInterstitial(int index)
    {
        if (AdService.Current is not { } ads || !ads.IsInterstitialReady(index)) return false;
        Log.Info("Ads:: ShowInterstitial(" + index + ")");
        ads.ShowInterstitial(index);
        return true;
    }

    public static bool ShowRewardedVideo(int index)
    {
        if (AdService.Current is not { } ads || !ads.IsRewardedVideoReady(index)) return false;
        ads.ShowRewardedVideo(index);
        return true;
    }
}
