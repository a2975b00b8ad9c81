namespace QiaoKuai.Engine.Rendering;

/// <summary>View-frustum helpers for culling.</summary>
public static class GeometryUtility
{
    /// <summary>The camera's six planes (left, right, bottom, top, near, far), normals pointing inward.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.CalculateFrustumPlanes();
    }

    /// <summary>
    /// True when the box is inside or crosses the space on the positive side of every plane. Conservative:
    /// a box just beyond a frustum corner may pass, which only costs a draw.
    /// </summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            var reach = (MathF.Abs(n.X) * e.X) + (MathF.Abs(n.Y) * e.Y) + (MathF.Abs(n.Z) * e.Z);
            if (p.GetDistanceToPoint(c) + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds) => TestPlanesAABB(planes.AsSpan(), bounds);
}
