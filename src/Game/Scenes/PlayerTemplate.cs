using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// The player character: tagged "Player", a capsule with the character motor, the input controller and the
/// blocky figure whose animator follows the motor. Other behaviours of the player are added to
/// <see cref="Build"/>'s result before it is stored or cloned.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The template's name in <see cref="Templates"/>.</summary>
    public const string TemplateName = "Player";

    public const string PlayerTag = "Player";

    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.75f;

    /// <summary>A detached player tree, feet at its origin, facing +z.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName) { Tag = PlayerTag };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        root.AddComponent<CharacterMotor>();
        root.AddComponent<ThirdPersonUserControl>();
        root.AddComponent<ZhuJiao>();
        root.AddComponent<ChuFaShiJian>().WuTi = [MechanicTemplates.AttachGanTanHao(root)];

        Figure.Build().Transform.SetParent(root.Transform, keepWorld: false);
        var animator = Figure.AddAnimator(root);
        root.GetComponent<CharacterMotor>()!.Animator = animator;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.42f;
        shadow.Opacity = 0.5f;
        return root;
    }

    /// <summary>Stores the template under <see cref="TemplateName"/>, built the first time it is loaded.</summary>
    public static void Register(World world) => world.Templates.Register(TemplateName, Build);
}
