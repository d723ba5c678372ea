/*
 * Passes the game's events on to two optional receivers, Analytics.Current and Analytics.EventLog.
 * Either may be null, and the call to it is then skipped. The main service gets the text
 * unchanged, while the second log gets a name made by LogName. Not every overload reaches both:
 * progression events with a value or with several parts go to the main service alone.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The game's one way to report events: the main service gets the text, the second log a derived name.</summary>
public static class AnalyticsWrapper
{
    /// <summary>The second log's name for a design text: ':' → '_', spaces removed.</summary>
    public static string LogName(string text) => text.Replace(':', '_').Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// The status goes in by its enum name, so "REGION1:Level No 3" becomes "Prog_", the status and
    /// "_REGION1_LevelNo3".
    /// </summary>
    public static string ProgressionLogName(ProgressionStatus status, string progression) => LogName("Prog_" + status + "_" + progression);

    public static void LogDesignEvent(string eventName)
    {
        Analytics.Current?.DesignEvent(eventName);
        string name = LogName(eventName);
        Analytics.EventLog?.LogEvent(name);
        // Written even when neither receiver is present, so the event can still be followed in the
        // game's log.
        Log.Info("Analytics: " + name);
    }

    public static void LogDesignEvent(string eventName, float value)
    {
        Analytics.Current?.DesignEvent(eventName, value);
        Analytics.EventLog?.LogEvent(LogName(eventName)); // the name only: the second log takes no values
    }

    public static void LogProgressionEvent(ProgressionStatus status, string progression)
    {
        Analytics.Current?.ProgressionEvent(status, progression);
        string name = ProgressionLogName(status, progression);
        Analytics.EventLog?.LogEvent(name);
        Log.Info("Analytics: " + name);
    }

    /// <summary>
    /// The value is passed by name because the optional progression parts come before it in the
    /// service's parameter list.
    /// </summary>
    public static void LogProgressionEvent(ProgressionStatus status, string progression, int value)
        => Analytics.Current?.ProgressionEvent(status, progression, value: value);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2)
        => Analytics.Current?.ProgressionEvent(status, progression1, progression2);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, int value)
        => Analytics.Current?.ProgressionEvent(status, progression1, progression2, value: value);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3)
        => Analytics.Current?.ProgressionEvent(status, progression1, progression2, progression3);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3, int value)
        => Analytics.Current?.ProgressionEvent(status, progression1, progression2, progression3, value);
}
