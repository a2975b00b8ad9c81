/*
 * Checks on which frame each scripted event reaches the InputSystem when a script is played at
 * different frame rates. Run parses the text and attaches it to a FrameClock, and the tests step
 * that clock and record the frames or touches they see. An event belongs to the first frame at or
 * after its time, and a press or touch that would fit inside one sample is spread over two frames.
 * The last tests cover state that stays set and replay after Reset.
 */
using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class ScriptTimingTests
{
    /// <summary>Steps a script at a frame rate; frame n is sampled at n summed frame durations.</summary>
    private static FrameClock Run(string script, int fps, out ScriptedInputSource source)
    {
        source = ScriptedInputSource.Parse(script);
        return FrameClock.With(source, 1.0 / fps);
    }

    /// <summary>
    /// Steps the clock itself, so it carries on from the clock's present frame and leaves it that
    /// many frames further on. The numbers returned are the clock's own, starting at 0.
    /// </summary>
    private static List<int> FramesWhere(FrameClock clock, int frames, Func<InputSystem, bool> test)
    {
        var hits = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            if (test(clock.Step()))
            {
                hits.Add(clock.Frame);
            }
        }

        return hits;
    }

    // Expected frames are the first frame whose time n / fps is at or after the event time.
    [Theory]
    [InlineData(30, "1 key down D", 30)]
    [InlineData(144, "1 key down D", 144)]
    [InlineData(30, "0.51 key down D", 16)]
    [InlineData(144, "0.51 key down D", 74)]
    [InlineData(30, "1 axis Vertical 0\n+0.25 key down D", 38)]
    [InlineData(144, "1 axis Vertical 0\n+0.25 key down D", 180)]
    [InlineData(30, "0 key down D", 0)]
    public void KeyDown_FiresOnTheFirstFrameAtOrAfterItsTime(int fps, string script, int expectedFrame)
    {
        var clock = Run(script, fps, out _);
        // At 30 fps, 0.51 s is frame 15.3 and so lands on 16; 1.25 s is 37.5 and lands on 38.
        // Running for two seconds also proves that the down edge does not come again.
        Assert.Equal([expectedFrame], FramesWhere(clock, 2 * fps, i => i.GetKeyDown(KeyCode.D)));
    }

    /// <summary>
    /// Jump is read for both Space and the scripted button, since either works it. With no duration
    /// given, the up frames 32 and 152 place the default press between 7/144 and 8/144 s. In the
    /// fourth row 0.99 and 0.991 both fall to frame 30, so the release is held back to 31.
    /// </summary>
    [Theory]
    [InlineData(30, "1 key press Space", 30, 32)]
    [InlineData(144, "1 key press Space", 144, 152)]
    [InlineData(30, "1 key press Space 0.001", 30, 31)] // shorter than a frame: still one down frame
    [InlineData(30, "0.99 key press Space 0.001", 30, 31)] // down and up in one sample
    [InlineData(144, "1 hold Space 0.5", 144, 216)]
    [InlineData(30, "1 button press Jump 0.2", 30, 36)]
    public void Press_GivesOneDownFrameAndOneUpFrame(int fps, string script, int downFrame, int upFrame)
    {
        var clock = Run(script, fps, out _);
        var downs = new List<int>();
        var ups = new List<int>();
        for (var i = 0; i < 2 * fps; i++)
        {
            var input = clock.Step();
            if (input.GetButtonDown("Jump"))
            {
                downs.Add(clock.Frame);
            }

            if (input.GetButtonUp("Jump"))
            {
                ups.Add(clock.Frame);
            }
        }

        Assert.Equal([downFrame], downs);
        Assert.Equal([upFrame], ups);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(5)]
    public void Tap_IsBeganOnItsFrameThenEndedOnTheNext(int fps)
    {
        var clock = Run("0.5 tap 100 200", fps, out _);
        var seen = new List<(int Frame, TouchPhase Phase)>();
        for (var i = 0; i < fps + 2; i++)
        {
            foreach (var t in clock.Step().Touches)
            {
                Assert.Equal(new Vector2(100, 200), t.Position);
                seen.Add((clock.Frame, t.Phase));
            }
        }

        // At 5 fps, 0.5 s is frame 2.5, so the tap begins on 3 and ends on 4. The exact list also
        // shows that the touch is gone after its Ended frame.
        var first = (int)Math.Ceiling(0.5 * fps);
        Assert.Equal([(first, TouchPhase.Began), (first + 1, TouchPhase.Ended)], seen);
    }

    [Fact]
    public void End_IsReportedFromItsFrame()
    {
        var clock = Run("0 key down A\n2 end", 30, out var script);
        Assert.Equal(2.0, script.EndTime);
        var firstEnded = -1;
        // The limit of 90 frames lets a script that never ends fail the assertion with -1 instead
        // of looping forever; 2 s at 30 fps is frame 60.
        for (var i = 0; i < 90 && firstEnded < 0; i++)
        {
            clock.Step();
            if (script.Ended)
            {
                firstEnded = clock.Frame;
            }
        }

        Assert.Equal(60, firstEnded);
    }

    [Fact]
    public void Drag_MovesAlongTheLineEachFrameAndEndsAtTheSecondPoint()
    {
        var clock = Run("0.2 drag 1 0 0 100 -50 0.5", 10, out _);
        var seen = new List<Touch>();
        for (var i = 0; i < 10; i++)
        {
            seen.AddRange(clock.Step().Touches);
        }

        Assert.Equal(TouchPhase.Began, seen[0].Phase);
        Assert.Equal(Vector2.Zero, seen[0].Position);
        // The drag lasts 0.5 s, five frames at 10 fps, so x grows by 100 / 5 = 20 a frame and y
        // falls by half as much. The Ended touch still carries the last 20 of movement.
        float[] xs = [20, 40, 60, 80, 100];
        for (var i = 0; i < xs.Length; i++)
        {
            var t = seen[i + 1];
            Assert.Equal(i < 4 ? TouchPhase.Moved : TouchPhase.Ended, t.Phase);
            Assert.Equal(xs[i], t.Position.X, 3);
            Assert.Equal(-xs[i] / 2, t.Position.Y, 3);
            Assert.Equal(20, t.DeltaPosition.X, 3);
        }

        // One Began, four Moved and one Ended: nothing may follow once the finger is up.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void DragShorterThanAFrame_BeginsAtTheFirstPointAndEndsAtTheSecond()
    {
        // Start at 0.01 and end at 0.02 both come before the sample at 0.1. The finger must still
        // be seen at its first point, so the jump to the second waits for the next frame.
        var clock = Run("0.01 drag 0 10 10 90 10 0.01", 10, out _);
        clock.Step();
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), clock.Step().GetTouch(0));
        var end = clock.Step().GetTouch(0);
        Assert.Equal(TouchPhase.Ended, end.Phase);
        Assert.Equal(new Vector2(90, 10), end.Position);
    }

    [Fact]
    public void HeldState_AxisAccelGyroMouseAndWheel_ReachTheInputSystem()
    {
        const string text = """
            0   gyro on
            0   accel 0.25 0 -1
            0   axis Horizontal 0.4
            0   mouse 12 34
            0.1 wheel 1
            0.2 axis Horizontal 0
            0.2 gyro off
            """;
        var clock = Run(text, 10, out _);
        var input = clock.Step();
        Assert.True(input.GyroscopeSupported);
        Assert.Equal(new Vector3(0.25f, 0, -1), input.Acceleration);
        Assert.Equal(0.4f, input.GetAxisRaw("Horizontal"));
        // A scripted axis skips the key ramp, so the smoothed value is already 0.4 on frame 0,
        // whose duration is 0.
        Assert.Equal(0.4f, input.GetAxis("Horizontal"));
        Assert.Equal(new Vector2(12, 34), input.MousePosition);
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);

        input = clock.Step();
        Assert.Equal(new Vector2(0, 1), input.MouseScrollDelta);
        // A wheel turn also appears as two touches with the WheelPinch finger ids, so code that
        // reads only touches can follow it.
        Assert.Equal([WheelPinch.FirstFingerId, WheelPinch.SecondFingerId], input.Touches.Select(t => t.FingerId));

        input = clock.Step();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GyroscopeSupported);
        // Acceleration keeps its last value until the script sets another; turning the gyro off
        // does not clear it.
        Assert.Equal(new Vector3(0.25f, 0, -1), input.Acceleration);
    }

    [Fact]
    public void SameScript_PlayedTwice_GivesTheSameFrames()
    {
        const string text = "0.3 key press A 0.02\n0.4 tap 5 5\n0.45 drag 1 0 0 30 0 0.2\n0.6 wheel -2";
        var a = Trace(ScriptedInputSource.Parse(text));
        var script = ScriptedInputSource.Parse(text);
        Trace(script);
        // The script has been played to its last traced frame and the next trace starts a new
        // clock at 0, so it must be rewound first. The result is compared with a copy that was
        // never played before.
        script.Reset();
        Assert.Equal(a, Trace(script));
    }

    private static List<string> Trace(ScriptedInputSource script)
    {
        var clock = FrameClock.With(script, 1.0 / 60);
        var lines = new List<string>();
        // Sixty frames reach 59/60 s, past the last events of the script: the wheel at 0.6 and the
        // end of the drag at 0.65.
        for (var i = 0; i < 60; i++)
        {
            var input = clock.Step();
            lines.Add($"{input.GetKey(KeyCode.A)} {string.Join(";", input.Touches)}");
        }

        return lines;
    }
}
