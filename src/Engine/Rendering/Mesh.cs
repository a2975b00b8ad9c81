using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// Geometry kept on the CPU so the game can build and edit it: vertices with optional normals, uvs and colours,
/// and one triangle list per sub-mesh (one material each). Triangles run clockwise seen from the front.
/// Every setter bumps <see cref="Version"/>, which tells the renderer to
/// upload the mesh again; after editing one of the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : Asset
{
    private readonly List<int[]> _subMeshes = [[]];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[]? _allTriangles;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    /// <summary>A deep copy of another mesh's data.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _vertices = [.. source._vertices];
        _normals = [.. source._normals];
        _uvs = [.. source._uvs];
        _colors = [.. source._colors];
        _subMeshes.Clear();
        foreach (var s in source._subMeshes)
        {
            _subMeshes.Add([.. s]);
        }

        Bounds = source.Bounds;
    }

    /// <summary>Bumped by every change; the renderer keys its GPU copy on (mesh, version).</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Local-space box around the vertices; kept current when vertices are set.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Setting vertices recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One per vertex, or empty (the renderer then makes them).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>All sub-meshes' triangles one after another; setting it leaves a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Count == 1)
            {
                return _subMeshes[0];
            }

            return _allTriangles ??= [.. _subMeshes.SelectMany(s => s)];
        }
        set
        {
            ResizeSubMeshes(1);
            SetTriangles(value, 0);
        }
    }

    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    /// <summary>Sets how many sub-meshes there are; new ones start empty, dropped ones lose their triangles.</summary>
    public void SetSubMeshCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ResizeSubMeshes(count);
        MarkChanged();
    }

    private void ResizeSubMeshes(int count)
    {
        while (_subMeshes.Count < count)
        {
            _subMeshes.Add([]);
        }

        if (_subMeshes.Count > count)
        {
            _subMeshes.RemoveRange(count, _subMeshes.Count - count);
        }
    }

    /// <summary>Sets one sub-mesh's triangles (indices into <see cref="Vertices"/>, three per triangle).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Count);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle list length {triangles.Length} is not a multiple of 3.", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {_vertices.Length} vertices of mesh '{Name}'.", nameof(triangles));
            }
        }

        _subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    public int[] GetTriangles(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Count);
        return _subMeshes[subMesh];
    }

    /// <summary>Says the data changed after an in-place edit of one of the arrays.</summary>
    public void MarkChanged()
    {
        _allTriangles = null;
        Version++;
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_vertices);

    /// <summary>
    /// Per-vertex normals from the area-weighted normals of the triangles that use each vertex. Vertices are not
    /// welded, so a mesh whose faces have their own vertices (the low-poly look) gets flat normals.
    /// </summary>
    public void RecalculateNormals() => RecalculateNormals(null);

    /// <summary>
    /// The same, written into <paramref name="buffer"/> when it is as long as the vertex list (cleared first), so a
    /// mesh rebuilt every frame makes no garbage; the mesh then holds that array as its normals. Returns it.
    /// </summary>
    public Vector3[] RecalculateNormals(Vector3[]? buffer)
    {
        var normals = buffer is not null && buffer.Length == _vertices.Length ? buffer : new Vector3[_vertices.Length];
        Array.Clear(normals);
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Mathf.NormalizedOrZero(normals[i]);
        }

        Normals = normals;
        return normals;
    }

    /// <summary>Gives every triangle its own three vertices, then flat normals: faceted shading for any mesh.</summary>
    public void MakeFlat()
    {
        var vertices = new List<Vector3>();
        var uvs = _uvs.Length == _vertices.Length ? new List<Vector2>() : null;
        var colors = _colors.Length == _vertices.Length ? new List<Color>() : null;
        var newSubs = new List<int[]>();
        foreach (var tris in _subMeshes)
        {
            var t = new int[tris.Length];
            for (var i = 0; i < tris.Length; i++)
            {
                t[i] = vertices.Count;
                vertices.Add(_vertices[tris[i]]);
                uvs?.Add(_uvs[tris[i]]);
                colors?.Add(_colors[tris[i]]);
            }

            newSubs.Add(t);
        }

        _vertices = [.. vertices];
        _uvs = uvs is null ? [] : [.. uvs];
        _colors = colors is null ? [] : [.. colors];
        _subMeshes.Clear();
        _subMeshes.AddRange(newSubs);
        RecalculateBounds();
        RecalculateNormals();
    }
}
