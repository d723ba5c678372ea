using System.Numerics;

namespace MotoPursuit.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, OutBounce, InOutSine }
public enum LoopType { Restart, Yoyo }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                return 1f + u * u * ((s + 1f) * u + s);
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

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

/// <summary>Tweens one value from its start to an end with an ease.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly bool fromGiven;
    private T from;
    private readonly T to;

    internal ValueTween(Func<T> getter, Action<T> setter, Func<T, T, float, T> lerp, T to, float duration, T? from = default, bool fromGiven = false)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.to = to;
        this.duration = Math.Max(0f, duration);
        this.from = from!;
        this.fromGiven = fromGiven;
    }

    public T startValue => from;
    public T endValue => to;

    internal override void OnStart()
    {
        if (!fromGiven) from = getter();
    }

    internal override void ApplyLocal(float fromT, float toT, bool fire)
        => setter(lerp(from, to, Easing.Evaluate(ease, Math.Clamp(toT, 0f, 1f))));
}

/// <summary>Tweens and callbacks on one timeline: Append after the end, Join with the last appended, Insert at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween? tween, Action? callback)> items = new();
    private float lastStart;

    internal Sequence() => ease = Ease.Linear;

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastStart = duration;
        items.Add((duration, t, null));
        duration += t.delay + t.FullDuration;
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        items.Add((lastStart, t, null));
        duration = Math.Max(duration, lastStart + t.delay + t.FullDuration);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        items.Add((at, t, null));
        duration = Math.Max(duration, at + t.delay + t.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        items.Add((duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        items.Add((at, null, callback));
        duration = Math.Max(duration, at);
        return this;
    }

    private void Adopt(Tween t)
    {
        if (t.parent is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (!float.IsFinite(t.FullDuration)) throw new ArgumentException("an endlessly looping tween cannot be part of a sequence", nameof(t));
        t.parent = this;
        t.isPlaying = false;
        t.autoKill = false;
        TweenSystem.Detach(t);
    }

    internal override void ApplyLocal(float fromT, float toT, bool fire)
    {
        float local = Easing.Evaluate(ease, toT) * duration;
        float oldLocal = Easing.Evaluate(ease, fromT) * duration;
        bool forward = local >= oldLocal;
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            var (at, tween, callback) = items[forward ? k : n - 1 - k];
            if (tween is not null)
            {
                if (tween.TargetGone) continue;
                float into = local - at - tween.delay;
                float before = oldLocal - at - tween.delay;
                // children not reached yet keep their values (and read their start values when reached)
                if (into < 0f && !tween.started) continue;
                tween.Seek(Math.Clamp(into, 0f, tween.FullDuration), fire);
                if (fire && into >= tween.FullDuration && before < tween.FullDuration) tween.onComplete?.Invoke();
            }
            else if (fire && callback is not null && local != oldLocal)
            {
                bool crossed = forward
                    ? (oldLocal <= 0f ? at >= 0f : at > oldLocal) && at <= local
                    : (oldLocal >= duration ? at <= duration : at < oldLocal) && at >= local;
                if (crossed) callback();
            }
        }
    }
}

/// <summary>Advances every playing tween after Update (and routines and delayed calls).</summary>
public sealed class TweenSystem : RuntimeSystem
{
    private Tween?[] tweens = new Tween?[64];
    private int count;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (tweens[i] is { isActive: true }) n++;
            return n;
        }
    }

    internal static void Ensure(Tween t)
    {
        if (t.parent is not null) return;
        var sys = Runtime.Require().GetSystem<TweenSystem>();
        for (int i = 0; i < sys.count; i++) if (sys.tweens[i] == t) return;
        sys.Add(t);
    }

    internal static void Detach(Tween t)
    {
        var sys = Runtime.Current?.FindSystem<TweenSystem>();
        if (sys is null) return;
        for (int i = 0; i < sys.count; i++) if (sys.tweens[i] == t) sys.tweens[i] = null;
    }

    internal void Add(Tween t)
    {
        if (count == tweens.Length) Array.Resize(ref tweens, tweens.Length * 2);
        tweens[count++] = t;
    }

    protected internal override void AfterUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = count; // tweens created by callbacks start next frame
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t is null) continue;
            bool keep;
            try { keep = t.Tick(t.unscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                t.isActive = false;
                Log.Error($"tween callback failed: {e}");
                if (Runtime.RethrowExceptions) throw;
                keep = false;
            }
            // completed tweens kept for replay leave the runner until played again
            if (!keep || !t.isPlaying) tweens[i] = null;
        }
        int w = 0;
        for (int r = 0; r < count; r++)
            if (tweens[r] is { } t) tweens[w++] = t;
        Array.Clear(tweens, w, count - w);
        count = w;
    }

    /// <summary>Kills every tween of a target (an object or a component).</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < count; i++)
            if (tweens[i] is { isActive: true } t && ReferenceEquals(t.target, target)) { t.Kill(complete); killed++; }
        return killed;
    }

    public void KillAll()
    {
        for (int i = 0; i < count; i++) tweens[i]?.Kill();
    }
}
