namespace QiaoKuai.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition resets when it uses it.</summary>
    Trigger,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers: 1 for on, 0 for off; ints: the whole number.</summary>
    public float DefaultValue { get; }
}

/// <summary>A named state that plays one clip (or none) at its own speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; }

    /// <summary>A float parameter the state's speed is multiplied by (a walk cycle that follows the walking speed), or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Seconds of clip time one pass takes; a state without a clip counts as one second.</summary>
    public float Length => Clip is null ? 1f : MathF.Max(Clip.Length, Animator.MinimumLength);

    public override string ToString() => Name;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is on.</summary>
    If,

    /// <summary>A bool is off.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state (or from any state) to another once every condition holds and, with an exit time,
/// once the state has played that share of its clip. The move cross-fades over a fixed time or snaps.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state's name; null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one full pass) from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of cross-fade; 0 snaps to the new state.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time the new state starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Whether a transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public override string ToString() => $"{From ?? "Any"} -> {To}";
}

/// <summary>
/// States, parameters and transitions: shared by every animator that uses it, including clones.
/// What each animator is doing (state, time, parameter values) lives in the animator.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _defaultState;

    public AnimatorController(string name = "")
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>In the order they are checked: any-state transitions first, then the current state's, each in added order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            if (value is not null && !_stateByName.ContainsKey(value))
            {
                throw new ArgumentException($"No state named '{value}'.", nameof(value));
            }

            _defaultState = value;
        }
    }

    /// <summary>Bumped whenever states or parameters change so animators resize what they keep.</summary>
    internal int Version { get; private set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        }

        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        _stateByName[name] = state;
        Version++;
        return state;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        }

        var parameter = new AnimatorParameter(name, type, Coerce(type, defaultValue));
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(parameter);
        Version++;
        return parameter;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorParameterType.Float, defaultValue);
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorParameterType.Int, defaultValue);
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorParameterType.Trigger);
        return this;
    }

    /// <summary>A transition from the named state, or from any state when from is null.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        var transition = new AnimatorTransition(from, to);
        _transitions.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

    internal int IndexOfParameter(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    internal static float Coerce(AnimatorParameterType type, float value) => type switch
    {
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value > 0.5f ? 1f : 0f,
        AnimatorParameterType.Int => MathF.Round(value),
        _ => value,
    };
}
