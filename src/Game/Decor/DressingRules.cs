using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Where dressing may not stand, so it is never in the way: within a step of the path at the player's height
/// (beside any solid piece of the level, up to a player's height over its top; a moving block's whole run
/// counts), on the line from the start camera to the player, or under the pause or god-view button in the first
/// view. The world's dressing is placed by these rules and the level tool checks what was placed by the same.
/// </summary>
public sealed class DressingRules
{
    /// <summary>A step: how far beside the path nothing may stand.</summary>
    public const float Step = 1f;

    /// <summary>How high over a surface the player's body reaches.</summary>
    public const float PlayerHeight = 2f;

    /// <summary>The clearance round the line from the start camera to the player.</summary>
    public const float SightClearance = 0.5f;

    /// <summary>
    /// The pause button (with its key hint) and the god-view button in the first view, as fractions of the
    /// screen from its top-left corner, a little larger than the buttons the play screen lays out.
    /// </summary>
    public static Rect PauseArea { get; } = Rect.MinMaxRect(0f, 0f, 0.11f, 0.21f);

    public static Rect GodViewArea { get; } = Rect.MinMaxRect(0.79f, 0f, 1f, 0.17f);

    private readonly List<Bounds> _path;

    public DressingRules(IEnumerable<Bounds> path, StartView view)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = [.. path];
        View = view;
    }

    public IReadOnlyList<Bounds> Path => _path;

    public StartView View { get; }

    /// <summary>
    /// The rules of a built level: the solid pieces under <paramref name="level"/> (the land far below, the player
    /// and what is under <paramref name="skip"/> left out) and the start view from the player's camera mark.
    /// </summary>
    public static DressingRules Of(SceneObject level, SceneObject player, SceneObject? skip = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(player);
        var path = new List<Bounds>();
        foreach (var collider in level.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled || IsBelow(collider.Transform, player.Transform) || (skip is not null && IsBelow(collider.Transform, skip.Transform)))
            {
                continue;
            }

            var bounds = BoundsOf(collider);
            // The land far below is no path: nothing stands in the player's way there.
            if (bounds.Max.Y < PlayTemplate.LandHeight + 10f)
            {
                continue;
            }

            path.Add(WithRun(collider, bounds));
        }

        return new DressingRules(path, StartView.Of(player));
    }

    /// <summary>Why a piece with these bounds may not stand there, or null when it may.</summary>
    public string? Refusal(Bounds piece)
    {
        foreach (var b in _path)
        {
            var zone = Bounds.FromMinMax(
                new Vector3(b.Min.X - Step, b.Min.Y, b.Min.Z - Step),
                new Vector3(b.Max.X + Step, b.Max.Y + PlayerHeight, b.Max.Z + Step));
            if (zone.Intersects(piece))
            {
                return string.Create(CultureInfo.InvariantCulture, $"within a step of the path (the piece at {b.Center.X:0.#}, {b.Center.Y:0.#}, {b.Center.Z:0.#})");
            }
        }

        var wide = piece;
        wide.Expand(SightClearance * 2f);
        if (SegmentHits(wide, View.Eye, View.Target))
        {
            return "between the start camera and the player";
        }

        if (View.ScreenRect(piece) is { } seen)
        {
            if (seen.Overlaps(PauseArea))
            {
                return "under the pause button in the first view";
            }

            if (seen.Overlaps(GodViewArea))
            {
                return "under the god-view button in the first view";
            }
        }

        return null;
    }

    /// <summary>Bounds of everything drawn in and below an object (its own position when nothing is).</summary>
    public static Bounds DrawnBounds(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Bounds? all = null;
        foreach (var renderer in o.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var b = renderer.Bounds;
            if (all is { } so)
            {
                so.Encapsulate(b);
                all = so;
            }
            else
            {
                all = b;
            }
        }

        return all ?? new Bounds(o.Transform.Position, Vector3.Zero);
    }

    private static Bounds BoundsOf(Collider collider)
    {
        if (collider is BoxCollider box)
        {
            return new Bounds(box.Center, box.Size).Transformed(collider.Transform.LocalToWorldMatrix);
        }

        return collider.SceneObject.GetComponent<Renderer>() is { } renderer
            ? renderer.Bounds
            : new Bounds(collider.Transform.Position, Vector3.One);
    }

    /// <summary>A block that moves counts wherever its run takes it: its bounds at every stop, and between.</summary>
    private static Bounds WithRun(Collider collider, Bounds bounds)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<WuTiYIDongXiaoGuo>() is not { } mover)
            {
                continue;
            }

            var here = t.Position;
            foreach (var stop in mover.yiDongBianLiangs)
            {
                var there = t.Parent is { } parent ? parent.TransformPoint(stop.zongDianZuoBiao) : stop.zongDianZuoBiao;
                var moved = bounds;
                moved.Center += there - here;
                bounds.Encapsulate(moved);
            }
        }

        return bounds;
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }

    // Slab test of the segment a → b against the box.
    private static bool SegmentHits(Bounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = a[axis];
            var delta = d[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (origin < min || origin > max)
                {
                    return false;
                }

                continue;
            }

            var t0 = (min - origin) / delta;
            var t1 = (max - origin) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
