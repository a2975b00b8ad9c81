/*
 * Bakes a list of placed meshes into one new mesh. Combine first looks over the parts to decide
 * which optional vertex data the result carries, then walks each part's triangles. Its local
 * function Take copies a vertex into the shared output lists on first use and returns its new
 * index from then on. The output lists span the whole run, while the remap table belongs to one
 * part, so vertices are shared within a part but not between parts.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>Merges many meshes into one, so a level's static blocks cost one draw per material.</summary>
public static class MeshCombiner
{
    /// <summary>
    /// One mesh holding the chosen sub-mesh of every part, its vertices carried through the part's matrix
    /// (row-vector, as <see cref="Transform.LocalToWorldMatrix"/>) and its normals through the inverse transpose.
    /// Only the vertices the sub-mesh uses are kept. A mirroring matrix reverses the triangles so that they
    /// still face out. With <paramref name="mergeSubMeshes"/> false each part becomes its own sub-mesh.
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, int SubMesh)> parts, bool mergeSubMeshes = true)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.ToList();
        // One part with a full set is enough to give the whole result UVs; the same goes for
        // colours below.
        var anyUvs = list.Exists(p => p.Mesh.Uvs.Length == p.Mesh.VertexCount && p.Mesh.VertexCount > 0);
        var anyColors = list.Exists(p => p.Mesh.Colors.Length == p.Mesh.VertexCount && p.Mesh.VertexCount > 0);

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<List<int>>();
        foreach (var (mesh, matrix, subMesh) in list)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            if (subMesh < 0 || subMesh >= mesh.SubMeshCount)
            {
                throw new ArgumentOutOfRangeException(nameof(parts), $"Mesh '{mesh.Name}' has no sub-mesh {subMesh} (it has {mesh.SubMeshCount}).");
            }

            var source = mesh;
            // Take reads a normal for each vertex, so missing ones are computed, on a new mesh
            // rather than on the caller's.
            if (mesh.Normals.Length != mesh.VertexCount)
            {
                source = new Mesh(mesh);
                source.RecalculateNormals();
            }

            // Merging opens one list at the first part. Otherwise each part opens its own, even if
            // it has no triangles, so sub-mesh i is part i.
            if (mergeSubMeshes ? subMeshes.Count == 0 : true)
            {
                subMeshes.Add([]);
            }

            var into = subMeshes[^1];
            // Under scale (2, 1, 1) the normal (1, 1, 0) must become (0.5, 1, 0) before
            // normalizing to stay perpendicular to its surface. A matrix with no inverse, such as
            // a zero scale, is used as it is.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            // Scale (-1, 1, 1) gives -1 and flips the winding; (-1, -1, 1) gives +1, a plain half
            // turn.
            var mirrored = Determinant3(matrix) < 0f;
            var remap = new int[source.VertexCount];
            // Zero is a valid output index, so -1 marks a vertex not yet copied.
            Array.Fill(remap, -1);
            var tris = source.GetTriangles(subMesh);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = Take(tris[i]);
                var b = Take(tris[i + 1]);
                var c = Take(tris[i + 2]);
                if (mirrored)
                {
                    into.AddRange([a, c, b]);
                }
                else
                {
                    into.AddRange([a, b, c]);
                }
            }

            int Take(int index)
            {
                if (remap[index] < 0)
                {
                    // The count is read before the vertex is added, so it is that vertex's own
                    // index.
                    remap[index] = vertices.Count;
                    vertices.Add(Vector3.Transform(source.Vertices[index], matrix));
                    normals.Add(Mathf.NormalizedOrZero(Vector3.TransformNormal(source.Normals[index], normalMatrix)));
                    if (anyUvs)
                    {
                        // A part without UVs still adds a filler, or later entries would slip out
                        // of step with their vertices.
                        uvs.Add(source.Uvs.Length == source.VertexCount ? source.Uvs[index] : Vector2.Zero);
                    }

                    if (anyColors)
                    {
                        colors.Add(source.Colors.Length == source.VertexCount ? source.Colors[index] : Color.White);
                    }
                }

                return remap[index];
            }
        }

        var result = new Mesh("Combined Mesh")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Colors = [.. colors],
        };
        // An empty parts list still yields one sub-mesh.
        result.SetSubMeshCount(Math.Max(1, subMeshes.Count));
        for (var i = 0; i < subMeshes.Count; i++)
        {
            result.SetTriangles([.. subMeshes[i]], i);
        }

        return result;
    }

    /// <summary>
    /// Determinant of the upper-left 3 × 3 part; translation has no bearing on mirroring.
    /// </summary>
    private static float Determinant3(Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
        - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
        + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));
}
