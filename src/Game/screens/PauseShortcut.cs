using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// The pause key of a running level: the Pause action (Esc, pad Start) presses the pause button while it shows,
/// and so does the window losing the focus while time runs (a frozen level is already held). A panel in front
/// (pause, a result, a dialog) takes Esc for its own back action, so one press never pauses and resumes at once.
/// </summary>
public class PauseShortcut : Behaviour
{
    public Button? Pause;

    private bool _hadFocus = true;

    protected override void OnEnable() => _hadFocus = TheWorld.Screen.HasFocus;

    protected override void Update()
    {
        var focus = TheWorld.Screen.HasFocus;
        var lostFocus = _hadFocus && !focus && Time.TimeScale > 0f;
        _hadFocus = focus;
        if ((lostFocus || Input.GetActionDown(InputActions.Pause)) && Pause is { IsDestroyed: false, IsActiveAndEnabled: true } pause && pause.IsInteractable())
        {
            pause.Press();
        }
    }
}
