/*
 * Opens shipped levels in the editor and checks two things drawn over or beside the level data.
 * EditorWiringTests compares the list of wires with the states of the objects they join, then with
 * the overlay objects in the scene, which Overlays collects by name. EditorPreviewMotionTests
 * starts and stops the preview and compares the shown objects with the level's own nodes, which
 * must not change.
 */
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The wiring the editor draws: the links play makes by channels, groups and pair numbers.</summary>
public sealed class EditorWiringTests
{
    [Fact]
    public void Level8_ShowsItsSwitchToBridgeAPlateToItsLiftAndTheTeleporterPairs_AndASelectedSwitchHighlightsWhatItControls()
    {
        // The levels are copied from 1 up to this number, so it must be at least the number of the
        // level opened below.
        using var w = new EditorWorld(shippedLevels: 8);
        Assert.True(w.Editor.OpenGameLevel(8), w.Session.Message);
        w.Tick();

        var wires = EditorWiring.Of(w.Session);
        // Order sorts by the enum's values, so the expected kinds stand in that order. All three
        // must occur, or the loop below would leave a case unchecked.
        Assert.Equal([WireKind.Channel, WireKind.Plate, WireKind.Pair], wires.Select(x => x.Kind).Distinct().Order());
        foreach (var wire in wires)
        {
            var from = w.Session.Level.Find(wire.From)!.Value.Node;
            var to = w.Session.Level.Find(wire.To)!.Value.Node;
            // Each kind has its own proof of a real link: equal switch IDs for a channel, one
            // common root for a plate and its lift, equal ids for a teleporter pair.
            switch (wire.Kind)
            {
                case WireKind.Channel:
                    Assert.Equal(EditorStates.Of<KaiGuanShiJian>(from)!.kaiGuanID, EditorStates.Of<KaiGuanKongZhiID>(to)!.kaiGuanID);
                    break;
                case WireKind.Plate:
                    Assert.Same(w.Session.Level.Find(wire.From)!.Value.Root, w.Session.Level.Find(wire.To)!.Value.Root);
                    break;
                default:
                    Assert.Equal(EditorStates.Of<ChuanSongClass>(from)!.id, EditorStates.Of<ChuanSongClass>(to)!.id);
                    break;
            }
        }

        // Nothing selected: no highlight. The switch selected: a frame round each bridge on its channel.
        Assert.DoesNotContain(Overlays(w), o => o == "KongZhi");
        var lever = wires.First(x => x.Kind == WireKind.Channel).From;
        w.Session.Select(lever);
        w.Tick();
        // Selecting the switch adds one KongZhi frame for each object it controls, while the
        // XianTou count stays at one for each wire, selected or not.
        Assert.Equal(EditorWiring.ControlledBy(wires, lever).Count, Overlays(w).Count(o => o == "KongZhi"));
        Assert.Equal(wires.Count, Overlays(w).Count(o => o == "XianTou"));
    }

    /// <summary>
    /// The markers hang beside the preview's root, not under it, so the search starts from its
    /// parent. It returns the names of the direct children of each BianJiBiaoJi object.
    /// </summary>
    private static List<string> Overlays(EditorWorld w) =>
        [.. w.Editor.Preview.Root.Transform.Parent!.SceneObject.SelfAndDescendants().Where(o => o.Name == "BianJiBiaoJi").SelectMany(o => o.Transform.Children).Select(c => c.SceneObject.Name)];
}

/// <summary>The preview: the moving parts move in the editor's scene as in play, and the level stays as it is.</summary>
public sealed class EditorPreviewMotionTests
{
    [Fact]
    public void ThePreview_MovesLevel10sPlatformsAlongTheirWaypointsAndSwings_AndStoppedPutsThemBack_LeavingTheLevelAsItWas()
    {
        using var w = new EditorWorld(shippedLevels: 10);
        Assert.True(w.Editor.OpenGameLevel(10), w.Session.Message);
        w.Tick();
        // Taken before the preview starts, to be compared as text once it has stopped.
        var level = w.Session.Level.ToJson();
        var blocks = w.Session.Level.All().Where(n => EditorStates.Of<WuTiYIDongXiaoGuo>(n) is not null).ToList();
        Assert.NotEmpty(blocks);

        w.Button("YuLan").Press();
        // Ninety frames give the blocks time to get clear of their starting places. One block
        // further than 0.3 away is enough, as others may be near their start at that moment.
        w.Tick(90);
        Assert.True(w.Editor.Previewing);
        var moved = blocks.Count(b => System.Numerics.Vector3.Distance(w.Editor.Preview.LookOf(b.Id)!.Transform.Position, b.Position) > 0.3f);
        Assert.True(moved > 0, "no block moved in the preview");

        // The same button stops the preview. Afterwards each block's shown object must be back
        // within a thousandth of its node's position.
        w.Button("YuLan").Press();
        w.Tick();
        Assert.False(w.Editor.Previewing);
        Assert.All(blocks, b => Assert.True(System.Numerics.Vector3.Distance(w.Editor.Preview.LookOf(b.Id)!.Transform.Position, b.Position) < 1e-3f));
        Assert.Equal(level, w.Session.Level.ToJson());
        // Neither opening the level nor previewing it may leave anything to undo.
        Assert.Equal(0, w.Session.History.UndoCount);
    }
}
