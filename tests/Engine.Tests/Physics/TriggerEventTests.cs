/*
 * Checks the trigger callbacks that overlapping colliders send to behaviours on both sides.
 * Crossing builds the scene used by most tests: a trigger cube at the origin and a smaller cube
 * that starts outside it, with a ContactLog on each. A test moves the cube, calls Tick so that the
 * physics step finds the overlap, and then counts the recorded events. Each event is a text of the
 * form "owner:event:other", so splitting at the colons gives the event name.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

public class TriggerEventTests
{
    /// <summary>
    /// The ways a cube can travel through the trigger. MovedStatic has a collider but no rigid body
    /// and is moved by its transform alone, yet it must cause the same events as the other two.
    /// </summary>
    public enum Mover
    {
        Kinematic,
        Dynamic,
        MovedStatic,
    }

    /// <summary>A 1 m cube carried along x through a 2 m trigger cube at the origin, 0.1 m per step.</summary>
    private static (PhysicsFixture F, SceneObject Trigger, SceneObject Cube, ContactLog TriggerLog, ContactLog CubeLog) Crossing(Mover mover)
    {
        // The fixture is handed to the caller still open, so each caller has to dispose it.
        var f = new PhysicsFixture();
        var trigger = f.Box("Volume", Vector3.Zero, new Vector3(2f), trigger: true);
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(-3f, 0f, 0f);
        cube.AddComponent<BoxCollider>();
        if (mover != Mover.MovedStatic)
        {
            var rb = PhysicsFixture.AddBody(cube, kinematic: mover == Mover.Kinematic);
            // Without this a dynamic cube would fall while it crosses and could miss the trigger.
            // It makes no difference to a kinematic one.
            rb.UseGravity = false;
        }

        f.World.Spawn(cube);
        return (f, trigger, cube, PhysicsFixture.ContactLogOn(trigger), PhysicsFixture.ContactLogOn(cube));
    }

    [Theory]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.MovedStatic)]
    public void BodyCrossingTrigger_GetsOneEnterAStayEveryStepInsideAndOneExit_OnBothSides(Mover mover)
    {
        var (f, _, cube, triggerLog, cubeLog) = Crossing(mover);
        // In the tuple above the underscore is a discard, but here it declares a real local, whose
        // disposal at the end of the method closes the fixture.
        using var _ = f;
        var rb = cube.GetComponent<RigidBody>();
        var stepsInside = 0;
        // Sixty steps of 0.1 m take the centre from x = -3 to x = 3. The cube so starts and ends
        // clear of the trigger, and both the enter and the exit fall within the loop.
        for (var step = 0; step < 60; step++)
        {
            // The pattern also fails for null, so a cube without a body takes the transform branch
            // together with the kinematic one. The velocity is set again before each step; 5 m/s
            // makes 0.1 m in a step of 0.02 s.
            if (rb is { IsKinematic: false })
            {
                rb.Velocity = new Vector3(5f, 0f, 0f);
            }
            else
            {
                cube.Transform.Position += new Vector3(0.1f, 0f, 0f);
            }

            f.Tick(1);
            // Overlap while the cube's centre is within 1.5 m of the volume's (half sizes 1 + 0.5).
            var x = (rb?.Position ?? cube.Transform.Position).X;
            // The limit is just under 1.5 because at exactly 1.5 the faces only touch, and float
            // error would decide whether the step counts. Centres from -1.4 to 1.4 give 29 steps
            // inside.
            if (MathF.Abs(x) < 1.49f)
            {
                stepsInside++;
            }
        }

        foreach (var log in new[] { triggerLog, cubeLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // One step of slack either way, since the step that sends the enter or the exit may or
            // may not send a stay as well. For 29 steps inside, 28 to 30 stays pass.
            Assert.InRange(log.Count("TriggerStay"), stepsInside - 1, stepsInside + 1);
            Assert.Equal(0, log.Count("CollisionEnter"));
            Assert.Equal("TriggerEnter", log.Events[0].Split(':')[1]);
            Assert.Equal("TriggerExit", log.Events[^1].Split(':')[1]);
        }
    }

    [Fact]
    public void DynamicBodyFallingThroughTrigger_IsNotSlowedOrPushed()
    {
        using var f = new PhysicsFixture();
        f.Box("Volume", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        PhysicsFixture.AddBody(ball, kinematic: false);
        f.World.Spawn(ball);
        var log = PhysicsFixture.ContactLogOn(ball);

        f.Seconds(1f);

        // Free fall for a second (a new body starts falling one step late): about 4.8 m down from 3 m, through the volume.
        Assert.InRange(ball.Transform.Position.Y, 3f - 4.95f, 3f - 4.7f);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // The ball has left the volume when its centre is below -0.5 - 0.25 = -0.75. The height
        // range checked above ends at -1.7, so the exit must have been sent by then.
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    [Fact]
    public void StaticGeometryUnderAVolume_NeverSetsItOff()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var volume = f.Box("Volume", new Vector3(0f, 0.5f, 0f), new Vector3(2f), trigger: true);
        var log = PhysicsFixture.ContactLogOn(volume);

        // Neither collider is moved, so ten steps must leave the log empty, without even a single
        // enter for an overlap that was there from the start.
        f.Tick(10);

        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OtherSideDestroyedOrDeactivated_SendsOneExitByTheNextStep(bool destroy)
    {
        var (f, _, cube, triggerLog, _) = Crossing(Mover.Kinematic);
        using var _ = f;
        // The cube jumps straight to the centre of the trigger, so the pair is open before either
        // way of removing it is tried.
        cube.Transform.Position = Vector3.Zero;
        f.Tick(3);
        Assert.Equal(1, triggerLog.Count("TriggerEnter"));

        if (destroy)
        {
            f.World.Destroy(cube);
        }
        else
        {
            cube.SetActive(false);
        }

        // A destroyed object goes at the end of the frame; the step after that sends the exit.
        f.Tick(1);
        // Counted after the first step and not before it, because a destroyed cube may still get a
        // stay in that step.
        var staysBefore = triggerLog.Count("TriggerStay");
        f.Tick(1);
        Assert.Equal(1, triggerLog.Count("TriggerExit"));
        // The extra steps show that the exit is not sent again and that no stay follows it.
        f.Tick(5);
        Assert.Equal(1, triggerLog.Count("TriggerExit"));
        Assert.Equal(staysBefore, triggerLog.Count("TriggerStay"));
    }

    [Fact]
    public void ReactivatedInside_EntersAgain()
    {
        var (f, _, cube, triggerLog, _) = Crossing(Mover.Kinematic);
        using var _ = f;
        cube.Transform.Position = Vector3.Zero;
        f.Tick(2);
        // Deactivated while inside, the cube never moves out, so the only exit comes from the pair
        // being closed by the deactivation.
        cube.SetActive(false);
        f.Tick(2);
        cube.SetActive(true);
        f.Tick(2);

        // Two enters but one exit, because the second overlap is still open when the test ends.
        Assert.Equal(2, triggerLog.Count("TriggerEnter"));
        Assert.Equal(1, triggerLog.Count("TriggerExit"));
    }

    [Fact]
    public void DisabledTriggerCollider_EndsThePair()
    {
        var (f, trigger, cube, triggerLog, cubeLog) = Crossing(Mover.Kinematic);
        using var _ = f;
        cube.Transform.Position = Vector3.Zero;
        f.Tick(2);
        // Only the collider is switched off. Both objects stay active and in the same place, so
        // this switch alone must end the pair.
        trigger.GetComponent<BoxCollider>()!.Enabled = false;
        f.Tick(2);

        Assert.Equal(1, cubeLog.Count("TriggerExit"));
        // The volume's own behaviour still hears of the exit: it is alive, only its collider is off.
        Assert.Equal(1, triggerLog.Count("TriggerExit"));
    }

    [Fact]
    public void ThrowingHandler_IsLoggedAndTheOtherHandlersStillRun()
    {
        var (f, trigger, cube, triggerLog, cubeLog) = Crossing(Mover.Kinematic);
        using var _ = f;
        triggerLog.Throw = true;
        // This second log sits on the same object as the throwing one, while cubeLog sits on the
        // other side. Together they show that the exception stops neither the remaining handlers
        // of that object nor those of its partner, and that it does not escape from Tick.
        var second = PhysicsFixture.ContactLogOn(trigger);
        cube.Transform.Position = Vector3.Zero;

        f.Tick(2);

        Assert.Equal(1, second.Count("TriggerEnter"));
        Assert.Equal(1, cubeLog.Count("TriggerEnter"));
        Assert.Contains(f.World.Log.Entries, e => e.Message.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledBehaviour_GetsNoCallbacks()
    {
        var (f, _, cube, triggerLog, cubeLog) = Crossing(Mover.Kinematic);
        using var _ = f;
        // Disabling concerns this one behaviour and not the pair: the cube still gets its enter,
        // which proves that the overlap was found.
        triggerLog.Enabled = false;
        cube.Transform.Position = Vector3.Zero;

        f.Tick(2);

        Assert.Empty(triggerLog.Events);
        Assert.Equal(1, cubeLog.Count("TriggerEnter"));
    }

    [Fact]
    public void TriggerOnAChildOfARigidBody_ReachesTheChildAndTheBodyObject()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(5f, 0f, 0f), new Vector3(2f), trigger: true);
        var carrier = new SceneObject("Carrier");
        PhysicsFixture.AddBody(carrier, kinematic: true);
        var sensor = new SceneObject("Sensor");
        // Both colliders are triggers in this test, and the pair must still be reported. The
        // carrier has no collider of its own, so what it hears can only come from its child.
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        sensor.Transform.SetParent(carrier.Transform);
        f.World.Spawn(carrier);
        var carrierLog = PhysicsFixture.ContactLogOn(carrier);
        var sensorLog = PhysicsFixture.ContactLogOn(sensor);
        var volumeLog = PhysicsFixture.ContactLogOn(volume);

        carrier.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Tick(2);

        Assert.Equal(1, sensorLog.Count("TriggerEnter"));
        Assert.Equal(1, carrierLog.Count("TriggerEnter"));
        // The volume is told about the object that owns the collider, not about the parent that
        // holds the body.
        Assert.Equal("Volume:TriggerEnter:Sensor", volumeLog.Events[0]);
    }

    [Fact]
    public void IgnoredLayerPair_SetsNoTriggerOff()
    {
        var (f, trigger, cube, triggerLog, _) = Crossing(Mover.Kinematic);
        using var _ = f;
        trigger.Layer = 3;
        cube.Layer = 5;
        // The pair is ignored before the cubes first overlap, so there is no open pair that would
        // have to be closed with an exit.
        f.Physics.IgnoreLayerCollision(3, 5);
        cube.Transform.Position = Vector3.Zero;

        f.Tick(3);

        Assert.Empty(triggerLog.Events);
    }
}
