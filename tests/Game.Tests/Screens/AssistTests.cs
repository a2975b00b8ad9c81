/*
 * Checks the assists by their effect on a running level: the time scale, the motor's jump times,
 * the crouch and walk the control hands on, and the line on the victory card. Playing sets the
 * assists, enters level 2 and returns once play has begun; each test then changes settings,
 * presses keys or calls Finish to bring up the card. The stored-speed test needs no level and only
 * seeds the preferences.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>The assists for the platforming: game speed, the longer grace for jumps, crouch and walk as toggles, and the card that names them.</summary>
public class AssistTests
{
    /// <summary>
    /// The assists are set before the level is entered, so they hold from the start of the run. An
    /// open tutorial is closed first, because the countdown waits for it and UntilPlaying would
    /// otherwise have nothing to wait for.
    /// </summary>
    private static ScreensWorld Playing(Action<AccessSettings> assists)
    {
        var fx = new ScreensWorld();
        assists(AccessSettings.Of(fx.World));
        fx.EnterLevel(2);
        fx.UntilBuilt();
        if (ScreensWorld.Find(fx.Copy, "JiaoXue").ActiveSelf)
        {
            ScreensWorld.Press(fx.Copy, "ZhiDaoLe");
        }

        fx.UntilPlaying();
        fx.Tick();
        return fx;
    }

    private static ThirdPersonUserControl Control(ScreensWorld fx) => fx.Player.GetComponent<ThirdPersonUserControl>()!;

    /// <summary>
    /// The scale is the percentage divided by 100, so 80 gives 0.8. The second Escape must bring
    /// back that value and not a plain 1.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(80, 0.8f)]
    [InlineData(60, 0.6f)]
    public void PlayRuns_AtTheChosenSpeed_AndAPauseResumesAtIt(int speed, float scale)
    {
        using var fx = Playing(a => a.GameSpeed = speed);
        Assert.Equal(scale, fx.World.Time.TimeScale, 4);

        fx.Press(KeyCode.Escape);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        fx.Press(KeyCode.Escape);
        Assert.Equal(scale, fx.World.Time.TimeScale, 4);
    }

    /// <summary>
    /// 35 is not rounded to the nearest choice, 60; it falls back to 100.
    /// </summary>
    [Fact]
    public void AStoredSpeedThatIsNoChoice_ReadsAsFullSpeed()
    {
        using var fx = new ScreensWorld(seed: p => p.SetInt(SavedKeys.AccessGameSpeed, 35));
        Assert.Equal(100, AccessSettings.Of(fx.World).GameSpeed);
    }

    [Fact]
    public void TheForgivingAssist_LengthensTheGraceForJumps_AndOffGivesTheMotorsOwnBack()
    {
        using var fx = Playing(a => a.Forgiving = true);
        var motor = fx.Player.GetComponent<CharacterMotor>()!;
        Assert.Equal(0.25f, motor.CoyoteTime, 4);
        Assert.Equal(0.25f, motor.JumpBufferTime, 4);

        // Switched off in the middle of play: the motor must return to its own 0.1 within two
        // ticks, without entering the level again.
        AccessSettings.Of(fx.World).Forgiving = false;
        fx.Tick(2);
        Assert.Equal(0.1f, motor.CoyoteTime, 4);
        Assert.Equal(0.1f, motor.JumpBufferTime, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrouchAndWalk_AreHeld_OrToggledAtEachPress(bool toggles)
    {
        using var fx = Playing(a => (a.ToggleCrouch, a.ToggleWalk) = (toggles, toggles));
        var control = Control(fx);

        // After one press and release, a held crouch is already over and a toggled one stays on.
        // The second press ends the toggle, so both cases then read false.
        fx.Press(KeyCode.C);
        fx.Tick(2);
        Assert.Equal(toggles, control.LastCrouchHanded);
        fx.Press(KeyCode.C);
        fx.Tick(2);
        Assert.False(control.LastCrouchHanded);

        // Walk: one press of Left Shift, then the forward key held; the walk halves the move.
        fx.Press(KeyCode.LeftShift);
        // The key stays in Held for all 30 ticks and is taken out afterwards, unlike Press, which
        // is a single tap.
        fx.Keys.Held.Add(KeyCode.W);
        fx.Tick(30);
        Assert.Equal(toggles ? 0.5f : 1f, control.m_Move.Length(), 2);
        fx.Keys.Held.Remove(KeyCode.W);
    }

    [Fact]
    public void TheVictoryCard_NamesEveryAssistTheRunUsed_EvenOneSwitchedOffBeforeTheFlag()
    {
        using var fx = Playing(a => (a.GameSpeed, a.Forgiving) = (80, true));
        // Forgiving is off by the time the flag is reached, so the card has to draw on what was
        // used during the run, not on the current settings.
        AccessSettings.Of(fx.World).Forgiving = false;
        fx.Tick();
        Finish(fx);

        var line = ScreensWorld.Find(fx.Copy, VictoryCard.AssistName);
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(AssistNote.Prefix + "游戏速度 80%、宽松起跳", line.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ARunWithoutAssists_HasNoAssistLineOnItsCard()
    {
        using var fx = Playing(_ => { });
        Finish(fx);
        Assert.False(ScreensWorld.Find(fx.Copy, VictoryCard.AssistName).ActiveInHierarchy);
    }

    /// <summary>Puts the player on the flag and waits for the card.</summary>
    private static void Finish(ScreensWorld fx)
    {
        // Moves the player straight onto the flag instead of playing the level. RunUntil gives up
        // after its limit of 600, which turns a missing card into a failed assertion rather than
        // an endless wait.
        var flag = fx.Copy.GetComponentInChildren<GuoGuan>()!;
        fx.Player.Transform.Position = flag.Transform.Position;
        var victory = ScreensWorld.Find(fx.Copy, GuoGuan.VictoryName);
        Assert.True(fx.RunUntil(() => victory.ActiveInHierarchy, 600), "the card did not come");
    }
}
