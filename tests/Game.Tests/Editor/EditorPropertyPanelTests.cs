/*
 * Works the editor's inspector by pressing named buttons and setting sliders, then checks the
 * strings, transforms and selection that result. The mechanism tests start from WithInspector,
 * which places one part and opens tab 1; Press then clicks inside a named section and lets a frame
 * pass, and State reads back the selected node's strings. Two further tests work the place and
 * group pages and a session held by gamepad alone. Because State and the buttons act on whatever
 * is selected, the order of Place and Select calls decides what a check looks at.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The inspector's controls: each behaviour's state changed by buttons and sliders, never by hand-typed strings.</summary>
public sealed class EditorPropertyPanelTests
{
    /// <summary>
    /// The button is searched under its section's object because names such as Jia频道 occur in more
    /// than one section. The section must be showing, and the closing tick lets the press take
    /// effect before the caller checks anything.
    /// </summary>
    private static void Press(EditorWorld w, string section, string button)
    {
        var holder = w.EditorRoot.SelfAndDescendants().First(o => o.Name == section);
        Assert.True(holder.ActiveInHierarchy, $"the {section} rows do not show");
        ScreensWorld.Press(holder, button);
        w.Tick();
    }

    /// <summary>
    /// Follows the selection: after another Place or Select it reads a different node, and with
    /// nothing selected it throws.
    /// </summary>
    private static string[] State(EditorWorld w) => w.Session.Selected!.Records[0].State!;

    /// <summary>
    /// Relies on Place leaving the new part selected, so the tab opens on that part. The caller
    /// owns the returned world and must dispose it.
    /// </summary>
    private static EditorWorld WithInspector(string part)
    {
        var w = new EditorWorld();
        w.Session.Place(Vector3.Zero, part);
        w.Editor.SetInspectorTab(1);
        w.Tick();
        return w;
    }

    [Fact]
    public void ASwitch_TakesItsChannelAndItsHandle_AndTheSceneShowsTheHandleGone()
    {
        using var w = WithInspector(MechanicTemplates.KaiGuan);

        Press(w, "KaiGuan", "Jia频道");
        Press(w, "KaiGuan", "Jia频道");
        Press(w, "KaiGuan", "Jian频道");
        Press(w, "KaiGuan", "KaiGuan把手");

        // The middle entry is the channel: two presses up and one down leave it at 1. The last
        // entry turns False with the handle, which the preview must then hide.
        Assert.Equal(["2", "1", "False"], State(w));
        Assert.False(w.Editor.Preview.LookOf(w.Session.Selection.Node)!.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject.ActiveSelf);
        // From channel 1 the first press reaches 0 and the second must leave it there, so the
        // channel does not go negative.
        Press(w, "KaiGuan", "Jian频道");
        Press(w, "KaiGuan", "Jian频道");
        Assert.Equal("0", State(w)[1]);
    }

    [Fact]
    public void ABridge_AndATeleporter_TakeTheirChannelModeColourAndPair()
    {
        using var w = WithInspector(MechanicTemplates.KaiGuanKongZhi);
        Press(w, "Qiao", "Jia频道");
        Press(w, "Qiao", "KaiGuan方式");
        Assert.Equal(["0", "1", "1"], State(w));

        // Placing the teleporter moves the selection to it, so the State call below no longer
        // reads the bridge.
        w.Session.Place(new Vector3(4, 0, 0), MechanicTemplates.ChuanSong);
        w.Tick();
        Press(w, "ChuanSong", "Se1");
        Press(w, "ChuanSong", "Jia配对");
        Press(w, "ChuanSong", "Jia配对");
        // The colour is kept with its alpha as eight digits, while the check on the pad's material
        // parses the six-digit form of the same colour.
        Assert.Equal(["4", "FF9800FF", "2"], State(w));
        Assert.Equal(Engine.Rendering.Color.ParseHex("FF9800"), w.Editor.Preview.LookOf(w.Session.Selection.Node)!.Transform.Find("Pad")!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void AMovingBlock_TakesItsSwingStartsAndCube_AndWaypointsWithTheirSpeeds_ASliderDragBeingOneChange()
    {
        using var w = WithInspector(MechanicTemplates.YiDongBan);
        // Taken before the slider moves, so both values set below are measured against it.
        var steps = w.Session.History.UndoCount;
        var rate = w.EditorRoot.SelfAndDescendants().First(o => o.Name == "HuaKuai摆动速度").GetComponent<Slider>()!;
        // Two values on successive frames stand for one drag. They must merge into a single undo
        // step: the count rises by 1, not 2.
        rate.Value = 1.5f;
        w.Tick();
        rate.Value = 2.5f;
        w.Tick();
        Assert.Equal(steps + 1, w.Session.History.UndoCount);

        Press(w, "YiDong", "KaiGuan摆动方向");
        Press(w, "YiDong", "KaiGuan自己启动");
        Press(w, "YiDong", "KaiGuan可以移动");
        Press(w, "YiDong", "Jia方块宽");
        Press(w, "YiDong", "TianJia");
        Press(w, "YiDong", "TianJia");
        // The waypoint added last is the selected one, so this slider sets the second waypoint's
        // speed to 3 while the first keeps 1.
        var speed = w.EditorRoot.SelfAndDescendants().First(o => o.Name == "HuaKuai缓动速度").GetComponent<Slider>()!;
        speed.Value = 3f;
        w.Tick();

        // Seven entries describe the block itself, then each waypoint adds a speed and a position:
        // 7 + 2 × 2 = 11 strings.
        Assert.Equal(["1", "2.5", "1", "1", "True", "False", "(1.5, 1.0, 1.0)", "1", "(0.0, 0.0, 2.0)", "3", "(0.0, 0.0, 4.0)"], State(w));
        Assert.Equal(1, w.Session.Selection.Waypoint);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), w.Editor.Preview.LookOf(w.Session.Selection.Node)!.Transform.Find(WuTiYIDongXiaoGuo.CubeName)!.LocalScale);

        // Steps the selection back from waypoint 1 to waypoint 0 and deletes that one, so from
        // index 7 on only the second waypoint's pair remains.
        Press(w, "YiDong", "ShangGe");
        Press(w, "YiDong", "ShanChuLuDian");
        Assert.Equal(["3", "(0.0, 0.0, 4.0)"], State(w)[7..]);

        // Undoing the deletion brings the missing pair back, which makes 11 strings again.
        w.Press(KeyCode.U);
        Assert.Equal(11, State(w).Length);
    }

    [Fact]
    public void ThePlacePage_MovesTurnsAndScales_AndTheGroupPage_GroupsAndUngroups()
    {
        using var w = new EditorWorld();
        var tile = w.Session.Place(Vector3.Zero, ModelTemplates.DiZhuan)!;
        var block = w.Session.Place(new Vector3(4, 0, 0), ModelTemplates.MuKuai)!;
        w.Tick();
        var page = w.EditorRoot.SelfAndDescendants().First(o => o.Name == "WeiZhi");
        // The block was placed last and is therefore the selected node. One step on x takes it
        // from 4 to 5, one on y from 0 to 1, and its height grows from 1 to 1.5.
        ScreensWorld.Press(page, "JiaX");
        ScreensWorld.Press(page, "JiaY");
        ScreensWorld.Press(page, "You90");
        ScreensWorld.Press(page, "Jia高");
        w.Tick();
        Assert.Equal(new Vector3(5, 1, 0), block.Position);
        Assert.Equal(90f, Engine.Rotation.ToEuler(block.Rotation).Y, 3);
        Assert.Equal(new Vector3(1, 1.5f, 1), block.Scale);

        // Joining takes two selections: the tile is marked as the target first, then the block is
        // selected and joins it. In the other order the tile would become the member.
        w.Session.Select(tile.Id);
        w.Editor.SetInspectorTab(2);
        w.Tick();
        var group = w.EditorRoot.SelfAndDescendants().First(o => o.Name == "ZuYe");
        ScreensWorld.Press(group, "SheMuBiao");
        w.Session.Select(block.Id);
        ScreensWorld.Press(group, "JiaRu");
        w.Tick();
        Assert.Same(block, Assert.Single(tile.Children));
        // Built holds roots only, so the block leaves it on joining and comes back after the tile
        // on leaving.
        Assert.Single(w.Built);

        ScreensWorld.Press(group, "LiKai");
        w.Tick();
        Assert.Empty(tile.Children);
        Assert.Equal([tile, block], w.Built);
    }

    [Fact]
    public void ByPadAlone_APartIsChosenPutDownAndTestPlayed_AndStartComesBack()
    {
        using var w = new EditorWorld();
        w.Press(InputActions.PadLeftStick);
        Assert.Same(w.Editor.PalettePanel, w.Front);
        w.Press(KeyCode.JoystickDpadDown);
        w.Press(KeyCode.JoystickDpadDown);
        w.Press(InputActions.PadA);
        Assert.Equal(MechanicTemplates.QiDian, w.Session.Brush);
        Assert.Null(w.Front);

        // With the palette closed, the same button now puts the chosen part down. The two presses
        // after it move the cursor one step in z and one in y, so the second part lands at (0, 1,
        // 1).
        w.Press(InputActions.PadA);
        w.Press(KeyCode.JoystickDpadUp);
        w.Press(InputActions.PadRightShoulder);
        w.Press(InputActions.PadA);
        Assert.Equal([Vector3.Zero, new Vector3(0, 1, 1)], w.Built.Select(r => r.Position));

        w.Press(InputActions.PadY);
        Assert.Equal(90f, Engine.Rotation.ToEuler(w.Session.Selected!.Rotation).Y, 3);

        // Starts the test play. The editor's root is checked only once the level has been built,
        // and Start then brings the editor back with both parts.
        w.Press(InputActions.PadBack);
        w.Fx.UntilBuilt();
        Assert.False(w.EditorRoot.ActiveSelf);
        w.Press(InputActions.PadStart);
        w.Tick(2);
        Assert.True(w.EditorRoot.ActiveInHierarchy);
        Assert.Equal(2, w.BuiltCount);
    }
}
