/*
 * Keeps a flat list of delayed calls and runs the due ones on each Tick, against game time.
 * Behaviour adds, cancels and asks about entries; cancelling only marks them, and the end of Tick
 * removes the marked ones, so that indexes stay valid while it runs.
 */
namespace MotoPursuit.Platform;

/// <summary>Delayed and repeating calls, keyed by (behaviour, method).</summary>
internal sealed class InvokeScheduler
{
    private struct Entry
    {
        public Behaviour owner;
        public Action method;
        public double at;
        public float rate; // < 0: once
        public bool cancelled;
    }

    private readonly Runtime rt;
    private readonly List<Entry> entries = new();
    private bool anyCancelled;

    public InvokeScheduler(Runtime rt) => this.rt = rt;

    /// <summary>
    /// A negative delay counts as 0. An entry added during a Tick lies past the count taken at its
    /// start, so it runs in the next Tick at the earliest.
    /// </summary>
    public void Add(Behaviour owner, Action method, float delay, float rate)
        => entries.Add(new Entry { owner = owner, method = method, at = rt.TimeState.Time + Math.Max(0f, delay), rate = rate });

    public void Cancel(Behaviour owner, Action? method)
    {
        // Entry is a struct, so references into the span are needed to set the flag in the list
        // and not on a copy.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.owner == owner && (method is null || e.method.Equals(method))) { e.cancelled = true; anyCancelled = true; }
        }
    }

    public bool IsInvoking(Behaviour owner, Action? method)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.owner == owner && (method is null || e.method.Equals(method))) return true;
        return false;
    }

    public void CancelAllOf(Behaviour owner) => Cancel(owner, null);

    public void Tick()
    {
        double now = rt.TimeState.Time;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.at > now) continue;
            if (e.owner.isDestroyed) { Mark(i); continue; }
            // Done before the call, so the method may cancel or re-add itself. A repeat moves on
            // from its due time, not from now: due at 1 with rate 0.5 and now 2.2, it becomes 1.5
            // and is called again in the next Tick.
            if (e.rate < 0f) Mark(i);
            else { e.at += e.rate; entries[i] = e; }
            try
            {
                e.method();
            }
            catch (Exception ex)
            {
                rt.Report(e.owner, $"delayed call {e.method.Method.Name}", ex);
            }
        }
        if (anyCancelled)
        {
            entries.RemoveAll(static e => e.cancelled);
            anyCancelled = false;
        }
    }

    private void Mark(int i)
    {
        var e = entries[i];
        e.cancelled = true;
        entries[i] = e;
        anyCancelled = true;
    }
}
