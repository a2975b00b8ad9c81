using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Editor;

/// <summary>A handle on the selection: an arrow that moves it along one world axis, or the knob that turns it.</summary>
public enum EditorHandle
{
    None,
    MoveX,
    MoveY,
    MoveZ,
    Turn,
}

/// <summary>
/// Where the selection's handles are: three arrows from a point just over the top of the selection (x red, y
/// green, z blue), and, for an object (not a waypoint), a knob on a ring about it that turns it. The editor's mouse
/// finds them on the screen, so a handle is hit where it is drawn whatever lies behind it.
/// </summary>
public readonly record struct EditorHandles(Vector3 Origin, float Length, bool Turns)
{
    /// <summary>How close, in pixels, the pointer must come to a knob, or to an arrow's shaft.</summary>
    public const float KnobReach = 18f;

    public const float ShaftReach = 9f;

    public static Vector3 AxisOf(EditorHandle handle) => handle switch
    {
        EditorHandle.MoveX => Vector3.UnitX,
        EditorHandle.MoveY => Vector3.UnitY,
        EditorHandle.MoveZ => Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    /// <summary>The far end of an arrow, or the turning knob.</summary>
    public Vector3 End(EditorHandle handle) =>
        handle == EditorHandle.Turn ? Origin + (Vector3.Normalize(new Vector3(-1f, 0f, -1f)) * Length) : Origin + (AxisOf(handle) * Length);

    /// <summary>The selection's handles, or null when nothing (or nothing that shows) is selected.</summary>
    public static EditorHandles? Of(EditorSession session, EditorPreview preview)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(preview);
        if (session.Selected is not { } node)
        {
            return null;
        }

        if (session.Selection.Waypoint >= 0)
        {
            return session.WaypointWorld(node, session.Selection.Waypoint) is { } at ? new EditorHandles(at + new Vector3(0f, 0.4f, 0f), 1.4f, false) : null;
        }

        if (preview.BoundsOf(node.Id) is not { } box)
        {
            return null;
        }

        var half = MathF.Max(box.Size.X, box.Size.Z) / 2f;
        return new EditorHandles(new Vector3(box.Center.X, box.Max.Y + 0.15f, box.Center.Z), Math.Clamp(half + 1f, 1.5f, 6f), true);
    }

    /// <summary>The handle under a screen point: a knob first, then the nearest shaft; None when the pointer is on none.</summary>
    public EditorHandle HitAt(Vector2 at, Func<Vector3, Vector2?> toScreen)
    {
        ArgumentNullException.ThrowIfNull(toScreen);
        if (toScreen(Origin) is not { } origin)
        {
            return EditorHandle.None;
        }

        var best = EditorHandle.None;
        var nearest = float.PositiveInfinity;
        EditorHandle[] all = Turns ? [EditorHandle.MoveX, EditorHandle.MoveY, EditorHandle.MoveZ, EditorHandle.Turn] : [EditorHandle.MoveX, EditorHandle.MoveY, EditorHandle.MoveZ];
        foreach (var handle in all)
        {
            if (toScreen(End(handle)) is not { } end)
            {
                continue;
            }

            var knob = Vector2.Distance(at, end);
            if (knob <= KnobReach && knob < nearest)
            {
                (best, nearest) = (handle, knob);
                continue;
            }

            // The shaft counts from a third of the way out: near the origin the three arrows meet.
            if (handle != EditorHandle.Turn && ShaftDistance(at, Vector2.Lerp(origin, end, 0.35f), end) is var shaft && shaft <= ShaftReach && shaft + KnobReach < nearest)
            {
                (best, nearest) = (handle, shaft + KnobReach);
            }
        }

        return best;
    }

    private static float ShaftDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
