/*
 * Checks how finger contacts become per-frame touches and mouse state. A test feeds a ManualSource
 * through Contacts, the points held from one step to the next, or through Once, a callback that
 * raises raw down, up and cancel events within a single sample. FrameClock.With ties that source
 * to a clock, and Step yields the input of one new frame, so the source has to be set up before
 * the step that should see it. ParsePoint and PhaseOf decode the compact strings of the
 * polled-contact theory.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class TouchPhaseTests
{
    // Each frame: "x,y" = finger 0 held there, "-" = not held. Expected: B/M/S/E per frame, "-" = no touch.
    [Theory]
    [InlineData("5,5 5,5 5,5", "B S S")]
    [InlineData("5,5 8,5 8,9 8,9", "B M M S")]
    [InlineData("5,5 -", "B E")]
    [InlineData("5,5 - -", "B E -")]
    [InlineData("5,5 6,5 - - 1,1", "B M E - B")]
    [InlineData("5,5 - 5,5", "B E B")]
    [InlineData("- - 3,3 3,3", "- - B S")]
    public void PolledContact_GoesThroughPhasesAcrossFrames(string frames, string expected)
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        var states = frames.Split(' ');
        var phases = expected.Split(' ');
        // Holds the position last reported by a touch, not the last one fed in, because the Ended
        // frame has no held point to compare with.
        Vector2? previous = null;
        for (var i = 0; i < states.Length; i++)
        {
            Vector2? held = states[i] == "-" ? null : ParsePoint(states[i]);
            // Contacts outlives a step, so it is emptied first; without this a "-" frame would
            // still hold the finger down.
            source.Contacts.Clear();
            if (held is { } at)
            {
                source.Contacts[0] = at;
            }

            var input = clock.Step();
            if (phases[i] == "-")
            {
                Assert.Equal(0, input.TouchCount);
                // Reached only when no touch is expected. The next touch must begin afresh, so no
                // older position may serve as the base of a delta.
                previous = null;
                continue;
            }

            var touch = Assert.Single(input.Touches);
            Assert.Equal(0, touch.FingerId);
            Assert.Equal(PhaseOf(phases[i]), touch.Phase);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Assert.Equal(held, touch.Position);
                    Assert.Equal(Vector2.Zero, touch.DeltaPosition);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Assert.Equal(held, touch.Position);
                    // The delta runs from the last reported position. For "5,5 8,5 8,9 8,9" that
                    // gives (3,0), (0,4) and then (0,0), the last being the Stationary frame.
                    Assert.Equal(held!.Value - previous!.Value, touch.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                    // Nothing is held on this frame, so the touch must repeat its last position:
                    // in "5,5 6,5 - - 1,1" the finger ends at 6,5.
                    Assert.Equal(previous, touch.Position);
                    break;
            }

            previous = touch.Position;
        }
    }

    [Fact]
    public void Tap_DownAndUpBetweenTwoSamples_StillShowsBeganThenEnded()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        // An empty frame comes first, so the tap falls between two samples rather than into the
        // very first one.
        clock.Step();
        // Contacts stays empty throughout, so the tap is known only from these two events; polling
        // held points alone would miss it.
        source.Once = raw =>
        {
            raw.ContactDown(0, new Vector2(40, 60));
            raw.ContactUp(0);
        };

        var began = Assert.Single(clock.Step().Touches);
        Assert.Equal(new Touch(0, new Vector2(40, 60), Vector2.Zero, TouchPhase.Began), began);
        Assert.True(clock.Input.GetMouseButtonDown(0));
        Assert.True(clock.Input.GetMouseButton(0));

        // Nothing new is fed before this step. The release that came in with the press is held
        // back one frame, so Began and Ended never share a frame.
        var ended = Assert.Single(clock.Step().Touches);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(40, 60), ended.Position);
        Assert.True(clock.Input.GetMouseButtonUp(0));
        Assert.False(clock.Input.GetMouseButton(0));

        Assert.Equal(0, clock.Step().TouchCount);
    }

    [Fact]
    public void TwoTapsOnOneFingerInOneSample_AreBothShownInOrder()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        source.Once = raw =>
        {
            raw.ContactDown(3, new Vector2(1, 1));
            raw.ContactUp(3);
            raw.ContactDown(3, new Vector2(9, 9));
            raw.ContactUp(3);
        };

        var seen = new List<(TouchPhase, Vector2)>();
        // Two taps need four frames (Began, Ended, Began, Ended). The fifth step shows that
        // nothing is left over, since any extra touch would lengthen the list.
        for (var i = 0; i < 5; i++)
        {
            foreach (var t in clock.Step().Touches)
            {
                seen.Add((t.Phase, t.Position));
            }
        }

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(1, 1)), (TouchPhase.Ended, new Vector2(1, 1)),
                (TouchPhase.Began, new Vector2(9, 9)), (TouchPhase.Ended, new Vector2(9, 9)),
            ],
            seen);
    }

    [Fact]
    public void ReleaseAndPressAgainBetweenSamples_EndsTheOldTouchBeforeTheNewOneBegins()
    {
        var source = new ManualSource();
        source.Contacts[0] = new Vector2(10, 10);
        var clock = FrameClock.With(source);
        clock.Step();
        // The held point matches the new press at (50, 50), so once the queued Ended and Began
        // have been shown the third step has no movement left and reports Stationary.
        source.Contacts[0] = new Vector2(50, 50);
        source.Once = raw =>
        {
            raw.ContactUp(0, new Vector2(10, 10));
            raw.ContactDown(0, new Vector2(50, 50));
        };

        Assert.Equal(TouchPhase.Ended, clock.Step().GetTouch(0).Phase);
        var again = clock.Step().GetTouch(0);
        Assert.Equal(TouchPhase.Began, again.Phase);
        Assert.Equal(new Vector2(50, 50), again.Position);
        Assert.Equal(TouchPhase.Stationary, clock.Step().GetTouch(0).Phase);
    }

    [Fact]
    public void Touches_AreOrderedByWhenTheFingerCameDown_NotById()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        source.Contacts[7] = new Vector2(1, 1);
        clock.Step();
        // Finger 2 is added before finger 1, yet 1 is expected first, so the order of insertion
        // into Contacts does not decide the tie.
        source.Contacts[2] = new Vector2(2, 2);
        source.Contacts[1] = new Vector2(3, 3);
        var input = clock.Step();

        // Fingers that land in the same frame go by id.
        Assert.Equal([7, 1, 2], input.Touches.Select(t => t.FingerId));
        source.Contacts.Remove(7);
        // A lifted finger keeps its place for the frame that reports its end, so the list shrinks
        // only on the step after.
        Assert.Equal([7, 1, 2], clock.Step().Touches.Select(t => t.FingerId));
        Assert.Equal([1, 2], clock.Step().Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void CanceledContact_ReportsCanceledOnceThenDisappears()
    {
        var source = new ManualSource();
        source.Contacts[0] = new Vector2(4, 4);
        var clock = FrameClock.With(source);
        clock.Step();
        source.Contacts.Clear();
        // The contact vanishes from Contacts in the same sample that raises the cancel. The cancel
        // must win, or the touch would be reported as Ended.
        source.Once = raw => raw.ContactCancel(0);

        var canceled = clock.Step().GetTouch(0);
        Assert.Equal(TouchPhase.Canceled, canceled.Phase);
        Assert.Equal(new Vector2(4, 4), canceled.Position);
        Assert.Equal(0, clock.Step().TouchCount);
    }

    [Fact]
    public void RemovedSource_ItsHeldContactEndsOnTheNextFrame()
    {
        var source = new ManualSource();
        source.Contacts[0] = new Vector2(4, 4);
        var clock = FrameClock.With(source);
        clock.Step();
        // The source still lists the contact as held, so the end asserted below comes from the
        // removal and not from a release.
        clock.Input.RemoveSource(source);

        Assert.Equal(TouchPhase.Ended, clock.Step().GetTouch(0).Phase);
        Assert.Equal(0, clock.Step().TouchCount);
    }

    [Fact]
    public void GetTouch_OutOfRange_Throws()
    {
        var clock = FrameClock.With(new ManualSource());
        clock.Step();
        // After a step without contacts the touch count is zero, which puts even index 0 out of
        // range; -1 covers the lower bound.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Input.GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Input.GetTouch(-1));
    }

    [Fact]
    public void MousePosition_FollowsFingerZeroAndStaysWhereItWasLifted()
    {
        var source = new ManualSource();
        source.Contacts[0] = new Vector2(30, 40);
        var clock = FrameClock.With(source);
        Assert.Equal(new Vector2(30, 40), clock.Step().MousePosition);
        source.Contacts.Clear();
        // This step carries the release. The next one has no touch at all, so the position read
        // there has to be remembered rather than taken from a live touch.
        clock.Step();
        Assert.Equal(new Vector2(30, 40), clock.Step().MousePosition);
        Assert.False(clock.Input.GetMouseButton(1));
    }

    private static Vector2 ParsePoint(string text)
    {
        // The comma separates x from y, so "8,9" is the point (8, 9) and never a decimal. The
        // invariant culture keeps the parsing the same on every machine.
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The caller handles "-" before it gets here, so any other letter is a typing mistake in a
    /// data row and fails the test by throwing.
    /// </summary>
    private static TouchPhase PhaseOf(string letter) => letter switch
    {
        "B" => TouchPhase.Began,
        "M" => TouchPhase.Moved,
        "S" => TouchPhase.Stationary,
        "E" => TouchPhase.Ended,
        _ => throw new ArgumentOutOfRangeException(nameof(letter)),
    };
}
