using System.Text.Json;

namespace MotoPursuit.Platform;

public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>The main analytics service: design events and progression events.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service; events sent earlier are kept (real services queue them too).</summary>
    void Initialize();
    void DesignEvent(string eventName, float? value = null);
    void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? value = null);
}

/// <summary>The second event log: bare event names.</summary>
public interface IEventLog
{
    void LogEvent(string name);
}

/// <summary>One event as the local services record it.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, string? Status = null, float? Value = null);

/// <summary>
/// Both analytics services of a desktop run: every event appended as a JSON line to a file in the data
/// directory (when given) and kept in memory for tests. A file that cannot be written is logged once and
/// the events stay in memory.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService, IEventLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Events kept in memory; older ones are still in the file.</summary>
    public const int MemoryLimit = 10_000;

    private readonly string? path;
    private bool writeFailed;
    private readonly List<AnalyticsEvent> events = new();

    public LocalAnalytics(string? path = null) => this.path = path;

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("analytics: initialised" + (path is null ? " (events kept in memory)" : $", events go to {path}"));
    }

    public void DesignEvent(string eventName, float? value = null) => Record(new AnalyticsEvent("design", eventName, null, value));

    public void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? value = null)
    {
        string name = progression1;
        if (progression2 is not null) name += ":" + progression2;
        if (progression3 is not null) name += ":" + progression3;
        Record(new AnalyticsEvent("progression", name, status.ToString(), value));
    }

    public void LogEvent(string name) => Record(new AnalyticsEvent("log", name));

    private void Record(AnalyticsEvent e)
    {
        if (events.Count >= MemoryLimit) events.RemoveRange(0, MemoryLimit / 2);
        events.Add(e);
        if (path is null || writeFailed) return;
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(e) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Warning($"analytics: cannot write {path} ({ex.Message}); events are kept in memory only");
        }
    }
}

/// <summary>The analytics services of this run (none: events are dropped).</summary>
public static class Analytics
{
    public static IAnalyticsService? Current { get; set; }
    public static IEventLog? EventLog { get; set; }
}
