/*
 * Checks how a character motor moves over ground: its speed for a given input, its turning, its
 * sliding along walls, and which bumps, ledges, slopes and drops it follows. Each test builds a
 * scene, feeds input or lets time pass in steps of 0.02 s, and compares where the character's feet
 * end up. The expected distances rest on a full speed of 4 m/s, or 0.08 m a step, and on a capsule
 * radius of 0.3 m. The ledge, slope and drop theories have cases on both sides of a limit, so they
 * bracket it without fixing its exact value.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Tests.Physics;

public class MotorWalkTests
{
    [Theory]
    [InlineData(1f, 0f, 1f, false, 4f)]
    [InlineData(3f, 0f, 0f, false, 4f)] // a move longer than 1 counts as 1
    [InlineData(0.5f, 0f, 0f, false, 2f)]
    [InlineData(0f, 0f, -1f, true, 2f)] // crouching halves the speed
    [InlineData(0f, 0.9f, 0.3f, false, 1.2f)] // the vertical part of the move is dropped
    public void Walk_OnFlatGround_MovesAtTheSpeedTheInputAsksFor(float x, float y, float z, bool crouch, float speed)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        var move = new Vector3(x, y, z);
        // The first half second is not measured, so that starting up and turning do not affect the
        // result.
        f.Drive(motor, move, 25, crouch);
        var before = player.Transform.Position;

        // 50 steps last one second, which makes the distance in metres equal to the speed in
        // metres per second.
        f.Drive(motor, move, 50, crouch);

        var travelled = player.Transform.Position - before;
        Assert.Equal(speed, new Vector3(travelled.X, 0f, travelled.Z).Length(), 1);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.03f);
        Assert.True(motor.IsGrounded);
        Assert.Equal("Floor", motor.GroundObject?.Name);
        // The reported velocity must agree with the distance really covered, not just with the
        // input.
        Assert.Equal(speed, new Vector3(motor.Velocity.X, 0f, motor.Velocity.Z).Length(), 1);
    }

    [Fact]
    public void WalkMultiplier_SlowsTheWalk()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        motor.Walk = 0.5f;

        f.Drive(motor, Vector3.UnitX, 75);

        // Half of 4 m/s over 1.5 s gives 3 m; the lower bound leaves a little for getting under
        // way.
        Assert.InRange(player.Transform.Position.X, 2.8f, 3.05f);
    }

    [Fact]
    public void Move_TurnsTheCharacterTowardItAtTheTurnSpeed()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        motor.TurnSpeed = 360f;
        f.Tick(2);

        // Facing +z, asked to go +x: 90° at 360°/s takes a quarter of a second.
        f.Drive(motor, Vector3.UnitX, 5);
        // Five steps of 0.02 s at 360°/s turn 36°, leaving 54° to go, so TurnAmount is still
        // positive.
        Assert.Equal(36f, player.Transform.EulerAngles.Y, 1);
        Assert.True(motor.TurnAmount > 0f);
        // The remaining 54° need 7.5 steps. Ten are given, so the turn must also stop at 90°
        // without overshooting.
        f.Drive(motor, Vector3.UnitX, 10);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, motor.TurnAmount, 3);
    }

    [Fact]
    public void NoMove_StandsStillAndStaysUpright()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(new Vector3(1f, 0f, 2f));

        f.Seconds(2f);

        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), player.Transform.Position) < 0.03f);
        Assert.True(motor.IsGrounded);
        Assert.Equal(0f, motor.Velocity.Length(), 2);
    }

    [Fact]
    public void Character_DroppedFromAHeight_LandsOnTheFloor()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(new Vector3(0f, 3f, 0f));

        // After 0.3 s a fall from 3 m has covered only a small part of the height, so the motor
        // must not report ground yet.
        f.Seconds(0.3f);
        Assert.False(motor.IsGrounded);
        f.Seconds(1.5f);

        Assert.True(motor.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void Walls_StopTheCharacterAndItSlidesAlongThem()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Block("Wall", new Vector3(0f, 0f, 3f), new Vector3(30f, 3f, 1f));
        var (player, motor) = f.Player(Vector3.Zero);

        // Diagonally into the wall: stopped in z at the wall, still moving in x.
        f.Drive(motor, Vector3.Normalize(new Vector3(1f, 0f, 1f)), 100);

        var p = player.Transform.Position;
        // The wall's near face is at z = 2.5, so the axis belongs at 2.2. A gap of up to 0.02 m is
        // accepted, but hardly any penetration.
        Assert.InRange(p.Z, 2.5f - 0.3f - 0.02f, 2.5f - 0.3f + 0.005f);
        // The x part of the diagonal is about 0.057 m a step, so an unhindered slide would reach
        // about 5.7 m in 100 steps.
        Assert.True(p.X > 3f, $"slid to {p}");
    }

    [Fact]
    public void WalkingOverSmallBumps_StaysOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Six ridges, 5 cm high and 1 m apart, at z = 1 to 6. The last one ends at 6.15, so
        // passing 6.5 means all were crossed.
        for (var i = 0; i < 6; i++)
        {
            f.Block($"Bump{i}", new Vector3(0f, 0f, 1f + i), new Vector3(4f, 0.05f, 0.3f));
        }

        var (player, motor) = f.Player(Vector3.Zero);
        var airborne = 0;
        for (var i = 0; i < 100; i++)
        {
            // Driven one step at a time so that a single airborne step is counted; looking only at
            // the end would miss it.
            f.Drive(motor, Vector3.UnitZ, 1);
            airborne += motor.IsGrounded ? 0 : 1;
        }

        Assert.Equal(0, airborne);
        Assert.True(player.Transform.Position.Z > 6.5f);
    }

    public static TheoryData<float, bool> Ledges => new()
    {
        { 0.1f, true },
        { 0.3f, true },
        { 0.6f, false },
        { 1.0f, false },
    };

    [Theory]
    [MemberData(nameof(Ledges))]
    public void Ledge_IsSteppedUpOnlyWhenLowEnough(float height, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The ledge's near face is at z = 2 and its top reaches to z = 12, so a character that
        // climbs it is still on it after at most 8 m of walking.
        f.Block("Ledge", new Vector3(0f, 0f, 7f), new Vector3(6f, height, 10f));
        var (player, motor) = f.Player(Vector3.Zero);

        f.Drive(motor, Vector3.UnitZ, 100);

        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.03f);
            Assert.True(p.Z > 3f, $"stopped at {p}");
            Assert.True(motor.IsGrounded);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.03f);
            // A ledge that is too high acts as a wall, holding the axis one radius before its
            // face, at z = 1.7.
            Assert.InRange(p.Z, 2f - 0.3f - 0.02f, 2f - 0.3f + 0.005f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void Slope_IsClimbedOnlyUpToTheSlopeLimit(float angle, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // A long plank tilted about x, its lower edge buried in the floor at z = 2.
        var length = 8f;
        var rad = angle * Mathf.Deg2Rad;
        // Places the plank so that the lower edge of its top face lies at y = 0, z = 2: from that
        // edge it goes half the length up the slope and half the thickness, 0.25, into the plank.
        // For 40° the centre comes to about y = 2.38, z = 5.22.
        var center = new Vector3(0f, MathF.Sin(rad) * length / 2f - (0.25f * MathF.Cos(rad)), 2f + (MathF.Cos(rad) * length / 2f) + (0.25f * MathF.Sin(rad)));
        // A negative angle about x raises the far end, toward +z, which is the way the character
        // walks.
        f.Box("Slope", center, new Vector3(6f, 0.5f, length), new Vector3(-angle, 0f, 0f));
        var (player, motor) = f.Player(Vector3.Zero);

        f.Drive(motor, Vector3.UnitZ, 100);

        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 1f, $"stuck at {p}");
        }
        else
        {
            // A little height is tolerated here, since the round foot of the capsule may ride
            // slightly onto the plank before it is held.
            Assert.True(p.Y < 0.4f, $"climbed to {p}");
            Assert.True(p.Z < 2.6f, $"went up to {p}");
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(1f, false)]
    public void WalkingDownAStep_FollowsTheGroundOnlyWhenTheDropIsSmall(float drop, bool staysGrounded)
    {
        using var f = new PhysicsFixture();
        f.Floor(-drop);
        // The block stands on the lowered floor and is as high as the drop, so its top is at y = 0
        // and its edge at z = 1.
        f.Block("Top", new Vector3(0f, 0f, -1f), new Vector3(6f, drop, 4f), floorY: -drop);
        var (player, motor) = f.Player(Vector3.Zero);
        f.Tick(3);
        var airborne = 0;

        for (var i = 0; i < 40; i++)
        {
            f.Drive(motor, Vector3.UnitZ, 1);
            airborne += motor.IsGrounded ? 0 : 1;
        }

        Assert.True(player.Transform.Position.Z > 2.5f);
        // A small drop must not cause even one airborne step, while the 1 m drop must cause at
        // least one.
        Assert.Equal(staysGrounded, airborne == 0);
        // Gives the character time to finish falling in the 1 m case, since the height check below
        // applies to all cases.
        f.Seconds(1f);
        Assert.InRange(player.Transform.Position.Y, -drop - 0.01f, -drop + 0.02f);
    }
}
