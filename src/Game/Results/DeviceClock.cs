namespace MotoPursuit.Game;

/// <summary>The device's local clock as the reward timers read it; tests and tools may set it.</summary>
public static class DeviceClock
{
    /// <summary>Replaces the local clock while set.</summary>
    public static Func<DateTime>? Override;

    public static DateTime Now => Override?.Invoke() ?? DateTime.Now;
}
