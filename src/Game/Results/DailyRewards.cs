using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The daily calendar: one reward a day in sequence; a missed day starts it again at day 1, and so does the
/// day after the last one. Claims live under "LastReward" and "LastRewardTime".
/// </summary>
public sealed class DailyRewards : DailyRewardsCore
{
    public static DailyRewards? instance;

    public List<Reward> rewards = new();
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    public event Action<int>? onClaimPrize;
    public TimeSpan debugTime;

    public const string ClaimedTwiceError = "Error! The player is trying to claim the same reward twice.";

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void Start()
    {
        InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            return;
        }
        debugTime = TimeSpan.FromHours(KeyValueStore.Current.GetInt(ProgressKeys.DebugTime, 0));
        CheckRewards();
        RaiseInitialize(false, "");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isInitialized) return;
        RefreshTime();
        CheckRewards();
    }

    public void CheckRewards()
    {
        var store = KeyValueStore.Current;
        lastReward = store.GetInt(ProgressKeys.LastReward, 0);
        string stored = store.GetString(ProgressKeys.LastRewardTime, "");
        if (string.IsNullOrEmpty(stored))
        {
            availableReward = 1;
            return;
        }
        if (!DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out lastRewardTime))
        {
            // a time that cannot be read back counts as no claim yet
            Log.Warning("DailyRewards: unreadable \"" + ProgressKeys.LastRewardTime + "\"; treated as no claim yet");
            lastReward = 0;
            availableReward = 1;
            return;
        }
        TimeSpan elapsed = now + debugTime - lastRewardTime;
        Log.Info(" Last claim was " + (int)elapsed.TotalHours + " hours ago.");
        int days = (int)(Math.Abs(elapsed.TotalHours) / 24);
        if (days == 0) availableReward = 0;
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else availableReward = lastReward + 1;
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
        }
    }

    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            onClaimPrize?.Invoke(availableReward);
            var store = KeyValueStore.Current;
            store.SetInt(ProgressKeys.LastReward, availableReward);
            store.SetString(ProgressKeys.LastRewardTime, (now + debugTime).ToString("O", CultureInfo.InvariantCulture));
            store.SetInt(ProgressKeys.DebugTime, (int)debugTime.TotalHours);
            store.Save();
        }
        else Log.Error(ClaimedTwiceError);
        CheckRewards();
    }

    public Reward GetReward(int day) => rewards[day - 1];

    public TimeSpan GetTimeDifference() => TimeSpan.FromHours(24) - (now + debugTime - lastRewardTime);

    public void Reset()
    {
        var store = KeyValueStore.Current;
        store.DeleteKey(ProgressKeys.LastReward);
        store.DeleteKey(ProgressKeys.LastRewardTime);
        store.DeleteKey(ProgressKeys.DebugTime);
    }

    /// <summary>A development aid: moves the calendar's clock on by whole hours, kept under "DebugTime".</summary>
    public void AddDebugHours(int hours)
    {
        debugTime += TimeSpan.FromHours(hours);
        var store = KeyValueStore.Current;
        store.SetInt(ProgressKeys.DebugTime, (int)debugTime.TotalHours);
        store.Save();
        CheckRewards();
    }

    /// <summary>A development aid: forgets every claim and the debug offset.</summary>
    public void ResetAll()
    {
        Reset();
        KeyValueStore.Current.Save();
        debugTime = TimeSpan.Zero;
        CheckRewards();
    }

    /// <summary>A development aid: reads the clock and the stored claims and offset again, as when the calendar starts.</summary>
    public void Reload()
    {
        RefreshTime();
        debugTime = TimeSpan.FromHours(KeyValueStore.Current.GetInt(ProgressKeys.DebugTime, 0));
        CheckRewards();
    }
}
