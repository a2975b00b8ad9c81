/*
 * Checks the held, down and up states of keys and of named buttons, and the names the readers
 * accept. A ManualSource supplies state that lasts until the test changes it, or queues events for
 * one sample through its Once hook, and each FrameClock step turns that into one frame of input.
 * Down and up are edges between neighbouring frames, so the order of steps and reads matters in
 * every sequence here.
 */
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class KeyAndButtonTests
{
    [Fact]
    public void HeldKey_DownOnItsFirstFrameOnly_UpOnTheFrameItIsReleased()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        // All three states are recorded for each frame, so a stray second down or up shows as
        // clearly as a missing one.
        var seen = new List<(bool Held, bool Down, bool Up)>();
        foreach (var held in new[] { false, true, true, false, false })
        {
            source.Keys.Clear();
            if (held)
            {
                source.Keys.Add(KeyCode.E);
            }

            var input = clock.Step();
            seen.Add((input.GetKey(KeyCode.E), input.GetKeyDown(KeyCode.E), input.GetKeyUp(KeyCode.E)));
        }

        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void KeyPressedAndReleasedBetweenSamples_ShowsADownFrameThenAnUpFrame()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        clock.Step();
        // Held state alone cannot show a tap that starts and ends between two samples, so both
        // events are queued for the same one.
        source.Once = raw =>
        {
            raw.PressKey(KeyCode.C);
            raw.ReleaseKey(KeyCode.C);
        };

        var input = clock.Step();
        Assert.True(input.GetKeyDown(KeyCode.C));
        Assert.True(input.GetKey(KeyCode.C));
        // The release waited a frame: the key counts as held on its down frame, and the up edge
        // comes on the next step although nothing new was sampled.
        input = clock.Step();
        Assert.True(input.GetKeyUp(KeyCode.C));
        Assert.False(input.GetKey(KeyCode.C));
        Assert.False(clock.Step().GetKeyUp(KeyCode.C));
    }

    [Fact]
    public void Jump_FromSpaceOrGamepad_ReleasingOneWhileTheOtherIsHeldIsNoRelease()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        source.Keys.Add(KeyCode.Space);
        Assert.True(clock.Step().GetButtonDown("Jump"));
        // Jump is held while either source holds it, and its edges come from that combined state.
        // Adding the pad gives no second down, and letting go of Space gives no up until the pad
        // is released too.
        source.Buttons.Add("Jump");
        var input = clock.Step();
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
        source.Keys.Clear();
        input = clock.Step();
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonUp("Jump"));
        source.Buttons.Clear();
        Assert.True(clock.Step().GetButtonUp("Jump"));
    }

    [Fact]
    public void GamepadJumpTappedBetweenSamples_StillGivesButtonDownThenUp()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        source.Once = raw =>
        {
            raw.PressButton("Jump");
            raw.ReleaseButton("Jump");
        };

        Assert.True(clock.Step().GetButtonDown("Jump"));
        Assert.True(clock.Step().GetButtonUp("Jump"));
    }

    /// <summary>
    /// Names must match exactly, including case, so "jump" is refused although "Jump" exists. All
    /// three readers throw instead of returning false, which makes a misspelt name show up at once.
    /// </summary>
    [Theory]
    [InlineData("Fire1")]
    [InlineData("jump")]
    [InlineData("")]
    public void UnknownButton_Throws(string name)
    {
        var clock = FrameClock.With(new ManualSource());
        clock.Step();
        Assert.Throws<ArgumentException>(() => clock.Input.GetButton(name));
        Assert.Throws<ArgumentException>(() => clock.Input.GetButtonDown(name));
        Assert.Throws<ArgumentException>(() => clock.Input.GetButtonUp(name));
    }

    /// <summary>
    /// Case matters here as well, unlike in input scripts, where "axis horizontal" is accepted.
    /// </summary>
    [Theory]
    [InlineData("Mouse X")]
    [InlineData("horizontal")]
    public void UnknownAxis_Throws(string name)
    {
        var clock = FrameClock.With(new ManualSource());
        clock.Step();
        Assert.Throws<ArgumentException>(() => clock.Input.GetAxis(name));
        Assert.Throws<ArgumentException>(() => clock.Input.GetAxisRaw(name));
    }
}
