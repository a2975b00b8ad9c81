/*
 * Drives the real screens through ScreensWorld, from the title page into a level and back, and
 * checks which pages show, what the play copy is wired to and what gets saved. The shorter tests
 * press keys or buttons and look at the result at once. The last one exports a small level in an
 * AuthoringWorld, hands its bytes to the game and replays a script of taps and keys, stopping
 * between the script's steps to check the state.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Services;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Screens;

public class GameLoopTests
{
    [Fact]
    public void StartOfTheApp_ShowsTheTitlePageWithThePlayHolderOff_AndWritesNoProgress()
    {
        using var fx = new ScreensWorld();

        Assert.True(fx.Menu.ActiveSelf);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.True(fx.TitlePage.ActiveInHierarchy);
        Assert.False(fx.LevelPage.ActiveSelf);
        Assert.Empty(fx.Holder.Transform.Children);
        // HasKey is asked because a stored 0 would look the same as no entry when read with a
        // default of 0.
        Assert.False(fx.Store.HasKey(SavedKeys.HighestLevel));
        Assert.NotNull(fx.World.FindWithTag(GuangGao_QuanJu.HolderTag));
        Assert.NotNull(fx.World.Find(TuoZhan.ObjectName));
        Assert.True(Musice_BaoLiu.audio!.IsPlaying);
        Assert.Equal(3, fx.State.GuanShu_Zong);
    }

    [Fact]
    public void EnteringALevel_ClonesTheTemplateSetsTheLevelAndBuildsIt()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(2);

        Assert.Equal(2, fx.State.GuanShu);
        Assert.False(fx.Menu.ActiveSelf);
        Assert.Equal("UIDT(Clone)", fx.Copy.Name);
        // The cover has to be checked before UntilBuilt, since it is up only while the level is
        // being built.
        Assert.True(fx.State.GuoDu!.ActiveSelf);
        fx.UntilBuilt();
        Assert.False(fx.State.GuoDu.ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Fact]
    public void PlayCopy_WiresTheCharacterAndTheCameraToItsOwnScreens()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        var copy = fx.Copy;
        // Null counts as outside, so a reference that was never wired fails the test instead of
        // slipping through.
        bool Inside(SceneObject? o) => o is not null && o.Transform.IsChildOf(copy.Transform);

        var hands = copy.GetComponentInChildren<ChuFaShiJian>(includeInactive: true)!;
        Assert.Equal("ShiYong", hands.WuTi_UI[0]!.Name);
        Assert.Equal("DuiHuaKuang", hands.WuTi_UI[1]!.Name);
        Assert.True(hands.WuTi_UI.All(Inside));
        var body = copy.GetComponentInChildren<ZhuJiao>(includeInactive: true)!;
        Assert.Equal(PlayScreens.DeathPanelName, body.UIJieMian!.Name);
        Assert.True(Inside(body.UIJieMian));
        var camera = copy.GetComponentInChildren<ZhuCamera>(includeInactive: true)!;
        Assert.All(camera.GuoDu, z => Assert.True(Inside(z?.SceneObject)));
        Assert.Equal(IPlayScreenPanels.MainCanvasTag, fx.Screens.SceneObject.Tag);
        // A lookup by tag has to land on this copy's own screens, or code that finds the canvas
        // that way would act on another object.
        Assert.Same(fx.Screens.SceneObject, fx.World.FindWithTag(IPlayScreenPanels.MainCanvasTag));
        Assert.Same(copy, fx.Buttons.Geng);
        Assert.True(Inside(fx.Screens.cameras[1]!.SceneObject));
    }

    [Fact]
    public void MenuKeys_EnterStarts_EscapeClosesWhatIsInFrontFirst_AndOnTheTitleAsksToQuit()
    {
        using var fx = new ScreensWorld();
        // The cast gives access to Open, which is null when no host advert is up.
        var host = (DesktopHostActivity)PlatformServices.Host(fx.World);

        fx.Press(KeyCode.Return);
        Assert.True(fx.LevelPage.ActiveSelf);
        Assert.False(fx.TitlePage.ActiveSelf);

        fx.Press(KeyCode.Escape);
        Assert.True(fx.TitlePage.ActiveSelf);
        Assert.False(fx.LevelPage.ActiveSelf);

        // The title's advert placement shows the host advert again: it is in front, so Esc closes it and nothing under it.
        Assert.NotNull(host.Open);
        fx.Press(KeyCode.Escape);
        Assert.Null(host.Open);
        Assert.True(fx.TitlePage.ActiveSelf);
        // One press may close one layer only. If the same Esc also reached the title page, the
        // quit dialog would be open here.
        Assert.False(ScreensWorld.Find(fx.Menu, "TuiChuMianBan").ActiveSelf);

        ScreensWorld.Press(fx.TitlePage, "SheZhi");
        var settings = ScreensWorld.Find(fx.Menu, "SheZhiMianBan");
        Assert.True(settings.ActiveSelf);
        fx.Press(KeyCode.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.True(fx.TitlePage.ActiveSelf);

        // From the title page Esc asks whether to quit; Esc again stays.
        var quit = ScreensWorld.Find(fx.Menu, "TuiChuMianBan");
        fx.Press(KeyCode.Escape);
        Assert.True(quit.ActiveSelf);
        fx.Press(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.True(fx.TitlePage.ActiveSelf);
        Assert.False(fx.World.QuitRequested);
    }

    [Fact]
    public void HelpButton_PlacesItsPictureOnce()
    {
        using var fx = new ScreensWorld();
        var page = fx.Menu.GetComponentInChildren<BangZhu>(includeInactive: true)!;

        ScreensWorld.Press(fx.TitlePage, "BangZhu");
        // Esc closes the help so that the second press really opens it again. Single fails if each
        // opening adds another picture.
        fx.Press(KeyCode.Escape);
        ScreensWorld.Press(fx.TitlePage, "BangZhu");

        Assert.Equal("BangZhuTu(Clone)", Assert.Single(page.Transform.Children).SceneObject.Name);
        Assert.True(page.SceneObject.ActiveInHierarchy);
    }

    // A straight run from the start to the goal, clear of the template's fixed pieces at the origin.
    internal const string RunToTheGoal = """
        {
          "roots": [
            { "name": "DiBan", "position": [0, 0, 0], "tag": "BuBeiDang" },
            { "name": "Player", "position": [0, 0.05, -5], "tag": "Player" },
            { "name": "MuKuai", "position": [-3, 0.5, 0] },
            { "name": "GuoGuan", "position": [0, 0, -2] }
          ]
        }
        """;

    // What a player does, in window pixels (1280 by 720, y up): start, level 14 (the level select opens on the
    // page of the highest open level, levels 9 to 16), walk to the goal, Enter for the next level, Esc to pause,
    // then "选择关卡" on the pause panel.
    private const string Loop = """
        0.5 tap 640 320 0.1
        1.0 tap 540 253 0.1
        5.0 hold W 3
        9.0 key press Return 0.1
        11.0 key press Escape 0.1
        12.5 tap 640 313 0.1
        """;

    [Fact]
    public void WholeLoop_PlayedWithAScript_FinishesALevelGoesOnAndFindsTheNextIconOpen()
    {
        byte[] level;
        // The authoring world is disposed before the game world opens, so only the exported bytes
        // pass from one to the other.
        using (var authoring = new AuthoringWorld())
        {
            level = authoring.Export(LevelSource.Parse(RunToTheGoal), "V14");
        }

        // With level 13 stored as the highest finished, level 14 is the highest open one, which is
        // the icon the script taps.
        using var fx = new ScreensWorld(levels: 16, levelFile: level, seed: p => p.SetInt(SavedKeys.HighestLevel, 13));
        fx.World.Input.AddSource(ScriptedInputSource.Parse(Loop));
        // Runs on unscaled time because victory and pause set TimeScale to 0; a loop waiting on
        // scaled time would then never end.
        void Until(double seconds)
        {
            while (fx.World.Time.UnscaledTime < seconds)
            {
                fx.Tick();
            }
        }

        Until(1.2);
        Assert.Equal(14, fx.State.GuanShu);
        // W is held from 5.0 to 8.0 and Return comes at 9.0, so 8.5 falls after the walk and
        // before the victory card is left.
        Until(8.5);
        Assert.True(ScreensWorld.Find(fx.Copy, GuoGuan.VictoryName).ActiveSelf);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Until(10.5);
        Assert.Equal(15, fx.State.GuanShu);
        // The finish of level 14 is stored, not the entry into 15, and the whole run so far has
        // saved just once.
        Assert.Equal(14, fx.Store.GetInt(SavedKeys.HighestLevel, 0));
        Assert.Equal(1, fx.Store.Saves);
        Until(12);
        // Esc at 11.0 paused level 15. The tap at 12.5 then leaves it, and time must run again
        // afterwards or the menu would inherit the pause.
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Until(13.5);

        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        // Level n sits at index n - 2 in this array, so icons[13] is level 15 and icons[14] is
        // level 16. With 14 finished, 15 is open and 16 is still locked.
        var icons = fx.LevelSelect.icons;
        Assert.Equal(("15", true), (icons[13]!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value, icons[13]!.GetComponent<Button>()!.Interactable));
        Assert.Equal(("16", false), (icons[14]!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value, icons[14]!.GetComponent<Button>()!.Interactable));
    }
}
