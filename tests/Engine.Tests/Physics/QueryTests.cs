/*
 * Checks the physics queries (ray, line, sphere and capsule) against boxes whose hit points,
 * normals and distances can be worked out by hand. Each test makes its own PhysicsFixture, places
 * colliders through it or through its World, and then queries its Physics object. Most tests query
 * straight after placing the colliders, with no step in between. The tests that move a collider,
 * destroy it or carry it on a body call Tick first. One test goes through the static Physics class
 * instead, which finds its target through the current world.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Largest straight-line distance allowed between two points or normals, so the errors on the
    /// three axes count together and not one by one.
    /// </summary>
    private const float Tolerance = 2e-3f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both box theories share these rows, and every direction has length 1, so a distance along
    /// the ray is also a length in world units. In the 45° rows the front edge is at 5 - 1.414 =
    /// 3.586 and the slanted face recedes as fast as the ray moves sideways, so z = ±0.5 hits at x
    /// = 4.086. In the 30° row the top face stays 1 from the centre along its normal, which makes
    /// it 1 / cos 30° = 1.155 high straight above the centre.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> RotatedBoxRays => new()
    {
        // Box 2x2x2 at (5,0,0); euler rotation; ray origin; ray direction; expected point; expected normal.
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f), Vector3.UnitX, new Vector3(4f, 0f, 0f), -Vector3.UnitX },
        // Turned 45° about y, the front edge is at x = 5 - √2; a ray beside it meets one of the two slanted faces.
        { new Vector3(0f, 45f, 0f), new Vector3(0f, 0f, 0.5f), Vector3.UnitX, new Vector3(5f - MathF.Sqrt(2f) + 0.5f, 0f, 0.5f), Vector3.Normalize(new Vector3(-1f, 0f, 1f)) },
        { new Vector3(0f, 45f, 0f), new Vector3(0f, 0f, -0.5f), Vector3.UnitX, new Vector3(5f - MathF.Sqrt(2f) + 0.5f, 0f, -0.5f), Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        // Turned 30° about z, ray straight down onto the tilted top face.
        { new Vector3(0f, 0f, 30f), new Vector3(5f, 5f, 0f), -Vector3.UnitY, new Vector3(5f, 1f / MathF.Cos(MathF.PI / 6f), 0f), Vector3.Transform(Vector3.UnitY, Rotation.Euler(0f, 0f, 30f)) },
        // Turned 90° about x: still a cube, the top face is at y = 1.
        { new Vector3(90f, 0f, 0f), new Vector3(5f, 5f, 0.3f), -Vector3.UnitY, new Vector3(5f, 1f, 0.3f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxRays))]
    public void Raycast_AgainstRotatedBox_GivesTheFacePointAndNormal(Vector3 euler, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        using var f = new PhysicsFixture();
        f.Box("Box", new Vector3(5f, 0f, 0f), new Vector3(2f), euler);

        Assert.True(f.Physics.Raycast(origin, direction, 100f, out var hit));

        Near(point, hit.Point);
        Near(normal, hit.Normal);
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 2);
        Assert.Equal("Box", hit.SceneObject.Name);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Theory]
    [MemberData(nameof(RotatedBoxRays))]
    public void Linecast_AgainstRotatedBox_StopsAtTheSamePoint(Vector3 euler, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        using var f = new PhysicsFixture();
        f.Box("Box", new Vector3(5f, 0f, 0f), new Vector3(2f), euler);

        // Linecast takes an end point and not a direction. Every expected hit is at most about 4.1
        // from its origin, so 20 units reaches the box in all rows.
        Assert.True(f.Physics.Linecast(origin, origin + (direction * 20f), out var hit));
        Near(point, hit.Point);
        Near(normal, hit.Normal);
        // A segment that ends short of the box hits nothing.
        Assert.False(f.Physics.Linecast(origin, origin + (direction * (Vector3.Distance(origin, point) - 0.05f))));
    }

    [Fact]
    public void Raycast_WithCenterOffsetAndScale_HitsTheScaledShape()
    {
        // The object is built by hand because the test needs a scale and a collider offset, and
        // all of it is set before Spawn puts the object into the world.
        using var f = new PhysicsFixture();
        var o = new SceneObject("Scaled");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var box = o.AddComponent<BoxCollider>();
        // Center and Size are local, so the scale of 2 applies to both. The offset of 1 becomes 2
        // and the edge of 1 becomes 2, which gives y = 2 ± 1 and z = 10 ± 1.
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(1f, 1f, 1f);
        f.World.Spawn(o);

        // The box spans y 1..3 and z 9..11 in the world.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, 50f, out var hit));
        Near(new Vector3(0f, 2f, 9f), hit.Point);
        // At y = 0.5 the ray passes below the box. If the size were scaled but not the offset, the
        // box would span y 0..2 and this ray would hit it.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 50f, out _));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_SeesPastIt()
    {
        using var f = new PhysicsFixture();
        // The ray starts at the centre of this box, and neither an entry at distance 0 nor the
        // exit face at distance 1 may be reported. The first valid hit is the front of the other
        // box, at 6 - 1 = 5.
        f.Box("Around", Vector3.Zero, new Vector3(2f));
        f.Box("Ahead", new Vector3(0f, 0f, 6f), new Vector3(2f));

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Ahead", hit.SceneObject.Name);
        Assert.Equal(5f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_HonoursLayerMaskTriggersAndMaxDistance()
    {
        // The boxes stand in a row along z: the trigger fills 2..4, the glass 5..7 and the wall
        // 8..10. Each call below changes one filter, and the name of the nearest box left shows
        // which filter worked.
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(0f, 0f, 3f), new Vector3(2f), trigger: true);
        var glass = f.Box("Glass", new Vector3(0f, 0f, 6f), new Vector3(2f));
        glass.Layer = 4;
        f.Box("Wall", new Vector3(0f, 0f, 9f), new Vector3(2f));
        var origin = Vector3.Zero;

        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("Glass", hit.SceneObject.Name);
        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 50f, out hit, hitTriggers: true));
        Assert.Equal("Volume", hit.SceneObject.Name);
        // The inverted mask keeps every layer but 4, so the ray passes through the glass to the
        // wall, and the trigger is still skipped by default. The class name is written in full
        // because a plain "Physics" inside this namespace means the test namespace.
        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 50f, out hit, layerMask: ~QiaoKuai.Engine.Physics.Physics.LayerMask(4)));
        Assert.Equal("Wall", hit.SceneObject.Name);
        // The ray ends 0.1 short of the glass at z = 5. It does cross the trigger, which does not
        // count here.
        Assert.False(f.Physics.Raycast(origin, Vector3.UnitZ, 4.9f, out _));
        // A zero direction gives no hit and no exception.
        Assert.False(f.Physics.Raycast(origin, Vector3.Zero, 50f, out _));
        _ = volume;
    }

    [Fact]
    public void RaycastAll_ListsEveryHitNearestFirst()
    {
        using var f = new PhysicsFixture();
        // Created in the order C, A, B, so a result in creation order would fail the nearest-first
        // check.
        f.Box("C", new Vector3(0f, 0f, 9f), new Vector3(2f));
        f.Box("A", new Vector3(0f, 0f, 3f), new Vector3(2f));
        f.Box("B", new Vector3(0f, 0f, 6f), new Vector3(2f), trigger: true);

        var hits = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, hitTriggers: true);

        Assert.Equal(["A", "B", "C"], hits.Select(h => h.SceneObject.Name));
        // Front faces are one half size before the centres: 3 - 1, 6 - 1 and 9 - 1. Rounding
        // removes float noise, because the two sequences are compared for exact equality.
        Assert.Equal([2f, 5f, 8f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // With the default arguments the trigger B drops out, which leaves A and C.
        Assert.Equal(2, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f).Length);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersInCreationOrder()
    {
        // The sphere has radius 0.8. The face of Near is at 1.2 - 0.5 = 0.7 and the top of Under
        // is at -0.5, so both touch it. The closest edge of Corner is at (0.8, 0.8), which is 1.13
        // away.
        using var f = new PhysicsFixture();
        f.Box("Far", new Vector3(10f, 0f, 0f), new Vector3(1f));
        f.Box("Near", new Vector3(1.2f, 0f, 0f), new Vector3(1f));
        f.Box("Under", new Vector3(0f, -1f, 0f), new Vector3(1f), euler: new Vector3(0f, 45f, 0f));
        // A box whose bounds reach the sphere but whose corner does not.
        f.Box("Corner", new Vector3(1.3f, 1.3f, 0f), new Vector3(1f));

        var found = f.Physics.OverlapSphere(Vector3.Zero, 0.8f);

        // Under is closer to the centre (0.5 against 0.7) but was created later, so this order
        // tells creation order from distance order.
        Assert.Equal(["Near", "Under"], found.Select(c => c.Name));
        Assert.False(f.Physics.CheckSphere(new Vector3(5f, 5f, 5f), 1f));
    }

    [Fact]
    public void CapsuleCast_StopsWhereTheCapsuleTouches()
    {
        using var f = new PhysicsFixture();
        // The front face is at z = 5 - 0.5 = 4.5 and covers y 0..2. The capsule covers y 0.2..1.8
        // with its rounded ends, so it meets the flat face and no edge.
        f.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f));

        var hit = f.Physics.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.3f, Vector3.UnitZ, out var h, 20f);

        Assert.True(hit);
        // Distance is how far the capsule travels and not how far away the contact point is: its
        // surface leads its axis by the radius, so it stops after 4.2 while the point lies at z =
        // 4.5.
        Assert.Equal(4.5f - 0.3f, h.Distance, 2);
        Near(-Vector3.UnitZ, h.Normal, 0.01f);
        Assert.Equal(4.5f, h.Point.Z, 2);
        Assert.True(f.Physics.CheckCapsule(new Vector3(0f, 0.5f, 4.5f), new Vector3(0f, 1.5f, 4.5f), 0.3f));
    }

    [Fact]
    public void StaticColliderMovedByTheGame_IsFoundAtItsNewPlaceAfterAStep()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 0f, 5f), new Vector3(1f));
        // One step at the old place comes first, so the move below changes a collider that has
        // already been through a step.
        f.Tick(1);

        box.Transform.Position = new Vector3(0f, 0f, 8f);
        f.Tick(1);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        // The near face is now at 8 - 0.5 = 7.5. A collider left at its old place would give 4.5.
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void DestroyedOrDeactivatedCollider_IsNoLongerHit()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", new Vector3(0f, 0f, 3f), new Vector3(1f));
        var b = f.Box("B", new Vector3(0f, 0f, 6f), new Vector3(1f));
        f.Box("C", new Vector3(0f, 0f, 9f), new Vector3(1f));

        a.SetActive(false);
        f.World.Destroy(b);
        // Destroy only takes effect when the frame ends, so a step has to pass before B is gone.
        f.Tick(1);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("C", hit.SceneObject.Name);
        // No Tick follows here: a reactivated collider must be found by the very next query.
        a.SetActive(true);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out hit));
        Assert.Equal("A", hit.SceneObject.Name);
    }

    [Fact]
    public void StaticPhysics_ResolvesThroughTheCurrentWorld()
    {
        using var f = new PhysicsFixture();
        f.Box("Box", new Vector3(0f, 0f, 5f), new Vector3(2f));

        // The static class has no world of its own, so its calls only work inside this scope,
        // which ends when the returned object is disposed.
        using (f.World.MakeCurrent())
        {
            Assert.True(QiaoKuai.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Equal(4f, hit.Distance, 3);
            Assert.True(QiaoKuai.Engine.Physics.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f)));
        }

        // This world has no physics system, and the static call must then throw instead of
        // reporting that nothing was hit.
        using var bare = new World();
        using (bare.MakeCurrent())
        {
            Assert.Throws<InvalidOperationException>(() => QiaoKuai.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        }
    }

    [Fact]
    public void ColliderOnAChildOfARigidBody_MovesWithTheBody()
    {
        using var f = new PhysicsFixture();
        var cart = new SceneObject("Cart");
        PhysicsFixture.AddBody(cart, kinematic: true);
        var side = new SceneObject("Side");
        side.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        side.AddComponent<BoxCollider>();
        // The cart is still at the origin, so the local offset of 2 along z is also the world
        // offset when the parent is set.
        side.Transform.SetParent(cart.Transform);
        f.World.Spawn(cart);

        // Only the cart is moved. The child must follow to (3, 0, 2), where the ray comes straight
        // down on it.
        cart.Transform.Position = new Vector3(3f, 0f, 0f);
        f.Tick(1);

        Assert.True(f.Physics.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Side", hit.SceneObject.Name);
        // The hit names the child that owns the collider as its object, but gives the body found
        // on the parent.
        Assert.Same(cart.GetComponent<RigidBody>(), hit.RigidBody);
    }
}
