/*
 * Works the settings panel in a simulated game world, pressing buttons by name and sending keys,
 * then checks what the rest of the game makes of each choice: audio, display, cameras, key
 * bindings, help texts and the preference store. Each test builds its own world, opens the panel
 * with OpenSettings, and turns to a page with Tab before touching that page's controls. Rebind
 * works only while the controls page, tab 2, is showing. The restart test runs two worlds one
 * after the other on a single preference file, while the damaged-settings test seeds bad values
 * before the world starts.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>The settings screen by keys, what it changes, and what the preference file keeps of it across a restart.</summary>
public class SettingsTests
{
    /// <summary>
    /// Needs the title page, since it presses the button there. The panel is looked up under the
    /// menu, so a level's own settings panel has to be found through the level's copy instead.
    /// </summary>
    private static SceneObject OpenSettings(ScreensWorld fx)
    {
        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        fx.Tick();
        return ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
    }

    /// <summary>
    /// The tests use page 1 for display, 2 for controls and 3 for the camera. The sound controls
    /// are used straight after opening, without a call here.
    /// </summary>
    private static void Tab(ScreensWorld fx, SceneObject settings, int tab)
    {
        ScreensWorld.Press(settings, "Tab" + tab);
        fx.Tick();
    }

    /// <summary>
    /// Reads the label from the button's child object named "Text", so a button without that child
    /// makes the test throw instead of returning an empty caption.
    /// </summary>
    private static string Caption(SceneObject root, string button) =>
        ScreensWorld.Find(root, button).Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void TheDisplayPage_DownFromItsTab_StepsThroughEverySwitchBeforeClose_AndEnterToggles()
    {
        using var fx = new ScreensWorld();
        var settings = OpenSettings(fx);
        Tab(fx, settings, 1);
        // Starts the walk from a known control, because the expected order below counts from this
        // tab.
        fx.World.GetSystem<EventSystem>()!.Focus(ScreensWorld.Find(settings, "Tab1").GetComponent<Button>());
        fx.Tick();
        fx.Press(KeyCode.DownArrow); // the first arrow shows the ring where it is
        Assert.Equal("Tab1", fx.Focused!.Name);
        var visited = new List<string>();
        // Five presses cover the four switches and then the close button, so a control added to
        // this page changes the expected list.
        for (var k = 0; k < 5; k++)
        {
            fx.Press(KeyCode.DownArrow);
            visited.Add(fx.Focused!.Name);
        }

        Assert.Equal(["KaiGuan全屏", "KaiGuan抗锯齿", "KaiGuan阴影", "KaiGuan最佳幽灵", "GuanBi"], visited);

        // Three steps up from GuanBi pass 最佳幽灵 and 阴影 and land on 抗锯齿, the switch whose caption is
        // read next.
        fx.Press(KeyCode.UpArrow);
        fx.Press(KeyCode.UpArrow);
        fx.Press(KeyCode.UpArrow);
        var before = Caption(settings, "KaiGuan抗锯齿");
        fx.Press(KeyCode.Return);
        // The focus was on the close button a moment ago, so a panel still open shows that Enter
        // worked the switch.
        Assert.True(settings.ActiveSelf);
        Assert.NotEqual(before, Caption(settings, "KaiGuan抗锯齿"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCameraChoice_IsTheCameraPlayUses(bool follow)
    {
        // The false case never touches the switch, so it also pins the orbit camera as the choice
        // of a fresh world.
        using var fx = new ScreensWorld();
        var settings = OpenSettings(fx);
        Tab(fx, settings, 3);
        if (follow)
        {
            ScreensWorld.Press(settings, "KaiGuan镜头");
        }

        ScreensWorld.Press(settings, "GuanBi");
        Assert.True(MainScene.StartLevel(fx.World, 1));
        fx.UntilBuilt();
        // The tutorial panel may cover the level once it is built, and it is dismissed before
        // waiting for play to begin.
        if (ScreensWorld.Find(fx.Copy, "JiaoXue").ActiveSelf)
        {
            ScreensWorld.Press(fx.Copy, "ZhiDaoLe");
        }

        fx.UntilPlaying();
        var camera = fx.Copy.GetComponentInChildren<ZhuCamera>()!;
        var trail = camera.GetComponent<ZhuCameraGengSui>()!;
        // Holding D moves the player away from the start. The two seconds without keys then give a
        // following camera time to catch up before its place is measured.
        fx.Keys.Held.Add(KeyCode.D);
        fx.Seconds(1.5);
        fx.Keys.Held.Clear();
        fx.Seconds(2);

        Assert.Equal(follow, trail.Enabled);
        var player = fx.Player.Transform;
        // Turns the camera's offset by the player's heading alone, leaving out pitch and roll. At
        // heading 0 the expected place is simply the player's position plus the offset.
        var expected = player.Position + System.Numerics.Vector3.Transform(trail.offset, Engine.Rotation.Euler(0f, player.EulerAngles.Y, 0f));
        var distance = System.Numerics.Vector3.Distance(camera.Transform.Position, expected);
        // The follow camera has settled behind the player; the orbit camera keeps its own place.
        Assert.Equal(follow, distance < 0.5f);
    }

    [Fact]
    public void EverySetting_SurvivesARestart_WithAPreferenceFile()
    {
        // A new name for each run keeps parallel or earlier runs from sharing preferences.
        var file = Path.Combine(Path.GetTempPath(), $"qiaokuai-prefs-{Guid.NewGuid():N}.json");
        try
        {
            // The inner block disposes the first world before the second one opens the same file,
            // which is what makes this a restart.
            using (var fx = new ScreensWorld(prefsFile: file))
            {
                var settings = OpenSettings(fx);
                var master = ScreensWorld.Find(settings, "HuaKuai总音量").GetComponent<Slider>()!;
                fx.World.GetSystem<EventSystem>()!.Focus(master);
                fx.Press(KeyCode.LeftArrow); // shows the focus
                // Six steps take the master volume from 1 to 0.7, so each arrow press is worth
                // 0.05.
                for (var k = 0; k < 6; k++)
                {
                    fx.Press(KeyCode.LeftArrow);
                }

                Assert.Equal(0.7f, AudioListener.Of(fx.World).Volume, 3);
                ScreensWorld.Find(settings, "HuaKuai音乐音量").GetComponent<Slider>()!.Value = 0.25f;
                ScreensWorld.Press(settings, "KaiGuan音效");

                Tab(fx, settings, 1);
                ScreensWorld.Press(settings, "KaiGuan全屏");
                ScreensWorld.Press(settings, "KaiGuan抗锯齿"); // 关 → 开
                ScreensWorld.Press(settings, "KaiGuan阴影"); // 开 → 高
                Assert.Equal(SettingSwitch.HighText, Caption(settings, "KaiGuan阴影"));

                Tab(fx, settings, 2);
                Rebind(fx, settings, InputActions.Jump, KeyCode.J);

                Tab(fx, settings, 3);
                ScreensWorld.Find(settings, "HuaKuai转动速度").GetComponent<Slider>()!.Value = 1.5f;
                ScreensWorld.Press(settings, "KaiGuan上下反转");
                ScreensWorld.Press(settings, "KaiGuan镜头");
                Assert.Equal(SettingSwitch.FollowText, Caption(settings, "KaiGuan镜头"));
            }

            using var again = new ScreensWorld(prefsFile: file);
            var listener = AudioListener.Of(again.World);
            // The master volume was reached in repeated steps and is rounded before the exact
            // comparison. The effects volume is still 1 because its switch is kept as a mute,
            // checked below, and not as a zero volume.
            Assert.Equal((0.7f, 0.25f, 1f), (MathF.Round(listener.Volume, 3), listener.MusicVolume, listener.EffectsVolume));
            Assert.False(Musice_BaoLiu.audio!.Mute);
            Assert.True(Musice_BaoLiu.audio_AnJian!.Mute);
            var display = DisplaySettings.Of(again.World);
            Assert.Equal((true, true, ShadowQuality.High), (display.Fullscreen, display.Msaa, display.Shadows));
            Assert.Equal([KeyCode.J], again.World.Input.Bindings.KeysOf(InputActions.Jump));
            var camera = CameraSettings.Of(again.World);
            // InvertX was never pressed, so its false shows that the two invert switches are kept
            // apart.
            Assert.Equal((1.5f, false, true, true), (camera.TurnSpeed, camera.InvertX, camera.InvertY, camera.Follow));

            // The menu's own screens show what was kept.
            var shown = OpenSettings(again);
            Assert.Equal("70%", ScreensWorld.Find(shown, "ShuZhi总音量").GetComponent<Text>()!.Value);
            Assert.Equal(UISeZhi.Off, Caption(shown, "KaiGuan音效"));
        }
        finally
        {
            // The second world belongs to the try block, so it is already disposed when the file
            // is deleted.
            File.Delete(file);
        }
    }

    /// <summary>Presses the action's main slot on the controls page and then the key, as a player does.</summary>
    private static void Rebind(ScreensWorld fx, SceneObject settings, string action, KeyCode key, int slot = 0)
    {
        // Each action has two slots, numbered by its place in the defaults: Jump is at index 5, so
        // its main slot is 2 × 5 + 0, AnJian10. The action must be in that list.
        var index = Array.IndexOf(InputActions.Defaults.Select(a => a.Name).ToArray(), action);
        ScreensWorld.Press(settings, "AnJian" + ((2 * index) + slot).ToString(System.Globalization.CultureInfo.InvariantCulture));
        fx.Tick();
        // Checks that the slot is listening first, otherwise the key would go to the panel as
        // ordinary input.
        Assert.Equal(ControlsPage.WaitingText, Caption(settings, "AnJian" + ((2 * index) + slot).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        fx.Press(key);
    }

    [Fact]
    public void TheTutorialPicture_NamesTheKeysThePlayerBound()
    {
        using var fx = new ScreensWorld();
        var settings = OpenSettings(fx);
        Tab(fx, settings, 2);
        Rebind(fx, settings, InputActions.Jump, KeyCode.J);
        Rebind(fx, settings, InputActions.Crouch, KeyCode.K);
        ScreensWorld.Press(settings, "GuanBi");

        fx.EnterLevel(1);
        fx.UntilBuilt();
        fx.Tick();
        // Hidden objects are searched too, and Single demands exactly one hint with a template.
        // The movement keys keep their default names in the text, since only Jump and Crouch were
        // rebound.
        var picture = Assert.Single(fx.Copy.GetComponentsInChildren<KeyHint>(includeInactive: true), h => h.Template.Length > 0);
        Assert.Equal("摇杆或 WASD 移动，J 跳，K 蹲下，走到终点就过关", picture.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ARebindKey_IsWhatJumps_TheHudAndTheHelpNameIt_AndAConflictShowsUntilReset()
    {
        using var fx = new ScreensWorld();
        var settings = OpenSettings(fx);
        Tab(fx, settings, 2);
        Rebind(fx, settings, InputActions.Jump, KeyCode.J);
        Assert.Equal("J", Caption(settings, "AnJian10"));

        // Use on Space as well as Jump: both slots show red and the line below names the clash.
        Rebind(fx, settings, InputActions.Use, KeyCode.J);
        var page = settings.GetComponentInChildren<ControlsPage>()!;
        Assert.Contains("J 同时用于 跳、用", page.ConflictLine!.Value, StringComparison.Ordinal);
        // Jump's slot turns red although Use was the one bound last, so a clash marks the older
        // binding as well.
        Assert.Equal(ControlsPage.ConflictColour, ((Image)ScreensWorld.Find(settings, "AnJian10").GetComponent<Button>()!.TargetGraphic!).Color);
        Rebind(fx, settings, InputActions.Use, KeyCode.F);
        Assert.Equal(ControlsPage.NoConflictText, page.ConflictLine.Value);

        // Esc while waiting leaves the slot as it was.
        Rebind(fx, settings, InputActions.Crouch, KeyCode.Escape);
        Assert.Equal([KeyCode.C], fx.World.Input.Bindings.KeysOf(InputActions.Crouch));
        // The waiting slot takes the Escape, which therefore does not also close the panel.
        Assert.True(settings.ActiveSelf);
        ScreensWorld.Press(settings, "GuanBi");

        ScreensWorld.Press(fx.TitlePage, "BangZhu");
        fx.Tick();
        var help = ScreensWorld.Find(fx.Menu, "BangZhuMianBan").GetComponentInChildren<ControlsHelp>()!;
        Assert.Contains(help.Lines, l => l!.Value.StartsWith("跳：J · 手柄 A", StringComparison.Ordinal));
        Assert.Contains(help.Lines, l => l!.Value.StartsWith("用（拿起把手、装上开关、拉开关）：F", StringComparison.Ordinal));
        ScreensWorld.Press(fx.Menu, "GuanBi");

        fx.EnterLevel(3);
        fx.UntilPlaying();
        Assert.Equal("J", ScreensWorld.Find(fx.Copy, "Tiao").Transform.Find("AnJian")!.SceneObject.GetComponent<Text>()!.Value);
        var control = fx.Player.GetComponent<ThirdPersonUserControl>()!;
        // The count is compared before and after: Space must leave it alone now, and one press of
        // J must add exactly one.
        var jumps = control.JumpsHanded;
        fx.Press(KeyCode.Space);
        fx.Tick(3);
        Assert.Equal(jumps, control.JumpsHanded);
        fx.Press(KeyCode.J);
        fx.Tick(3);
        Assert.Equal(jumps + 1, control.JumpsHanded);

        ScreensWorld.Press(fx.Copy, "ZanTing");
        ScreensWorld.Press(fx.Copy, "SheZhi");
        // This is the level's own settings panel, opened from pause, so the reset is also shown to
        // work away from the title page.
        var pauseSettings = ScreensWorld.Find(fx.Copy, SettingsScreen.Name);
        Tab(fx, pauseSettings, 2);
        ScreensWorld.Press(pauseSettings, "HuiFu");
        Assert.True(InputActions.Defaults.All(a => fx.World.Input.Bindings.IsDefault(a.Name)));
        // Comparing with the stored string shows that the reset reached the store as well as the
        // live bindings.
        Assert.Equal(fx.World.Input.Bindings.Write(), fx.Store.GetString(SavedKeys.KeyBindings));
    }

    [Fact]
    public void DamagedOrUnknownStoredSettings_FallBackWithAWarning_AndTheGameStarts()
    {
        using var fx = new ScreensWorld(seed: p =>
        {
            // Three of the four entries are bad: a key that does not exist, an action that does
            // not exist and an empty key list. Each gives one warning, while the valid Use=F among
            // them still applies.
            p.SetString(SavedKeys.KeyBindings, "Jump=Banana;Fly=F;Use=F;MoveForward=");
            p.SetFloat(SavedKeys.MasterVolume, 7f);
            p.SetString(SavedKeys.Shadows, "Ultra");
            // NaN fails every ordered comparison, so a plain range check or clamp would let it
            // through to the camera.
            p.SetFloat(SavedKeys.CameraTurnSpeed, float.NaN);
        });

        var bindings = fx.World.Input.Bindings;
        Assert.Equal([KeyCode.Space], bindings.KeysOf(InputActions.Jump));
        Assert.Equal([KeyCode.F], bindings.KeysOf(InputActions.Use));
        Assert.Equal([KeyCode.W, KeyCode.UpArrow], bindings.KeysOf(InputActions.MoveForward));
        Assert.Equal(3, fx.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Key bindings:", StringComparison.Ordinal)));
        Assert.Equal(1f, AudioListener.Of(fx.World).Volume);
        Assert.Equal(ShadowQuality.On, DisplaySettings.Of(fx.World).Shadows);
        Assert.Equal(1f, CameraSettings.Of(fx.World).TurnSpeed);
        // Enter opening the level page shows that the title screen still runs and takes input
        // after the bad values.
        fx.Press(KeyCode.Return);
        Assert.True(fx.LevelPage.ActiveSelf);
    }

    [Fact]
    public void F11OrTheHost_ChangingTheDisplay_IsKeptAtTheNextFrame()
    {
        using var fx = new ScreensWorld();
        // Sets the display directly, without the settings screen, so the save has to come from the
        // next tick. The fallback of 0 makes a missing key fail the check.
        DisplaySettings.Of(fx.World).Fullscreen = true;
        fx.Tick();
        Assert.Equal(1, fx.Store.GetInt(SavedKeys.Fullscreen, 0));
    }

    [Fact]
    public void TheQuitButton_AsksFirst_AndCancelStays()
    {
        using var fx = new ScreensWorld();
        ScreensWorld.Press(fx.TitlePage, "TuiChu");
        var dialog = ScreensWorld.Find(fx.Menu, "TuiChuMianBan");
        Assert.True(dialog.ActiveSelf);
        ScreensWorld.Press(dialog, "QuXiao");
        Assert.False(dialog.ActiveSelf);
        Assert.False(fx.World.QuitRequested);

        // The same dialog object is opened again after the cancel. Confirming only raises a flag
        // on the world, which lets the test go on and read it.
        ScreensWorld.Press(fx.TitlePage, "TuiChu");
        ScreensWorld.Press(dialog, "QueDing");
        Assert.True(fx.World.QuitRequested);
    }
}
