/*
 * Runs a character motor through small physics scenes and checks which contact callbacks reach the
 * two objects involved, how often and in what order, along with the values the motor writes to an
 * animator and what it does without a capsule or beside a rigid body. Each test builds its own
 * PhysicsFixture, adds shapes and a character, then steps the world with Drive, Tick or Seconds. A
 * ContactLog has to be attached before the steps it should record. It stores strings of the form
 * object:event:other, so Count matches an event with whatever partner, while comparing a whole
 * string pins down one pair.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

/// <summary>Keeps the last value of every animation parameter the motor writes.</summary>
public sealed class ParameterSink : Component, IAnimatorParameters
{
    /// <summary>
    /// Reading a name the motor has not written throws KeyNotFoundException, so a missing parameter
    /// fails the test just as a wrong value does.
    /// </summary>
    public Dictionary<string, float> Floats { get; } = [];

    public Dictionary<string, bool> Bools { get; } = [];

    public void SetFloat(string name, float value) => Floats[name] = value;

    public void SetBool(string name, bool value) => Bools[name] = value;
}

public class MotorEventTests
{
    [Fact]
    public void CharacterWalkingThroughATrigger_EntersOnceStaysEachStepExitsOnceAndIsNotPushed()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var volume = f.Box("Volume", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 1f), trigger: true);
        var (player, motor) = f.Player(Vector3.Zero);
        var volumeLog = PhysicsFixture.ContactLogOn(volume);
        var playerLog = PhysicsFixture.ContactLogOn(player);
        // At 0.08 m a step this ends near z = 1.6, short of the first overlap at z = 2.2, so the
        // counted loop starts outside the volume and already at walking speed.
        f.Drive(motor, Vector3.UnitZ, 20);
        var insideSteps = 0;
        var zs = new List<float>();

        for (var i = 0; i < 60; i++)
        {
            f.Drive(motor, Vector3.UnitZ, 1);
            var z = player.Transform.Position.Z;
            zs.Add(z);
            // The capsule (radius 0.3) overlaps the volume (z 2.5..3.5) while its axis is within 0.8 of z = 3.
            insideSteps += MathF.Abs(z - 3f) < 0.8f ? 1 : 0;
        }

        // One side is the trigger and the other is not, yet both must report the same pattern. The
        // stay count may differ by one from the geometric count, which leaves room for the steps
        // at the two boundaries.
        foreach (var log in new[] { volumeLog, playerLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            Assert.InRange(log.Count("TriggerStay"), insideSteps - 1, insideSteps + 1);
        }

        // Straight on at walking speed the whole way: 0.08 m every step.
        Assert.All(zs.Zip(zs.Skip(1)), pair => Assert.Equal(0.08f, pair.Second - pair.First, 3));
        Assert.Equal(0f, player.Transform.Position.X, 4);
    }

    [Fact]
    public void LandingOnAPadAndJumpingOff_EntersAndExitsOnceOnBothSides()
    {
        using var f = new PhysicsFixture();
        f.Floor(-5f);
        // The pad is centred at -0.25 and 0.5 thick, so its top is at y = 0, 5 m above the floor
        // and 1.5 m below the player's feet.
        var pad = f.Box("Pad", new Vector3(0f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        var (player, motor) = f.Player(new Vector3(0f, 1.5f, 0f));
        var padLog = PhysicsFixture.ContactLogOn(pad);
        var playerLog = PhysicsFixture.ContactLogOn(player);

        f.Seconds(1f);
        Assert.True(motor.IsGrounded);
        Assert.Equal(1, playerLog.Count("CollisionEnter"));
        Assert.Equal(1, padLog.Count("CollisionEnter"));
        // Each side receives the normal that points toward itself: up for the player standing on
        // the pad, down for the pad beneath it.
        Assert.True(playerLog.LastCollision!.Normal.Y > 0.9f);
        Assert.Equal("Pad", playerLog.LastCollision.SceneObject.Name);
        Assert.True(padLog.LastCollision!.Normal.Y < -0.9f);

        // Jump off sideways and land on the floor below.
        f.Drive(motor, Vector3.UnitX, 90, jump: true);

        // The whole string is compared because the player's log also holds events with the floor
        // by now, which Count would mix in.
        Assert.Equal(1, playerLog.Events.Count(e => e == "Player:CollisionExit:Pad"));
        Assert.Equal(1, padLog.Count("CollisionExit"));
        Assert.Contains("Player:CollisionEnter:Floor", playerLog.Events);
        Assert.Equal(1, playerLog.Events.Count(e => e == "Player:CollisionEnter:Pad"));
    }

    [Fact]
    public void WalkingAlongAWall_TouchesItOnceUntilWalkingAway()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var wall = f.Block("Wall", new Vector3(0f, 0f, 2f), new Vector3(30f, 3f, 1f));
        var (_, motor) = f.Player(Vector3.Zero);
        var wallLog = PhysicsFixture.ContactLogOn(wall);

        // The wall's near face is at z = 1.5, so the capsule stops near z = 1.2 although 30 steps
        // could cover 2.4 m. Sliding along the wall and then standing still against it must keep
        // that one contact alive, with no exit and no second enter.
        f.Drive(motor, Vector3.UnitZ, 30);
        f.Drive(motor, Vector3.UnitX, 40);
        f.Drive(motor, Vector3.Zero, 20);
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
        Assert.Equal(0, wallLog.Count("CollisionExit"));

        f.Drive(motor, -Vector3.UnitZ, 20);
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
        Assert.Equal(1, wallLog.Count("CollisionExit"));
    }

    [Fact]
    public void GroundDestroyed_CharacterGetsAnExitAndFalls()
    {
        using var f = new PhysicsFixture();
        f.Floor(-5f);
        var pad = f.Box("Pad", new Vector3(0f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        var (player, motor) = f.Player(Vector3.Zero);
        var playerLog = PhysicsFixture.ContactLogOn(player);
        // The contact with the pad must be established first, or destroying the pad would have
        // nothing to end.
        f.Tick(5);

        f.World.Destroy(pad);
        f.Tick(3);

        // The log builds this string from the other collider's name, so the exit has to arrive
        // with the destroyed pad's name still readable.
        Assert.Equal(1, playerLog.Events.Count(e => e == "Player:CollisionExit:Pad"));
        Assert.False(motor.IsGrounded);
        f.Seconds(1.5f);
        Assert.True(motor.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -5.01f, -4.97f);
    }

    [Fact]
    public void Motor_WritesItsStateToTheAnimatorParametersOfAChild()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (player, motor) = f.Player(Vector3.Zero);
        var figure = new SceneObject("Figure");
        var sink = figure.AddComponent<ParameterSink>();
        // The child joins after the player has spawned, so the motor has to find the parameters
        // later than its own spawn. The last assertion checks that it found this very component.
        f.World.Spawn(figure, player.Transform);

        f.Drive(motor, Vector3.UnitZ, 30);
        Assert.Equal(1f, sink.Floats["Forward"], 2);
        Assert.True(sink.Bools["OnGround"]);
        Assert.False(sink.Bools["Crouch"]);

        f.Drive(motor, Vector3.Zero, 10, crouch: true);
        Assert.True(sink.Bools["Crouch"]);
        Assert.Equal(0f, sink.Floats["Forward"], 2);

        // Crouch is released on the same step that jump is pressed, and three steps later the
        // motor must be both standing and off the ground.
        f.Drive(motor, Vector3.Zero, 3, jump: true);
        Assert.False(sink.Bools["Crouch"]);
        Assert.False(sink.Bools["OnGround"]);
        Assert.True(sink.Floats["Jump"] > 2f);
        Assert.Same(sink, motor.Animator);
    }

    [Fact]
    public void MotorWithoutACapsule_WarnsOnceAndDoesNothing()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Ghost");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        var motor = o.AddComponent<CharacterMotor>();
        f.World.Spawn(o);

        f.Drive(motor, Vector3.UnitX, 10);

        Assert.Equal(new Vector3(0f, 5f, 0f), o.Transform.Position);
        // Single fails on no match as well as on two, so ten steps without a capsule must give
        // exactly one warning. The unchanged position also shows that gravity was not applied.
        Assert.Single(f.World.Log.Entries, e => e.Message.Contains("CapsuleCollider", StringComparison.Ordinal));
    }

    [Fact]
    public void RigidBodyBesideTheMotor_LeavesTheCharacterToTheMotor()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Built by hand with the measurements of PhysicsFixture.Player, because the rigid body has
        // to be on the object before it spawns.
        var o = new SceneObject("Player");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<RigidBody>();
        var motor = o.AddComponent<CharacterMotor>();
        f.World.Spawn(o);

        f.Drive(motor, Vector3.UnitX, 50);

        Assert.True(motor.IsGrounded);
        Assert.InRange(o.Transform.Position.Y, -0.01f, 0.02f);
        Assert.True(o.Transform.Position.X > 3f);
        // The body sits on the same object but must not claim the capsule, which stays under the
        // motor's control.
        Assert.Null(capsule.AttachedRigidBody);
    }

    [Fact]
    public void MovingFromOneBlockToAnotherInOneStep_ExitsTheFirstBeforeEnteringTheSecond()
    {
        using var f = new PhysicsFixture();
        // B is made first, so pair order alone would put its enter before A's exit.
        f.Box("B", new Vector3(10f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        f.Box("A", new Vector3(0f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        var (player, motor) = f.Player(Vector3.Zero);
        var log = PhysicsFixture.ContactLogOn(player);
        f.Tick(5);

        // Both tops are at y = 0, so the character loses one support and gains the other without
        // falling in between.
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Tick(2);

        var exitA = log.Events.IndexOf("Player:CollisionExit:A");
        var enterB = log.Events.IndexOf("Player:CollisionEnter:B");
        // IndexOf gives -1 for a missing event. Without the check on exitA, a lost exit would
        // pass, since any found enter has a larger index than -1.
        Assert.True(exitA >= 0 && enterB > exitA, string.Join(", ", log.Events.Where(e => !e.Contains("Stay", StringComparison.Ordinal))));
        Assert.Equal("B", motor.GroundObject?.Name);
    }
}
