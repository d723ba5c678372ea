namespace MotoPursuit.Platform;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: the root objects a builder created.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}

/// <summary>The scenes the game knows, by name and build index, each with the builder that creates its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, (int index, Action<Scene> build)> byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, string> byIndex = new();

    /// <summary>Registers a builder at an explicit build index.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (byIndex.TryGetValue(buildIndex, out var existing) && existing != name)
            throw new ArgumentException($"build index {buildIndex} already holds scene '{existing}'");
        if (byName.TryGetValue(name, out var old)) byIndex.Remove(old.index);
        byName[name] = (buildIndex, build);
        byIndex[buildIndex] = name;
    }

    /// <summary>Registers a builder after the last build index (development scenes).</summary>
    public void Register(string name, Action<Scene> build)
        => Register(byName.TryGetValue(name, out var e) ? e.index : (byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1), name, build);

    public bool Contains(string name) => byName.ContainsKey(name);
    public int Count => byIndex.Count;
    public IEnumerable<string> Names => byIndex.Values;

    internal bool TryGet(string name, out int index, out Action<Scene> build)
    {
        if (byName.TryGetValue(name, out var e)) { index = e.index; build = e.build; return true; }
        index = -1; build = null!;
        return false;
    }

    internal bool TryGetName(int index, out string name) => byIndex.TryGetValue(index, out name!);
}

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

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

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
        var failed = new AsyncOperation("", mode);
        failed.Complete();
        return failed;
    }

    /// <summary>Unloads an additively loaded scene at the end of the frame.</summary>
    public static void UnloadSceneAsync(string name) => Runtime.Require().RequestUnload(name);

    public static Scene GetActiveScene() => Runtime.Require().ActiveScene;

    public static bool SetActiveScene(Scene scene)
    {
        var rt = Runtime.Require();
        if (!scene.isLoaded) return false;
        rt.ActiveScene = scene;
        return true;
    }

    public static int sceneCount => Runtime.Require().LoadedScenes.Count;
    public static Scene GetSceneAt(int index) => Runtime.Require().LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Runtime.Require().LoadedScenes)
            if (s.name == name) return s;
        return null;
    }
}
