using System.Numerics;

namespace QiaoKuai.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a level paused at time scale 0 freezes its animations.</summary>
    Normal,

    /// <summary>Real time: menus that animate while the level is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree: one state at a time (two while cross-fading),
/// transitions on parameters and exit times, clip events sent to the object's behaviours. The
/// <see cref="AnimationSystem"/> advances it once a frame after Update and stepped tasks, before LateUpdate.
/// A clone shares the controller and clips and starts over in the default state with default parameters.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimatorParameters
{
    /// <summary>Shortest pass a state counts with, so a one-key pose clip still has an end.</summary>
    public const float MinimumLength = 1f / 1000f;

    // A very short looping clip must not fire its events hundreds of times in one frame.
    private const int MaxLoopsPerStep = 8;

    [SerializeField]
    private AnimatorController? _controller;

    private readonly HashSet<(string Kind, string Name)> _warned = [];
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string, string?, string), AnimationChannel?> _channels = [];
    private readonly Dictionary<Transform, TransformTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<AnimationChannel> _touched = [];
    private readonly List<TransformTarget> _touchedTargets = [];
    private readonly List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)> _snapshot = [];

    private AnimatorController? _runtimeFor;
    private int _runtimeVersion = -1;
    private float[] _values = [];
    private StateRun? _current;
    private StateRun? _previous;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _generation;

    /// <summary>Setting another controller starts it over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _runtimeFor = null;
        }
    }

    /// <summary>Playback speed multiplier for every state; 0 holds the pose where it is.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Keep state, time and parameters when the object is switched off; otherwise it starts over when switched back on.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string CurrentStateName
    {
        get
        {
            EnsureRuntime();
            return _current?.State.Name ?? "";
        }
    }

    public AnimatorState? CurrentState
    {
        get
        {
            EnsureRuntime();
            return _current?.State;
        }
    }

    /// <summary>Passes of the current state's clip so far: 0.5 half way, 1 at the end; a looping state keeps counting.</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureRuntime();
            return _current is null ? 0f : _current.Time / _current.State.Length;
        }
    }

    /// <summary>Seconds of clip time into the current state.</summary>
    public float StateTime
    {
        get
        {
            EnsureRuntime();
            return _current?.Time ?? 0f;
        }
    }

    public bool IsInTransition => _previous is not null;

    public bool IsInState(string stateName)
    {
        EnsureRuntime();
        return _current is not null && _current.State.Name == stateName;
    }

    public bool HasParameter(string name) => _controller is not null && _controller.IndexOfParameter(name) >= 0;

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, value);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Set(name, value);

    public void SetTrigger(string name) => Set(name, 1f);

    public void ResetTrigger(string name) => Set(name, 0f);

    public float GetFloat(string name) => Get(name);

    public bool GetBool(string name) => Get(name) > 0.5f;

    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    private void Set(string name, float value)
    {
        var i = ParameterIndex(name);
        if (i >= 0)
        {
            _values[i] = AnimatorController.Coerce(_controller!.Parameters[i].Type, value);
        }
    }

    private float Get(string name)
    {
        var i = ParameterIndex(name);
        return i >= 0 ? _values[i] : 0f;
    }

    private int ParameterIndex(string name)
    {
        EnsureRuntime();
        var i = _controller?.IndexOfParameter(name) ?? -1;
        if (i < 0)
        {
            // The game sets parameters some animators do not have; say so once and carry on.
            if (FirstWarning("parameter", name))
            {
                TheWorld.Log.Warning($"Animator on {this} has no parameter '{name}'.");
            }
        }

        return i;
    }

    // ---- playing ----

    /// <summary>Switches to a state at once (no cross-fade), at a normalized time into it; an unknown state changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureRuntime();
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            if (FirstWarning("state", stateName))
            {
                TheWorld.Log.Warning($"Animator on {this} has no state '{stateName}'.");
            }
            return;
        }

        Enter(state, float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f);
    }

    /// <summary>Cross-fades to a state over a number of seconds.</summary>
    public void CrossFade(string stateName, float durationSeconds, float normalizedTime = 0f)
    {
        EnsureRuntime();
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            if (FirstWarning("state", stateName))
            {
                TheWorld.Log.Warning($"Animator on {this} has no state '{stateName}'.");
            }
            return;
        }

        StartTransition(state, durationSeconds, normalizedTime);
    }

    /// <summary>Forgets resolved targets, so children added or renamed since are found on the next frame.</summary>
    public void Rebind()
    {
        _bound.Clear();
        _channels.Clear();
        _targets.Clear();
        _touched.Clear();
        _touchedTargets.Clear();
    }

    /// <summary>
    /// Moves playback on by a frame's duration (before <see cref="Speed"/>): transitions, time, events, then the pose.
    /// The animation system calls it; tools may call it to step an animator by hand.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (IsDestroyed || (World is not null && !IsActiveAndEnabled))
        {
            return;
        }

        EnsureRuntime();
        if (_current is null)
        {
            return;
        }

        if (_previous is null)
        {
            EvaluateTransitions();
        }

        var step = float.IsFinite(deltaSeconds) ? deltaSeconds * Speed : 0f;
        var interrupted = false;
        if (_previous is not null)
        {
            interrupted = !AdvanceState(_previous, step);
        }

        if (!interrupted && _current is not null)
        {
            interrupted = !AdvanceState(_current, step);
        }

        if (!interrupted && _previous is not null)
        {
            _fadeElapsed += MathF.Abs(step);
            if (_fadeElapsed >= _fadeDuration)
            {
                _previous = null;
            }
        }

        if (IsDestroyed || (World is not null && !IsActiveAndEnabled) || _current is null)
        {
            return;
        }

        SamplePose();
    }

    protected internal override void OnEnable()
    {
        if (World is { } world && world.GetSystem<AnimationSystem>() is null)
        {
            AnimationSystem.WarnMissing(world);
        }
    }

    protected internal override void OnDisable()
    {
        if (!KeepStateOnDisable)
        {
            _runtimeFor = null;
        }
    }

    // ---- runtime state ----

    private sealed class StateRun(AnimatorState state, float time)
    {
        public readonly AnimatorState State = state;
        public float Time = time;

        /// <summary>Not moved yet since entering: events at the entry time still fire.</summary>
        public bool Fresh = true;
    }

    private void EnsureRuntime()
    {
        var controller = _controller;
        if (controller is null)
        {
            _runtimeFor = null;
            _current = _previous = null;
            return;
        }

        if (ReferenceEquals(_runtimeFor, controller))
        {
            if (_runtimeVersion != controller.Version)
            {
                // Parameters added since: keep the values set so far, give the new ones their defaults.
                var values = new float[controller.Parameters.Count];
                for (var i = 0; i < values.Length; i++)
                {
                    values[i] = i < _values.Length ? _values[i] : controller.Parameters[i].DefaultValue;
                }

                _values = values;
                _runtimeVersion = controller.Version;
                if (_current is null && controller.DefaultState is { } name)
                {
                    _current = new StateRun(controller.FindState(name)!, 0f);
                }
            }

            return;
        }

        _runtimeFor = controller;
        _runtimeVersion = controller.Version;
        _values = [.. controller.Parameters.Select(p => p.DefaultValue)];
        _previous = null;
        _current = controller.DefaultState is { } start ? new StateRun(controller.FindState(start)!, 0f) : null;
        _generation++;
    }

    private void Enter(AnimatorState state, float time)
    {
        _previous = null;
        _current = new StateRun(state, time);
        _generation++;
    }

    private void StartTransition(AnimatorState to, float duration, float normalizedOffset)
    {
        var start = float.IsFinite(normalizedOffset) ? normalizedOffset * to.Length : 0f;
        if (!(duration > 0f) || _current is null)
        {
            Enter(to, start);
            return;
        }

        _previous = _current;
        _current = new StateRun(to, start);
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _generation++;
    }

    private void EvaluateTransitions()
    {
        var controller = _controller!;
        var current = _current!;
        foreach (var t in controller.Transitions)
        {
            if (t.From is null && (t.CanTransitionToSelf || t.To != current.State.Name) && TryTake(t, current))
            {
                return;
            }
        }

        foreach (var t in controller.Transitions)
        {
            if (t.From == current.State.Name && TryTake(t, current))
            {
                return;
            }
        }
    }

    private bool TryTake(AnimatorTransition t, StateRun current)
    {
        if (t.HasExitTime && current.Time / current.State.Length < t.ExitTime)
        {
            return false;
        }

        var controller = _controller!;
        foreach (var c in t.Conditions)
        {
            var i = controller.IndexOfParameter(c.Parameter);
            if (i < 0)
            {
                if (FirstWarning("condition", c.Parameter))
                {
                    TheWorld.Log.Warning($"Animator on {this}: transition {t} tests missing parameter '{c.Parameter}'.");
                }
                return false;
            }

            var v = _values[i];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        var to = controller.FindState(t.To);
        if (to is null)
        {
            if (FirstWarning("state", t.To))
            {
                TheWorld.Log.Warning($"Animator on {this}: transition {t} leads to missing state '{t.To}'.");
            }
            return false;
        }

        foreach (var c in t.Conditions)
        {
            var i = controller.IndexOfParameter(c.Parameter);
            if (controller.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                _values[i] = 0f;
            }
        }

        StartTransition(to, t.Duration, t.Offset);
        return true;
    }

    /// <summary>True the first time a problem with this name comes up in a world; the caller then logs it.</summary>
    private bool FirstWarning(string kind, object name) => World is not null && _warned.Add((kind, name.ToString() ?? ""));
}
