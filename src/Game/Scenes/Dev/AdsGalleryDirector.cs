/*
 * Lets a developer try the ad service by hand or by script and watch what it reports. Start
 * initialises the current service if needed and listens to its video events; the button handlers
 * are the same methods the Tour coroutine calls, so both take one path. The video events write
 * lastEvent, which Update prints each frame beside state read afresh from the service. The public
 * fields are filled from outside, and tour must be set before Start runs because it is read only
 * there.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Runs the ads gallery: its buttons, the state panel, and with <see cref="tour"/> a timed walk through every ad kind.</summary>
public sealed class AdsGalleryDirector : Behaviour
{
    public bool tour;
    public Text? stateText;
    public IconAdPresenter? icon;
    public Transform? overlay;

    [NonSerialized] private int nextBanner;
    [NonSerialized] private string lastEvent = "none yet";
    /// <summary>
    /// The instance whose events were hooked, kept so that OnDestroy unhooks from that same one
    /// even if AdService.Current has changed since.
    /// </summary>
    [NonSerialized] private IAdService? subscribed;
    [NonSerialized] private ReviveDialog? revive;
    [NonSerialized] private readonly StringBuilder text = new();

    protected override void Start()
    {
        // the consent screen initialises ads in the game; here the stored answer does
        if (AdService.Current is { IsInitialized: false } ads) ads.Initialize(KeyValueStore.Current.GetInt(ProgressKeys.UserConsent, 0) != 0);
        subscribed = AdService.Current;
        if (subscribed is not null)
        {
            subscribed.RewardedVideoCompleted += OnCompleted;
            subscribed.RewardedVideoClosed += OnClosed;
        }
        if (tour) StartCoroutine(Tour());
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.RewardedVideoCompleted -= OnCompleted;
        subscribed.RewardedVideoClosed -= OnClosed;
    }

    private void OnCompleted(int placement) => lastEvent = $"video at {placement} completed";
    /// <summary>
    /// Appends instead of replacing, so a watched video reads "video at 6 completed, closed" and
    /// one closed early reads "video requested, closed". This needs completion to be raised before
    /// closing.
    /// </summary>
    private void OnClosed(int placement) => lastEvent += $", closed";

    public void NextBanner()
    {
        AdsManager.ShowBanner(nextBanner);
        // Cycles through placements 0 to 7: after 7, (7 + 1) % 8 gives 0 again.
        nextBanner = (nextBanner + 1) % 8;
    }

    public void Interstitial() => AdsManager.ShowInterstitial(2);

    public void FreeCoinsVideo()
    {
        // Returning before lastEvent is touched keeps the panel from reporting a request that was
        // not made.
        if (!Video_Handler.Instance.Alive()) return;
        lastEvent = "video requested";
        Video_Handler.Instance.Rwd_Value = Video_Handler.FreeCoins;
        Video_Handler.Instance.Check_Rewarded(Video_Handler.FreeCoinsMessage);
    }

    public void ToggleIcon()
    {
        if (icon.Alive()) icon.enabled = !icon.enabled;
    }

    /// <summary>The revive offer as a crash shows it (here without a bike: a revive only closes it).</summary>
    public void OpenRevive()
    {
        if (!overlay.Alive()) return;
        // Built on first use and then reused, so repeated presses do not stack dialogs on the
        // overlay.
        if (!revive.Alive()) revive = ReviveDialogView.Build(overlay);
        revive.enabled = true;
        revive.SetActive(true);
    }

    protected override void Update()
    {
        if (!stateText.Alive()) return;
        // The builder is reused every frame; without clearing, each frame's lines would pile up on
        // the last.
        text.Clear();
        var ads = AdService.Current;
        var local = ads as LocalAdService;
        text.Append("Ad service: ").Append(ads is null ? "absent" : ads.IsInitialized ? "initialised" : "not initialised").Append('\n');
        if (local is not null) text.Append("Fill: ").Append(local.Fill == AdFill.Ready ? "ready" : "no fill").Append('\n');
        text.Append("Banner: ").Append(local?.Banner is { } b ? "placement " + b.ToString(CultureInfo.InvariantCulture) : "none").Append('\n');
        text.Append("Interstitial at 2: ").Append(AdsManager.IsInterstitialAvailable(2) ? "ready" : "not ready").Append('\n');
        text.Append("Rewarded video at 6: ").Append(AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement) ? "ready" : "not ready").Append('\n');
        text.Append("Last video: ").Append(lastEvent).Append('\n');
        text.Append("Coins: ").Append(VirtualCurrency.instance.Alive() ? VirtualCurrency.instance.GetCurrency().ToString(CultureInfo.InvariantCulture) : "-").Append('\n');
        text.Append("Time scale: ").Append(Time.timeScale.ToString("0.##", CultureInfo.InvariantCulture));
        stateText.text = text.ToString();
    }

    /// <summary>Every ad kind in turn, on real time (a full-screen ad holds the game's time).</summary>
    private IEnumerator Tour()
    {
        // Null for another kind of service: the requests still run, but the scripted closes and
        // fill changes are skipped.
        var local = AdService.Current as LocalAdService;
        yield return new WaitForSecondsRealtime(0.3f);
        AdsManager.ShowBanner(4);
        ToggleIcon();
        yield return new WaitForSecondsRealtime(0.9f);
        FreeCoinsVideo(); // watched to the end
        // Waits a second beyond the video's length, so it has finished before the interstitial is
        // asked for.
        yield return new WaitForSecondsRealtime(LocalAdService.VideoSeconds + 1f);
        Interstitial();
        // Half a second past the close delay, so Close is not called while that delay is still
        // running.
        yield return new WaitForSecondsRealtime(LocalAdService.InterstitialCloseDelay + 0.5f);
        local?.Close();
        yield return new WaitForSecondsRealtime(0.5f);
        FreeCoinsVideo(); // closed early
        yield return new WaitForSecondsRealtime(2f);
        local?.Close();
        yield return new WaitForSecondsRealtime(0.5f);
        local?.SetFill(AdsManager.RewardedPlacement, AdFill.NoFill);
        FreeCoinsVideo(); // nothing to show: the panel explains
        yield return new WaitForSecondsRealtime(2f);
        Video_Handler.Instance?.Cancel();
        // Undoes the NoFill set above; otherwise rewarded videos would stay unavailable after the
        // tour.
        local?.SetFill(AdsManager.RewardedPlacement, AdFill.Ready);
        yield return new WaitForSecondsRealtime(1.5f);
        OpenRevive();
        yield return new WaitForSecondsRealtime(1.5f);
        revive?._OnReviveClicked();
    }
}
