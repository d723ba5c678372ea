/*
 * Gives a component its callbacks, its on/off flag, coroutines and delayed calls. The callbacks
 * are empty virtuals that a script overrides and the runtime reaches through the Run wrappers.
 * Switching enabled tells the runtime, while the internal fields hold the state that BehaviourList
 * and the runtime keep per behaviour. Coroutines and delayed calls go to the two schedulers of the
 * current runtime. Starting one goes through Runtime.Require, whereas stopping, cancelling or
 * asking does nothing, or answers false, when there is no current runtime.
 */
using System.Collections;

namespace MotoPursuit.Platform;

/// <summary>
/// A component with a life: Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy,
/// contact callbacks, coroutines and delayed calls. Rules are in src/Platform/README.md.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool awoken, started, registered, startQueued;
    /// <summary>
    /// Position of this behaviour in each BehaviourList, indexed by the list's kind (0 to 4), with
    /// -1 for not listed. BehaviourList.Remove relies on -1 to ignore a second removal, and Compact
    /// rewrites the index when entries move.
    /// </summary>
    [NonSerialized] internal readonly int[] slots = [-1, -1, -1, -1, -1];
    [NonSerialized] internal BehaviourHooks hooks;
    // last frame (or fixed step) each loop called this behaviour: a re-enable appends it to the list again
    [NonSerialized] internal int updatedFrame, lateUpdatedFrame, fixedUpdatedStep;
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // The new flag is already stored, so EnabledChanged can read the new state. A
            // destroyed behaviour keeps the flag but sends no notice.
            if (!isDestroyed) Runtime.Current?.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && registered;

    /// <summary>
    /// Looks at the flag alone, not at registered, so a query has to check for itself whether the
    /// object is active.
    /// </summary>
    internal override bool IsEnabledForQueries => enabledFlag;

    /// <summary>
    /// BehaviourHookCache finds several of these callbacks by name in a string, so a rename here
    /// has to be made there too.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnAnimatorIK(int layerIndex) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnGUI() { }

    // the runtime calls the callbacks through these (callbacks stay protected for every assembly)
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);
    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnGUI() => OnGUI();

    // ---- coroutines ----

    /// <summary>Runs the routine to its first yield now, then on the main loop. Stopped when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Require().Coroutines.Start(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A behaviour's own call, beside its other StopCoroutine")]
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current?.Coroutines.Stop(routine);
    }

    /// <summary>
    /// Matches the very enumerator given to StartCoroutine; calling the iterator method again makes
    /// a new one, which stops nothing.
    /// </summary>
    public void StopCoroutine(IEnumerator routine) => Runtime.Current?.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Runtime.Current?.Coroutines.StopAll(this);

    // ---- delayed calls, keyed by the method ----

    public void Invoke(Action method, float delay) => Runtime.Require().Invokes.Add(this, method, delay, -1f);

    /// <summary>
    /// A negative rate marks a one-time call in InvokeScheduler, so the rate is raised to at least
    /// 0.0001: a rate of 0 or -1 still repeats.
    /// </summary>
    public void InvokeRepeating(Action method, float first, float rate) => Runtime.Require().Invokes.Add(this, method, first, Math.Max(rate, 0.0001f));

    public void CancelInvoke(Action method) => Runtime.Current?.Invokes.Cancel(this, method);

    public void CancelInvoke() => Runtime.Current?.Invokes.Cancel(this, null);

    public bool IsInvoking(Action method) => Runtime.Current?.Invokes.IsInvoking(this, method) ?? false;

    public bool IsInvoking() => Runtime.Current?.Invokes.IsInvoking(this, null) ?? false;
}
