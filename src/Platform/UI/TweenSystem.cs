/*
 * Keeps running tweens in a growable array and ticks them once a frame in AfterUpdate. Add and
 * Ensure append to it, while Detach and the tick loop only null a slot, so indexes hold still
 * while callbacks run. The compaction that ends AfterUpdate closes the gaps, so every other loop
 * must accept null slots.
 */
namespace MotoPursuit.Platform;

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
        // A tween with a parent is not listed here; the scan below keeps a listed one from being
        // ticked twice a frame.
        if (t.parent is not null) return;
        var sys = Runtime.Require().GetSystem<TweenSystem>();
        for (int i = 0; i < sys.count; i++) if (sys.tweens[i] == t) return;
        sys.Add(t);
    }

    internal static void Detach(Tween t)
    {
        // Looks the system up without requiring it, so detaching with no runtime does nothing.
        var sys = Runtime.Current?.FindSystem<TweenSystem>();
        if (sys is null) return;
        for (int i = 0; i < sys.count; i++) if (sys.tweens[i] == t) sys.tweens[i] = null;
    }

    internal void Add(Tween t)
    {
        // Growing mid-tick is fine because AfterUpdate reads the array field afresh at each index.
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
        // Packs survivors in order: [A, null, B, C] becomes [A, B, C] with w = 3. Reading up to
        // count, not n, keeps tweens added by callbacks.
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
        // The bound is re-read each pass, so tweens appended during the loop are checked too.
        for (int i = 0; i < count; i++)
            if (tweens[i] is { isActive: true } t && ReferenceEquals(t.target, target)) { t.Kill(complete); killed++; }
        return killed;
    }

    public void KillAll()
    {
        for (int i = 0; i < count; i++) tweens[i]?.Kill();
    }
}
