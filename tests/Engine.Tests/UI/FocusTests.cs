/*
 * Drives panels with simulated keys, pad buttons, mouse, wheel and fingers, and reads back clicks
 * and what ui.Events reports about the focus. The usual path is to build a Grid or a single panel,
 * step once so that it comes to the front and takes the focus, then send input and compare. That
 * step must come before the keys, since a direction already held when a panel appears is ignored
 * until it is let go. The first direction or Tab afterwards only reveals the highlight, so tests
 * spend one extra key before the one that moves.
 */
using System.Numerics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>The keys and the pad on panels: focus, press, back, modality and the highlight.</summary>
public class FocusTests
{
    /// <summary>A panel filling the canvas with a 2×2 grid of buttons (a b over c d) that count their clicks.</summary>
    private sealed class Grid
    {
        /// <summary>
        /// Without a parent the panel goes straight onto the fixture's canvas. Larger y is higher
        /// up, so a and b at 600 form the upper row. Main, Back and the page buttons are left
        /// unset; a test assigns those it needs before the step that should use them.
        /// </summary>
        public Grid(UiFixture ui, Transform? parent = null, string name = "Panel")
        {
            Root = UiFixture.Element(name, parent ?? ui.Canvas.Transform, 0, 0, 1920, 1080);
            Root.AddComponent<Image>();
            Panel = Root.AddComponent<UiPanel>();
            A = Make(ui, "a", 400, 600);
            B = Make(ui, "b", 1100, 600);
            C = Make(ui, "c", 400, 200);
            D = Make(ui, "d", 1100, 200);
        }

        public SceneObject Root { get; }

        public UiPanel Panel { get; }

        public Button A { get; }

        public Button B { get; }

        public Button C { get; }

        public Button D { get; }

        public Dictionary<string, int> Clicks { get; } = [];

        private Button Make(UiFixture ui, string name, float x, float y)
        {
            var b = ui.Button(name, x, y, 300, 150, Root.Transform);
            // Each name gets its entry at once, so a test can read a count of 0 for a button that
            // was never clicked instead of meeting a missing key.
            Clicks[name] = 0;
            b.OnClick.AddListener(() => Clicks[name]++);
            return b;
        }
    }

    /// <summary>
    /// Plays one full press over two frames, one with the key down and one with it gone. Without
    /// the second step, another Press of the same key would look like a hold and not like a new
    /// press. Other keys in the set stay held, which the Shift+Tab test relies on.
    /// </summary>
    private static void Press(UiFixture ui, KeyCode key)
    {
        ui.Input.Keys.Add(key);
        ui.Step();
        ui.Input.Keys.Remove(key);
        ui.Step();
    }

    [Fact]
    public void AShownPanel_FocusesItsMainAction_AndTheKeysMoveAndPressTheFocus()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        // Set before the first step, because that is when the panel picks its focus. Without it
        // the focus would start on a.
        grid.Panel.Main = [grid.D];
        ui.Step();
        Assert.Same(grid.D, ui.Events.Focused);
        Assert.True(grid.D.IsFocused);
        Assert.False(ui.Events.FocusVisible);

        Press(ui, KeyCode.UpArrow); // the first move only shows where the focus is
        Assert.Same(grid.D, ui.Events.Focused);
        Assert.True(ui.Events.FocusVisible);

        Press(ui, KeyCode.UpArrow);
        Assert.Same(grid.B, ui.Events.Focused);
        Press(ui, KeyCode.LeftArrow);
        Assert.Same(grid.A, ui.Events.Focused);
        Press(ui, KeyCode.LeftArrow); // nothing further left: it stays
        Assert.Same(grid.A, ui.Events.Focused);
        Press(ui, KeyCode.JoystickDpadDown);
        Assert.Same(grid.C, ui.Events.Focused);

