/*
 * Fills a column of text fields with the controls of either play or the level editor, as Editor
 * chooses. Update compares the bindings' version and Editor with what was last written and
 * rewrites the texts only when one of them differs. Flip changes nothing but the flag, so the new
 * list appears at the next Update. Describe and DescribeEditor keep no state: each turns the
 * bindings it is given into ten strings, whose order is the order of the texts in Lines.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The help page's list of controls, written from the key bindings each time the page shows, so it names the keys
/// the player chose: every action with its keys, its pad buttons and its touch control, then the menus and F11.
/// </summary>
public class ControlsHelp : Behaviour
{
    /// <summary>The texts the lines go into, top to bottom.</summary>
    public Text?[] Lines = [];

    /// <summary>Shows the level editor's controls instead of play's.</summary>
    public bool Editor;

    /// <summary>
    /// The list last written. Flip leaves the bindings' version as it is, so the version alone
    /// would miss the switch.
    /// </summary>
    private bool _shownEditor;

    /// <summary>
    /// The bindings' version last written; -1 means nothing yet, which relies on no real version
    /// being -1.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// One mismatch is enough to force a rewrite, so _shownEditor may stay stale here.
    /// </summary>
    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        if (Input.Bindings.Version == _shown && Editor == _shownEditor)
        {
            return;
        }

        _shown = Input.Bindings.Version;
        _shownEditor = Editor;
        var lines = Editor ? DescribeEditor(Input.Bindings) : Describe(Input.Bindings);
        for (var k = 0; k < Lines.Length; k++)
        {
            // An empty entry still uses up its line: with Lines[2] null the third line is lost,
            // not moved down.
            if (Lines[k] is { } text)
            {
                // Texts beyond the list are blanked, so nothing from an earlier fill stays behind.
                text.Value = k < lines.Count ? lines[k] : "";
            }
        }
    }

    /// <summary>Flips between play's controls and the editor's (the help page's button).</summary>
    public void Flip() => Editor = !Editor;

    /// <summary>The lines of the level editor's controls for these bindings.</summary>
    public static IReadOnlyList<string> DescribeEditor(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        // A space joins the keys of one action and a slash the actions: keys Q, R and then E give
        // "Q R / E". An action without keys is dropped, so no stray slash appears.
        string Keys(params string[] actions) =>
            string.Join(" / ", actions.Select(a => string.Join(" ", bindings.KeysOf(a).Select(ActionNames.Key))).Where(k => k.Length > 0));
        string Pad(string action) => string.Join(" 或 ", bindings.PadButtonsOf(action).Select(ActionNames.Key));
        // Only the interpolated names follow the bindings; Shift, Ctrl, mouse and stick hints are
        // fixed text, to be edited by hand when those inputs change.
        return
        [
            $"光标：{Keys(InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight)} · 升降 {Keys(InputActions.EditorRaise, InputActions.EditorLower)} · 按住 Shift 每步 0.1 · 手柄左摇杆、LB / RB",
            $"放置：{Keys(InputActions.EditorPlace)} 或点场景 · 模型库 {Keys(InputActions.EditorPalette)} · 搬动 {Keys(InputActions.EditorGrab)} 或拖动 · {Pad(InputActions.EditorPlace)} 放置，{Pad(InputActions.EditorGrab)} 搬动",
            $"旋转：{Keys(InputActions.EditorRotate)}（Shift 15°）· 放大 / 缩小 {Keys(InputActions.EditorScaleUp, InputActions.EditorScaleDown)} · 复制 {Keys(InputActions.EditorDuplicate)} · 删除 {Keys(InputActions.EditorDelete)}",
            $"撤销 {Keys(InputActions.EditorUndo)} 或 Ctrl+Z · 重做 {Keys(InputActions.EditorRedo)} 或 Ctrl+Y · 保存 {Keys(InputActions.EditorSave)} 或 Ctrl+S",
            $"选择：点物体 · 下一个 {Keys(InputActions.EditorNext)}（Shift 上一个，Ctrl 加选下一个）· Shift+点 加选 · Ctrl+拖动 框选 · 对准 {Keys(InputActions.EditorFrame)} · 属性 {Keys(InputActions.EditorInspector)}（{Pad(InputActions.EditorInspector)}）",
            $"视角：{Keys(InputActions.TurnLeft, InputActions.TurnRight)} 转动，{Keys(InputActions.ZoomIn, InputActions.ZoomOut)} 拉近拉远 · 右键拖动转动，中键或 Shift+右键平移，滚轮缩放 · 手柄右摇杆、扳机",
            $"检查 {Keys(InputActions.EditorCheck)} · 试玩 {Keys(InputActions.EditorTestPlay)}（{Pad(InputActions.EditorTestPlay)}，Shift 从光标试玩），试玩中 {Keys(InputActions.Pause)} 回到编辑器 · 试玩到终点就算过关",
            $"{Keys(InputActions.Pause)}：先放下手里的模型、取消选择，再打开菜单 · 手柄 B 同样，{Pad(InputActions.Pause)} 直接打开菜单",
            "面板里：方向键选择，Enter 确定，Esc 回到场景 · 手柄十字键、A、B",
            "踏板和它驱动的移动块要在同一组：踏板放在地砖上就进了地砖的组，接着放的模型也进这个组，直到取消目标组",
        ];
    }

    /// <summary>The lines for these bindings.</summary>
    public static IReadOnlyList<string> Describe(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string Keys(params string[] actions) =>
            string.Join(" / ", actions.Select(a => string.Join(" ", bindings.KeysOf(a).Select(ActionNames.Key))).Where(k => k.Length > 0));
        // Takes the key at one zero-based position from each action and skips actions with fewer
        // keys: for W+Up, A+Left and S, slot 1 names just Up and Left.
        string Slot(int slot, params string[] actions) =>
            string.Join(" ", actions.Select(a => bindings.KeysOf(a) is var keys && slot < keys.Count ? ActionNames.Key(keys[slot]) : "").Where(k => k.Length > 0));
        string Pad(string action) => string.Join(" 或 ", bindings.PadButtonsOf(action).Select(ActionNames.Key));
        // The keys are printed in this order, for both slots.
        string[] move = [InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight];
        // Worked out first so that "或" is written only when at least one direction has a second
        // key.
        var second = Slot(1, move);
        return
        [
            $"移动：{Slot(0, move)}{(second.Length > 0 ? " 或 " + second : "")} · 手柄左摇杆或十字键 · 拖动左下角的摇杆",
            $"慢走（按住）：{Keys(InputActions.Walk)} · {Pad(InputActions.Walk)}",
            $"跳：{Keys(InputActions.Jump)} · {Pad(InputActions.Jump)} · “跳”按钮",
            $"蹲（按住）：{Keys(InputActions.Crouch)} · {Pad(InputActions.Crouch)} · “蹲”按钮",
            $"用（拿起把手、装上开关、拉开关）：{Keys(InputActions.Use)} · {Pad(InputActions.Use)} · “用”按钮",
            $"转动视角：{Keys(InputActions.TurnLeft, InputActions.TurnRight)} · 手柄右摇杆 · 拖动屏幕",
            $"拉近 / 拉远：{Keys(InputActions.ZoomIn, InputActions.ZoomOut)} · 手柄扳机 RT / LT · 鼠标滚轮或双指",
            $"暂停：{Keys(InputActions.Pause)} · {Pad(InputActions.Pause)} · 左上角的暂停按钮",
            "菜单：方向键、Tab 选择，Enter、空格确定，Esc 返回 · 手柄十字键、左摇杆选择，A 确定，B 返回",
            "F11：全屏或窗口 · 走到终点就过关，掉下去或碰到危险要重来",
        ];
    }
}
