using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The calendar's clock: the local time when it starts, advanced by real frame time, reread on return from the background.</summary>
public abstract class DailyRewardsCore : Behaviour
{
    public DateTime now;
    public bool isInitialized;
    public bool isErrorConnect;
    public string errorMessage = "";
    public event Action<bool, string>? onInitialize;

    protected void InitializeDate()
    {
        now = DeviceClock.Now;
        isInitialized = true;
    }

    protected void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);

    public void TickTime()
    {
        if (isInitialized) now = now.AddSeconds(Time.unscaledDeltaTime);
    }

    public void RefreshTime() => now = DeviceClock.Now;

    public static string GetFormattedTime(TimeSpan span) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
}
