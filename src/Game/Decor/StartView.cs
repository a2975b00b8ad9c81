using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The first view of a level: the play camera at the player's camera mark looking at the player (as the camera
/// starts), with the play camera's lens on a 16:9 screen.
/// </summary>
public readonly record struct StartView(Vector3 Eye, Vector3 Target, float FieldOfView, float Aspect)
{
    public const float Lens = 55f;

    public static StartView Of(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var mark = player.Transform.Find(PlayTemplate.CameraStartName);
        var target = player.Transform.Position + ZhuCamera.PivotLift;
        var eye = mark?.Position ?? (target + new Vector3(0f, 3f, -6f));
        return new StartView(eye, target, Lens, 16f / 9f);
    }

    /// <summary>Where a point shows, as fractions of the screen from its top-left corner; null when it is behind the camera.</summary>
    public Vector2? ScreenPoint(Vector3 p)
    {
        var forward = Vector3.Normalize(Target - Eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var rel = p - Eye;
        var depth = Vector3.Dot(rel, forward);
        if (depth < 0.05f)
        {
            return null;
        }

        var half = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var x = Vector3.Dot(rel, right) / (depth * half * Aspect);
        var y = Vector3.Dot(rel, up) / (depth * half);
        return new Vector2((x + 1f) * 0.5f, (1f - y) * 0.5f);
    }

    /// <summary>The screen rectangle a box covers (fractions, from the top-left), or null when it is wholly behind the camera.</summary>
    public Rect? ScreenRect(Bounds box)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        var any = false;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            if (ScreenPoint(corner) is not { } s)
            {
                continue;
            }

            any = true;
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }

        return any ? Rect.MinMaxRect(xMin, yMin, xMax, yMax) : null;
    }
}
