/*
 * Tests how player input becomes the move, jump and crouch that ThirdPersonUserControl hands on.
 * Setup builds a world with an optional camera and script and returns the control; tests then
 * advance physics steps and read h, v, m_Move and the counters. Move input comes from the keyboard
 * axes, the device's tilt or values written by a joystick, depending on the scheme and on whether
 * a gyroscope is on. Jump is latched until a physics step uses it, while crouch is a level that
 * holds until released.
 */
using System.Numerics;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Control;

public class ThirdPersonUserControlTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// A null cameraYaw leaves the world without a main camera, and an empty script plays nothing.
    /// The joystick flag selects the scheme when the world is created. The caller disposes Fx.
    /// </summary>
    private static (ControlWorld Fx, ThirdPersonUserControl Control) Setup(string script = "", bool joystick = false, float? cameraYaw = 0f, float cameraPitch = 0f)
    {
        var fx = new ControlWorld(joystick);
        if (cameraYaw is { } yaw)
        {
            fx.SpawnMainCamera(yaw, cameraPitch);
        }

        var player = fx.SpawnPlayer(new Vector3(0f, 0f, 0f));
        if (script.Length > 0)
        {
            fx.Play(script);
        }

        return (fx, player.GetComponent<ThirdPersonUserControl>()!);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 1f, 0f, 0f, 0f, -1f)]
    // A camera looking down still walks the player along the ground at full speed.
    [InlineData(0f, 40f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(45f, 60f, 0f, 1f, 0.70711f, 0f, 0.70711f)]
    public void Move_IsTakenFromTheCamerasFlattenedForwardAndRight(float yaw, float pitch, float h, float v, float x, float y, float z)
    {
        // Forward is flattened and then brought back to length 1. At yaw 45 and pitch 60 the
        // flattened vector is only 0.5 long, so without that the player would walk at half speed
        // instead of along (0.707, 0, 0.707).
        var (fx, control) = Setup($"0 axis Horizontal {h}\n0 axis Vertical {v}", cameraYaw: yaw, cameraPitch: pitch);
        using var _ = fx;

        fx.Steps(2);

        AssertVector(new Vector3(x, y, z), control.m_Move);
    }

    [Fact]
    public void Move_WithoutAMainCamera_UsesTheWorldAxesAndWarns()
    {
        var (fx, control) = Setup("0 axis Horizontal 1\n0 axis Vertical 0.5", cameraYaw: null);
        using var _ = fx;

        fx.Steps(2);

        // Without a camera h goes straight to x and v to z. The result is about 1.12 long, so the
        // move is not cut to length 1 here.
        AssertVector(new Vector3(1f, 0f, 0.5f), control.m_Move);
        Assert.True(fx.World.Log.Contains("no main camera"));
    }

    [Fact]
    public void Move_WithLeftShiftHeld_IsHalved()
    {
        var (fx, control) = Setup("0 axis Vertical 1\n0 key down LeftShift");
        using var _ = fx;

        fx.Steps(2);

        AssertVector(new Vector3(0f, 0f, 0.5f), control.m_Move);
    }

    [Fact]
    public void JumpButton_PressedTwiceBeforeAStep_GivesOneJump()
    {
        var (fx, control) = Setup();
        using var _ = fx;
        fx.Steps(1);
        var player = control.SceneObject;

        player.SendMessage("JumpButton", true);
        player.SendMessage("JumpButton", true);
        // Three steps rather than one, so a second jump left over from the repeated press would
        // show up in a later step.
        fx.Steps(3);

        Assert.Equal(1, control.JumpsHanded);
    }

    [Fact]
    public void JumpButton_FalseWhileLatched_DoesNotCancelTheJump()
    {
        var (fx, control) = Setup();
        using var _ = fx;
        fx.Steps(1);

        control.JumpButton(true);
        // The release arrives before any step has run. If it cleared the latch, a quick tap
        // between two steps would be lost.
        control.JumpButton(false);
        fx.Steps(1);

        Assert.Equal(1, control.JumpsHanded);
    }

    [Fact]
    public void Jump_LatchedInAFrameWithoutAPhysicsStep_WaitsForTheNextStep()
    {
        var (fx, control) = Setup();
        using var _ = fx;
        fx.Steps(1);

        control.JumpButton(true);
        var before = fx.World.Time.FixedStepCount;
        fx.World.Tick(0.005); // shorter than a physics step: no step runs
        // Confirms the premise: had a physics step run in this short frame, the zero jumps checked
        // next would mean something else.
        Assert.Equal(before, fx.World.Time.FixedStepCount);
        Assert.Equal(0, control.JumpsHanded);

        fx.Steps(1);
        Assert.Equal(1, control.JumpsHanded);
    }

    [Fact]
    public void JumpKey_HeldOverManySteps_JumpsOnlyOnceForThePress()
    {
        var (fx, control) = Setup("0.1 key down Space\n0.6 key up Space\n0.8 key press Space");
        using var _ = fx;

        // The first 40 frames cover the long hold and the next 20 reach the second press at 0.8
        // seconds. The count rises by one for each press, however many steps the key stays down.
        fx.Tick(40);
        Assert.Equal(1, control.JumpsHanded);

        fx.Tick(20);
        Assert.Equal(2, control.JumpsHanded);
    }

    [Fact]
    public void Crouch_IsHeldUntilTheControlIsReleased()
    {
        var (fx, control) = Setup();
        using var _ = fx;
        var player = control.SceneObject;

        player.SendMessage("DunButton", true);
        // Five steps pass without another message, so crouch must not be used up by a step the way
        // a jump is.
        fx.Steps(5);
        Assert.True(control.LastCrouchHanded);

        player.SendMessage("DunButton", false);
        fx.Steps(1);
        Assert.False(control.LastCrouchHanded);
    }

    [Theory]
    [InlineData(false, "0 axis Vertical 1")]
    [InlineData(false, "0 gyro on\n0 accel 0.25 0.25 -1")]
    [InlineData(true, "")]
    public void Frozen_GivesNoMoveInAnyScheme_ButPassesJumpAndCrouch(bool joystick, string script)
    {
        var (fx, control) = Setup(script, joystick);
        using var _ = fx;
        fx.Steps(1);
        // False freezes movement. h and v are then set by hand as a joystick would leave them, so
        // the control has to write zeros itself; in the joystick row no other input would
        // overwrite them.
        control.GuangBi = false;
        control.h = 1f;
        control.v = 1f;

        control.JumpButton(true);
        control.DunButton(true);
        fx.Steps(2);

        Assert.Equal(Vector3.Zero, control.m_Move);
        Assert.Equal(0f, control.h);
        Assert.Equal(0f, control.v);
        Assert.Equal(1, control.JumpsHanded);
        Assert.True(control.LastCrouchHanded);
    }

    /// <summary>
    /// Each value is (reading − neutral) × 4. In the last row (0.35 − 0.1) × 4 gives 1 and (0.1 −
    /// 0.1) × 4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -0.25f, 0f, 0f, 0f, -1f)]
    // Past a quarter g the values run above 1; the motor caps the move.
    [InlineData(0.5f, 0.375f, 0f, 0f, 2f, 1.5f)]
    [InlineData(0.35f, 0.1f, 0.1f, 0.1f, 1f, 0f)]
    public void Tilt_FromTheCalibratedNeutral_GivesFourTimesTheLean(float ax, float ay, float neutralX, float neutralY, float h, float v)
    {
        // The neutral is stored before the world exists, so the control finds it when it starts,
        // as it would after an earlier calibration.
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TiltHorizontal, neutralX);
        prefs.SetFloat(SavedKeys.TiltVertical, neutralY);
        using var fx = new ControlWorld(prefs: prefs);
        fx.SpawnMainCamera(0f);
        var control = fx.SpawnPlayer(Vector3.Zero).GetComponent<ThirdPersonUserControl>()!;
        fx.Play($"0 gyro on\n0 accel {ax} {ay} -1");

        fx.Steps(2);

        Assert.Equal(h, control.h, Tolerance);
        Assert.Equal(v, control.v, Tolerance);
    }

    [Fact]
    public void TuoLuo_AtATilt_MakesItTheNeutralAndKeepsItForTheNextRun()
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        using (var fx = new ControlWorld(prefs: prefs))
        {
            fx.SpawnMainCamera(0f);
            var control = fx.SpawnPlayer(Vector3.Zero).GetComponent<ThirdPersonUserControl>()!;
            fx.Play("0 gyro on\n0 accel 0.2 -0.3 -0.9");
            fx.Steps(2);
            // The neutral starts at zero here, so a reading of 0.2 gives 0.8. After TuoLuo the
            // same reading is the neutral itself and gives 0.
            Assert.Equal(0.8f, control.h, Tolerance);

            control.TuoLuo();
            fx.Steps(1);

            Assert.Equal(0.2f, prefs.GetFloat(SavedKeys.TiltHorizontal), Tolerance);
            Assert.Equal(-0.3f, prefs.GetFloat(SavedKeys.TiltVertical), Tolerance);
            Assert.Equal(0f, control.h, Tolerance);
            Assert.Equal(0f, control.v, Tolerance);
        }

        // A restart of the app at the same tilt stands still.
        using var again = new ControlWorld(prefs: prefs);
        again.SpawnMainCamera(0f);
        var next = again.SpawnPlayer(Vector3.Zero).GetComponent<ThirdPersonUserControl>()!;
        again.Play("0 gyro on\n0 accel 0.2 -0.3 -0.9");
        again.Steps(2);
        Assert.Equal(0f, next.h, Tolerance);
        Assert.Equal(0f, next.v, Tolerance);
        Assert.Equal(Vector3.Zero, next.m_Move);
    }

    [Fact]
    public void TuoLuo_WithoutAGyroscope_StoresNothing_AndTheKeyboardSteers()
    {
        // The script gives a tilt but never turns the gyroscope on. Were the tilt used, v would be
        // −1.2; the keyboard's 1 shows that it is ignored.
        var (fx, control) = Setup("0 accel 0.2 -0.3 -0.9\n0 axis Vertical 1");
        using var _ = fx;
        fx.Steps(2);

        control.TuoLuo();

        Assert.False(fx.World.Prefs.HasKey(SavedKeys.TiltHorizontal));
        Assert.False(fx.World.Prefs.HasKey(SavedKeys.TiltVertical));
        Assert.Equal(1f, control.v, Tolerance);
    }

    [Fact]
    public void SchemeSwitch_DuringPlay_ChangesTheInputSourceAtTheNextStep()
    {
        var (fx, control) = Setup("0 axis Horizontal -1", joystick: true);
        using var _ = fx;
        fx.Steps(1);
        control.h = 0.5f; // as the joystick left it

        // In the joystick scheme the control leaves h alone, so 0.5 survives although the keyboard
        // axis is at −1.
        fx.Steps(1);
        Assert.Equal(0.5f, control.h, Tolerance);

        // Changing the flag on the shared state is enough: the next step reads the axis and
        // overwrites the joystick's leftover value.
        fx.State.JiHuo_YaoGan = false;
        fx.Steps(1);
        Assert.Equal(-1f, control.h, Tolerance);
        AssertVector(new Vector3(-1f, 0f, 0f), control.m_Move);
    }
}
