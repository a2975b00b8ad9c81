namespace QiaoKuai.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line between keys.</summary>
    Linear,

    /// <summary>Cubic Hermite through the keys; tangents are automatic unless a key gives its own.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}

/// <summary>A value at a time. Tangents (value per second) only matter for smooth curves; NaN means automatic.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// A float over time, made of keys. Immutable once built, so one curve can be shared by any number of clips,
/// animators and worlds. Before the first key it holds the first value, after the last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;
    private readonly float[] _in;
    private readonly float[] _out;

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            {
                throw new ArgumentException($"Key ({k.Time}, {k.Value}) is not finite.", nameof(keys));
            }
        }

        Interpolation = interpolation;

        // A stable sort: keys sharing a time stay in the given order, which makes a step.
        _keys = [.. keys.OrderBy(k => k.Time)];
        _in = new float[_keys.Length];
        _out = new float[_keys.Length];
        if (interpolation == CurveInterpolation.Smooth)
        {
            ComputeTangents();
        }
    }

    public CurveInterpolation Interpolation { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(params (float Time, float Value)[] keys) => Make(CurveInterpolation.Linear, keys);

    public static AnimationCurve Smooth(params (float Time, float Value)[] keys) => Make(CurveInterpolation.Smooth, keys);

    public static AnimationCurve Constant(params (float Time, float Value)[] keys) => Make(CurveInterpolation.Constant, keys);

    /// <summary>One value at all times.</summary>
    public static AnimationCurve Flat(float value) => Make(CurveInterpolation.Constant, [(0f, value)]);

    private static AnimationCurve Make(CurveInterpolation interpolation, (float Time, float Value)[] keys) =>
        new(interpolation, [.. keys.Select(k => new Keyframe(k.Time, k.Value))]);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The last key at or before time starts the segment.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[lo + 1];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var s = (time - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Linear:
                return a.Value + ((b.Value - a.Value) * s);
            default:
                {
                    var s2 = s * s;
                    var s3 = s2 * s;
                    var h00 = (2f * s3) - (3f * s2) + 1f;
                    var h10 = s3 - (2f * s2) + s;
                    var h01 = (-2f * s3) + (3f * s2);
                    var h11 = s3 - s2;
                    return (h00 * a.Value) + (h10 * span * _out[lo]) + (h01 * b.Value) + (h11 * span * _in[lo + 1]);
                }
        }
    }

    private void ComputeTangents()
    {
        var n = _keys.Length;
        for (var i = 0; i < n; i++)
        {
            var auto = AutoTangent(i);
            _in[i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            _out[i] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
    }

    /// <summary>
    /// Catmull-Rom slope through the neighbours, flat at the ends and at peaks and dips so the curve
    /// never overshoots a key that is a turning point (a lever stops at its key, not past it).
    /// </summary>
    private float AutoTangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1)
        {
            return 0f;
        }

        var prev = _keys[i - 1];
        var key = _keys[i];
        var next = _keys[i + 1];
        if ((key.Value - prev.Value) * (next.Value - key.Value) <= 0f)
        {
            return 0f;
        }

        var span = next.Time - prev.Time;
        return span <= 0f ? 0f : (next.Value - prev.Value) / span;
    }
}
