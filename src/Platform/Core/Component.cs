/*
 * Ties a component to its game object and forwards name, tag, queries and messages to it, so that
 * a script can call them on itself. GameObject calls Attach when it takes the component in; until
 * then the forwarding members throw, because they go through gameObject.
 */
namespace MotoPursuit.Platform;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach. GameObject.RemoveComponent does not clear it, so a removed component can
    /// still reach its old object.
    /// </summary>
    [NonSerialized] private GameObject? owner;

    // only Transform and Behaviour derive from here; game scripts derive from Behaviour
    private protected Component() { }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>
    /// Also throws inside a component's constructor, since AddComponent creates the instance before
    /// attaching it; set-up that needs the object belongs in a later callback.
    /// </summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;
    /// <summary>
    /// A component has no name of its own: renaming it renames the object, and its siblings show
    /// the new name too.
    /// </summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Whether "enabled only" queries see this component.</summary>
    internal virtual bool IsEnabledForQueries => true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage<T>(Action<T> call) where T : class => gameObject.SendMessage(call);
    public void SendMessageUpwards<T>(Action<T> call) where T : class => gameObject.SendMessageUpwards(call);
    public void BroadcastMessage<T>(Action<T> call) where T : class => gameObject.BroadcastMessage(call);
}
