namespace MotoPursuit.Platform;

/// <summary>
/// Game time of the running runtime. Scaled values stop when <see cref="timeScale"/> is 0. Inside
/// FixedUpdate, <see cref="deltaTime"/> reads the fixed step, as the game's per-step code expects.
/// </summary>
public static class Time
{
    internal static TimeState S => Runtime.Current?.TimeState ?? TimeState.Detached;

    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float fixedTime => (float)S.FixedTime;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(0.0001f, value); }
    /// <summary>Negative values stop time; infinite and NaN ones are refused (logged) and the scale stays as it was.</summary>
    public static float timeScale
    {
        get => S.TimeScale;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"timeScale {value} refused: it must be a finite number, keeping {S.TimeScale}"); return; }
            S.TimeScale = Math.Max(0f, value);
        }
    }
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static float timeSinceLevelLoad => (float)(S.Time - S.LevelLoadTime);
    public static int frameCount => S.FrameCount;
    public static bool inFixedTimeStep => S.InFixedStep;
    /// <summary>Largest scaled time one frame may feed to the fixed-step accumulator (avoids a spiral after a stall or at a huge time scale).</summary>
    public static float maximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = Math.Max(0.02f, value); }
}

internal sealed class TimeState
{
    internal static readonly TimeState Detached = new();

    // clocks in double: summed float frames drift off the fixed-step grid within seconds
    public double Time, UnscaledTime, FixedTime, LevelLoadTime;
    public float DeltaTime, UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float RealtimeSinceStartup;
    public float MaximumDeltaTime = 1f / 3f;
    public float Accumulator;
    public int FrameCount;
    public bool InFixedStep;
}
