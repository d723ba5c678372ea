namespace MotoPursuit.Platform;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter);

/// <summary>A move from one state to another once its conditions hold (and, with an exit time, once the state has played that far).</summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState = null!;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which the transition may go.</summary>
    public float exitTime = 0.9f;
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration = 0.15f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>Any-state transitions only: whether it may restart the state that is already playing.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    internal int[] parameterIndex = [];
}

/// <summary>A state of the machine: a motion, its speed, its way out and the observers of its life.</summary>
public sealed class AnimatorState
{
    public string name;
    public int nameHash;
    public Motion? motion;
    public float speed = 1f;
    public readonly List<AnimatorStateTransition> transitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();
    internal int index;

    public AnimatorState(string name, Motion? motion)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }

    /// <summary>Attaches an observer. One instance serves every animator that plays this controller.</summary>
    public T AddStateMachineBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        behaviours.Add(behaviour);
        return behaviour;
    }
}

/// <summary>
/// Parameters and one layer of states with transitions, shared by every animator that plays it (animators keep
/// their own parameter values, times and pose). Swap it on an animator with <see cref="Animator.runtimeAnimatorController"/>.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private int preparedVersion = -1, version;
    private readonly Lock gate = new();

    public AnimatorController(string name) { this.name = name; }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in parameters)
            if (p.name == name) throw new InvalidOperationException($"controller '{this.name}' already has a parameter '{name}'");
        var created = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(created);
        version++;
        return created;
    }

    public AnimatorState AddState(string name, Motion? motion)
    {
        var s = new AnimatorState(name, motion);
        states.Add(s);
        defaultState ??= s;
        version++;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        version++;
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.name == name) return s;
        return null;
    }

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Resolves parameter names of conditions once (again after the controller changed).</summary>
    internal void Prepare()
    {
        lock (gate)
        {
            if (preparedVersion == version && !Changed()) return;
            parameterIndex.Clear();
            for (int i = 0; i < parameters.Count; i++) parameterIndex[parameters[i].name] = i;
            for (int i = 0; i < states.Count; i++)
            {
                states[i].index = i;
                foreach (var t in states[i].transitions) Resolve(t);
            }
            foreach (var t in anyStateTransitions) Resolve(t);
            preparedVersion = version;
            preparedShape = Shape();
        }
    }

    private long preparedShape;

    // transitions and conditions are public lists: notice additions made after the first use
    private long Shape()
    {
        long h = states.Count * 31L + anyStateTransitions.Count;
        foreach (var s in states)
        {
            h = h * 17 + s.transitions.Count;
            foreach (var t in s.transitions) h = h * 7 + t.conditions.Count;
        }
        foreach (var t in anyStateTransitions) h = h * 7 + t.conditions.Count;
        return h;
    }

    private bool Changed() => Shape() != preparedShape;

    private void Resolve(AnimatorStateTransition t)
    {
        if (!states.Contains(t.destinationState))
            throw new InvalidOperationException($"controller '{name}': a transition goes to a state it does not hold");
        t.parameterIndex = new int[t.conditions.Count];
        for (int i = 0; i < t.conditions.Count; i++)
        {
            int p = ParameterIndex(t.conditions[i].parameter);
            if (p < 0) throw new InvalidOperationException($"controller '{name}': no parameter '{t.conditions[i].parameter}'");
            t.parameterIndex[i] = p;
        }
    }
}
