/*
 * Checks how held keys ramp an axis and how stick input adds to them. Each test sets state on a
 * ManualSource, steps a FrameClock so the InputSystem samples it, then reads that frame's axes. An
 * empty first step uses up frame 0, whose duration is 0 and so could not move a ramp.
 */
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class AxisTests
{
    private const float Tolerance = 1e-5f;

    // Keys held per frame at dt = 0.1 s ("+" = D, "-" = A, "0" = none, "2" = both); smoothed and raw values.
    [Theory]
    [InlineData("+ + + + +", "0.3 0.6 0.9 1 1", "1 1 1 1 1")]
    [InlineData("+ + 0 0 0", "0.3 0.6 0.3 0 0", "1 1 0 0 0")]
    [InlineData("+ + - -", "0.3 0.6 -0.3 -0.6", "1 1 -1 -1")] // reversing snaps to 0 first
    [InlineData("- 0 +", "-0.3 0 0.3", "-1 0 1")]
    [InlineData("2 2", "0 0", "0 0")]
    public void GetAxis_RisesFallsAndSnaps_WhileRawFollowsKeysAtOnce(string keys, string smoothed, string raw)
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source, dt: 0.1);
        clock.Step();
        var want = smoothed.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var wantRaw = raw.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var frames = keys.Split(' ');
        for (var i = 0; i < frames.Length; i++)
        {
            source.Keys.Clear();
            if (frames[i] is "+" or "2")
            {
                source.Keys.Add(KeyCode.D);
            }

            if (frames[i] is "-" or "2")
            {
                // The minus side is held with LeftArrow, so these rows also show that Horizontal
                // answers to an arrow key.
                source.Keys.Add(KeyCode.LeftArrow);
            }

            var input = clock.Step();
            // Keys ramp at 3 per second, 0.3 a frame here; reversing from 0.6 restarts at 0 and
            // gives -0.3, not 0.3.
            Assert.InRange(input.GetAxis("Horizontal"), want[i] - Tolerance, want[i] + Tolerance);
            Assert.Equal(wantRaw[i], input.GetAxisRaw("Horizontal"));
        }
    }

    /// <summary>
    /// At 3 per second, 10 frames of 1/60 s give 0.5; 72 frames of 1/144 s would give 1.5 but stop
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 10, 0.5f)]
    [InlineData(1.0 / 60, 20, 1f)]
    [InlineData(1.0 / 30, 5, 0.5f)]
    [InlineData(1.0 / 144, 72, 1f)]
    public void GetAxis_ReachesFullAfterAThirdOfASecond_AtAnyFrameRate(double dt, int frames, float expected)
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source, dt);
        clock.Step();
        source.Keys.Add(KeyCode.W);
        for (var i = 0; i < frames; i++)
        {
            clock.Step();
        }

        Assert.InRange(clock.Input.GetAxis("Vertical"), expected - Tolerance, expected + Tolerance);
        Assert.Equal(0f, clock.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void StickAxis_IsNotSmoothed_AndAddsToKeysWithinOne()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source, dt: 0.1);
        clock.Step();
        source.Axes["Vertical"] = -0.5f;
        var input = clock.Step();
        Assert.Equal(-0.5f, input.GetAxis("Vertical"));
        Assert.Equal(-0.5f, input.GetAxisRaw("Vertical"));

        // S ramps to -0.3 on its first frame and the stick adds -0.5, giving -0.8; the raw sum of
        // -1.5 is limited to -1.
        source.Keys.Add(KeyCode.S);
        input = clock.Step();
        Assert.InRange(input.GetAxis("Vertical"), -0.8f - Tolerance, -0.8f + Tolerance);
        Assert.Equal(-1f, input.GetAxisRaw("Vertical"));
        // Five more frames bring the key part to -1 by itself, so the smoothed sum needs the same
        // limit.
        for (var i = 0; i < 5; i++)
        {
            input = clock.Step();
        }

        Assert.Equal(-1f, input.GetAxis("Vertical"));
    }
}
