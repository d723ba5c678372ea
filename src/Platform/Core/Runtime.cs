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

    /// <summary>Set by Application.Quit; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    internal readonly List<Scene> LoadedScenes = new();
    internal Scene ActiveScene;
    private readonly Scene survivors = new("DontDestroyOnLoad", -1) { isLoaded = true };
    private Scene? building;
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

    // ---------------------------------------------------------------- the frame

    /// <summary>One frame: input, fixed steps, Update, animation, LateUpdate, <paramref name="draw"/>, end of frame.</summary>
    public void Frame(float unscaledDeltaTime, Action? draw = null)
    {
        BeginFrame(unscaledDeltaTime);
        FixedSteps();
        UpdatePhase();
        draw?.Invoke();
        EndOfFrame();
    }

    private void BeginFrame(float dt)
    {
        var t = TimeState;
        dt = float.IsFinite(dt) ? Math.Max(0f, dt) : 0f;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.RealtimeSinceStartup = (float)clock.Elapsed.TotalSeconds;
        t.FrameCount++;
        // capped after scaling too: a huge time scale may not run thousands of steps in one frame
        float scaled = Math.Min(Math.Min(dt, t.MaximumDeltaTime) * t.TimeScale, t.MaximumDeltaTime);
        t.DeltaTime = scaled;
        t.Time += scaled;
        InputSystem.Current.BeginFrame(dt);
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame(dt);
    }

    private void FixedSteps()
    {
        var t = TimeState;
        // the step that would reach past the frame's time waits for the next frame
        while (t.FixedTime + t.FixedDeltaTime <= t.Time + 1e-5)
        {
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            fixedStepCount++;
            try
            {
                RunPendingStarts();
                var list = lists[FixedList];
                for (int i = 0; i < list.count; i++)
                {
                    var b = list.items[i];
                    if (b is null || !b.started || b.fixedUpdatedStep == fixedStepCount) continue;
                    b.fixedUpdatedStep = fixedStepCount;
                    try { b.RunFixedUpdate(); } catch (Exception e) { Report(b, "FixedUpdate", e); }
                }
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(t.FixedDeltaTime);
                Coroutines.Tick(CoroutineScheduler.Phase.Fixed);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
    }

    private void UpdatePhase()
    {
        var t = TimeState;
        RunPendingStarts();
        for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
        var list = lists[UpdateList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null || !b.started || b.updatedFrame == t.FrameCount) continue;
            b.updatedFrame = t.FrameCount;
            try { b.RunUpdate(); } catch (Exception e) { Report(b, "Update", e); }
        }
        Coroutines.Tick(CoroutineScheduler.Phase.Update);
        Invokes.Tick();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();
        for (int i = 0; i < systems.Count; i++) systems[i].Animate(t.DeltaTime);
        list = lists[LateList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null || !b.started || b.lateUpdatedFrame == t.FrameCount) continue;
            b.lateUpdatedFrame = t.FrameCount;
            try { b.RunLateUpdate(); } catch (Exception e) { Report(b, "LateUpdate", e); }
        }
        for (int i = 0; i < systems.Count; i++) systems[i].LateFrame(t.DeltaTime);
    }

    private void EndOfFrame()
    {
        Coroutines.Tick(CoroutineScheduler.Phase.EndOfFrame);
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        ProcessDestroyQueue();
        ProcessSceneRequests();
        foreach (var l in lists) l.Compact();
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start may enable further behaviours: they join the queue and start in this pass
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || !b.registered || b.isDestroyed) { if (!b.started) b.startQueued = false; continue; }
            b.started = true;
            b.startQueued = false;
            if ((b.hooks & BehaviourHooks.Start) != 0)
                try { b.RunStart(); } catch (Exception e) { Report(b, "Start", e); }
        }
        pendingStart.Clear();
    }

    /// <summary>Immediate-mode UI pass (window host only).</summary>
    public void RunOnGUI()
    {
        var list = lists[GuiList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null) continue;
            try { b.RunOnGUI(); } catch (Exception e) { Report(b, "OnGUI", e); }
        }
    }

    public void SendApplicationFocus(bool focus) => ForApp(b => b.RunOnApplicationFocus(focus), "OnApplicationFocus");
    public void SendApplicationPause(bool paused) => ForApp(b => b.RunOnApplicationPause(paused), "OnApplicationPause");
    public void SendApplicationQuit() => ForApp(b => b.RunOnApplicationQuit(), "OnApplicationQuit");

    private void ForApp(Action<Behaviour> call, string what)
    {
        var list = lists[AppList];
        for (int i = 0; i < list.count; i++)
        {
            var b = list.items[i];
            if (b is null) continue;
            try { call(b); } catch (Exception e) { Report(b, what, e); }
        }
    }

    internal void Report(Behaviour b, string callback, Exception e)
    {
        ErrorCount++;
        string who = b.isDestroyed ? b.GetType().Name : $"{b.GetType().Name} on '{b.gameObject.Path()}'";
        Log.Error($"{callback} of {who} failed: {e}");
        if (RethrowExceptions) throw new CallbackException($"{callback} of {who} failed: {e.Message}", e);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Within the scope, new components and activations run no callbacks (scene building, cloning).</summary>
    internal SuspendScope SuspendLifecycle() { suspendDepth++; return new SuspendScope(this); }

    internal bool LifecycleSuspended => suspendDepth > 0;

    internal readonly struct SuspendScope(Runtime rt) : IDisposable
    {
        public void Dispose() => rt.suspendDepth--;
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.hooks = BehaviourHookCache.For(b.GetType());
        if (suspendDepth > 0 || !b.gameObject.activeInHierarchy) return;
        Wake(b);
        if (b.enabled && b.gameObject.activeInHierarchy && !b.isDestroyed) EnableBehaviour(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.awoken || b.isDestroyed) return;
        b.awoken = true;
        if (b.hooks == BehaviourHooks.None && b.GetType() != typeof(Behaviour)) b.hooks = BehaviourHookCache.For(b.GetType());
        try { b.RunAwake(); } catch (Exception e) { Report(b, "Awake", e); }
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.registered || b.isDestroyed) return;
        b.registered = true;
        var h = b.hooks;
        if ((h & BehaviourHooks.Update) != 0) lists[UpdateList].Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) lists[LateList].Add(b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) lists[FixedList].Add(b);
        if ((h & BehaviourHooks.Gui) != 0) lists[GuiList].Add(b);
        if ((h & BehaviourHooks.AppEvents) != 0) lists[AppList].Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        try { b.RunOnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.registered) return;
        b.registered = false;
        foreach (var l in lists) l.Remove(b);
        try { b.RunOnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (suspendDepth > 0) return;
        if (b.enabled)
        {
            if (!b.gameObject.activeInHierarchy) return;
            Wake(b);
            if (b.enabled && b.gameObject.activeInHierarchy) EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    /// <summary>Recomputes activeInHierarchy below <paramref name="go"/> after SetActive or reparenting, with callbacks.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyCached ?? true;
        bool now = go.activeSelf && parentActive && !go.isDestroyed;
        if (now != go.activeInHierarchyCached) SetTreeActive(go, now);
    }

    private void SetTreeActive(GameObject go, bool active)
    {
        go.activeInHierarchyCached = active;
        var comps = go.components;
        if (suspendDepth == 0)
        {
            if (!active)
            {
                Coroutines.StopAllOn(go);
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Behaviour b) DisableBehaviour(b);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (go.activeInHierarchyCached != active) return; // a callback switched it back
                    if (comps[i] is not Behaviour b) continue;
                    Wake(b);
                    if (b.enabled && go.activeInHierarchyCached) EnableBehaviour(b);
                }
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (go.activeInHierarchyCached != active) return;
            var child = children[i].gameObject;
            bool childNow = active && child.activeSelf && !child.isDestroyed;
            if (child.activeInHierarchyCached != childNow) SetTreeActive(child, childNow);
        }
    }

    /// <summary>Silently recomputes the cached flags of a subtree (no callbacks).</summary>
    internal void RecomputeActiveInHierarchy(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyCached ?? true;
        go.activeInHierarchyCached = go.activeSelf && parentActive;
        foreach (var c in go.transform.children) RecomputeActiveInHierarchy(c.gameObject);
    }

    /// <summary>Awake and OnEnable, in hierarchy order, for everything active below <paramref name="go"/> not yet running.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchyCached || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchyCached) return;
            if (comps[i] is not Behaviour b || b.isDestroyed) continue;
            Wake(b);
            if (b.enabled && go.activeInHierarchyCached) EnableBehaviour(b);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].gameObject);
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
        }
        destroyQueue.Add((obj, TimeState.Time + Math.Max(0f, delay)));
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = TimeState.Time;
        // destroying may queue more (OnDestroy calling Destroy): those run in this pass too
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, at) = destroyQueue[i];
            if (at > now) continue;
            destroyQueue[i] = (null!, double.MaxValue);
            DestroyNow(obj);
        }
        destroyQueue.RemoveAll(static e => e.obj is null);
    }

    /// <summary>Destroys at once with callbacks: OnDisable (if running), then OnDestroy (if awoken).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DisableTree(go);
                DestroyTree(go);
                if (go.transform.parent is { } p) p.children.Remove(go.transform);
                else RemoveRoot(go);
                break;
            case Transform t:
                Log.Error($"the transform of '{t.gameObject.name}' cannot be destroyed; destroy the object instead");
                break;
            case Behaviour b:
                DisableBehaviour(b);
                Coroutines.StopAll(b);
                Invokes.CancelAllOf(b);
                b.isDestroyed = true;
                if (b.awoken) try { b.RunOnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); }
                b.gameObject.RemoveComponent(b);
                break;
        }
    }

    private void DisableTree(GameObject go)
    {
        if (go.activeInHierarchyCached)
        {
            Coroutines.StopAllOn(go);
            foreach (var c in go.components)
                if (c is Behaviour b) DisableBehaviour(b);
        }
        foreach (var child in go.transform.children.ToArray()) DisableTree(child.gameObject);
    }

    private void DestroyTree(GameObject go)
    {
        go.isDestroyed = true;
        go.activeInHierarchyCached = false;
        foreach (var c in go.components.ToArray())
        {
            c.isDestroyed = true;
            if (c is Behaviour b)
            {
                Coroutines.StopAll(b);
                Invokes.CancelAllOf(b);
                if (b.awoken) try { b.RunOnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); }
            }
        }
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
    }

    // ---------------------------------------------------------------- scenes and roots

    internal Scene SceneForNewObjects() => building ?? ActiveScene;

    internal void AddRoot(GameObject go, Scene scene)
    {
        SetSceneOfTree(go, scene);
        if (!scene.roots.Contains(go)) scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.scene?.roots.Remove(go);

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        if (scene is null || go.scene == scene) return;
        SetSceneOfTree(go, scene);
    }

    private static void SetSceneOfTree(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneOfTree(c.gameObject, scene);
    }

    internal void MarkSurvivor(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad applies to root objects: keeping '{root.name}' for '{go.name}'");
        if (root.scene == survivors) return;
        RemoveRoot(root);
        AddRoot(root, survivors);
    }

    internal IEnumerable<GameObject> EnumerateRoots()
    {
        foreach (var s in LoadedScenes)
            for (int i = 0; i < s.roots.Count; i++) yield return s.roots[i];
        for (int i = 0; i < survivors.roots.Count; i++) yield return survivors.roots[i];
    }

    internal IEnumerable<GameObject> EnumerateObjects(bool includeInactive)
    {
        foreach (var root in EnumerateRoots().ToArray())
            foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        for (int i = 0; i < go.transform.children.Count; i++)
            foreach (var c in Walk(go.transform.children[i].gameObject, includeInactive)) yield return c;
    }

    internal AsyncOperation RequestLoad(string name, LoadSceneMode mode, bool immediate = false)
    {
        var op = new AsyncOperation(name, mode) { immediate = immediate };
        if (!Registry.Contains(name))
        {
            Log.Error($"scene '{name}' is not in the build list");
            op.Complete();
            return op;
        }
        pendingLoads.Add(op);
        return op;
    }

    internal void RequestUnload(string name) => pendingUnloads.Add(name);

    /// <summary>Loads a scene right now (hosts and tests start their first scene with it).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = RequestLoad(name, mode);
        pendingLoads.Remove(op);
        return PerformLoad(op) ?? throw new ArgumentException($"scene '{name}' is not in the build list");
    }

    private void ProcessSceneRequests()
    {
        while (pendingLoads.Count > 0)
        {
            var op = pendingLoads[0];
            // an async load takes a few frames to reach 0.9; a held-back one waits there and blocks the queue
            op.framesWaited++;
            if (!op.immediate)
            {
                op.progress = Math.Min(0.9f, op.framesWaited * 0.3f);
                if (op.progress < 0.9f || !op.allowSceneActivation) break;
            }
            pendingLoads.RemoveAt(0);
            PerformLoad(op);
        }
        foreach (var name in pendingUnloads)
        {
            var s = LoadedScenes.Find(x => x.name == name);
            if (s is null) Log.Warning($"cannot unload scene '{name}': it is not loaded");
            else UnloadScene(s, notify: true);
        }
        pendingUnloads.Clear();
    }

    private Scene? PerformLoad(AsyncOperation op)
    {
        if (!Registry.TryGet(op.sceneName, out int index, out var build))
        {
            op.Complete();
            return null;
        }
        if (op.mode == LoadSceneMode.Single)
        {
            foreach (var s in LoadedScenes.ToArray()) UnloadScene(s, notify: true);
            // unloading the last scene put an empty placeholder in its place
            LoadedScenes.RemoveAll(s => s.buildIndex < 0 && s.rootCount == 0);
        }

        var scene = new Scene(op.sceneName, index) { isLoaded = true };
        LoadedScenes.Add(scene);
        if (op.mode == LoadSceneMode.Single || ActiveScene is { buildIndex: < 0, rootCount: 0 })
        {
            ActiveScene = scene;
            TimeState.LevelLoadTime = TimeState.Time;
        }
        building = scene;
        suspendDepth++;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            ErrorCount++;
            Log.Error($"building scene '{scene.name}' failed: {e}");
            if (RethrowExceptions) throw;
        }
        finally
        {
            suspendDepth--;
            building = null;
        }
        foreach (var root in scene.roots.ToArray()) RecomputeActiveInHierarchy(root);
        foreach (var root in scene.roots.ToArray()) ActivateTree(root);
        op.Complete();
        SceneManager.RaiseLoaded(scene, op.mode);
        return scene;
    }

    private void UnloadScene(Scene s, bool notify)
    {
        foreach (var root in s.roots.ToArray()) DestroyNow(root);
        s.isLoaded = false;
        LoadedScenes.Remove(s);
        if (ActiveScene == s) ActiveScene = LoadedScenes.Count > 0 ? LoadedScenes[^1] : new Scene("Untitled", -1) { isLoaded = true };
        if (LoadedScenes.Count == 0) LoadedScenes.Add(ActiveScene);
        foreach (var sys in systems) sys.SceneUnloaded(s);
        if (notify) SceneManager.RaiseUnloaded(s);
    }
}

/// <summary>An exception thrown by a game callback, rethrown when <see cref="Runtime.RethrowExceptions"/> is set.</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);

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
