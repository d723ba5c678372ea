using System.Collections;

namespace MotoPursuit.Platform;

/// <summary>
/// A component with a life: Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy,
/// contact callbacks, coroutines and delayed calls. Rules are in src/Platform/README.md.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool awoken, started, registered, startQueued;
    [NonSerialized] internal readonly int[] slots = [-1, -1, -1, -1, -1];
    [NonSerialized] internal BehaviourHooks hooks;
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!isDestroyed) Runtime.Current?.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && registered;

    internal override bool IsEnabledForQueries => enabledFlag;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnGUI() { }

    // ---- coroutines ----

    /// <summary>Runs the routine to its first yield now, then on the main loop. Stopped when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Require().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current?.Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Runtime.Current?.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Runtime.Current?.Coroutines.StopAll(this);

    // ---- delayed calls, keyed by the method ----

    public void Invoke(Action method, float delay) => Runtime.Require().Invokes.Add(this, method, delay, -1f);

    public void InvokeRepeating(Action method, float first, float rate) => Runtime.Require().Invokes.Add(this, method, first, Math.Max(rate, 0.0001f));

    public void CancelInvoke(Action method) => Runtime.Current?.Invokes.Cancel(this, method);

    public void CancelInvoke() => Runtime.Current?.Invokes.Cancel(this, null);

    public bool IsInvoking(Action method) => Runtime.Current?.Invokes.IsInvoking(this, method) ?? false;

    public bool IsInvoking() => Runtime.Current?.Invokes.IsInvoking(this, null) ?? false;
}

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8, Gui = 16, AppEvents = 32, AnimatorIK = 64,
}

internal static class BehaviourHookCache
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = BehaviourHooks.None;
            if (Overrides(type, nameof(Behaviour.Update))) hooks |= BehaviourHooks.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= BehaviourHooks.LateUpdate;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= BehaviourHooks.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.Start))) hooks |= BehaviourHooks.Start;
            if (Overrides(type, nameof(Behaviour.OnGUI))) hooks |= BehaviourHooks.Gui;
            if (Overrides(type, nameof(Behaviour.OnApplicationFocus)) || Overrides(type, nameof(Behaviour.OnApplicationPause))
                || Overrides(type, nameof(Behaviour.OnApplicationQuit))) hooks |= BehaviourHooks.AppEvents;
            if (Overrides(type, nameof(Behaviour.OnAnimatorIK))) hooks |= BehaviourHooks.AnimatorIK;
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
