using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Game.Figures;

/// <summary>Waving: the right arm goes up and the hand swings side to side three times, the body leaning into it.</summary>
public sealed class FigureWaveClip : ProceduralClip
{
    public const float Seconds = 1.8f;

    /// <summary>How high the arm is raised sideways at the top, in degrees.</summary>
    public const float RaisedDegrees = 150f;

    public FigureWaveClip()
        : base("Figure wave", Seconds, loop: false)
    {
    }

    public override void Sample(float time, Transform root, Animator animator)
    {
        // Up over the first sixth, down over the last sixth; three swings of the hand in between.
        var share = Mathf.Clamp01(time / Seconds);
        var lift = share < 1f / 6f ? share * 6f : share > 5f / 6f ? (1f - share) * 6f : 1f;
        lift = lift * lift * (3f - (2f * lift));
        var swing = MathF.Sin(share * 3f * 2f * MathF.PI) * 22f * lift;

        var pose = FigurePose.Rest;
        pose.ArmRight = new(0f, 0f, (RaisedDegrees * lift) + swing);
        pose.ArmLeft = new(0f, 0f, 6f);
        pose.TorsoRoll = -5f * lift;
        pose.HeadPitch = -6f * lift;
        pose.Apply(root);
    }
}
