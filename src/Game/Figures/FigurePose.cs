using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Figures;

/// <summary>One pose of the blocky figure, in joint angles (degrees); the procedural clips compute one and apply it.</summary>
public struct FigurePose
{
    /// <summary>Height of the hip joint above the feet.</summary>
    public float HipsHeight;

    /// <summary>Forward lean of the upper body; positive leans forward.</summary>
    public float TorsoPitch;

    /// <summary>Sideways lean into a turn.</summary>
    public float TorsoRoll;

    /// <summary>Head nod, usually against the lean so the figure keeps looking ahead.</summary>
    public float HeadPitch;

    /// <summary>Shoulder angles: x swings the arm (negative is forward), z lifts it sideways.</summary>
    public Vector3 ArmLeft;

    public Vector3 ArmRight;

    /// <summary>Hip swing of each leg; negative is forward.</summary>
    public float LegLeft;

    public float LegRight;

    /// <summary>Standing still, arms at the sides.</summary>
    public static FigurePose Rest => new() { HipsHeight = Figure.HipsHeight };

    /// <summary>Writes the pose into the joints under the figure's root; a missing joint is skipped.</summary>
    public readonly void Apply(Transform root)
    {
        var figure = root.Find(Figure.FigureName);
        if (figure is null)
        {
            return;
        }

        var hips = figure.Find(Figure.HipsName);
        if (hips is null)
        {
            return;
        }

        hips.LocalPosition = new Vector3(0f, HipsHeight, 0f);
        Set(hips.Find(Figure.LegLeftName), new Vector3(LegLeft, 0f, 0f));
        Set(hips.Find(Figure.LegRightName), new Vector3(LegRight, 0f, 0f));
        var torso = hips.Find(Figure.TorsoName);
        if (torso is null)
        {
            return;
        }

        Set(torso, new Vector3(TorsoPitch, 0f, TorsoRoll));
        Set(torso.Find(Figure.HeadName), new Vector3(HeadPitch, 0f, 0f));
        // A positive roll about z swings a hanging arm toward +x, so the left arm lifts outward with a negative one.
        Set(torso.Find(Figure.ArmLeftName), new Vector3(ArmLeft.X, ArmLeft.Y, -ArmLeft.Z));
        Set(torso.Find(Figure.ArmRightName), ArmRight);
    }

    private static void Set(Transform? joint, Vector3 euler)
    {
        if (joint is not null)
        {
            joint.LocalRotation = Engine.Rotation.Euler(euler);
        }
    }
}
