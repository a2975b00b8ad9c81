/*
 * Exercises the player object that PlayerTemplate builds, from its bare structure to its behaviour
 * under scripted input. The behaviour tests start from OnFloor, which stands a player on a floor
 * in a ControlWorld, then tick frames and read the result from joints looked up by path or from
 * the animator's state. The world that OnFloor returns is owned by the test, which has to dispose
 * it.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Tests.Control;

public class PlayerTemplateTests
{
    /// <summary>
    /// The floor's centre at y −0.5 and height of 1 put its top at y 0, where the player spawns.
    /// Five frames run before the script is played, so scripted input reaches a player whose
    /// components have already been ticked.
    /// </summary>
    private static (ControlWorld Fx, SceneObject Player) OnFloor(string script, float cameraYaw = 0f)
    {
        var fx = new ControlWorld();
        fx.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        fx.SpawnMainCamera(cameraYaw);
        var player = fx.SpawnPlayer(Vector3.Zero);
        fx.Tick(5);
        fx.Play(script);
        return (fx, player);
    }

    private static Transform Joint(SceneObject player, string path) => player.Transform.Find(path)!;

    [Fact]
    public void Build_GivesADetachedPlayerWithMotorControllerFigureAndShadow()
    {
        var player = PlayerTemplate.Build();

        Assert.Null(player.World);
        Assert.Equal("Player", player.Tag);
        Assert.NotNull(player.GetComponent<CapsuleCollider>());
        Assert.NotNull(player.GetComponent<CharacterMotor>());
        Assert.NotNull(player.GetComponent<ThirdPersonUserControl>());
        Assert.NotNull(player.GetComponent<Animator>());
        Assert.NotNull(player.GetComponent<BlobShadow>());
        foreach (var path in new[] { "Figure/Hips/Torso/Head", "Figure/Hips/Torso/Arm L", "Figure/Hips/Torso/Arm R", "Figure/Hips/Leg L", "Figure/Hips/Leg R" })
        {
            Assert.NotNull(player.Transform.Find(path));
        }
    }

    [Fact]
    public void Template_ClonedTwice_GivesPlayersWithTheirOwnAnimatorState()
    {
        using var fx = new ControlWorld();
        PlayerTemplate.Register(fx.World);
        var template = fx.World.Templates.Load(PlayerTemplate.TemplateName)!;

        var a = fx.World.Instantiate(template);
        var b = fx.World.Instantiate(template);
        fx.Tick(2);

        // A count of 2 also shows that the loaded template is not itself found by tag in the
        // world.
        Assert.Equal(2, fx.World.FindAllWithTag(PlayerTemplate.PlayerTag).Count);
        Assert.NotSame(a.GetComponent<Animator>(), b.GetComponent<Animator>());
        // Cloning has to redirect the motor's reference to the clone's own animator; a reference
        // shared between players would let one drive the other's figure.
        Assert.Same(a.GetComponent<Animator>(), a.GetComponent<CharacterMotor>()!.Animator);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void WalkingForward_MovesThePlayerWhereTheCameraLooks_AndSwingsItsLegs(float yaw, float x, float z)
    {
        var (fx, player) = OnFloor("0 axis Vertical 1", yaw);
        using var _ = fx;
        var swing = 0f;

        for (var i = 0; i < 60; i++)
        {
            fx.Tick(1);
            // Legs pass through their rest pose while swinging, so the largest angle is kept. A
            // single reading after the loop could catch them near zero.
            swing = MathF.Max(swing, Rotation.Angle(Joint(player, "Figure/Hips/Leg L").LocalRotation, Quaternion.Identity));
        }

        var moved = player.Transform.Position;
        Assert.True(moved.Length() > 1.5f, $"player at {moved}");
        // Height is dropped before normalising, so only the ground direction counts. A dot product
        // above 0.99 allows about 8 degrees of error.
        var direction = Vector3.Normalize(moved with { Y = 0f });
        Assert.True(Vector3.Dot(direction, new Vector3(x, 0f, z)) > 0.99f, $"moved toward {direction}");
        Assert.True(swing > 15f, $"legs swung {swing} degrees");
        // The figure turns to face where it walks.
        Assert.True(Vector3.Dot(player.Transform.Forward, new Vector3(x, 0f, z)) > 0.95f);
    }

    [Fact]
    public void JumpPress_LiftsThePlayer_AndTheFigureTakesItsAirPose()
    {
        var (fx, player) = OnFloor("0 key press Space");
        using var _ = fx;
        var highest = 0f;
        var airborne = false;
        var animator = player.GetComponent<Animator>()!;

        for (var i = 0; i < 30; i++)
        {
            fx.Tick(1);
            highest = MathF.Max(highest, player.Transform.Position.Y);
            // The state is collected over all 30 frames because the player may have left it again
            // by the last one.
            airborne |= animator.IsInState(Figure.AirborneState);
        }

        Assert.True(highest > 0.5f, $"rose to {highest}");
        Assert.True(airborne);
        fx.Tick(90);
        Assert.True(animator.IsInState(Figure.GroundedState));
    }

    [Fact]
    public void CrouchHeld_LowersTheFiguresHips_UntilReleased()
    {
        var (fx, player) = OnFloor("");
        using var _ = fx;
        var hips = Joint(player, "Figure/Hips");

        // The message is matched by method name, so this string has to follow any rename of
        // DunButton.
        player.SendMessage("DunButton", true);
        fx.Tick(30);
        Assert.Equal(Figure.CrouchHipsHeight, hips.LocalPosition.Y, 2);

        player.SendMessage("DunButton", false);
        fx.Tick(30);
        Assert.True(hips.LocalPosition.Y > Figure.HipsHeight - 0.05f, $"hips at {hips.LocalPosition.Y}");
    }
}
