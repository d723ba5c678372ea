namespace MotoPursuit.Platform;

/// <summary>A scene load in progress. Held back at 0.9 while <see cref="allowSceneActivation"/> is false.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;
    internal int framesWaited;
    internal bool immediate;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    /// <summary>True when the load was given up without loading its scene.</summary>
    public bool abandoned { get; private set; }

    internal void Abandon()
    {
        abandoned = true;
        Complete();
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
