/*
 * Checks what physics does when bodies, colliders and objects are added, changed, switched off,
 * copied or destroyed while a world is running. Each test builds its scene through a
 * PhysicsFixture, advances it with Tick, Seconds or Drive, and then reads transforms, contact logs
 * or raycasts. DeactivateOnStay is a helper behaviour for the test in which a callback removes one
 * side of the contact being reported. Where a change has to show without a simulation step, the
 * query follows it directly.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

/// <summary>Deactivates its own object the first time something stays in its trigger, as a death volume does to the player.</summary>
public sealed class DeactivateOnStay : Behaviour
{
    public SceneObject? Victim;

    protected internal override void OnTriggerStay(Collider other)
    {
        // Other colliders may stay in the trigger too, so only the chosen object is switched off;
        // with no Victim set nothing happens.
        if (Victim is not null && other.SceneObject == Victim)
        {
            Victim.SetActive(false);
        }
    }
}

public class BodyLifecycleTests
{
    [Fact]
    public void SleepingCrateOnAKinematicLift_WakesAndRidesWhenTheLiftMoves()
    {
        using var f = new PhysicsFixture();
        // Half of the 0.5 height above a centre at -0.25 puts the top of the lift at y = 0. The
        // crate, 0.5 high and centred at 0.3, starts 0.05 above it.
        var lift = f.Box("Lift", new Vector3(0f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        PhysicsFixture.AddBody(lift, kinematic: true);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.3f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        PhysicsFixture.AddBody(crate, kinematic: false);
        f.World.Spawn(crate);
        // Long enough for the crate to settle and fall asleep, so the lift has to wake it.
        f.Seconds(4f);
        var rest = crate.Transform.Position.Y;

        var glide = lift.AddComponent<Glide>();
        glide.Velocity = new Vector3(0f, 1f, 0f);
        // 1 m/s for 1.5 s raises the lift by 1.5 m, the middle of the range asserted below. The
        // run lasts 2 s, so the crate is measured after the lift has stopped.
        glide.Duration = 1.5f;
        f.Seconds(2f);

        Assert.InRange(crate.Transform.Position.Y - rest, 1.4f, 1.6f);
    }

    [Fact]
    public void CallbackDeactivatingTheOtherSide_EndsWithOneExitAndNoMoreStays()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The volume spans z from 2.5 to 3.5, so the player starting at the origin walks into it
        // along +Z.
        var volume = f.Box("Pit", new Vector3(0f, 0.5f, 3f), new Vector3(2f, 1f, 1f), trigger: true);
        var (player, motor) = f.Player(Vector3.Zero);
        volume.AddComponent<DeactivateOnStay>().Victim = player;
        var log = PhysicsFixture.ContactLogOn(volume);

        f.Drive(motor, Vector3.UnitZ, 60);

        Assert.False(player.ActiveSelf);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // The first stay deactivates the player, so a second one would mean the pair outlived the
        // deactivation. The exit must still arrive, to match the enter.
        Assert.Equal(1, log.Count("TriggerStay"));
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    [Fact]
    public void RigidBodyAddedToAStaticObject_MakesItFall_AndRemovingItLeavesItStatic()
    {
        using var f = new PhysicsFixture();
        // The floor lies far below, so it cannot stop the box during the short fall.
        f.Floor(-10f);
        var box = f.Box("Box", new Vector3(0f, 0f, 0f), new Vector3(1f));
        f.Tick(5);
        Assert.Equal(0f, box.Transform.Position.Y);

        var rb = PhysicsFixture.AddBody(box, kinematic: false);
        f.Seconds(0.5f);
        var y = box.Transform.Position.Y;
        Assert.True(y < -0.8f, $"at {y}");

        f.World.Destroy(rb);
        // One tick lets the removal take effect before y is read; after that the height must stay
        // exactly equal, with no tolerance.
        f.Tick(1);
        y = box.Transform.Position.Y;
        f.Seconds(0.5f);
        Assert.Equal(y, box.Transform.Position.Y);
        // The collider must outlive the body: the ray comes down from y = 5 and has to meet the
        // box before the floor at -10.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("Box", hit.SceneObject.Name);
    }

    [Fact]
    public void ColliderChangedAtRunTime_IsHitWithItsNewShape()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Box", new Vector3(0f, 0f, 5f), new Vector3(1f));
        var box = o.GetComponent<BoxCollider>()!;

        // No tick runs between a change and its raycast, so queries must see the new shape at
        // once. A depth of 4 centred at z = 5 puts the near face at 3; moving the centre by 1 puts
        // it at 4.
        box.Size = new Vector3(1f, 1f, 4f);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal(3f, hit.Distance, 3);

        box.Center = new Vector3(0f, 0f, 1f);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal(4f, hit.Distance, 3);

        box.IsTrigger = true;
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
    }

    [Fact]
    public void ClonedTemplate_KeepsItsColliderAndBodySettings()
    {
        using var f = new PhysicsFixture();
        // The template is never spawned, so the raycast at the end can only hit the copy.
        var template = new SceneObject("Crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.5f, 3f);
        box.Center = new Vector3(0f, 0.25f, 0f);
        box.IsTrigger = true;
        var rb = template.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = 4f;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;

        var copy = f.World.Instantiate(template);

        var copiedBox = copy.GetComponent<BoxCollider>()!;
        var copiedBody = copy.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(2f, 0.5f, 3f), copiedBox.Size);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), copiedBox.Center);
        Assert.True(copiedBox.IsTrigger);
        Assert.True(copiedBody.IsKinematic);
        Assert.Equal(4f, copiedBody.Mass);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, copiedBody.Constraints);
        // Triggers are skipped unless asked for. The top of the box is at 0.25 + 0.25 = 0.5, which
        // is 4.5 below the start of the ray.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out var hit, hitTriggers: true));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void QueriesAfterTheWorldIsDisposed_FindNothing()
    {
        // Disposed by hand rather than with using, because the queries must run afterwards. The
        // box lies within reach of both, so an empty result is due to the disposal.
        var f = new PhysicsFixture();
        f.Box("Box", new Vector3(0f, 0f, 5f), new Vector3(1f));
        f.Dispose();

        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
        Assert.Empty(f.Physics.OverlapSphere(Vector3.Zero, 10f));
    }
}
