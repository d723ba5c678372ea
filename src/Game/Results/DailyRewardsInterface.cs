/*
 * Draws the state held by the DailyRewards component on the same object and turns a claimed day
 * into coins or a bike. Start builds the cells, and UpdateUI recomputes the claims and repaints
 * them. Each frame the clock is advanced and the countdown rewritten until a day becomes
 * claimable, with readyToClaim switching that countdown off. A press of the claim button runs
 * GiveReward, which calls ClaimPrize; that raises onClaimPrize, so OnClaimPrize makes the grant
 * before control returns and the reward panel opens.
 */
using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The calendar window: one cell per day, the claim button, the time until the next day, and the grant of a claimed day.</summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public const string NotificationTitle = "Daily Reward";
    public const string NotificationText = "Click To Claim Your Daily Reward";
    /// <summary>
    /// Highest bike number a "Bike" reward can unlock; the search in OnClaimPrize includes it.
    /// </summary>
    public const int LastGiftBike = 10;

    public GameObject? canvas;
    public GameObject? dailyRewardTemplate;
    /// <summary>
    /// Element i belongs to day i + 1; UpdateUI turns on the one for the claimable day.
    /// </summary>
    public GameObject[] days = [];
    public GameObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public Button? buttonClaim, buttonClose, buttonCloseReward, buttonCloseWindow;
    public Text? textTimeDue, mainTextTimeDue;
    public Transform? dailyRewardsGroup;
    public ScrollRect? scrollRect;
    /// <summary>
    /// True while a day can be claimed; CheckTimeDifference then leaves the texts alone.
    /// </summary>
    public bool readyToClaim;
    public List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards? dailyRewards;
    public GameObject? rewardPanel;
    public Ui_Handler? ui_Handler;
    /// <summary>
    /// The day last claimed, counted from 1; OnClaimPrize sets it and GiveReward uses it to pick
    /// the panel.
    /// </summary>
    public int rewardIndex;
    /// <summary>Shows the development panel (a development run's option, handed over by the scene).</summary>
    public bool isDebug;
    public GameObject? panelDebug;
    /// <summary>The development panel's buttons: a day on, an hour on, forget every claim, read the clock and claims again.</summary>
    public Button? buttonAdvanceDay, buttonAdvanceHour, buttonReset, buttonReload;
    /// <summary>Schedules the "come back tomorrow" notification; set by the scene when a notifier exists.</summary>
    public Action<TimeSpan, string, string>? scheduleNotification;

    protected override void Awake()
    {
        if (canvas.Alive()) canvas.SetActive(false);
        // Must be set before OnEnable runs, which subscribes to nothing when this is missing.
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void OnEnable()
    {
        if (!dailyRewards.Alive()) return;
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    /// <summary>
    /// Undoes OnEnable's subscriptions; without this, switching the window off and on would leave
    /// two handlers, and one claim would be granted twice.
    /// </summary>
    protected override void OnDisable()
    {
        if (!dailyRewards.Alive()) return;
        dailyRewards.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        if (dailyRewards.Alive() && dailyRewardTemplate.Alive() && dailyRewardsGroup.Alive())
            for (int d = 1; d <= dailyRewards.rewards.Count; d++)
            {
                var cellGo = Instantiate(dailyRewardTemplate, dailyRewardsGroup);
                cellGo.transform.localScale = Vector3One;
                cellGo.SetActive(true);
                var cell = cellGo.GetComponent<DailyRewardUI>()!;
                cell.day = d;
                cell.reward = dailyRewards.GetReward(d);
                cell.Initialize();
                dailyRewardsUI.Add(cell);
            }
        if (panelDebug.Alive()) panelDebug.SetActive(isDebug);
        if (buttonClose.Alive()) buttonClose.gameObject.SetActive(false);
        // the claim button is the game's: it claims, reminds for tomorrow and shows the reward panel
        buttonClaim?.onClick.AddListener(GiveReward);
        buttonCloseReward?.onClick.AddListener(() =>
        {
            if (panelReward.Alive()) panelReward.SetActive(false);
            // Closing the reward leaves the calendar open only if keepOpen is set.
            if (canvas.Alive()) canvas.SetActive(dailyRewards.Alive() && dailyRewards.keepOpen);
        });
        buttonClose?.onClick.AddListener(HideWindow);
        buttonCloseWindow?.onClick.AddListener(HideWindow);
        if (isDebug && dailyRewards.Alive())
        {
            buttonAdvanceDay?.onClick.AddListener(() => RunDebugStep(() => dailyRewards.AddDebugHours(24)));
            buttonAdvanceHour?.onClick.AddListener(() => RunDebugStep(() => dailyRewards.AddDebugHours(1)));
            buttonReset?.onClick.AddListener(() => RunDebugStep(dailyRewards.ResetAll));
            buttonReload?.onClick.AddListener(() => RunDebugStep(dailyRewards.Reload));
        }
        // An OnInitialize that arrived before this point found no cells to paint, so they are
        // painted here; one that arrives later repaints them.
        UpdateUI();
    }

    // a debug step changes the claims or the clock: the window shows the outcome at once
    private void RunDebugStep(Action step)
    {
        step();
        readyToClaim = false;
        UpdateUI();
        // UpdateUI writes the time texts only when a day is claimable; otherwise this call fills
        // in the countdown.
        CheckTimeDifference();
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    private void HideWindow()
    {
        if (canvas.Alive()) canvas.SetActive(false);
    }

    protected override void Update()
    {
        // The clock moves first, so the countdown below is worked out from this frame's time.
        dailyRewards?.TickTime();
        CheckTimeDifference();
    }

    public void OnInitialize(bool error, string errorMessage)
    {
        if (error) return;
        UpdateUI();
        SnapToReward();
        CheckTimeDifference();
    }

    public void UpdateUI()
    {
        if (!dailyRewards.Alive()) return;
        // Reads the stored claims again, so the cells follow the store and the current clock
        // rather than an earlier result.
        dailyRewards.CheckRewards();
        int available = dailyRewards.availableReward;
        foreach (var cell in dailyRewardsUI)
        {
            int d = cell.day;
            // After day 3 is claimed, available is 0 and lastReward 3: cells 1 to 3 are claimed
            // and the rest unavailable. A day later available is 4, so cell 4 becomes claimable.
            // When the calendar starts over, lastReward is 0 and only cell 1 is claimable.
            if (d == available) cell.state = DailyRewardState.UNCLAIMED_AVAILABLE;
            else if (d <= dailyRewards.lastReward) cell.state = DailyRewardState.CLAIMED;
            else cell.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            cell.Refresh();
        }
        // With nothing to claim, available is 0 and matches no i + 1, so all of these are hidden.
        for (int i = 0; i < days.Length; i++)
            if (days[i].Alive()) days[i].SetActive(i + 1 == available);
        bool isAvailable = available > 0;
        if (buttonClaim.Alive()) buttonClaim.gameObject.SetActive(isAvailable);
        if (buttonClose.Alive()) buttonClose.gameObject.SetActive(!isAvailable);
        if (isAvailable)
        {
            SnapToReward();
            if (mainTextTimeDue.Alive()) mainTextTimeDue.text = "Claim Gift";
            if (textTimeDue.Alive()) textTimeDue.text = "You can claim your reward!";
        }
        readyToClaim = isAvailable;
    }

    public void CheckTimeDifference()
    {
        // Without the readyToClaim test, the countdown would overwrite the "Claim Gift" texts on
        // the next frame.
        if (readyToClaim || !dailyRewards.Alive() || !dailyRewards.isInitialized) return;
        var t = dailyRewards.GetTimeDifference();
        // Once 24 hours have passed since the last claim, CheckRewards offers a day again;
        // UpdateUI then sets readyToClaim from that result, replacing the value set here.
        if (t.TotalSeconds <= 0)
        {
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
            return;
        }
        string formatted = DailyRewardsCore.GetFormattedTime(t);
        if (textTimeDue.Alive()) textTimeDue.text = string.Format(CultureInfo.InvariantCulture, "Come back in {0} for your next reward", formatted);
        if (mainTextTimeDue.Alive()) mainTextTimeDue.text = formatted;
    }

    public void SnapToReward()
    {
        // With a single cell the division below would be 0 / 0, so fewer than two cells means no
        // scrolling.
        if (!scrollRect.Alive() || !dailyRewards.Alive() || dailyRewardsUI.Count < 2) return;
        // lastReward, counted from 1, is also the zero-based index of the following day's cell.
        // With 7 cells and lastReward 3, the position is 3 / 6 = 0.5; lastReward 7 is clamped to
        // 6, giving 1, the far end.
        int next = Math.Clamp(dailyRewards.lastReward, 0, dailyRewardsUI.Count - 1);
        scrollRect.horizontalNormalizedPosition = (float)next / (dailyRewardsUI.Count - 1);
    }

    /// <summary>
    /// Runs inside ClaimPrize, before the claim itself is stored. The day must lie between 1 and
    /// the number of rewards, since GetReward indexes the list with day - 1.
    /// </summary>
    public void OnClaimPrize(int day)
    {
        if (!dailyRewards.Alive()) return;
        rewardIndex = day;
        var r = dailyRewards.GetReward(day);
        if (imageReward.Alive() && r.sprite is not null) imageReward.sprite = r.sprite;
        if (textReward.Alive())
            textReward.text = r.reward >= 1
                ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", r.reward, r.unit)
                : string.Format(CultureInfo.InvariantCulture, "You got {0}!", r.unit);
        var store = KeyValueStore.Current;
        // The unit text selects the grant and must match exactly; any other unit changes only the
        // picture and text.
        if (r.unit == "Coins")
        {
            if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(r.reward);
            AnalyticsWrapper.LogDesignEvent("DailyReward:24Hour:" + r.reward);
        }
        else if (r.unit == "Bike")
        {
            // Unlocks the lowest-numbered bike not yet owned: with 2 and 3 owned, bike 4 is given.
            // If all up to LastGiftBike are owned, the loop ends without a grant.
            for (int n = 2; n <= LastGiftBike; n++)
            {
                if (store.GetInt(ProgressKeys.BikeKey(n), 0) == 1) continue;
                store.SetInt(ProgressKeys.BikeKey(n), 1);
                // An unlocked bike already waiting in the handler is kept; only the value 0 is
                // replaced.
                if (ui_Handler.Alive() && ui_Handler.indexOfUnlockedBike == 0) ui_Handler.indexOfUnlockedBike = n;
                AnalyticsWrapper.LogDesignEvent("DailyReward:24Hour:Bike" + n);
                break;
            }
            store.Save();
        }
    }

    /// <summary>The game's claim button: a reminder for tomorrow, the claim, and the game's reward panel for that day.</summary>
    public void GiveReward()
    {
        scheduleNotification?.Invoke(TimeSpan.FromDays(1), NotificationTitle, NotificationText);
        // Has to come before the panel code below, because the claim event sets rewardIndex during
        // this call.
        dailyRewards?.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
        if (!rewardPanel.Alive()) return;
        rewardPanel.SetActive(true);
        if (rewardPanel.transform.childCount == 0) return;
        var holder = rewardPanel.transform.GetChild(0);
        // Exactly the child whose index equals the claimed day is shown, so day 3 shows child
        // index 3, and panels left from earlier claims are switched off.
        for (int i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(i == rewardIndex);
    }
}
