namespace MotoPursuit.Platform;

/// <summary>
/// The advertising service the game talks to: banners, interstitials and rewarded videos at numbered
/// placements. Callbacks arrive on the main loop.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }
    void ShowBanner(int placement);
    void HideBanner();
    void HideAll();
    bool IsInterstitialReady(int placement);
    void ShowInterstitial(int placement);
    bool IsRewardedVideoReady(int placement);
    void LoadRewardedVideo(int placement);
    void ShowRewardedVideo(int placement);
    /// <summary>A rewarded video was watched to its end.</summary>
    event Action<int>? RewardedVideoCompleted;
    /// <summary>A rewarded video was closed (after completing or early).</summary>
    event Action<int>? RewardedVideoClosed;
}

/// <summary>The ad service of this run; absent (null) when advertising is switched off.</summary>
public static class AdService
{
    public static IAdService? Current { get; set; }
}
