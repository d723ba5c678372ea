namespace MotoPursuit.Platform;

/// <summary>A notification the platform shows outside the game: a title, a text, an accent colour and a small icon's name.</summary>
public sealed record LocalNotification(string Title, string Text, Color Color, string SmallIcon);

/// <summary>Local notifications scheduled by the game, shown by the platform when they fall due.</summary>
public interface ILocalNotifications
{
    void Schedule(LocalNotification notification, TimeSpan delay);
    void CancelAll();
}

/// <summary>The notification service of this run (none: nothing is shown).</summary>
public static class Notifications
{
    public static ILocalNotifications? Current { get; set; }
}

/// <summary>
/// Desktop notifications: when one falls due while the game runs, it is shown through notify-send if that
/// program is on PATH (started directly, the texts passed as plain arguments after "--"), else written to
/// the log. The desktop keeps no schedule of its own, so one due after the game has quit is not shown.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public delegate bool Starter(string executable, IReadOnlyList<string> arguments);

    private readonly string appName;
    private readonly Starter start;
    private readonly string? notifySend;
    private readonly List<(LocalNotification n, DateTime due)> pending = new();
    private readonly List<LocalNotification> delivered = new();
    private int generation;

    /// <param name="appName">Shown by the desktop as the sender.</param>
    /// <param name="start">How programs are started (tests record instead).</param>
    /// <param name="notifySendPath">The notify-send to use; by default looked up on PATH (null: log only).</param>
    public DesktopNotifications(string appName, Starter? start = null, string? notifySendPath = "")
    {
        this.appName = appName;
        this.start = start ?? ProcessLauncher.Start;
        notifySend = notifySendPath == "" ? ProcessLauncher.FindOnPath("notify-send") : notifySendPath;
    }

    public IReadOnlyList<(LocalNotification notification, DateTime due)> Pending => pending;
    public IReadOnlyList<LocalNotification> Delivered => delivered;

    public void Schedule(LocalNotification notification, TimeSpan delay)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        var entry = (notification, DateTime.UtcNow + delay);
        pending.Add(entry);
        int gen = generation;
        Log.Info($"notifications: \"{notification.Title}\" scheduled in {delay.TotalHours:0.##} h");
        ServiceDispatcher.Post((float)delay.TotalSeconds, () =>
        {
            if (gen != generation || !pending.Remove(entry)) return;
            Deliver(notification);
        });
    }

    public void CancelAll()
    {
        generation++;
        pending.Clear();
    }

    /// <summary>Shows the notification now.</summary>
    public void Deliver(LocalNotification n)
    {
        delivered.Add(n);
        if (notifySend is not null && start(notifySend, ["--app-name=" + appName, "--", n.Title, n.Text])) return;
        Log.Info($"notification: {n.Title}: {n.Text}");
    }
}
