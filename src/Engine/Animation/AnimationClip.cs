namespace QiaoKuai.Engine.Animation;

/// <summary>The transform and object properties a curve can drive without naming a component.</summary>
public enum ClipProperty
{
    /// <summary>A named float or bool member of a component on the target (the binding names the component type).</summary>
    Member,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The target's own active flag: on while the curve is above 0.5.</summary>
    Active,
}

/// <summary>
/// One curve and what it drives: a target found by a child path from the animator's object ("" is the object
/// itself, "Arm/Hand" a grandchild) and a property of that target.
/// </summary>
public sealed class CurveBinding
{
    internal CurveBinding(string path, string? componentType, string property, ClipProperty kind, AnimationCurve curve)
    {
        Path = path;
        ComponentType = componentType;
        Property = property;
        Kind = kind;
        Curve = curve;
    }

    public string Path { get; }

    /// <summary>The component's type name (or full name) for member bindings; null for transform and active bindings.</summary>
    public string? ComponentType { get; }

    public string Property { get; }

    public ClipProperty Kind { get; }

    public AnimationCurve Curve { get; }

    internal (string Path, string? Type, string Property) Key => (Path, ComponentType, Property);

    public override string ToString() => ComponentType is null ? $"{Path}:{Property}" : $"{Path}:{ComponentType}.{Property}";
}

/// <summary>A named method called on the animator object's behaviours when playback passes a clip time.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event time must be finite and not negative.");
        }

        if (argument is not (null or string or float or int))
        {
            throw new ArgumentException("An event argument is a string, a float or an int.", nameof(argument));
        }

        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }

    public string FunctionName { get; }

    /// <summary>Null, a string, a float or an int.</summary>
    public object? Argument { get; }

    public override string ToString() => Argument is null ? $"{FunctionName}@{Time}" : $"{FunctionName}({Argument})@{Time}";
}

/// <summary>
/// Curves and events over a length of time: plain data, shared between every animator (and clone) that plays it.
/// Build it while setting up content; an animator picks up later changes the next time it samples the clip.
/// </summary>
public class AnimationClip : Asset
{
    private readonly List<CurveBinding> _bindings = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length;

    public AnimationClip(string name = "")
    {
        Name = name;
    }

    /// <summary>Seconds; when not set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f)
            {
                return _length;
            }

            var end = 0f;
            foreach (var b in _bindings)
            {
                end = MathF.Max(end, b.Curve.EndTime);
            }

            foreach (var e in _events)
            {
                end = MathF.Max(end, e.Time);
            }

            return end;
        }

        set => _length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>A looping clip starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<CurveBinding> Bindings => _bindings;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped on every change so animators know to bind the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Drives a transform or object property of the target at path: localPosition.x/y/z, localEulerAngles.x/y/z,
    /// localScale.x/y/z or active. A curve already bound to the same target and property is replaced.
    /// </summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        var kind = ParseProperty(property)
            ?? throw new ArgumentException($"Unknown clip property '{property}'; name a component type to drive one of its members.", nameof(property));
        return Add(new CurveBinding(path, null, property, kind, curve));
    }

    /// <summary>Drives a public float, int or bool property or field of the first component of that type (by name) on the target.</summary>
    public AnimationClip SetCurve(string path, string componentType, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(componentType);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(curve);
        return Add(new CurveBinding(path, componentType, property, ClipProperty.Member, curve));
    }

    public AnimationClip SetCurve(string path, Type componentType, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return SetCurve(path, componentType.FullName ?? componentType.Name, property, curve);
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, string argument) => AddEvent(new AnimationEvent(time, functionName, argument));

    public AnimationClip AddEvent(float time, string functionName, float argument) => AddEvent(new AnimationEvent(time, functionName, argument));

    public AnimationClip AddEvent(float time, string functionName, int argument) => AddEvent(new AnimationEvent(time, functionName, argument));

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > animationEvent.Time)
        {
            at--;
        }

        _events.Insert(at, animationEvent);
        Version++;
        return this;
    }

    public void ClearEvents()
    {
        _events.Clear();
        Version++;
    }

    /// <summary>The clip time a playback time shows: wrapped for a looping clip, held at the ends otherwise.</summary>
    public float SampleTime(float playbackTime)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (Loop)
        {
            var t = playbackTime % length;
            return t < 0f ? t + length : t;
        }

        return Math.Clamp(playbackTime, 0f, length);
    }

    /// <summary>Which transform or object property a name stands for; null for anything else.</summary>
    public static ClipProperty? ParseProperty(string? property) => property?.ToLowerInvariant() switch
    {
        "localposition.x" => ClipProperty.LocalPositionX,
        "localposition.y" => ClipProperty.LocalPositionY,
        "localposition.z" => ClipProperty.LocalPositionZ,
        "localeulerangles.x" => ClipProperty.LocalEulerX,
        "localeulerangles.y" => ClipProperty.LocalEulerY,
        "localeulerangles.z" => ClipProperty.LocalEulerZ,
        "localscale.x" => ClipProperty.LocalScaleX,
        "localscale.y" => ClipProperty.LocalScaleY,
        "localscale.z" => ClipProperty.LocalScaleZ,
        "active" => ClipProperty.Active,
        _ => null,
    };

    private AnimationClip Add(CurveBinding binding)
    {
        var i = _bindings.FindIndex(b => b.Key == binding.Key);
        if (i >= 0)
        {
            _bindings[i] = binding;
        }
        else
        {
            _bindings.Add(binding);
        }

        Version++;
        return this;
    }
}

/// <summary>
/// A clip whose pose is code rather than curves: the figure's walk, jump and crouch, which follow the
/// animator's parameters. It still has a length, looping and events like any clip.
/// </summary>
public abstract class ProceduralClip : AnimationClip
{
    protected ProceduralClip(string name = "", float length = 1f, bool loop = true)
        : base(name)
    {
        Length = length;
        Loop = loop;
    }

    /// <summary>Poses the tree under root (the animator's object) at a clip time, already wrapped or held by the clip.</summary>
    public abstract void Sample(float time, Transform root, Animator animator);
}
