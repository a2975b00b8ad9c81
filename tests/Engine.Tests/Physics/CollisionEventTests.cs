/*
 * Checks the collision callbacks and resting behaviour of a crate dropped on a floor, and the
 * motion of a kinematic body. CrateAbove builds the common scene and attaches a contact log to
 * each side; a test then advances the fixture and counts the Enter, Stay and Exit entries. Counts
 * are compared over the whole run, so a repeated or missing event shows up even if the crate ends
 * in the right place. The fixture steps 50 times a second, which the expected speeds and counts
 * rely on.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

public class CollisionEventTests
{
    /// <summary>
    /// The fixture is returned undisposed and the caller takes ownership of it, hence the using
    /// line in each test. Both logs are attached before the first tick, so they hold the contacts
    /// from the start.
    /// </summary>
    private static (PhysicsFixture F, SceneObject Floor, SceneObject Crate, ContactLog FloorLog, ContactLog CrateLog) CrateAbove(float height)
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, height, 0f);
        crate.AddComponent<BoxCollider>();
        PhysicsFixture.AddBody(crate, kinematic: false);
        f.World.Spawn(crate);
        return (f, floor, crate, PhysicsFixture.ContactLogOn(floor), PhysicsFixture.ContactLogOn(crate));
    }

    [Fact]
    public void DynamicCrateLanding_EntersOnceStaysAndRestsOnTheFloor()
    {
        var (f, _, crate, floorLog, crateLog) = CrateAbove(2f);
        using var _ = f;

        f.Seconds(2f);

        // The crate is 1 m high by default, so its centre rests near 0.5; the range leaves room
        // for slight overlap with the floor.
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.52f);
        foreach (var log in new[] { floorLog, crateLog })
        {
            Assert.Equal(1, log.Count("CollisionEnter"));
            Assert.Equal(0, log.Count("CollisionExit"));
            // Two seconds are 100 steps, and part of them goes on the fall, so more than 50 stays
            // means contact was reported steadily after landing.
            Assert.True(log.Count("CollisionStay") > 50);
        }

        // Each side's normal points away from the other: up for the crate, down for the floor.
        Assert.True(crateLog.LastCollision!.Normal.Y > 0.9f);
        Assert.True(floorLog.LastCollision!.Normal.Y < -0.9f);
        Assert.InRange(crateLog.LastCollision.Point.Y, -0.05f, 0.05f);
        Assert.Equal("Floor", crateLog.LastCollision.SceneObject.Name);
    }

    [Fact]
    public void CrateLiftedOff_ExitsOnce()
    {
        var (f, _, crate, floorLog, crateLog) = CrateAbove(0.6f);
        using var _ = f;
        f.Seconds(0.5f);
        Assert.Equal(1, crateLog.Count("CollisionEnter"));

        // Writing the transform moves a dynamic body at once. The contact must close with a single
        // exit on both sides, and the new fall then gives the second enter.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        f.Tick(2);

        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.Equal(1, floorLog.Count("CollisionExit"));
        f.Seconds(1.5f);
        Assert.Equal(2, crateLog.Count("CollisionEnter"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FloorDestroyedOrDeactivated_CrateGetsOneExitAndFalls(bool destroy)
    {
        var (f, floor, crate, _, crateLog) = CrateAbove(0.6f);
        using var _ = f;
        // Long enough for the crate to fall asleep on the floor.
        f.Seconds(3f);

        if (destroy)
        {
            f.World.Destroy(floor);
        }
        else
        {
            floor.SetActive(false);
        }

        f.Tick(2);
        Assert.Equal(1, crateLog.Count("CollisionExit"));
        f.Seconds(1f);
        // Counted again after a further second, so that a late duplicate exit would be caught
        // while the crate falls.
        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.True(crate.Transform.Position.Y < -2f);
    }

    [Fact]
    public void IgnoredLayerPair_FallsThroughWithoutEvents()
    {
        var (f, floor, crate, _, crateLog) = CrateAbove(1f);
        using var _ = f;
        // The layers are changed on objects already spawned but before any step, so the pair never
        // gets the chance to touch.
        floor.Layer = 2;
        crate.Layer = 7;
        f.Physics.IgnoreLayerCollision(2, 7);

        f.Seconds(1f);

        Assert.True(crate.Transform.Position.Y < -1f);
        Assert.Empty(crateLog.Events);
    }

    [Fact]
    public void FrozenRotation_KeepsACrateUprightWhenItLandsOnAnEdge()
    {
        var (f, _, crate, _, _) = CrateAbove(2f);
        using var _ = f;
        // Tilted by 30 degrees the crate meets the floor with an edge, which would tip it over if
        // its rotation were free.
        crate.Transform.Rotation = Rotation.Euler(0f, 0f, 30f);
        crate.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeRotation;

        f.Seconds(2f);

        Assert.Equal(30f, crate.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransformAndReportsItsVelocity()
    {
        using var f = new PhysicsFixture();
        var lift = new SceneObject("Lift");
        lift.AddComponent<BoxCollider>();
        var rb = PhysicsFixture.AddBody(lift, kinematic: true);
        f.World.Spawn(lift);
        f.Tick(1);

        for (var i = 0; i < 10; i++)
        {
            // 0.04 m per step of 0.02 s is 2 m/s, and ten steps add up to 0.4 m. The velocity
            // comes from the movement of the transform, so one step without movement brings it
            // back to zero.
            lift.Transform.Position += new Vector3(0f, 0.04f, 0f);
            f.Tick(1);
        }

        Assert.Equal(0.4f, rb.Position.Y, 3);
        Assert.Equal(2f, rb.Velocity.Y, 2);
        f.Tick(1);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void CrateAtRest_StopsRewritingItsTransform_ButKeepsItsContact()
    {
        var (f, _, crate, _, crateLog) = CrateAbove(1f);
        using var _ = f;
        f.Seconds(4f);
        // An unchanged version proves that nothing wrote the transform during the ten steps, while
        // the stay count must still grow by one per step.
        var version = crate.Transform.Version;
        var stays = crateLog.Count("CollisionStay");

        f.Tick(10);

        Assert.Equal(version, crate.Transform.Version);
        Assert.Equal(stays + 10, crateLog.Count("CollisionStay"));
    }
}
