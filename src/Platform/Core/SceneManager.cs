/*
 * Gives game code static access to the current runtime's scenes and stores nothing but the two
 * events. Load and unload calls only queue a request; Runtime does the work later and calls
 * RaiseLoaded or RaiseUnloaded once it is done. The public methods and properties go through
 * Runtime.Require, which throws when no runtime is running.
 */
namespace MotoPursuit.Platform;

/// <summary>Loads and tracks scenes of the current runtime. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => sceneLoaded?.Invoke(s, m);
    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    /// <summary>Clears all subscribers (a new runtime starts clean).</summary>
    internal static void ResetEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    /// <summary>
    /// The immediate flag skips the progress steps, but the load still waits its turn behind
    /// earlier entries in the queue.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.Require().RequestLoad(name, mode, immediate: true);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var rt = Runtime.Require();
        if (rt.Registry.TryGetName(buildIndex, out var name)) rt.RequestLoad(name, mode, immediate: true);
        else Log.Error($"no scene at build index {buildIndex}");
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.Require().RequestLoad(name, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var rt = Runtime.Require();
        if (rt.Registry.TryGetName(buildIndex, out var name)) return rt.RequestLoad(name, mode);
        Log.Error($"no scene at build index {buildIndex}");
        // An unknown index has no name to queue, so the caller gets an already completed operation
        // instead of null.
        var failed = new AsyncOperation("", mode);
        failed.Complete();
        return failed;
    }

    /// <summary>Unloads an additively loaded scene at the end of the frame.</summary>
    public static void UnloadSceneAsync(string name) => Runtime.Require().RequestUnload(name);

    public static Scene GetActiveScene() => Runtime.Require().ActiveScene;

    /// <summary>
    /// Refuses a scene that has been unloaded. The active scene receives objects created while no
    /// scene is being built.
    /// </summary>
    public static bool SetActiveScene(Scene scene)
    {
        var rt = Runtime.Require();
        if (!scene.isLoaded) return false;
        rt.ActiveScene = scene;
        return true;
    }

    public static int sceneCount => Runtime.Require().LoadedScenes.Count;
    public static Scene GetSceneAt(int index) => Runtime.Require().LoadedScenes[index];

    /// <summary>
    /// Returns the first match in load order; a load that is still queued is not found.
    /// </summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Runtime.Require().LoadedScenes)
            if (s.name == name) return s;
        return null;
    }
}
