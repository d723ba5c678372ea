/*
 * Runs the animator's state machine: parameter values, the playing state, the cross-fade to the
 * next one and the calls to state observers. Parameter access, Play and Pass go through
 * BindController, which sets all this up afresh after the controller is swapped. Pass advances the
 * clocks, ends a finished fade, looks for a transition, notifies observers in the order exit,
 * current, next, and then poses the bones. Go and Play only record a change in the shared fields;
 * Pass reports it through Notify, and Pose blends it. Observers may call back into the animator,
 * so Pass clears each marker before the call it stands for.
 */
namespace MotoPursuit.Platform;

/// <summary>Progress of a cross-fade.</summary>
public readonly record struct AnimatorTransitionInfo(float normalizedTime, float duration);

public sealed partial class Animator
{
    /// <summary>
    /// Cleared when a different controller is assigned; the next use then binds again.
    /// </summary>
    [NonSerialized] private bool controllerBound;
    /// <summary>
    /// One float per parameter, in the order of controller.parameters; bools and triggers are held
    /// as 0 or 1.
    /// </summary>
    [NonSerialized] private float[] values = [];
    /// <summary>
    /// next is null outside a fade; exited is a state already left whose OnStateExit is still owed.
    /// </summary>
    [NonSerialized] private AnimatorState? current, next, exited;
    /// <summary>
    /// Normalised times, where 1 is one full play; they are not wrapped, so 2.3 is 30% into the
    /// third play.
    /// </summary>
    [NonSerialized] private float currentTime, nextTime, exitedTime, previousTime;
    /// <summary>
    /// Both in seconds, scaled by the animator's speed but not by the speeds of the states.
    /// </summary>
    [NonSerialized] private float fadeElapsed, fadeDuration;
    /// <summary>
    /// Set when a state is entered and cleared as its OnStateEnter is sent.
    /// </summary>
    [NonSerialized] private bool currentEntered, nextEntered;
    [NonSerialized] private bool evaluatedOnce;
    /// <summary>A pass moved the states on without posing the bones (nothing drew the frame).</summary>
    [NonSerialized] private bool poseStale;

    private bool BindController()
    {
        if (controller is null) return false;
        if (controllerBound) return true;
        // Must come first: it fills the name lookup and the transitions' parameter indices. If it
        // throws, controllerBound stays false and the next use tries again.
        controller.Prepare();
        var ps = controller.parameters;
        values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
            values[i] = ps[i].type switch
            {
                AnimatorControllerParameterType.Float => ps[i].defaultFloat,
                AnimatorControllerParameterType.Int => ps[i].defaultInt,
                AnimatorControllerParameterType.Bool => ps[i].defaultBool ? 1f : 0f,
                _ => 0f,
            };
        current = controller.defaultState;
        // An exit still owed by the previous controller's states is dropped here.
        next = exited = null;
        currentTime = nextTime = previousTime = 0f;
        currentEntered = current is not null;
        nextEntered = false;
        controllerBound = true;
        return true;
    }

    // ---- parameters (unknown names are ignored, as a missing parameter is in the editor's animators) ----

    private int Param(string name) => BindController() ? controller!.ParameterIndex(name) : -1;

    public float GetFloat(string name) { int i = Param(name); return i < 0 ? 0f : values[i]; }
    public void SetFloat(string name, float value) { int i = Param(name); if (i >= 0) values[i] = value; }
    /// <summary>
    /// Values carry no type check, so a fraction stored through SetFloat is cut towards zero here:
    /// 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) { int i = Param(name); return i < 0 ? 0 : (int)values[i]; }
    public void SetInteger(string name, int value) { int i = Param(name); if (i >= 0) values[i] = value; }
    public bool GetBool(string name) { int i = Param(name); return i >= 0 && values[i] != 0f; }
    public void SetBool(string name, bool value) { int i = Param(name); if (i >= 0) values[i] = value ? 1f : 0f; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it goes, which clears it.</summary>
    public void SetTrigger(string name) { int i = Param(name); if (i >= 0) values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name); if (i >= 0) values[i] = 0f; }

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
        => BindController() && current is not null ? Info(current, currentTime) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
        => BindController() && next is not null ? Info(next, nextTime) : default;

