using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// A collider from a mesh's triangles, for level pieces no box describes. Triangles have no inside, so use it
/// on static or kinematic objects; <see cref="Convex"/> wraps the vertices in their convex hull instead, which
/// also works for triggers and dynamic bodies. The mesh is read when assigned: assign it again after editing it.
/// The vertices are taken as they are; <see cref="Collider.Center"/> does not move them.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Mesh? _sharedMesh;

    [SerializeField]
    private bool _convex;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            GeometryChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                GeometryChanged();
            }
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (_sharedMesh is not { VertexCount: > 0 } mesh)
        {
            return;
        }

        var source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = (position + Vector3.Transform(source[i] * scale, rotation)).ToJ();
        }

        if (_convex)
        {
            if (vertices.Length >= 4)
            {
                into.Add(new PointCloudShape(vertices));
            }

            return;
        }

        var triangles = mesh.Triangles;
        if (triangles.Length < 3)
        {
            return;
        }

        var usable = triangles.Length - (triangles.Length % 3);
        var triangleMesh = new TriangleMesh(vertices, triangles.AsSpan(0, usable), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(triangleMesh));
    }
}
