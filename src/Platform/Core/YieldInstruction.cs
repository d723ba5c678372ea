using System.Collections;

namespace MotoPursuit.Platform;

/// <summary>Base of the values a routine may yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of scaled game time. Reusable: the clock starts at each yield.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float waitTime { get; set; } = seconds;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes on the first frame the condition is true (checked after Update).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner = null!;
    internal readonly List<IEnumerator> stack = new(2);
    internal IEnumerator root = null!;
    internal WaitKind wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal object? waitingOn;
    internal bool finished;
    internal Coroutine() { }
    public bool isDone => finished;
}
