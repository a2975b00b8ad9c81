using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>Screen-point helpers for UI rectangles. Overlay canvases take no camera (pass null).</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.Contains(screenPoint);

    /// <summary>
    /// Where the screen point lands on the plane of the rectangle, in world space. Without a camera the
    /// point looks straight along z, as for an overlay canvas; with one, along the camera's ray.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GetScreenRect(); // lays the chain out first
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, 0f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screenPoint);
        var normal = rect.TransformDirection(Vector3.UnitZ);
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }

        var distance = Vector3.Dot(normal, rect.Position - ray.Origin) / denominator;
        worldPoint = ray.Origin + (ray.Direction * distance);
        return true;
    }

    /// <summary>The screen point in the rectangle's own units, relative to its pivot.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }
}
