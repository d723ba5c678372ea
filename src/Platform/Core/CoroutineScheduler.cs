/*
 * Steps coroutines through their yields. Start runs a routine to its first wait, and Tick resumes
 * those whose wait is over in the given phase; both use Advance, which runs the innermost
 * enumerator and turns each yielded value into a wait kind. A coroutine holds a stack of
 * enumerators, so a nested one runs to its end before its parent goes on. Stopping only marks a
 * coroutine as finished, and the end of a Tick drops the marked ones from the list.
 */
using System.Collections;

namespace MotoPursuit.Platform;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Until, While, Routine, Operation }

/// <summary>Runs every routine of the runtime. Allocation-free once routines are running.</summary>
internal sealed class CoroutineScheduler
{
    private readonly Runtime rt;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Set when a listed coroutine ends. Removal waits for the end of Tick, because a coroutine may
    /// stop while Tick or a stop method is still walking the list.
    /// </summary>
    private bool anyFinished;

    public CoroutineScheduler(Runtime rt) => this.rt = rt;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner, root = routine };
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.gameObject.name}' is inactive");
            // A finished handle, not null, lets a routine that yields on it go on at once.
            c.finished = true;
            return c;
        }
        c.stack.Add(routine);
        // Listed before its first step, so a stop call made from inside that step finds it.
        running.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.finished) return;
        c.finished = true;
        c.stack.Clear();
        anyFinished = true;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var c in running)
            if (c.owner == owner && !c.finished && c.root == routine) Stop(c);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
            if (c.owner == owner) Stop(c);
    }

    /// <summary>Stops the routines of every behaviour on this object (deactivation or destruction).</summary>
    public void StopAllOn(GameObject go)
    {
        if (running.Count == 0) return;
        foreach (var c in running)
            if (!c.finished && c.owner.gameObject == go) Stop(c);
    }

    /// <summary>Resumes routines waiting for the given phase.</summary>
    public void Tick(Phase phase)
    {
        var t = rt.TimeState;
        // Routines started during this loop are appended past n and have already run to their
        // first yield, so they wait for a later Tick.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.finished) continue;
            bool resume = phase switch
            {
                Phase.Fixed => c.wait == WaitKind.FixedStep,
                Phase.EndOfFrame => c.wait == WaitKind.EndOfFrame,
                _ => c.wait switch
                {
                    WaitKind.NextFrame => c.yieldFrame < t.FrameCount,
                    WaitKind.ScaledTime => t.Time >= c.resumeAt,
                    WaitKind.RealTime => t.UnscaledTime >= c.resumeAt,
                    WaitKind.Until => ((WaitUntil)c.waitingOn!).predicate(),
                    WaitKind.While => !((WaitWhile)c.waitingOn!).predicate(),
                    WaitKind.Routine => ((Coroutine)c.waitingOn!).finished,
                    WaitKind.Operation => ((AsyncOperation)c.waitingOn!).isDone,
                    _ => false,
                },
            };
            if (resume) Advance(c);
        }
        if (anyFinished) Compact();
    }

    private void Compact()
    {
        running.RemoveAll(static c => c.finished);
        anyFinished = false;
    }

    private void Advance(Coroutine c)
    {
        var t = rt.TimeState;
        while (!c.finished)
        {
            var top = c.stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // stopped first: the report may rethrow (tests)
                Stop(c);
                rt.Report(c.owner, "routine", e);
                return;
            }
            // Stop has emptied the stack, so the code below must not index it.
            if (c.finished) return; // stopped itself
            if (!more)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0) { c.finished = true; anyFinished = true; return; }
                continue; // the parent resumes at once
            }
            object? y = top.Current;
            c.waitingOn = y;
            switch (y)
            {
                // A routine that yields in frame 10 resumes at the first Update tick with a frame
                // count of 11 or more.
                case null: c.wait = WaitKind.NextFrame; c.yieldFrame = t.FrameCount; return;
                case WaitForSeconds w: c.wait = WaitKind.ScaledTime; c.resumeAt = t.Time + w.seconds; return;
                case WaitForSecondsRealtime w: c.wait = WaitKind.RealTime; c.resumeAt = t.UnscaledTime + w.waitTime; return;
                case WaitForFixedUpdate: c.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame: c.wait = WaitKind.EndOfFrame; return;
                // A condition that already holds costs no frame: the loop steps on at once. A
                // routine must therefore end or reach a wait that is not yet over, or this loop
                // does not return.
                case WaitUntil u: if (u.predicate()) continue; c.wait = WaitKind.Until; return;
                case WaitWhile w: if (!w.predicate()) continue; c.wait = WaitKind.While; return;
                // If the awaited routine stands later in the list and ends during a Tick, its
                // waiter has already been passed and resumes in the next Update tick.
                case Coroutine other: if (other.finished) continue; c.wait = WaitKind.Routine; return;
                case AsyncOperation op: if (op.isDone) continue; c.wait = WaitKind.Operation; return;
                case IEnumerator nested: c.stack.Add(nested); continue;
                // Any other value, such as a yielded 0, waits one frame just like null.
                default: c.wait = WaitKind.NextFrame; c.yieldFrame = t.FrameCount; return;
            }
        }
    }

    internal enum Phase { Fixed, Update, EndOfFrame }
}
