/*
 * Drives the level editor end to end through an EditorWorld, with simulated keys, pad, mouse and
 * UI presses, and checks the session, the files on disk and the screens. Input takes effect only
 * while the world ticks, so each step is an input, some ticks, then the asserts; Press and Play
 * are used without a tick of their own where nothing further has to settle. Tests that start on
 * the title page create the world with load: false and load the main scene themselves. EditorWorld
 * is disposed at the end of each test, and each test builds its own.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The editor as a player reaches and leaves it, saves and opens levels, and plays them from the level select.</summary>
public sealed class EditorFlowTests
{
    /// <summary>
    /// A script line for one tap at a screen point. The invariant culture keeps the decimal point a
    /// point; under a culture that writes 0,1 the script text would change with the machine.
    /// </summary>
    private static string Tap(Vector2 at, double time = 0.1) => string.Create(CultureInfo.InvariantCulture, $"+{time} tap {at.X} {at.Y}\n");

    private static Vector2 Centre(Button button) => button.RectTransform.GetScreenRect().Center;

    /// <summary>
    /// Runs the same walk twice, once with keyboard codes and once with pad codes, so neither
    /// device may need the other or the mouse at any step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromTheTitlePage_ByKeysAlone_OrByPadAlone_TheEditorOpens_AndItsMenuLeadsBack(bool pad)
    {
        using var w = new EditorWorld(load: false);
        w.World.Scenes.LoadNow(MainScene.BuildIndex);
        w.Tick(2);
        var (down, right, press) = pad ? (KeyCode.JoystickDpadDown, KeyCode.JoystickDpadRight, InputActions.PadA) : (KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.Return);
        w.Press(down); // shows the focus on 开始游戏
        // The press before only brought the focus up, so three downs make two moves; the two
        // rights then cross that row to the editor's entry. A button added or moved on the title
        // page changes these counts.
        w.Press(down);
        w.Press(down);
        w.Press(right);
        w.Press(right);
        Assert.Equal(MainScene.EditorEntry, w.Focused?.Name);

        w.Press(press);
        w.Tick(2);
        Assert.NotNull(w.World.FindObjectOfType<LevelEditor>());
        Assert.Equal(EditorScene.SceneName, w.World.Scenes.Active.Name);

        // The menu (Esc, pad Start) and its last row: back to the title page.
        w.Press(pad ? InputActions.PadStart : KeyCode.Escape);
        Assert.True(w.Editor.MenuPanel!.ActiveInHierarchy);
        // From 回到编辑 (the menu's focus, at its foot): up to the last row, across to 返回标题.
        w.Press(pad ? KeyCode.JoystickDpadUp : KeyCode.UpArrow);
        w.Press(right);
        Assert.Equal("FanHui", w.Focused?.Name);
        w.Press(press);
        w.Tick(2);
        Assert.Equal(MainScene.SceneName, w.World.Scenes.Active.Name);
    }

    [Fact]
    public void ASaveStoppedBeforeItsRename_LeavesTheSavedFileAsItWas_AndTheNextSaveWritesIt()
    {
        // Saves once, changes the level, makes the second save fail just before its rename, then
        // saves a third time. The bytes read after the first save are the reference the failed
        // save must leave untouched.
        using var w = new EditorWorld();
        w.Session.Place(Vector3.Zero, MechanicTemplates.QiDian);
        w.Press(KeyCode.F2);
        var saved = Assert.Single(w.UserLevels.List());
        var path = w.UserLevels.PathOf(saved.FileName);
        var first = File.ReadAllBytes(path);

        w.Session.Place(new Vector3(0, 0, 4), MechanicTemplates.GuoGuan);
        // The hook is handed the temporary file's path once its content is written. Comparing it
        // with the encoded level shows that the new data was complete there, so only the rename
        // was still to come when the exception stops the save.
        w.Editor.BeforeSaveRename = temp =>
        {
            Assert.Equal(BianLi.BianMa(w.Session.Level.ToEntries()), File.ReadAllBytes(temp));
            throw new IOException("the game was killed here");
        };
        w.Press(KeyCode.F2);

        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.Equal([saved], w.UserLevels.List());
        // The level, its table and its picture from the first save; nothing of the stopped one.
        Assert.Equal([UserLevelTable.FileName, saved.Title + LevelThumbnail.Extension, saved.FileName], Directory.GetFiles(w.LevelsFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A failed save must leave the level marked as changed, and the IOException must end as a
        // message in the session instead of escaping through the key press.
        Assert.True(w.Session.Modified);
        Assert.StartsWith("保存失败", w.Session.Message, StringComparison.Ordinal);

        // With the hook still set the next save would throw again.
        w.Editor.BeforeSaveRename = null;
        w.Press(KeyCode.F2);
        Assert.Equal(BianLi.BianMa(w.Session.Level.ToEntries()), File.ReadAllBytes(path));
        Assert.False(w.Session.Modified);
    }

    [Fact]
    public void ALevelSavedInTheEditor_IsOnTheUserLevelsPage_AndItsIconPlaysIt()
    {
        using var w = new EditorWorld();
        w.PlayFile("MakeALevel.input.txt");
        var saved = Assert.Single(w.UserLevels.List());
        // The level was never named, so its first save takes the default title with a number; the
        // folder held no other level, hence 1.
        Assert.Equal(UserLevels.NewLevelTitle + " 1", saved.Title);

        w.Editor.Leave();
        w.Tick(2);
        var fx = w.Fx;
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        w.Tick();
        ScreensWorld.Press(fx.LevelPage, UserLevelsPage.OpenName);
        w.Tick();
        var list = fx.World.FindObjectOfType<UserLevelList>()!;
        Assert.Equal([saved], list.Levels);
        var icon = list.Pages!.Items[0]!;
        Assert.Equal(saved.Title, icon.Transform.Find(LevelIcons.NameChild)!.SceneObject.GetComponent<Text>()!.Value);
        // The page opens with the focus on its first icon, which is why Return alone starts the
        // level below.
        Assert.Same(icon.GetComponent<Button>(), w.Focused);

        w.Press(KeyCode.Return);
        // Return only starts the play; the group count and the title can be read once the level
        // has been built.
        fx.UntilBuilt();

        Assert.Equal(11 + FixedPieces.ShippedPlaces.Count, fx.Builder.GroupCount);
        Assert.Equal(saved.Title, fx.Copy.GetComponentInChildren<LevelTitle>()!.text!.Value);
        // Looked up among all descendants and checked by its own flag, because the object exists
        // in the play copy but has to be switched off when play was started from the level select.
        Assert.False(fx.Copy.SelfAndDescendants().First(o => o.Name == "FanHuiBianJi").ActiveSelf);
        Assert.Empty(fx.Log.Errors);
    }

    [Fact]
    public void TheOpenDialog_ListsTheUsersLevelsAndTheGamesOwn_AndOpeningWithChangesAsksFirst()
    {
        using var w = new EditorWorld();
        w.UserLevels.Save("b.txt", LevelFile.Encode([LevelTestEntries.Block]));
        w.Session.Place(Vector3.Zero, ModelTemplates.MuKuai);

        // With a block just placed it takes two presses to reach the menu; with nothing placed, as
        // in the title page test, one is enough.
        w.Press(KeyCode.Escape);
        w.Press(KeyCode.Escape);
        Assert.True(w.Editor.MenuPanel!.ActiveSelf);
        ScreensWorld.Press(w.Editor.MenuPanel, "DaKai");
        w.Tick();
        Assert.True(w.Editor.FilesPanel!.ActiveSelf);
        Assert.Equal("b · 未过关", w.Editor.FileRow(0));
        Assert.Null(w.Editor.FileRow(1));

        ScreensWorld.Press(w.Editor.FilesPanel, "Hang0");
        w.Tick();
        Assert.True(w.Editor.ConfirmPanel!.ActiveSelf);
        Assert.Equal(w.Editor.ConfirmPanel.GetComponent<UiPanel>(), w.Front);
        // Escape on the question means no: the placed block must still be the one thing built, and
        // b.txt must not have been opened.
        w.Press(KeyCode.Escape);
        Assert.Equal(1, w.BuiltCount);
        Assert.Equal(ModelTemplates.MuKuai, w.Built[0].Name);

        w.Editor.OpenFiles(game: true);
        w.Tick();
        // Rows without a file give null and OfType drops them, so this also proves that no fourth
        // row is filled.
        Assert.Equal(["第 1 关", "第 2 关", "第 3 关"], Enumerable.Range(0, LevelEditor.FilesPerPage).Select(w.Editor.FileRow).OfType<string>());
        ScreensWorld.Press(w.Editor.FilesPanel, "Hang1");
        w.Tick();
        // Agreeing to drop the changes lets the opening go on. Rows count from 0, so Hang1 is
        // level 2, read from V2.txt; it opens as a copy, with no current file tied to it.
        ScreensWorld.Press(w.Editor.ConfirmPanel, "FangQi");
        w.Tick();
        Assert.Equal(2, w.Editor.CopyOf);
        Assert.Null(w.Editor.CurrentFile);
        Assert.Equal("第 2 关（副本）", w.Editor.Title);
        Assert.Equal(LevelFile.Decode(File.ReadAllBytes(Path.Combine(w.Fx.Root, "byte", "V2.txt")))!.Length, w.Session.Level.Count);
    }

    [Fact]
    public void TheMouse_SelectsByClick_DragsTheSelectionOnTheGrid_AndAWaypointByItsMarker()
    {
        using var w = new EditorWorld();
        var block = w.Session.Place(Vector3.Zero, MechanicTemplates.YiDongBan)!;
        w.Session.AddWaypoint();
        var tile = w.Session.Place(new Vector3(-4, 0, 0), ModelTemplates.DiZhuan)!;
        w.Session.ClearSelection();
        // The view eases towards its target, so it gets time to settle; points projected while it
        // still moved would be off by the time the tap arrives.
        w.Tick(30);
        var lens = w.Editor.ViewCamera!.GetComponent<Camera>()!;
        // Projects at the moment of the call, so a point has to be asked for again after the view
        // or the part has moved.
        Vector2 Screen(Vector3 p) => new(lens.WorldToScreenPoint(p).X, lens.WorldToScreenPoint(p).Y);

        w.Play(Tap(Screen(block.Position + new Vector3(0, 0.2f, 0))));
        Assert.Equal((block.Id, -1), (w.Session.Selection.Node, w.Session.Selection.Waypoint));

        // A drag from the block moves it (and its path) over its height, snapped to the grid; one change.
        var steps = w.Session.History.UndoCount;
        var from = Screen(block.Position + new Vector3(0, 0.2f, 0));
        // Both ends carry the same 0.2 lift, so the drag amounts to (3, 0, 1) on the ground and
        // the block's height stays 0.
        var to = Screen(block.Position + new Vector3(3, 0.2f, 1));
        w.Play(string.Create(CultureInfo.InvariantCulture, $"+0.1 drag 0 {from.X} {from.Y} {to.X} {to.Y} 0.4\n"));
        Assert.Equal(new Vector3(3, 0, 1), block.Position);
        // The waypoint shifts by the same (3, 0, 1) as its block, from (0, 0, 2) to (3, 0, 3).
        Assert.Equal(new Vector3(3, 0, 3), w.Session.WaypointWorld(block, 0));
        Assert.Equal(steps + 1, w.Session.History.UndoCount);

        // Its waypoint's marker: a click selects the waypoint, a drag moves it alone.
        w.Tick(5);
        var marker = Screen(w.Session.WaypointWorld(block, 0)!.Value);
        w.Play(Tap(marker));
        Assert.Equal((block.Id, 0), (w.Session.Selection.Node, w.Session.Selection.Waypoint));
        var away = Screen(w.Session.WaypointWorld(block, 0)!.Value + new Vector3(2, 0, 2));
        w.Play(string.Create(CultureInfo.InvariantCulture, $"+0.1 drag 0 {marker.X} {marker.Y} {away.X} {away.Y} 0.4\n"));
        Assert.Equal(new Vector3(5, 0, 5), w.Session.WaypointWorld(block, 0));
        Assert.Equal(new Vector3(3, 0, 1), block.Position);
        // The record holds the waypoint as a world position in text: (3, 0, 3) plus the drag of
        // (2, 0, 2). Relative to the block at (3, 0, 1) it would read (2, 0, 4).
        Assert.Equal("(5.0, 0.0, 5.0)", w.Session.Selected!.Records[0].State![8]);

        // A click on the tile selects it; a click on empty ground clears the selection and puts the cursor there.
        w.Play(Tap(Screen(tile.Position)));
        Assert.Equal(tile.Id, w.Session.Selection.Node);
        w.Play(Tap(Screen(new Vector3(-2, 0, -6))));
        // Node 0 stands for no selection.
        Assert.Equal(0, w.Session.Selection.Node);
        Assert.Equal(new Vector3(-2, 0, -6), w.Session.Cursor);
    }

    [Fact]
    public void TheCamera_TurnsAndZoomsByKeysPadAndMouse_AndItsPivotFollowsTheCursor()
    {
        using var w = new EditorWorld();
        var view = w.Editor.ViewCamera!;
        var (yaw, pitch, distance) = (view.Yaw, view.Pitch, view.Distance);

        w.Play("+0.1 key down R\n+0.5 key up R\n+0.1 key down X\n+0.5 key up X\n");
        // A range, not a value, since the turn depends on how many frames the half second of
        // holding spans.
        Assert.InRange(view.Yaw - yaw, 40f, 80f);
        Assert.True(view.Distance > distance);

        w.Play("+0.1 stick right 0 1\n+0.5 stick right 0 0\n+0.1 trigger right 1\n+0.5 trigger right 0\n");
        Assert.True(view.Pitch < pitch);
        Assert.True(view.Distance < distance * 1.5f);

        var turned = view.Yaw;
        // The pointer goes to 600 before the button is down, so only the 200 pixels from 600 to
        // 800 turn the view, which makes about 0.25 to 0.35 degrees a pixel.
        w.Play("+0.1 mouse 600 300\n+0.05 key down MouseRight\n+0.05 mouse 700 300\n+0.05 mouse 800 300\n+0.05 key up MouseRight\n");
        Assert.InRange(view.Yaw - turned, 50f, 70f);

        w.Press(KeyCode.D);
        w.Press(KeyCode.D);
        w.Tick(60);
        // The target takes the cursor's place exactly while the pivot glides after it, hence the
        // 60 ticks and the small tolerance. The last assert rules out a pass in which the cursor
        // never left the origin.
        Assert.Equal(w.Session.Cursor, view.Target);
        Assert.True(Vector3.Distance(view.Pivot, view.Target) < 0.01f);
        Assert.NotEqual(Vector3.Zero, w.Session.Cursor);
    }
}

/// <summary>Entries the editor tests open.</summary>
internal static class LevelTestEntries
{
    public static readonly WuTiZu Block = Level.LevelWorld.Entry(ModelTemplates.MuKuai, 0, Vector3.One);
}

/// <summary>The editor's keys: rebound on the settings' 编辑 page, named by the help page and the toolbar, kept and used.</summary>
public sealed class EditorKeysTests
{
    /// <summary>
    /// Follows one rebinding through the settings, the help page, the toolbar and the editor
    /// itself, across a scene change; the bindings belong to the world's input, so they outlive the
    /// scene they were set in.
    /// </summary>
    [Fact]
    public void AnEditorKeyRebound_IsWhatWorks_AndTheHelpPageAndTheToolbarNameIt()
    {
        using var w = new EditorWorld(load: false);
        w.World.Scenes.LoadNow(MainScene.BuildIndex);
        w.Tick(2);
        var fx = w.Fx;
        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
        ScreensWorld.Press(settings, "Tab4");
        w.Tick();
        var page = ScreensWorld.Find(settings, "BianJiCaoZuo");
        var controls = page.GetComponent<ControlsPage>()!;
        // Each action has two key buttons numbered in a row, so the action at index 3 would start
        // at AnJian6. An action missing from the list gives -1 and so a button name that does not
        // exist.
        var slot = 2 * Array.IndexOf(controls.Actions, InputActions.EditorUndo);
        ScreensWorld.Press(page, "AnJian" + slot.ToString(CultureInfo.InvariantCulture));
        w.Tick();
        // The pressed button is waiting for a key, so this K is taken as the new binding.
        w.Press(KeyCode.K);
        Assert.Equal([KeyCode.K], w.World.Input.Bindings.KeysOf(InputActions.EditorUndo));
        // K works nothing else in the editor.
        Assert.Equal(ControlsPage.NoConflictText, controls.ConflictLine!.Value);
        ScreensWorld.Press(settings, "GuanBi");

        ScreensWorld.Press(fx.TitlePage, "BangZhu");
        w.Tick();
        ScreensWorld.Press(fx.Menu, MainScene.HelpEditorName);
        w.Tick();
        var help = ScreensWorld.Find(fx.Menu, "BangZhuMianBan").GetComponentInChildren<ControlsHelp>()!;
        Assert.Contains(help.Lines, l => l!.Value.StartsWith("撤销 K", StringComparison.Ordinal));

        w.World.Scenes.LoadNow(EditorScene.BuildIndex);
        w.Tick(2);
        Assert.Equal("K", w.Button("CheXiao").Transform.Find("AnJian")!.SceneObject.GetComponent<Text>()!.Value);
        w.Session.Place(Vector3.Zero, ModelTemplates.MuKuai);
        // The old key has to be dead, not just joined by the new one: the block survives U and
        // goes with K.
        w.Press(KeyCode.U);
        Assert.Equal(1, w.BuiltCount);
        w.Press(KeyCode.K);
        Assert.Equal(0, w.BuiltCount);
    }
}
