using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Mechanics;

/// 工具类 — the movement steps of moving blocks.
public static class Tool_Closs
{
    /// <summary>
    /// One easing step: the local position moves the share (the world's frame time × runSpeed, at most all) of the way
    /// left to the target, so the block slows as it nears it.
    /// </summary>
    public static void YiDongXYZ(Transform transform, float runSpeed, Vector3 ZongDianZuoBiao)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var frameTime = transform.World?.Time.DeltaTime ?? 0f;
        var factor = MathF.Min(frameTime * runSpeed, 1f);
        transform.LocalPosition = Vector3.Lerp(transform.LocalPosition, ZongDianZuoBiao, factor);
    }

    /// <summary>Whether the two points are closer than a.</summary>
    public static bool ChaZi(Vector3 vector1, Vector3 vector2, float a) => Vector3.Distance(vector1, vector2) < a;
}
