using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The level countdown (480 s) and the time spent in the level. When it runs out the bike is hidden and an
/// extra-time video is offered for 5 s; a watched video gives 300 s more, otherwise the region scene reloads.
/// </summary>
public sealed class LevelTime : Behaviour, ILevelTimer
{
    public static LevelTime? instance;

    public const float StartSeconds = 480f;
    public const float ExtraSeconds = 300f;
    public const float OfferSeconds = 5f;

    public float levelTime;
    public float minutes;
    public float seconds;
    public float hours;
    public Text? timerLabel;
    public bool timerEnabled = true;
    public GameObject? revivePanel;
    public GameObject? bikesParent;
    public float miliseconds;
    public bool reviveChance;
    /// <summary>The extra-time video is showing; its completion or closing decides.</summary>
    public bool waitingForVideo;

    [NonSerialized] private IAdService? subscribed;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void Start()
    {
        GameConstants.levelTime = 0f;
        timerLabel = GetComponent<Text>();
        setLevelTime();
    }

    protected override void OnEnable()
    {
        subscribed = AdService.Current;
        if (subscribed is null) return;
        subscribed.RewardedVideoCompleted += OnVideoCompleted;
        subscribed.RewardedVideoClosed += OnVideoClosed;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.RewardedVideoCompleted -= OnVideoCompleted;
        subscribed.RewardedVideoClosed -= OnVideoClosed;
        subscribed = null;
    }

    public void setLevelTime()
    {
        levelTime = StartSeconds;
        KeyValueStore.Current.SetInt(ProgressKeys.Time, (int)StartSeconds);
    }

    public void calculateTimeValeus()
    {
        minutes = levelTime / 60f;
        hours = minutes / 60f;
        seconds = levelTime % 60f;
    }

    /// <summary>The label's text for a remaining time: hours and minutes only when above 1, minutes always led by "0".</summary>
    public static string Format(float time)
    {
        float m = time / 60f, h = m / 60f, s = time % 60f;
        string text = "";
        if (h > 1f) text += (int)h + ":";
        if (m > 1f) text += "0" + (int)m + ":";
        text += s < 10f ? "0" + (int)s : ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    protected override void Update()
    {
        if (!timerEnabled) return;
        miliseconds = Time.time;
        levelTime -= Time.deltaTime;
        GameConstants.levelTime += Time.deltaTime;
        if (levelTime <= 0f)
        {
            if (!reviveChance)
            {
                if (AdsManager.HasAdServiceInstance) AdsManager.ShowBanner(5);
                reviveChance = true;
                SetBikeShown(false);
                if (revivePanel.Alive()) revivePanel!.SetActive(true);
                Invoke(LevelFail, OfferSeconds);
                timerEnabled = false;
            }
            else
            {
                LevelFail();
                return;
            }
        }
        calculateTimeValeus();
        if (timerLabel.Alive()) timerLabel!.text = Format(levelTime);
    }

    private void SetBikeShown(bool shown)
    {
        if (!bikesParent.Alive()) return;
        int bike = KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0);
        if (bike >= 0 && bike < bikesParent!.transform.childCount) bikesParent.transform.GetChild(bike).gameObject.SetActive(shown);
    }

    /// <summary>The revive panel's button: the pending failure waits for the extra-time video.</summary>
    public void OnReviveClicked()
    {
        CancelInvoke(LevelFail);
        waitingForVideo = true;
        var handler = Video_Handler.Instance;
        if (handler.Alive())
        {
            // the dispatcher grants the reward (AllowRevival) or, when its offer is declined, fails the level
            handler!.Rwd_Value = Video_Handler.ExtraTime;
            handler.Check_Rewarded(Video_Handler.ExtraTimeMessage);
            return;
        }
        if (!AdsManager.HasAdServiceInstance || !AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement))
        {
            Log.Info(Video_Handler.ExtraTimeMessage + ": no video is ready");
            LevelFail();
            return;
        }
        AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
    }

    // without the dispatcher the timer listens to the video itself
    private void OnVideoCompleted(int placement)
    {
        if (waitingForVideo && !Video_Handler.Instance.Alive()) AllowRevival();
    }

    private void OnVideoClosed(int placement)
    {
        if (!waitingForVideo) return;
        waitingForVideo = false;
        LevelFail();
    }

    public void AllowRevival()
    {
        waitingForVideo = false;
        SetBikeShown(true);
        levelTime = ExtraSeconds;
        KeyValueStore.Current.SetInt(ProgressKeys.Time, (int)ExtraSeconds);
        timerEnabled = true;
        CancelInvoke(LevelFail);
    }

    public void LevelFail()
    {
        Log.Info("Level Fail 1");
        KeyValueStore.Current.SetString(ProgressKeys.LevelState, ProgressKeys.StateTimeUp);
        KeyValueStore.Current.Save();
        MissionScenes.ReloadActive();
    }
}
