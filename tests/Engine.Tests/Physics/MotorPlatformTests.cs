/*
 * Puts a character motor on kinematic blocks that slide, rise or turn, and checks that it rides
 * along, can walk or jump meanwhile, and treats a directly set position as a teleport. Glide moves
 * the block, in the physics step or once per frame, until its duration is used up. Most tests
 * start from Platform, which lets the character settle on a resting block before the motion
 * begins. Platform returns a live fixture, so its callers take over disposing it. Riding is judged
 * by the character's position relative to the block, since both move through the world.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

/// <summary>Moves its object at a constant velocity (and yaw rate) for a while, in the physics step or every frame.</summary>
public sealed class Glide : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Degrees per second about the world's vertical axis.
    /// </summary>
    public float YawSpeed;
    /// <summary>
    /// With the infinite default the remaining time never runs out, so the object keeps moving for
    /// as long as it is stepped.
    /// </summary>
    public float Duration = float.PositiveInfinity;
    /// <summary>
    /// Chooses which of the two callbacks advances the object; the other one does nothing, so the
    /// motion is not applied twice.
    /// </summary>
    public bool EveryFrame;
    public float Elapsed;

    protected internal override void FixedUpdate()
    {
        if (!EveryFrame)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected internal override void Update()
    {
        if (EveryFrame)
        {
            Advance(Time.DeltaTime);
        }
    }

    private void Advance(float dt)
    {
        // The last step is cut to the time that is left, so the total travel is Velocity times
        // Duration whatever the step length. With 0.01 s left and a dt of 0.02, it moves for 0.01
        // s; after that the step is 0 and the method returns early.
        var step = MathF.Min(dt, Duration - Elapsed);
        if (step <= 0f)
        {
            return;
        }

        Elapsed += step;
        Transform.Position += Velocity * step;
        if (YawSpeed != 0f)
        {
            Transform.Rotate(new Vector3(0f, YawSpeed * step, 0f), Space.World);
        }
    }
}

public class MotorPlatformTests
{
    /// <summary>
    /// Builds a 4 by 4 m block with its top at y = 0 and a player on it, then starts the motion.
    /// The caller must dispose the returned fixture.
    /// </summary>
    private static (PhysicsFixture F, SceneObject Block, SceneObject Player, CharacterMotor Motor) Platform(Vector3 velocity, float duration, bool parented, bool everyFrame, float yawSpeed = 0f)
    {
        var f = new PhysicsFixture();
        // The floor lies far below, so a character that loses the block falls visibly instead of
        // being caught at about the same height.
        f.Floor(-20f);
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, -0.25f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 4f);
        var rb = block.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var glide = block.AddComponent<Glide>();
        // Kept off through the ten settling steps, so that the offsets the tests record are taken
        // from a character already at rest on the block.
        glide.Enabled = false;
        glide.Velocity = velocity;
        glide.YawSpeed = yawSpeed;
        glide.Duration = duration;
        glide.EveryFrame = everyFrame;
        f.World.Spawn(block);
        var (player, motor) = f.Player(new Vector3(1f, 0f, 0.5f), parented ? block.Transform : null);
        f.Tick(10);
        glide.Enabled = true;
        return (f, block, player, motor);
    }

    public static TheoryData<Vector3, bool, bool> Rides => new()
    {
        // Velocity of the block for 2 s; player parented to it; block moved every frame (1/60 s) instead of every step.
        { new Vector3(1.5f, 0.5f, 0f), false, false },
        { new Vector3(1.5f, 0.5f, 0f), true, false },
        { new Vector3(1.5f, 0.5f, 0f), false, true },
        { new Vector3(1.5f, 0.5f, 0f), true, true },
        { new Vector3(-1.5f, -0.5f, 0f), false, false },
        { new Vector3(-1.5f, -0.5f, 0f), true, true },
        { new Vector3(0f, 1f, 1.5f), false, true },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void StandingOnAMovingKinematicBlock_IsCarriedWithoutDrift(Vector3 velocity, bool parented, bool everyFrame)
    {
        var (f, block, player, motor) = Platform(velocity, 2f, parented, everyFrame);
        using var _ = f;
        // Taken after settling, so the small gap between capsule and block does not count as
        // drift.
        var offset = player.Transform.Position - block.Transform.Position;
        var airborne = 0;

        for (var i = 0; i < 150; i++)
        {
            // Move and Tick are called directly because Drive always ticks by the fixed step, and
            // the per-frame cases need frames of 1/60 s, which do not line up with the physics
            // steps.
            motor.Move(Vector3.Zero, false, false);
            f.World.Tick(everyFrame ? 1.0 / 60.0 : PhysicsFixture.Dt);
            airborne += motor.IsGrounded ? 0 : 1;
        }

        // Checks the block first, since a block that did not move would make the drift test
        // meaningless. For (1.5, 0.5, 0) it must end at (3, 0.75, 0). The 150 ticks last at least
        // 2.5 s, so the stop after 2 s is covered too.
        Assert.True(Vector3.Distance(block.Transform.Position, new Vector3(0f, -0.25f, 0f) + (velocity * 2f)) < 1e-3f);
        var drift = player.Transform.Position - block.Transform.Position - offset;
        Assert.True(drift.Length() < 0.02f, $"drifted {drift}");
        Assert.Equal(0, airborne);
        Assert.Equal("Block", motor.GroundObject?.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StandingOnATurningBlock_TurnsWithIt(bool parented)
    {
        var (f, block, player, motor) = Platform(Vector3.Zero, 1f, parented, everyFrame: false, yawSpeed: 90f);
        using var _ = f;
        // In the block's own space a carried character stays at the same point, although in the
        // world it follows an arc about 1.1 m from the centre.
        var local = block.Transform.InverseTransformPoint(player.Transform.Position);

        // 75 steps are 1.5 s, so the one-second turn of 90° is complete and the character has also
        // stood through its end.
        f.Drive(motor, Vector3.Zero, 75);

        Assert.True(Vector3.Distance(local, block.Transform.InverseTransformPoint(player.Transform.Position)) < 0.03f);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalkingOnAMovingBlock_AddsTheWalkToTheRide(bool parented)
    {
        var (f, block, player, motor) = Platform(new Vector3(1f, 0f, 0f), 10f, parented, everyFrame: false);
        using var _ = f;
        var start = player.Transform.Position - block.Transform.Position;

        f.Drive(motor, -Vector3.UnitZ * 0.5f, 50);

        // One second at 2 m/s toward -z, relative to the block.
        var moved = player.Transform.Position - block.Transform.Position - start;
        Assert.InRange(moved.Z, -2.05f, -1.85f);
        // The block itself travels 1 m in x during this second, so a value near zero shows the
        // ride was fully added to the walk.
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.02f);
    }

    [Fact]
    public void JumpingOffAMovingBlock_KeepsItsMotion()
    {
        var (f, _, player, motor) = Platform(new Vector3(2f, 0f, 0f), 10f, parented: false, everyFrame: false);
        using var _ = f;
        f.Tick(10);
        var x = player.Transform.Position.X;

        f.Drive(motor, Vector3.Zero, 10, jump: true);

        Assert.False(motor.IsGrounded);
        // No move is given, so the distance comes from the block's speed alone: 2 m/s over ten
        // steps of 0.02 s is 0.4 m.
        Assert.InRange(player.Transform.Position.X - x, 0.3f, 0.45f);
    }

    [Fact]
    public void BlockRisingIntoTheCharacterFromBelow_LiftsIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(new Vector3(0f, 0f, 0f));
        f.Tick(5);
        var lift = new SceneObject("Lift");
        // With a height of 0.9 the top starts at -0.05, just under the floor's surface, so the
        // lift meets the character's feet from below after about 0.05 s.
        lift.Transform.Position = new Vector3(0f, -0.5f, 0f);
        lift.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.9f, 2f);
        PhysicsFixture.AddBody(lift, kinematic: true);
        lift.AddComponent<Glide>().Velocity = new Vector3(0f, 1f, 0f);
        lift.GetComponent<Glide>()!.Duration = 1.5f;
        f.World.Spawn(lift);

        f.Drive(motor, Vector3.Zero, 100);

        // The lift's top ends at -0.05 + 1.5.
        Assert.InRange(player.Transform.Position.Y, 1.44f, 1.48f);
        Assert.True(motor.IsGrounded);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheCharacter()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        f.Drive(motor, Vector3.UnitX, 20);
        f.Drive(motor, Vector3.Zero, 10);

        player.Transform.Position = new Vector3(-8f, 3f, 5f);
        // The position has just changed by about 11 m. Taken as movement within one step of 0.02
        // s, that would be over 500 m/s, which the limit of 10 would catch.
        f.Drive(motor, Vector3.Zero, 1);

        Assert.True(Vector3.Distance(new Vector3(-8f, 3f, 5f), player.Transform.Position) < 0.1f);
        Assert.True(motor.Velocity.Length() < 10f, $"teleport counted as speed {motor.Velocity}");
        f.Drive(motor, Vector3.Zero, 60);
        Assert.True(motor.IsGrounded);
        Assert.True(Vector3.Distance(new Vector3(-8f, 0f, 5f), player.Transform.Position) < 0.03f);
    }

    [Fact]
    public void TeleportWhileStandingOnAMovingBlock_IsNotPulledBack()
    {
        var (f, _, player, motor) = Platform(new Vector3(1f, 0f, 0f), 10f, parented: false, everyFrame: false);
        using var _ = f;
        f.Box("Landing", new Vector3(20f, -0.5f, 20f), new Vector3(4f, 1f, 4f));
        f.Tick(10);

        player.Transform.Position = new Vector3(20f, 0f, 20f);
        // The old block goes on moving for these 0.6 s. A motor still tied to it would be shifted
        // about 0.6 m, far beyond the 0.05 m allowed.
        f.Drive(motor, Vector3.Zero, 30);

        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 20f), player.Transform.Position) < 0.05f);
        Assert.Equal("Landing", motor.GroundObject?.Name);
    }
}
