/*
 * Checks how buttons and toggles react to a bound key, to taps and to being made unpressable. Each
 * test builds its own UiFixture, changes the simulated input and then reads listener results,
 * press state or tint. A key put into ui.Input.Keys counts as held until it is removed, and
 * ui.Step() has to run after such a change before the UI reacts to it. Pointer tests go through
 * ui.Tap, or ui.Down and ui.Up, without a step of their own.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void KeyDown_ClicksOnceAndShowsPressedUntilReleased()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Interact", 0, 0, 100, 100);
        button.Key = KeyCode.E;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Input.Keys.Add(KeyCode.E);
        ui.Step();
        ui.Step();
        Assert.Equal(1, clicks); // held, not repeated
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);

        ui.Input.Keys.Remove(KeyCode.E);
        ui.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, button.TargetGraphic.Tint);

        // The release seen by the step before is what makes this a new press, so the count goes
        // from 1 to 2.
        ui.Input.Keys.Add(KeyCode.E);
        ui.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void KeyPress_SendsDownAndUpToHoldTriggers()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Crouch", 0, 0, 100, 100);
        button.Key = KeyCode.C;
        var trigger = button.SceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        // Both events write to one list, so the comparison at the end checks order as well as
        // number. A second down during the extra held step would give three entries.
        trigger.PointerDown.AddListener(_ => log.Add("crouch"));
        trigger.PointerUp.AddListener(_ => log.Add("stand"));

        ui.Input.Keys.Add(KeyCode.C);
        ui.Step();
        ui.Step();
        ui.Input.Keys.Remove(KeyCode.C);
        ui.Step();

        Assert.Equal(["crouch", "stand"], log);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void KeyOfButtonThatCannotBePressed_DoesNothing(string why)
    {
        using var ui = new UiFixture();
        var button = ui.Button("Pause", 0, 0, 100, 100);
        button.Key = KeyCode.Escape;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A string without a case of its own lands in default, so a new InlineData reason needs a
        // case here or it only tests the CanvasGroup path again.
        switch (why)
        {
            case "inactive":
                button.SceneObject.SetActive(false);
                break;
            case "disabled":
                button.Enabled = false;
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            default:
                // The button's own Interactable flag stays as it was, so only the group can hold
                // the press back.
                button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }

        ui.Input.Keys.Add(KeyCode.Escape);
        ui.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void NonInteractableButton_IgnoresTapsTintsDisabledAndShieldsWhatIsBehind()
    {
        using var ui = new UiFixture();
        var behind = ui.Button("Behind", 0, 0, 100, 100);
        // Same rectangle as the button before it and added later, so it is the one in front at
        // (50, 50). A press that fell through would log "behind".
        var locked = ui.Button("Locked", 0, 0, 100, 100);
        locked.Interactable = false;
        var log = new List<string>();
        behind.OnClick.AddListener(() => log.Add("behind"));
        locked.OnClick.AddListener(() => log.Add("locked"));

        ui.Down(0, 50, 50);
        // Read between down and up, because after the release IsPressed would be false anyway.
        Assert.False(locked.IsPressed);
        Assert.Equal(SelectionState.Disabled, locked.CurrentState);
        Assert.Equal(locked.DisabledColor, locked.TargetGraphic!.Tint);
        ui.Up(0);

        Assert.Empty(log);
    }

    [Fact]
    public void ButtonMadeInteractableAgain_ClicksAndLosesDisabledTint()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Next", 0, 0, 100, 100);
        button.Interactable = false;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // This tap has to be lost: if it counted, the total at the end would be 2.
        ui.Tap(50, 50);

        button.Interactable = true;
        ui.Tap(50, 50);

        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void ToggleClick_FlipsValueShowsMarkAndNotifies()
    {
        using var ui = new UiFixture();
        var image = ui.Image("Music", 0, 0, 100, 100);
        var toggle = image.SceneObject.AddComponent<Toggle>();
        var mark = ui.Image("Tick", 0, 0, 50, 50, image.Transform);
        // The mark overlaps part of the toggle, so it is taken out of raycasts and leaves the taps
        // to the toggle's own image.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        // Switched on without notifying and before the listener is attached, so heard holds only
        // what the two taps cause: off, then on.
        toggle.SetIsOnWithoutNotify(true);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);

        ui.Tap(50, 50);
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        ui.Tap(50, 50);

        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        Assert.Equal([false, true], heard);
    }
}
