using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// 草 — grass: tells the grass shader every frame where the chosen objects stand, so the tufts bend away from them.
// Every frame the whole array of 100 goes out, however few objects are listed, so the shader always reads one size.
public class Cao : Behaviour
{
    /// <summary>How many positions the grass shader reads at most.</summary>
    public const int MaxObjects = 100;

    /// <summary>The objects the grass makes way for; at most <see cref="MaxObjects"/> are read.</summary>
    public SceneObject?[] objects = [];

    /// <summary>Entry i is (x, y, z, 0) of object i; entries past the object count keep their last values.</summary>
    public Vector4[] positions = new Vector4[MaxObjects];

    protected override void Update()
    {
        var count = Math.Min(objects.Length, MaxObjects);
        if (positions.Length != MaxObjects)
        {
            Array.Resize(ref positions, MaxObjects);
        }

        for (var i = 0; i < count; i++)
        {
            // An object that went keeps the place it had last.
            if (objects[i] is { IsDestroyed: false } o)
            {
                var p = o.Transform.Position;
                positions[i] = new Vector4(p, 0f);
            }
        }

        var look = RenderSettings.Of(TheWorld);
        look.SetGlobalFloat(ShaderNames.PositionCount, count);
        look.SetGlobalVectorArray(ShaderNames.Positions, positions);
    }
}
