namespace MotoPursuit.Platform;

/// <summary>
/// A shared, assignable list of actions: button click lists, trigger events, tutorial steps. Assigning one
/// owner's event to another shares the same list object. Listeners added during Invoke run from the next Invoke.
/// </summary>
public sealed class SceneEvent : ISharedEventList
{
    private Action[] listeners = [];

    public int Count => listeners.Length;

    public void AddListener(Action action) => listeners = [.. listeners, action];

    public void RemoveListener(Action action)
    {
        int i = Array.IndexOf(listeners, action);
        if (i < 0) return;
        var copy = new List<Action>(listeners);
        copy.RemoveAt(i);
        listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    /// <summary>A new event with the same listeners (used when a hierarchy is cloned).</summary>
    object ISharedEventList.CopyList() => new SceneEvent { listeners = listeners };
}

/// <summary>A <see cref="SceneEvent"/> whose listeners take one argument.</summary>
public sealed class SceneEvent<T> : ISharedEventList
{
    private Action<T>[] listeners = [];

    public int Count => listeners.Length;

    public void AddListener(Action<T> action) => listeners = [.. listeners, action];

    public void RemoveListener(Action<T> action)
    {
        int i = Array.IndexOf(listeners, action);
        if (i < 0) return;
        var copy = new List<Action<T>>(listeners);
        copy.RemoveAt(i);
        listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }

    object ISharedEventList.CopyList() => new SceneEvent<T> { listeners = listeners };
}

internal interface ISharedEventList
{
    /// <summary>A new event with the same listeners (used when a hierarchy is cloned).</summary>
    object CopyList();
}
