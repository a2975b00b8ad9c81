/*
 * Checks CellMerger.Merge, which joins the block meshes under a root into new objects, one per
 * occupied grid cell and kind of material, and switches off the renderers it replaced. Scenery
 * builds the blocks, each test merges them, and the assertions read both the returned cells,
 * materials and counts and the state left on the source blocks. Flat colours are expected in
 * vertex colours, textures in an atlas, and materials that suit neither must go on drawing from
 * their own renderer.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class CellMergerTests
{
    /// <summary>
    /// These instances are shared by the tests, so a test that needs a changed material has to make
    /// its own.
    /// </summary>
    private static readonly Material Red = new(Color.Red) { Name = "Red" };
    private static readonly Material Blue = new(Color.Blue) { Name = "Blue" };

    // Scenery as a level has it: a parent with blocks that share one template mesh, each with its collider.
    private static (World World, SceneObject Root, Mesh Shared) Scenery(Vector3 rootPosition, params (Vector3 Position, Material Material)[] blocks)
    {
        var world = new World();
        var root = world.CreateObject("Scenery");
        root.Transform.Position = rootPosition;
        // The turn makes the root's local axes differ from the world's, so a merge that mixed up
        // the two spaces would put vertices in the wrong place.
        root.Transform.EulerAngles = new Vector3(0, 30, 0);
        var shared = MeshFactory.Cube();
        for (var i = 0; i < blocks.Length; i++)
        {
            var o = world.CreateObject("Block " + i, root.Transform);
            o.Transform.Position = blocks[i].Position;
            // Heights run 0.5, 0.75, 1 and so on, which gives each block its own matrix although
            // they all use one mesh.
            o.Transform.LocalScale = new Vector3(1, 0.5f + (0.25f * i), 1);
            o.AddComponent<MeshFilter>().Mesh = shared;
            o.AddComponent<MeshRenderer>().SharedMaterial = blocks[i].Material;
            o.AddComponent<BoxCollider>();
        }

        return (world, root, shared);
    }

    [Fact]
    public void Merge_MakesOneRendererPerOccupiedCell_AndTheSourcesStopDrawingButKeepTheirColliders()
    {
        var (world, root, _) = Scenery(Vector3.Zero,
            (new Vector3(1, 0, 1), Red), (new Vector3(3, 0, 1), Red), (new Vector3(1, 0, 3), Blue),
            (new Vector3(21, 0, 1), Red), (new Vector3(-5, 0, 1), Blue));

        // A cell index is the coordinate divided by 16 and rounded down, so 21 gives 1 and -5
        // gives -1. Rounding towards zero would put -5 in cell 0 and leave two cells instead of
        // three.
        var result = CellMerger.Merge(root, cellSize: 16f);

        // Cells x = -1 (−5), 0 (1, 3) and 1 (21).
        Assert.Equal(3, result.Cells.Count);
        Assert.Equal(5, result.Merged);
        Assert.All(result.Cells, c => Assert.Same(root.Transform, c.Transform.Parent));
        // The merged cells are now children of the root as well, so the name prefix is needed to
        // pick out the source blocks.
        foreach (var block in root.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name.StartsWith("Block", StringComparison.Ordinal)))
        {
            // Only the renderer is switched off. The object stays active because deactivating it
            // would take its collider out of play too.
            Assert.False(block.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(block.ActiveInHierarchy);
            Assert.NotNull(block.GetComponent<BoxCollider>());
        }

        // Red and blue blocks end up on one material, as their colours no longer depend on it.
        Assert.Single(result.Materials);
        Assert.All(result.Cells, c => Assert.Same(result.Materials[0], c.GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void Merge_VerticesLandWhereTheSourcesDrewThem_UnderARootThatIsMovedAndTurned()
    {
        var (_, root, shared) = Scenery(new Vector3(4, 2, -3), (new Vector3(1, 0, 1), Red), (new Vector3(2, 1, 3), Blue));
        // The expected points must be computed before the merge, and ToList forces that:
        // afterwards the root has the cell as a further child, whose matrix would add points of
        // its own.
        var expected = root.Transform.Children.SelectMany(t => shared.Vertices.Select(v => Vector3.Transform(v, t.LocalToWorldMatrix))).ToList();

        var cell = CellMerger.Merge(root).Cells.Single();

        var mesh = cell.GetComponent<MeshFilter>()!.Mesh!;
        // Going through the cell's own matrix leaves the merger free to choose the cell's origin,
        // as only the final world positions are compared.
        var actual = mesh.Vertices.Select(v => Vector3.Transform(v, cell.Transform.LocalToWorldMatrix)).ToList();
        Assert.Equal(expected.Count, actual.Count);
        // The search ignores vertex order, and the distance allows for rounding in the matrix
        // products.
        foreach (var p in expected)
        {
            Assert.Contains(actual, q => Vector3.Distance(p, q) < 1e-3f);
        }
    }

    [Fact]
    public void Merge_PutsFlatColoursInTheVertexColours_AndDrawsThemWithoutATexture()
    {
        // Materials A, A and B: each block's vertices carry its colour; nothing for the pixel to read.
        var (_, root, _) = Scenery(Vector3.Zero, (new Vector3(1, 0, 1), Red), (new Vector3(3, 0, 1), Red), (new Vector3(5, 0, 1), Blue));

        var result = CellMerger.Merge(root);

        var material = Assert.Single(result.Materials);
        Assert.Null(material.MainTexture);
        Assert.Equal(Color.White, material.Color);
        var mesh = result.Cells.Single().GetComponent<MeshFilter>()!.Mesh!;
        // The cube has 24 vertices, four for each of six faces, so three blocks give 72 colours:
        // 48 red and 24 blue.
        Assert.Equal(3 * 24, mesh.Colors.Length);
        Assert.Equal(2 * 24, mesh.Colors.Count(c => Near(c, Color.Red)));
        Assert.Equal(24, mesh.Colors.Count(c => Near(c, Color.Blue)));
    }

    [Fact]
    public void Merge_NeverRewritesTheSharedTemplateMesh()
    {
        var (_, root, shared) = Scenery(Vector3.Zero, (new Vector3(1, 0, 1), Red), (new Vector3(3, 0, 1), Blue));
        // A copy is needed, since an array compared with itself would still match after being
        // overwritten in place.
        var uvs = shared.Uvs.ToArray();
        var version = shared.Version;

        CellMerger.Merge(root);

        Assert.Equal(uvs, shared.Uvs);
        Assert.Equal(version, shared.Version);
    }

    [Fact]
    public void Merge_PutsATexturedBlockInItsOwnTintedPiece_AndItsUvsInsideIt()
    {
        var texture = new Texture2D(8, 8, Color.White);
        // One black texel in the corner marks the texture's origin, so a flipped or shifted copy
        // in the atlas shows up in the last check.
        texture.SetPixel(0, 0, Color.Black);
        var textured = new Material(new Color(1f, 0.5f, 0.5f)) { MainTexture = texture };
        var (_, root, shared) = Scenery(Vector3.Zero, (new Vector3(1, 0, 1), textured), (new Vector3(3, 0, 1), Blue));

        var result = CellMerger.Merge(root);

        // The textured block draws from the atlas, the flat one beside it from its vertex colours, in the same cell.
        Assert.Equal(2, result.Cells.Count);
        var cell = result.Cells.Single(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture is not null);
        var flat = result.Cells.Single(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture is null);
        Assert.All(flat.GetComponent<MeshFilter>()!.Mesh!.Colors, c => Assert.True(Near(c, Color.Blue)));
        var atlas = cell.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        var mesh = cell.GetComponent<MeshFilter>()!.Mesh!;
        // Its 24 uvs are the template's, scaled into one rectangle of the atlas.
        var moved = mesh.Uvs.ToList();
        Assert.Equal(24, moved.Count);
        // The smallest uv and the spread of the uvs give back the rectangle this texture was
        // assigned, wherever the atlas placed it.
        var u0 = moved.Min(uv => uv.X);
        var v0 = moved.Min(uv => uv.Y);
        var width = moved.Max(uv => uv.X) - u0;
        var height = moved.Max(uv => uv.Y) - v0;
        // The rectangle must span exactly the texture's 8 texels; in an atlas 64 wide that would
        // be 0.125.
        Assert.Equal(8f / atlas.Width, width, 1e-4f);
        Assert.Equal(8f / atlas.Height, height, 1e-4f);
        for (var i = 0; i < 24; i++)
        {
            // Uvs are compared index by index, so the merged mesh must also keep the template's
            // vertex order.
            var expected = new Vector2(u0 + (shared.Uvs[i].X * width), v0 + (shared.Uvs[i].Y * height));
            Assert.True(Vector2.Distance(expected, moved[i]) < 1e-4f, $"uv {i}: expected {expected}, got {moved[i]}");
        }

        // The tint is baked in: white texels come out as the material colour, the marked one stays black.
        var px = (int)MathF.Round(u0 * atlas.Width);
        var py = (int)MathF.Round(v0 * atlas.Height);
        // Four texels in from the corner lies well inside the white area, where white times the
        // tint gives the tint. Black times any tint remains black.
        Assert.True(Near(atlas.GetPixel(px + 4, py + 4), new Color(1f, 0.5f, 0.5f)));
        Assert.True(Near(atlas.GetPixel(px, py), Color.Black));
    }

    [Theory]
    [InlineData("transparent")]
    [InlineData("tiled")]
    [InlineData("scrolled")]
    [InlineData("grass")]
    [InlineData("refused")]
    public void Merge_LeavesWhatCannotShareAnAtlasDrawingItself(string kind)
    {
        // Each kind has its own obstacle. Half alpha needs blending, a scale of 8 would run the
        // uvs beyond an atlas rectangle, and grass has its own shader. The default arm serves
        // "refused": a plain yellow material that could be merged, held back only by the include
        // filter below.
        var odd = kind switch
        {
            "transparent" => new Material(Color.Red.WithAlpha(0.5f)),
            "tiled" => new Material(Color.White) { MainTexture = new Texture2D(4, 4, Color.Green), MainTextureScale = new Vector2(8, 8) },
            // A scrolling texture (the red pit's) moves its offset every frame: baked into an atlas it would stand still.
            "scrolled" => new Material(Color.White) { MainTexture = new Texture2D(4, 4, Color.Red), MainTextureOffset = new Vector2(0.25f, 0f) },
            "grass" => new Material(Color.Green, ShaderNames.Grass),
            _ => new Material(Color.Yellow) { Name = "Refused" },
        };
        var (_, root, _) = Scenery(Vector3.Zero, (new Vector3(1, 0, 1), Red), (new Vector3(3, 0, 1), odd));

        var result = CellMerger.Merge(root, include: r => r.SharedMaterial?.Name != "Refused");

        // Block 0 is merged and block 1 is counted as kept, so both numbers are 1 for every kind.
        Assert.Equal(1, result.Merged);
        Assert.Equal(1, result.Kept);
        Assert.True(root.Transform.Find("Block 1")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(root.Transform.Find("Block 0")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Merge_Twice_LeavesTheFirstCellsAlone_AndWithNothingToMergeMakesNothing()
    {
        var (_, root, _) = Scenery(Vector3.Zero, (new Vector3(1, 0, 1), Red));
        var first = CellMerger.Merge(root);

        // The root now holds a disabled source and an enabled cell from the first call. Neither
        // may be taken as a source, or the cell would be merged into a copy of itself.
        var second = CellMerger.Merge(root);

        Assert.Single(first.Cells);
        Assert.Empty(second.Cells);
        Assert.Equal(0, second.Merged);
        Assert.True(first.Cells[0].GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Merge_ManyColours_NeedNoAtlas_AndEachBlockKeepsItsOwn()
    {
        var materials = Enumerable.Range(0, 300).Select(i => new Material(new Color(i / 300f, 1f - (i / 300f), 0.5f))).ToArray();
        // Blocks fill a grid ten wide, so block 57 stands at x 7.5 and z 5.5. The cell size of
        // 1000 keeps all 300 in one cell.
        var (_, root, _) = Scenery(Vector3.Zero, [.. materials.Select((m, i) => (new Vector3((i % 10) + 0.5f, 0.5f, (i / 10) + 0.5f), m))]);

        var result = CellMerger.Merge(root, cellSize: 1000f);

        Assert.Null(Assert.Single(result.Materials).MainTexture);
        var mesh = result.Cells.Single().GetComponent<MeshFilter>()!.Mesh!;
        // Blocks are appended in child order, 24 vertices each, so block 2 owns colours 48 to 71.
        for (var i = 0; i < 300; i++)
        {
            Assert.True(mesh.Colors.Skip(i * 24).Take(24).All(c => Near(c, materials[i].Color)), $"block {i} has the wrong colour");
        }
    }

    /// <summary>
    /// The tolerance of 0.01 covers the rounding of a channel to 8 bits, whose step is about 0.004.
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}