    public bool IsInTransition(int layerIndex) => next is not null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
        => next is null ? default : new AnimatorTransitionInfo(FadeWeight, fadeDuration);

    /// <summary>Jumps to a state at once (no cross-fade), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        if (!BindController()) return;
        var s = controller!.FindState(stateName);
        if (s is null) { Log.Warning($"animator on '{gameObject.name}': no state '{stateName}'"); return; }
        // Cuts a running fade short. The state fading out is owed an exit even if it is the one
        // being played again.
        if (next is not null) { exited ??= current; exitedTime = currentTime; next = null; }
        // Outside a fade, replaying the current state sends a new enter without an exit.
        if (current is not null && !ReferenceEquals(current, s)) { exited = current; exitedTime = currentTime; }
        current = s;
        currentTime = previousTime = normalizedTime;
        // Makes the next pass run even at zero delta time, and holds the clock there so that the
        // state is first shown exactly at normalizedTime.
        currentEntered = true;
    }

    /// <summary>
    /// Share of the incoming state, from 0 to 1: 0.05 s into a 0.2 s fade gives 0.25. A duration of
    /// zero counts as finished, which also avoids the division.
    /// </summary>
    private float FadeWeight => fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);

    /// <summary>
    /// Seconds for one play, 1 without a motion. A blend tree's length follows its parameters, so
    /// it is asked for anew on each use.
    /// </summary>
    private float LengthOf(AnimatorState s) => s.motion is null ? 1f : s.motion.LengthFor(this);

    private AnimatorStateInfo Info(AnimatorState s, float time)
        => new(s, time, LengthOf(s), s.motion?.Loops ?? false);

    /// <summary>Runs one animation pass now, outside the frame (tools; posing a figure as it is built).</summary>
    public void Evaluate(float deltaTime) => Pass(deltaTime, pose: true);

    /// <summary>One animation pass of <paramref name="deltaTime"/> seconds; without <paramref name="pose"/> the states move on but the bones keep still.</summary>
    internal void Pass(float deltaTime, bool pose)
    {
        if (!BindSkeleton() || !BindController() || current is null) return;
        // a paused game keeps the last pose (and sends no repeated state callbacks); one left unwritten while
        // nothing drew is written now
        if (deltaTime <= 0f && evaluatedOnce && !currentEntered)
        {
            if (pose && poseStale) Pose();
            return;
        }
        evaluatedOnce = true;
        float dt = deltaTime * speed;
        var ctrl = controller!;

        // a state starts its clock on the pass after the one that entered it
        previousTime = currentTime;
        // Seconds become normalised time: 0.5 s at speed 1 in a 2 s motion adds 0.25.
        if (!currentEntered) currentTime += dt * current.speed / LengthOf(current);
        if (next is not null)
        {
            nextTime += dt * next.speed / LengthOf(next);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration)
            {
                // The fade is over: the old state is owed its exit, and the new one carries on
                // from the time it reached while fading in.
                exited = current;
                exitedTime = currentTime;
                current = next;
                currentTime = previousTime = nextTime;
                currentEntered = nextEntered;
                next = null;
                nextEntered = false;
            }
        }
        // A running fade is not interrupted by transitions, and a state change still to be
        // reported is reported before another is sought.
        if (next is null && exited is null) TryTransitions();

        // observers: one call per playing state per pass
        if (exited is not null)
        {
            var s = exited;
            // Cleared before the call, because an observer that calls Play may set it again for
            // the next pass.
            exited = null;
            Notify(s, exitedTime, 2);
        }
        // An observer may have swapped the controller; the rest of the pass would then mix the
        // states of two controllers.
        if (!ReferenceEquals(controller, ctrl)) return;
        if (current is not null)
        {
            bool entered = currentEntered;
            // Cleared first for the same reason: Play inside the observer sets it again, and that
            // enter must survive until the next pass.
            currentEntered = false;
            Notify(current, currentTime, entered ? 0 : 1);
        }
        if (!ReferenceEquals(controller, ctrl)) return;
        if (next is not null)
        {
            bool entered = nextEntered;
            nextEntered = false;
            Notify(next, nextTime, entered ? 0 : 1);
        }
        if (!ReferenceEquals(controller, ctrl) || current is null) return;

        if (pose) Pose();
        else poseStale = true;
    }

    /// <summary>The playing states' pose written to the bones, then the IK goals asked for and solved.</summary>
    private void Pose()
    {
        poseStale = false;
        // Accumulate only adds to the sums, so they must start from zero.
        ClearPose();
        float w = next is null ? 0f : FadeWeight;
        // The two shares sum to 1. A state without a motion adds nothing, and WritePose gives its
        // share to the rest pose.
        current!.motion?.Accumulate(this, currentTime, 1f - w);
        if (next is not null) next.motion?.Accumulate(this, nextTime, w);
        WritePose();
        // Comes after the write because the IK goals start from the bones as just posed.
        RunIK();
    }

    /// <summary>
    /// Kind 0 is enter, 1 is update and 2 is exit. An observer that throws is reported and the
    /// others are still called.
    /// </summary>
    private void Notify(AnimatorState s, float time, int kind)
    {
        var list = s.behaviours;
        if (list.Count == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                if (kind == 0) list[i].OnStateEnter(this, info, 0);
                else if (kind == 1) list[i].OnStateUpdate(this, info, 0);
                else list[i].OnStateExit(this, info, 0);
            }
            catch (Exception e)
            {
                Runtime.Current?.Report(this, $"{list[i].GetType().Name} on state '{s.name}'", e);
            }
        }
    }

    private void TryTransitions()
    {
        var ctrl = controller!;
        // Any-state transitions are tried before the state's own; in each list the first that
        // holds wins, so list order is priority.
        var any = ctrl.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, current)) continue;
            if (Holds(t)) { Go(t); return; }
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Go(own[i]); return; }
    }

    /// <summary>
    /// Conditions must all hold. With an exit time and no conditions, time alone decides; with
    /// neither, the transition does not go.
    /// </summary>
    private bool Holds(AnimatorStateTransition t)
    {
        if (t.hasExitTime)
        {
            float e = t.exitTime;
            if (currentTime < e) return false;
            // a looping state may leave each time it passes the exit time again
            bool loops = current!.motion?.Loops ?? false;
            // Refuses when no exit point was passed in this pass. With e = 0.9, going from 0.95 to
            // 1.2 gives floor 0 twice and is refused; going from 1.85 to 1.95 gives 0 then 1 and
            // may leave.
            if (loops && e < 1f && MathF.Floor(currentTime - e) == MathF.Floor(previousTime - e) && previousTime >= e) return false;
        }
        else if (t.conditions.Count == 0) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            // Prepare filled parameterIndex in the order of the conditions, so i serves both
            // lists.
            float v = values[t.parameterIndex[i]];
            var c = conds[i];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Go(AnimatorStateTransition t)
    {
        var ps = controller!.parameters;
        // Only the transition taken uses up its triggers, whatever mode tested them; a refused one
        // leaves them set.
        for (int i = 0; i < t.parameterIndex.Length; i++)
            if (ps[t.parameterIndex[i]].type == AnimatorControllerParameterType.Trigger) values[t.parameterIndex[i]] = 0f;
        if (t.duration <= 0f)
        {
            // With no fade, Pass sends the old state's exit and the new state's enter within this
            // same pass.
            exited = current;
            exitedTime = currentTime;
            current = t.destinationState;
            currentTime = previousTime = t.offset;
            currentEntered = true;
            return;
        }
        // current stays in place and keeps getting updates during the fade; its exit is sent when
        // the fade ends.
        next = t.destinationState;
        nextTime = t.offset;
        fadeElapsed = 0f;
        fadeDuration = t.duration;
        nextEntered = true;
    }
}
