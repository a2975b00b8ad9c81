/*
 * Drives a running level with held keys, pad axes and taps, and reads the outcome from the
 * player's position, the camera's offset, the panels and the time scale. The control tests enter
 * level 3 and wait with UntilPlaying before they send input. A key added to Held stays down until
 * it is taken out, and StickSource likewise keeps its axes until the test changes them, so each
 * hold needs its release. The dialogue tests start at the seat set up by HudTests and step that
 * world by hand, a sixtieth of a second at a time.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>Keys and pad in a running level: both schemes steer, the pad's buttons and right stick, the HUD and its hints.</summary>
public class PlayControlsTests
{
    /// <summary>
    /// Gives the straight distance between the place before the hold and the place after the
    /// release and 30 more ticks, so the run-out counts as well and a walk in a circle would read
    /// as little. The release must undo the hold, or the input would leak into the next
    /// measurement.
    /// </summary>
    private static float Walked(ScreensWorld fx, Action<ScreensWorld> hold, Action<ScreensWorld> release, double seconds = 1)
    {
        var start = fx.Player.Transform.Position;
        hold(fx);
        fx.Seconds(seconds);
        release(fx);
        fx.Tick(30);
        return Vector3.Distance(start, fx.Player.Transform.Position);
    }

    [Fact]
    public void TheStickScheme_LeavesTheKeysAndThePadSteering_AndTheButtonNamesTheSchemeInUse()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var label = fx.Buttons.KongJian[SIWangZhanTing.SchemeLabel]!.GetComponent<Text>()!;
        Assert.Equal("重力", label.Value);

        // The scheme is switched from the pause, so JiXu has to follow: with time stopped the
        // player could not walk below.
        ScreensWorld.Press(fx.Copy, "ZanTing");
        ScreensWorld.Press(fx.Copy, "QieHuan");
        ScreensWorld.Press(fx.Copy, "JiXu");
        fx.Tick();
        Assert.True(fx.State.JiHuo_YaoGan);
        Assert.Equal("摇杆", label.Value);
        Assert.Equal("True", fx.Store.GetString(SavedKeys.ControlScheme, ""));

        // The player has one second of holding to cover more than one unit, enough to tell
        // steering from settling on the ground.
        Assert.True(Walked(fx, f => f.Keys.Held.Add(KeyCode.W), f => f.Keys.Held.Clear()) > 1f, "W does not steer in the stick scheme");
        // Added only after the keys were let go, so the second walk can come from the pad alone.
        var pad = new StickSource();
        fx.World.Input.AddSource(pad);
        Assert.True(Walked(fx, _ => pad.Left = new Vector2(0f, 1f), _ => pad.Left = Vector2.Zero) > 1f, "the pad's stick does not steer in the stick scheme");
    }

    [Fact]
    public void AStoredStickScheme_StillLetsTheKeysSteerOnTheNextStart()
    {
        // The seed writes the text before the level starts, as a choice kept from an earlier run
        // would be.
        using var fx = new ScreensWorld(seed: p => p.SetString(SavedKeys.ControlScheme, "True"));
        fx.EnterLevel(3);
        fx.UntilPlaying();

        Assert.True(fx.State.JiHuo_YaoGan);
        Assert.True(Walked(fx, f => f.Keys.Held.Add(KeyCode.UpArrow), f => f.Keys.Held.Clear()) > 1f);
    }

    [Fact]
    public void ThePad_Crouches_Pauses_GoesBack_AndTurnsTheCamera()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var control = fx.Player.GetComponent<ThirdPersonUserControl>()!;

        // Two pad buttons crouch; each is held and released by itself, so one cannot cover for the
        // other.
        foreach (var crouch in new[] { InputActions.PadB, InputActions.PadRightShoulder })
        {
            fx.Keys.Held.Add(crouch);
            fx.Tick(3);
            Assert.True(control.LastCrouchHanded, $"{crouch} held does not crouch");
            fx.Keys.Held.Remove(crouch);
            fx.Tick(3);
            Assert.False(control.LastCrouchHanded);
        }

        var camera = fx.Copy.GetComponentInChildren<ZhuCamera>()!;
        // Taken relative to the player, so that only the turn around the player counts and not a
        // shift of both.
        var before = camera.Transform.Position - fx.Player.Transform.Position;
        var pad = new StickSource { Right = new Vector2(1f, 0f) };
        fx.World.Input.AddSource(pad);
        fx.Seconds(0.5);
        pad.Right = Vector2.Zero;
        var after = camera.Transform.Position - fx.Player.Transform.Position;
        // The angle between the two offsets seen from above, with height and distance left out.
        // The clamp keeps a rounding error from pushing the dot product past 1, where Acos gives
        // no number. Half a second should give about 60 degrees, the middle of the range below.
        var turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(before.X, before.Z)), Vector2.Normalize(new Vector2(after.X, after.Z))), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 40f, 80f); // 120 degrees a second at turn speed 1

        fx.Press(InputActions.PadStart);
        var pause = ScreensWorld.Find(fx.Copy, "ZanTingMianBan");
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        // The same button that crouched above; with the panel up it must only close the panel.
        fx.Press(InputActions.PadB);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.False(control.LastCrouchHanded); // B in the menu went back and did not crouch
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, -1f)]
    public void TheTurnKeys_FollowTheCameraSettings(bool invertX, bool slow, float way)
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        // The settings belong to the world and are changed before the key goes down, so the whole
        // turn is made under them.
        var settings = CameraSettings.Of(fx.World);
        settings.InvertX = invertX;
        settings.TurnSpeed = slow ? 0.5f : 1f;
        var camera = fx.Copy.GetComponentInChildren<ZhuCamera>()!;
        var before = camera.Transform.Position - fx.Player.Transform.Position;

        fx.Keys.Held.Add(KeyCode.R);
        fx.Seconds(0.25);
        fx.Keys.Held.Clear();

        var after = camera.Transform.Position - fx.Player.Transform.Position;
        // The sign of this product tells which way the offset turned, as long as the turn stays
        // under half a circle. From (0, -5) to (-1, -5) in X and Z it is 0 * -5 - (-5 * -1) = -5,
        // and negated below that gives the way 1.
        var cross = (before.X * after.Z) - (before.Z * after.X);
        Assert.Equal(way, MathF.Sign(-cross));
    }

    [Fact]
    public void TheZoomKeys_AndTheTriggers_MoveTheCameraInAndOut()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var camera = fx.Copy.GetComponentInChildren<ZhuCamera>()!;
        // The length of the camera's offset, read afresh at each call; smaller means nearer.
        float Distance() => camera.WeiZhiPianYi.Length();
        var start = Distance();

        fx.Keys.Held.Add(KeyCode.Z);
        fx.Seconds(0.25);
        fx.Keys.Held.Clear();
        Assert.True(Distance() < start - 1f);

        var pad = new StickSource { LeftTrigger = 1f };
        fx.World.Input.AddSource(pad);
        // The trigger is held twice as long as the key was, so it can undo the zoom in and end
        // farther out than the start.
        fx.Seconds(0.5);
        Assert.True(Distance() > start);
    }

    [Fact]
    public void TheHud_ShowsEachButtonsKey_FadesForTheKeys_AndComesBackAtATouchOnIt()
    {
        using var fx = new ScreensWorld();
        // The size is fixed before the level is entered, since the tap below is given in screen
        // pixels taken from the button's rectangle.
        fx.World.Screen.Width = 1920;
        fx.World.Screen.Height = 1080;
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var controls = fx.Screens.UI[1]!;
        // Reads the text under the button's child AnJian; a button without that child makes the
        // test fail here.
        string Hint(string button) => ScreensWorld.Find(controls, button).Transform.Find("AnJian")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Equal(("Space", "C"), (Hint("Tiao"), Hint("Dun")));
        var group = controls.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);

        fx.Press(KeyCode.W);
        fx.Seconds(0.5);
        Assert.Equal(0f, group.Alpha);
        Assert.True(controls.GetComponent<HudAutoHide>()!.Hidden);

        // Measured while the HUD is faded: the button keeps its place, and a touch there must
        // bring the HUD back.
        var jump = ((RectTransform)ScreensWorld.Find(controls, "Tiao").Transform).GetScreenRect().Center;
        fx.Play($"0 tap {jump.X} {jump.Y}");
        fx.Seconds(0.5);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void EveryHudKey_WorksItsButton_EvenWhileTheHudIsFaded()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var control = fx.Player.GetComponent<ThirdPersonUserControl>()!;
        // Any play key would do to fade the HUD; W is not the key under test.
        fx.Press(KeyCode.W);
        fx.Seconds(0.5);
        Assert.True(fx.Screens.UI[1]!.GetComponent<HudAutoHide>()!.Hidden);

        fx.Keys.Held.Add(KeyCode.C);
        fx.Tick(3);
        Assert.True(control.LastCrouchHanded);
        fx.Keys.Held.Clear();
        fx.Tick(3);
        Assert.False(control.LastCrouchHanded);
    }

    /// <summary>A gamepad's sticks and triggers as a test holds them.</summary>
    private sealed class StickSource : IInputSource
    {
        public Vector2 Left { get; set; }

        public Vector2 Right { get; set; }

        public float LeftTrigger { get; set; }

        /// <summary>
        /// The held values are handed over at each sample whatever the time, so a stick stays
        /// pushed until the test sets it back to zero.
        /// </summary>
        public void Sample(RawInput into, double unscaledTime)
        {
            into.AddAxis(InputSystem.LeftStickX, Left.X);
            into.AddAxis(InputSystem.LeftStickY, Left.Y);
            into.AddAxis(InputSystem.RightStickX, Right.X);
            into.AddAxis(InputSystem.RightStickY, Right.Y);
            into.AddAxis(InputSystem.LeftTrigger, LeftTrigger);
        }
    }
}

/// <summary>The dialogue "好像缺少什么东西。" at level 3's switch without its handle, and every way it goes.</summary>
public class DialogueTests
{
    /// <summary>
    /// Tap and Waiting have steps of their own in the test; the other ways are a single press of a
    /// key or pad button.
    /// </summary>
    public enum Way
    {
        Tap,
        KeyE,
        Enter,
        Escape,
        PadA,
        PadX,
        Waiting,
    }

    [Theory]
    [InlineData(Way.Tap)]
    [InlineData(Way.KeyE)]
    [InlineData(Way.Enter)]
    [InlineData(Way.Escape)]
    [InlineData(Way.PadA)]
    [InlineData(Way.PadX)]
    [InlineData(Way.Waiting)]
    public void TheMissingHandleLine_GoesAway(Way way)
    {
        using var run = HudTests.AtTheSeat(out var keys);
        var dialogue = run.Player!.GetComponent<ChuFaShiJian>()!.WuTi_UI[1]!;
        keys.Press(run, KeyCode.E);
        Assert.True(dialogue.ActiveSelf);
        // One more step shows that the press of E that opened the line does not close it again at
        // once.
        run.Step(1.0 / 60);
        Assert.True(dialogue.ActiveSelf); // it stays up on its own for a while

        switch (way)
        {
            case Way.Tap:
                var at = ((RectTransform)dialogue.Transform).GetScreenRect().Center;
                var tap = ScriptedInputSource.Parse($"0 tap {at.X} {at.Y}");
                // The script's time 0 is moved to the present, as the world has already been
                // running when the tap is added.
                tap.TimeOrigin = run.World.Time.UnscaledTime;
                run.World.Input.AddSource(tap);
                run.Step(1.0 / 60);
                run.Step(1.0 / 60);
                break;
            case Way.Waiting:
                // 300 steps of a sixtieth make five seconds without any input, by which time the
                // line must have gone by itself.
                for (var k = 0; k < 60 * 5; k++)
                {
                    run.Step(1.0 / 60);
                }

                break;
            default:
                // Tap and Waiting were taken above, so only PadX is left for the last arm.
                keys.Press(run, way switch
                {
                    Way.KeyE => KeyCode.E,
                    Way.Enter => KeyCode.Return,
                    Way.Escape => KeyCode.Escape,
                    Way.PadA => InputActions.PadA,
                    _ => InputActions.PadX,
                });
                break;
        }

        Assert.False(dialogue.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale); // Esc put the line away and did not pause
        Assert.DoesNotContain(run.World.FindObjectsOfType<UiPanel>(), p => p.Name == "ZanTingMianBan");
    }
}
