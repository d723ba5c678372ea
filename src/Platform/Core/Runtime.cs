using System.Diagnostics;

namespace MotoPursuit.Platform;

/// <summary>
/// One running game world: scenes, objects, behaviours, time, routines and the frame loop. Hosts create
/// it; the static facades (Time, SceneManager, Input, Physics) talk to <see cref="Current"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    public static Runtime? Current { get; private set; }

    internal static Runtime Require() => Current ?? throw new InvalidOperationException("no runtime is running");

    internal TimeState TimeState { get; } = new();
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }
    public SceneRegistry Registry { get; }

    /// <summary>When true an exception in a callback is thrown after it is logged (tests see faults).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Callback exceptions logged so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>
    /// Whether anything draws this runtime's frames: a window does, and so does a headless host unless whoever runs it
    /// says nobody watches (a simulation that only wants the outcome). Animators that cull their transforms stop posing
    /// while it is false.
    /// </summary>
    public bool FramesDrawn { get; set; } = true;

    /// <summary>
    /// Grows whenever the object structure changes: an object switched on or off, a behaviour enabled or disabled,
    /// a component added or removed, something destroyed, reparented or reordered. What was found by walking the
    /// hierarchy (the UI's pointer target) still holds while it stays the same and the poses it read are unchanged.
    /// </summary>
    internal int structureVersion;

    /// <summary>Set by Application.Quit; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    internal readonly List<Scene> LoadedScenes = new();
    internal Scene ActiveScene;
    private readonly Scene survivors = new("DontDestroyOnLoad", -1) { isLoaded = true };
    private Scene? building;
    private readonly List<GameObject> builtSurvivors = [];
    private int suspendDepth;
    private int fixedStepCount;

    private const int UpdateList = 0, LateList = 1, FixedList = 2, GuiList = 3, AppList = 4;
    private readonly BehaviourList[] lists = [new(UpdateList), new(LateList), new(FixedList), new(GuiList), new(AppList)];
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<(EngineObject obj, double at)> destroyQueue = new();
    private readonly List<AsyncOperation> pendingLoads = new();
    private readonly List<string> pendingUnloads = new();
    private readonly List<RuntimeSystem> systems = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public Runtime(SceneRegistry registry)
    {
        Registry = registry;
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
        LoadedScenes.Add(ActiveScene);
        Current?.Dispose();
        Current = this;
        SceneManager.ResetEvents();
    }

    public void Dispose()
    {
        if (Current != this) return;
        foreach (var s in LoadedScenes.ToArray()) UnloadScene(s, notify: false);
        foreach (var root in survivors.roots.ToArray()) DestroyNow(root);
        foreach (var sys in systems) sys.Dispose();
        systems.Clear();
        Current = null;
    }

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var created = new T { Runtime = this };
        int i = 0;
        while (i < systems.Count && systems[i].Order <= created.Order) i++;
        systems.Insert(i, created);
        return created;
    }

    public T? FindSystem<T>() where T : RuntimeSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }
}
