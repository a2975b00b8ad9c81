using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Game.Figures;

/// <summary>Crouching: a deep squat with the body leant forward, shuffling when the motor moves it.</summary>
public sealed class FigureCrouchClip : ProceduralClip
{
    public const float StrideSeconds = 0.9f;

    public FigureCrouchClip()
        : base("Figure crouch", StrideSeconds, loop: true)
    {
    }

    public override void Sample(float time, Transform root, Animator animator)
    {
        var forward = Mathf.Clamp01(animator.GetFloat(Figure.ForwardParameter));
        var shuffle = MathF.Sin(time / StrideSeconds * 2f * MathF.PI) * 14f * forward;

        var pose = FigurePose.Rest;
        // Thighs forward far enough that the feet stay on the ground under the lowered hips.
        var thigh = MathF.Acos(Figure.CrouchHipsHeight / Figure.LegLength) * Mathf.Rad2Deg;
        pose.HipsHeight = Figure.CrouchHipsHeight;
        pose.LegLeft = -thigh - shuffle;
        pose.LegRight = -thigh + shuffle;
        pose.TorsoPitch = 45f;
        pose.HeadPitch = -35f;
        pose.ArmLeft = new(-50f + shuffle, 0f, 12f);
        pose.ArmRight = new(-50f - shuffle, 0f, 12f);
        pose.Apply(root);
    }
}
