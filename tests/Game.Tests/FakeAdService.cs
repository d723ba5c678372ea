/*
 * Stands in for an ad provider by keeping lists of requests and raising the provider's events when
 * told to. Showing a banner, interstitial or rewarded video only records the placement; a test
 * then plays the viewer by calling Complete or Close. Icon ads differ: showing or destroying one
 * raises its event at once, within the call.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests;

/// <summary>An ad service whose readiness tests set, recording what was asked of it.</summary>
public sealed class FakeAdService : IAdService
{
    public bool IsInitialized { get; set; } = true;
    public bool InterstitialReady { get; set; } = true;
    public bool RewardedReady { get; set; } = true;
    public List<int> InterstitialsShown { get; } = new();
    public List<int> RewardedShown { get; } = new();
    public List<int> RewardedLoads { get; } = new();
    public List<int> Banners { get; } = new();
    public int BannerHides { get; private set; }
    public List<(GameObject host, int placement)> IconAds { get; } = new();

    public event Action<int>? RewardedVideoCompleted;
    public event Action<int>? RewardedVideoClosed;
    public event Action<int>? IconAdShown;
    public event Action<int>? IconAdClosed;
    public event Action<int>? IconAdFailedToShow;

    public void Initialize(bool userConsent) => IsInitialized = true;
    public void RegisterTestDevice(string deviceId) { }
    public void ShowBanner(int placement) => Banners.Add(placement);
    public void HideBanner() => BannerHides++;
    public void HideAll() { }
    /// <summary>
    /// One flag answers for every placement; the argument is ignored.
    /// </summary>
    public bool IsInterstitialReady(int placement) => InterstitialReady;
    public void ShowInterstitial(int placement) => InterstitialsShown.Add(placement);
    public bool IsRewardedVideoReady(int placement) => RewardedReady;
    public void LoadRewardedVideo(int placement) => RewardedLoads.Add(placement);
    /// <summary>
    /// Raises no event, so the code under test stays waiting until the test ends the video.
    /// </summary>
    public void ShowRewardedVideo(int placement) => RewardedShown.Add(placement);

    public void ShowIconAd(GameObject host, int placement, Camera? camera)
    {
        // Recorded before the event, so a handler already finds the ad in the list.
        IconAds.Add((host, placement));
        IconAdShown?.Invoke(placement);
    }

    public void DestroyIconAd(GameObject host, int placement)
    {
        // Removes at most one matching entry, and the closed event follows even if there was none.
        IconAds.Remove((host, placement));
        IconAdClosed?.Invoke(placement);
    }

    /// <summary>The player watches the video to its end, then it closes.</summary>
    public void Complete(int placement)
    {
        // Completion comes before closing, so a listener learns of the reward first; Close raises
        // the second event alone.
        RewardedVideoCompleted?.Invoke(placement);
        RewardedVideoClosed?.Invoke(placement);
    }

    /// <summary>The player closes the video early.</summary>
    public void Close(int placement) => RewardedVideoClosed?.Invoke(placement);

    /// <summary>
    /// Leaves IconAds as it was; only the event is raised.
    /// </summary>
    public void FailIconAd(int placement) => IconAdFailedToShow?.Invoke(placement);

    /// <summary>How many handlers listen for completed videos (subscriptions follow the listeners' active state).</summary>
    public int CompletionListeners => RewardedVideoCompleted?.GetInvocationList().Length ?? 0;
}
