using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The menus' few calls to the outside services, each a no-op when the service is absent: start-up of ads
/// and analytics, rewarded videos by reward kind, the icon ad, web pages and the platform's game services.
/// </summary>
public static class MenuServices
{
    public const int SkipLevelReward = 1, FreeCoinsReward = 2, FourthBikeReward = 3;

    /// <summary>The reward kind the menus asked for last.</summary>
    public static int RequestedReward;

    private static readonly Dictionary<Action, Action<int>> Subscriptions = new();

    public static void InitializeAnalytics() { }

    public static void InitializeAds(bool consent) => Log.Info("Ads: start with consent " + consent);

    public static void RegisterTestDevice(string id) => Log.Info("Ads: test device " + id);

    public static void RequestRewardedVideo(int kind, string message)
    {
        RequestedReward = kind;
        if (!AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement))
        {
            Log.Info("Rewarded video not ready: " + message);
            AdsManager.LoadRewardedVideo(AdsManager.RewardedPlacement);
        }
    }

    public static bool SubscribeRewardCompleted(Action action)
    {
        if (AdService.Current is not { } ads) return false;
        Action<int> handler = _ => action();
        Subscriptions[action] = handler;
        ads.RewardedVideoCompleted += handler;
        return true;
    }

    public static void UnsubscribeRewardCompleted(Action action)
    {
        if (!Subscriptions.Remove(action, out var handler) || AdService.Current is not { } ads) return;
        ads.RewardedVideoCompleted -= handler;
    }

    public static void ShowIconAd() { }

    public static void DestroyIconAd() { }

    public static void OpenUrl(string url) => Log.Info("open " + url);

    public static void ShowLeaderboard() { }

    public static void ShowPlatformAchievements() { }
}
