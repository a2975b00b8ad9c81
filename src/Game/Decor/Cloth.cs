using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// 布 — cloth: waves a small mesh's vertices up and down its own y along sine waves (the goal's flag).
// The first frame takes a copy of the mesh for this object alone: the template's mesh is shared by every copy.
public class Cloth : Behaviour
{
    /// <summary>Wave height in mesh units.</summary>
    public float scale = 0.3f;

    /// <summary>Radians of phase per second.</summary>
    public int speed = 2;

    /// <summary>The vertices as they were on the first frame.</summary>
    public Vector3[]? baseHeight;

    /// <summary>One wave over x + y + z (true) or two half-height waves over x + y and z + y (false).</summary>
    public bool useOriginal;

    /// <summary>
    /// Holds the edge at the smallest x still and lets the wave grow to full height at the far edge, so a flag
    /// stays on its pole. Off, every vertex moves by the plain formula.
    /// </summary>
    public bool pinnedEdge;

    private Mesh? _mesh;
    private Vector3[] _moved = [];
    private Vector3[] _normals = [];
    private float _minX;
    private float _width = 1f;

    /// <summary>How far the base vertex b moves along y at time t (seconds of game time).</summary>
    public float Offset(Vector3 b, float t)
    {
        var phase = t * speed;
        var offset = useOriginal
            ? MathF.Sin(phase + b.X + b.Y + b.Z) * scale
            : (MathF.Sin(phase + b.X + b.Y) * (scale * 0.5f)) + (MathF.Sin(phase + b.Z + b.Y) * (scale * 0.5f));
        return pinnedEdge ? offset * Math.Clamp((b.X - _minX) / _width, 0f, 1f) : offset;
    }

    protected override void Update()
    {
        if (GetComponent<MeshFilter>() is not { Mesh: { } shared } filter)
        {
            return;
        }

        if (_mesh is null || !ReferenceEquals(filter.Mesh, _mesh))
        {
            _mesh = new Mesh(shared) { Name = shared.Name + " (cloth)" };
            filter.Mesh = _mesh;
            baseHeight ??= [.. _mesh.Vertices];
            _moved = new Vector3[baseHeight.Length];
            _minX = baseHeight.Length == 0 ? 0f : baseHeight.Min(v => v.X);
            var maxX = baseHeight.Length == 0 ? 0f : baseHeight.Max(v => v.X);
            _width = Math.Max(1e-4f, maxX - _minX);
        }

        var t = (float)Time.ScaledTime;
        var count = Math.Min(baseHeight!.Length, _mesh.VertexCount);
        for (var i = 0; i < count; i++)
        {
            var b = baseHeight[i];
            _moved[i] = new Vector3(b.X, b.Y + Offset(b, t), b.Z);
        }

        // New arrays each time would be garbage every frame; the mesh takes these and bumps its version.
        _mesh.Vertices = _moved;
        _normals = _mesh.RecalculateNormals(_normals);

        // A waving mesh never keeps a mesh collider: it would stand still while the cloth moves.
        if (GetComponent<MeshCollider>() is { } collider)
        {
            Destroy(collider);
        }
    }
}
