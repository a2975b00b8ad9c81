/*
 * Checks when an animation clip's events call methods on the animated object, and what happens
 * when such a method changes the animator. Setup puts a one-state controller, an Animator and an
 * EventReceiver into a new world; RunFrames then ticks it, by 0.125 s a frame unless told
 * otherwise. The receiver records its calls in order, so most tests compare that list after a
 * known amount of clip time.
 */
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do through a using
    /// on _w.
    /// </summary>
    private static (World World, Animator Animator, EventReceiver Receiver) Setup(AnimationClip clip)
    {
        var world = Anim.CreateWorld();
        var (_, animator, receiver) = Anim.Spawn(world, Anim.OneState(clip));
        return (world, animator, receiver);
    }

    [Fact]
    public void Event_FiresOnceWhenPlaybackPassesIt_NotAgainWhileHeld()
    {
        var clip = Anim.Slide().AddEvent(0.3f, "Hit");
        var (world, _, receiver) = Setup(clip);
        using var _w = world;
        world.RunFrames(2); // 0.25
        Assert.Empty(receiver.Calls);
        world.RunFrames(1); // 0.375: passed 0.3
        Assert.Equal(["Hit"], receiver.Calls);
        world.RunFrames(20);
        Assert.Equal(["Hit"], receiver.Calls);
    }

    [Fact]
    public void Event_AtTheEndOfAClipThatDoesNotLoop_FiresOnce()
    {
        var (world, _, receiver) = Setup(Anim.Slide().AddEvent(1f, "Hit"));
        using var _w = world;
        // Seven frames reach 0.875 s, just short of the event; the eighth lands exactly on the
        // end.
        world.RunFrames(7);
        Assert.Empty(receiver.Calls);
        world.RunFrames(1);
        Assert.Equal(["Hit"], receiver.Calls);
        world.RunFrames(10);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void LoopingClip_FiresItsEventsOnEveryPass_InTimeOrder()
    {
        // The events are added out of time order on purpose: 0.5, 0, 0.75. They must fire sorted
        // by time, each with its own type of argument.
        var clip = Anim.Slide(loop: true).AddEvent(0.5f, "Count", 2).AddEvent(0f, "Count", 1).AddEvent(0.75f, "Say", "late");
        var (world, _, receiver) = Setup(clip);
        using var _w = world;
        world.RunFrames(16); // two full passes; the event at 0 fires at the start of each
        Assert.Equal(
            ["Count:1", "Count:2", "Say:late", "Count:1", "Count:2", "Say:late", "Count:1"],
            receiver.Calls);
    }

    [Fact]
    public void LongFrame_FiresEveryEventItPasses()
    {
        var clip = Anim.Slide(loop: true).AddEvent(0.1f, "Level", 0.5f).AddEvent(0.2f, "Hit");
        var (world, _, receiver) = Setup(clip);
        using var _w = world;
        // One frame of 0.25 s crosses both 0.1 and 0.2; neither may be lost or swapped.
        world.RunFrames(1, 0.25);
        Assert.Equal(["Level:0.5", "Hit"], receiver.Calls);
    }

    [Fact]
    public void Play_RestartsAState_AndItsEventsFireAgain()
    {
        var (world, animator, receiver) = Setup(Anim.Slide().AddEvent(0f, "Hit"));
        using var _w = world;
        world.RunFrames(3);
        Assert.Single(receiver.Calls);
        // Play on the state already running rewinds it, so the event at time 0 is due again on the
        // next frame.
        animator.Play("Play");
        world.RunFrames(1);
        Assert.Equal(2, receiver.Calls.Count);
    }

    [Fact]
    public void HandlerSettingSpeedZero_HoldsAtTheEventTime_AndPlaysOnFromThereLater()
    {
        // The lever: its clip calls a method at the rest point that stops the animator until operated again.
        var clip = Anim.Slide(loop: true).AddEvent(0f, "Hit").AddEvent(0.5f, "Hit");
        var (world, animator, receiver) = Setup(clip);
        using var _w = world;
        // The handler stops the animator in the middle of a frame's advance, so the time left in
        // that frame must not be played.
        receiver.OnHit = a => a.Speed = 0f;

        world.RunFrames(1);
        Assert.Equal(["Hit"], receiver.Calls);
        // The event at 0 fired first, so none of the frame's 0.125 s was used.
        Assert.Equal(0f, animator.StateTime);
        world.RunFrames(5);
        Assert.Single(receiver.Calls);

        animator.Speed = 1f;
        world.RunFrames(5); // 0.625 s of travel, held at 0.5
        Assert.Equal(2, receiver.Calls.Count);
        // Without the hold, the time would be 0.625; both clock and pose must stop at the event.
        Assert.Equal(0.5f, animator.StateTime, 4);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 4);

        animator.Speed = 1f;
        // One second from 0.5 would reach 1.5, but the event at the start of the second pass stops
        // it at 1. StateTime is not wrapped to 0 there.
        world.RunFrames(8); // round to the start of the next pass
        Assert.Equal(3, receiver.Calls.Count);
        Assert.Equal(1f, animator.StateTime, 4);
    }

    [Fact]
    public void HandlerCallingPlay_TakesOver_RestOfTheFramesEventsAreDropped()
    {
        var controller = new AnimatorController();
        controller.AddState("A", Anim.Slide("A").AddEvent(0.1f, "Hit").AddEvent(0.2f, "Say", "skipped"));
        controller.AddState("B", Anim.Slide("B", length: 2f));
        using var world = Anim.CreateWorld();
        var (_, animator, receiver) = Anim.Spawn(world, controller);
        receiver.OnHit = a => a.Play("B");
        // The frame of 0.25 s also covers the event at 0.2, but the handler at 0.1 has already
        // switched to B. "Say:skipped" must not appear, and the rest of the frame is not spent on
        // B, whose time stays 0.
        world.RunFrames(1, 0.25);
        Assert.Equal(["Hit"], receiver.Calls);
        Assert.True(animator.IsInState("B"));
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void EventWithNoReceiver_WarnsOnce()
    {
        var (world, _, _) = Setup(Anim.Slide(loop: true).AddEvent(0.5f, "NobodyHome"));
        using var _w = world;
        // 24 frames are 3 s, so the event is passed three times, at 0.5, 1.5 and 2.5, yet only one
        // warning may be logged.
        world.RunFrames(24);
        Assert.Single(world.Log.Entries, e => e.Message.Contains("NobodyHome", StringComparison.Ordinal));
    }
}
