/*
 * Checks how an animator moves between the states of its controller: on bools, triggers, float
 * thresholds and exit times, with and without a blend. Tests build a controller, spawn an animator
 * on it, set parameters and run frames. A parameter takes effect when the next frame runs, so a
 * frame comes between a change and the state it should lead to. The expected shares fit frames of
 * an eighth of a second, which floats hold exactly.
 */
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>A door: "Closed" holds x at 0, "Open" holds x at 1; a bool "open" moves between them.</summary>
    private static AnimatorController Door(float blend = 0f)
    {
        var closed = new AnimationClip("Closed") { Length = 1f };
        closed.SetCurve("", "localPosition.x", AnimationCurve.Flat(0f));
        var open = new AnimationClip("Open") { Length = 1f };
        open.SetCurve("", "localPosition.x", AnimationCurve.Flat(1f));
        var door = new AnimatorController("Door");
        door.AddState("Closed", closed);
        door.AddState("Open", open);
        door.AddBool("open");
        // With the default blend of 0 the move is complete within the frame that sees the bool, so
        // x jumps straight to the new state's value. A longer blend leaves x between 0 and 1 for a
        // while, which makes x itself the share of the blend done.
        door.AddTransition("Closed", "Open").WhenTrue("open").WithDuration(blend);
        door.AddTransition("Open", "Closed").WhenFalse("open").WithDuration(blend);
        return door;
    }

    /// <summary>
    /// Both transitions read the same bool, one when it is on and one when it is off, so the state
    /// settles on whichever side the bool names.
    /// </summary>
    [Fact]
    public void BoolParameter_SwitchesStates_BothWays()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Door());
        world.RunFrames(2);
        Assert.True(animator.IsInState("Closed"));

        // The character motor drives animators through the parameter interface.
        IAnimatorParameters parameters = animator;
        parameters.SetBool("open", true);
        Assert.True(animator.GetBool("open"));
        world.RunFrames(1);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.Equal(1f, o.Transform.LocalPosition.X);

        world.RunFrames(3);
        Assert.True(animator.IsInState("Open")); // no restart while the bool stays on

        animator.SetBool("open", false);
        world.RunFrames(1);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The blend starts to count in the frame that starts it. With 0.5 s and frames of 0.125 s the
    /// first frame is a quarter through, so x = 0.75 * 0 + 0.25 * 1 = 0.25. The second gives 0.5,
    /// and the fourth ends the transition at 1.
    /// </summary>
    [Fact]
    public void CrossFade_MixesBothStates_ByTheShareOfTheBlendDone()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Door(blend: 0.5f));
        world.RunFrames(1);
        animator.SetBool("open", true);
        world.RunFrames(1);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 4);
        world.RunFrames(1);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        world.RunFrames(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// A clip without curves: it writes its pose straight into the child "Hand", so a blend can't
    /// average curve values and has to mix the poses left on the transforms. The root must have a
    /// child of that name before the first frame samples the clip, or the lookup gives null and the
    /// assignment throws.
    /// </summary>
    private sealed class Reach(float x) : ProceduralClip("Reach" + x)
    {
        public override void Sample(float time, Transform root, Animator animator) =>
            root.Find("Hand")!.LocalPosition = new System.Numerics.Vector3(x, 0f, 0f);
    }

    [Fact]
    public void CrossFade_BetweenProceduralClips_MixesTheResultingPoses()
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        controller.AddState("Near", new Reach(0f));
        controller.AddState("Far", new Reach(2f));
        // The figure is put together by hand because the hand has to hang under the root before
        // the spawn and the first sample.
        var root = new SceneObject("Figure");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform);
        world.Spawn(root);
        world.RunFrames(1);

        // Starts the blend from code, with no transition or parameter in the controller. Two
        // frames of 0.125 s are half of 0.5 s, so the hand stands midway between 0 and 2, at 1.
        // Two more reach "Far" in full.
        animator.CrossFade("Far", 0.5f);
        world.RunFrames(2);
        Assert.Equal(1f, hand.Transform.LocalPosition.X, 4);
        world.RunFrames(2);
        Assert.Equal(2f, hand.Transform.LocalPosition.X, 4);
        Assert.False(animator.IsInTransition);
    }

    /// <summary>
    /// Four frames of 0.125 s bring the half-second clip exactly to its end, yet the state is still
    /// "Intro" there. The exit time is met by the time already reached when a frame begins, so the
    /// fifth frame makes the move. No parameter is involved.
    /// </summary>
    [Fact]
    public void ExitTime_WaitsForTheShareOfTheClip_ThenMovesOnWithoutConditions()
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        controller.AddState("Intro", Anim.Slide("Intro", length: 0.5f));
        controller.AddState("Idle");
        controller.AddTransition("Intro", "Idle").AfterExitTime(1f);
        var (_, animator, _) = Anim.Spawn(world, controller);
        world.RunFrames(4);
        Assert.True(animator.IsInState("Intro"));
        Assert.Equal(1f, animator.NormalizedTime, 4);
        world.RunFrames(1);
        Assert.True(animator.IsInState("Idle"));
    }

    /// <summary>
    /// The trigger reads as false right after the frame in which it fired. Were it left set, the
    /// any-state transition would match again in the next frame.
    /// </summary>
    [Fact]
    public void Trigger_IsUsedUpByTheTransitionItFires()
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Wave", Anim.Slide("Wave"));
        controller.AddTrigger("wave");
        // Letting "Wave" go to itself makes the test strict: a trigger that stayed on would
        // restart the clip each frame, and its time could not build up to the half checked at the
        // end.
        controller.AddAnyStateTransition("Wave").When("wave", AnimatorConditionMode.If).CanTransitionToSelf = true;
        var (_, animator, _) = Anim.Spawn(world, controller);
        world.RunFrames(1);
        animator.SetTrigger("wave");
        world.RunFrames(1);
        Assert.True(animator.IsInState("Wave"));
        Assert.False(animator.GetBool("wave"));

        world.RunFrames(3);
        Assert.Equal(0.5f, animator.NormalizedTime, 4); // four frames in, not restarted every frame
    }

    /// <summary>
    /// Rows with value equal to threshold pin the edge: Greater and Less are strict, so 0.5 against
    /// 0.5 and 0.1 against 0.1 do not move. The parameter is set before the first frame, and that
    /// one frame is enough to decide.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void FloatCondition_ComparesWithItsThreshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Walk");
        controller.AddFloat("speed");
        controller.AddTransition("Idle", "Walk").When("speed", mode, threshold);
        var (_, animator, _) = Anim.Spawn(world, controller);
        animator.SetFloat("speed", value);
        world.RunFrames(1);
        Assert.Equal(moves, animator.IsInState("Walk"));
    }

    /// <summary>
    /// Setting a name the controller lacks neither throws nor creates the parameter, so reading it
    /// back gives 0. Three rounds with two unknown names must leave one log entry for each name,
    /// not six, or a caller that sets parameters every frame would flood the log.
    /// </summary>
    [Fact]
    public void UnknownParameter_IsIgnored_WithOneWarningPerName()
    {
        using var world = Anim.CreateWorld();
        var (_, animator, _) = Anim.Spawn(world, Door());
        for (var i = 0; i < 3; i++)
        {
            animator.SetFloat("Forward", 1f);
            animator.SetBool("Crouch", true);
            world.RunFrames(1);
        }

        Assert.Equal(0f, animator.GetFloat("Forward"));
        Assert.Single(world.Log.Entries, e => e.Message.Contains("'Forward'", StringComparison.Ordinal));
        Assert.Single(world.Log.Entries, e => e.Message.Contains("'Crouch'", StringComparison.Ordinal));
        Assert.True(animator.IsInState("Closed"));
    }

    /// <summary>
    /// A clone takes over settings such as Speed and refers to the same controller object, while
    /// run state (current state, clip time, parameter values) begins afresh. This holds at once,
    /// before a frame has run on the copy.
    /// </summary>
    [Fact]
    public void Clone_SharesControllerAndClips_AndStartsOverWithDefaults()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Door());
        animator.Speed = 0.5f;
        animator.SetBool("open", true);
        world.RunFrames(3);
        Assert.True(animator.IsInState("Open"));

        var copy = world.Instantiate(animator);
        Assert.NotSame(animator, copy);
        Assert.Same(animator.Controller, copy.Controller);
        Assert.Equal(0.5f, copy.Speed);
        Assert.True(copy.IsInState("Closed"));
        Assert.False(copy.GetBool("open"));
        Assert.Equal(0f, copy.NormalizedTime);

        // Each runs on its own: the copy's parameters do not reach the original.
        copy.SetBool("open", true);
        // The two are driven in opposite directions in the same frame, so parameters shared
        // through the common controller would leave at least one of them in the wrong state.
        animator.SetBool("open", false);
        world.RunFrames(1);
        Assert.True(copy.IsInState("Open"));
        Assert.True(animator.IsInState("Closed"));
        Assert.Equal(1f, copy.Transform.LocalPosition.X);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
    }
}
