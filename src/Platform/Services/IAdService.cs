namespace MotoPursuit.Platform;

/// <summary>
/// The advertising service the game talks to: banners, interstitials, rewarded videos and icon ads at
/// numbered placements, handed over unchanged. Requests return at once; answers arrive on the main loop.
/// A ready answer means a show request displays an ad now.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service with the player's answer to the data-use question.</summary>
    void Initialize(bool userConsent);
    void RegisterTestDevice(string deviceId);

    void ShowBanner(int placement);
    void HideBanner();
    void HideAll();

    bool IsInterstitialReady(int placement);
    void ShowInterstitial(int placement);

    bool IsRewardedVideoReady(int placement);
    void LoadRewardedVideo(int placement);
    void ShowRewardedVideo(int placement);

    /// <summary>Shows a small icon ad for <paramref name="host"/> (placed over it when it is on screen).</summary>
    void ShowIconAd(GameObject host, int placement, Camera? camera);
    void DestroyIconAd(GameObject host, int placement);

    /// <summary>A rewarded video was watched to its end (once per video, before it closes).</summary>
    event Action<int>? RewardedVideoCompleted;
    /// <summary>A rewarded video was closed (after completing or early).</summary>
    event Action<int>? RewardedVideoClosed;
    event Action<int>? IconAdShown;
    event Action<int>? IconAdClosed;
    event Action<int>? IconAdFailedToShow;
}

/// <summary>The ad service of this run; absent (null) when advertising is switched off.</summary>
public static class AdService
{
    public static IAdService? Current { get; set; }
}
