namespace MotoPursuit.Platform;

/// <summary>
/// An observer attached to a state. In each animation pass a state being played gets exactly one call: Enter on
/// the pass it starts (also the start of a cross-fade into it), Update on every later pass, Exit on the pass it
/// stops (the end of a cross-fade out of it). One instance serves every animator playing the controller, so keep
/// per-animator data on the animator's object, not here.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>A playing state as callers see it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, bool loop)
    {
        name = state.name;
        shortNameHash = state.nameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        speed = state.speed;
    }

    public string name { get; }
    public int shortNameHash { get; }
    /// <summary>Time in lengths of the state's motion: the whole part counts finished loops.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one play of the motion.</summary>
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
