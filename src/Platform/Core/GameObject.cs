/*
 * Holds an object's components, active state, name, tag and layer, and answers searches over
 * components, the hierarchy and the scene. The public constructor needs a runtime and makes a root
 * object, while a clone is built through the internal constructor and AttachClonedComponent.
 * Changes to the component list after construction raise the runtime's structureVersion.
 * activeSelf is the object's own flag; activeInHierarchy reads a cached value that also depends on
 * the parents. Component queries skip destroyed components, and the static searches return null or
 * an empty array when there is no runtime.
 */
namespace MotoPursuit.Platform;

/// <summary>A scene object: a transform, a list of components, a name, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private string objectName;
    /// <summary>
    /// Kept in order of attachment, with the transform first, so single queries return the earliest
    /// match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeInHierarchyCached;
    private bool activeSelfFlag = true;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        objectName = name;
        var rt = Runtime.Require();
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Rooting and the active flag come before the components, because AddComponent reports
        // each one to the runtime at once and the object must be ready by then.
        Runtime.AddRoot(this, rt.SceneForNewObjects());
        activeInHierarchyCached = true;
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Clone constructor: no scene, no components besides the transform.</summary>
    internal GameObject(string name, bool activeSelf, Scene scene)
    {
        objectName = name;
        activeSelfFlag = activeSelf;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Runtime.AddRoot is not called and activeInHierarchyCached stays false, so the object
        // reads as inactive until the cached value is refreshed.
        this.scene = scene;
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public GameObject gameObject => this;
    public Scene? Scene => scene;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached && !isDestroyed;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || isDestroyed) return;
        activeSelfFlag = value;
        Runtime.Current?.RefreshActivation(this);
        // With no runtime the value is worked out here from the parent's cached one; a root counts
        // as having an active parent. Setting true under an inactive parent thus gives false.
        if (Runtime.Current is null) activeInHierarchyCached = value && (transform.parent?.gameObject.activeInHierarchyCached ?? true);
    }

    /// <summary>
    /// No refresh follows, so activeInHierarchyCached keeps its old value until the caller sees to
    /// it.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelfFlag = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own; an
        // abstract type cannot be instantiated.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{name}'");
        // The owner must be set before ComponentAdded, since gameObject throws on an unattached
        // component.
        c.Attach(this);
        components.Add(c);
        StructureChanged();
        Runtime.Current?.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Unlike AddComponent, this does not call Runtime.ComponentAdded, so the runtime is not told
    /// of the component here.
    /// </summary>
    internal void AttachClonedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        StructureChanged();
    }

    /// <summary>
    /// To be called after an edit of a component list: the changed number lets anyone who kept the
    /// old one see that earlier results may be out of date.
    /// </summary>
    internal static void StructureChanged()
    {
        if (Runtime.Current is { } rt) rt.structureVersion++;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        StructureChanged();
    }

    public T? GetComponent<T>() where T : class => GetComponentNoAlloc<T>(includeDisabled: true);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Loops by index and returns the first match without building a list. T may be an interface;
    /// destroyed components still in the list are passed over.
    /// </summary>
    internal T? GetComponentNoAlloc<T>(bool includeDisabled) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c.isDestroyed && (includeDisabled || c.IsEnabledForQueries)) return t;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeDisabled: true);
        return list.ToArray();
    }

    internal void CollectComponents<T>(List<T> into, bool includeDisabled) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed && (includeDisabled || c.IsEnabledForQueries)) into.Add(t);
    }

    /// <summary>
    /// Goes depth first: the object itself, then each child's whole branch in order.
    /// includeInactive is about objects only; disabled components are found either way.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponentNoAlloc<T>(includeDisabled: true);
            if (own is not null) return own;
        }
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // An inactive object ends its whole branch, as everything below it is inactive as well.
        if (!includeInactive && !activeInHierarchy) return;
        CollectComponents(into, includeDisabled: true);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Skips the inactive object but keeps climbing: called on an inactive child of an
            // active parent, it still finds the parent's component.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponentNoAlloc<T>(includeDisabled: true);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy) t.gameObject.CollectComponents(list, includeDisabled: true);
        return list.ToArray();
    }

    /// <summary>Calls <paramref name="call"/> on every live component of this object that implements T.</summary>
    public void SendMessage<T>(Action<T> call) where T : class
    {
        // index loop: a receiver may add or remove components
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) call(t);
    }

    /// <summary>SendMessage on this object and then every ancestor.</summary>
    public void SendMessageUpwards<T>(Action<T> call) where T : class
    {
        // The parent is read after the receivers have run, so a receiver that moves the object
        // changes which ancestor comes next.
        for (Transform? t = transform; t is not null; t = t.parent) t.gameObject.SendMessage(call);
    }

    /// <summary>SendMessage on this object and all its descendants (active ones).</summary>
    public void BroadcastMessage<T>(Action<T> call) where T : class
    {
        if (!activeInHierarchy) return;
        SendMessage(call);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.BroadcastMessage(call);
    }

    /// <summary>First active object with this name; "a/b" paths name a child below a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        if (nameOrPath.Contains('/'))
        {
            // For "/Canvas/Menu/Play" the root name is "Canvas" and the parts below it are "Menu"
            // and "Play". A lone "/Canvas" has no second slash and can match only a root.
            string trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in rt.EnumerateRoots())
            {
                if (root.name != rootName || !root.activeInHierarchy) continue;
                if (slash < 0) return root;
                // Several roots may share the name, so a failed descent goes on to the next root.
                // Empty parts are dropped, so "Canvas/" names the root itself.
                var found = FindActive(root.transform, trimmed[(slash + 1)..].Split('/', StringSplitOptions.RemoveEmptyEntries), 0);
                if (found is not null) return found;
            }
            return null;
        }
        // A name with no slash matches at any depth, not just among roots.
        foreach (var go in rt.EnumerateObjects(includeInactive: false))
            if (go.name == nameOrPath) return go;
        return null;
    }

    // an inactive child may share its name with an active one: try each
    private static GameObject? FindActive(Transform at, string[] parts, int depth)
    {
        if (depth == parts.Length) return at.gameObject;
        foreach (var c in at.children)
        {
            if (c.gameObject.name != parts[depth] || !c.gameObject.activeInHierarchy) continue;
            var found = FindActive(c, parts, depth + 1);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        foreach (var go in rt.EnumerateObjects(includeInactive: false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var rt = Runtime.Current;
        if (rt is null) return [];
        var list = new List<GameObject>();
        foreach (var go in rt.EnumerateObjects(includeInactive: false))
            if (go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Path from the root, e.g. "Canvas/Menu/Play" (used by tests to click by path).</summary>
    public string Path()
    {
        // Names are pushed from this object up to the root; a Stack enumerates last in first, so
        // the joined path starts with the root.
        var parts = new Stack<string>();
        for (Transform? t = transform; t is not null; t = t.parent) parts.Push(t.gameObject.name);
        return string.Join('/', parts);
    }
}
