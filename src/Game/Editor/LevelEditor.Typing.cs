using System.Globalization;
using System.Numerics;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

// Typed numbers: the inspector's place rows take a coordinate typed over them, for the selection (all of it moves
// with the first) or for the selected waypoint of a moving block, as one change that undo takes back whole.
public sealed partial class LevelEditor
{
    /// <summary>What a number field lets through: digits, a sign, a point (or a comma, read as one).</summary>
    public static bool NumberCharacter(char c) => char.IsAsciiDigit(c) || c is '-' or '+' or '.' or ',' or '−';

    /// <summary>Reads a typed number ("1.5", "-2", "1,5", "−3"); null when it is none or not finite.</summary>
    public static float? ReadNumber(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var text = typed.Trim().Replace('−', '-').Replace(',', '.');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;
    }

    /// <summary>
    /// Puts the selection (or its selected waypoint) at a typed coordinate on one axis (0 x, 1 y, 2 z), inside the
    /// level's limits; what else is selected moves by as much. A text that is no number changes nothing and says so.
    /// </summary>
    public bool TypePosition(int axis, string typed)
    {
        if (Session.Selected is not { } node || axis is < 0 or > 2)
        {
            return false;
        }

        if (ReadNumber(typed) is not { } wanted)
        {
            Session.Message = "坐标要写成数字，例如 3 或 -1.5";
            Session.Touch();
            return false;
        }

        wanted = Math.Clamp(wanted, -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate);
        var waypoint = Session.Selection.Waypoint >= 0;
        var at = waypoint ? Session.WaypointWorld(node, Session.Selection.Waypoint) ?? node.Position : node.Position;
        var now = axis == 0 ? at.X : axis == 1 ? at.Y : at.Z;
        var delta = (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ) * (wanted - now);
        if (delta == Vector3.Zero)
        {
            Session.Touch();
            return true;
        }

        const string what = "输入坐标";
        if (!waypoint && ForEachSelected(what, () => Session.MoveSelection(delta, what)))
        {
            return true;
        }

        return Session.MoveSelection(delta, what);
    }
}
