using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Figures;

namespace QiaoKuai.Game.Runs;

/// 影子 — the ghost of the best run: a see-through copy of the figure that run was played in, posed from the
/// recording at the run clock's time. It has no collider, so nothing stands on it, no trigger sees it and the
/// camera looks through it.
// A plain figure with renderers under a root of its own that moves every frame, so the renderer treats it as a
// moving caster like the player.
public class GhostFigure : Behaviour
{
    public const string ObjectName = "YingZi";

    /// <summary>How much of the ghost shows.</summary>
    public const float Opacity = 0.42f;

    public RunRecording? Run;

    private Animator? _animator;

    /// <summary>The pose last shown.</summary>
    public LuXiangZhen Pose { get; private set; }

    /// <summary>A ghost of the run under the parent, in the run's character and outfit, made see-through.</summary>
    public static GhostFigure Make(World world, RunRecording run, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(run);
        var root = new SceneObject(ObjectName);
        var figure = Characters.BuildFigure(run.Character, null);
        Wear(figure, Outfits.For(world), run.Outfit);
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Materials = [.. renderer.Materials.Select(m => new Material(m) { Name = m.Name + " ghost", Color = m.Color.WithAlpha(m.Color.A * Opacity) })];
            renderer.ReceiveShadow = false;
            // See-through pieces cast no sun shadow unless asked; the ghost casts one, so it reads as a runner.
            renderer.ShadowWhenTransparent = true;
        }

        figure.Transform.SetParent(root.Transform, keepWorld: false);
        var ghost = root.AddComponent<GhostFigure>();
        ghost.Run = run;
        ghost._animator = Figure.AddAnimator(root);
        world.Spawn(root, parent);

        ghost.ShowAt(0f);
        return ghost;
    }

    /// <summary>Poses the ghost as the run was at run time t.</summary>
    public void ShowAt(float seconds)
    {
        if (Run is null || Run.Frames.Count == 0)
        {
            return;
        }

        Pose = Run.PoseAt(float.IsFinite(seconds) ? seconds : 0f);
        Transform.Position = Pose.Position;
        Transform.Rotation = Pose.Rotation;
        if (_animator is not null)
        {
            _animator.SetFloat(Figure.ForwardParameter, Pose.Forward);
            _animator.SetFloat(Figure.TurnParameter, Pose.Turn);
            _animator.SetBool(Figure.OnGroundParameter, Pose.OnGround);
            _animator.SetBool(Figure.CrouchParameter, Pose.Crouching);
            _animator.SetFloat(Figure.JumpParameter, Pose.Rise);
        }
    }

    // Outfit k on the figure's shirt and trouser blocks; outfit 0 keeps the character's own clothes.
    private static void Wear(SceneObject figure, Outfits outfits, int k)
    {
        if (k <= 0 || k >= Outfits.Count)
        {
            return;
        }

        foreach (var block in figure.SelfAndDescendants())
        {
            var material = Outfits.ShirtBlocks.Contains(block.Name) ? outfits.Shirts[k]
                : Outfits.TrouserBlocks.Contains(block.Name) ? outfits.Trousers[k] : null;
            if (material is not null && block.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Materials = [material];
            }
        }
    }
}
