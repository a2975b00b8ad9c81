/*
 * Fixes the order and the receivers of pointer events, from a finger or mouse in the fixture's
 * input to handlers on scene objects. Recorders append "name.event" strings to a shared journal
 * where order matters, while button tests count clicks and read IsPressed. The fixture's Down,
 * Move and Up play one finger, named by its index; tests that need several inputs in one frame set
 * them on Input and then call Step.
 */
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Puts a 100 × 100 image with a recorder at each given position, all writing to one journal so
    /// that the order between boxes shows too. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    private static (UiFixture Ui, List<string> Journal) WithRecorders(params (string Name, float X, float Y)[] boxes)
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        foreach (var (name, x, y) in boxes)
        {
            var r = ui.Image(name, x, y, 100, 100).SceneObject.AddComponent<PointerRecorder>();
            r.Journal = journal;
        }

        return (ui, journal);
    }

    [Fact]
    public void TapOnTarget_SendsEnterDownUpClickExit()
    {
        var (ui, journal) = WithRecorders(("A", 0, 0));
        using var _ = ui;

        ui.Tap(50, 50);

        Assert.Equal(["A.enter", "A.down", "A.up", "A.click", "A.exit"], journal);
    }

    /// <summary>
    /// Looks for single entries instead of the whole sequence, because a move of 500 px also
    /// produces drag events in the journal.
    /// </summary>
    [Fact]
    public void ReleaseOverAnotherTarget_GivesUpToThePressedOneAndNoClick()
    {
        var (ui, journal) = WithRecorders(("A", 0, 0), ("B", 500, 0));
        using var _ = ui;
        ui.Down(0, 50, 50);
        ui.Move(0, 550, 50);
        ui.Up(0);

        Assert.DoesNotContain("A.click", journal);
        Assert.DoesNotContain("B.click", journal);
        Assert.DoesNotContain("B.down", journal);
        Assert.Contains("A.up", journal);
        Assert.True(journal.IndexOf("A.exit") < journal.IndexOf("B.enter"));
    }

    /// <summary>
    /// The first move beyond the threshold yields beginDrag and drag together. On the way out, exit
    /// comes before that move's drag, and at the end up comes before endDrag. The release lies
    /// outside the box, so there is no click.
    /// </summary>
    [Fact]
    public void DragPastThresholdAndOut_SendsEventsInOrder()
    {
        var (ui, journal) = WithRecorders(("A", 0, 0));
        using var _ = ui;

        ui.Down(0, 50, 50);
        ui.Move(0, 55, 50);     // under the 10 px threshold: nothing
        Assert.Equal(["A.enter", "A.down"], journal);
        ui.Move(0, 62, 50);     // 12 px from the press
        ui.Move(0, 500, 500);   // leaves the box, still dragging
        ui.Move(0, 500, 500);   // no movement, no drag event
        ui.Up(0);

        Assert.Equal(
            ["A.enter", "A.down", "A.beginDrag", "A.drag", "A.exit", "A.drag", "A.up", "A.endDrag"],
            journal);
    }

    /// <summary>
    /// The press belongs to the button, so the stick never gets a down or up; it does get enter,
    /// since the pointer is over its child. The release at x = 180 is still inside the button (100
    /// to 200), so the missing click is due to the drag alone.
    /// </summary>
    [Fact]
    public void DragHandlerOnParent_TakesTheDragAndEndsTheChildsPress()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var stick = ui.Image("Stick", 0, 0, 300, 300);
        stick.SceneObject.AddComponent<PointerRecorder>().Journal = journal;
        var button = ui.Button("Knob", 100, 100, 100, 100, stick.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Down(0, 150, 150);
        ui.Move(0, 180, 150);
        ui.Up(0);

        Assert.Equal(0, clicks); // the drag took the pointer from the button
        Assert.Equal(["Stick.enter", "Stick.beginDrag", "Stick.drag", "Stick.endDrag", "Stick.exit"], journal);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Nothing here handles drags, so moving 250 px away does not take the press from the button,
    /// and coming back restores it.
    /// </summary>
    [Fact]
    public void PressLeaveAndReturn_StillClicks()
    {
        using var ui = new UiFixture();
        var button = ui.Button("OK", 0, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Down(0, 50, 50);
        Assert.True(button.IsPressed);
        ui.Move(0, 300, 50);
        Assert.False(button.IsPressed); // pressed look only while the finger is over it
        ui.Move(0, 60, 50);
        Assert.True(button.IsPressed);
        ui.Up(0);

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The label covers the whole button, so the tap at (100, 50) falls on both; the click must
    /// reach the button even with a child on top.
    /// </summary>
    [Fact]
    public void ClickOnChildText_ReachesTheButtonAbove()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Start", 0, 0, 200, 100);
        var label = UiFixture.Element("Label", button.Transform, 0, 0, 200, 100).AddComponent<QiaoKuai.Engine.UI.Text>();
        label.Value = "开始";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(100, 50);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TwoFingersOnTwoButtons_AreIndependent()
    {
        using var ui = new UiFixture();
        var stick = ui.Button("Stick", 0, 0, 300, 300);
        var jump = ui.Button("Jump", 1500, 0, 200, 200);
        var log = new List<string>();
        stick.OnClick.AddListener(() => log.Add("stick"));
        jump.OnClick.AddListener(() => log.Add("jump"));

        // Both fingers go down in the same frame, which separate Down calls would not test.
        ui.Input.Fingers[0] = new(100, 100);
        ui.Input.Fingers[1] = new(1600, 100);
        ui.Step();
        Assert.True(stick.IsPressed);
        Assert.True(jump.IsPressed);

        ui.Up(1);
        Assert.Equal(["jump"], log);
        Assert.True(stick.IsPressed);

        ui.Up(0);
        Assert.Equal(["jump", "stick"], log);
    }

    /// <summary>
    /// The button has to keep track of its fingers one by one: it stays pressed until the last is
    /// lifted, and each release over it counts as a click, hence 2.
    /// </summary>
    [Fact]
    public void SecondFingerOnSameButton_DoesNotEndTheFirstFingersPress()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Wide", 0, 0, 400, 200);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Down(0, 50, 50);
        ui.Down(1, 300, 50);
        ui.Up(1);
        Assert.True(button.IsPressed);
        ui.Up(0);

        Assert.Equal(2, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void HandlerThatThrows_IsLoggedAndOthersStillRun()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Buggy", 0, 0, 100, 100);
        var ran = false;
        // The throwing listener is added first; in the other order the second would have run
        // anyway and proved nothing.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);

        ui.Tap(50, 50);

        Assert.True(ran);
        Assert.Contains(ui.World.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TargetDestroyedWhileHeld_ReleaseIsQuiet()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Gone", 0, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Down(0, 50, 50);
        ui.World.Destroy(button.SceneObject);
        // Runs a frame between the destruction and the release, so that Up meets a press whose
        // target is already gone.
        ui.Step();
        ui.Up(0);

        Assert.Equal(0, clicks);
        Assert.Empty(ui.World.Log.Errors);
    }

    /// <summary>
    /// Keeps the vertical wheel steps in order of arrival, so a test sees both their values and
    /// their number.
    /// </summary>
    private sealed class ScrollRecorder : Behaviour, IScrollHandler
    {
        public List<float> Steps { get; } = [];

        public void OnScroll(PointerEventData eventData) => Steps.Add(eventData.ScrollDelta.Y);
    }

    [Theory]
    [InlineData(150f, 150f, false, new[] { -2f })] // over a child of the handler: it bubbles up
    [InlineData(900f, 900f, false, new float[0])] // over nothing
    [InlineData(150f, 150f, true, new float[0])] // a modal panel in front keeps the wheel from what lies outside it
    public void Wheel_GoesToTheScrollHandlerUnderTheMouse(float x, float y, bool modalInFront, float[] expected)
    {
        using var ui = new UiFixture();
        var page = ui.Image("Page", 0, 0, 400, 400);
        var recorder = page.SceneObject.AddComponent<ScrollRecorder>();
        ui.Image("Card", 100, 100, 100, 100, page.Transform);
        if (modalInFront)
        {
            var front = ui.AddCanvas("Front", 5);
            // The dialog spans x from 1000 to 1400 and does not cover the mouse at 150; the wheel
            // is held back by the panel being modal, not by overlap.
            ui.Image("Dialog", 1000, 0, 400, 400, front.Transform).SceneObject.AddComponent<UiPanel>();
        }

        ui.Input.Mouse = new System.Numerics.Vector2(x, y);
        // Places the mouse a frame before the wheel turns.
        ui.Step();
        ui.Input.Wheel = -2f;
        ui.Step();
        // A further frame without a new turn must not repeat the step, so the list holds -2 just
        // once.
        ui.Step();

        Assert.Equal(expected, recorder.Steps);
    }
}
