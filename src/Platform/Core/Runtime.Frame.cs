/*
 * Drives one frame in a fixed order: BeginFrame advances the time, FixedSteps catches up with it,
 * UpdatePhase runs the per-frame callbacks, and EndOfFrame destroys objects, handles scene
 * requests and compacts the lists. Behaviours are reached through one list per kind of callback,
 * which enabling and disabling keep up to date. Start runs from a queue, before a behaviour's
 * first fixed step or update. An exception in a callback goes to Report, so the remaining
 * behaviours still run unless RethrowExceptions is set.
 */
namespace MotoPursuit.Platform;

// The frame loop: time, fixed steps, Update, LateUpdate, end of frame, host messages and error reports.
public sealed partial class Runtime
{
    /// <summary>One frame: input, fixed steps, Update, animation, LateUpdate, <paramref name="draw"/>, end of frame.</summary>
    public void Frame(float unscaledDeltaTime, Action? draw = null)
    {
        BeginFrame(unscaledDeltaTime);
        FixedSteps();
        UpdatePhase();
        draw?.Invoke();
        EndOfFrame();
    }

    private void BeginFrame(float dt)
    {
        var t = TimeState;
        // Negative, infinite and NaN times become 0: the frame still runs and is counted, but time
        // stands still.
        dt = float.IsFinite(dt) ? Math.Max(0f, dt) : 0f;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.RealtimeSinceStartup = (float)clock.Elapsed.TotalSeconds;
        t.FrameCount++;
        // capped after scaling too: a huge time scale may not run thousands of steps in one frame
        float scaled = Math.Min(Math.Min(dt, t.MaximumDeltaTime) * t.TimeScale, t.MaximumDeltaTime);
        // With a maximum of 0.1 and a time scale of 2, a frame of 0.5 is capped to 0.1, doubled to
        // 0.2 and capped to 0.1 again, while UnscaledTime grows by the full 0.5.
        t.DeltaTime = scaled;
        t.Time += scaled;
        InputSystem.Current.BeginFrame(dt);
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame(dt);
    }

    /// <summary>
    /// Runs no, one or several steps. With steps of 0.02 and Time going from 0 to 0.05, two steps
    /// run and the third, due at 0.06, waits. The small tolerance keeps rounding from putting off a
    /// step that is due exactly now.
    /// </summary>
    private void FixedSteps()
    {
        var t = TimeState;
        // the step that would reach past the frame's time waits for the next frame
        while (t.FixedTime + t.FixedDeltaTime <= t.Time + 1e-5)
        {
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            fixedStepCount++;
            // The finally block clears InFixedStep even when Report rethrows.
            try
            {
                RunPendingStarts();
                var list = lists[FixedList];
                for (int i = 0; i < list.count; i++)
                {
                    var b = list.items[i];
                    // Callbacks can change the list during the loop. The step number stops a
                    // behaviour that was disabled and enabled again from running twice in one
                    // step, and one that has not started waits for the next pass of starts.
                    if (b is null || !b.started || b.fixedUpdatedStep == fixedStepCount) continue;
                    b.fixedUpdatedStep = fixedStepCount;
                    try { b.RunFixedUpdate(); } catch (Exception e) { Report(b, "FixedUpdate", e); }
                }
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(t.FixedDeltaTime);
                Coroutines.Tick(CoroutineScheduler.Phase.Fixed);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
    }

    private void UpdatePhase()
    {
        var t = TimeState;
        // Needed again after the fixed steps: there may have been none this frame, or they may
        // have enabled more behaviours.
        RunPendingStarts();
        for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
        var list = lists[UpdateList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null || !b.started || b.updatedFrame == t.FrameCount) continue;
            b.updatedFrame = t.FrameCount;
            try { b.RunUpdate(); } catch (Exception e) { Report(b, "Update", e); }
        }
        Coroutines.Tick(CoroutineScheduler.Phase.Update);
        Invokes.Tick();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();
        for (int i = 0; i < systems.Count; i++) systems[i].Animate(t.DeltaTime);
        // Starts are not run again before this loop, so a behaviour enabled during Update gets its
        // first LateUpdate in the next frame.
        list = lists[LateList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null || !b.started || b.lateUpdatedFrame == t.FrameCount) continue;
            b.lateUpdatedFrame = t.FrameCount;
            try { b.RunLateUpdate(); } catch (Exception e) { Report(b, "LateUpdate", e); }
        }
        for (int i = 0; i < systems.Count; i++) systems[i].LateFrame(t.DeltaTime);
    }

    private void EndOfFrame()
    {
        Coroutines.Tick(CoroutineScheduler.Phase.EndOfFrame);
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        // Queued objects stay alive through the end-of-frame coroutines and systems. Compacting
        // comes last, when no loop of this frame is still indexing the lists.
        ProcessDestroyQueue();
        ProcessSceneRequests();
        foreach (var l in lists) l.Compact();
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start may enable further behaviours: they join the queue and start in this pass
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // A behaviour disabled before its Start is dropped with startQueued cleared, so that
            // enabling it later queues it anew.
            if (b.started || !b.registered || b.isDestroyed) { if (!b.started) b.startQueued = false; continue; }
            // Set before the call, so a Start that throws is not tried again. If Report rethrows,
            // the queue is not cleared, and the next pass skips the entries already started.
            b.started = true;
            b.startQueued = false;
            if ((b.hooks & BehaviourHooks.Start) != 0)
                try { b.RunStart(); } catch (Exception e) { Report(b, "Start", e); }
        }
        pendingStart.Clear();
    }

    /// <summary>Immediate-mode UI pass (window host only).</summary>
    public void RunOnGUI()
    {
        // Neither started nor a frame number is checked, so the pass may run several times in a
        // frame and may reach a behaviour before its Start.
        var list = lists[GuiList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null) continue;
            try { b.RunOnGUI(); } catch (Exception e) { Report(b, "OnGUI", e); }
        }
    }

    public void SendApplicationFocus(bool focus) => ForApp(b => b.RunOnApplicationFocus(focus), "OnApplicationFocus");
    public void SendApplicationPause(bool paused) => ForApp(b => b.RunOnApplicationPause(paused), "OnApplicationPause");
    public void SendApplicationQuit() => ForApp(b => b.RunOnApplicationQuit(), "OnApplicationQuit");

    private void ForApp(Action<Behaviour> call, string what)
    {
        var list = lists[AppList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null) continue;
            try { call(b); } catch (Exception e) { Report(b, what, e); }
        }
    }

    internal void Report(Behaviour b, string callback, Exception e)
    {
        ErrorCount++;
        // A destroyed behaviour is named by its type alone, without asking its object for a path.
        string who = b.isDestroyed ? b.GetType().Name : $"{b.GetType().Name} on '{b.gameObject.Path()}'";
        Log.Error($"{callback} of {who} failed: {e}");
        if (RethrowExceptions) throw new CallbackException($"{callback} of {who} failed: {e.Message}", e);
    }
}
