/*
 * Checks the mesh data that rendering depends on: the built-in primitives, and the rules a Mesh
 * keeps when its arrays change. The factory shapes are tested triangle by triangle for winding and
 * normals. The other tests set vertices and triangles by hand and look at the version, the bounds,
 * the rejected indices and the recalculated normals.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => ["cube", "plane", "quad", "sphere", "cylinder", "capsule"];

    /// <summary>
    /// A name without its own case builds the capsule, so a new primitive needs an entry here as
    /// well as in Primitives.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => MeshFactory.Cube(),
        "plane" => MeshFactory.Plane(4, 4, 2, 3),
        "quad" => MeshFactory.Quad(),
        "sphere" => MeshFactory.Sphere(),
        "cylinder" => MeshFactory.Cylinder(),
        _ => MeshFactory.Capsule(),
    };

    // The renderer turns clockwise-from-the-front into OpenGL's counter-clockwise; a primitive that winds the
    // other way would vanish under back-face culling, and a normal that disagrees would light it wrongly.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Factory_TrianglesWindClockwiseFromOutsideWithFlatNormals(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.Uvs.Length);
        // The plane and the quad are flat sheets, where the direction from the origin to a
        // triangle says nothing about its front, so their facing is given. The closed shapes
        // surround the origin, and there a triangle's centre points outward.
        var outwardHint = name switch
        {
            "plane" => Vector3.UnitY,
            "quad" => -Vector3.UnitZ,
            _ => (Vector3?)null,
        };
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // For a triangle that winds clockwise seen from the front, in these left-handed axes,
            // this cross product points towards the viewer.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var outward = outwardHint ?? ((a + b + c) / 3f);
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {i / 3} faces inward");
            // All three corners must carry the face's own normal, so faces at an angle to each
            // other cannot share vertices.
            for (var k = 0; k < 3; k++)
            {
                RenderingFixture.AssertNear(face, mesh.Normals[t[i + k]], 1e-3f);
            }
        }
    }

    [Fact]
    public void Setters_BumpTheVersionSoTheRendererUploadsAgain()
    {
        var mesh = MeshFactory.Cube();
        // Add returns false for a number already in the set, so each check demands a version not
        // seen before, not merely a different one from the last.
        var seen = new HashSet<int> { mesh.Version };
        mesh.Vertices = [.. mesh.Vertices];
        Assert.True(seen.Add(mesh.Version));
        mesh.Normals = [.. mesh.Normals];
        Assert.True(seen.Add(mesh.Version));
        mesh.Triangles = [.. mesh.Triangles];
        Assert.True(seen.Add(mesh.Version));
        // Writing one element goes around the setter, so MarkChanged has to report it.
        mesh.Vertices[0] = new Vector3(9, 9, 9);
        mesh.MarkChanged();
        Assert.True(seen.Add(mesh.Version));
    }

    [Fact]
    public void Vertices_RecalculateTheBounds()
    {
        var mesh = new Mesh { Vertices = [new(-1, 0, 2), new(3, 4, -2)] };
        // The corners span (-1, 0, -2) to (3, 4, 2), which gives centre (1, 2, 0) and extents (2,
        // 2, 2).
        RenderingFixture.AssertNear(new Vector3(1, 2, 0), mesh.Bounds.Center);
        RenderingFixture.AssertNear(new Vector3(2, 2, 2), mesh.Bounds.Extents);
    }

    [Fact]
    public void SetTriangles_RejectsIndicesOutsideTheVerticesAndPartialTriangles()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2; the cases are one past the end, an incomplete
        // triangle and a negative index.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, -1, 2]);
    }

    [Fact]
    public void RecalculateNormals_OnSharedCornersAveragesButMakeFlatSeparatesFaces()
    {
        // Two triangles folded along the x axis share vertices 0 and 1.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)] };
        mesh.Triangles = [0, 2, 1, 0, 1, 3];
        mesh.RecalculateNormals();
        // The two faces point along -z and +y, and the shared corner gets the normalized sum of
        // both.
        RenderingFixture.AssertNear(Vector3.Normalize(new Vector3(0, 1, -1)), mesh.Normals[0]);

        mesh.MakeFlat();
        // Two triangles with three corners each of their own make six vertices: 0 to 2 belong to
        // the first face, 3 to 5 to the second.
        Assert.Equal(6, mesh.VertexCount);
        RenderingFixture.AssertNear(-Vector3.UnitZ, mesh.Normals[0]);
        RenderingFixture.AssertNear(Vector3.UnitY, mesh.Normals[3]);
    }

    [Fact]
    public void RecalculateNormals_IntoABufferOfTheRightLength_ReusesItAfterClearingIt_AndAnotherLengthGetsANewArray()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)] };
        mesh.Triangles = [0, 2, 1, 0, 1, 3];
        var fresh = new Mesh(mesh);
        fresh.RecalculateNormals();

        // The buffer starts full of nines, so anything left uncleared would leak into the sums and
        // spoil the comparison with the fresh normals.
        var buffer = Enumerable.Repeat(new Vector3(9f), 4).ToArray();
        Assert.Same(buffer, mesh.RecalculateNormals(buffer));
        Assert.Same(buffer, mesh.Normals);
        Assert.Equal(fresh.Normals, buffer);

        // Four vertices need four normals, so this buffer cannot be used and a new array must come
        // back.
        var wrong = new Vector3[3];
        var made = mesh.RecalculateNormals(wrong);
        Assert.NotSame(wrong, made);
        Assert.Equal(fresh.Normals, made);
    }
}
