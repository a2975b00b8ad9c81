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
public sealed class Animator : Behaviour, IAnimatorParameters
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

    /// <summary>Moves one state's time and fires the events passed; false when an event handler took over.</summary>
    private bool AdvanceState(StateRun run, float step)
    {
        var state = run.State;
        var stateStep = step * state.Speed;
        if (state.SpeedParameter is { } speedParameter && _controller!.IndexOfParameter(speedParameter) is var i and >= 0)
        {
            stateStep *= _values[i];
        }

        if (stateStep == 0f || !float.IsFinite(stateStep))
        {
            return true;
        }

        var length = state.Length;
        var from = run.Time;
        var to = from + stateStep;
        var loop = state.Clip?.Loop == true;
        run.Time = loop ? to : Math.Clamp(to, 0f, length);
        var inclusive = run.Fresh;
        run.Fresh = false;
        if (state.Clip is not { Events.Count: > 0 } clip)
        {
            return true;
        }

        return stateStep > 0f
            ? FireForward(run, clip, from, to, length, loop, inclusive)
            : FireBackward(run, clip, from, to, length, loop, inclusive);
    }

    private bool FireForward(StateRun run, AnimationClip clip, float from, float to, float length, bool loop, bool inclusive)
    {
        var events = clip.Events;
        if (!loop)
        {
            foreach (var e in events)
            {
                var at = MathF.Min(e.Time, length);
                if ((at > from || (inclusive && at >= from)) && at <= to && !Fire(run, e, at))
                {
                    return false;
                }
            }

            return true;
        }

        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        first = Math.Max(first, last - MaxLoopsPerStep);
        for (var k = first; k <= last; k++)
        {
            foreach (var e in events)
            {
                var at = (k * length) + MathF.Min(e.Time, length);
                if ((at > from || (inclusive && at >= from)) && at <= to && !Fire(run, e, at))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool FireBackward(StateRun run, AnimationClip clip, float from, float to, float length, bool loop, bool inclusive)
    {
        var events = clip.Events;
        if (!loop)
        {
            for (var j = events.Count - 1; j >= 0; j--)
            {
                var at = MathF.Min(events[j].Time, length);
                if ((at < from || (inclusive && at <= from)) && at >= to && !Fire(run, events[j], at))
                {
                    return false;
                }
            }

            return true;
        }

        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        last = Math.Max(last, first - MaxLoopsPerStep);
        for (var k = first; k >= last; k--)
        {
            for (var j = events.Count - 1; j >= 0; j--)
            {
                var at = (k * length) + MathF.Min(events[j].Time, length);
                if ((at < from || (inclusive && at <= from)) && at >= to && !Fire(run, events[j], at))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Sends one event to the object's behaviours. A handler may stop the animator (speed 0 holds the pose at the
    /// event's time, so a lever rests exactly where its clip says), switch state, or switch the object off.
    /// </summary>
    private bool Fire(StateRun run, AnimationEvent e, float at)
    {
        var generation = _generation;
        var o = SceneObject;
        if (o.ActiveInHierarchy)
        {
            var received = false;
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed)
                {
                    received |= MessageCache.Invoke(b, e.FunctionName, e.Argument);
                }
            }

            if (!received)
            {
                if (FirstWarning("event", e.FunctionName))
                {
                    TheWorld.Log.Warning($"Animation event '{e.FunctionName}' on {o.Name} has no receiver.");
                }
            }
        }

        if (IsDestroyed || (World is not null && !IsActiveAndEnabled) || generation != _generation)
        {
            return false;
        }

        if (Speed == 0f)
        {
            run.Time = at;
            return false;
        }

        return true;
    }

    // ---- posing ----

    private void SamplePose()
    {
        var current = _current!;
        var previous = _previous;
        if (previous is null)
        {
            Pose(current, 1f);
            ApplyChannels();
            return;
        }

        var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        if (previous.State.Clip is not ProceduralClip && current.State.Clip is not ProceduralClip)
        {
            Pose(previous, 1f - w);
            Pose(current, w);
            ApplyChannels();
            return;
        }

        // Code poses cannot be mixed value by value, so mix the resulting local poses instead.
        Pose(previous, 1f);
        ApplyChannels();
        _snapshot.Clear();
        foreach (var o in SceneObject.SelfAndDescendants())
        {
            var t = o.Transform;
            _snapshot.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        }

        Pose(current, 1f);
        ApplyChannels();
        foreach (var (t, p, r, s) in _snapshot)
        {
            if (t.IsDestroyed)
            {
                continue;
            }

            var position = Vector3.Lerp(p, t.LocalPosition, w);
            var rotation = Quaternion.Slerp(r, t.LocalRotation, w);
            var scale = Vector3.Lerp(s, t.LocalScale, w);
            if (position != t.LocalPosition)
            {
                t.LocalPosition = position;
            }

            if (rotation != t.LocalRotation)
            {
                t.LocalRotation = rotation;
            }

            if (scale != t.LocalScale)
            {
                t.LocalScale = scale;
            }
        }

        _snapshot.Clear();
    }

    private void Pose(StateRun run, float weight)
    {
        var clip = run.State.Clip;
        if (clip is null)
        {
            return;
        }

        var t = clip.SampleTime(run.Time);
        if (clip is ProceduralClip procedural)
        {
            try
            {
                procedural.Sample(t, Transform, this);
            }
            catch (Exception ex)
            {
                if (FirstWarning("sample", clip.Name))
                {
                    TheWorld.Log.Warning($"Clip {clip.Name} on {this} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }

            return;
        }

        var bound = Bind(clip);
        var bindings = clip.Bindings;
        for (var i = 0; i < bound.Channels.Length; i++)
        {
            if (bound.Channels[i] is not { } channel)
            {
                continue;
            }

            if (!channel.Touched)
            {
                channel.Touched = true;
                _touched.Add(channel);
            }

            channel.Write(bindings[i].Curve.Evaluate(t), weight);
        }
    }

    private void ApplyChannels()
    {
        foreach (var channel in _touched)
        {
            channel.Apply();
            if (channel.Target is { Touched: false } target)
            {
                target.Touched = true;
                _touchedTargets.Add(target);
            }
        }

        _touched.Clear();
        foreach (var target in _touchedTargets)
        {
            target.Apply();
        }

        _touchedTargets.Clear();
    }

    private BoundClip Bind(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var bound) && bound.Version == clip.Version)
        {
            return bound;
        }

        var bindings = clip.Bindings;
        var channels = new AnimationChannel?[bindings.Count];
        for (var i = 0; i < channels.Length; i++)
        {
            var key = bindings[i].Key;
            if (!_channels.TryGetValue(key, out var channel))
            {
                channel = Resolve(bindings[i], clip);
                _channels[key] = channel;
            }

            channels[i] = channel;
        }

        bound = new BoundClip(clip.Version, channels);
        _bound[clip] = bound;
        return bound;
    }

    private AnimationChannel? Resolve(CurveBinding binding, AnimationClip clip)
    {
        var target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
        if (target is null)
        {
            if (FirstWarning("path", binding.Path))
            {
                TheWorld.Log.Warning($"Clip {clip.Name} on {this}: no child at '{binding.Path}'.");
            }
            return null;
        }

        switch (binding.Kind)
        {
            case ClipProperty.Active:
                return new AnimationChannel { Kind = binding.Kind, Object = target.SceneObject };
            case ClipProperty.Member:
                {
                    var component = FindComponent(target.SceneObject, binding.ComponentType!);
                    if (component is null)
                    {
                        if (FirstWarning("component", binding))
                        {
                            TheWorld.Log.Warning($"Clip {clip.Name} on {this}: no {binding.ComponentType} at '{binding.Path}'.");
                        }
                        return null;
                    }

                    var member = MemberAccessor.For(component.GetType(), binding.Property);
                    if (member is null)
                    {
                        if (FirstWarning("member", binding))
                        {
                            TheWorld.Log.Warning($"Clip {clip.Name} on {this}: {binding.ComponentType} has no float or bool '{binding.Property}'.");
                        }
                        return null;
                    }

                    return new AnimationChannel { Kind = binding.Kind, Component = component, Member = member };
                }

            default:
                if (!_targets.TryGetValue(target, out var transformTarget))
                {
                    transformTarget = new TransformTarget(target);
                    _targets[target] = transformTarget;
                }

                return new AnimationChannel { Kind = binding.Kind, Target = transformTarget };
        }
    }

    private static Component? FindComponent(SceneObject target, string typeName)
    {
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>True the first time a problem with this name comes up in a world; the caller then logs it.</summary>
    private bool FirstWarning(string kind, object name) => World is not null && _warned.Add((kind, name.ToString() ?? ""));
}
