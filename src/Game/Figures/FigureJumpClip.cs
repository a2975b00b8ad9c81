using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Game.Figures;

/// <summary>In the air: arms thrown up while rising, spread for balance while falling, legs apart as in a leap.</summary>
public sealed class FigureJumpClip : ProceduralClip
{
    public FigureJumpClip()
        : base("Figure jump", 0.3f, loop: false)
    {
    }

    public override void Sample(float time, Transform root, Animator animator)
    {
        // The motor reports vertical speed; +4 is a fresh take-off, −4 a clear fall.
        var rising = Mathf.InverseLerp(-4f, 4f, animator.GetFloat(Figure.JumpParameter));
        var settle = Mathf.Clamp01(time / 0.3f);

        var pose = FigurePose.Rest;
        pose.HipsHeight += 0.04f;
        pose.TorsoPitch = -4f * rising;
        pose.LegLeft = -35f * settle;
        pose.LegRight = 20f * settle;
        var armUp = -150f * rising;
        var armOut = 20f + (60f * (1f - rising));
        pose.ArmLeft = new(armUp, 0f, armOut);
        pose.ArmRight = new(armUp, 0f, armOut);
        pose.Apply(root);
    }
}
