/*
 * Checks that joining meshes into one keeps their geometry correct. Each part is a mesh, a matrix
 * and a sub-mesh index, and Combine returns a new mesh whose vertices, normals and triangles are
 * compared with values worked out here. The cases cover moved, stretched and mirrored parts,
 * picking one sub-mesh, and keeping parts in separate sub-meshes.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    [Fact]
    public void Combine_MovesVerticesAndTurnsNormalsWithEachPart()
    {
        var cube = MeshFactory.Cube();
        // System.Numerics applies the left matrix first, so the cube turns about its own centre
        // and then moves. The other order would swing it around the origin.
        var turned = Matrix4x4.CreateFromQuaternion(Engine.Rotation.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = MeshCombiner.Combine([(cube, Matrix4x4.Identity, 0), (cube, turned, 0)]);

        Assert.Equal(cube.VertexCount * 2, combined.VertexCount);
        Assert.Equal(cube.Triangles.Length * 2, combined.Triangles.Length);
        for (var i = 0; i < cube.VertexCount; i++)
        {
            RenderingFixture.AssertNear(cube.Vertices[i], combined.Vertices[i]);
            // The second part's vertices follow the first's in the same order, hence the offset of
            // one cube's vertex count.
            var moved = combined.Vertices[cube.VertexCount + i];
            RenderingFixture.AssertNear(Vector3.Transform(cube.Vertices[i], turned), moved);
            // A yaw of 90° takes +z to +x.
            var expectedNormal = Vector3.Transform(cube.Normals[i], Engine.Rotation.Euler(0, 90, 0));
            RenderingFixture.AssertNear(expectedNormal, combined.Normals[cube.VertexCount + i]);
        }

        // One cube spans x from -0.5 to 0.5, the other from 9.5 to 10.5. Together they run from
        // -0.5 to 10.5: centre 5, extent 5.5.
        RenderingFixture.AssertNear(new Vector3(5, 0, 0), combined.Bounds.Center);
        RenderingFixture.AssertNear(new Vector3(5.5f, 0.5f, 0.5f), combined.Bounds.Extents);
    }

    [Fact]
    public void Combine_WithNonUniformScale_KeepsNormalsPerpendicularToTheFaces()
    {
        // A wedge face leaning at 45° gets steeper when stretched along x: its normal must follow.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 1), new(1, 0, 0)] };
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // The face normal starts along (0, 1, -1). With y stretched by 3 the true normal runs
        // along (0, 1, -3), whereas passing the old one through the matrix would give (0, 3, -1).
        // Normals need the inverse transpose.
        var stretch = Matrix4x4.CreateScale(1, 3, 1);
        var combined = MeshCombiner.Combine([(mesh, stretch, 0)]);

        var v = combined.Vertices;
        var faceNormal = Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0]));
        RenderingFixture.AssertNear(faceNormal, combined.Normals[0]);
    }

    [Fact]
    public void Combine_WithAMirroringMatrix_KeepsTrianglesFacingOut()
    {
        var cube = MeshFactory.Cube();
        // A scale of -1 on one axis reverses the winding of every triangle, so the combiner has to
        // swap the index order back.
        var mirrored = MeshCombiner.Combine([(cube, Matrix4x4.CreateScale(-1, 1, 1), 0)]);
        var t = mirrored.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mirrored.Vertices[t[i]], mirrored.Vertices[t[i + 1]], mirrored.Vertices[t[i + 2]]);
            var winding = Vector3.Cross(b - a, c - a);
            // The winding is checked against the stored normal and then against the direction from
            // the origin. The second check catches winding and normal being flipped together, and
            // works because the cube is centred on the origin.
            Assert.True(Vector3.Dot(winding, mirrored.Normals[t[i]]) > 0, $"triangle {i / 3} winds against its normal");
            Assert.True(Vector3.Dot(winding, (a + b + c) / 3f) > 0, $"triangle {i / 3} faces into the cube");
        }
    }

    [Fact]
    public void Combine_TakesOnlyTheChosenSubMeshAndTheVerticesItUses()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(5, 5, 5), new(5, 6, 5), new(6, 5, 5)] };
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([3, 4, 5], 1);
        // Sub-mesh 1 uses vertices 3, 4 and 5. They become 0, 1 and 2 in the result, and the
        // unused first three are left out.
        var combined = MeshCombiner.Combine([(mesh, Matrix4x4.Identity, 1)]);

        Assert.Equal([new(5, 5, 5), new(5, 6, 5), new(6, 5, 5)], combined.Vertices);
        Assert.Equal([0, 1, 2], combined.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshCombiner.Combine([(mesh, Matrix4x4.Identity, 2)]));
    }

    [Fact]
    public void Combine_WithoutMerging_GivesEachPartItsOwnSubMesh()
    {
        var cube = MeshFactory.Cube();
        var combined = MeshCombiner.Combine([(cube, Matrix4x4.Identity, 0), (cube, Matrix4x4.CreateTranslation(3, 0, 0), 0)], mergeSubMeshes: false);
        Assert.Equal(2, combined.SubMeshCount);
        // Indices count through the whole combined vertex array, so the second part's start after
        // the first cube's vertices rather than at zero again.
        Assert.All(combined.GetTriangles(1), i => Assert.True(i >= cube.VertexCount));
    }
}
