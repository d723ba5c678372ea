/*
 * Holds one scene's identity, loaded flag and root list; Runtime and Transform edit that list
 * directly, while GetRootGameObjects hands out a copy that callers may change without affecting
 * the scene.
 */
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
