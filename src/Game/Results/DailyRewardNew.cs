using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The six-hour reward: 250 coins every six hours of the local clock, a live countdown and a notification
/// for when the next one is due. The time of the last payment lives under "LastDateTime6".
/// </summary>
public sealed class DailyRewardNew : Behaviour
{
    public const string LastDateTimeStr6 = ProgressKeys.LastDateTime6;
    public const int RewardCoins = 250;
    public const int PeriodSeconds = 21600;
    public const string NotificationTitle = "Reward";
    public const string NotificationText = "Click To Claim Your Reward";
    public const string ReceivedEvent = "DailyReward:6Hour:Received";

    public GameObject? DailyRwdPanel;
    public GameObject? hourlyPanel;
    public DateTime DateTimeLast;
    public DateTime DateTimeNow;
    public Text? time;

    /// <summary>Schedules the "next reward is due" notification; set by the scene when a notifier exists.</summary>
    public Action<TimeSpan, string, string>? scheduleNotification;

    protected override void Start() => StartCoroutine(Checking());

    private System.Collections.IEnumerator Checking()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            Check();
            yield return second;
        }
    }

    /// <summary>One run of the check: pays when six hours have passed, otherwise shows the countdown.</summary>
    public void Check()
    {
        var store = KeyValueStore.Current;
        DateTimeNow = DeviceClock.Now;
        if (!store.HasKey(LastDateTimeStr6) || !TryRead(store.GetString(LastDateTimeStr6), out var last))
        {
            // first start, or a stored time this culture cannot read: the wait starts now
            if (store.HasKey(LastDateTimeStr6)) Log.Warning("DailyRewardNew: unreadable \"" + LastDateTimeStr6 + "\"; starting the wait again");
            Schedule();
            Store(DateTimeNow);
            DateTimeLast = DateTimeNow;
            ShowCountdown();
            return;
        }
        DateTimeLast = last;
        if ((DateTimeNow - DateTimeLast).TotalMinutes >= 360)
        {
            if (hourlyPanel.Alive()) hourlyPanel.SetActive(true);
            Schedule();
            Store(DateTimeNow);
            if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(RewardCoins);
            AnalyticsWrapper.LogDesignEvent(ReceivedEvent);
            Check();
            return;
        }
        ShowCountdown();
    }

    public void ClosePanel()
    {
        if (DailyRwdPanel.Alive()) DailyRwdPanel.SetActive(false);
    }

    private void ShowCountdown()
    {
        int remaining = PeriodSeconds - (int)(DateTimeNow - DateTimeLast).TotalSeconds;
        if (time.Alive()) time.text = CountdownText(remaining);
    }

    /// <summary>The countdown's text for R seconds left, as the reward panel has always shown it.</summary>
    public static string CountdownText(int r)
    {
        int s = r % 60;
        string sec = (s > 9 ? ":" : ":0") + s;
        if (r >= 3660)
        {
            int h = r / 3600, m = r / 60 - 60 * h;
            return "0" + h + (m < 10 ? ":0" : ":") + m + sec;
        }
        if (r >= 600) return "00:" + (r / 60) + sec;
        return "00:0" + (r / 60) + sec;
    }

    private void Schedule() => scheduleNotification?.Invoke(TimeSpan.FromHours(6), NotificationTitle, NotificationText);

    // the device culture's general form: short date, long time
    private static void Store(DateTime t)
    {
        KeyValueStore.Current.SetString(LastDateTimeStr6, t.ToString("G", CultureInfo.CurrentCulture));
        KeyValueStore.Current.Save();
    }

    private static bool TryRead(string text, out DateTime t)
        => DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t);
}
