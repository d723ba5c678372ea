namespace MotoPursuit.Platform;

/// <summary>
/// Where the local services answer: callbacks queued here run in a later Update of the main loop, timed in
/// unscaled seconds (a paused game still hears its services). One hidden object per runtime survives scene
/// loads and holds the queue; disposing the runtime drops what is still queued.
/// </summary>
public sealed class ServiceDispatcher : Behaviour
{
    public const string ObjectName = "[Services]";

    private static ServiceDispatcher? current;

    private readonly List<(double due, Action action)> queue = new();

    /// <summary>Runs <paramref name="action"/> on the main loop after <paramref name="delaySeconds"/> of real time (0: next frame).</summary>
    public static void Post(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var d = Require();
        if (d is null)
        {
            Log.Warning("services: no runtime is running; a service answer was dropped");
            return;
        }
        d.queue.Add((Time.unscaledTime + Math.Max(0f, delaySeconds), action));
    }

    /// <summary>The dispatcher of the running runtime, created on first use; null without a runtime.</summary>
    public static ServiceDispatcher? Require()
    {
        if (current.Alive()) return current;
        if (Runtime.Current is null) return null;
        current = new GameObject(ObjectName).AddComponent<ServiceDispatcher>();
        return current;
    }

    // kept from Awake, not at creation: an object made while a scene is being built is started with that scene
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (queue.Count == 0) return;
        double now = Time.unscaledTime;
        // due entries in posting order; an action may post more (they wait for a later frame)
        List<Action>? due = null;
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].due > now) continue;
            (due ??= new()).Add(queue[i].action);
            queue.RemoveAt(i--);
        }
        if (due is null) return;
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) when (!Runtime.Current!.RethrowExceptions)
            {
                Log.Error($"services: a callback failed: {e}");
            }
        }
    }
}
