using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// A view into the world along its object's forward (+z). Screen points are pixels from the bottom-left corner of
/// the world's screen; viewport points run 0..1 over it; the z of either is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly ScreenInfo DetachedScreen = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color ClearColor { get; set; } = new(0.53f, 0.75f, 0.95f);

    /// <summary>Clear to the sky gradient of <see cref="RenderSettings"/> rather than <see cref="ClearColor"/>.</summary>
    public bool BackgroundIsSky { get; set; } = true;

    /// <summary>Cameras draw in ascending depth; the main camera is the one the renderer uses.</summary>
    public float Depth { get; set; }

    private ScreenInfo Screen => World?.Screen ?? DetachedScreen;

    public int PixelWidth => Math.Max(1, Screen.Width);

    public int PixelHeight => Math.Max(1, Screen.Height);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var o in world.FindAllWithTag(MainCameraTag))
        {
            foreach (var c in o.GetComponents<Camera>())
            {
                if (c.Enabled)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Camera space: x right, y up, z forward from the camera (scale ignored).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            return new Vector3(0.5f + (v.X / (halfH * Aspect) * 0.5f), 0.5f + (v.Y / halfH * 0.5f), v.Z);
        }

        // A point on the camera plane has no projection; keep it finite and far off screen.
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var t = TanHalfFov;
        return new Vector3(0.5f + (v.X / (z * t * Aspect) * 0.5f), 0.5f + (v.Y / (z * t) * 0.5f), v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport x, y and z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraToWorldPoint(ViewportToCamera(viewport));

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight);

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        var far = ViewportToWorldPoint(new Vector3(viewport, NearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        var sx = (viewport.X * 2f) - 1f;
        var sy = (viewport.Y * 2f) - 1f;
        if (Orthographic)
        {
            return new Vector3(sx * OrthographicSize * Aspect, sy * OrthographicSize, viewport.Z);
        }

        var t = TanHalfFov;
        return new Vector3(sx * t * Aspect * viewport.Z, sy * t * viewport.Z, viewport.Z);
    }

    /// <summary>Left, right, bottom, top, near, far; normals point into the view.</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var planes = new Plane[6];
        Vector3 Dir(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);

        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            planes[0] = new Plane(Dir(1, 0, 0), position + Dir(-halfW, 0, 0));
            planes[1] = new Plane(Dir(-1, 0, 0), position + Dir(halfW, 0, 0));
            planes[2] = new Plane(Dir(0, 1, 0), position + Dir(0, -halfH, 0));
            planes[3] = new Plane(Dir(0, -1, 0), position + Dir(0, halfH, 0));
        }
        else
        {
            var t = TanHalfFov;
            var ta = t * Aspect;
            planes[0] = new Plane(Dir(1, 0, ta), position);
            planes[1] = new Plane(Dir(-1, 0, ta), position);
            planes[2] = new Plane(Dir(0, 1, t), position);
            planes[3] = new Plane(Dir(0, -1, t), position);
        }

        planes[4] = new Plane(forward, position + (forward * NearClip));
        planes[5] = new Plane(-forward, position + (forward * FarClip));
        return planes;
    }
}
