using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests;

/// <summary>An ad service whose readiness tests set, recording what was shown.</summary>
public sealed class FakeAdService : IAdService
{
    public bool IsInitialized { get; set; } = true;
    public bool InterstitialReady { get; set; } = true;
    public bool RewardedReady { get; set; } = true;
    public List<int> InterstitialsShown { get; } = new();
    public List<int> RewardedShown { get; } = new();
    public List<int> Banners { get; } = new();

    public event Action<int>? RewardedVideoCompleted;
    public event Action<int>? RewardedVideoClosed;

    public void ShowBanner(int placement) => Banners.Add(placement);
    public void HideBanner() { }
    public void HideAll() { }
    public bool IsInterstitialReady(int placement) => InterstitialReady;
    public void ShowInterstitial(int placement) => InterstitialsShown.Add(placement);
    public bool IsRewardedVideoReady(int placement) => RewardedReady;
    public void LoadRewardedVideo(int placement) { }
    public void ShowRewardedVideo(int placement) => RewardedShown.Add(placement);

    /// <summary>The player watches the video to its end, then it closes.</summary>
    public void Complete(int placement)
    {
        RewardedVideoCompleted?.Invoke(placement);
        RewardedVideoClosed?.Invoke(placement);
    }

    /// <summary>The player closes the video early.</summary>
    public void Close(int placement) => RewardedVideoClosed?.Invoke(placement);
}
