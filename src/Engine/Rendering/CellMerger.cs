using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// Merges the static scenery under a root into one mesh per cell of a world grid and kind of drawing. Flat colours
/// go into the merged vertices' colours and draw without a texture (a texture read is the software rasteriser's
/// dearest step, and most scenery is flat colour); textured pieces share one material whose texture is an atlas of
/// tinted copies, their uvs pointing into their own piece. Merging in cells rather than into one mesh keeps view
/// culling working: a cell off screen still costs nothing. The sources' renderers are switched off; their
/// objects, colliders and behaviours stay as they were, so the player still walks on them.
/// </summary>
public static class CellMerger
{
    /// <summary>Pixels between atlas pieces, so filtering never reads a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>Largest atlas side; more pieces than fit are halved, as the packer does.</summary>
    public const int MaxAtlasSize = 2048;

    /// <summary>What a merge made and left.</summary>
    /// <param name="Cells">The new objects under the root, one per occupied cell and kind of material (flat or textured among them).</param>
    /// <param name="Merged">Renderers now drawn by a cell (and switched off).</param>
    /// <param name="Kept">Renderers left to draw themselves: transparent, tiled textures, grass, or refused by the filter.</param>
    public sealed record Result(IReadOnlyList<SceneObject> Cells, IReadOnlyList<Material> Materials, int Merged, int Kept);

    /// <summary>
    /// Merges every visible mesh renderer in and below <paramref name="root"/> that <paramref name="include"/>
    /// accepts (all, without one) into cells <paramref name="cellSize"/> world units wide. Renderers whose
    /// material is transparent, whose texture tiles or is offset (uvs outside 0…1 cannot live in an atlas), or
    /// whose shader moves vertices are kept as they are. Shared meshes are never changed: the merged ones are new.
    /// </summary>
    public static Result Merge(SceneObject root, float cellSize = 16f, Func<MeshRenderer, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var world = root.World ?? throw new InvalidOperationException($"{root.Name} is not in a world.");

        // Which renderers go, and the atlas pieces their materials need.
        var pieces = new List<Piece>();
        var pieceIndex = new Dictionary<(Texture2D?, Color), int>();
        var parts = new List<Part>();
        var kept = 0;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh || renderer.SceneObject.GetComponent<MergedCell>() is not null)
            {
                continue;
            }

