using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Foundation;

// This part: small math and scene helpers shared by several screens.
public static partial class JingTaiLei
{
    /// <summary>
    /// Every integer from min to max - 1 once, in random order; empty when max is not above min.
    /// </summary>
    public static List<int> GetRandoms1(int min, int max) => GetRandoms1(min, max, Random.Shared);

    /// <summary>The same permutation drawn from the given random source (a seeded one repeats its draws).</summary>
    public static List<int> GetRandoms1(int min, int max, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var count = (long)max - min;
        if (count <= 0)
        {
            return [];
        }

        var list = new List<int>((int)count);
        for (var v = (long)min; v < max; v++)
        {
            list.Add((int)v);
        }

        // Fisher-Yates gives the same uniform permutation as drawing values until none is left, without redraws.
        for (var k = list.Count - 1; k > 0; k--)
        {
            var pick = random.Next(k + 1);
            (list[k], list[pick]) = (list[pick], list[k]);
        }

        return list;
    }

    /// <summary>
    /// True when the renderer's world box touches the camera's view frustum; a box partly inside counts.
    /// Objects in front of it are not considered.
    /// </summary>
    public static bool IsVisibleFrom(Renderer renderer, Camera camera) =>
        GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(camera), renderer.Bounds);

    /// <summary>
    /// Turns transform one frame's step toward looking at target. The turn axis is worked out in world space
    /// but applied in the transform's own frame, as the cameras that use this expect. Below 0.01 degrees the
    /// rest is snapped unless isRotated says the turn is already done.
    /// </summary>
    public static void CameraRotateToLookAt(Transform transform, Transform target, float rotateSpeed, bool isRotated)
    {
        var world = transform.World ?? World.Current;
        var forward = transform.Forward;
        var toTarget = target.Position - transform.Position;
        var axis = Vector3.Cross(forward, toTarget);
        var angle = PreciseAngle(forward, toTarget, axis);
        if (angle >= 0.01f)
        {
            transform.Rotate(axis, angle * world.Time.DeltaTime * rotateSpeed, Space.Self);
            world.Log.Debug(angle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (!isRotated)
        {
            transform.Rotate(axis, angle, Space.Self);
        }
    }

    // The acos form reads every angle under about 0.02 degrees as 0 in floats, which would hide the
    // 0.01-degree snap; atan2 of the cross and dot products keeps small angles.
    private static float PreciseAngle(Vector3 from, Vector3 to, Vector3 cross)
    {
        if (from.LengthSquared() < 1e-15f || to.LengthSquared() < 1e-15f)
        {
            return 0f;
        }

        return (float)(Math.Atan2(cross.Length(), Vector3.Dot(from, to)) * (180.0 / Math.PI));
    }
}
