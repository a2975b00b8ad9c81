/*
 * Stores a rectangle as four plain floats and derives edges, corners and centre from them on
 * demand. Width and height may be negative: the XMin to YMax properties sort the two ends, and
 * Contains, Overlaps, Min and Max rely on that. Position, Size, Center, the normalized mappings
 * and equality use the stored values unsorted.
 */
using System.Globalization;
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>An axis-aligned rectangle: position is the bottom-left corner (y up), size is width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// With a negative width this is the right edge, and with a negative height Y is the top one.
    /// </summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    /// <summary>
    /// Swapped arguments are kept as a negative size: xMin 5 and xMax 2 store X 5 and Width -3,
    /// while XMin still reads 2.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => MathF.Min(X, X + Width);

    public readonly float YMin => MathF.Min(Y, Y + Height);

    public readonly float XMax => MathF.Max(X, X + Width);

    public readonly float YMax => MathF.Max(Y, Y + Height);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set => (X, Y) = (value.X, value.Y);
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set => (Width, Height) = (value.X, value.Y);
    }

    public Vector2 Center
    {
        readonly get => new(X + (Width / 2f), Y + (Height / 2f));
        // Moves the rectangle and keeps its size.
        set => (X, Y) = (value.X - (Width / 2f), value.Y - (Height / 2f));
    }

    public readonly Vector2 Min => new(XMin, YMin);

    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>Inside or on the lower edges; the upper edges belong to the neighbour.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the two share some area (touching edges do not overlap).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>Maps a point in 0..1 over the rectangle to a position inside it.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) =>
        new(rect.X + (rect.Width * normalized.X), rect.Y + (rect.Height * normalized.Y));

    /// <summary>
    /// Inverse of NormalizedToPoint, without clamping: for X 10 and Width 20, 15 gives 0.25 and 40
    /// gives 1.5. An axis of zero size gives 0 instead of a division by zero.
    /// </summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) =>
        new(rect.Width == 0 ? 0 : (point.X - rect.X) / rect.Width, rect.Height == 0 ? 0 : (point.Y - rect.Y) / rect.Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares stored values exactly, so (0, 0, 2, 2) and (2, 2, -2, -2) differ although they
    /// cover the same area.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, apart from the commas between
    /// fields.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X:0.###}, y:{Y:0.###}, width:{Width:0.###}, height:{Height:0.###})");
}