            if ((include is not null && !include(renderer)) || !CanMerge(renderer, mesh))
            {
                kept++;
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(matrix);
            var cell = new CellKey(
                (int)MathF.Floor(bounds.Center.X / cellSize),
                (int)MathF.Floor(bounds.Center.Y / cellSize),
                (int)MathF.Floor(bounds.Center.Z / cellSize));
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = MaterialOf(renderer, s);
                var key = (material.MainTexture, material.Color);
                if (!pieceIndex.TryGetValue(key, out var piece))
                {
                    piece = pieces.Count;
                    pieceIndex[key] = piece;
                    pieces.Add(new Piece(material.MainTexture, material.Color));
                }

                var group = new GroupKey(material.Shader, material.MainTexture is not null, renderer.CastShadow, renderer.ReceiveShadow, renderer.TwoSidedShadow);
                parts.Add(new Part(renderer, mesh, s, matrix, cell, group, piece));
            }
        }

        if (parts.Count == 0)
        {
            return new Result([], [], 0, kept);
        }

        // Only textured pieces need the atlas; a flat colour's rectangle stays empty.
        var textured = pieces.Select((p, i) => (p, i)).Where(x => x.p.Texture is not null).ToList();
        var rects = new Rect[pieces.Count];
        Texture2D? atlas = null;
        if (textured.Count > 0)
        {
            (atlas, var packed) = TexturePacker.Pack([.. textured.Select(x => Tinted(x.p))], Padding, MaxAtlasSize);
            atlas.Name = root.Name + " atlas";
            atlas.WrapMode = TextureWrapMode.Clamp;
            atlas.FilterMode = FilterMode.Bilinear;
            for (var t = 0; t < textured.Count; t++)
            {
                rects[textured[t].i] = packed[t];
            }
        }

        // One material per kind of drawing; each cell draws with its kind's.
        var materials = new Dictionary<GroupKey, Material>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        var copies = new Dictionary<(Mesh, int, int), Mesh>();
        var cells = new List<SceneObject>();
        foreach (var group in parts.GroupBy(p => (p.Cell, p.Group)).OrderBy(g => g.Key.Cell).ThenBy(g => g.Key.Group.Shader, StringComparer.Ordinal).ThenBy(g => g.Key.Group.Textured))
        {
            var (cell, kind) = group.Key;
            if (!materials.TryGetValue(kind, out var material))
            {
                material = new Material(Color.White, kind.Shader)
                {
                    Name = root.Name + " merged (" + kind.Shader + (kind.Textured ? ", atlas" : ", flat") + ")",
                    MainTexture = kind.Textured ? atlas : null,
                };
                materials[kind] = material;
            }

            var entries = group.Select(p =>
            {
                var copy = Copy(p, rects[p.Piece], pieces[p.Piece], copies);
                return (copy, p.Matrix * toRoot, 0);
            });
            var merged = MeshCombiner.Combine(entries);
            merged.Name = $"Merged cell ({cell.X}, {cell.Y}, {cell.Z})";
            var o = new SceneObject(merged.Name);
            o.AddComponent<MergedCell>();
            o.AddComponent<MeshFilter>().Mesh = merged;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.CastShadow = kind.CastShadow;
            renderer.ReceiveShadow = kind.ReceiveShadow;
            renderer.TwoSidedShadow = kind.TwoSided;
            // Its vertices are in the root's space already: it sits at the root's origin.
            world.Spawn(o, root.Transform);
            cells.Add(o);
        }

        var sources = parts.Select(p => p.Renderer).Distinct().ToList();
        foreach (var renderer in sources)
        {
            renderer.Enabled = false;
        }

        return new Result(cells, [.. materials.Values], sources.Count, kept);
    }

    private static Material MaterialOf(MeshRenderer renderer, int subMesh)
    {
        var materials = renderer.Materials;
        return materials.Count == 0 ? new Material(Color.White) : materials[Math.Min(subMesh, materials.Count - 1)] ?? new Material(Color.White);
    }

    private static bool CanMerge(MeshRenderer renderer, Mesh mesh)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = MaterialOf(renderer, s);
            if (material.IsTransparent || material.Shader == ShaderNames.Grass)
            {
                return false;
            }

            if (material.MainTexture is not null
                && (material.MainTextureScale != Vector2.One || material.MainTextureOffset != Vector2.Zero || !UvsInUnitSquare(mesh)))
            {
                return false;
            }
        }

        return true;
    }

    private static bool UvsInUnitSquare(Mesh mesh)
    {
        foreach (var uv in mesh.Uvs)
        {
            if (uv.X < -1e-4f || uv.Y < -1e-4f || uv.X > 1.0001f || uv.Y > 1.0001f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A texture's copy with the material colour multiplied in.</summary>
    private static Texture2D Tinted(Piece piece)
    {
        var texture = piece.Texture!;
        var tinted = new Texture2D(texture.Width, texture.Height) { FilterMode = texture.FilterMode };
        var source = texture.Pixels;
        var target = tinted.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            target[i] = (Color)source[i] * piece.Color;
        }

        return tinted;
    }

    /// <summary>
    /// The part's sub-mesh as a mesh of its own — a new mesh, so the template mesh every other block shares keeps
    /// its uvs and colours: a textured part's uvs moved into its atlas piece, a flat part's colour multiplied into
    /// its vertex colours.
    /// </summary>
    private static Mesh Copy(Part part, Rect rect, Piece piece, Dictionary<(Mesh, int, int), Mesh> copies)
    {
        var key = (part.Mesh, part.SubMesh, part.Piece);
        if (copies.TryGetValue(key, out var copy))
        {
            return copy;
        }

        var source = part.Mesh;
        copy = new Mesh(source) { Name = source.Name + " (atlas)" };
        if (copy.SubMeshCount > 1)
        {
            var triangles = source.GetTriangles(part.SubMesh);
            copy.SetSubMeshCount(1);
            copy.SetTriangles(triangles, 0);
        }

        if (piece.Texture is null)
        {
            var colours = new Color[copy.VertexCount];
            var hasColours = source.Colors.Length == source.VertexCount;
            for (var i = 0; i < colours.Length; i++)
            {
                colours[i] = hasColours ? source.Colors[i] * piece.Color : piece.Color;
            }

            copy.Colors = colours;
            copy.Uvs = new Vector2[copy.VertexCount];
            copies[key] = copy;
            return copy;
        }

        var uvs = new Vector2[copy.VertexCount];
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        var hasUvs = source.Uvs.Length == source.VertexCount;
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = !hasUvs ? centre : new Vector2(rect.X + (source.Uvs[i].X * rect.Width), rect.Y + (source.Uvs[i].Y * rect.Height));
        }

        copy.Uvs = uvs;
        copies[key] = copy;
        return copy;
    }

    private readonly record struct CellKey(int X, int Y, int Z) : IComparable<CellKey>
    {
        public int CompareTo(CellKey other) =>
            X != other.X ? X.CompareTo(other.X) : Y != other.Y ? Y.CompareTo(other.Y) : Z.CompareTo(other.Z);
    }

    private readonly record struct GroupKey(string Shader, bool Textured, bool CastShadow, bool ReceiveShadow, bool TwoSided);

    private sealed record Piece(Texture2D? Texture, Color Color);

    private sealed record Part(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 Matrix, CellKey Cell, GroupKey Group, int Piece);
}
