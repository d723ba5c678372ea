using System.Collections;
using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// After a crash or a failure volume: a revive button, a "later" button and a ring that empties in 5 s.
/// A completed rewarded video revives the bike; declining, the ring running out or an early close fails the
/// level. While this component is active every completed rewarded video of the level counts as the revive.
/// </summary>
public sealed class ReviveDialog : Behaviour
{
    public static ReviveDialog? instance;

    public GameObject? UIPanel;
    public Transform? loadingBar;
    public Image? loadingImage;
    /// <summary>Whole seconds left, shown inside the ring (optional).</summary>
    public Text? secondsText;
    public float time;
    public bool isActive;

    public const float CountdownSeconds = 5f;
    public const float CloseGraceSeconds = 1.5f;

    [NonSerialized] private IAdService? subscribed;
    [NonSerialized] private int shownSeconds = -1;

    /// <summary>
    /// Whether a crash or a failure volume may offer the revive now: the level's one revive is unused, a
    /// rewarded video is ready and the dialog is there. Otherwise the caller fails the level (<see cref="FailLevel"/>).
    /// </summary>
    public static bool RevivePossible
        => !GameConstants.alreadyRevived && instance.Alive() && AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (loadingBar.Alive()) loadingImage = loadingBar.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        subscribed = AdService.Current;
        if (subscribed is null) return;
        subscribed.RewardedVideoCompleted += OnRewardCompleted;
        subscribed.RewardedVideoClosed += OnRewardClosedEvent;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.RewardedVideoCompleted -= OnRewardCompleted;
        subscribed.RewardedVideoClosed -= OnRewardClosedEvent;
        subscribed = null;
    }

    private void OnRewardCompleted(int placement) => OnRewardSuccess();
    private void OnRewardClosedEvent(int placement) => OnRewardClosed();

    /// <summary>Opens or closes the dialog; opening a panel already shown keeps its countdown.</summary>
    public void SetActive(bool active)
    {
        bool shown = UIPanel.Alive() ? UIPanel.activeSelf : isActive;
        if (active && !shown)
        {
            time = Time.time;
            shownSeconds = -1;
        }
        isActive = active;
        if (UIPanel.Alive()) UIPanel.SetActive(active);
    }

    public void _OnReviveClicked()
    {
        if (AdsManager.HasAdServiceInstance) AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
    }

    public void _LaterClicked()
    {
        enabled = false;
        SetActive(false);
        FailLevel();
    }

    public void OnRewardSuccess()
    {
        GameConstants.alreadyRevived = true;
        if (BikeControl.instance.Alive()) BikeControl.instance.Revive();
        SetActive(false);
    }

    public void OnRewardClosed() => StartCoroutine(ClosingRoutine());

    private IEnumerator ClosingRoutine()
    {
        yield return new WaitForSeconds(CloseGraceSeconds);
        if (GameConstants.alreadyRevived) yield break;
        enabled = false;
        FailLevel();
    }

    protected override void Update()
    {
        if (!isActive) return;
        float fill = 1f - (Time.time - time) / CountdownSeconds;
        if (loadingImage.Alive()) loadingImage.fillAmount = fill;
        int seconds = Math.Max(0, (int)MathF.Ceiling(fill * CountdownSeconds));
        if (secondsText.Alive() && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            secondsText.text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (fill <= 0f) _LaterClicked();
    }

    /// <summary>The level is lost: the outcome is stored and the results scene opens.</summary>
    public static void FailLevel()
    {
        KeyValueStore.Current.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail);
        KeyValueStore.Current.Save();
        SceneManager.LoadScene(SceneNames.GameOver);
    }
}