        // Enter, the pad's A and Space each press the focus once, so c ends at 3 and the focus has
        // not moved in between.
        Press(ui, KeyCode.Return);
        Press(ui, InputActions.PadA);
        Press(ui, KeyCode.Space);
        Assert.Equal(3, grid.Clicks["c"]);
        Assert.Equal(0, grid.Clicks["a"] + grid.Clicks["b"] + grid.Clicks["d"]);
    }

    [Fact]
    public void Tab_GoesInReadingOrder_AndShiftTabBack_RoundTheEnds()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        ui.Step();
        Assert.Same(grid.A, ui.Events.Focused); // no main action: the first in reading order
        // Only reveals the highlight. The focus is still on a, so the loop starts by moving to b.
        Press(ui, KeyCode.Tab);
        var order = new List<Button?>();
        for (var k = 0; k < 4; k++)
        {
            Press(ui, KeyCode.Tab);
            order.Add(ui.Events.Focused as Button);
        }

        Assert.Equal([grid.B, grid.C, grid.D, grid.A], order);
        // Shift stays down during the Press, which removes only its own key. Going back from a,
        // the first button, wraps round to d, the last.
        ui.Input.Keys.Add(KeyCode.LeftShift);
        Press(ui, KeyCode.Tab);
        Assert.Same(grid.D, ui.Events.Focused);
    }

    [Fact]
    public void AHeldDirection_Repeats_AfterAPause()
    {
        using var ui = new UiFixture();
        var root = UiFixture.Element("Panel", ui.Canvas.Transform, 0, 0, 1920, 1080);
        var panel = root.AddComponent<UiPanel>();
        // The buttons run from y 900 down to 150 in steps of 150, so each move down raises the
        // index by one.
        var column = Enumerable.Range(0, 6).Select(k => ui.Button("b" + k, 100, 900 - (k * 150), 200, 100, root.Transform)).ToArray();
        panel.Main = [column[0]];
        ui.Step();
        Press(ui, KeyCode.DownArrow); // shows the highlight

        ui.Input.Keys.Add(KeyCode.DownArrow);
        ui.Step();
        Assert.Same(column[1], ui.Events.Focused);
        for (var k = 0; k < 20; k++)
        {
            ui.Step(); // 1/3 s: still before the repeat starts
        }

        Assert.Same(column[1], ui.Events.Focused);
        // At 60 steps a second, the 32 steps since the first move make 0.533 s. Repeats fall at
        // 0.40 s and 0.52 s and the next would come at 0.64 s, so the focus goes from index 1 to
        // 3.
        for (var k = 0; k < 12; k++)
        {
            ui.Step(); // past 0.4 s, then one repeat every 0.12 s
        }

        Assert.Same(column[3], ui.Events.Focused);
    }

    [Fact]
    public void ADirectionHeldWhileAPanelComesToTheFront_WaitsToBeLetGo()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        grid.Panel.Main = [grid.A];
        // Hidden before its first step, so that the panel comes to the front only once the key is
        // already down.
        grid.Root.SetActive(false);
        ui.Step();

        ui.Input.Keys.Add(KeyCode.DownArrow);
        ui.Step();
        grid.Root.SetActive(true);
        // Sixty steps are a full second, well past the 0.4 s after which a hold repeats, so a hold
        // that counted would have moved the focus.
        for (var k = 0; k < 60; k++)
        {
            ui.Step();
        }

        Assert.Same(grid.A, ui.Events.Focused);
        ui.Input.Keys.Remove(KeyCode.DownArrow);
        // The release has to be seen by a step before Down counts as a new press.
        ui.Step();
        Press(ui, KeyCode.DownArrow); // shows the focus
        Press(ui, KeyCode.DownArrow);
        Assert.Same(grid.C, ui.Events.Focused);
    }

    [Fact]
    public void EscAndPadB_PressTheBackActionOfThePanelInFront_Only()
    {
        using var ui = new UiFixture();
        var under = new Grid(ui, name: "Under");
        under.Panel.Back = under.A;
        // Added later on the same canvas, so this is the panel in front. Both panels have a Back
        // action, so a press sent to the wrong one shows up in the other's count.
        var over = new Grid(ui, name: "Over");
        over.Panel.Back = over.B;
        ui.Step();

        Press(ui, KeyCode.Escape);
        Press(ui, InputActions.PadB);

        Assert.Equal(2, over.Clicks["b"]);
        Assert.Equal(0, under.Clicks["a"]);
    }

    [Fact]
    public void APanelOverAnother_TakesTheFocus_AndGivesItBackWhenItCloses()
    {
        using var ui = new UiFixture();
        var under = new Grid(ui, name: "Under");
        ui.Step();
        // The first Right reveals the highlight on a and the second moves to b. Leaving the
        // default focus matters: on a, a restored focus could not be told from a fresh start.
        Press(ui, KeyCode.RightArrow);
        Press(ui, KeyCode.RightArrow);
        Assert.Same(under.B, ui.Events.Focused);

        var over = new Grid(ui, name: "Over");
        over.Panel.Main = [over.C];
        ui.Step();
        Assert.Same(over.C, ui.Events.Focused);
        Assert.Same(over.Panel, ui.Events.TopPanel);

        over.Root.SetActive(false);
        ui.Step();
        Assert.Same(under.B, ui.Events.Focused);
    }

    [Fact]
    public void AFocusedControlThatGoesAway_HandsTheFocusToTheMainAction()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        // Main is tried in order, so with d hidden the focus falls to c. Reading order alone would
        // have given a.
        grid.Panel.Main = [grid.D, grid.C];
        ui.Step();
        Assert.Same(grid.D, ui.Events.Focused);

        grid.D.SceneObject.SetActive(false);
        ui.Step();
        Assert.Same(grid.C, ui.Events.Focused);
        Assert.False(grid.D.IsFocused);
    }

    [Fact]
    public void AModalPanel_KeepsPointersKeysAndShortcutsFromWhatLiesBehind()
    {
        using var ui = new UiFixture();
        var behind = ui.Button("Behind", 0, 0, 1920, 1080);
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        // Enter is also the key that presses the focus, so this shortcut competes with the button
        // inside the panel.
        behind.Key = KeyCode.Return;
        var overlay = ui.AddCanvas("Overlay", 10);
        // The card covers x 700 to 1200 and y 400 to 700. The point (100, 100) is therefore
        // outside it, but over the button behind, which fills the canvas.
        var card = UiFixture.Element("Card", overlay.Transform, 700, 400, 500, 300);
        card.AddComponent<Image>();
        var panel = card.AddComponent<UiPanel>();
        var inside = ui.Button("Inside", 0, 0, 200, 100, card.Transform);
        panel.Main = [inside];
        ui.Step();

        ui.Tap(100, 100); // outside the card: hits nothing
        Press(ui, KeyCode.Return); // presses the focus inside, not the shortcut behind
        // W stays held to the end of the test, so the same key is seen refused while the panel is
        // up and reported again once it is gone.
        ui.Input.Keys.Add(KeyCode.W);
        ui.Step();

        Assert.Equal(0, clicks);
        Assert.True(ui.World.Input.GameInputBlocked);
        Assert.True(ui.World.Input.GamePointerBlocked);
        Assert.False(ui.World.Input.GetKey(KeyCode.W));
        Assert.Null(ui.Events.Raycast(new Vector2(100, 100)));

        overlay.SceneObject.SetActive(false);
        ui.Step();
        ui.Step();
        Assert.False(ui.World.Input.GameInputBlocked);
        Assert.True(ui.World.Input.GetKey(KeyCode.W));
        // The same tap that hit nothing while the panel was up now reaches the button.
        ui.Tap(100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APanelThatTakesNoKeys_StillGoesBackOnEsc_AndLeavesTheRestToTheGame()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        // With both flags off, Enter presses no focused button and W is not held back from the
        // game. Back is served all the same, so Escape gives d its click.
        grid.Panel.TakesKeys = false;
        grid.Panel.Modal = false;
        grid.Panel.Back = grid.D;
        ui.Step();

        Press(ui, KeyCode.Escape);
        Press(ui, KeyCode.Return);
        ui.Input.Keys.Add(KeyCode.W);
        ui.Step();

        Assert.Equal(1, grid.Clicks["d"]);
        Assert.Equal(0, grid.Clicks["a"]);
        Assert.True(ui.World.Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void AMovedMouse_HidesTheHighlight()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        ui.Step();
        Press(ui, KeyCode.DownArrow);
        Assert.True(ui.Events.FocusVisible);

        // The mouse is sampled at one place and then at another, so the second step is sure to see
        // it move.
        var mouse = new MouseAt { At = new Vector2(5, 5) };
        ui.World.Input.AddSource(mouse);
        ui.Step();
        mouse.At = new Vector2(50, 5);
        ui.Step();

        Assert.False(ui.Events.FocusVisible);
        // Only the highlight goes; the focus itself stays. It is still on a because the one Down
        // press was spent on showing it.
        Assert.Same(grid.A, ui.Events.Focused);
    }

    [Fact]
    public void AFocusedSlider_TakesLeftAndRight_AndADragSetsIt()
    {
        using var ui = new UiFixture();
        var root = UiFixture.Element("Panel", ui.Canvas.Transform, 0, 0, 1920, 1080);
        var panel = root.AddComponent<UiPanel>();
        var slider = UiFixture.Element("Slider", root.Transform, 100, 500, 1000, 60).AddComponent<Slider>();
        slider.SceneObject.AddComponent<Image>();
        // Set before the listener is attached, so the starting value does not appear in heard.
        slider.Value = 0.5f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(v => heard.Add(v));
        var below = ui.Button("Below", 100, 100, 200, 100, root.Transform);
        panel.Main = [slider];
        ui.Step();

        Press(ui, KeyCode.RightArrow); // shows the highlight
        // Each key moves the slider by 0.05: 0.5, 0.55, 0.6 and back to 0.55.
        Press(ui, KeyCode.RightArrow);
        Press(ui, KeyCode.RightArrow);
        Press(ui, KeyCode.LeftArrow);
        Assert.Equal(0.55f, slider.Value, 4);
        // The slider uses only left and right, so Down still moves the focus on to the button
        // below.
        Press(ui, KeyCode.DownArrow);
        Assert.Same(below, ui.Events.Focused);

        ui.Down(0, 350, 530);
        // The slider spans x 100 to 1100, so the finger at 1000 stands for (1000 − 100) / 1000 =
        // 0.9.
        ui.Move(0, 1000, 530);
        ui.Up(0);
        Assert.Equal(0.9f, slider.Value, 3);
        // The drag reports values of its own after the three from the keys, hence Take(3).
        // Rounding hides the float error of adding steps of 0.05.
        Assert.Equal([0.55f, 0.6f, 0.55f], heard.Take(3).Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void AKeyCapture_TakesTheNextKey_AndNothingElseHearsIt()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        grid.Panel.Back = grid.D;
        ui.Step();
        var taken = new List<KeyCode>();
        // Escape would normally press the panel's Back action, so a click on d would show that the
        // capture let the key through.
        ui.Events.CaptureNextKey(taken.Add);

        Press(ui, KeyCode.Escape);
        Press(ui, KeyCode.Return);

        Assert.Equal([KeyCode.Escape], taken);
        Assert.Equal(0, grid.Clicks["d"]);
        Assert.Equal(1, grid.Clicks["a"]); // the capture is over: Enter presses the focus again
    }

    [Fact]
    public void AControlWithAnAction_IsPressedByItsKeysAndPadButtons_AndHeldWhileTheyAre()
    {
        using var ui = new UiFixture();
        var crouch = ui.Button("Crouch", 0, 0, 200, 200);
        // There is no panel here, so the press has to come from the action itself. The pad's B,
        // which means back on a panel, acts as the crouch button.
        crouch.Action = InputActions.Crouch;
        var recorder = crouch.SceneObject.AddComponent<PointerRecorder>();
        ui.Step();

        ui.Input.Keys.Add(InputActions.PadB);
        // Two held steps, yet the journal has one down and one click for them: holding does not
        // repeat the press.
        ui.Step();
        ui.Step();
        Assert.True(crouch.IsPressed);
        ui.Input.Keys.Remove(InputActions.PadB);
        ui.Step();
        Assert.False(crouch.IsPressed);
        Press(ui, KeyCode.C);

        // The click comes before the up, so a control pressed by key or pad fires on the way down
        // and not on release.
        Assert.Equal(["Crouch.down", "Crouch.click", "Crouch.up", "Crouch.down", "Crouch.click", "Crouch.up"], recorder.Journal);
    }

    /// <summary>Which page button each page key, shoulder button and wheel turn presses: b is the page before, d the page after.</summary>
    [Theory]
    [InlineData(KeyCode.PageUp, 0f, "b")]
    [InlineData(KeyCode.PageDown, 0f, "d")]
    [InlineData(InputActions.PadLeftShoulder, 0f, "b")]
    [InlineData(InputActions.PadRightShoulder, 0f, "d")]
    [InlineData(KeyCode.None, 1f, "b")]
    [InlineData(KeyCode.None, -2f, "d")]
    public void PageKeysShouldersAndTheWheel_PressThePageButtonsOfThePanelInFront_Only(KeyCode key, float wheel, string pressed)
    {
        using var ui = new UiFixture();
        var under = new Grid(ui, name: "Under");
        under.Panel.PreviousPage = under.B;
        under.Panel.NextPage = under.D;
        var over = new Grid(ui, name: "Over");
        over.Panel.PreviousPage = over.B;
        over.Panel.NextPage = over.D;
        over.Panel.Main = [over.A];
        ui.Step();

        // KeyCode.None marks the rows that test the wheel instead of a key.
        if (key != KeyCode.None)
        {
            Press(ui, key);
        }
        else
        {
            // The pointer is at the centre of d, which spans 1100 to 1400 by 200 to 350. A turn of
            // +1 must still press b, so the direction decides and not the button under the
            // pointer.
            ui.Input.TurnWheel(wheel, new Vector2(1250, 275));
            // The extra steps leave time for a second page turn, which the sum of 1 would expose,
            // also for the turn of −2.
            for (var k = 0; k < 8; k++)
            {
                ui.Step();
            }
        }

        Assert.Equal(1, over.Clicks[pressed]);
        Assert.Equal(1, over.Clicks.Values.Sum());
        Assert.Equal(0, under.Clicks.Values.Sum());
        Assert.Same(over.A, ui.Events.Focused); // a page button pressed by a key keeps the focus where it was
    }

    [Fact]
    public void APageButtonThatCannotBePressed_IsLeftAlone_AndAPanelWithoutPageButtonsIgnoresPageKeys()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        grid.Panel.Main = [grid.A];
        ui.Step();
        Press(ui, KeyCode.PageDown);
        Assert.Equal(0, grid.Clicks.Values.Sum());

        // Now there is a next page, but one that cannot be pressed: neither the key nor the
        // shoulder button may click it or move the focus to it.
        grid.Panel.NextPage = grid.D;
        grid.D.Interactable = false;
        Press(ui, KeyCode.PageDown);
        Press(ui, InputActions.PadRightShoulder);

        Assert.Equal(0, grid.Clicks.Values.Sum());
        Assert.Same(grid.A, ui.Events.Focused);
    }

    [Fact]
    public void TheWheelOverAScrollHandler_IsItsAlone_AndTurnsNoPage()
    {
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        grid.Panel.PreviousPage = grid.B;
        grid.Panel.NextPage = grid.D;
        var list = ui.Image("List", 100, 900, 400, 100, grid.Root.Transform);
        var scrolled = list.SceneObject.AddComponent<ScrollCounter>();
        ui.Step();

        // Inside the list, which covers x 100 to 500 and y 900 to 1000, so OnScroll takes this
        // turn and d gets no click.
        ui.Input.TurnWheel(-1f, new Vector2(300, 950));
        ui.Step();
        // The same turn beside the list but still on the panel goes to the next page instead,
        // giving one scroll and one click in all.
        ui.Input.TurnWheel(-1f, new Vector2(1700, 950));
        ui.Step();

        Assert.Equal(1, scrolled.Steps);
        Assert.Equal(1, grid.Clicks["d"]);
    }

    [Fact]
    public void TheWheelOverAButton_ZoomsRatherThanPressingIt()
    {
        // The desktop plays wheel steps as a two-finger pinch about the pointer; the fingers never press the UI.
        using var ui = new UiFixture();
        var grid = new Grid(ui);
        ui.Step();
        // The centre of button a: 400 + 300 / 2 and 600 + 150 / 2. This grid has no page buttons,
        // so a click could only come from the simulated fingers.
        var centre = new Vector2(550, 675);

        foreach (var steps in new[] { 1f, -1f, 3f })
        {
            ui.Input.TurnWheel(steps, centre);
            // Ten steps after each turn give the pinch time to play, so a click on any frame of it
            // would be counted.
            for (var k = 0; k < 10; k++)
            {
                ui.Step();
            }
        }

        Assert.Equal(0, grid.Clicks.Values.Sum());
        // The simulated finger must not count as being over the UI either, although it was played
        // around a button.
        Assert.False(ui.Events.IsPointerOverUi(WheelPinch.FirstFingerId));
    }

    /// <summary>
    /// Counts calls and ignores the size of the turn, so one delivered wheel event adds 1.
    /// </summary>
    private sealed class ScrollCounter : Behaviour, IScrollHandler
    {
        public int Steps;

        public void OnScroll(PointerEventData eventData) => Steps++;
    }

    /// <summary>
    /// Writes the mouse position and nothing else on each sample. A test moves the mouse by setting
    /// At before a step.
    /// </summary>
    private sealed class MouseAt : IInputSource
    {
        public Vector2 At { get; set; }

        public void Sample(RawInput into, double unscaledTime) => into.MousePosition = At;
    }
}
