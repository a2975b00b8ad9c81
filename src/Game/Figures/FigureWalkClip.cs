using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Game.Figures;

/// <summary>Standing and walking: legs and arms swing against each other as far as the motor's forward amount asks.</summary>
public sealed class FigureWalkClip : ProceduralClip
{
    /// <summary>One full stride (two steps), in seconds.</summary>
    public const float StrideSeconds = 0.7f;

    public const float SwingDegrees = 38f;

    public FigureWalkClip()
        : base("Figure walk", StrideSeconds, loop: true)
    {
    }

    public override void Sample(float time, Transform root, Animator animator)
    {
        var forward = Mathf.Clamp01(animator.GetFloat(Figure.ForwardParameter));
        var turn = Mathf.Clamp(animator.GetFloat(Figure.TurnParameter), -1f, 1f);
        var phase = time / StrideSeconds * 2f * MathF.PI;
        var swing = MathF.Sin(phase) * SwingDegrees * forward;

        var pose = FigurePose.Rest;
        // Two bobs per stride, one on each foot; a slight breath when standing.
        pose.HipsHeight += (MathF.Abs(MathF.Cos(phase)) * 0.06f * forward) - (0.02f * forward);
        pose.TorsoPitch = 6f * forward;
        pose.HeadPitch = -4f * forward;
        pose.TorsoRoll = -8f * turn * forward;
        var idleSway = MathF.Sin(phase * 0.5f) * 3f * (1f - forward);
        pose.LegLeft = -swing;
        pose.LegRight = swing;
        pose.ArmLeft = new(swing * 0.9f, 0f, 6f + idleSway);
        pose.ArmRight = new(-swing * 0.9f, 0f, 6f + idleSway);
        pose.Apply(root);
    }
}
