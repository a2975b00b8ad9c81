/*
 * Drives the level editor by scripted mouse and pad input and checks what lands in the level, the
 * undo history and the selection. The mouse tests start from Selected, which places and selects
 * one block at the origin; they project world points to window pixels through the view camera and
 * play script lines between those pixels. Results are looked up by id in the session's level, so
 * they test the stored data and not the picture. The pad test places two parts of its own and
 * works by focus and button presses.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The selection's handles by mouse: an arrow moves along its axis alone, the knob turns in steps; a drag is one change.</summary>
public sealed class EditorHandlesTests
{
    /// <summary>
    /// The invariant culture keeps a fraction such as 512.5 written with a point where the
    /// machine's own culture would write a comma, which the script could not be relied on to read.
    /// </summary>
    private static string Drag(Vector2 from, Vector2 to) => string.Create(CultureInfo.InvariantCulture, $"+0.1 drag 0 {from.X} {from.Y} {to.X} {to.Y} 0.4\n");

    /// <summary>
    /// The caller owns the returned world and has to dispose it. Screen asks the camera anew at
    /// each call, so a pixel belongs to the view as it stands when the point is projected.
    /// </summary>
    private static (EditorWorld World, EditorNode Block, Func<Vector3, Vector2> Screen) Selected()
    {
        var w = new EditorWorld();
        var block = w.Session.Place(new Vector3(0, 0, 0), ModelTemplates.MuKuai)!;
        w.Session.Select(block.Id);
        w.Tick(30);
        var lens = w.Editor.ViewCamera!.GetComponent<Camera>()!;
        return (w, block, p => new Vector2(lens.WorldToScreenPoint(p).X, lens.WorldToScreenPoint(p).Y));
    }

    /// <summary>
    /// The count of undo steps is taken after the block is placed, so the difference of one belongs
    /// to the drag alone, and a single undo must bring the block back to the origin.
    /// </summary>
    [Theory]
    [InlineData(EditorHandle.MoveX)]
    [InlineData(EditorHandle.MoveY)]
    [InlineData(EditorHandle.MoveZ)]
    public void AnArrowDrag_MovesAlongItsAxisAlone_OnTheGrid_AsOneChange(EditorHandle handle)
    {
        var (w, block, screen) = Selected();
        using var _ = w;
        var handles = EditorHandles.Of(w.Session, w.Editor.Preview)!.Value;
        var axis = EditorHandles.AxisOf(handle);
        var knob = screen(handles.End(handle));
        Assert.Equal(handle, w.Editor.HandleAt(knob));

        // Dragged along the arrow by three units and a little off to the side: the other axes stay exact.
        var side = Vector3.Cross(axis, Vector3.UnitY) == Vector3.Zero ? Vector3.UnitX : Vector3.UnitY;
        // For an axis along Y the cross product is zero and the side is X; for the others it is Y.
        // The 3.1 units must snap to 3 and the 0.15 must leave no trace: an axis of (1, 0, 0) ends
        // at exactly (3, 0, 0).
        var to = screen(handles.End(handle) + (axis * 3.1f) + (side * 0.15f));
        var steps = w.Session.History.UndoCount;
        w.Play(Drag(knob, to));
        Assert.Equal(axis * 3f, w.Session.Level.Find(block.Id)!.Value.Node.Position);
        Assert.Equal(steps + 1, w.Session.History.UndoCount);
        Assert.Equal(block.Id, w.Session.Selection.Node);
        w.Session.Undo();
        Assert.Equal(Vector3.Zero, w.Session.Level.Find(block.Id)!.Value.Node.Position);
    }

    [Fact]
    public void TheKnobDrag_TurnsInSteps_TheWayThePointerGoesRound_AsOneChange()
    {
        var (w, block, screen) = Selected();
        using var _ = w;
        var handles = EditorHandles.Of(w.Session, w.Editor.Preview)!.Value;
        var knob = handles.End(EditorHandle.Turn);
        Assert.Equal(EditorHandle.Turn, w.Editor.HandleAt(screen(knob)));

        // The pointer goes a quarter round the ring, the way +90° turns the knob.
        var quarter = handles.Origin + Vector3.Transform(knob - handles.Origin, Engine.Rotation.Euler(0f, 90f, 0f));
        var steps = w.Session.History.UndoCount;
        w.Play(Drag(screen(knob), screen(quarter)));
        // The yaw comes from the stored rotation, and the check allows one degree because the
        // angle has been through pixels and an Euler conversion.
        var yaw = Engine.Rotation.ToEuler(w.Session.Level.Find(block.Id)!.Value.Node.Rotation).Y;
        Assert.Equal(90f, yaw, 1f);
        Assert.Equal(steps + 1, w.Session.History.UndoCount);
    }

    [Fact]
    public void AClickOnAHandle_KeepsTheSelection_AndAWaypointHasArrowsButNoKnob()
    {
        var (w, block, screen) = Selected();
        using var _ = w;
        var handles = EditorHandles.Of(w.Session, w.Editor.Preview)!.Value;
        // The tap has no movement in it, so it must neither drag the block nor pass through the
        // arrow and select something else.
        w.Play(string.Create(CultureInfo.InvariantCulture, $"+0.1 tap {screen(handles.End(EditorHandle.MoveX)).X} {screen(handles.End(EditorHandle.MoveX)).Y}\n"));
        Assert.Equal(block.Id, w.Session.Selection.Node);

        var mover = w.Session.Place(new Vector3(-6, 0, 0), QiaoKuai.Game.Mechanics.MechanicTemplates.YiDongBan)!;
        // Place leaves the new mover selected, which is what AddWaypoint works on; afterwards the
        // selection names the new waypoint, and the handles stand 0.4 above its world position.
        w.Session.AddWaypoint();
        var onWaypoint = EditorHandles.Of(w.Session, w.Editor.Preview)!.Value;
        Assert.False(onWaypoint.Turns);
        Assert.Equal(w.Session.WaypointWorld(mover, w.Session.Selection.Waypoint)!.Value + new Vector3(0, 0.4f, 0), onWaypoint.Origin);
    }

    [Fact]
    public void ABodyDrag_OverAnotherObject_PutsTheSelectionOnItsTop()
    {
        var (w, block, screen) = Selected();
        using var _ = w;
        var step = w.Session.Place(new Vector3(4, 0, 0), ModelTemplates.DiZhuan)!;
        // Placing the step moved the selection to it, so the block is selected again before the
        // drag.
        w.Session.Select(block.Id);
        w.Tick(2);
        // The height is measured from the preview's bounds, so the test holds whatever the height
        // of the tile's model.
        var top = w.Editor.Preview.BoundsOf(step.Id)!.Value.Max.Y;
        var from = screen(block.Position + new Vector3(0, 0.3f, 0));
        var to = screen(new Vector3(4, top, 0));
        w.Play(Drag(from, to));
        var at = w.Session.Level.Find(block.Id)!.Value.Node.Position;
        Assert.Equal(top, at.Y, 0.02f);
        // X is held only to within one unit of the step's centre, because the block is taken hold
        // of 0.3 above its position and need not land centred. The height is the strict part.
        Assert.InRange(at.X, 3f, 5f);
    }
}

/// <summary>Several selected by the pad alone: the inspector's 下一个 selects one, 加选下一个 adds the next.</summary>
public sealed class EditorPadSelectionTests
{
    [Fact]
    public void ThePad_SelectsOneThenAddsTheNext_AndMovesThemTogether()
    {
        using var w = new EditorWorld();
        var a = w.Session.Place(new Vector3(-2, 0, 0), ModelTemplates.DiZhuan)!;
        var b = w.Session.Place(new Vector3(2, 0, 0), ModelTemplates.MuKuai)!;
        // Place selects what it puts down, so the selection is emptied to make the pad do all the
        // selecting.
        w.Session.ClearSelection();
        w.Tick(2);
        var events = w.World.GetSystem<Engine.UI.EventSystem>()!;

        w.Press(Engine.Input.KeyCode.JoystickButton9); // the right stick's press: the inspector has the pad
        Assert.Same(w.Editor.InspectorPanel, w.Front);
        // 下一个 goes through the level in its order (the fixed pieces first) to the tile.
        for (var k = 0; k < 10 && w.Session.Selection.Node != a.Id; k++)
        {
            events.Focus(w.Button("XiaYiGe"));
            w.Press(Engine.Input.InputActions.PadA);
        }

        Assert.Equal([a.Id], w.Editor.SelectedAll);
        w.Tick();
        events.Focus(w.Button("JiaXuan"));
        w.Press(Engine.Input.InputActions.PadA);
        Assert.Equal([a.Id, b.Id], w.Editor.SelectedAll);

        // Back to the scene (B), then X grabs both and the d-pad carries them.
        w.Press(Engine.Input.InputActions.PadB);
        Assert.Null(w.Editor.FocusedPanel);
        w.Press(Engine.Input.InputActions.PadX);
        Assert.True(w.Editor.Grabbing);
        w.Press(Engine.Input.KeyCode.JoystickDpadRight);
        w.Press(Engine.Input.InputActions.PadX);
        // The tile's own shift is the measure for the block, so the test does not depend on which
        // way the d-pad carries things. The check against zero keeps two parts that never moved
        // from passing.
        var moved = w.Session.Level.Find(a.Id)!.Value.Node.Position - new Vector3(-2, 0, 0);
        Assert.NotEqual(Vector3.Zero, moved);
        Assert.Equal(new Vector3(2, 0, 0) + moved, w.Session.Level.Find(b.Id)!.Value.Node.Position);
    }
}
