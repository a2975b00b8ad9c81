/*
 * Runs the test room as a complete scene, with the game's own systems instead of the small
 * ControlWorld. Room creates the world, registers the scene and loads it; each test then makes
 * that world current, ticks it at 60 frames a second and looks objects up by tag, type or path.
 * Input comes from scripted sources added to the world or from pressing a HUD button.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Control;

public class TestRoomTests
{
    /// <summary>
    /// The scene has to be registered under index 0 before that index is loaded. The caller owns
    /// the returned world and disposes it.
    /// </summary>
    private static World Room()
    {
        var world = GameSystems.CreateWorld();
        TestRoom.Register(world, 0);
        world.Scenes.LoadNow(0);
        return world;
    }

    [Fact]
    public void Room_HasThePlayStatePlayerAndAStartedPlayCamera()
    {
        using var world = Room();
        // Declared after the world, so it is disposed first, while the world still exists.
        using var _ = world.MakeCurrent();
        world.Tick(1.0 / 60.0);

        Assert.NotNull(world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>());
        Assert.Single(world.FindAllWithTag(PlayerTemplate.PlayerTag));
        var camera = world.FindObjectOfType<ZhuCamera>()!;
        Assert.True(camera.QiDong_bool);
        Assert.All(camera.GuoDu, Assert.NotNull);
        Assert.False(world.Log.Errors.Any(), string.Join("\n", world.Log.Errors));
    }

    [Fact]
    public void KeyboardWalk_InTheDefaultScheme_CarriesThePlayerAndTheCameraFollows()
    {
        using var world = Room();
        using var _ = world.MakeCurrent();
        world.Input.AddSource(Engine.Input.ScriptedInputSource.Parse("0.2 key down W\n1.4 key up W"));
        var player = world.FindWithTag(PlayerTemplate.PlayerTag)!;
        var camera = world.FindObjectOfType<ZhuCamera>()!;
        world.Tick(1.0 / 60.0);
        var start = player.Transform.Position;
        // Measured after one frame, once the camera has had a chance to take its place; an earlier
        // reading could record its position from before the follow began.
        var offset = camera.Transform.Position - start;

        // 120 frames are two seconds, which covers the whole key hold from 0.2 to 1.4 and leaves
        // 0.6 seconds for the player to stop and the camera to settle.
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1.0 / 60.0);
        }

        var moved = player.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        Assert.True(Vector3.Distance(offset, camera.Transform.Position - player.Transform.Position) < 0.05f);
        Assert.False(world.Log.Errors.Any(), string.Join("\n", world.Log.Errors));
    }

    [Theory]
    [InlineData("wheel 2", -1)] // wheel up, as desktop players expect, brings the camera in
    [InlineData("wheel -2", 1)]
    public void MouseWheel_ZoomsTheWayDesktopPlayersExpect(string wheel, int sign)
    {
        using var world = Room();
        using var _ = world.MakeCurrent();
        world.Input.AddSource(Engine.Input.ScriptedInputSource.Parse($"0.3 {wheel}"));
        var camera = world.FindObjectOfType<ZhuCamera>()!;
        var player = world.FindWithTag(PlayerTemplate.PlayerTag)!;
        world.Tick(1.0 / 60.0);
        float Distance() => Vector3.Distance(camera.Transform.Position, player.Transform.Position);
        // Read after the first frame and before the wheel turns at 0.3 seconds; the 60 frames
        // below then run past that moment.
        var before = Distance();

        for (var i = 0; i < 60; i++)
        {
            world.Tick(1.0 / 60.0);
        }

        // Math.Sign gives 0 for an unchanged distance, so a wheel that does nothing fails both
        // rows.
        Assert.True(sign == Math.Sign(Distance() - before), $"{before} -> {Distance()}");
    }

    [Fact]
    public void SchemeSwitch_ShowsTheJoystickOnlyInTheJoystickScheme()
    {
        using var world = Room();
        using var _ = world.MakeCurrent();
        world.Tick(1.0 / 60.0);
        var state = world.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!;
        // The joystick starts out inactive in the default scheme, so a search without
        // includeInactive would miss it.
        var stick = world.FindObjectOfType<UIJoystick>(includeInactive: true)!;
        Assert.False(stick.SceneObject.ActiveInHierarchy);

        var toggle = world.Find("HUD/Scheme")!.GetComponent<Engine.UI.Button>()!;
        // No tick follows the press, so the switch has to change both the state and the joystick's
        // visibility at once.
        toggle.Press();

        Assert.True(state.JiHuo_YaoGan);
        Assert.True(stick.SceneObject.ActiveInHierarchy);
    }
}
