namespace MotoPursuit.Platform;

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
