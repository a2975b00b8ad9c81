using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// The help page's list of controls, written from the key bindings each time the page shows, so it names the keys
/// the player chose: every action with its keys, its pad buttons and its touch control, then the menus and F11.
/// </summary>
public class ControlsHelp : Behaviour
{
    /// <summary>The texts the lines go into, top to bottom.</summary>
    public Text?[] Lines = [];

    /// <summary>
    /// -1 marks that nothing has been written since the page was enabled.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Forgetting the version makes the first Update after enabling write the texts again, even if
    /// no binding changed meanwhile.
    /// </summary>
    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        if (Input.Bindings.Version == _shown)
        {
            return;
        }

        _shown = Input.Bindings.Version;
        var lines = Describe(Input.Bindings);
        for (var k = 0; k < Lines.Length; k++)
        {
            if (Lines[k] is { } text)
            {
                text.Value = k < lines.Count ? lines[k] : "";
            }
        }
    }

    /// <summary>The lines for these bindings.</summary>
    public static IReadOnlyList<string> Describe(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string Keys(params string[] actions) =>
            string.Join(" / ", actions.Select(a => string.Join(" ", bindings.KeysOf(a).Select(ActionNames.Key))).Where(k => k.Length > 0));
        // Takes the key at one position from each action, so the movement keys read as sets. If
        // forward has W and Up but left only A, slot 0 gives "W A" and slot 1 just "Up".
        string Slot(int slot, params string[] actions) =>
            string.Join(" ", actions.Select(a => bindings.KeysOf(a) is var keys && slot < keys.Count ? ActionNames.Key(keys[slot]) : "").Where(k => k.Length > 0));
        string Pad(string action) => string.Join(" 或 ", bindings.PadButtonsOf(action).Select(ActionNames.Key));
        string[] move = [InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight];
        // Empty when no movement action has a second key; the line below then leaves out the "或"
        // as well. Third and later keys are not listed.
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
