using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The game's rewarded-video dispatcher: a screen sets the reward kind in <see cref="Rwd_Value"/> and calls
/// <see cref="Check_Rewarded"/>; a video watched to its end grants that kind. Without a ready video a panel
/// says so, offers a retry and asks for a new video. One per run.
/// </summary>
public sealed class Video_Handler : Behaviour
{
    public static Video_Handler? Instance;

    public const int SkipLevel = 1, FreeCoins = 2, FourthBike = 3, ExtraTime = 4, DoubleCoins = 5;
    public const int FreeCoinsAmount = 100;
    public const int FourthBikeIndex = 3;

    public const string SkipLevelMessage = "Watch Video Ad to Skip the Level";
    public const string UnlockLevelMessage = "Watch Video Ad to Unlock next Level";
    public const string FreeCoinsMessage = "Watch Video Ad to get 100 Coins";
    public const string UnlockBikeMessage = "Watch Video Ad to unlock this bike";
    public const string ExtraTimeMessage = "Watch Video Ad to get extra time";
    public const string NotAvailableMessage = "Sorry Video Ad Is Not Available...";

    /// <summary>The click event sent for each request message; any other message sends none.</summary>
    public static readonly IReadOnlyDictionary<string, string> ClickEvents = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SkipLevelMessage] = AnalyticsEvents.ClickedSkipLevel,
        [FreeCoinsMessage] = AnalyticsEvents.ClickedGetCoins,
        [UnlockBikeMessage] = AnalyticsEvents.ClickedUnlockBike,
        [ExtraTimeMessage] = AnalyticsEvents.ClickedExtraTime,
    };

    /// <summary>The video-not-available panel.</summary>
    public GameObject? WatchVideo_Panel;
    /// <summary>The panel's retry button.</summary>
    public GameObject? WV_Btn;
    public Text? Msg;
    /// <summary>Closes the panel (bound to <see cref="Cancel"/> by the scene).</summary>
    public Button? CrossBtn;
    /// <summary>The reward kind requested last.</summary>
    public int Rwd_Value;

    [NonSerialized] private IAdService? subscribed;

    protected override void Awake()
    {
        Rwd_Value = 0;
        RunWide.Claim(ref Instance, this);
    }

    protected override void OnEnable()
    {
        subscribed = AdService.Current;
        if (subscribed is not null) subscribed.RewardedVideoCompleted += OnCompleted;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.RewardedVideoCompleted -= OnCompleted;
        subscribed = null;
    }

    private void OnCompleted(int placement) => Reward();

    /// <summary>Shows a video for the kind set in <see cref="Rwd_Value"/>, or explains that none is ready.</summary>
    public void Check_Rewarded(string value)
    {
        if (AdsManager.Instance.Alive() && AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement))
        {
            Log.Info("Showing Rewarded Video Now ");
            if (Msg.Alive()) Msg.text = value;
            if (WV_Btn.Alive()) WV_Btn.SetActive(true);
            AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
        }
        else
        {
            if (WatchVideo_Panel.Alive()) WatchVideo_Panel.SetActive(true);
            if (Msg.Alive()) Msg.text = NotAvailableMessage;
            if (WV_Btn.Alive()) WV_Btn.SetActive(false);
            if (AdsManager.Instance.Alive()) AdsManager.Instance.LoadRewarded(AdsManager.RewardedPlacement);
        }
        if (ClickEvents.TryGetValue(value, out string? click)) AnalyticsWrapper.LogDesignEvent(click);
    }

    /// <summary>A video was watched to its end: the reward of <see cref="Rwd_Value"/>, then the next video is asked for.</summary>
    public void Reward()
    {
        switch (Rwd_Value)
        {
            case SkipLevel:
                if (GameConstants.GetUnlockedLevels() < GameConstants.GetTotalLevels()) GameConstants.SetUnlockedLevels(GameConstants.GetUnlockedLevels() + 1);
                AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.WatchedSkipLevel);
                GameConstants.KeepFirstRegionsLevel();
                break;
            case FreeCoins:
                if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(FreeCoinsAmount);
                AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.WatchedGetCoins);
                break;
            case FourthBike:
                GameConstants.isBikeUnlockedOnRewardedVideo = true;
                var store = KeyValueStore.Current;
                store.SetInt(ProgressKeys.BikeKey(FourthBikeIndex + 1), 1);
                store.SetInt(ProgressKeys.Bicycle, FourthBikeIndex);
                store.Save();
                GameConstants.SetNewBikeUnlocked(FourthBikeIndex);
                AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.WatchedUnlockBike(GameConstants.GetUnlockedLevels()));
                break;
            case ExtraTime:
                FindObjectOfType<ILevelTimer>()?.AllowRevival();
                AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.WatchedExtraTime);
                break;
        }
        if (WatchVideo_Panel.Alive()) WatchVideo_Panel.SetActive(false);
        AdService.Current?.LoadRewardedVideo(AdsManager.RewardedPlacement);
    }

    /// <summary>The panel's retry button.</summary>
    public void WatchVideo()
    {
        if (AdService.Current is not null) AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
    }

    /// <summary>The cross: closes the panel; declining extra time loses the level.</summary>
    public void Cancel()
    {
        if (WatchVideo_Panel.Alive()) WatchVideo_Panel.SetActive(false);
        if (Rwd_Value == ExtraTime) FindObjectOfType<ILevelTimer>()?.LevelFail();
    }
}
