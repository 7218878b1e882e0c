namespace CityCat.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public enum AnimatorLayerBlendingMode { Override = 0, Additive = 1 }

/// <summary>A named value of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; set; } = "";
    public AnimatorControllerParameterType type { get; set; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>
/// One test of a transition. <c>If</c>/<c>IfNot</c> read a bool or a set trigger; <c>Greater</c>/<c>Less</c>
/// compare a float or int with <c>threshold</c>; <c>Equals</c>/<c>NotEqual</c> compare an int.
/// </summary>
public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
    }
}

/// <summary>
/// A move from one state to another. It is taken when all its conditions hold and, with
/// <c>hasExitTime</c>, when the source state's normalized time passes <c>exitTime</c> (below 1: at that
/// point of every loop; 1 or more: at any frame from then on). A transition with neither conditions nor
/// exit time is never taken. <c>duration</c> is seconds (<c>hasFixedDuration</c>, the default) or a
/// fraction of the source state's length; during it both states play and their poses blend.
/// <c>offset</c> is the normalized time the destination starts at. Triggers among the conditions are
/// used up when the transition is taken. Transitions built in code start with no exit time and a
/// duration of 0.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> _conditions = new();

    public AnimatorState? destinationState { get; set; }
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    public float duration { get; set; }
    public bool hasFixedDuration { get; set; } = true;
    public float offset { get; set; }
    /// <summary>For any-state transitions: whether it may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; set; } = true;
    public bool mute { get; set; }
    public string name { get; set; } = "";

    public AnimatorCondition[] conditions
    {
        get => _conditions.ToArray();
        set
        {
            _conditions.Clear();
            _conditions.AddRange(value ?? []);
        }
    }

    internal List<AnimatorCondition> ConditionList => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    public void RemoveCondition(AnimatorCondition condition) => _conditions.Remove(condition);
}

/// <summary>A state: a clip (<c>motion</c>, may be none) played at <c>speed</c>, with outgoing transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> _transitions = new();

    public string name { get; set; } = "";
    public int nameHash => Animator.StringToHash(name);
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>When set, the state's speed is also multiplied by this float parameter.</summary>
    public string speedParameter { get; set; } = "";
    public bool speedParameterActive { get; set; }
    public string tag { get; set; } = "";

    public AnimatorStateTransition[] transitions => _transitions.ToArray();
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition that waits for the end of this state (exit time 1) unless conditions are added.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, bool defaultExitTime)
    {
        var t = AddTransition(destination);
        if (defaultExitTime) { t.hasExitTime = true; t.exitTime = 1f; }
        return t;
    }

    public void RemoveTransition(AnimatorStateTransition transition) => _transitions.Remove(transition);
}

/// <summary>The states of one layer, the state it starts in, and the transitions from any state.</summary>
public sealed class AnimatorStateMachine
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorStateTransition> _any = new();

    public string name { get; set; } = "";
    public AnimatorState[] states => _states.ToArray();
    internal List<AnimatorState> StateList => _states;
    /// <summary>The starting state; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }
    public AnimatorStateTransition[] anyStateTransitions => _any.ToArray();
    internal List<AnimatorStateTransition> AnyList => _any;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState { name = name, motion = motion };
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public void RemoveState(AnimatorState state)
    {
        _states.Remove(state);
        if (defaultState == state) defaultState = _states.Count > 0 ? _states[0] : null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        _any.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }
}

/// <summary>A layer: its own state machine; later layers override earlier ones by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    public string name { get; set; } = "";
    public AnimatorStateMachine stateMachine { get; set; } = new();
    public float defaultWeight { get; set; } = 1f;
    public AnimatorLayerBlendingMode blendingMode { get; set; }
    /// <summary>When set, the animator calls OnAnimatorIK(layerIndex) on its object's behaviours each frame.</summary>
    public bool iKPass { get; set; }
}

/// <summary>Anything an <see cref="Animator"/> can run.</summary>
public abstract class RuntimeAnimatorController : Object
{
    public abstract AnimationClip[] animationClips { get; }
}

/// <summary>
/// A state-machine controller built in code (scene content): parameters, and layers each with a state
/// machine. The first layer always plays at full weight.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController() : this("") { }

    public AnimatorController(string name)
    {
        this.name = name;
        AddLayer("Base Layer");
    }

    public AnimatorControllerParameter[] parameters => _parameters.ToArray();
    internal List<AnimatorControllerParameter> ParameterList => _parameters;
    public AnimatorControllerLayer[] layers => _layers.ToArray();
    internal List<AnimatorControllerLayer> LayerList => _layers;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name, type = type };
        _parameters.RemoveAll(x => x.name == name);
        _parameters.Add(p);
        return p;
    }

    public void AddParameter(AnimatorControllerParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _parameters.RemoveAll(x => x.name == parameter.name);
        _parameters.Add(parameter);
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name, stateMachine = new AnimatorStateMachine { name = name } };
        _layers.Add(l);
        return l;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> to the layer's machine (named after the clip).</summary>
    public AnimatorState AddMotion(AnimationClip clip, int layerIndex = 0)
        => _layers[layerIndex].stateMachine.AddState(clip.name, clip);

    public override AnimationClip[] animationClips
        => _layers.SelectMany(l => l.stateMachine.StateList).Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();
}
