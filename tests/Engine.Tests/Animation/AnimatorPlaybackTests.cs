/*
 * Checks how an Animator turns elapsed time into a pose: speed, looping, pausing, restarting, and
 * writing curve values to objects and components. The tests build a controller, spawn an object
 * tree with an Animator and tick the world through Anim.RunFrames, 0.125 s a frame, before
 * comparing times and transforms. Most use the Slide clip, which moves local x from 0 to 1 over
 * its length, so that for a one-second clip x equals the clip time. The step is exact in binary,
 * so frame counts convert to times without rounding.
 */
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// The two speeds multiply: with 2 and 2 the one-second clip runs at four times its pace and
    /// ends after 0.25 s, which is two frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)] // 1 s clip at 0.125 s a frame
    [InlineData(2f, 1f, 4)] // the state's own speed
    [InlineData(1f, 2f, 4)] // the animator's playback speed
    [InlineData(2f, 2f, 2)]
    public void Playback_AtSpeed_ReachesTheEndInLengthOverSpeed(float stateSpeed, float animatorSpeed, int framesToEnd)
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Anim.OneState(Anim.Slide(), stateSpeed));
        animator.Speed = animatorSpeed;

        // One frame before the end neither the time nor the pose may have arrived; this catches a
        // clip that plays too fast.
        world.RunFrames(framesToEnd - 1);
        Assert.True(animator.NormalizedTime < 1f);
        Assert.True(o.Transform.LocalPosition.X < 1f);

        world.RunFrames(1);
        Assert.Equal(1f, animator.NormalizedTime, 4);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);

        // A clip that does not loop holds its last pose.
        world.RunFrames(3);
        // Three more frames must not move it past the end or back to the start.
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void LoopingClip_StartsOverAtItsEnd_AndKeepsCountingPasses()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Anim.OneState(Anim.Slide(loop: true)));
        world.RunFrames(10); // 1.25 s
        // NormalizedTime keeps the whole passes, 1.25, while the pose uses only the fraction,
        // 0.25.
        Assert.Equal(1.25f, animator.NormalizedTime, 4);
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeAnimators_ButNotUnscaledOnes()
    {
        using var world = Anim.CreateWorld();
        // Both animators share one controller, so the test also needs each to keep a playback time
        // of its own.
        var controller = Anim.OneState(Anim.Slide());
        var (level, levelAnimator, _) = Anim.Spawn(world, controller, "Level");
        var (menu, menuAnimator, _) = Anim.Spawn(world, controller, "Menu");
        menuAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        world.RunFrames(2);

        world.Time.TimeScale = 0f;
        // These two frames add 0.25 s for the menu only, taking it from 0.25 to 0.5, while the
        // level stays where it was.
        world.RunFrames(2);
        Assert.Equal(0.25f, levelAnimator.NormalizedTime, 4);
        Assert.Equal(0.25f, level.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, menuAnimator.NormalizedTime, 4);
        Assert.Equal(0.5f, menu.Transform.LocalPosition.X, 4);

        world.Time.TimeScale = 1f;
        world.RunFrames(1);
        // One frame on from 0.25: the time spent frozen is not caught up.
        Assert.Equal(0.375f, levelAnimator.NormalizedTime, 4);
    }

    [Fact]
    public void SpeedZero_HoldsThePose_AndSpeedOneGoesOnFromThere()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Anim.OneState(Anim.Slide()));
        world.RunFrames(2);
        animator.Speed = 0f;
        // Four frames at speed 0 would be half a second of travel if the time were only held back
        // and not dropped.
        world.RunFrames(4);
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 4);
        animator.Speed = 1f;
        world.RunFrames(1);
        Assert.Equal(0.375f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_RestartsTheState_OrStartsAnotherAtANormalizedTime()
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        // Nothing calls Play before the first frames, so the state added first is the one that
        // runs.
        controller.AddState("Slide", Anim.Slide());
        controller.AddState("Other", Anim.Slide("Other", length: 2f));
        var (o, animator, _) = Anim.Spawn(world, controller);
        world.RunFrames(6);
        Assert.Equal(0.75f, animator.NormalizedTime, 4);

        animator.Play("Slide");
        // The rewind shows at once, before another frame has run.
        Assert.Equal(0f, animator.NormalizedTime);
        world.RunFrames(1);
        Assert.Equal(0.125f, o.Transform.LocalPosition.X, 4);

        // The second argument is a share of the clip, not seconds: 0.5 of the two-second clip is a
        // StateTime of 1 s.
        animator.Play("Other", 0.5f);
        Assert.True(animator.IsInState("Other"));
        Assert.Equal(1f, animator.StateTime, 4);
        world.RunFrames(1);
        // The next frame brings the clip to 1.125 s, and x covers 0 to 1 in 2 s, giving 0.5625.
        Assert.Equal(1.125f / 2f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_UnknownState_ChangesNothing_AndWarnsOnce()
    {
        using var world = Anim.CreateWorld();
        var (_, animator, _) = Anim.Spawn(world, Anim.OneState(Anim.Slide()));
        world.RunFrames(2);
        // Asked twice, so that the single log entry below proves the warning is not repeated for
        // the same name.
        animator.Play("Missing");
        animator.Play("Missing");
        Assert.True(animator.IsInState("Play"));
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
        Assert.Single(world.Log.Entries, e => e.Message.Contains("'Missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void Curves_DriveChildPaths_Rotation_Scale_ActiveFlags_AndComponentMembers()
    {
        using var world = Anim.CreateWorld();
        var clip = new AnimationClip("Rig");
        // The first argument is a path of child names from the Animator's object, with an empty
        // path meaning that object itself.
        clip.SetCurve("Arm/Hand", "localEulerAngles.z", AnimationCurve.Linear((0f, 0f), (1f, 90f)));
        clip.SetCurve("Arm/Hand", "localPosition.y", AnimationCurve.Linear((0f, 0f), (1f, 2f)));
        clip.SetCurve("Arm", "localScale.x", AnimationCurve.Linear((0f, 1f), (1f, 3f)));
        clip.SetCurve("Flag", "active", AnimationCurve.Constant((0f, 1f), (0.5f, 0f)));
        // A component can be given by its type name, as here, or by its type, as on the next line.
        // Intensity is a property and Lit a field, so both kinds of member are covered.
        clip.SetCurve("Bulb", "Lamp", "Intensity", AnimationCurve.Linear((0f, 0f), (1f, 4f)));
        clip.SetCurve("Bulb", typeof(Lamp), "Lit", AnimationCurve.Constant((0f, 0f), (0.5f, 1f)));

        var root = new SceneObject("Rig");
        root.AddComponent<Animator>().Controller = Anim.OneState(clip);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform);
        // The clip drives only y of this position. The 7 and 9 must survive, which shows that the
        // other axes are left alone.
        hand.Transform.LocalPosition = new System.Numerics.Vector3(7f, 0f, 9f);
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(root.Transform);
        var bulb = new SceneObject("Bulb");
        bulb.Transform.SetParent(root.Transform);
        var lamp = bulb.AddComponent<Lamp>();
        world.Spawn(root);

        world.RunFrames(2); // 0.25 s
        // A quarter of the way through: 90 * 0.25 = 22.5 degrees, y is 2 * 0.25 = 0.5, and the
        // arm's scale is 1 + 2 * 0.25 = 1.5. The constant curves have not reached their key at
        // 0.5, so the flag is still on and the lamp unlit.
        Assert.Equal(22.5f, hand.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new System.Numerics.Vector3(7f, 0.5f, 9f), hand.Transform.LocalPosition);
        Assert.Equal(1.5f, arm.Transform.LocalScale.X, 4);
        Assert.Equal(1f, arm.Transform.LocalScale.Y);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(1f, lamp.Intensity, 4);
        Assert.False(lamp.Lit);

        // Past the key at 0.5, so both on/off values have flipped: a curve value of 0 reads as
        // false and 1 as true.
        world.RunFrames(4); // 0.75 s
        Assert.False(flag.ActiveSelf);
        Assert.Equal(3f, lamp.Intensity, 4);
        Assert.True(lamp.Lit);
    }

    [Fact]
    public void Curve_WithMissingTarget_IsSkippedWithOneWarning_OthersStillPlay()
    {
        using var world = Anim.CreateWorld();
        var clip = Anim.Slide();
        // Two ways to miss: this path names no child, and the next curve names a component the
        // object does not have.
        clip.SetCurve("Nowhere", "localPosition.y", AnimationCurve.Linear((0f, 0f), (1f, 1f)));
        clip.SetCurve("", "Lamp", "Intensity", AnimationCurve.Linear((0f, 0f), (1f, 1f)));
        var (o, _, _) = Anim.Spawn(world, Anim.OneState(clip));
        // Four frames would log four times if the warning came with each sample.
        world.RunFrames(4);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        Assert.Single(world.Log.Entries, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Single(world.Log.Entries, e => e.Message.Contains("no Lamp", StringComparison.Ordinal));
    }

    /// <summary>
    /// A position has no w, and the mistake is caught when the curve is added, not later during
    /// playback.
    /// </summary>
    [Fact]
    public void SetCurve_WithUnknownProperty_IsRefused() =>
        Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("", "localPosition.w", AnimationCurve.Flat(0f)));

    [Fact]
    public void DisabledAnimator_StandsStill_AndSwitchingTheObjectBackOnStartsOver()
    {
        using var world = Anim.CreateWorld();
        var (o, animator, _) = Anim.Spawn(world, Anim.OneState(Anim.Slide()));
        world.RunFrames(2);
        animator.Enabled = false;
        world.RunFrames(2);
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 4);

        animator.Enabled = true;
        // Enabling resets the time immediately, while the pose keeps its old value until the next
        // frame writes it.
        Assert.Equal(0f, animator.NormalizedTime);
        world.RunFrames(1);
        Assert.Equal(0.125f, o.Transform.LocalPosition.X, 4);

        // With this set, switching the object off and on keeps the time reached, 0.125, where the
        // default would start over.
        animator.KeepStateOnDisable = true;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(0.125f, animator.NormalizedTime, 4);
    }

    /// <summary>
    /// A clip that computes its pose in code instead of reading curves.
    /// </summary>
    private sealed class Wave : ProceduralClip
    {
        public Wave()
            : base("Wave", length: 1f, loop: true)
        {
        }

        /// <summary>
        /// Needs a child named "Hand" under the animated root, which the test below supplies. The x
        /// it writes is the clip time multiplied by the "reach" parameter.
        /// </summary>
        public override void Sample(float time, Transform root, Animator animator) =>
            root.Find("Hand")!.LocalPosition = new System.Numerics.Vector3(time * animator.GetFloat("reach"), 0f, 0f);
    }

    [Fact]
    public void ProceduralClip_PosesTheTree_FromClipTimeAndParameters()
    {
        using var world = Anim.CreateWorld();
        var controller = new AnimatorController();
        controller.AddState("Wave", new Wave());
        // The value given here is what GetFloat returns, as the test sets no other.
        controller.AddFloat("reach", 2f);
        var root = new SceneObject("Figure");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform);
        world.Spawn(root);

        world.RunFrames(10); // 1.25 s: wrapped to 0.25
        // Sample receives the time within the pass, so x is 0.25 * 2 = 0.5; the unwrapped 1.25
        // would give 2.5.
        Assert.Equal(0.5f, hand.Transform.LocalPosition.X, 4);
    }
}
