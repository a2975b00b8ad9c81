namespace QiaoKuai.Engine.UI;

/// <summary>
/// Marks a UI subtree as a screen or an overlay the keys and the pad can work: a page, a dialog, an advert.
/// The topmost active panel (the one drawn last) is the one in front; the event system then
/// <list type="bullet">
/// <item>moves the focus among its selectables with the arrows, Tab, the d-pad and the left stick;</item>
/// <item>presses the focused one with Enter, Space or pad A;</item>
/// <item>presses <see cref="Back"/> on Esc or pad B;</item>
/// <item>presses <see cref="PreviousPage"/> and <see cref="NextPage"/> on Page Up and Page Down, pad LB and RB, and
/// the mouse wheel (away from the user turns back) unless a scroll handler under the pointer takes it;</item>
/// <item>gives the focus to the first shown of <see cref="Main"/> when the panel comes to the front, or to the
/// selectable it had when it comes back after a panel over it closes;</item>
/// <item>while <see cref="TakesKeys"/>, keeps the keys, pad and sticks from the game beneath;</item>
/// <item>while <see cref="Modal"/>, lets pointers reach only what lies inside it, and keeps them from the game.</item>
/// </list>
/// </summary>
public sealed class UiPanel : Behaviour
{
    /// <summary>The main action, then its stand-ins: the first active and interactable one gets the focus.</summary>
    public Selectable?[] Main { get; set; } = [];

    /// <summary>Pressed by Esc and pad B: close, skip, go back.</summary>
    public Button? Back { get; set; }

    /// <summary>Pressed by Page Up, pad LB and the wheel turned away from the user: the page before.</summary>
    public Button? PreviousPage { get; set; }

    /// <summary>Pressed by Page Down, pad RB and the wheel turned toward the user: the page after.</summary>
    public Button? NextPage { get; set; }

    /// <summary>Keys, pad and sticks go to this panel and not to the game. Off for a panel the game plays under.</summary>
    public bool TakesKeys { get; set; } = true;

    /// <summary>Pointers reach nothing outside this panel, neither UI behind it nor the game.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>The selectable that had the focus when a panel over this one took it.</summary>
    internal Selectable? LastFocused { get; set; }

    /// <summary>The main action to focus now, or null when none of them is shown.</summary>
    public Selectable? CurrentMain()
    {
        foreach (var s in Main)
        {
            if (s is { IsDestroyed: false, IsActiveAndEnabled: true } shown && shown.IsInteractable() && shown.Transform.IsChildOf(Transform))
            {
                return shown;
            }
        }

        return null;
    }

    protected internal override void OnEnable() => LastFocused = null;
}
