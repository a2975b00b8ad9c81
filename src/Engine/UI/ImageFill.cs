using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>The shape of a filled image's visible part, in the image's normalised coordinates (0..1, y up).</summary>
public static class ImageFill
{
    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static Rect LinearPart(FillMethod method, int origin, float amount)
    {
        amount = Mathf.Clamp01(amount);
        return method switch
        {
            FillMethod.Horizontal => origin == (int)Image.OriginHorizontal.Right ? new Rect(1f - amount, 0f, amount, 1f) : new Rect(0f, 0f, amount, 1f),
            FillMethod.Vertical => origin == (int)Image.OriginVertical.Top ? new Rect(0f, 1f - amount, 1f, amount) : new Rect(0f, 0f, 1f, amount),
            _ => new Rect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>
    /// The visible part of a radial fill as a fan: the centre first, then points along the edge of the
    /// unit square from the origin's side, sweeping <paramref name="amount"/> of a full turn. Nothing for 0.
    /// </summary>
    public static void RadialFan(int origin, float amount, bool clockwise, List<Vector2> into)
    {
        into.Clear();
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f)
        {
            return;
        }

        var start = (Image.Origin360)Math.Clamp(origin, 0, 3) switch
        {
            Image.Origin360.Right => 0f,
            Image.Origin360.Top => 90f,
            Image.Origin360.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * amount;
        var sign = clockwise ? -1f : 1f;

        into.Add(new Vector2(0.5f, 0.5f));
        into.Add(EdgePoint(start));

        // Square corners sit at 45° + k·90°; every corner the sweep passes becomes a fan point.
        var firstCorner = clockwise
            ? (MathF.Ceiling((start - 45f) / 90f) * 90f) + 45f - 90f
            : (MathF.Floor((start - 45f) / 90f) * 90f) + 45f + 90f;
        for (var corner = firstCorner; sign * (corner - start) < sweep; corner += sign * 90f)
        {
            if (MathF.Abs(corner - start) > 1e-3f)
            {
                into.Add(EdgePoint(corner));
            }
        }

        into.Add(EdgePoint(start + (sign * sweep)));
    }

    /// <summary>Where a ray from the centre at this angle (degrees, counter-clockwise from +x) meets the unit square.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(Mathf.Clamp01(0.5f + (dir.X * t)), Mathf.Clamp01(0.5f + (dir.Y * t)));
    }
}
