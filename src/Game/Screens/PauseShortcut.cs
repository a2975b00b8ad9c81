using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The pause key of a running level: the Pause action (Esc, pad Start) presses the pause button while it shows,
/// and so does the window losing the focus while time runs (a frozen level is already held). A panel in front
/// (pause, a result, a dialog) takes Esc for its own back action, so one press never pauses and resumes at once.
/// </summary>
public class PauseShortcut : Behaviour
{
    public Button? Pause;

    /// <summary>When set (a test play from the editor), the pause key presses this instead; losing the focus still pauses.</summary>
    public Button? Back;

    private bool _hadFocus = true;

    protected override void OnEnable() => _hadFocus = TheWorld.Screen.HasFocus;

    protected override void Update()
    {
        var focus = TheWorld.Screen.HasFocus;
        var lostFocus = _hadFocus && !focus && Time.TimeScale > 0f;
        _hadFocus = focus;
        var key = Input.GetActionDown(InputActions.Pause);
        if (key && Back is { IsDestroyed: false, IsActiveAndEnabled: true } back && back.IsInteractable())
        {
            back.Press();
        }
        else if ((lostFocus || key) && Pause is { IsDestroyed: false, IsActiveAndEnabled: true } pause && pause.IsInteractable())
        {
            pause.Press();
        }
    }
}
