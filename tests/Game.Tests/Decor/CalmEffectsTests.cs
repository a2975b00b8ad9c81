using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>The limit on flashes in every setting, the calm setting's soft fade, and the camera kept still at the flag.</summary>
public class CalmEffectsTests
{
    public static TheoryData<bool> Settings => [false, true];

    /// <summary>
    /// The veil's opacity at every frame while the player is teleported far more often than the eye should take:
    /// ten times a second, for three seconds, at 60 frames a second.
    /// </summary>
    private static List<float> VeilUnderRapidTeleports(bool calm)
    {
        using var w = new MechWorld();
        AccessSettings.Of(w.World).Calm = calm;
        var flash = ScreenFlash.Build(w.Empty("Play").Transform).GetComponent<ScreenFlash>()!;
        w.Tick();
        var alpha = new List<float>();
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame % 6 == 0)
            {
                Juice.Teleported(w.World, Vector3.Zero, new Vector3(5f, 0f, 0f), Color.ParseHex("EE3344"));
            }

            w.Tick();
            alpha.Add(flash.Alpha);
        }

        return alpha;
    }

    /// <summary>The frames at which the veil starts to brighten: each one a flash as the eye counts them.</summary>
    private static List<int> Onsets(List<float> alpha)
    {
        var onsets = new List<int>();
        var rising = false;
        for (var k = 1; k < alpha.Count; k++)
        {
            var up = alpha[k] > alpha[k - 1] + 1e-4f;
            if (up && !rising)
            {
                onsets.Add(k);
            }

            rising = up;
        }

        return onsets;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void NoEffectFlashes_MoreThanThreeTimesInAnySecond(bool calm)
    {
        var alpha = VeilUnderRapidTeleports(calm);
        // Each teleport would start the flash again; the first frame counts too, since the veil was clear before.
        var onsets = Onsets([0f, .. alpha]);
        Assert.NotEmpty(onsets);
        foreach (var start in onsets)
        {
            Assert.True(onsets.Count(o => o >= start && o < start + 60) <= 3, $"more than three flashes in the second from frame {start}: {string.Join(',', onsets)}");
        }
    }

    [Fact]
    public void TheCalmFade_IsGentle_ItRisesOverFramesAndStaysFaint()
    {
        var flash = VeilUnderRapidTeleports(calm: false);
        var soft = VeilUnderRapidTeleports(calm: true);

        Assert.True(flash[0] > 0.5f, "the flash starts bright");
        Assert.True(soft[0] < 0.1f, "the fade starts nearly clear");
        Assert.True(soft.Max() < flash.Max() / 2f);
        var steps = soft.Zip(soft.Skip(1), (a, b) => MathF.Abs(b - a));
        Assert.All(steps, step => Assert.True(step < 0.05f, $"a jump of {step} in one frame"));
    }

    [Fact]
    public void Calm_TheCameraStaysWhereItIsAtTheFlag_AndTheCardStillComes()
    {
        using var w = new MechWorld();
        AccessSettings.Of(w.World).Calm = true;
        w.Floor();
        var (victory, _) = w.ResultPanels();
        w.Spawn(MechanicTemplates.BuildGuoGuan(), new Vector3(0f, 0f, 6f));
        var moment = w.Empty("Play").AddComponent<VictoryMoment>();
        var camera = w.Empty("Main Camera", position: new Vector3(0f, 3f, -6f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var player = w.Player(Vector3.Zero, withMark: false);
        var rotation = camera.Transform.Rotation;

        for (var i = 0; i < 300 && !victory.ActiveSelf; i++)
        {
            player.Object.GetComponent<WalkDriver>()!.Target = new Vector3(0f, 0f, 6f);
            w.Tick();
        }

        Assert.True(victory.ActiveSelf);
        Assert.Equal(new Vector3(0f, 3f, -6f), camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }
}
