/*
 * Checks that mouse wheel steps are played as a two-finger pinch spread over several frames.
 * WheelSource stands between the test and the WheelPinch: a test sets StepsNextSample, and the
 * next clock step hands those steps to the pinch and to the raw wheel delta. Play runs a whole
 * gesture and keeps the touches of each frame, while tests that add steps midway drive the clock
 * themselves. The pinch object holds the state of the gesture, so each test creates its own.
 */
using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class WheelPinchTests
{
    private static readonly Vector2 Centre = new(400, 300);

    /// <summary>A desktop-like source: wheel steps on chosen frames, played through a pinch.</summary>
    private sealed class WheelSource(WheelPinch pinch) : IInputSource
    {
        public float StepsNextSample { get; set; }

        public void Sample(RawInput into, double unscaledTime)
        {
            // Steps are added before the pinch is sampled, so a gesture begins on the same frame
            // as the wheel movement. On other frames this adds zero steps.
            pinch.AddSteps(StepsNextSample, Centre);
            into.WheelDelta += StepsNextSample;
            // Cleared after use so that one setting counts for one sample; otherwise the wheel
            // would seem to turn on every frame.
            StepsNextSample = 0;
            pinch.Sample(into);
        }
    }

    /// <summary>
    /// The theory reads index MoveFrames + 2, so frames must be at least MoveFrames + 3; the
    /// default of 8 covers up to 5 move frames.
    /// </summary>
    private static List<Touch[]> Play(float steps, WheelPinch pinch, int frames = 8)
    {
        var source = new WheelSource(pinch) { StepsNextSample = steps };
        var clock = FrameClock.With(source);
        var seen = new List<Touch[]>();
        for (var i = 0; i < frames; i++)
        {
            seen.Add([.. clock.Step().Touches]);
        }

        return seen;
    }

    /// <summary>
    /// Needs both fingers in the frame; a frame with fewer than two touches throws on the index.
    /// </summary>
    private static float Gap(Touch[] frame) => Vector2.Distance(frame[0].Position, frame[1].Position);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(-1f, false)]
    [InlineData(-10f, false)]
    public void WheelSteps_PlayAsBeganThenMovingThenEndedPinch(float steps, bool spreads)
    {
        var pinch = new WheelPinch();
        var frames = Play(steps, pinch);

        Assert.All(frames[0], t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal([WheelPinch.FirstFingerId, WheelPinch.SecondFingerId], frames[0].Select(t => t.FingerId));
        for (var i = 1; i <= pinch.MoveFrames; i++)
        {
            Assert.All(frames[i], t => Assert.Equal(TouchPhase.Moved, t.Phase));
            Assert.Equal(Centre, (frames[i][0].Position + frames[i][1].Position) / 2);
            if (spreads)
            {
                Assert.True(Gap(frames[i]) > Gap(frames[i - 1]), $"frame {i} should spread");
            }
            else
            {
                Assert.True(Gap(frames[i]) < Gap(frames[i - 1]), $"frame {i} should close");
            }

            // Matters for the -10 row: a large closing movement must still shrink the gap on each
            // frame without going below the minimum.
            Assert.True(Gap(frames[i]) >= pinch.MinGap);
        }

        var end = pinch.MoveFrames + 1;
        Assert.All(frames[end], t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(frames[end + 1]);
        Assert.False(pinch.IsActive);
    }

    [Fact]
    public void OneStep_ChangesTheFingerDistanceBySpreadPerStep()
    {
        var pinch = new WheelPinch(spreadPerStep: 50);
        var frames = Play(-1, pinch);
        // Frame 0 shows the starting gap and frame MoveFrames the last movement, so one step back
        // at 50 per step changes the gap by -50.
        Assert.Equal(-50, Gap(frames[pinch.MoveFrames]) - Gap(frames[0]), 3);
    }

    [Fact]
    public void StepsDuringAPinch_ExtendItWithoutLiftingTheFingers()
    {
        var pinch = new WheelPinch(spreadPerStep: 40, moveFrames: 4);
        var source = new WheelSource(pinch) { StepsNextSample = 1 };
        var clock = FrameClock.With(source);
        var first = clock.Step().GetTouch(0).Position;
        clock.Step();
        clock.Step();
        // The second step arrives after Began and two moves of a four-frame pinch. Four more Moved
        // frames must follow before the end, instead of the two that were left.
        source.StepsNextSample = 1;
        var phases = new List<TouchPhase>();
        for (var i = 0; i < 4; i++)
        {
            phases.Add(clock.Step().GetTouch(0).Phase);
        }

        Assert.All(phases, p => Assert.Equal(TouchPhase.Moved, p));
        var last = clock.Input.GetTouch(0).Position;
        // One finger covers half of the change in gap. Two steps of 40 widen it by 80, so finger 0
        // travels 40 and doubling that gives 80.
        Assert.Equal(80, Vector2.Distance(first, last) * 2, 3);
        Assert.Equal(TouchPhase.Ended, clock.Step().GetTouch(0).Phase);
    }

    [Fact]
    public void WheelDelta_IsSeenOnlyOnTheFrameOfTheSteps()
    {
        var source = new WheelSource(new WheelPinch()) { StepsNextSample = 2 };
        var clock = FrameClock.With(source);
        Assert.Equal(new Vector2(0, 2), clock.Step().MouseScrollDelta);
        Assert.Equal(Vector2.Zero, clock.Step().MouseScrollDelta);
    }
}
