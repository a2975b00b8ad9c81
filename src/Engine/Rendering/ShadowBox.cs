using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// The box the sun's shadow map covers: an axis frame looking along the light (<see cref="Right"/> × <see cref="Up"/>
/// = <see cref="Forward"/>, the direction the light travels) and the box's extent in that frame — x along Right,
/// y along Up, z along Forward, depth growing away from the sun. <see cref="Fit"/> places it so that a camera
/// that moves or turns leaves the map's texels where they were: the light frame never turns with the camera, the
/// box's side only changes in whole steps, and its corner sits on the texel grid.
/// </summary>
public readonly record struct ShadowBox(Vector3 Right, Vector3 Up, Vector3 Forward, Vector3 Min, Vector3 Max, int MapSize)
{
    /// <summary>Casters wider than this across (flat land, a sea floor) draw into the map but never widen it.</summary>
    public const float DefaultWidestFitted = 64f;

    /// <summary>The box's side grows and shrinks in steps of this many world units.</summary>
    public const float DefaultSideStep = 4f;

    /// <summary>World units per shadow-map texel.</summary>
    public float TexelSize => (Max.X - Min.X) / MapSize;

    /// <summary>A world point in the light frame.</summary>
    public Vector3 ToLight(Vector3 world) => new(Vector3.Dot(world, Right), Vector3.Dot(world, Up), Vector3.Dot(world, Forward));

    /// <summary>The light-frame box around a world box (its eight corners, without computing them).</summary>
    public (Vector3 Min, Vector3 Max) ToLight(Bounds world)
    {
        var centre = ToLight(world.Center);
        var e = world.Extents;
        var half = new Vector3(
            (MathF.Abs(Right.X) * e.X) + (MathF.Abs(Right.Y) * e.Y) + (MathF.Abs(Right.Z) * e.Z),
            (MathF.Abs(Up.X) * e.X) + (MathF.Abs(Up.Y) * e.Y) + (MathF.Abs(Up.Z) * e.Z),
            (MathF.Abs(Forward.X) * e.X) + (MathF.Abs(Forward.Y) * e.Y) + (MathF.Abs(Forward.Z) * e.Z));
        return (centre - half, centre + half);
    }

    /// <summary>True when a world box can throw a shadow into the map: it lies across the box's side.</summary>
    public bool Covers(Bounds world)
    {
        var (min, max) = ToLight(world);
        return max.X >= Min.X && min.X <= Max.X && max.Y >= Min.Y && min.Y <= Max.Y;
    }

    /// <summary>The light frame for a light travelling along <paramref name="direction"/>; up stays up unless the light falls straight down.</summary>
    public static (Vector3 Right, Vector3 Up, Vector3 Forward) Frame(Vector3 direction)
    {
        var forward = Mathf.NormalizedOrZero(direction);
        if (forward == Vector3.Zero)
        {
            forward = -Vector3.UnitY;
        }

        var worldUp = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(worldUp, forward));
        var up = Vector3.Cross(forward, right);
        return (right, up, forward);
    }

    /// <summary>
    /// The box for this frame: across the casters that fit (any no wider than <paramref name="widestFitted"/>),
    /// cut to the square around the sphere the camera sees shadows in (<paramref name="viewCentre"/>,
    /// <paramref name="viewRadius"/>), its side rounded up to <paramref name="sideStep"/> and its corner snapped to
    /// the texel grid; in depth, every caster across that square, with a margin. Null when nothing casts into view.
    /// </summary>
    public static ShadowBox? Fit(
        Vector3 lightDirection,
        ReadOnlySpan<Bounds> casters,
        Vector3 viewCentre,
        float viewRadius,
        int mapSize,
        float widestFitted = DefaultWidestFitted,
        float sideStep = DefaultSideStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(mapSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sideStep);
        if (casters.IsEmpty || !(viewRadius > 0f))
        {
            return null;
        }

        var (right, up, forward) = Frame(lightDirection);
        var frame = new ShadowBox(right, up, forward, default, default, mapSize);
        var view = frame.ToLight(viewCentre);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var b in casters)
        {
            var size = b.Size;
            if (size.X > widestFitted || size.Z > widestFitted)
            {
                continue;
            }

            var (lo, hi) = frame.ToLight(b);
            minX = MathF.Min(minX, lo.X);
            minY = MathF.Min(minY, lo.Y);
            maxX = MathF.Max(maxX, hi.X);
            maxY = MathF.Max(maxY, hi.Y);
        }

        // Only the part of the casters the camera can see shadows of.
        minX = MathF.Max(minX, view.X - viewRadius);
        minY = MathF.Max(minY, view.Y - viewRadius);
        maxX = MathF.Min(maxX, view.X + viewRadius);
        maxY = MathF.Min(maxY, view.Y + viewRadius);
        if (minX > maxX || minY > maxY)
        {
            return null;
        }

        var widest = MathF.Ceiling((2f * viewRadius) / sideStep) * sideStep;
        // Half a unit of room on each side, so snapping the corner to the grid never pushes an edge caster out.
        var side = MathF.Min(widest, MathF.Ceiling((MathF.Max(maxX - minX, maxY - minY) + 1f) / sideStep) * sideStep);
        var texel = side / mapSize;
        var x0 = MathF.Floor(((minX + maxX - side) * 0.5f) / texel) * texel;
        var y0 = MathF.Floor(((minY + maxY - side) * 0.5f) / texel) * texel;
        var boxMin = new Vector3(x0, y0, 0f);
        var boxMax = new Vector3(x0 + side, y0 + side, 0f);

        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        var square = frame with { Min = boxMin, Max = boxMax };
        foreach (var b in casters)
        {
            if (!square.Covers(b))
            {
                continue;
            }

            var (lo, hi) = frame.ToLight(b);
            minZ = MathF.Min(minZ, lo.Z);
            maxZ = MathF.Max(maxZ, hi.Z);
        }

        if (minZ > maxZ)
        {
            return null;
        }

        var margin = MathF.Max(1f, (maxZ - minZ) * 0.01f);
        return square with { Min = boxMin with { Z = minZ - margin }, Max = boxMax with { Z = maxZ + margin } };
    }

    /// <summary>
    /// The sphere around the part of a perspective view that shows shadows, from the camera out to
    /// <paramref name="distance"/>: the same for every direction the camera turns to, so the map keeps its texels.
    /// </summary>
    public static (Vector3 Centre, float Radius) ViewSphere(Vector3 position, Vector3 forward, float verticalFovDegrees, float aspect, float near, float distance)
    {
        var far = MathF.Max(near + 0.01f, distance);
        var t = MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        // Corner rays of the view leave the axis at k units sideways per unit forward.
        var k2 = t * t * (1f + (aspect * aspect));
        var along = MathF.Min(far, (far + near) * (1f + k2) * 0.5f);
        var radius = MathF.Sqrt(((far - along) * (far - along)) + (far * far * k2));
        return (position + (Mathf.NormalizedOrZero(forward) * along), radius);
    }
}
