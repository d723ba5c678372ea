/*
 * Takes behaviours through Awake, enabling, disabling and destruction, and keeps each object's
 * cached activeInHierarchy flag in step. Wake and EnableBehaviour are the way in, DisableBehaviour
 * the way out; the flags awoken, registered and isDestroyed make repeated calls harmless.
 * Callbacks may disable, deactivate or destroy what is being processed, so state is checked again
 * after them. While the lifecycle is suspended only flags change, and ActivateTree catches up
 * later. Destroy requests wait in a queue that the frame loop empties at the end of a frame.
 */
namespace MotoPursuit.Platform;

// Awake, enabling, activation of trees and destruction.
public sealed partial class Runtime
{
    /// <summary>Within the scope, new components and activations run no callbacks (scene building, cloning).</summary>
    internal SuspendScope SuspendLifecycle() { suspendDepth++; return new SuspendScope(this); }

    /// <summary>
    /// Scopes nest: callbacks stay off until the outermost one is disposed.
    /// </summary>
    internal bool LifecycleSuspended => suspendDepth > 0;

    internal readonly struct SuspendScope(Runtime rt) : IDisposable
    {
        /// <summary>
        /// Dispose has to run exactly once per scope, as each call lowers the depth. It wakes
        /// nothing; whoever opened the scope calls ActivateTree afterwards.
        /// </summary>
        public void Dispose() => rt.suspendDepth--;
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        // Looked up even while suspended, because EnableBehaviour later picks the lists from these
        // hooks.
        b.hooks = BehaviourHookCache.For(b.GetType());
        if (suspendDepth > 0 || !b.gameObject.activeInHierarchy) return;
        Wake(b);
        // Awake has just run and may have disabled, deactivated or destroyed the behaviour, so
        // everything is checked again.
        if (b.enabled && b.gameObject.activeInHierarchy && !b.isDestroyed) EnableBehaviour(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.awoken || b.isDestroyed) return;
        // Set before the callback, so neither a nested activation nor an exception leads to a
        // second Awake.
        b.awoken = true;
        // Lets a behaviour whose hooks were not set yet still reach the right lists; for a type
        // without hooks the lookup just gives None again.
        if (b.hooks == BehaviourHooks.None && b.GetType() != typeof(Behaviour)) b.hooks = BehaviourHookCache.For(b.GetType());
        try { b.RunAwake(); } catch (Exception e) { Report(b, "Awake", e); }
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.registered || b.isDestroyed) return;
        // Set before OnEnable runs, so an OnEnable that disables its own behaviour goes through
        // the full DisableBehaviour.
        b.registered = true;
        var h = b.hooks;
        if ((h & BehaviourHooks.Update) != 0) lists[UpdateList].Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) lists[LateList].Add(b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) lists[FixedList].Add(b);
        if ((h & BehaviourHooks.Gui) != 0) lists[GuiList].Add(b);
        if ((h & BehaviourHooks.AppEvents) != 0) lists[AppList].Add(b);
        // Start runs once in a behaviour's life: enabling it again after that queues nothing, and
        // if it is still waiting from before, the old entry is used.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        try { b.RunOnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
    }

    private void DisableBehaviour(Behaviour b)
    {
        // OnDisable thus runs only after a matching enable. An entry in pendingStart is left
        // there, and RunPendingStarts drops it.
        if (!b.registered) return;
        b.registered = false;
        foreach (var l in lists) l.Remove(b);
        try { b.RunOnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
    }

    internal void EnabledChanged(Behaviour b)
    {
        structureVersion++;
        // A change made while suspended is not lost: ActivateTree reads enabled when it gets to
        // the behaviour.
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
        // An object without a parent counts as having an active one. Nothing runs when the result
        // equals the cached flag, for instance on SetActive(true) below an inactive parent.
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyCached ?? true;
        bool now = go.activeSelf && parentActive && !go.isDestroyed;
        if (now != go.activeInHierarchyCached) SetTreeActive(go, now);
    }

    private void SetTreeActive(GameObject go, bool active)
    {
        structureVersion++;
        // Written before any callback, so callbacks see the new state and the checks below can
        // tell when one of them has switched it back.
        go.activeInHierarchyCached = active;
        var comps = go.components;
        if (suspendDepth == 0)
        {
            if (!active)
            {
                // Disabling a behaviour leaves its coroutines running; deactivating its object
                // stops them, before the first OnDisable.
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
            // If a callback reversed the change, the nested call has already dealt with the
            // children, so going on would undo its work.
            if (go.activeInHierarchyCached != active) return;
            var child = children[i].gameObject;
            // A child that is itself switched off stays inactive under an active parent, and its
            // subtree is left alone because its flag does not change.
            bool childNow = active && child.activeSelf && !child.isDestroyed;
            if (child.activeInHierarchyCached != childNow) SetTreeActive(child, childNow);
        }
    }

    /// <summary>Silently recomputes the cached flags of a subtree (no callbacks).</summary>
    internal static void RecomputeActiveInHierarchy(GameObject go)
    {
        // Reads the parent's cached flag, so the recursion has to go from the top down.
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyCached ?? true;
        go.activeInHierarchyCached = go.activeSelf && parentActive;
        foreach (var c in go.transform.children) RecomputeActiveInHierarchy(c.gameObject);
    }

    /// <summary>Awake and OnEnable, in hierarchy order, for everything active below <paramref name="go"/> not yet running.</summary>
    internal void ActivateTree(GameObject go)
    {
        // May be called on a tree that is partly running: Wake and EnableBehaviour skip what they
        // have already done.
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
            // Immediate requests are queued once. Delayed ones may be queued repeatedly or beside
            // an immediate one; the first to come due destroys the object and DestroyNow ignores
            // the rest.
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
        }
        // Due times use scaled time: a delay of 2.5 asked for at 10 is carried out at the end of
        // the first frame whose Time has reached 12.5, and a time scale of 0 holds it back.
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
            // Blanked before the call, so an exception cannot make the entry run again. Removing
            // the blanks after the loop keeps the indexes valid while callbacks add entries.
            destroyQueue[i] = (null!, double.MaxValue);
            DestroyNow(obj);
        }
        destroyQueue.RemoveAll(static e => e.obj is null);
    }

    /// <summary>Destroys at once with callbacks: OnDisable (if running), then OnDestroy (if awoken).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed) return;
        structureVersion++;
        switch (obj)
        {
            case GameObject go:
                // The whole tree is disabled before any of it is marked destroyed, so every
                // OnDisable comes before the first OnDestroy. The root is unlinked from its parent
                // or scene last.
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
                // A behaviour whose object was never active has had no Awake and gets no OnDestroy
                // either.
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
        // Iterates over a copy, since an OnDisable may change the list of children.
        foreach (var child in go.transform.children.ToArray()) DisableTree(child.gameObject);
    }

    private void DestroyTree(GameObject go)
    {
        // The object is marked before its components' callbacks, and each component just before
        // its own OnDestroy, so components later in the list still count as alive at that point.
        // Parents go before children.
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
}
