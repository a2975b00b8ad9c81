/*
 * Checks the shapes and digits that LevelMarks puts on teleporters, switches, bridges and plates,
 * and the palette that recolours the pads. Most tests spawn template trees in a MechWorld, tick so
 * that marks and pads catch up, and compare the meshes under the marks with the ones MarkMeshes
 * returns for the expected shape and size. The switch and bridge test builds a level in a
 * LevelWorld instead, because it also looks at what an export of that level contains.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Level;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>The shapes and numerals that say what the colours say, and the palette that shifts the pads' colours.</summary>
public class LevelMarksTests
{
    /// <summary>
    /// Sets the pair number and colour on the tree before it is spawned, so the first tick already
    /// draws the mark and the pad from them.
    /// </summary>
    private static SceneObject Teleporter(MechWorld w, int id, Vector3 at, string colour)
    {
        var tree = MechanicTemplates.BuildChuanSong();
        var pair = tree.GetComponent<ChuanSongClass>()!;
        pair.id = id;
        pair.color = Color.ParseHex(colour);
        return w.Spawn(tree, at);
    }

    /// <summary>The meshes drawn under an object's marks, the holders left out.</summary>
    private static Mesh[] MarkMeshesOf(SceneObject o) =>
        [.. o.GetComponent<LevelMarks>()!.Marks.SelectMany(m => m.GetComponentsInChildren<MeshFilter>(includeInactive: true)).Select(f => f.Mesh!)];

    private static Color PadColour(SceneObject teleporter) =>
        teleporter.Transform.Find("Pad")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.GetColor(Material.ColorProperty);

    [Fact]
    public void BothPadsOfAPair_ShowItsShape_AnotherPairAnother_AndANewNumberItsNewShape()
    {
        using var w = new MechWorld();
        var a = Teleporter(w, 3, Vector3.Zero, "EE3344FF");
        var b = Teleporter(w, 3, new Vector3(8f, 0f, 0f), "EE3344FF");
        var c = Teleporter(w, 4, new Vector3(0f, 0f, 8f), "FFDD33FF");
        w.Tick();

        var square = MarkMeshes.Shape(MarkShape.Square, 0.5f);
        Assert.Contains(square, MarkMeshesOf(a));
        Assert.Contains(square, MarkMeshesOf(b));
        Assert.DoesNotContain(square, MarkMeshesOf(c));
        Assert.Contains(MarkMeshes.Shape(MarkShape.Star, 0.5f), MarkMeshesOf(c));
        Assert.All(a.GetComponent<LevelMarks>()!.Marks, m => Assert.Same(a.Transform.Find("Pad"), m.Transform.Parent));

        // The editor changes the pair number: the shape follows, the old mark is gone.
        c.GetComponent<ChuanSongClass>()!.id = 3;
        w.Tick();
        Assert.Contains(square, MarkMeshesOf(c));
        Assert.Single(c.GetComponent<LevelMarks>()!.Marks);
    }

    /// <summary>
    /// Six shapes repeat, so 7 comes round to the Circle of 1. Numbers below 1 wrap backwards: 0
    /// gives Ring like 6, and -1 gives Cross, the shape before it. A plain C# remainder would go
    /// negative there and fall outside the list.
    /// </summary>
    [Theory]
    [InlineData(1, MarkShape.Circle)]
    [InlineData(2, MarkShape.Triangle)]
    [InlineData(6, MarkShape.Ring)]
    [InlineData(7, MarkShape.Circle)]
    [InlineData(0, MarkShape.Ring)]
    [InlineData(-1, MarkShape.Cross)]
    public void PairNumbers_TakeTheShapesInTurn(int pair, MarkShape shape) => Assert.Equal(shape, MarkMeshes.ShapeOfPair(pair));

    [Fact]
    public void ThePalette_RepaintsThePads_AndTheMarksSwitch_HidesAndShowsThem()
    {
        using var w = new MechWorld();
        var a = Teleporter(w, 1, Vector3.Zero, "EE3344FF");
        var b = Teleporter(w, 2, new Vector3(8f, 0f, 0f), "4CAF50FF");
        w.Tick();
        Assert.Equal("EE3344FF", PadColour(a).ToHex());

        var access = AccessSettings.Of(w.World);
        access.Palette = ColourVision.Deutan;
        w.Tick();
        // The Deutan list replaces EE3344FF with its entry 3 and 4CAF50FF with its entry 4; the
        // pads are pairs 1 and 2, so the entry is not the pair number. Normal must bring the first
        // colour back below, so repainting may not lose the colour it started from.
        Assert.Equal(LevelPalette.PairsOf(ColourVision.Deutan)[3].ToHex(), PadColour(a).ToHex());
        Assert.Equal(LevelPalette.PairsOf(ColourVision.Deutan)[4].ToHex(), PadColour(b).ToHex());
        access.Palette = ColourVision.Normal;
        w.Tick();
        Assert.Equal("EE3344FF", PadColour(a).ToHex());

        access.Marks = false;
        w.Tick();
        Assert.All(a.GetComponent<LevelMarks>()!.Marks, m => Assert.False(m.ActiveSelf));
        access.Marks = true;
        w.Tick();
        Assert.All(a.GetComponent<LevelMarks>()!.Marks, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void ASwitchAndItsBridge_ShowTheChannelsNumeral_TheBridgesWithItsPlanks_AndNothingNewTravelsInTheLevelFile()
    {
        using var fx = new LevelWorld();
        LevelBehaviours.Register(fx.World, nameof(KaiGuanShiJian), typeof(KaiGuanShiJian));
        // Both entries carry channel 12, the lever as its second state string and the bridge as
        // its third; the first string is the class index. A two-digit channel makes each numeral
        // need two digit meshes.
        fx.WriteLevel(
            1,
            LevelWorld.Entry(MechanicTemplates.KaiGuan, 0, Vector3.Zero, new WuTiLei(nameof(KaiGuanShiJian), ["2", "12", "True"])),
            LevelWorld.Entry(MechanicTemplates.KaiGuanKongZhi, 1, new Vector3(0f, 0f, 5f), new WuTiLei(nameof(KaiGuanKongZhiID), ["0", "0", "12"])));
        fx.Build(1);
        fx.Tick(3);
        var roots = fx.BuiltRoots();
        var lever = roots.Single(o => o.GetComponent<KaiGuanShiJian>() is not null);
        var bridge = roots.Single(o => o.GetComponent<KaiGuanKongZhiID>() is not null);

        Mesh[] twelve(float height) => [MarkMeshes.Digit('1', height), MarkMeshes.Digit('2', height)];
        var signMeshes = MarkMeshesOf(lever);
        Assert.All(twelve(0.42f), d => Assert.Contains(d, signMeshes));
        // Each direct child of the bridge counts as a plank and must carry the whole numeral
        // itself. The planks are hidden at this point, so the mesh search has to include inactive
        // objects.
        var planks = bridge.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.All(planks, p =>
        {
            var drawn = p.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.Mesh).ToArray();
            Assert.All(twelve(0.75f), d => Assert.Contains(d, drawn));
        });

        // The planks are hidden once built, and their numerals with them; a switch operation shows both.
        Assert.All(bridge.GetComponent<LevelMarks>()!.Marks, m => Assert.False(m.ActiveInHierarchy));
        // Operates the bridge directly, without the lever. The checks read ActiveInHierarchy
        // because a mark under a hidden plank is not drawn even while its own ActiveSelf is true.
        bridge.GetComponent<KaiGuanKongZhiID>()!.ShiJian_class();
        Assert.All(bridge.GetComponent<LevelMarks>()!.Marks, m => Assert.True(m.ActiveInHierarchy));

        // The marks sit below the templates' own parts, so no root gains a child the exporter would write.
        Assert.All(roots, r => Assert.DoesNotContain(r.Transform.Children, c => c.SceneObject.Name == LevelMarks.MarkName));
        var exporter = new SceneObject("exporter").AddComponent<BianLi>();
        var entries = exporter.ZuJian(fx.Builder!.SceneObject);
        // An empty export would pass the next check without proving anything, so entries must
        // exist first.
        Assert.NotEmpty(entries);
        Assert.DoesNotContain(entries, e => e.fangKuais?.name == LevelMarks.MarkName);
    }

    [Fact]
    public void ThePlates_CarryTheirOwnSigns()
    {
        using var w = new MechWorld();
        var once = w.Spawn(MechanicTemplates.BuildChuFa());
        var toggle = w.Spawn(MechanicTemplates.BuildChuFaQieHuan(), new Vector3(5f, 0f, 0f));
        w.Tick();
        Assert.Contains(MarkMeshes.Shape(MarkShape.Triangle, 0.7f), MarkMeshesOf(once));
        // The toggle plate has exactly two bars, both using one shared Square mesh: MarkMeshes
        // returns the same instance for the same shape and size.
        var bars = MarkMeshesOf(toggle);
        Assert.Equal(2, bars.Length);
        Assert.All(bars, m => Assert.Same(MarkMeshes.Shape(MarkShape.Square, 0.42f), m));
    }
}
