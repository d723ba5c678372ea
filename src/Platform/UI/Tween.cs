namespace MotoPursuit.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, OutBounce, InOutSine }

public enum LoopType { Restart, Yoyo }

/// <summary>
/// An animation over time: a value tween or a <see cref="Sequence"/>. Plays once it is created (after its
/// delay), in scaled time unless <c>SetUpdate(unscaled: true)</c>. It is killed when it completes unless
/// <c>SetAutoKill(false)</c> keeps it for <see cref="Restart"/> and <see cref="PlayBackwards"/>. A tween whose
/// target object was destroyed stops silently (no completion callback).
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal float delay;
    internal bool autoKill = true, unscaled, backwards;
    internal EngineObject? target;
    internal bool hasTarget;
    internal Action? onComplete, onUpdate, onStepComplete, onKill;
    internal float position; // time into the loops (without the delay)
    internal float delayLeft;
    internal bool started;
    internal Sequence? parent;

    public bool isActive { get; internal set; } = true;
    public bool isPlaying { get; internal set; } = true;
    public bool isComplete { get; internal set; }
    public float Duration(bool includeLoops = true) => includeLoops ? (loops < 0 ? float.PositiveInfinity : duration * loops) : duration;
    public float Elapsed() => position;
    public int CompletedLoops() => duration <= 0 ? 0 : (int)MathF.Floor(position / duration + 1e-5f);
    public EngineObject? Target => target;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * Math.Max(1, loops);

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (running onComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && float.IsFinite(FullDuration))
        {
            Seek(backwards ? 0f : FullDuration, true);
            isComplete = true;
            onComplete?.Invoke();
        }
        isActive = false;
        isPlaying = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes (killed if auto-kill is on).</summary>
    public void Complete()
    {
        if (!isActive || !float.IsFinite(FullDuration)) return;
        Finish(backwards ? 0f : FullDuration);
    }

    public void Pause() => isPlaying = false;

    public void Play()
    {
        if (!isActive) return;
        if (isComplete) return;
        isPlaying = true;
        TweenSystem.Ensure(this);
    }

    /// <summary>From the start again, forwards, with its delay.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive) return;
        backwards = false;
        isComplete = false;
        delayLeft = includeDelay ? delay : 0f;
        Seek(0f, false);
        isPlaying = true;
        TweenSystem.Ensure(this);
    }

    public void PlayForward()
    {
        if (!isActive) return;
        backwards = false;
        isComplete = position >= FullDuration;
        if (!isComplete) { isPlaying = true; TweenSystem.Ensure(this); }
    }

    public void PlayBackwards()
    {
        if (!isActive) return;
        backwards = true;
        isComplete = position <= 0f;
        delayLeft = 0f;
        if (!isComplete) { isPlaying = true; TweenSystem.Ensure(this); }
    }

    /// <summary>Moves the tween to a time (into its loops) and applies it.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        Seek(time, false);
        if (andPlay) { isComplete = false; isPlaying = true; TweenSystem.Ensure(this); }
    }

    internal bool TargetGone => hasTarget && !target.Alive();

    /// <summary>Advances by dt; false once the tween should leave the runner.</summary>
    internal bool Tick(float dt)
    {
        if (!isActive) return false;
        if (TargetGone) { isActive = false; isPlaying = false; return false; }
        if (!isPlaying) return true;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float full = FullDuration;
        float next = backwards ? position - dt : position + dt;
        // a hair of tolerance: frame lengths summed in floats fall just short of the duration
        float eps = 1e-5f * Math.Max(1f, full);
        if (!backwards && next >= full - eps) return Finish(full);
        if (backwards && next <= eps) return Finish(0f);
        Seek(next, true);
        onUpdate?.Invoke();
        return isActive;
    }

    private bool Finish(float at)
    {
        Seek(at, true);
        onUpdate?.Invoke();
        isComplete = true;
        isPlaying = false;
        onComplete?.Invoke();
        if (autoKill && isActive) { isActive = false; onKill?.Invoke(); }
        return isActive;
    }

    internal void Seek(float time, bool fire)
    {
        float full = FullDuration;
        time = Math.Clamp(time, 0f, full);
        float old = position;
        position = time;
        if (TargetGone) return;
        if (!started) { started = true; OnStart(); }
        if (duration <= 0f) { ApplyLocal(0f, 1f, fire); return; }
        Split(old, out int loopOld, out float localOld);
        Split(time, out int loopNew, out float localNew);
        if (loopOld == loopNew)
        {
            ApplyLocal(Mirror(loopOld, localOld), Mirror(loopNew, localNew), fire);
            if (fire && time >= full && old < full) onStepComplete?.Invoke();
            return;
        }
        // crossing loop ends: finish each loop on the way so callbacks and step events fire in order
        int step = loopNew > loopOld ? 1 : -1;
        float from = localOld;
        int guard = 0;
        for (int l = loopOld; l != loopNew && guard++ < 1000; l += step)
        {
            ApplyLocal(Mirror(l, from), Mirror(l, step > 0 ? duration : 0f), fire);
            if (fire) onStepComplete?.Invoke();
            from = step > 0 ? 0f : duration;
        }
        ApplyLocal(Mirror(loopNew, from), Mirror(loopNew, localNew), fire);
        if (fire && time >= full && old < full) onStepComplete?.Invoke();
    }

    private void Split(float time, out int loop, out float local)
    {
        float full = FullDuration;
        if (float.IsFinite(full) && time >= full) { loop = Math.Max(1, loops) - 1; local = duration; return; }
        loop = (int)MathF.Floor(time / duration);
        local = time - loop * duration;
    }

    private float Mirror(int loop, float local)
        => (loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - local : local) / duration;

    /// <summary>Called the first time the tween plays (value tweens read their start value here).</summary>
    internal virtual void OnStart() { }

    /// <summary>Moves within one loop from normalised time <paramref name="fromT"/> to <paramref name="toT"/> (0 … 1, before easing).</summary>
    internal abstract void ApplyLocal(float fromT, float toT, bool fire);

    // fluent settings (the generic extensions in Tweens keep the concrete type)
    internal void SetLoopsCore(int count, LoopType type) { loops = count == 0 ? 1 : count; loopType = type; }
}
