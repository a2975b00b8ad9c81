using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Linear 0 -> 10 over 0..2, then back to 0 at 4.
        { "linear", -1f, 0f },
        { "linear", 0f, 0f },
        { "linear", 0.5f, 2.5f },
        { "linear", 2f, 10f },
        { "linear", 3f, 5f },
        { "linear", 9f, 0f },

        // Constant holds each key until the next one.
        { "constant", 0.99f, 0f },
        { "constant", 1f, 5f },
        { "constant", 1.5f, 5f },
        { "constant", 2f, 10f },

        // Two smooth keys ease in and out: smoothstep.
        { "smooth2", 0.25f, 0.15625f },
        { "smooth2", 0.5f, 0.5f },
        { "smooth2", 0.75f, 0.84375f },

        // A smooth peak at t=1 is flat there: no overshoot either side.
        { "peak", 1f, 1f },
        { "peak", 0.9f, 0.972f },
        { "peak", 1.1f, 0.972f },

        // A monotone run passes through its middle key with the neighbours' slope.
        { "ramp", 1f, 1f },
        { "ramp", 1.5f, 1.5f },

        // Two keys at one time make a step; at the step the later key wins.
        { "step", 0.999f, 0.999f },
        { "step", 1f, 5f },
        { "step", 1.5f, 5.5f },
    };

    private static AnimationCurve Make(string name) => name switch
    {
        "linear" => AnimationCurve.Linear((0f, 0f), (2f, 10f), (4f, 0f)),
        "constant" => AnimationCurve.Constant((0f, 0f), (1f, 5f), (2f, 10f)),
        "smooth2" => AnimationCurve.Smooth((0f, 0f), (1f, 1f)),
        "peak" => AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f)),
        "ramp" => new AnimationCurve(
            CurveInterpolation.Smooth,
            new Keyframe(0f, 0f, 1f, 1f),
            new Keyframe(1f, 1f),
            new Keyframe(2f, 2f, 1f, 1f)),
        "step" => AnimationCurve.Linear((0f, 0f), (1f, 1f), (1f, 5f), (2f, 6f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_GivesTheCurveValue(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);

    [Fact]
    public void Keys_GivenOutOfOrder_AreSortedByTime()
    {
        var curve = AnimationCurve.Linear((2f, 10f), (0f, 0f));
        Assert.Equal(5f, curve.Evaluate(1f), 4);
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void EmptyCurve_IsZero_AndNonFiniteKeysAreRefused()
    {
        Assert.Equal(0f, new AnimationCurve(CurveInterpolation.Linear).Evaluate(1f));
        Assert.Throws<ArgumentException>(() => AnimationCurve.Linear((0f, float.NaN)));
    }
}
