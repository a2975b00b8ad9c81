using System.Numerics;
using Color = QiaoKuai.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The boundary between the engine's left-handed, y-up world (z forward) and OpenGL's right-handed one:
/// z is mirrored, and with it every triangle's winding.
/// </summary>
public static class RaylibConvert
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The model matrix raylib wants for an object whose vertices were uploaded mirrored: mirror, place, mirror
    /// back, then transposed, since raylib's matrices are column-major and System.Numerics' row-major.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(MirrorZ * localToWorld * MirrorZ);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(Rendering.Color32 c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    /// <summary>A screen point from raylib (top-left origin, y down) to the engine's (bottom-left origin, y up).</summary>
    public static Vector2 ToEngineScreen(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

    public static Vector2 ToRaylibScreen(Vector2 enginePoint, int screenHeight) => new(enginePoint.X, screenHeight - enginePoint.Y);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
