/*
 * Builds the level editor's interface on one canvas and wires it to a LevelEditor. AddTo is the
 * way in: it adds the view, wraps it with the canvas, editor and sprites in a Kit, and runs one
 * builder after another. The builders lay out controls through the small helpers; a press calls a
 * method of the editor or its session, and captions, colours and visibility come back through
 * getters registered with the view. No level data is kept here. The order of building matters,
 * because the menu is given the settings and help objects and the dialogs are restacked at the
 * end.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// The level editor's panels, built in code on its canvas, one builder per panel: the toolbar (each button pressed
/// by its editor key too), the palette, the inspector with its three pages, the status line, the checks, and the
/// menu, open, confirm and key-help dialogs. Every text and row is bound to the session through
/// <see cref="EditorView"/>.
/// </summary>
public static partial class EditorPanels
{
    /// <summary>
    /// Used both as anchor and as pivot, with y running upward, so 1 is the top edge. A control
    /// hung from here needs a negative y to move down, which is why the helpers below negate the y
    /// they are given.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    /// <summary>
    /// Slightly see-through, so the scene behind a panel stays faintly visible. It is the face of
    /// the panels made by Box; the toolbar and the status line choose their own alpha.
    /// </summary>
    private static readonly Color Face = Cream.WithAlpha(0.93f);

    /// <summary>What every panel builder needs: the canvas, the editor, the view its texts are bound through, the sprites.</summary>
    private sealed record Kit(SceneObject Canvas, LevelEditor Editor, EditorView View, SpriteLibrary Sprites);

    /// <summary>
    /// Builds all the panels and hands the editor those it has to enable, show, size or ask through
    /// later. The toolbar and status line are not handed over, and settings and help are reached
    /// from the menu's buttons. Nothing here looks for panels already on the canvas, so a second
    /// call would build a second set.
    /// </summary>
    public static void AddTo(SceneObject canvas, LevelEditor editor, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(editor);
        // The view has to exist and know its editor before the first builder runs, since each
        // builder registers its getters through kit.View while it lays out its controls.
        var view = canvas.AddComponent<EditorView>();
        view.Editor = editor;
        var kit = new Kit(canvas, editor, view, sprites);
        Toolbar(kit);
        editor.PalettePanel = Palette(kit);
        editor.InspectorPanel = Inspector(kit);
        StatusLine(kit);
        editor.ProblemsPanel = Problems(kit);
        // The Ctrl+drag box: a faint yellow rectangle the editor sizes while the drag goes on; clicks go through it.
        var box = Element("XuanKuang", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UiBuilder.AddImage(box, EditorPreview.SelectionColour.WithAlpha(0.25f)).RaycastTarget = false;
        box.SetActive(false);
        editor.BoxMark = (RectTransform)box.Transform;
        // Settings and help are made before the menu because the menu's click handlers capture
        // these two objects and show them directly. The second value Build returns is not needed
        // here.
        var (settings, _) = SettingsScreen.Build(canvas.Transform, sprites, DeepSky);
        var help = KeyHelp(kit);
        editor.FilesPanel = Files(kit);
        editor.ConfirmPanel = Confirm(kit);
        editor.MenuPanel = Menu(kit, settings, help);
        editor.Asker = NameDialog.Build("MingZiMianBan", kit.Canvas.Transform, kit.Sprites);

        // What the menu opens is drawn over the menu, so it is in front and takes the focus; the menu waits under it.
        foreach (var over in (SceneObject?[])[help, settings, editor.FilesPanel, editor.ConfirmPanel, editor.Asker.SceneObject])
        {
            // Each call moves one dialog to the front, so the array's order is the stacking order,
            // back to front. The confirm question therefore lies over the file list that can raise
            // it, and the name dialog lies over them all. A null entry is skipped.
            over?.Transform.SetAsLastSibling();
        }
    }

    // ---- pieces ----

    /// <summary>A button placed by its top-left corner inside its parent (x right, y down from the top).</summary>
    private static Button Btn(Kit kit, Transform parent, string name, string caption, float x, float y, float w, float h, Color colour, Action<LevelEditor> click)
    {
        // Callers give y as a distance down from the parent's top, and the sign is turned here: x
        // 14, y 12 becomes the position (14, -12). The click handler receives the editor from
        // AddListener, so the lambdas passed in need not capture it.
        var button = TextButton(name, parent, kit.Sprites, caption, TopLeft, new Vector2(x, -y), new Vector2(w, h), TopLeft, colour);
        button.OnClick.AddListener(kit.Editor, click);
        return button;
    }

    /// <summary>
    /// Takes the same downward y as Btn. Callers whose text changes pass an empty value and
    /// register the returned Text with the view; the others pass their fixed wording and ignore the
    /// result.
    /// </summary>
    private static Text Txt(Transform parent, string name, string value, float x, float y, float w, float h, float size, Color colour, TextAnchor align = TextAnchor.MiddleLeft) =>
        Label(name, parent, value, size, colour, TopLeft, new Vector2(x, -y), new Vector2(w, h), align);

    /// <summary>
    /// Unlike Btn and Txt, this passes the position on as given, because the anchor differs from
    /// panel to panel. Under a top anchor a y of -140 lies 140 below the edge; under a bottom
    /// anchor a y of 80 lies 80 above it.
    /// </summary>
    private static SceneObject Box(Kit kit, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = Element(name, parent, anchor, position, size, pivot);
        Panel(o, kit.Sprites, Face);
        return o;
    }

    /// <summary>A group of rows that shows only while the condition holds.</summary>
    private static SceneObject Section(Kit kit, Transform parent, string name, Func<bool> when)
    {
        // The section stretches over its parent, so rows inside it keep using the parent's
        // coordinates. Sections on one parent lie on top of each other, and those that use the
        // same rows need conditions that exclude each other, as Waypoint < 0 and Waypoint >= 0 do
        // on the place page.
        var o = Stretch(name, parent);
        kit.View.Shown(o, when);
        return o;
    }

    /// <summary>A row: a name, a minus button, the value, a plus button.</summary>
    private static void Stepper(Kit kit, Transform parent, string name, float y, Func<string> value, Action<LevelEditor> minus, Action<LevelEditor> plus)
    {
        // The columns are minus 130 to 194, value 200 to 336 and plus 340 to 404, which leaves 16
        // free in the 420 wide inspector. The buttons never write the number themselves: a press
        // changes the editor, and the getter given to the view supplies the new text.
        Txt(parent, "MingZi" + name, name, 16f, y, 110f, 56f, 32f, Ink);
        Btn(kit, parent, "Jian" + name, "−", 130f, y, 64f, 56f, SoftInk, minus);
        kit.View.Text(Txt(parent, "ZhiShu" + name, "", 200f, y, 136f, 56f, 32f, Ink, TextAnchor.MiddleCenter), value);
        Btn(kit, parent, "Jia" + name, "+", 340f, y, 64f, 56f, SoftInk, plus);
    }

    /// <summary>A row of the selection's place on one axis: a name, a minus button, the number to type over, a plus button.</summary>
    private static void CoordinateRow(Kit kit, Transform parent, string name, float y, int axis, Action<LevelEditor> minus, Action<LevelEditor> plus)
    {
        Txt(parent, "MingZi" + name, name, 16f, y, 110f, 56f, 32f, Ink);
        Btn(kit, parent, "Jian" + name, "−", 130f, y, 64f, 56f, SoftInk, minus);
        // Sits in the same column as Stepper's value, so coordinate and stepper rows line up. What
        // is typed reaches the editor on submit, together with the axis, and turning it into a
        // position is left to TypePosition.
        var field = TextEntry("ZuoBiao" + name, parent, kit.Sprites, TopLeft, new Vector2(200f, -y), new Vector2(136f, 56f), TopLeft, 30f, TextAnchor.MiddleCenter);
        field.Accepts = LevelEditor.NumberCharacter;
        field.MaxLength = 12;
        field.OnSubmit.AddListener(kit.Editor, (e, typed) => e.TypePosition(axis, typed));
        kit.View.Field(field, () => kit.Editor.PositionText(axis));
        Btn(kit, parent, "Jia" + name, "+", 340f, y, 64f, 56f, SoftInk, plus);
    }

    /// <summary>A row: a name and one button whose caption shows the value and whose press changes it.</summary>
    private static Button Toggle(Kit kit, Transform parent, string name, float y, Func<string> value, Action<LevelEditor> press, Color? colour = null)
    {
        Txt(parent, "MingZi" + name, name, 16f, y, 110f, 56f, 32f, Ink);
        // The button is 274 wide from 130, so it ends at 404 like a Stepper's plus button. The row
        // holds no on or off state: the caption comes from the value getter, so a press may also
        // step through more than two values, as the tag row does.
        var button = Btn(kit, parent, "KaiGuan" + name, "", 130f, y, 274f, 56f, colour ?? Blue, press);
        kit.View.Caption(button, value);
        return button;
    }

    /// <summary>A row: a name and a slider from min to max in steps, its value beside it.</summary>
    private static void SliderRow(Kit kit, Transform parent, string name, float y, float min, float max, Func<float> value, Action<LevelEditor, float> changed)
    {
        Txt(parent, "MingZi" + name, name, 16f, y, 110f, 56f, 30f, Ink);
        var track = Element("HuaKuai" + name, parent, TopLeft, new Vector2(130f, -y - 10f), new Vector2(200f, 40f), TopLeft);
        var face = Panel(track, kit.Sprites, Grey);
        var fill = AddImage(Stretch("TianChong", track.Transform, inset: 6f), Green, kit.Sprites.Get("white"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The fill and the handle let raycasts through, so a press on either reaches the track,
        // the object that carries the Slider.
        fill.RaycastTarget = false;
        var handle = Element("BaShou", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(50f, 50f), Centre);
        AddImage(handle, Color.White, kit.Sprites.Get("circle")).RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = face;
        slider.Fill = fill;
        slider.Handle = (RectTransform)handle.Transform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The step matches the one decimal in the text beside the slider. With a coarser format
        // several steps would read the same, and with a finer step the text would hide part of the
        // value.
        slider.Step = 0.1f;
        // Added after the range and step are set, so nothing those assignments do to the slider's
        // value can arrive at the editor as a change by the player.
        slider.OnValueChanged.AddListener(kit.Editor, changed);
        kit.View.Value(slider, value);
        // The invariant culture keeps the decimal mark a point whatever language the system uses.
        kit.View.Text(Txt(parent, "ZhiShu" + name, "", 336f, y, 70f, 56f, 28f, Ink, TextAnchor.MiddleCenter), () => value().ToString("0.0", CultureInfo.InvariantCulture));
    }

    private static void Hint(Button button, string action)
    {
        // The hint copies its width from the button, so the button must have its final size before
        // this is called. The label starts empty and its KeyHint is told the action; a button
        // without a key passes an empty action.
        var size = ((RectTransform)button.Transform).SizeDelta;
        // Readable at 1280×720 (over 16 pixels), in the toolbar's strip under the button.
        // Clear of the button's lower lip, which covered the tops of the glyphs when the hint sat against it.
        var hint = Label("AnJian", button.Transform, "", 28f, SoftInk, new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(size.X, 42f));
        hint.SceneObject.AddComponent<KeyHint>().Action = action;
    }

    // ---- the toolbar ----

    private static void Toolbar(Kit kit)
    {
        var bar = Span("GongJuLan", kit.Canvas.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 124f));
        // The strip itself takes raycasts, so a press in the gap between two buttons lands on the
        // toolbar and not on whatever lies behind it.
        Flat(bar, Cream.WithAlpha(0.8f)).RaycastTarget = true;
        (string Name, string Caption, string? Action, Color Colour, Action<LevelEditor> Click)[] tools =
        [
            ("CaiDan", "菜单", InputActions.Pause, SoftInk, e => e.OpenMenu()),
            ("MoXing", "模型库", InputActions.EditorPalette, Green, e => e.FocusPalette()),
            ("ShuXing", "属性", InputActions.EditorInspector, Green, e => e.FocusInspector()),
            ("CheXiao", "撤销", InputActions.EditorUndo, Blue, e => e.Undo()),
            ("ChongZuo", "重做", InputActions.EditorRedo, Blue, e => e.Redo()),
            ("FuZhi", "复制", InputActions.EditorDuplicate, Blue, e => e.Duplicate()),
            ("ShanChu", "删除", InputActions.EditorDelete, Red, e => e.Delete()),
            ("XuanZhuan", "旋转", InputActions.EditorRotate, Blue, e => e.Rotate(1)),
            ("BanDong", "搬动", InputActions.EditorGrab, Blue, e => e.Grab()),
            ("DuiZhun", "对准", InputActions.EditorFrame, Blue, e => e.Frame()),
            ("JianCha", "检查", InputActions.EditorCheck, Orange, e => e.ToggleProblems()),
            ("ShiWan", "试玩", InputActions.EditorTestPlay, Purple, e => e.TestPlay()),
            ("BaoCun", "保存", InputActions.EditorSave, Green, e => e.Save()),
            ("YuLan", "预览", null, Purple, e => e.TogglePreview()),
        ];
        // Buttons are 127 wide at a pitch of 135, which leaves 8 between them. The last of the
        // fourteen, k = 13, starts at 14 + 13 × 135 = 1769 and ends at 1896; one more would end at
        // 2031, so check the canvas width before adding a tool.
        for (var k = 0; k < tools.Length; k++)
        {
            var (name, caption, action, colour, click) = tools[k];
            var button = Btn(kit, bar.Transform, name, caption, 14f + (k * 135f), 12f, 127f, 76f, colour, click);
            // The menu button shows its key but is not pressed by it: Esc first gives up a grab or the part in hand.
            if (action is not null && action != InputActions.Pause)
            {
                button.Action = action;
            }

            Hint(button, action ?? "");
            // Matches the object names in the table above. There is no default case, so renaming
            // an entry there without changing it here drops its live caption or its enabled state
            // without any error.
            switch (name)
            {
                case "BanDong":
                    kit.View.Caption(button, () => kit.Editor.Grabbing ? "放下" : "搬动");
                    break;
                case "JianCha":
                    kit.View.Caption(button, () => kit.Editor.CheckCaption);
                    break;
                case "CheXiao":
                    // The getter walks from the editor to the session and its history each time it
                    // is asked, so it keeps working if the editor takes up another session.
                    // Holding the history in a local would tie the button to the old one.
                    kit.View.Interactable(button, () => kit.Editor.Session.History.CanUndo);
                    break;
                case "ChongZuo":
                    kit.View.Interactable(button, () => kit.Editor.Session.History.CanRedo);
                    break;
            }
        }
    }

    // ---- the palette ----

    private static UiPanel Palette(Kit kit)
    {
        // Starts 140 below the top edge, which clears the 124 high toolbar by 16. The inspector on
        // the other side uses the same offset and height, so change both together.
        var panel = Box(kit, "MoXingKu", kit.Canvas.Transform, TopLeft, new Vector2(12f, -140f), new Vector2(376f, 868f), TopLeft);
        Txt(panel.Transform, "BiaoTi", "模型库", 16f, 8f, 200f, 56f, 40f, Ink);
        var done = Btn(kit, panel.Transform, "WanCheng", "完成", 272f, 10f, 92f, 52f, SoftInk, e => e.Unfocus());
        // PalettePanel is null until AddTo stores what this method returns. The pattern reads null
        // as false, so a getter asked before then hides the button and does not throw.
        kit.View.Shown(done.SceneObject, () => kit.Editor.PalettePanel is { Enabled: true });
        var slots = new Selectable?[LevelEditor.PaletteSlots];
        for (var k = 0; k < LevelEditor.PaletteSlots; k++)
        {
            // A for loop has one variable shared by all the lambdas made in it. Without this copy
            // every button would later ask for slot PaletteSlots, the value k ends on. The other
            // loops here copy their index for the same reason.
            var slot = k;
            // Two columns, filled row by row: slot 5 is column 1 of row 2, at x 12 + 178 = 190 and
            // y 72 + 2 × 74 = 220. Nine rows end at 730, just above the page buttons at 740, so
            // more than 18 slots would run into them.
            var button = Btn(kit, panel.Transform, "Ge" + k.ToString(CultureInfo.InvariantCulture), "", 12f + ((k % 2) * 178f), 72f + ((k / 2) * 74f), 172f, 66f, Blue, e => e.PaletteSlot(slot));
            kit.View.Caption(button, () => kit.Editor.PaletteCaption(slot));
            kit.View.Shown(button.SceneObject, () => kit.Editor.PaletteEntry(slot).Shown);
            // Orange marks the slot whose part is the brush now in hand. The first element of the
            // pair must be true as well, so a slot with nothing to show cannot match the brush by
            // its leftover part.
            kit.View.Colour(button.TargetGraphic!, () => kit.Editor.PaletteEntry(slot) is (true, var part) && part == kit.Editor.Session.Brush ? Orange : Blue);
            slots[k] = button;
        }

        var previous = Btn(kit, panel.Transform, "ShangYiYe", "←", 12f, 740f, 80f, 50f, SoftInk, e => e.PaletteStep(-1));
        // PalettePage counts from 0 and the player from 1, so page 0 of 3 reads "1 / 3". The
        // checks and the file list number their pages in the same way.
        kit.View.Text(Txt(panel.Transform, "YeMa", "", 96f, 740f, 184f, 50f, 30f, Ink, TextAnchor.MiddleCenter),
            () => $"{kit.Editor.PalettePage + 1} / {kit.Editor.PalettePages}");
        var next = Btn(kit, panel.Transform, "XiaYiYe", "→", 284f, 740f, 80f, 50f, SoftInk, e => e.PaletteStep(1));
        var place = Btn(kit, panel.Transform, "FangZhi", "放置", 12f, 798f, 352f, 60f, Orange, e => e.Place());
        place.Action = InputActions.EditorPlace;

        var keys = Keys(panel, done, slots);
        keys.Modal = false;
        keys.PreviousPage = previous;
        keys.NextPage = next;
        // The panel object stays visible, but its key handling starts switched off. Whether it is
        // enabled is what the 完成 button above tests, so that button starts hidden too. The
        // inspector is set up the same way.
        keys.Enabled = false;
        return keys;
    }

    // ---- the inspector ----

    private static UiPanel Inspector(Kit kit)
    {
        var editor = kit.Editor;
        // Anchor and pivot are both the top right corner, so the x of -12 is the gap to the right
        // edge and the panel grows leftward from there.
        var panel = Box(kit, "ShuXingLan", kit.Canvas.Transform, new Vector2(1f, 1f), new Vector2(-12f, -140f), new Vector2(420f, 868f), new Vector2(1f, 1f));
        var t = panel.Transform;
        kit.View.Text(Txt(t, "MingCheng", "", 16f, 8f, 290f, 52f, 38f, Ink), () => editor.SelectionTitle);
        var done = Btn(kit, t, "WanCheng", "完成", 312f, 10f, 92f, 50f, SoftInk, e => e.Unfocus());
        kit.View.Shown(done.SceneObject, () => editor.InspectorPanel is { Enabled: true });
        kit.View.Text(Txt(t, "Zu", "", 16f, 60f, 300f, 40f, 24f, SoftInk), () => editor.SelectionGroup);
        var next = Btn(kit, t, "XiaYiGe", "下一个", 312f, 60f, 92f, 40f, SoftInk, e => e.SelectNext());
        next.Action = InputActions.EditorNext;
        var tabs = new Button[3];
        // The position in this array is the tab number that SetInspectorTab receives and that the
        // three page sections below compare with 0, 1 and 2. Reordering the captions means
        // reordering those tests too.
        string[] names = ["位置", "机关", "组"];
        for (var k = 0; k < 3; k++)
        {
            var tab = k;
            tabs[k] = Btn(kit, t, "Ye" + k.ToString(CultureInfo.InvariantCulture), names[k], 16f + (k * 130f), 110f, 122f, 56f, Grey, e => e.SetInspectorTab(tab));
            kit.View.Colour(tabs[k].TargetGraphic!, () => editor.InspectorTab == tab ? DeepSky : Grey);
        }

        var body = Element("NeiRong", t, TopLeft, new Vector2(0f, -176f), new Vector2(420f, 690f), TopLeft);
        // The four sections fill the same body. This one shows without a selection, and with one
        // the tab number picks a page, so a tab outside 0 to 2 would leave the body blank. The
        // pages are built once; changing tab or selection shows and hides them and makes nothing
        // new.
        var empty = Section(kit, body.Transform, "KongBai", () => editor.Session.Selected is null);
        Label("TiShi", empty.Transform, "从模型库选模型放进场景；点场景里的物体、按 Tab 或用“检查”里的消息选中它", 30f, SoftInk, Centre, Vector2.Zero, new Vector2(380f, 300f));
        PlacePage(kit, Section(kit, body.Transform, "WeiZhi", () => editor.Session.Selected is not null && editor.InspectorTab == 0).Transform);
        StatePage(kit, Section(kit, body.Transform, "JiGuan", () => editor.Session.Selected is not null && editor.InspectorTab == 1).Transform);
        GroupPage(kit, Section(kit, body.Transform, "ZuYe", () => editor.Session.Selected is not null && editor.InspectorTab == 2).Transform);

        var keys = Keys(panel, done, tabs[0]);
        keys.Modal = false;
        keys.Enabled = false;
        return keys;
    }

    /// <summary>
    /// The three coordinate rows serve both an object and a waypoint. Below them, the sign of
    /// Selection.Waypoint decides: negative means the object itself, with turning, size, visibility
    /// and tag, while 0 or more means a waypoint, which gets a short explanation in their place.
    /// </summary>
    private static void PlacePage(Kit kit, Transform page)
    {
        var editor = kit.Editor;
        string[] axes = ["X", "Y", "Z"];
        Vector3[] units = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            var axis = a;
            // The minus button passes the negated unit vector, so both buttons go through the same
            // Nudge. Rows start at 4, 66 and 128; the last ends at 184, clear of the section that
            // begins at 200.
            CoordinateRow(kit, page, axes[a], 4f + (a * 62f), axis, e => e.Nudge(-units[axis]), e => e.Nudge(units[axis]));
        }

        var forObject = Section(kit, page, "WuTi", () => editor.Session.Selection.Waypoint < 0);
        var f = forObject.Transform;
        Txt(f, "MingZiZhuanXiang", "转向", 16f, 200f, 80f, 56f, 32f, Ink);
        Btn(kit, f, "Zuo90", "−90", 96f, 200f, 72f, 56f, SoftInk, e => e.RotateBy(-90f));
        Btn(kit, f, "Zuo15", "−15", 172f, 200f, 60f, 56f, SoftInk, e => e.RotateBy(-15f));
        kit.View.Text(Txt(f, "ZhuanXiang", "", 232f, 200f, 60f, 56f, 26f, Ink, TextAnchor.MiddleCenter), () => editor.YawText);
        Btn(kit, f, "You15", "+15", 292f, 200f, 56f, 56f, SoftInk, e => e.RotateBy(15f));
        Btn(kit, f, "You90", "+90", 350f, 200f, 56f, 56f, SoftInk, e => e.RotateBy(90f));
        string[] sizes = ["宽", "高", "长"];
        for (var a = 0; a < 3; a++)
        {
            var axis = a;
            // Grow takes the direction first and the axis second. CubeSize, used in the mover
            // rows, takes them the other way round, and since whole numbers are passed to both,
            // swapped arguments would still compile.
            Stepper(kit, f, sizes[a], 268f + (a * 62f), () => editor.ScaleText(axis), e => e.Grow(-1, axis), e => e.Grow(1, axis));
        }

        Toggle(kit, f, "显示", 460f, () => editor.ActiveText, e => e.ToggleActive());
        Toggle(kit, f, "标签", 522f, () => editor.TagText, e => e.CycleTag(), Purple);
        // 加选 puts the next object into the selection too (Ctrl+Tab), the pad's way to select several.
        Btn(kit, f, "JiaXuan", "加选下一个", 16f, 590f, 190f, 56f, Green, e => e.SelectAlsoNext());
        Label("ShuoMing", f, "按住 Shift 细调", 24f, SoftInk, TopLeft, new Vector2(214f, -588f), new Vector2(192f, 62f));

        var forWaypoint = Section(kit, page, "LuDian", () => editor.Session.Selection.Waypoint >= 0);
        // The wording stands here twice: the label's own text names the key G, while the template
        // has {EditorGrab} in that place for KeyHint to fill in. Change both when the sentence
        // changes.
        Label("ShuoMing", forWaypoint.Transform, "这是移动块的一个路点：拖动它，或按 G 搬动；速度在“机关”页", 28f, SoftInk, TopLeft, new Vector2(16f, -200f), new Vector2(390f, 120f))
            .SceneObject.AddComponent<KeyHint>().Template = "这是移动块的一个路点：拖动它，或按 {EditorGrab} 搬动；速度在“机关”页";
    }

    /// <summary>
    /// One section for each value of the editor's StateKind: none, broken, switch, bridge,
    /// teleporter, plate and mover. They overlap, and since StateKind has one value at a time at
    /// most one shows. The strings must match the editor's exactly; a kind not listed here would
    /// give an empty page without an error.
    /// </summary>
    private static void StatePage(Kit kit, Transform page)
    {
        var editor = kit.Editor;
        Label("Wu", Section(kit, page, "Wu", () => editor.StateKind == "none").Transform, "它没有可以设置的机关", 30f, SoftInk, TopLeft, new Vector2(16f, -8f), new Vector2(390f, 60f));

        var broken = Section(kit, page, "Huai", () => editor.StateKind == "broken").Transform;
        Label("ShuoMing", broken, "它的设置读不出来", 30f, Red, TopLeft, new Vector2(16f, -8f), new Vector2(390f, 60f));
        Btn(kit, broken, "ChongZhi", "重置", 16f, 76f, 200f, 56f, Orange, e => e.ResetState());

        var lever = Section(kit, page, "KaiGuan", () => editor.StateKind == "switch").Transform;
        // The getter answers with an empty text when there is no switch record, so it does not
        // depend on the section being hidden while something else is selected. The bridge and
        // teleporter rows do the same.
        Stepper(kit, lever, "频道", 4f, () => editor.Switch?.kaiGuanID.ToString(CultureInfo.InvariantCulture) ?? "", e => e.SwitchChannel(-1), e => e.SwitchChannel(1));
        // Just a record whose flag is false reads as a missing handle. A null record fails the
        // pattern and falls to the other caption, as it does in the bridge row below.
        Toggle(kit, lever, "把手", 66f, () => editor.Switch is { KaiGuan_Bing_Active: false } ? "没有：要找来装上" : "装着", e => e.ToggleHandle());
        Label("ShuoMing", lever, "拉下开关，同一频道上的开关桥就显示或隐藏", 26f, SoftInk, TopLeft, new Vector2(16f, -134f), new Vector2(390f, 70f));

        var bridge = Section(kit, page, "Qiao", () => editor.StateKind == "bridge").Transform;
        Stepper(kit, bridge, "频道", 4f, () => editor.Bridge?.kaiGuanID.ToString(CultureInfo.InvariantCulture) ?? "", e => e.BridgeChannel(-1), e => e.BridgeChannel(1));
        // A shiJian of 0 means the bridge starts hidden and flips with its switch; any other value
        // is shown as staying as it is, whatever the switch does.
        Toggle(kit, bridge, "方式", 66f, () => editor.Bridge is { shiJian: 0 } ? "开始隐藏，随开关翻转" : "一直这样，不受开关", e => e.ToggleBridgeMode());
        Label("ShuoMing", bridge, "它组里的东西也跟着它显示或隐藏", 26f, SoftInk, TopLeft, new Vector2(16f, -134f), new Vector2(390f, 70f));

        var teleporter = Section(kit, page, "ChuanSong", () => editor.StateKind == "teleporter").Transform;
        Txt(teleporter, "MingZiYanSe", "颜色", 16f, 4f, 110f, 56f, 32f, Ink);
        // Swatches are 44 wide at a pitch of 48 from x 120. Six of them end at 120 + 5 × 48 + 44 =
        // 404, in line with the other rows; a seventh would end at 452, outside the 420 wide
        // panel.
        for (var k = 0; k < LevelEditor.PairColours.Count; k++)
        {
            var swatch = k;
            var button = Btn(kit, teleporter, "Se" + k.ToString(CultureInfo.InvariantCulture), "", 120f + (k * 48f), 4f, 44f, 56f, LevelEditor.PairColours[k], e => e.TeleporterColour(swatch));
            // The chosen swatch is found by comparing hex texts and not the colours themselves, so
            // two colours that are written the same count as equal. With no teleporter record no
            // swatch is marked.
            kit.View.Caption(button, () => editor.Teleporter is { } p && p.color.ToHex() == LevelEditor.PairColours[swatch].ToHex() ? "选" : "");
        }

        Stepper(kit, teleporter, "配对", 66f, () => editor.Teleporter?.id.ToString(CultureInfo.InvariantCulture) ?? "", e => e.TeleporterPair(-1), e => e.TeleporterPair(1));
        Label("ShuoMing", teleporter, "配对号相同的两个传送门互相传送", 26f, SoftInk, TopLeft, new Vector2(16f, -134f), new Vector2(390f, 70f));

        var plate = Section(kit, page, "TaBan", () => editor.StateKind == "plate").Transform;
        kit.View.Text(Label("ShuoMing", plate, "", 28f, Ink, TopLeft, new Vector2(16f, -8f), new Vector2(390f, 160f), TextAnchor.UpperLeft), () => editor.PlateText);
        // Calls the session directly, and it is the same command as the first button on the group
        // page, offered here so a plate's target can be set without changing tab.
        Btn(kit, plate, "MuBiao", "设为目标组", 16f, 180f, 388f, 56f, Orange, e => e.Session.SetTargetToSelection());

        MoverRows(kit, Section(kit, page, "YiDong", () => editor.StateKind == "mover").Transform);
    }

    /// <summary>
    /// Rows are 58 apart here, not the 62 used on the other pages, because a mover has the most
    /// settings: the last slider starts at 590 and ends at 646 within the body's 690. The transform
    /// passed in belongs to the section that shows for a mover.
    /// </summary>
    private static void MoverRows(Kit kit, Transform mover)
    {
        var editor = kit.Editor;
        SliderRow(kit, mover, "摆动速度", 0f, 0f, 5f, () => editor.Mover?.SuDu ?? 0f, (e, v) => e.SwingRate(v));
        SliderRow(kit, mover, "摆动幅度", 58f, 0f, 5f, () => editor.Mover?.JuLi ?? 0f, (e, v) => e.SwingSize(v));
        Toggle(kit, mover, "摆动方向", 116f, () => LevelEditor.AxisName(editor.Mover?.DouDongFangXiang_int ?? 3), e => e.CycleSwingAxis());
        Toggle(kit, mover, "自己启动", 174f, () => editor.Mover is { YiDongShiJian_bool: true } ? "是：一开始就动" : "否：等踏板", e => e.ToggleSelfStart());
        // Read the field by its caption: false is shown as not yet allowed to move, waiting for a
        // plate. The two toggles test opposite values, so without a mover record the one above
        // reads 否 and this one reads 是.
        Toggle(kit, mover, "可以移动", 232f, () => editor.Mover is { ZhanTing_bool: false } ? "否：等切换踏板" : "是", e => e.ToggleMayMove());
        string[] axes = ["方块宽", "方块高", "方块长"];
        for (var a = 0; a < 3; a++)
        {
            var axis = a;
            Stepper(kit, mover, axes[a], 290f + (a * 58f), () => editor.CubeText(axis), e => e.CubeSize(axis, -1), e => e.CubeSize(axis, 1));
        }

        Btn(kit, mover, "ShangGe", "←", 16f, 466f, 64f, 56f, SoftInk, e => e.StepWaypoint(-1));
        kit.View.Text(Txt(mover, "LuDian", "", 84f, 466f, 180f, 56f, 28f, Ink, TextAnchor.MiddleCenter), () => editor.WaypointText);
        Btn(kit, mover, "XiaGe", "→", 268f, 466f, 64f, 56f, SoftInk, e => e.StepWaypoint(1));
        Btn(kit, mover, "TianJia", "添加路点", 16f, 528f, 190f, 56f, Green, e => e.AddWaypoint());
        Btn(kit, mover, "ShanChuLuDian", "删除路点", 214f, 528f, 190f, 56f, Red, e => e.RemoveWaypoint());
        // The easing speed belongs to a single waypoint, so its slider shows while one is
        // selected. Its range starts at 0.1, unlike the swing sliders, so a speed of 0 cannot be
        // chosen with it.
        var speed = Section(kit, mover, "SuDu", () => editor.Session.Selection.Waypoint >= 0);
        SliderRow(kit, speed.Transform, "缓动速度", 590f, 0.1f, 10f, () => editor.WaypointSpeedValue, (e, v) => e.WaypointSpeed(v));
    }

    /// <summary>
    /// Joining a group takes two selections: mark one object's group as the target, then select
    /// another and join it. The mark is kept by the session and not by this page, and the text near
    /// the bottom shows what it is at the moment.
    /// </summary>
    private static void GroupPage(Kit kit, Transform page)
    {
        var editor = kit.Editor;
        kit.View.Text(Label("ZuXinXi", page, "", 28f, Ink, TopLeft, new Vector2(16f, -8f), new Vector2(390f, 100f), TextAnchor.UpperLeft), () => editor.SelectionGroup);
        Btn(kit, page, "SheMuBiao", "设为目标组", 16f, 120f, 388f, 60f, Orange, e => e.Session.SetTargetToSelection());
        Btn(kit, page, "JiaRu", "加入目标组", 16f, 190f, 388f, 60f, Green, e => e.Session.JoinTarget());
        Btn(kit, page, "LiKai", "离开组", 16f, 260f, 388f, 60f, Blue, e => e.Session.LeaveGroup());
        Btn(kit, page, "BuYong", "不用目标组", 16f, 330f, 388f, 60f, SoftInk, e => e.Session.ClearTarget());
        kit.View.Text(Label("MuBiao", page, "", 26f, SoftInk, TopLeft, new Vector2(16f, -404f), new Vector2(390f, 90f), TextAnchor.UpperLeft), () => editor.TargetText);
        Label("ShuoMing", page, "一个组是一个根和它的组员：组员跟着根移动、旋转；删除根会删除整组", 24f, SoftInk, TopLeft, new Vector2(16f, -500f), new Vector2(390f, 100f), TextAnchor.UpperLeft);
    }

    // ---- the status line ----

    private static void StatusLine(Kit kit)
    {
        // Stretched along the bottom edge, 68 high. The three labels are anchored left, centre and
        // right, so each keeps its place when the canvas width changes.
        var line = Span("ZhuangTai", kit.Canvas.Transform, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 68f));
        Flat(line, Cream.WithAlpha(0.85f));
        kit.View.Text(Label("GuanKa", line.Transform, "", 32f, Ink, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(420f, 60f), TextAnchor.MiddleLeft), () => kit.Editor.Title);
        kit.View.Text(Label("XiaoXi", line.Transform, "", 30f, DeepSky, Centre, new Vector2(-40f, 0f), new Vector2(980f, 60f)), () => kit.Editor.Session.Message);
        kit.View.Text(Label("GuangBiao", line.Transform, "", 26f, SoftInk, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(520f, 60f), TextAnchor.MiddleRight), () => kit.Editor.CursorText);
    }

    // ---- the checks ----

    private static SceneObject Problems(Kit kit)
    {
        var editor = kit.Editor;
        // Raised 80 from the bottom edge so that it clears the status line, which is 68 high.
        var panel = Box(kit, "JianChaMianBan", kit.Canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1060f, 520f), new Vector2(0.5f, 0f));
        var t = panel.Transform;
        kit.View.Text(Txt(t, "BiaoTi", "", 20f, 10f, 800f, 60f, 38f, Ink), () => editor.ProblemsTitle);
        var close = Btn(kit, t, "GuanBi", "关闭", 920f, 12f, 124f, 56f, SoftInk, e => e.ToggleProblems());
        var lines = new Selectable?[LevelEditor.ProblemLines];
        for (var k = 0; k < LevelEditor.ProblemLines; k++)
        {
            var line = k;
            var button = Btn(kit, t, "Xiao" + k.ToString(CultureInfo.InvariantCulture), "", 20f, 80f + (k * 64f), 1020f, 58f, Red, e => e.ChooseProblem(line));
            // The caption is looked up by the child name "Text" and restyled, as a check's message
            // is longer than a button's usual word: smaller, left aligned and set in by 16. If no
            // such child is found the button keeps its normal style.
            if (button.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } caption)
            {
                caption.FontSize = 26f;
                caption.Alignment = TextAnchor.MiddleLeft;
                ((RectTransform)caption.Transform).OffsetMin = new Vector2(16f, 0f);
            }

            kit.View.Caption(button, () => editor.ProblemAt(line)?.Text ?? "");
            // ProblemAt gives null for a line past the end of the list, and that line is hidden.
            // Its caption and colour getters accept the null too, as they may still be asked.
            kit.View.Shown(button.SceneObject, () => editor.ProblemAt(line) is not null);
            kit.View.Colour(button.TargetGraphic!, () => editor.ProblemAt(line) is { IsError: false } ? SoftInk : Red);
            lines[k] = button;
        }

        Btn(kit, t, "ShangYiYe", "←", 20f, 466f - 10f, 90f, 50f, SoftInk, e => e.ProblemsStep(-1));
        kit.View.Text(Txt(t, "YeMa", "", 120f, 456f, 160f, 50f, 28f, Ink, TextAnchor.MiddleCenter), () => $"{editor.ProblemsPage + 1} / {editor.ProblemsPages}");
        Btn(kit, t, "XiaYiYe", "→", 290f, 456f, 90f, 50f, SoftInk, e => e.ProblemsStep(1));
        Txt(t, "ShuoMing", "点一条消息，选中它说的物体；缺少的东西会放进手里", 400f, 456f, 640f, 50f, 24f, SoftInk);
        var keys = Keys(panel, close, [.. lines, close]);
        keys.Modal = false;
        // Returned as a scene object and hidden at first, because the checks appear and disappear
        // as a whole. The palette and inspector return their UiPanel instead, since they stay
        // visible and just gain or lose the keys.
        panel.SetActive(false);
        return panel;
    }

    // ---- dialogs ----

    private static SceneObject Menu(Kit kit, SceneObject settings, SceneObject help)
    {
        var dialog = Dialog("BianJiCaiDan", kit.Canvas.Transform, kit.Sprites, "关卡编辑", new Vector2(1000f, 960f), DeepSky, out var card);
        var size = new Vector2(420f, 80f);
        (string Name, string Caption, Color Colour, Action<LevelEditor> Click)[] left =
        [
            ("XinJian", "新建关卡", Green, e => e.New()),
            ("DaKai", "打开我的关卡", Blue, e => e.OpenFiles(game: false)),
            ("DaKaiYouXi", "打开游戏关卡（副本）", Blue, e => e.OpenFiles(game: true)),
            ("BaoCun", "保存", Green, e => e.Save()),
            ("LingCun", "另存为新关卡", Green, e => e.SaveAsNew()),
            ("FenXiang", "分享（导出）", Orange, e => e.AskExport()),
            ("DaoRu", "导入分享", Orange, e => e.OpenShared()),
        ];
        (string Name, string Caption, Color Colour, Action<LevelEditor> Click)[] right =
        [
            ("ShiWan", "试玩", Purple, e => e.TestPlay(fromCursor: false)),
            ("ShiWanGuangBiao", "从光标试玩", Purple, e => e.TestPlay(fromCursor: true)),
            ("YuLan", "预览机关", Purple, e => e.TogglePreview()),
            ("JianCha", "检查", Orange, e => e.ToggleProblems()),
            ("AnJian", "按键说明", Orange, _ => help.SetActive(true)),
            ("SheZhi", "设置", SoftInk, _ => settings.SetActive(true)),
            ("FanHui", "返回标题", Red, e => e.Leave()),
        ];
        var buttons = new List<Button>();
        // Left's length drives the loop and both arrays are read at k, so they need the same
        // number of entries, seven now. A shorter right column would throw an index error, and
        // extra entries in it would never be built.
        for (var k = 0; k < left.Length; k++)
        {
            // Taking both columns in turn adds the buttons to the list row by row, left then
            // right, which is the order in which Keys receives them.
            foreach (var (column, x) in new[] { (left, -230f), (right, 230f) })
            {
                var (name, caption, colour, click) = column[k];
                // Positions are measured from the card's centre with y upward, unlike Btn. The
                // rows go from 285 down to 285 - 6 × 91 = -261; at 80 high the last ends at -301,
                // above the close button, whose top is at -375.
                var button = TextButton(name, card.Transform, kit.Sprites, caption, Centre, new Vector2(x, 285f - (k * 91f)), size, colour);
                button.OnClick.AddListener(kit.Editor, e => Musice_BaoLiu.Click(e.World));
                button.OnClick.AddListener(kit.Editor, click);
                // These three leave the menu open: help and settings come up in front of it and
                // return to it when closed, and leaving is the editor's to carry out. For the
                // others, hiding the menu is the last listener added, after the action itself. The
                // test uses the names in the tables above.
                if (name is not ("AnJian" or "SheZhi" or "FanHui"))
                {
                    button.OnClick.AddListener(dialog.Transform, d => d.SceneObject.SetActive(false));
                }

                buttons.Add(button);
            }
        }

        // Low enough under the two columns that the arrows go across between their last rows, not down to it.
        var close = TextButton("GuanBi", card.Transform, kit.Sprites, "回到编辑", Centre, new Vector2(0f, -420f), new Vector2(360f, 90f), SoftInk);
        close.OnClick.AddListener(dialog.Transform, d => d.SceneObject.SetActive(false));
        Keys(dialog, close, [close, .. buttons]);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// One set of rows serves three lists: my levels, copies of the game's levels, and shared
    /// files. Which list is showing is held by the editor in two flags, and neither flag set means
    /// my levels. The tabs, rows and page number read the editor again, so changing list builds
    /// nothing new.
    /// </summary>
    private static SceneObject Files(Kit kit)
    {
        var editor = kit.Editor;
        var dialog = Dialog("DaKaiMianBan", kit.Canvas.Transform, kit.Sprites, "打开关卡", new Vector2(1440f, 900f), Blue, out var card);
        var mine = TextButton("WoDe", card.Transform, kit.Sprites, "我的关卡", Centre, new Vector2(-380f, 300f), new Vector2(340f, 84f), Grey);
        mine.OnClick.AddListener(editor, e => e.OpenFiles(game: false));
        // My levels have no flag of their own, so this tab is lit when both of the others are off.
        kit.View.Colour(mine.TargetGraphic!, () => editor.FilesShowGame || editor.FilesShowShared ? Grey : DeepSky);
        var game = TextButton("YouXi", card.Transform, kit.Sprites, "游戏关卡（副本）", Centre, new Vector2(0f, 300f), new Vector2(340f, 84f), Grey);
        game.OnClick.AddListener(editor, e => e.OpenFiles(game: true));
        kit.View.Colour(game.TargetGraphic!, () => editor.FilesShowGame ? DeepSky : Grey);
        var shared = TextButton("FenXiang", card.Transform, kit.Sprites, "导入分享", Centre, new Vector2(380f, 300f), new Vector2(340f, 84f), Grey);
        shared.OnClick.AddListener(editor, e => e.OpenShared());
        kit.View.Colour(shared.TargetGraphic!, () => editor.FilesShowShared ? DeepSky : Grey);
        var rows = new List<Selectable?>();
        for (var k = 0; k < LevelEditor.FilesPerPage; k++)
        {
            var row = k;
            // Two columns measured from the centre: row 3 lands at x 330, y 170 - 108 = 62. The
            // fourth line of buttons ends at -200 and the page arrows begin at -230, so more than
            // eight files a page would cover the arrows.
            var button = TextButton("Hang" + k.ToString(CultureInfo.InvariantCulture), card.Transform, kit.Sprites, "", Centre,
                new Vector2(k % 2 == 0 ? -330f : 330f, 170f - ((k / 2) * 108f)), new Vector2(620f, 92f), Green);
            button.OnClick.AddListener(editor, e => e.OpenRow(row));
            kit.View.Caption(button, () => editor.FileRow(row) ?? "");
            // The row number alone is not enough: outside the managing mode a remembered ChosenRow
            // must not colour a row, because there a press opens the level.
            kit.View.Colour(button.TargetGraphic!, () => editor.Managing && editor.ChosenRow == row ? Orange : Green);
            kit.View.Shown(button.SceneObject, () => editor.FileRow(row) is not null);
            rows.Add(button);
        }

        // The shared folder's path can be long: the line shrinks to fit rather than lose its end.
        var empty = Label("KongBai", card.Transform, "", 38f, SoftInk, Centre, new Vector2(0f, 60f), new Vector2(1200f, 200f));
        empty.BestFit = true;
        empty.MinFontSize = 26f;
        kit.View.Text(empty, () => editor.FilesShowShared ? "分享文件夹里没有关卡：把 .qklevel 文件放进 " + editor.SharedFolder + "，或者拖到窗口上" : "还没有自制关卡：在编辑器里保存一个，或者打开游戏关卡的副本");
        kit.View.Shown(empty.SceneObject, () => editor.FilesCount == 0);
        var back = TextButton("ShangYiYe", card.Transform, kit.Sprites, "←", Centre, new Vector2(-220f, -270f), new Vector2(110f, 80f), SoftInk);
        back.OnClick.AddListener(editor, e => e.FilesStep(-1));
        kit.View.Text(Label("YeMa", card.Transform, "", 34f, Ink, Centre, new Vector2(0f, -270f), new Vector2(300f, 80f)), () => $"{editor.FilesPage + 1} / {editor.FilesPages}");
        var forward = TextButton("XiaYiYe", card.Transform, kit.Sprites, "→", Centre, new Vector2(220f, -270f), new Vector2(110f, 80f), SoftInk);
        forward.OnClick.AddListener(editor, e => e.FilesStep(1));
        var cancel = TextButton("QuXiao", card.Transform, kit.Sprites, "取消", Centre, new Vector2(0f, -370f), new Vector2(300f, 90f), SoftInk);
        cancel.OnClick.AddListener(dialog.Transform, d => d.SceneObject.SetActive(false));
        // Looking after my levels: 整理 turns a row's press into choosing it; then copy or delete (asked first),
        // on the bottom row beside 取消, clear of the page arrows.
        var manage = TextButton("ZhengLi", card.Transform, kit.Sprites, "整理", Centre, new Vector2(-500f, -370f), new Vector2(220f, 90f), Grey);
        manage.OnClick.AddListener(editor, e => e.ToggleManage());
        kit.View.Colour(manage.TargetGraphic!, () => editor.Managing ? Orange : Grey);
        kit.View.Shown(manage.SceneObject, () => !editor.FilesShowGame && !editor.FilesShowShared);
        var copy = TextButton("FuZhiGuanKa", card.Transform, kit.Sprites, "复制一份", Centre, new Vector2(-270f, -370f), new Vector2(220f, 90f), Blue);
        copy.OnClick.AddListener(editor, e => e.DuplicateChosen());
        // Copy, delete and rename share this condition: managing is on and a file has been chosen.
        // While they are hidden their places on the bottom row stay empty, so the cancel button
        // does not move.
        kit.View.Shown(copy.SceneObject, () => editor.Managing && editor.ChosenFile is not null);
        var delete = TextButton("ShanChuGuanKa", card.Transform, kit.Sprites, "删除", Centre, new Vector2(270f, -370f), new Vector2(220f, 90f), Red);
        delete.OnClick.AddListener(editor, e => e.DeleteChosen());
        kit.View.Shown(delete.SceneObject, () => editor.Managing && editor.ChosenFile is not null);
        var rename = TextButton("GaiMing", card.Transform, kit.Sprites, "改名", Centre, new Vector2(500f, -370f), new Vector2(200f, 90f), Purple);
        rename.OnClick.AddListener(editor, e => e.RenameChosen());
        kit.View.Shown(rename.SceneObject, () => editor.Managing && editor.ChosenFile is not null);
        // The list is fixed when the dialog is built, so it holds each button that may ever show,
        // including rows and commands that are hidden at the moment.
        Keys(dialog, cancel, [.. rows, mine, game, shared, manage, copy, delete, rename, cancel]);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// One dialog for every question the editor asks first. Title, text and the caption of the yes
    /// button come from the editor, so the words given here are just starting values.
    /// </summary>
    private static SceneObject Confirm(Kit kit)
    {
        var dialog = Dialog("QueRenMianBan", kit.Canvas.Transform, kit.Sprites, "还没保存", new Vector2(920f, 500f), Red, out var card);
        kit.View.Text(Label("WenZi", card.Transform, "", 42f, Ink, Centre, new Vector2(0f, 60f), new Vector2(820f, 120f)), () => kit.Editor.ConfirmText);
        // Dialog does not hand its title back, so it is found by the text it was created with.
        // That text must stay the same as the one passed to Dialog above, and the search must come
        // before the title is bound; with no match the title would stay fixed.
        if (dialog.SelfAndDescendants().Select(o => o.GetComponent<Text>()).FirstOrDefault(t => t?.Value == "还没保存") is { } title)
        {
            kit.View.Text(title, () => kit.Editor.ConfirmTitle);
        }

        var yes = TextButton("FangQi", card.Transform, kit.Sprites, "放弃改动", Centre, new Vector2(-190f, -120f), new Vector2(320f, 100f), Red);
        kit.View.Caption(yes, () => kit.Editor.ConfirmYes);
        // Neither button hides the dialog here, unlike the closing buttons of the other dialogs.
        // Both answers go to the editor, which holds the panel and knows what was being asked.
        yes.OnClick.AddListener(kit.Editor, e => e.Confirm());
        var no = TextButton("QuXiao", card.Transform, kit.Sprites, "取消", Centre, new Vector2(190f, -120f), new Vector2(320f, 100f), SoftInk);
        no.OnClick.AddListener(kit.Editor, e => e.CancelConfirm());
        Keys(dialog, no, no, yes);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Makes ten empty lines and gives them to a ControlsHelp set to its editor mode; nothing here
    /// writes their text. To show more lines, change the array's length and check the space: the
    /// tenth is centred at 320 - 9 × 64 = -256, above the button at the card's bottom.
    /// </summary>
    private static SceneObject KeyHelp(Kit kit)
    {
        var dialog = Dialog("AnJianShuoMing", kit.Canvas.Transform, kit.Sprites, "编辑器按键", new Vector2(1700f, 940f), Orange, out var card);
        var list = dialog.AddComponent<ControlsHelp>();
        list.Editor = true;
        var lines = new Text?[10];
        for (var k = 0; k < lines.Length; k++)
        {
            lines[k] = Label("Hang" + k.ToString(CultureInfo.InvariantCulture), card.Transform, "", 32f, Ink, Centre, new Vector2(0f, 320f - (k * 64f)), new Vector2(1620f, 60f), TextAnchor.MiddleLeft);
            // A line made long by the player's keys shrinks to stay whole rather than lose its end.
            lines[k]!.BestFit = true;
            lines[k]!.MinFontSize = 26f;
        }

        list.Lines = lines;
        // Anchored to the card's bottom edge, so its y of 40 counts up from there, while the lines
        // above are placed from the centre.
        var close = TextButton("GuanBi", card.Transform, kit.Sprites, "知道了", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 100f), Green);
        close.OnClick.AddListener(dialog.Transform, d => d.SceneObject.SetActive(false));
        Keys(dialog, close, close);
        dialog.SetActive(false);
        return dialog;
    }
}
