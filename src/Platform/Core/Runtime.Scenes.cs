/*
 * Files each object tree under a scene, queues scene loads and unloads, and carries them out.
 * Requests only append to pendingLoads and pendingUnloads; ProcessSceneRequests works through
 * loads first, then unloads. PerformLoad runs the registered builder with building set to the new
 * scene, so objects made meanwhile land there, and activates the finished trees before it raises
 * the loaded event. Roots marked as survivors move to a scene kept outside LoadedScenes, which is
 * why unloading passes them by.
 */
namespace MotoPursuit.Platform;

// Scene membership of objects, finds' walk order, and scene loads and unloads.
public sealed partial class Runtime
{
    internal Scene SceneForNewObjects() => building ?? ActiveScene;

    /// <summary>
    /// Listing is idempotent, but the root is not taken off its former scene's list. RemoveRoot has
    /// to come first, because it finds that list through go.scene, which is overwritten here.
    /// </summary>
    internal static void AddRoot(GameObject go, Scene scene)
    {
        SetSceneOfTree(go, scene);
        if (!scene.roots.Contains(go)) scene.roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go) => go.scene?.roots.Remove(go);

    /// <summary>
    /// Changes membership only and leaves the root lists alone, which suits an object that has just
    /// been given a parent. A null scene keeps the old membership.
    /// </summary>
    internal static void MoveToScene(GameObject go, Scene? scene)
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
        // A repeated call stops here, so a root enters builtSurvivors only once.
        if (root.scene == survivors) return;
        // a root kept while its scene is still being built has not been woken yet: the build wakes it
        if (building is not null && root.scene == building) builtSurvivors.Add(root);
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
        // The copy fixes the set of roots before any object is handed out, so a caller may add,
        // move or unload roots while it iterates.
        foreach (var root in EnumerateRoots().ToArray())
            foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // An inactive or destroyed object ends the walk for its whole subtree, not just for
        // itself.
        if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        for (int i = 0; i < go.transform.children.Count; i++)
            foreach (var c in Walk(go.transform.children[i].gameObject, includeInactive)) yield return c;
    }

    /// <summary>
    /// An unknown name returns an operation that is already completed and never queued, so the
    /// caller still gets an object to look at.
    /// </summary>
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
        // Taken off the queue again, or ProcessSceneRequests would load the scene a second time.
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
                // Progress goes 0.3, 0.6, 0.9, so an operation can activate the third time it is
                // looked at. Only the head of the queue counts frames.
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

    /// <summary>
    /// An additive load held back at 0.9 waits for its requester to let it in; a single load replaces the
    /// world that requester lived in, so nobody is left to do it and the load would block the queue for good.
    /// </summary>
    private void AbandonHeldBackLoads()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = pendingLoads.Count - 1; i >= 0; i--)
        {
            var held = pendingLoads[i];
            if (held.mode != LoadSceneMode.Additive || held.immediate || held.allowSceneActivation) continue;
            pendingLoads.RemoveAt(i);
            Log.Warning($"the held-back load of '{held.sceneName}' was abandoned: a single load replaced the scenes waiting for it");
            held.Abandon();
        }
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
            AbandonHeldBackLoads();
            // Iterates over a copy because UnloadScene edits LoadedScenes.
            foreach (var s in LoadedScenes.ToArray()) UnloadScene(s, notify: true);
            // unloading the last scene put an empty placeholder in its place
            LoadedScenes.RemoveAll(s => s.buildIndex < 0 && s.rootCount == 0);
        }

        var scene = new Scene(op.sceneName, index) { isLoaded = true };
        LoadedScenes.Add(scene);
        // An additive load becomes the active scene only when the current one is an empty
        // placeholder.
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
            // Without rethrowing, the load carries on: roots built before the exception are
            // activated, and the loaded event is still raised.
            if (RethrowExceptions) throw;
        }
        finally
        {
            suspendDepth--;
            building = null;
        }
        // Survivors have already left scene.roots, so they are added back here to be activated
        // with the rest.
        var roots = scene.roots.Concat(builtSurvivors).ToArray();
        builtSurvivors.Clear();
        // Active flags are settled in all the trees before the first one is activated, so a search
        // started during activation reads final values.
        foreach (var root in roots) RecomputeActiveInHierarchy(root);
        foreach (var root in roots) ActivateTree(root);
        op.Complete();
        SceneManager.RaiseLoaded(scene, op.mode);
        return scene;
    }

    private void UnloadScene(Scene s, bool notify)
    {
        foreach (var root in s.roots.ToArray()) DestroyNow(root);
        s.isLoaded = false;
        LoadedScenes.Remove(s);
        // Runs after the removal, so the last entry cannot be s: unloading active B from [A, B]
        // makes A active.
        if (ActiveScene == s) ActiveScene = LoadedScenes.Count > 0 ? LoadedScenes[^1] : new Scene("Untitled", -1) { isLoaded = true };
        if (LoadedScenes.Count == 0) LoadedScenes.Add(ActiveScene);
        foreach (var sys in systems) sys.SceneUnloaded(s);
        if (notify) SceneManager.RaiseUnloaded(s);
    }
}
