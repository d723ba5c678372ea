namespace MotoPursuit.Platform;

/// <summary>Behaviours taking part in one callback list; slots freed during iteration are compacted at the end of the frame.</summary>
internal sealed class BehaviourList(int kind)
{
    public Behaviour?[] items = new Behaviour?[64];
    public int count;
    private int holes;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        b.slots[kind] = count++;
    }

    public void Remove(Behaviour b)
    {
        int s = b.slots[kind];
        if (s < 0) return;
        items[s] = null;
        b.slots[kind] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            b.slots[kind] = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
