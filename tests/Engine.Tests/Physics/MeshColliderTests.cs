/*
 * Checks colliders built from triangle meshes: raycasts against them, a character walking on them,
 * a convex one on a falling body, and meshes that have no usable surface. Ramp makes a simple
 * slope from two triangles, and MeshObject places a mesh in the fixture's world as a static
 * object. A test that needs it to move adds a body afterwards.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A 4 m wide ramp rising from z = 0 (y = 0) to z = length (y = height), as two triangles.</summary>
    private static Mesh Ramp(float length, float height) => new("Ramp")
    {
        Vertices = [new(-2f, 0f, 0f), new(2f, 0f, 0f), new(2f, height, length), new(-2f, height, length)],
        Triangles = [0, 2, 1, 0, 3, 2],
    };

    private static SceneObject MeshObject(PhysicsFixture f, string name, Mesh mesh, Vector3 position, bool convex = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var collider = o.AddComponent<MeshCollider>();
        // The convex flag and the mesh are both set before the spawn, so the object enters the
        // world with its final shape.
        collider.Convex = convex;
        collider.SharedMesh = mesh;
        return f.World.Spawn(o);
    }

    [Fact]
    public void Raycast_OntoATriangleMesh_GivesThePointAndTheTriangleNormal()
    {
        using var f = new PhysicsFixture();
        MeshObject(f, "Ramp", Ramp(4f, 2f), new Vector3(0f, 0f, 1f));

        // The ramp starts at z = 1, so z = 3 is halfway along its 4 m and the surface there is 1 m
        // high. An x of 0.5 keeps the ray off the diagonal edge shared by the two triangles.
        Assert.True(f.Physics.Raycast(new Vector3(0.5f, 5f, 3f), -Vector3.UnitY, 10f, out var hit));

        Assert.Equal(1f, hit.Point.Y, 3);
        // The slope runs along (0, 2, 4), and (0, 4, -2) is perpendicular to it since 8 - 8 = 0.
        // Either sign is accepted, so the test does not depend on winding.
        var expected = Vector3.Normalize(new Vector3(0f, 4f, -2f));
        Assert.True(Vector3.Distance(expected, hit.Normal) < 1e-3f || Vector3.Distance(-expected, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Single(f.Physics.RaycastAll(new Vector3(0.5f, 5f, 3f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Character_WalksUpAWalkableMeshRamp()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Raised by a millimetre so that the foot of the ramp does not lie in the same plane as
        // the floor. A rise of 2 over 6 is about 18 degrees.
        MeshObject(f, "Ramp", Ramp(6f, 2f), new Vector3(0f, 0.001f, 1f));
        var (player, motor) = f.Player(Vector3.Zero);

        f.Drive(motor, Vector3.UnitZ, 70);

        Assert.True(player.Transform.Position.Y > 1f, $"at {player.Transform.Position}");
        Assert.True(motor.IsGrounded);
        Assert.Equal("Ramp", motor.GroundObject?.Name);
    }

    [Fact]
    public void ConvexMeshOnADynamicBody_LandsOnTheFloor()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var rock = MeshObject(f, "Rock", MeshFactory.Box(new Vector3(1f), Vector3.Zero), new Vector3(0f, 3f, 0f), convex: true);
        PhysicsFixture.AddBody(rock, kinematic: false);

        f.Seconds(2f);

        Assert.InRange(rock.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void MeshOfDegenerateTriangles_HasNoShapeAndStopsNothing()
    {
        using var f = new PhysicsFixture();
        // The three points lie on one line, at x = 0, 1 and 2, so the triangle has no area.
        var flat = new Mesh("Flat") { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f)], Triangles = [0, 1, 2] };
        MeshObject(f, "Flat", flat, Vector3.Zero);
        MeshObject(f, "Empty", new Mesh("Empty"), Vector3.Zero);
        f.Box("Box", new Vector3(0.5f, -3f, 0f), new Vector3(1f));

        f.Tick(2);

        // The ray crosses the flat mesh at y = 0 before it reaches the box, whose top is at -2.5,
        // so hitting the box shows that neither mesh blocked it.
        Assert.True(f.Physics.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("Box", hit.SceneObject.Name);
    }
}
