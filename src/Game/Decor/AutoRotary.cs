using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Decor;

/// 自动旋转 — spins its object at a steady rate about its own axes (windmill sails, a weather vane).
public class AutoRotary : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z.</summary>
    public Vector3 vector;

    protected override void Update() => Transform.Rotate(vector * Time.DeltaTime);
}
