/*
 * Checks how jump and crouch presses on Button_YouXiZhong reach the player's
 * ThirdPersonUserControl. Setup builds a world with a camera, a player and the buttons and runs
 * one tick; the test that receives the world disposes it. Presses are direct method calls, and
 * their effect is read only after physics steps or frames have run.
 */
using System.Numerics;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

public class Button_YouXiZhongTests
{
    private static (ControlWorld Fx, Button_YouXiZhong Buttons, ThirdPersonUserControl Control) Setup()
    {
        var fx = new ControlWorld();
        fx.SpawnMainCamera(0f);
        var control = fx.SpawnPlayer(Vector3.Zero).GetComponent<ThirdPersonUserControl>()!;
        var buttons = fx.World.CreateObject("Controls").AddComponent<Button_YouXiZhong>();
        fx.Tick(1);
        return (fx, buttons, control);
    }

    [Fact]
    public void JumpAndCrouchPresses_ReachThePlayersController()
    {
        var (fx, buttons, control) = Setup();
        using var _ = fx;

        buttons.JumpButton();
        buttons.JumpButton();
        buttons.DunButton(true);
        fx.Steps(3);

        // Two presses before the next physics step count as one jump.
        Assert.Equal(1, control.JumpsHanded);
        Assert.True(control.LastCrouchHanded);

        buttons.DunButton(false);
        fx.Steps(1);
        Assert.False(control.LastCrouchHanded);
    }

    [Fact]
    public void PressAfterThePlayerWasReplaced_IsDropped_AndTheNextReachesTheNewPlayer()
    {
        var (fx, buttons, control) = Setup();
        using var _ = fx;
        fx.World.Destroy(control.SceneObject);
        var fresh = fx.SpawnPlayer(new Vector3(2f, 0f, 0f)).GetComponent<ThirdPersonUserControl>()!;
        fx.Tick(1);

        // This press is lost although the new player already stands in the world; only the
        // following one arrives.
        buttons.JumpButton();
        fx.Steps(2);
        Assert.Equal(0, fresh.JumpsHanded);

        buttons.JumpButton();
        fx.Steps(2);
        Assert.Equal(1, fresh.JumpsHanded);
    }

    [Fact]
    public void PressedFlag_IsClearedInAFrameWithNoFingerDown()
    {
        var (fx, buttons, _) = Setup();
        using var __ = fx;
        // At 60 frames a second the finger is still down after three frames (0.05 s) and long
        // lifted after thirteen (about 0.22 s).
        fx.Play("0 touch down 0 100 100\n0.1 touch up 0");
        fx.Tick(2);

        buttons.JumpButton();
        fx.Tick(1);
        Assert.True(buttons.ChuFa_bool);

        fx.Tick(10);
        Assert.False(buttons.ChuFa_bool);
    }
}
