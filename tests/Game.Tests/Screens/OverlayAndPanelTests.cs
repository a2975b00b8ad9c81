/*
 * Runs the full game world to check who receives input, and what stands still, while something
 * covers the screen. A test puts an advert, a failed load or a panel in front, sends a key or lets
 * frames pass, and then checks both the thing on top and what lies under it. Tests that show an
 * SDK advert call LoadAdverts first; tests inside a level call EnterLevel and, where play must
 * have begun, UntilPlaying. Settings and death panels are judged by the text they show.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>Overlays that own the input, the advert that holds the game, the failed load, and panels read afresh.</summary>
public class OverlayAndPanelTests
{
    /// <summary>
    /// The SDK is given time and must come to rest before the two ticks, which let the game take up
    /// what was loaded. Call it before showing an advert.
    /// </summary>
    private static void LoadAdverts(ScreensWorld fx)
    {
        fx.Sdk.AdvanceClock(2);
        Assert.True(fx.Sdk.WaitUntilIdle());
        fx.Tick(2);
    }

    [Fact]
    public void EnterOnTheHostAdvert_DoesNotPressTheStartButtonUnderIt()
    {
        using var fx = new ScreensWorld();
        var host = (DesktopHostActivity)PlatformServices.Host(fx.World);
        host.Call("JiHuoGuangGao", false, 0);
        fx.Tick();
        Assert.NotNull(host.Open);

        // The title's start button lies under the advert. If Enter reached it too, the level page
        // would open, which the checks below rule out.
        fx.Press(KeyCode.Return);

        Assert.True(fx.TitlePage.ActiveSelf);
        Assert.False(fx.LevelPage.ActiveSelf);
        Assert.Null(host.Open); // Enter pressed the advert's own focused button
    }

    [Fact]
    public void EscOnTheInterstitial_SkipsIt_AndLeavesTheResultPanelUnderItAlone()
    {
        using var fx = new ScreensWorld();
        LoadAdverts(fx);
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var gameOver = ScreensWorld.Find(fx.Copy, SiWang.GameOverName);
        // Switched on by hand, so the test needs no real death to have a panel under the advert
        // that Escape could wrongly act on.
        gameOver.SetActive(true);
        TuoZhan.Instance.ShowInterstitial(false);
        fx.Tick();
        Assert.NotNull(fx.Sdk.CurrentOverlay);

        fx.Press(KeyCode.Escape);

        Assert.Null(fx.Sdk.CurrentOverlay);
        Assert.True(gameOver.ActiveInHierarchy);
        Assert.False(fx.Menu.ActiveSelf);
        // Still exactly one copy of the level: the key neither left the level nor built it a
        // second time.
        Assert.Single(fx.Copies);
    }

    [Fact]
    public void TheFullScreenAdvert_HoldsTheLevel_AndItGoesOnExactlyAsItWas()
    {
        using var fx = new ScreensWorld();
        LoadAdverts(fx);
        fx.EnterLevel(3);
        fx.UntilPlaying();
        // Position, step count and game time are noted before the advert, as the baseline for
        // showing that nothing moved on under it.
        var player = fx.Player;
        var control = player.GetComponent<ThirdPersonUserControl>()!;
        var start = player.Transform.Position;
        var steps = fx.World.Time.FixedStepCount;
        var gameTime = fx.World.Time.ScaledTime;

        fx.Screens.GuangGao_ShangDi(); // the god-view advert
        fx.Tick();
        Assert.NotNull(fx.Sdk.CurrentOverlay);
        // Held through the whole advert, so a leak of input would walk the player off the starting
        // position.
        fx.Keys.Held.Add(KeyCode.W);
        fx.Seconds(2);
        fx.Keys.Held.Remove(KeyCode.W);
        fx.Press(KeyCode.Escape); // skips the advert; it does not pause the level behind it

        Assert.Null(fx.Sdk.CurrentOverlay);
        // Two seconds under the advert: no game time, no physics step, no step of the player; the frame after the
        // skip is the first to run again.
        Assert.InRange(fx.World.Time.FixedStepCount - steps, 0, 1);
        Assert.InRange(fx.World.Time.ScaledTime - gameTime, 0, 1.5 * ScreensWorld.FrameTime);
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.01f, $"{start} -> {player.Transform.Position}, steps {fx.World.Time.FixedStepCount - steps}");
        Assert.False(ScreensWorld.Find(fx.Copy, "ZanTingMianBan").ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.False(fx.World.Time.Suspended);

        // The same key must now move the player. Without this, a game that stayed frozen after the
        // advert would pass the checks above.
        fx.Keys.Held.Add(KeyCode.W);
        fx.Seconds(1);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 0.5f, $"front {fx.Front?.Name} blocked {fx.World.Input.GameInputBlocked} at {player.Transform.Position} from {start} scale {fx.World.Time.TimeScale}");
        Assert.True(control.GuangBi);
    }

    [Fact]
    public void ALevelFileThatCannotBeBuilt_ShowsTheFailureOnTheOverlay_WithAWayBack()
    {
        // These sixteen bytes are no level, so the load starts and then fails while building.
        using var fx = new ScreensWorld(levels: 3, levelFile: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        fx.EnterLevel(2);
        fx.Tick(10);

        var overlay = fx.State.GuoDu!;
        var face = overlay.GetComponent<LoadingOverlay>()!;
        Assert.True(overlay.ActiveSelf);
        Assert.True(face.ShowsFailure);
        Assert.Equal(LoadingOverlay.FailedText, face.Line!.Value);
        Assert.Equal("FanHui", fx.Focused?.Name);

        fx.Press(KeyCode.Escape);

        Assert.False(overlay.ActiveSelf);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        // The way back must also leave time running, or the menu would inherit a stopped game.
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Fact]
    public void TheLoadingOverlay_FillsItsBarGroupByGroup()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        var face = fx.State.GuoDu!.GetComponent<LoadingOverlay>()!;
        var seen = new List<float>();
        // The limit of 600 frames turns a load that never ends into a failed assertion instead of
        // a hang. The bar is sampled only while the overlay is up.
        for (var k = 0; k < 600 && !fx.State.ChushiHua_bool; k++)
        {
            fx.Tick();
            if (fx.State.GuoDu.ActiveSelf)
            {
                seen.Add(face.Bar!.FillAmount);
            }
        }

        Assert.True(fx.State.ChushiHua_bool);
        Assert.Equal(0f, seen[0]);
        // Equal to its own sorted copy means the bar never goes back. The next check wants a value
        // between 0.2 and 0.8, so a bar that jumps from empty to full fails.
        Assert.Equal(seen.Order(), seen);
        Assert.Contains(seen, f => f is > 0.2f and < 0.8f);
        Assert.True(seen[^1] > 0.9f);
    }

    [Fact]
    public void TheMenuSettings_ShowTheSoundAsItIsNow_AfterThePauseSettingsChangedIt()
    {
        using var fx = new ScreensWorld();
        var menuSettings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
        // The menu's panel is opened once while the music is on, so that it has an old face to
        // show. After the pause panel mutes the music, the second opening passes only if the face
        // is read again.
        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        fx.Tick();
        Assert.Equal(UISeZhi.On, Caption(menuSettings, "KaiGuan音乐"));
        ScreensWorld.Press(menuSettings, "GuanBi");

        fx.EnterLevel(3);
        fx.UntilPlaying();
        ScreensWorld.Press(fx.Copy, "ZanTing");
        ScreensWorld.Press(fx.Copy, "SheZhi");
        fx.Tick();
        var pauseSettings = ScreensWorld.Find(fx.Copy, SettingsScreen.Name);
        ScreensWorld.Press(pauseSettings, "KaiGuan音乐");
        Assert.Equal(UISeZhi.Off, Caption(pauseSettings, "KaiGuan音乐"));
        ScreensWorld.Press(fx.Copy, "ZhuCaiDan");
        fx.Tick();

        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        fx.Tick();
        Assert.Equal(UISeZhi.Off, Caption(menuSettings, "KaiGuan音乐"));
        Assert.Equal(UISeZhi.On, Caption(menuSettings, "KaiGuan音效"));
    }

    [Theory]
    [InlineData(true, ZhuJiao.HazardText)]
    [InlineData(false, ZhuJiao.FellText)]
    public void TheDeathPanel_SaysWhetherThePlayerFellOrTouchedAHazard(bool hazard, string said)
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilPlaying();
        var player = fx.Player;
        if (hazard)
        {
            // The hazard stands 1.2 units ahead and the held key walks the player into it. The
            // other case drops the player 30 units instead, so the two deaths differ only in their
            // cause.
            var spikes = fx.World.Spawn(MechanicTemplates.BuildShangBan());
            spikes.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 1.2f);
            fx.Keys.Held.Add(KeyCode.W);
        }
        else
        {
            player.Transform.Position += new Vector3(0f, -30f, 0f);
        }

        // Death brings the time scale to 0, which ends the loop; 240 frames is the limit if the
        // player survives.
        for (var k = 0; k < 240 && fx.World.Time.TimeScale > 0f; k++)
        {
            fx.Tick();
        }

        var death = ScreensWorld.Find(fx.Copy, PlayScreens.DeathPanelName);
        Assert.True(death.ActiveInHierarchy);
        Assert.Equal(said, death.SelfAndDescendants().First(o => o.Name == ZhuJiao.CauseTextName).GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Gives null when the button has no "Text" child, so a missing caption fails as a plain
    /// mismatch.
    /// </summary>
    private static string? Caption(SceneObject root, string button) =>
        ScreensWorld.Find(root, button).Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Value;
}
