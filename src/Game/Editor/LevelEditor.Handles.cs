using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Editor;

// The selection's handles by mouse: a drag on an arrow moves the selection along that world axis only, on the
// grid (tenths with Shift); a drag of the knob round the ring turns it in steps of 15°. A drag is one change.
// A drag of the selection's body puts it on top of what the pointer is over.
public sealed partial class LevelEditor
{
    /// <summary>The turn of a knob drag goes in steps this big.</summary>
    public const float HandleTurnStep = 15f;

    private EditorHandle _pressHandle;
    private EditorHandle _handleDragging;
    private Vector3 _handleFrom;
    private float _handleTurned;
    private Vector3 _handleOrigin;

    /// <summary>The handle a drag is working, or None.</summary>
    public EditorHandle DraggedHandle => _handleDragging;

    /// <summary>The handle under a screen point, when the selection shows its handles.</summary>
    public EditorHandle HandleAt(Vector2 mouse) =>
        Session.Brush is null && !Grabbing && EditorHandles.Of(Session, Preview) is { } handles ? handles.HitAt(mouse, ToScreen) : EditorHandle.None;

    private Vector2? ToScreen(Vector3 world)
    {
        if (ViewCamera?.GetComponent<Camera>() is not { } lens)
        {
            return null;
        }

        var p = lens.WorldToScreenPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    private bool StartHandleDrag()
    {
        if (_pressHandle == EditorHandle.None || Session.Selected is not { } node || EditorHandles.Of(Session, Preview) is not { } handles)
        {
            return false;
        }

        _handleDragging = _pressHandle;
        _handleFrom = Session.Selection.Waypoint >= 0 ? Session.WaypointWorld(node, Session.Selection.Waypoint) ?? node.Position : node.Position;
        _handleOrigin = handles.Origin;
        _handleTurned = 0f;
        Session.BeginGesture();
        return true;
    }

    private void DragHandle(Vector2 mouse)
    {
        if (Session.Selected is not { } node)
        {
            return;
        }

        if (_handleDragging == EditorHandle.Turn)
        {
            // The angle the pointer went round the origin, on the level of the ring, in the editor's sense of a turn.
            if (PlaneHit(_pressAt, _handleOrigin.Y) is not { } a || PlaneHit(mouse, _handleOrigin.Y) is not { } b)
            {
                return;
            }

            var degrees = TurnBetween(a - _handleOrigin, b - _handleOrigin);
            var steps = MathF.Round(degrees / HandleTurnStep) * HandleTurnStep;
            if (steps != _handleTurned)
            {
                RotateBy(steps - _handleTurned);
                _handleTurned = steps;
            }

            return;
        }

        var axis = EditorHandles.AxisOf(_handleDragging);
        if (AlongAxis(_pressAt, axis) is not { } start || AlongAxis(mouse, axis) is not { } reached)
        {
            return;
        }

        // How far along the axis the pointer went, in world units, on the grid.
        var step = Fine ? EditorSession.FineStep : EditorSession.GridStep;
        var t = MathF.Round((reached - start) / step) * step;
        var now = Session.Selection.Waypoint >= 0 ? Session.WaypointWorld(node, Session.Selection.Waypoint) ?? node.Position : node.Position;
        // Only the axis moves: what the other two were stays exact.
        var delta = axis * Vector3.Dot(_handleFrom + (axis * t) - now, axis);
        if (delta.LengthSquared() < 1e-8f)
        {
            return;
        }

        Session.MoveSelection(delta, "拖动手柄");
        if (Session.Selection.Waypoint < 0)
        {
            MoveOthers(delta, "拖动手柄");
        }
    }

    /// <summary>Where along the axis through the handles' origin the pointer's ray comes nearest; null when they run side by side.</summary>
    private float? AlongAxis(Vector2 mouse, Vector3 axis)
    {
        if (Ray(mouse) is not { } ray)
        {
            return null;
        }

        var d = Vector3.Normalize(ray.Direction);
        var w0 = _handleOrigin - ray.Origin;
        var b = Vector3.Dot(axis, d);
        var denominator = 1f - (b * b);
        if (denominator < 1e-4f)
        {
            return null;
        }

        return ((b * Vector3.Dot(d, w0)) - Vector3.Dot(axis, w0)) / denominator;
    }

    /// <summary>The signed turn about the vertical from a to b, in degrees, as the editor's turns count them.</summary>
    public static float TurnBetween(Vector3 a, Vector3 b)
    {
        // Which way a positive turn goes: +x turned a little, seen from above.
        var probe = Vector3.Transform(Vector3.UnitX, Engine.Rotation.Euler(0f, HandleTurnStep, 0f));
        var sense = MathF.Sign((Vector3.UnitX.Z * probe.X) - (Vector3.UnitX.X * probe.Z));
        var cross = (a.Z * b.X) - (a.X * b.Z);
        var dot = (a.X * b.X) + (a.Z * b.Z);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI) * sense;
    }

    private bool EndHandleDrag()
    {
        if (_handleDragging == EditorHandle.None)
        {
            return false;
        }

        _handleDragging = EditorHandle.None;
        if (Session.InGesture && !Grabbing)
        {
            Session.EndGesture("拖动手柄");
        }

        return true;
    }

    /// <summary>The top of what the pointer is over, leaving out the selection itself and its members and waypoints.</summary>
    private Vector3? TopUnder(Vector2 mouse)
    {
        if (Ray(mouse) is not { } ray)
        {
            return null;
        }

        var skip = new HashSet<int>();
        foreach (var id in SelectedAll)
        {
            if (Session.Level.Find(id) is { } found)
            {
                skip.Add(id);
                skip.UnionWith(found.Node.Children.Select(c => c.Id));
            }
        }

        return Preview.Pick(ray, skip) is { OnTop: true } hit ? hit.Point : null;
    }
}
