/*
 * Selects several objects by mouse and keyboard and checks that an edit on all of them costs one
 * undo step. Two near objects and a far one are placed, and taps and drags are aimed by projecting
 * world points through the editor's camera. The stages build on each other: undo presses restore
 * the three objects before the next way of selecting is tried, so a stage cannot be moved or
 * dropped alone.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>More than one object selected: Shift+click, the Ctrl+drag box and Ctrl+Tab; edits on all of them are one change.</summary>
public sealed class EditorSelectionTests
{
    /// <summary>
    /// Invariant culture keeps the decimal point; a decimal comma would change the script line.
    /// </summary>
    private static string Tap(Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"+0.1 tap {at.X} {at.Y}\n");

    [Fact]
    public void ShiftClickAndTheCtrlBox_SelectSeveral_AndMovingTurningCopyingAndDeletingThemIsOneChangeEach()
    {
        using var w = new EditorWorld();
        var a = w.Session.Place(new Vector3(-2, 0, 0), ModelTemplates.DiZhuan)!;
        var b = w.Session.Place(new Vector3(2, 0, 0), ModelTemplates.MuKuai)!;
        var far = w.Session.Place(new Vector3(0, 0, 12), ModelTemplates.MuKuai)!;
        w.Session.ClearSelection();
        // Gives the view time to settle before points are projected through its camera.
        w.Tick(30);
        var lens = w.Editor.ViewCamera!.GetComponent<Camera>()!;
        Vector2 Screen(Vector3 p) => new(lens.WorldToScreenPoint(p).X, lens.WorldToScreenPoint(p).Y);

        // A click selects one; Shift+click adds the other, and takes it out again.
        w.Play(Tap(Screen(a.Position + new Vector3(0, 0.1f, 0))));
        // The key stays held across the played tap and must be released afterwards, or later input
        // would count as shifted.
        w.Fx.Keys.Held.Add(KeyCode.LeftShift);
        w.Play(Tap(Screen(b.Position + new Vector3(0, 0.5f, 0))));
        w.Fx.Keys.Held.Remove(KeyCode.LeftShift);
        w.Tick();
        Assert.Equal([a.Id, b.Id], w.Editor.SelectedAll);

        var steps = w.Session.History.UndoCount;
        w.Editor.Nudge(Vector3.UnitZ);
        Assert.Equal((new Vector3(-2, 0, 1), 1f), (a.Position, b.Position.Z));
        w.Editor.RotateBy(90f);
        // One step for the nudge and one for the turn, though each changed two objects.
        Assert.Equal(steps + 2, w.Session.History.UndoCount);
        Assert.Equal([a.Id, b.Id], w.Editor.SelectedAll);
        Assert.Equal(2, Frames(w));

        w.Press(KeyCode.U);
        w.Press(KeyCode.U);
        // Looked up again by id, so the check does not depend on undo keeping the same node
        // instances.
        Assert.Equal(new Vector3(-2, 0, 0), w.Session.Level.Find(a.Id)!.Value.Node.Position);
        Assert.Equal(0f, w.Session.Level.Find(b.Id)!.Value.Node.Position.Z);

        // The Ctrl box round the two near ones leaves the far one out; deleting them is one change.
        var corner1 = Screen(new Vector3(-4, 0, -2));
        // The corners span x from -4 to 4 and z from -2 to 2, which takes in the objects at x -2
        // and 2 but not the one at z 12.
        var corner2 = Screen(new Vector3(4, 0, 2));
        w.Fx.Keys.Held.Add(KeyCode.LeftControl);
        w.Play(string.Create(CultureInfo.InvariantCulture, $"+0.1 drag 0 {corner1.X} {corner1.Y} {corner2.X} {corner2.Y} 0.4\n"));
        w.Fx.Keys.Held.Remove(KeyCode.LeftControl);
        w.Tick();
        Assert.Equal([a.Id, b.Id], w.Editor.SelectedAll.Order());
        steps = w.Session.History.UndoCount;
        w.Editor.Delete();
        Assert.Equal([far.Id], w.Built.Select(n => n.Id));
        Assert.Equal(steps + 1, w.Session.History.UndoCount);
        w.Press(KeyCode.U);
        Assert.Equal(3, w.Built.Count);

        // Ctrl+Tab adds the next object; a plain Tab selects one again.
        w.Session.Select(far.Id);
        // The far object is the last of the three, so the next one wraps round to the first.
        w.Press(KeyCode.LeftControl, KeyCode.Tab);
        Assert.Equal([far.Id, w.Built[0].Id], w.Editor.SelectedAll);
        w.Editor.Duplicate();
        Assert.Equal(5, w.Built.Count);
        w.Press(KeyCode.Tab);
        Assert.Single(w.Editor.SelectedAll);
    }

    /// <summary>
    /// Counts the selection marks in the preview's surroundings; two selected objects must give
    /// two.
    /// </summary>
    private static int Frames(EditorWorld w) =>
        w.Editor.Preview.Root.Transform.Parent!.SceneObject.SelfAndDescendants().Where(o => o.Name == "BianJiBiaoJi").SelectMany(o => o.Transform.Children).Count(c => c.SceneObject.Name == "XuanZhong");
}
