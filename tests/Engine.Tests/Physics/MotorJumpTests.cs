/*
 * Measures how a character motor jumps and crouches: the height of a jump, its refusal in mid air
 * or while crouched, the short grace after leaving an edge, a press kept until landing, and
 * standing up again only where there is room. The timing tests call Move and then Tick once per
 * step, since the step on which jump is pressed decides the outcome. A step lasts 0.02 s, and
 * heights are read from the transform, which lies at the character's feet.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

public class MotorJumpTests
{
    /// <summary>Highest feet height reached within the given steps, with a jump pressed on the first.</summary>
    private static float Peak(PhysicsFixture f, SceneObject player, CharacterMotor motor, int steps, Vector3 move = default)
    {
        // Negative infinity lets the first sample win even when it is below zero; with no steps it
        // is also what comes back.
        var peak = float.NegativeInfinity;
        for (var i = 0; i < steps; i++)
        {
            // The input has to be set before the tick that uses it. The last argument is the jump
            // press, true on the first pass and false after it, so holding the button is not what
            // is tested.
            motor.Move(move, false, i == 0);
            f.Tick(1);
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }

        return peak;
    }

    [Fact]
    public void Jump_FromTheGround_RisesAbout1Point2MetresAndLands()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        f.Tick(5);

        // 80 steps are 1.6 s, long enough for the rise and the landing that the next assertions
        // rely on.
        var peak = Peak(f, player, motor, 80);

        Assert.InRange(peak, 1.1f, 1.3f);
        Assert.True(motor.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.02f);
    }

    [Fact]
    public void JumpPressedAgainInTheAir_DoesNotJumpAgain()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        f.Tick(5);
        motor.Move(Vector3.Zero, false, true);
        f.Tick(20);

        // Peak presses jump on its first step, when the character is already 0.4 s into the first
        // jump. A second jump from that height would go well over the 1.3 m limit.
        var peak = Peak(f, player, motor, 60);

        Assert.True(peak < 1.3f, $"rose to {peak}");
    }

    [Fact]
    public void Jump_WhileCrouching_IsRefused()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        f.Drive(motor, Vector3.Zero, 5, crouch: true);

        for (var i = 0; i < 30; i++)
        {
            motor.Move(Vector3.Zero, true, i == 0);
            f.Tick(1);
            // Checked after each step, because a short hop could be over by the end of the loop.
            Assert.True(player.Transform.Position.Y < 0.05f);
        }
    }

    /// <summary>Walks off the end of a 5 m high platform and presses jump the given number of steps after it starts to fall.</summary>
    private static bool JumpsAfterLeavingAnEdge(int stepsAfterLeaving)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Block("Platform", new Vector3(0f, 0f, 0f), new Vector3(4f, 5f, 4f));
        var (_, motor) = f.Player(new Vector3(0f, 5f, 1f));
        f.Tick(3);
        // -1 means still supported. The first step that ends off the ground makes it 0, and it
        // then grows by one per step whatever the motor reports.
        var fallingFor = -1;
        for (var i = 0; i < 200; i++)
        {
            // Read before the tick, so 0 presses on the step right after the first airborne one,
            // and 3 presses on the fourth step after it.
            var jump = fallingFor == stepsAfterLeaving;
            motor.Move(Vector3.UnitZ * 0.5f, false, jump);
            f.Tick(1);
            if (fallingFor >= 0 || !motor.IsGrounded)
            {
                fallingFor++;
            }

            if (jump)
            {
                // Past the jump press: did it go up?
                f.Tick(3);
                // Without a jump the character would be falling with a negative vertical speed, so
                // a value above 1 can come only from the press.
                return motor.Velocity.Y > 1f;
            }
        }

        return false;
    }

    /// <summary>
    /// The grace period ends somewhere between the 3 and 10 step cases; a change to it is noticed
    /// when it leaves that bracket.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(10, false)]
    [InlineData(25, false)]
    public void Jump_ShortlyAfterWalkingOffAnEdge_StillWorks(int stepsAfterLeaving, bool jumps) =>
        Assert.Equal(jumps, JumpsAfterLeavingAnEdge(stepsAfterLeaving));

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(15, false)]
    public void JumpPressedJustBeforeLanding_JumpsOnLanding(int stepsBeforeLanding, bool jumps)
    {
        // Find the landing step of a drop from 1 m, then replay the drop with the press that many steps earlier.
        int LandingStep()
        {
            // The drop is run in a world of its own, so that the replay below starts from the same
            // untouched state.
            using var f = new PhysicsFixture();
            f.Floor();
            var (_, motor) = f.Player(new Vector3(0f, 1f, 0f));
            for (var i = 0; i < 100; i++)
            {
                f.Tick(1);
                if (motor.IsGrounded)
                {
                    return i;
                }
            }

            return -1;
        }

        var landing = LandingStep();
        // A drop that never lands returns -1 and fails here. Passing also guarantees that the
        // press falls on a step inside the replay loop.
        Assert.True(landing > stepsBeforeLanding);
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(new Vector3(0f, 1f, 0f));
        var peakAfterLanding = 0f;
        for (var i = 0; i < landing + 40; i++)
        {
            // If landing is 22 and the press is to come 4 steps early, jump is pressed at i = 18,
            // while the character is still falling.
            motor.Move(Vector3.Zero, false, i == landing - stepsBeforeLanding);
            f.Tick(1);
            // The drop starts at 1 m, so heights before landing would pass the 0.5 m test without
            // any jump and must be left out.
            if (i > landing)
            {
                peakAfterLanding = MathF.Max(peakAfterLanding, player.Transform.Position.Y);
            }
        }

        Assert.Equal(jumps, peakAfterLanding > 0.5f);
    }

    [Fact]
    public void Crouch_UnderALowCeiling_StaysDownUntilThereIsRoom()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // A roof 1.2 m up over z 2..6: a standing character (1.8 m) cannot pass, a crouching one (0.9 m) can.
        f.Box("Roof", new Vector3(0f, 1.2f + 0.25f, 4f), new Vector3(6f, 0.5f, 4f));
        var (player, motor) = f.Player(Vector3.Zero);
        var capsule = player.GetComponent<CapsuleCollider>()!;

        f.Drive(motor, Vector3.UnitZ, 10);
        Assert.False(motor.IsCrouching);
        f.Drive(motor, Vector3.UnitZ, 30);
        // The roof begins at z = 2, so a standing capsule of radius 0.3 is held with its axis near
        // 1.7.
        Assert.True(player.Transform.Position.Z < 2f - 0.29f, "a standing character walked under the roof");

        f.Drive(motor, Vector3.UnitZ, 30, crouch: true);
        Assert.True(motor.IsCrouching);
        Assert.Equal(0.9f, capsule.Height, 3);
        Assert.True(player.Transform.Position.Z > 2.5f);

        // Letting go of crouch under the roof: still crouched, and still at crouching speed.
        f.Drive(motor, Vector3.Zero, 10);
        Assert.True(motor.IsCrouching);
        var z = player.Transform.Position.Z;
        f.Drive(motor, Vector3.UnitZ, 10);
        Assert.True(motor.IsCrouching);
        // Ten steps at the crouching speed of 2 m/s make 0.4 m; at walking speed it would be 0.8
        // m.
        Assert.InRange(player.Transform.Position.Z - z, 0.3f, 0.45f);

        // Out the far side it stands up by itself.
        f.Drive(motor, Vector3.UnitZ, 100);
        // The roof ends at z = 6, and the capsule is clear of it once its axis is 0.3 m further
        // on. Only then is there room for the full height.
        Assert.True(player.Transform.Position.Z > 6.3f);
        Assert.False(motor.IsCrouching);
        Assert.Equal(1.8f, capsule.Height, 3);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.02f);
    }
}
