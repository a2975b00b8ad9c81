/*
 * Turns engine meshes into raylib meshes on demand and frees them after a long spell without use.
 * The render system calls BeginFrame once per rendered frame, then Get for each mesh it wants to
 * draw; Get returns the stored GpuMesh or builds one through Upload, UploadSubMesh and Build. The
 * frame counter links the two halves: Get stamps it on the entry, and BeginFrame compares the
 * stamp with it to find stale entries. Uploading and unloading both call raylib, so the window
 * must be open, and Dispose must run before it closes.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = QiaoKuai.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's meshes, keyed on (mesh, version): uploaded once and again only when the version
/// changes. Each sub-mesh becomes its own raylib mesh holding just the vertices it uses, z mirrored and the
/// winding reversed for OpenGL. raylib indexes with 16 bits, so a bigger sub-mesh goes up in unindexed pieces.
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    /// <summary>
    /// 65535 / 3 = 21845 triangles, so a full piece has exactly 65535 vertices.
    /// </summary>
    private const int TrianglesPerPiece = MaxIndexedVertices / 3;

    /// <summary>
    /// Compared by reference, so two meshes with equal contents keep separate uploads.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Uploads { get; private set; }

    public int Count => _meshes.Count;

    /// <summary>
    /// The sweep runs only on every 120th frame, so an entry can outlive keepFrames: last used at
    /// frame 100, it goes at frame 720, the first sweep where the gap exceeds 600.
    /// </summary>
    public void BeginFrame(int keepFrames = 600)
    {
        _frame++;
        Uploads = 0;
        if (_frame % 120 == 0)
        {
            foreach (var (mesh, gpu) in _meshes.ToArray())
            {
                if (_frame - gpu.LastUsed > keepFrames)
                {
                    gpu.Unload();
                    _meshes.Remove(mesh);
                }
            }
        }
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastUsed = _frame;
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }

            // The old GpuMesh's buffers are freed here, so a caller must not draw with one it
            // obtained before the version changed.
            gpu.Unload();
        }

        gpu = Upload(mesh);
        gpu.LastUsed = _frame;
        _meshes[mesh] = gpu;
        Uploads++;
        return gpu;
    }

    private static GpuMesh Upload(EngineMesh mesh)
    {
        var source = mesh;
        if (mesh.Normals.Length != mesh.VertexCount)
        {
            // Missing normals are computed on a copy, leaving the caller's mesh and its version
            // alone.
            source = new EngineMesh(mesh);
            source.RecalculateNormals();
        }

        var hasUvs = source.Uvs.Length == source.VertexCount;
        var hasColors = source.Colors.Length == source.VertexCount;
        var subMeshes = new RlMesh[source.SubMeshCount][];
        var triangles = new int[source.SubMeshCount];
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            var tris = source.GetTriangles(s);
            triangles[s] = tris.Length / 3;
            // An empty sub-mesh still gets its slot, so sub-mesh numbers match the engine's.
            subMeshes[s] = tris.Length == 0 ? [] : UploadSubMesh(source, tris, hasUvs, hasColors);
        }

        // Takes the version of the mesh passed in, not of the copy, because Get compares against
        // that one.
        return new GpuMesh(mesh.Version, subMeshes, triangles);
    }

    private static RlMesh[] UploadSubMesh(EngineMesh source, int[] tris, bool hasUvs, bool hasColors)
    {
        var remap = new Dictionary<int, int>();
        foreach (var t in tris)
        {
            // Numbers vertices by first use; a repeat changes nothing. Triangles 7,3,9 and 9,3,5
            // give 7→0, 3→1, 9→2, 5→3, hence order 7,3,9,5 and, after the swap below, indices
            // 0,2,1 and 2,3,1.
            remap.TryAdd(t, remap.Count);
        }

        if (remap.Count <= MaxIndexedVertices)
        {
            var order = new int[remap.Count];
            foreach (var (original, local) in remap)
            {
                order[local] = original;
            }

            var indices = new ushort[tris.Length];
            for (var i = 0; i < tris.Length; i += 3)
            {
                // Clockwise from the front becomes counter-clockwise once z is mirrored the other way round: swap two.
                indices[i] = (ushort)remap[tris[i]];
                indices[i + 1] = (ushort)remap[tris[i + 2]];
                indices[i + 2] = (ushort)remap[tris[i + 1]];
            }

            return [Build(source, order, indices, hasUvs, hasColors)];
        }

        var pieces = new List<RlMesh>();
        // Steps by whole triangles, so none is split between pieces; shared vertices are repeated.
        for (var start = 0; start < tris.Length; start += TrianglesPerPiece * 3)
        {
            var count = Math.Min(TrianglesPerPiece * 3, tris.Length - start);
            var order = new int[count];
            for (var i = 0; i < count; i += 3)
            {
                order[i] = tris[start + i];
                order[i + 1] = tris[start + i + 2];
                order[i + 2] = tris[start + i + 1];
            }

            pieces.Add(Build(source, order, null, hasUvs, hasColors));
        }

        return [.. pieces];
    }

    private static unsafe RlMesh Build(EngineMesh source, int[] vertexOrder, ushort[]? indices, bool hasUvs, bool hasColors)
    {
        var m = new RlMesh
        {
            VertexCount = vertexOrder.Length,
            TriangleCount = indices is null ? vertexOrder.Length / 3 : indices.Length / 3,
        };
        // The allocations take their size from VertexCount and TriangleCount, which must be set
        // first.
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        var positions = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var v = source.Vertices;
        var n = source.Normals;
        for (var i = 0; i < vertexOrder.Length; i++)
        {
            var k = vertexOrder[i];
            positions[i] = RaylibConvert.Mirror(v[k]);
            normals[i] = RaylibConvert.Mirror(n[k]);
            uvs[i] = hasUvs ? source.Uvs[k] : Vector2.Zero;
        }

        if (hasColors)
        {
            m.AllocColors();
            var colors = m.ColorsAs<Color32>();
            for (var i = 0; i < vertexOrder.Length; i++)
            {
                colors[i] = source.Colors[vertexOrder[i]];
            }
        }

        if (indices is not null)
        {
            m.AllocIndices();
            indices.CopyTo(m.IndicesAs<ushort>());
        }

        // Passed by pointer because raylib writes the buffer ids into the struct; a copy taken
        // earlier would lack them.
        UploadMesh(&m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Unload();
        }

        _meshes.Clear();
    }
}

/// <summary>One engine mesh on the GPU: per sub-mesh, the raylib meshes to draw.</summary>
internal sealed class GpuMesh(int version, RlMesh[][] subMeshes, int[] triangles)
{
    public int Version { get; } = version;

    public RlMesh[][] SubMeshes { get; } = subMeshes;

    public int[] Triangles { get; } = triangles;

    public int LastUsed { get; set; }

    public void Unload()
    {
        foreach (var pieces in SubMeshes)
        {
            foreach (var piece in pieces)
            {
                UnloadMesh(piece);
            }
        }
    }
}
