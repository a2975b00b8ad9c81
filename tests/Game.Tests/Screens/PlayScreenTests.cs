/*
 * Checks which panels and cameras UI_KongZhiQi switches on: at the start, in and out of the god
 * view, after an advert, and for the tutorial picture of a level. PanelWorld fills in the
 * controller's fields first and spawns the scene last, since the controller sets itself up from
 * them; tests then compare Shown, one flag per panel in index order. The advert test builds a
 * smaller scene in an AdWorld instead, because it has to move the advert's own clock as well.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class PlayScreenTests
{
    /// <summary>A play screen controller of eight empty panels and two cameras, under a given level number.</summary>
    private sealed class PanelWorld : IDisposable
    {
        /// <summary>
        /// Owns the world that the panels live in; disposing it is all the clean-up there is.
        /// </summary>
        private readonly PlayStateWorld _state;

        /// <summary>
        /// Without a list of levels guanKa is empty, so the tutorial panel stays down and does not
        /// disturb the other tests.
        /// </summary>
        public PanelWorld(int level = 1, int[]? guanKa = null, bool diagnostics = false)
        {
            _state = new PlayStateWorld();
            _state.State!.GuanShu = level;
            var root = new SceneObject("UIDT");
            Panels = [.. Enumerable.Range(0, 8).Select(i => Child(root, "UI" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
            // The place under the tutorial panel where the chosen picture is put; TutorialHolder
            // finds it again by this name.
            Child(Panels[UI_KongZhiQi.TutorialPanel], UI_KongZhiQi.TutorialImage);
            PlayCamera = Child(root, "Main Camera").AddComponent<Camera>();
            GodCamera = Child(root, "ShangDiCamera").AddComponent<Camera>();
            Pictures = [.. Enumerable.Range(0, 6).Select(i => new SceneObject("Tu" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
            var canvas = Child(root, "MainCanvas");
            canvas.Tag = IPlayScreenPanels.MainCanvasTag;
            Screens = canvas.AddComponent<UI_KongZhiQi>();
            // The controller gets a collection of its own, so Panels keeps the order the tests
            // count by.
            Screens.UI = [.. Panels];
            Screens.CheShi_text = diagnostics;
            Screens.cameras = [PlayCamera, GodCamera];
            Screens.BangZhu_TuPian = [.. Pictures];
            Screens.guanKa = guanKa ?? [];
            // Last on purpose: the level number, panels, cameras and pictures must all be set
            // before the controller starts.
            World.Spawn(root);
        }

        public World World => _state.World;

        public SceneObject[] Panels { get; }

        public SceneObject[] Pictures { get; }

        public Camera PlayCamera { get; }

        public Camera GodCamera { get; }

        public UI_KongZhiQi Screens { get; }

        /// <summary>
        /// Each panel's own flag, gathered anew at each read, so a value kept from before a switch
        /// does not change.
        /// </summary>
        public bool[] Shown => [.. Panels.Select(p => p.ActiveSelf)];

        public SceneObject TutorialHolder => Panels[UI_KongZhiQi.TutorialPanel].Transform.Find(UI_KongZhiQi.TutorialImage)!.SceneObject;

        public void Dispose() => _state.Dispose();

        private static SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            return o;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Creation_ShowsThePlayPanelsAndThePlayCamera(bool diagnostics)
    {
        using var fx = new PanelWorld(diagnostics: diagnostics);

        // Panels 1, 2 and 5 are up at the start; panel 0 follows the diagnostics flag alone.
        Assert.Equal([diagnostics, true, true, false, false, true, false, false], fx.Shown);
        Assert.True(fx.PlayCamera.Enabled && fx.PlayCamera.SceneObject.ActiveSelf);
        Assert.False(fx.GodCamera.Enabled || fx.GodCamera.SceneObject.ActiveSelf);
        Assert.Same(fx.Panels[5], fx.Screens.Panel(IPlayScreenPanels.ResultPanel));
        // Index 8 is one past the last of eight panels, and the answer is null, not an exception.
        Assert.Null(fx.Screens.Panel(8));
    }

    [Fact]
    public void GodView_EnteredAndLeft_BringsBackExactlyThePanelsThatWereUp()
    {
        using var fx = new PanelWorld();
        // Panel 3 is down at the start. Raising it tells a return to what was up from a return to
        // the starting set.
        fx.Panels[3].SetActive(true);

        fx.Screens.ShangDiMOShi_ShiJiang(true);
        Assert.Equal([false, false, false, false, false, false, true, false], fx.Shown);
        Assert.True(fx.GodCamera.Enabled && fx.GodCamera.SceneObject.ActiveSelf);
        Assert.False(fx.PlayCamera.Enabled || fx.PlayCamera.SceneObject.ActiveSelf);

        fx.Screens.ShangDiMOShi_ShiJiang(false);
        // Panels 1, 2 and 5 from the start and the raised panel 3, with the god view's own panel 6
        // down again.
        Assert.Equal([false, true, true, true, false, true, false, false], fx.Shown);
        Assert.True(fx.PlayCamera.Enabled && fx.PlayCamera.SceneObject.ActiveSelf);
        Assert.False(fx.GodCamera.Enabled || fx.GodCamera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GodView_LeftWithoutEntering_SwitchesEveryPanelOffAndThePlayCameraOn()
    {
        using var fx = new PanelWorld();

        // Nothing was remembered, so there is no set to bring back and all panels go down; the
        // camera is switched all the same.
        fx.Screens.ShangDiMOShi_ShiJiang(false);

        Assert.All(fx.Shown, Assert.False);
        Assert.True(fx.PlayCamera.Enabled && fx.PlayCamera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GodView_KeepsTimeRunning()
    {
        using var fx = new PanelWorld();

        fx.Screens.ShangDiMOShi_ShiJiang(true);

        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GodViewAdvert_OpensTheGodViewOnlyWhenTheVideoIsWatched(bool watched)
    {
        using var ads = new Services.AdWorld();
        // The play state sits on the object with the global tag and is spawned before the screens.
        var global = new SceneObject("QuanJu") { Tag = JingTaiLei.GlobalTag };
        global.AddComponent<ShuJuCuLi>();
        ads.World.Spawn(global);
        var root = new SceneObject("UIDT");
        var panels = Enumerable.Range(0, 8).Select(i => new SceneObject("UI" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        foreach (var panel in panels)
        {
            panel.Transform.SetParent(root.Transform, keepWorld: false);
        }

        var screens = root.AddComponent<UI_KongZhiQi>();
        screens.UI = [.. panels];
        ads.World.Spawn(root);
        ads.StartService();

        screens.GuangGao_ShangDi();
        if (watched)
        {
            ads.WatchToTheEnd();
        }
        else
        {
            // Two seconds in, the video is skipped; the advert's clock must then move on by its
            // event delay before the outcome arrives.
            ads.Seconds(2);
            ads.Sdk.CurrentOverlay!.Skip();
            ads.SdkTime(Services.AdWorld.EventDelay);
        }

        ads.Tick(2);
        Assert.Equal(watched, panels[UI_KongZhiQi.GodViewPanel].ActiveSelf);
        // Panel 1 belongs to normal play, so it must give way to the god view and stay when the
        // video was skipped.
        Assert.Equal(!watched, panels[1].ActiveSelf);
    }

    /// <summary>With guanKa {0, 4}: which level shows which picture, if any.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(2, null)]
    [InlineData(4, null)]
    [InlineData(6, null)]
    public void Tutorial_ShowsThePictureOfListedLevelsOnly(int level, int? picture)
    {
        // The list counts from 0 and levels from 1: level 5 finds its 4 and shows picture 4. Level
        // 4 looks for 3 and shows nothing, although the number 4 is in the list.
        using var fx = new PanelWorld(level, guanKa: [0, 4]);

        var shown = fx.TutorialHolder.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(picture is not null, fx.Panels[UI_KongZhiQi.TutorialPanel].ActiveSelf);
        // The holder gets a copy of the picture, hence the "(Clone)" in the name; for an unlisted
        // level it must be empty.
        Assert.Equal(picture is { } p ? ["Tu" + p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "(Clone)"] : [], shown);
    }

    [Fact]
    public void Tutorial_ListedTwice_IsShownOnce()
    {
        // Level 2 matches both entries of 1, which must not put two pictures on top of each other.
        using var fx = new PanelWorld(2, guanKa: [1, 1]);

        Assert.Single(fx.TutorialHolder.Transform.Children);
    }
}
