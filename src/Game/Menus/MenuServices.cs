using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The menus' calls to the outside services and the run's service components, each a no-op when the
/// service or component is absent: start-up of ads and analytics, rewarded videos by reward kind, the icon
/// ad, web pages, notifications and the platform's game services.
/// </summary>
public static class MenuServices
{
    public const int SkipLevelReward = Video_Handler.SkipLevel, FreeCoinsReward = Video_Handler.FreeCoins, FourthBikeReward = Video_Handler.FourthBike;

    /// <summary>The reward kind asked for last (the dispatcher's, when there is one).</summary>
    public static int RequestedReward
    {
        get => Video_Handler.Instance.Alive() ? Video_Handler.Instance.Rwd_Value : requested;
        set
        {
            requested = value;
            if (Video_Handler.Instance.Alive()) Video_Handler.Instance.Rwd_Value = value;
        }
    }

    private static int requested;
    private static readonly Dictionary<Action, Action<int>> Subscriptions = new();

    public static void InitializeAnalytics() => Analytics.Current?.Initialize();

    public static void InitializeAds(bool consent) => AdService.Current?.Initialize(consent);

    public static void RegisterTestDevice(string id) => AdService.Current?.RegisterTestDevice(id);

    /// <summary>Sets the reward kind and asks the dispatcher for a video (it explains when none is ready).</summary>
    public static void RequestRewardedVideo(int kind, string message)
    {
        RequestedReward = kind;
        if (Video_Handler.Instance.Alive()) Video_Handler.Instance.Check_Rewarded(message);
        else Log.Warning("rewarded video asked for without a dispatcher: " + message);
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

    public static void ShowIconAd()
    {
        if (IconAdPresenter.instance.Alive()) IconAdPresenter.instance._Show();
    }

    public static void DestroyIconAd()
    {
        if (IconAdPresenter.instance.Alive()) IconAdPresenter.instance._Destroy();
    }

    public static void OpenUrl(string url) => UrlOpener.Current?.Open(url);

    public static void ShowLeaderboard()
    {
        if (GameServicesScript.instance.Alive()) GameServicesScript.instance.ShowLeaderboardUI();
    }

    public static void ShowPlatformAchievements()
    {
        if (GameServicesScript.instance.Alive()) GameServicesScript.instance.ShowAchiementUI();
    }

    /// <summary>A local notification with the bell, in blue, after <paramref name="delay"/>.</summary>
    public static void Notify(TimeSpan delay, string title, string text)
        => Notifications.Current?.Schedule(new LocalNotification(title, text, Color.Hex(0x2F7BFF), "bell"), delay);
}
