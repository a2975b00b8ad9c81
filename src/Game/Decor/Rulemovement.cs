using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Decor;

/// 规律运动 — moves its object to and fro along world x and y from where it was placed (a bobbing float, a patrolling bird).
public class Rulemovement : Behaviour
{
    public float x_length = 1f;
    public float x_speed = 1f;
    public float y_length = 1f;
    public float y_speed = 1f;

    /// <summary>Where the object stood at start: the low corner of its range.</summary>
    public Vector3 oldPostion;

    protected override void Start() => oldPostion = Transform.Position;

    protected override void Update()
    {
        var t = (float)Time.ScaledTime;
        var x = PingPong(t * x_speed, x_length);
        var y = PingPong(t * y_speed, y_length);
        Transform.Position = oldPostion + new Vector3(x, y, 0f);
    }

    // A range of 0 (or less) keeps the object still on that axis.
    private static float PingPong(float t, float length) => length > 0f ? Mathf.PingPong(t, length) : 0f;
}
