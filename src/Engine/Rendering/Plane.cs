using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// A plane as a unit normal and a distance: the points p with Dot(Normal, p) + Distance = 0.
/// The normal's side is the positive side. (System.Numerics has a Plane too: qualify or alias where both are in scope.)
/// </summary>
public struct Plane : IEquatable<Plane>
{
    public Vector3 Normal;
    public float Distance;

    public Plane(Vector3 normal, float distance)
    {
        Normal = Mathf.NormalizedOrZero(normal);
        Distance = distance;
    }

    /// <summary>The plane with this normal through a point.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Mathf.NormalizedOrZero(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane through three points; seen from its positive side they run clockwise, as front faces do.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
        : this(Vector3.Cross(b - a, c - a), a)
    {
    }

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - (Normal * GetDistanceToPoint(point));

    public readonly Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    /// <summary>Where the ray meets the plane. False when parallel or the plane is behind (enter is then negative or 0).</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var denominator = Vector3.Dot(ray.Direction, Normal);
        var numerator = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denominator) < 1e-12f)
        {
            enter = 0f;
            return false;
        }

        enter = numerator / denominator;
        return enter > 0f;
    }

    public static bool operator ==(Plane a, Plane b) => a.Equals(b);

    public static bool operator !=(Plane a, Plane b) => !a.Equals(b);

    public readonly bool Equals(Plane other) => Normal == other.Normal && Distance == other.Distance;

    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);

    public override readonly string ToString() => $"Normal: {Normal}, Distance: {Distance}";
}
