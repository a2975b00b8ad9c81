/*
 * Builds groups of unit boxes and runs two merging components on them. HeBingWangGe gathers its
 * children into one mesh on the group, with a submesh for each material; CombineMeshAndMaterials
 * makes separate cell objects that draw flat colours or a shared atlas. Piece, Group and Scenery
 * assemble the objects, and the merge happens during the ticks after spawning, so anything meant
 * to influence it must be set beforehand. The tests then compare materials, triangles, bounds and
 * renderers, and check that colliders still hold.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>The two merges on small groups: what they take, what they leave drawing, what the player still stands on.</summary>
public class MergeTests
{
    /// <summary>
    /// A box has 6 faces of 2 triangles with 3 indices each: 6 * 2 * 3 = 36.
    /// </summary>
    private const int BoxIndices = 36;

    /// <summary>
    /// Shared by the tests, which look for these materials in the merged lists; they are named
    /// because the merge of unnamed ones has a test of its own.
    /// </summary>
    private static readonly Material A = new(new Color(1f, 0f, 0f)) { Name = "A" };
    private static readonly Material B = new(new Color(0f, 0f, 1f)) { Name = "B" };

    /// <summary>
    /// Each piece gets a unit box centred on its own origin, so a piece at y 0.5 reaches from 0 to
    /// 1. When solid, the collider has the size of the drawn box, which lets rays and players meet
    /// it where it is seen.
    /// </summary>
    private static SceneObject Piece(string name, Transform parent, Vector3 at, Material material, bool solid = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Box(Vector3.One, Vector3.Zero);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (solid)
        {
            o.AddComponent<BoxCollider>().Size = Vector3.One;
        }

        return o;
    }

    /// <summary>
    /// The group is returned before it is spawned, so a test can still turn it or add components to
    /// a child before the merge sees them.
    /// </summary>
    private static (SceneObject Group, HeBingWangGe Merge) Group(Vector3 at, params (Vector3 At, Material Material, bool Solid)[] pieces)
    {
        var group = new SceneObject("Group");
        group.Transform.LocalPosition = at;
        var merge = group.AddComponent<HeBingWangGe>();
        for (var i = 0; i < pieces.Length; i++)
        {
            Piece("Piece" + i, group.Transform, pieces[i].At, pieces[i].Material, pieces[i].Solid);
        }

        return (group, merge);
    }

    private static Bounds WorldBounds(SceneObject o) => o.GetComponent<MeshRenderer>()!.Bounds;

    [Fact]
    public void HeBingWangGe_ChildrenOfAAAndB_GiveTheMaterialsAB_EachWithItsOwnTriangles_AndTheChildrenGo()
    {
        using var w = new MechWorld();
        // Two boxes of A and one of B: submesh 0 must hold 72 indices and submesh 1 must hold 36,
        // in the order in which the materials first appear.
        var (group, merge) = Group(Vector3.Zero, (new Vector3(0f, 0f, 0f), A, false), (new Vector3(2f, 0f, 0f), A, false), (new Vector3(4f, 0f, 0f), B, false));
        w.Spawn(group);
        w.Tick();

        Assert.Equal([A, B], merge.mats);
        Assert.Equal([A, B], group.GetComponent<MeshRenderer>()!.Materials);
        var mesh = group.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(2 * BoxIndices, mesh.GetTriangles(0).Length);
        Assert.Equal(BoxIndices, mesh.GetTriangles(1).Length);
        Assert.Equal(3, merge.Merged);
        Assert.All(group.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void HeBingWangGe_WithNothingBelow_MakesAnEmptyMeshAndNoMaterials_AndStillSwitchesItsChildrenOff()
    {
        using var w = new MechWorld();
        var group = new SceneObject("Group");
        var merge = group.AddComponent<HeBingWangGe>();
        var empty = new SceneObject("Empty");
        empty.Transform.SetParent(group.Transform, keepWorld: false);
        w.Spawn(group);
        w.Tick();

        Assert.Empty(merge.mats);
        // The mesh has to exist, only without vertices; a group with nothing to draw still gets
        // its filter filled.
        Assert.Equal(0, group.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.False(empty.ActiveSelf);
    }

    [Fact]
    public void HeBingWangGe_AGroupAwayFromTheOrigin_DrawsWhereItsPiecesDrew()
    {
        using var w = new MechWorld();
        var (group, _) = Group(new Vector3(10f, 2f, -5f), (new Vector3(1f, 0f, 0f), A, false), (new Vector3(-1f, 0f, 3f), B, false));
        // Turning and shifting the group reveals a merge that bakes world positions into the mesh:
        // the group's own transform would then be applied a second time.
        group.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        w.Spawn(group);
        // Read before the tick, while the children still draw themselves; ToList forces the
        // reading now instead of after the merge.
        var before = group.Transform.Children.Select(c => WorldBounds(c.SceneObject)).ToList();
        w.Tick();

        var merged = WorldBounds(group);
        // Grows the first box by each following one, giving the box around everything the pieces
        // covered, which the merged mesh must match to a thousandth.
        var expected = before.Aggregate((a, b) => { a.Encapsulate(b); return a; });
        Assert.True(Vector3.Distance(expected.Min, merged.Min) < 1e-3f, $"{expected.Min} vs {merged.Min}");
        Assert.True(Vector3.Distance(expected.Max, merged.Max) < 1e-3f, $"{expected.Max} vs {merged.Max}");
    }

    [Fact]
    public void HeBingWangGe_KeepsASolidChildStanding_WithItsRendererOff()
    {
        using var w = new MechWorld();
        var (group, _) = Group(Vector3.Zero, (new Vector3(0f, 0f, 0f), A, true), (new Vector3(3f, 0f, 0f), B, false));
        w.Spawn(group);
        w.Tick();

        // A child with a collider cannot simply be switched off, as its collider would go with it.
        // Only its renderer goes off, or the box would be drawn twice.
        var solid = group.Transform.GetChild(0).SceneObject;
        Assert.True(solid.ActiveSelf);
        Assert.False(solid.GetComponent<MeshRenderer>()!.Enabled);
        // The ray starts at y 3 and meets the top of the box at y 0.5, after 2.5 of its 5 units.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 5f));
        Assert.False(group.Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void HeBingWangGe_UnnamedMaterialsOfOtherColours_StayApart()
    {
        using var w = new MechWorld();
        // Neither material has been given a name, so grouping by name alone would melt red and
        // green into one.
        var red = new Material(new Color(1f, 0f, 0f));
        var green = new Material(new Color(0f, 1f, 0f));
        var (group, merge) = Group(Vector3.Zero, (Vector3.Zero, red, false), (new Vector3(2f, 0f, 0f), green, false));
        w.Spawn(group);
        w.Tick();

        Assert.Equal([red, green], merge.mats);
    }

    [Fact]
    public void HeBingWangGe_LeavesAMovingChildAlone()
    {
        using var w = new MechWorld();
        var (group, merge) = Group(Vector3.Zero, (Vector3.Zero, A, false), (new Vector3(2f, 0f, 0f), B, false));
        var spinning = group.Transform.GetChild(1).SceneObject;
        // Added before spawning, so the merge already finds the rotation on the child; baked into
        // the group's mesh, the child could no longer turn by itself.
        spinning.AddComponent<AutoRotary>().vector = new Vector3(0f, 90f, 0f);
        w.Spawn(group);
        w.Tick();

        Assert.Equal([A], merge.mats);
        Assert.True(spinning.ActiveSelf);
        Assert.True(spinning.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>A floor of textured tiles and a few loose pieces under one merging root.</summary>
    private static (SceneObject Root, CombineMeshAndMaterials Merge) Scenery(MechWorld w, bool wait = false, float cellSize = 16f)
    {
        // Both settings go on the component before the root is spawned. The tiles come first
        // because the atlas test reads their vertices from the start of the cell, and the last
        // block stands at x 40, more than two cells of 16 away from the rest.
        var root = new SceneObject("Scenery");
        var merge = root.AddComponent<CombineMeshAndMaterials>();
        merge.WaitForLevel = wait;
        merge.CellSize = cellSize;
        var checker = new Texture2D(512, 512, new Color(0.5f, 0.5f, 0.5f)) { Name = "Checker" };
        var stripes = new Texture2D(512, 512, new Color(0.9f, 0.8f, 0.2f)) { Name = "Stripes" };
        Piece("Tile", root.Transform, new Vector3(0f, 0.5f, 0f), new Material(Color.White) { MainTexture = checker }, solid: true);
        Piece("Tile", root.Transform, new Vector3(1f, 0.5f, 0f), new Material(Color.White) { MainTexture = stripes }, solid: true);
        Piece("Block", root.Transform, new Vector3(3f, 0.5f, 2f), A, solid: true);
        Piece("Block", root.Transform, new Vector3(40f, 0.5f, 0f), B, solid: true);
        w.Spawn(root);
        return (root, merge);
    }

    [Fact]
    public void Combine_TwoTexturesOf512_PackIntoOneAtlasOfAtMost2048_TheirUvsInDisjointPieces()
    {
        using var w = new MechWorld();
        var (_, merge) = Scenery(w);
        w.Tick(2); // the merge runs the frame after it starts

        var result = merge.Result!;
        // Single does part of the checking: a second material with a texture, meaning a second
        // atlas, would make it throw.
        var atlas = result.Materials.Single(m => m.MainTexture is not null).MainTexture!;
        // Two textures of 512 side by side need 1024 by 512, which gives the lower limits.
        Assert.InRange(atlas.Width, 1024, 2048);
        Assert.InRange(atlas.Height, 512, 2048);
        // The near tiles and the near block lie in the same area but in separate cell objects, so
        // the atlas texture is needed to tell them apart.
        var near = result.Cells.Single(c => WorldBounds(c).Center.X < 20f && c.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture is not null);
        var mesh = near.GetComponent<MeshFilter>()!.Mesh!;


        // The two tiles come first in the cell, 24 vertices each: their uvs lie in two rectangles that do not meet.
        var firstTile = mesh.Uvs.Take(24).ToArray();
        var secondTile = mesh.Uvs.Skip(24).Take(24).ToArray();
        // The smallest rectangle around the uvs of each tile, for the overlap check below.
        var first = (MinX: firstTile.Min(u => u.X), MaxX: firstTile.Max(u => u.X), MinY: firstTile.Min(u => u.Y), MaxY: firstTile.Max(u => u.Y));
        var second = (MinX: secondTile.Min(u => u.X), MaxX: secondTile.Max(u => u.X), MinY: secondTile.Min(u => u.Y), MaxY: secondTile.Max(u => u.Y));
        Assert.All(firstTile.Concat(secondTile), u => Assert.True(u.X is >= 0f and <= 1f && u.Y is >= 0f and <= 1f));
        // Two rectangles are apart if one ends before the other begins on at least one axis;
        // sharing an edge is allowed. With u from 0 to 0.5 and from 0.5 to 1, the first
        // comparison, 0.5 <= 0.5, already decides it.
        var apart = first.MaxX <= second.MinX || second.MaxX <= first.MinX || first.MaxY <= second.MinY || second.MaxY <= first.MinY;
        Assert.True(apart, $"{first} overlaps {second}");
    }

    [Fact]
    public void Combine_MixedColoursAndTextures_DrawWithOneFlatAndOneAtlasMaterial_InCellsThatStillCull_AndTheFloorStillHolds()
    {
        using var w = new MechWorld();
        var (root, merge) = Scenery(w);
        // The tiles meet at x 0.5 with their tops at y 1, so the player is dropped from 1.2 right
        // onto the seam.
        var player = w.Player(new Vector3(0.5f, 1.2f, 0f), withMark: false);
        w.Tick(2); // the merge runs the frame after it starts

        var result = merge.Result!;
        Assert.Equal(4, result.Merged);
        // The two textures share the atlas material, and the red and the blue block share the flat
        // one, though their own materials differ.
        Assert.Equal(2, result.Materials.Count);
        Assert.Single(result.Materials, m => m.MainTexture is null);
        // The near cell draws its tiles from the atlas and its block flat; the far block is in a cell of its own,
        // so a view of the tiles alone leaves it out.
        Assert.Equal(3, result.Cells.Count);
        Assert.Single(result.Cells, c => WorldBounds(c).Center.X > 20f);
        // The cells are children of the root as well, so they are filtered out; what remains are
        // the source pieces, which stay active for their colliders but no longer draw.
        Assert.All(root.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<MergedCell>() is null), o =>
        {
            Assert.True(o.ActiveSelf);
            Assert.False(o.GetComponent<MeshRenderer>()!.Enabled);
            Assert.NotNull(o.GetComponent<MergedSource>());
        });

        w.Seconds(1f);
        // The floor's top is at y 1; the 0.1 below it leaves room for the way the motor rests on a
        // surface.
        Assert.True(player.Position.Y > 0.9f, $"the player fell through the merged floor to {player.Position}");
    }

    [Fact]
    public void Combine_NeverTouchesTheMeshTheTilesShare()
    {
        using var w = new MechWorld();
        var shared = MeshFactory.Box(Vector3.One, Vector3.Zero);
        // A copy, taken before the merge. Comparing the mesh with its own live uvs would prove
        // nothing.
        var uvs = shared.Uvs.ToArray();
        var root = new SceneObject("Scenery");
        root.AddComponent<CombineMeshAndMaterials>();
        for (var i = 0; i < 3; i++)
        {
            // Swaps the piece's own box for the shared one, so three tiles with two materials use
            // one mesh. Remapping uvs in place would change it for all of them.
            Piece("Tile", root.Transform, new Vector3(i, 0f, 0f), i == 1 ? A : B).GetComponent<MeshFilter>()!.Mesh = shared;
        }

        w.Spawn(root);
        w.Tick(2); // the merge runs the frame after it starts

        Assert.Equal(uvs, shared.Uvs);
    }

    [Theory]
    [InlineData("switch-controlled")]
    [InlineData("moving block")]
    [InlineData("start pad")]
    [InlineData("grass")]
    public void Combine_LeavesWhatMovesOrSwitches_DrawingItself(string kind)
    {
        using var w = new MechWorld();
        var root = new SceneObject("Scenery");
        root.AddComponent<CombineMeshAndMaterials>();
        // An ordinary tile beside the special piece. It must be merged, which the last assert uses
        // as proof that the merge ran at all.
        Piece("Tile", root.Transform, Vector3.Zero, A);
        var holder = new SceneObject(kind);
        holder.Transform.SetParent(root.Transform, keepWorld: false);
        // In the first three cases the mark sits on the holder and not on the piece that draws, so
        // the merge has to look at parents too. Grass is marked by the piece's own shader.
        var piece = Piece("Piece", holder.Transform, new Vector3(2f, 0f, 0f), B);
        switch (kind)
        {
            case "switch-controlled":
                holder.AddComponent<KaiGuanKongZhiID>();
                break;
            case "moving block":
                holder.AddComponent<RigidBody>().IsKinematic = true;
                break;
            case "start pad":
                holder.Tag = ZhuJiao.Tag_QiDian;
                break;
            default:
                piece.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.White, ShaderNames.Grass);
                break;
        }

        w.Spawn(root);
        w.Tick(2); // the merge runs the frame after it starts

        Assert.True(piece.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(piece.GetComponent<MergedSource>());
        Assert.False(root.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Combine_WaitingForTheLevel_MergesOnlyOnceItIsBuilt()
    {
        using var w = new MechWorld();
        var global = w.Empty("QuanJu");
        global.Tag = JingTaiLei.GlobalTag;
        var state = global.AddComponent<ShuJuCuLi>();
        var (_, merge) = Scenery(w, wait: true);
        // Five ticks are more than the two an unhindered merge is given elsewhere, so a missing
        // result means it is waiting.
        w.Tick(5);
        Assert.Null(merge.Result);

        // This flag on the globally tagged object is what the waiting merge looks for, and one
        // tick later all four pieces must be merged.
        state.ChushiHua_bool = true;
        w.Tick();
        Assert.Equal(4, merge.Result!.Merged);
    }

    [Fact]
    public void Combine_SwitchedOffForABench_LeavesEveryPieceDrawingItself()
    {
        using var w = new MechWorld();
        // Has to be off before the scenery is spawned and ticked, because a finished merge would
        // already have switched the renderers off.
        DecorSettings.Of(w.World).MergeScenery = false;
        var (root, merge) = Scenery(w);
        w.Tick(2); // the merge runs the frame after it starts

        Assert.Null(merge.Result);
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void ViewCulling_LeavesAMergedSourceSwitchedOff_WhileItsCellDrawsIt()
    {
        using var w = new MechWorld();
        var global = w.Empty("QuanJu");
        global.Tag = JingTaiLei.GlobalTag;
        // The level counts as built from the start, so nothing that waits for it is held up during
        // the ticks below.
        global.AddComponent<ShuJuCuLi>().ChushiHua_bool = true;
        var camera = w.Empty("Camera", position: new Vector3(0f, 2f, -10f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var (root, _) = Scenery(w);
        root.AddComponent<ZheZao>();
        // Leaves time for the merge and then for several rounds of culling, which might switch a
        // source's renderer on again and draw it twice.
        w.Tick(20);

        var sources = root.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<MergedSource>() is not null).ToList();
        // Assert.All passes on an empty list, so the sources must be shown to exist first.
        Assert.NotEmpty(sources);
        Assert.All(sources, o => Assert.False(o.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Contains(root.Transform.Children, c => c.SceneObject.GetComponent<MergedCell>() is not null && c.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }
}
