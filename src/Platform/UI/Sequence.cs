/*
 * Runs child tweens and callbacks from one clock. The building methods store items with a start
 * time and stretch duration to cover them, and Adopt takes a child off the runner so that the
 * sequence drives it instead. Playback arrives through the inherited Seek, which calls ApplyLocal
 * to turn its position into a local time and seek the children from it. Set a child's delay and
 * loops before adding it, because duration is measured at that moment.
 */
namespace MotoPursuit.Platform;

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
        // lastStart stays put, so a Join after an interval still starts with the last appended
        // tween.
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
            // Items are walked in the order they were added, not by time, and in reverse when time
            // runs back.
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
                // The time just reached counts and the one left behind does not: a callback at 1.0
                // fires on the step 0.5 to 1.0 but not again on 1.0 to 1.5. Leaving time 0 also
                // includes 0, or a callback there would be missed.
                bool crossed = forward
                    ? (oldLocal <= 0f ? at >= 0f : at > oldLocal) && at <= local
                    : (oldLocal >= duration ? at <= duration : at < oldLocal) && at >= local;
                if (crossed) callback();
            }
        }
    }
}
