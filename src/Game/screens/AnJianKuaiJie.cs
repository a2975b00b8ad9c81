using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// 按键快捷 — a desktop shortcut: its key presses the first shown button of its list; losing the window's focus presses its pause button.
// One press reaches one button only. Giving the same key to a pause button and to the resume button it
// shows would let a single press pause and resume at once.
public class AnJianKuaiJie : Behaviour
{
    public KeyCode Key = KeyCode.Escape;

    /// <summary>In order of precedence: the first that is shown and pressable takes the key.</summary>
    public Button?[] AnNiu = [];

    /// <summary>Pressed when the window loses the focus while time runs (a frozen level is already held).</summary>
    public Button? JiaoDian;

    private bool _hadFocus = true;

    protected override void OnEnable() => _hadFocus = TheWorld.Screen.HasFocus;

    protected override void Update()
    {
        var focus = TheWorld.Screen.HasFocus;
        if (_hadFocus && !focus && Time.TimeScale > 0f && JiaoDian is { IsActiveAndEnabled: true } pause && pause.IsInteractable())
        {
            pause.Press();
        }

        _hadFocus = focus;
        if (Key == KeyCode.None || !Input.GetKeyDown(Key))
        {
            return;
        }

        foreach (var button in AnNiu)
        {
            if (button is { IsDestroyed: false, IsActiveAndEnabled: true } shown && shown.IsInteractable())
            {
                shown.Press();
                return;
            }
        }
    }
}
