using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Runs;

/// <summary>
/// 计时赛 and 回放 from the title page with no mouse, once by the keys and once by the pad: the level select's row of
/// ways to play, the time trial's ghost, missing tutorial and instant retry, the replay's bar and its way back.
/// </summary>
public class RunScreensTests
{
    public sealed record Controls(string Confirm, string Back, string Up, string Down, string Left, string Right, string Retry, string Step)
    {
        public override string ToString() => Confirm.StartsWith("key", StringComparison.Ordinal) ? "keyboard" : "pad";
    }

    private static readonly Controls Keyboard = new("key press Return", "key press Escape", "key press Up", "key press Down", "key press Left", "key press Right", "key press R", "key press Period");

    private static readonly Controls Pad = new("pad press A", "pad press B", "pad press Up", "pad press Down", "pad press Left", "pad press Right", "pad press Y", "pad press X");

    public static TheoryData<Controls> Both => [Keyboard, Pad];

    private static readonly Lazy<RunRecording> Level3 = new(() => BestRunPlayTests.Record(3).Best);

    // Level 1 of this world is level 3's file: its number shows the tutorial picture in plain play.
    private static ScreensWorld World(BestRuns store)
    {
        var fx = new ScreensWorld(levels: 4, levelFile: File.ReadAllBytes(RepositoryRoot.Combine("data", "byte", "V3.txt")), seed: p =>
        {
            p.SetInt(SavedKeys.HighestLevel, 1);
            p.SetInt(SavedKeys.StarsPrefix + "1", 2);
            p.SetFloat(SavedKeys.BestTimePrefix + "1", 20f);
            p.SetInt(SavedKeys.Ghosts, 0);
        });
        fx.World.Services.Set(store);
        return fx;
    }

    private static BestRuns StoreWithLevel1()
    {
        var store = new BestRuns(null);
        var best = RunRecording.FromBytes(Level3.Value.ToBytes());
        var renamed = new RunRecording { LevelKey = "V1", Character = best.Character, Outfit = best.Outfit, StepSeconds = best.StepSeconds, Seconds = best.Seconds, FinishStep = best.FinishStep };
        renamed.Frames.AddRange(best.Frames);
        renamed.Checkpoints.AddRange(best.Checkpoints);
        store.Offer(renamed);
        return store;
    }

    /// <summary>From the title page to the level select, then along the row of ways to play to way i, chosen.</summary>
    private static void ChooseWay(ScreensWorld fx, Controls c, int way)
    {
        void Press(string what) => fx.Play("0 " + what);
        Assert.Equal("KaiShi", fx.Focused?.Name);
        Press(c.Confirm);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Press(c.Down);
        for (var k = 0; k < 4 && fx.Focused?.Name != "PaoFa" + way; k++)
        {
            Press(fx.Focused?.Name is { } name && name.StartsWith("PaoFa", StringComparison.Ordinal) && name[^1] - '0' > way ? c.Left : c.Right);
        }

        Assert.Equal("PaoFa" + way, fx.Focused?.Name);
        Press(c.Confirm);
        Assert.Equal((RunMode)way, RunModeChoice.Of(fx.World).MoShi);

        // The focus goes back to the highest level that can be started this way: only the finished level 1.
        Assert.Equal("1", IconNumber(fx.Focused));
        Assert.False(fx.LevelSelect.icons[0]!.GetComponent<Button>()!.IsInteractable(), "level 2 has no finish but shows open");
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void TimeTrial_RacesTheGhost_WithoutTheTutorial_AndRetriesAtOnce(Controls c)
    {
        using var fx = World(StoreWithLevel1());
        ChooseWay(fx, c, (int)RunMode.TimeTrial);
        fx.Play("0 " + c.Confirm);
        fx.UntilPlaying();

        // The ghost runs though ghosts are switched off; no tutorial waits; the corner's retry shows.
        Assert.NotNull(RunRecorder.Of(fx.World)?.Ghost);
        Assert.False(fx.Screens.Panel(UI_KongZhiQi.TutorialPanel)!.ActiveInHierarchy);
        Assert.True(ScreensWorld.Find(fx.Copy, RunScreens.RetryName).ActiveInHierarchy);

        var first = fx.Copy;
        fx.Seconds(1);
        fx.Play("0 " + c.Retry);
        Assert.NotSame(first, fx.Copy);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(fx.World.FindObjectOfType<YouXiKaiShiDingShi>());

        // On the death panel too, which holds the keys and the pad.
        fx.UntilPlaying();
        fx.Player.Transform.Position = new System.Numerics.Vector3(0f, -50f, 0f);
        fx.Tick(2);
        Assert.True(IPlayScreenPanels.ResultChild(fx.World, PlayScreens.DeathPanelName)!.ActiveInHierarchy);
        var second = fx.Copy;
        fx.Play("0 " + c.Retry);
        Assert.NotSame(second, fx.Copy);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Replay_PausesStepsChangesSpeed_AndGoesBack(Controls c)
    {
        using var fx = World(StoreWithLevel1());
        void Press(string what) => fx.Play("0 " + what);
        ChooseWay(fx, c, (int)RunMode.Replay);
        Press(c.Confirm);
        fx.UntilPlaying();
        fx.Seconds(1);

        var replay = RunReplay.Of(fx.World)!;
        Assert.True(replay.Active);
        Assert.True(ScreensWorld.Find(fx.Copy, RunScreens.ReplayName).ActiveInHierarchy);
        Assert.False(fx.Screens.Panel(1)!.ActiveInHierarchy);
        Assert.True(replay.Step > 0, $"step {replay.Step} of {replay.Length}, clock {RunRecorder.Of(fx.World)?.jiShi?.IsRunning}, scale {fx.World.Time.TimeScale}, control {fx.Player.GetComponent<ThirdPersonUserControl>()?.Replay is not null}");

        // The bar's main action pauses; the step key (or pad X) plays exactly one step.
        Assert.Equal("BoFang", fx.Focused?.Name);
        var presses = 0;
        ScreensWorld.Find(fx.Copy, "BoFang").GetComponent<Button>()!.OnClick.AddListener(fx.Copy.Transform, _ => presses++);
        Press(c.Confirm);
        Assert.True(RunModeChoice.Of(fx.World).Paused, $"pressed {presses}, front {fx.Front?.Name}, focus {fx.Focused?.Name}");
        var at = replay.Step;
        fx.Seconds(0.5);
        Assert.Equal(at, replay.Step);
        Press(c.Step);
        Assert.Equal(at + 1, replay.Step);

        // Along the bar to ×2, pressed.
        for (var k = 0; k < 8 && fx.Focused?.Name != "SuDu3"; k++)
        {
            Press(c.Right);
        }

        Assert.Equal("SuDu3", fx.Focused?.Name);
        Press(c.Confirm);
        Assert.Equal(2f, RunModeChoice.Of(fx.World).Speed);
        // The bar shows which speed plays: that button lit, the others not.
        Assert.Equal(
            [RunReplay.SpeedOff, RunReplay.SpeedOff, RunReplay.SpeedOff, RunReplay.SpeedOn],
            Enumerable.Range(0, 4).Select(k => ScreensWorld.Find(fx.Copy, "SuDu" + k).GetComponent<Image>()!.Color));

        Press(c.Back);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.Equal(RunMode.Play, RunModeChoice.Of(fx.World).MoShi);
    }

    [Fact]
    public void GhostSwitch_OnTheDisplayPage_KeepsGhostsAwayFromPlainPlay()
    {
        using var fx = World(StoreWithLevel1());
        fx.World.Prefs.SetInt(SavedKeys.Ghosts, 1);
        var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
        var ghosts = settings.SelfAndDescendants().Select(o => o.GetComponent<SettingSwitch>()).Single(s => s is { Setting: SwitchSetting.Ghosts })!;
        Assert.Equal("HuaMian", ghosts.Transform.Parent!.SceneObject.Name);
        settings.SetActive(true);
        fx.Tick();
        ScreensWorld.Press(settings, "Tab1");
        fx.Tick();
        Assert.True(ghosts.SceneObject.ActiveInHierarchy);
        Assert.Equal(SettingSwitch.OnText, ghosts.Caption);
        ghosts.GetComponent<Button>()!.Press();
        Assert.Equal(SettingSwitch.OffText, ghosts.Caption);
        Assert.Equal(0, fx.World.Prefs.GetInt(SavedKeys.Ghosts, 1));
        settings.SetActive(false);

        fx.EnterLevel(1);
        fx.UntilBuilt();
        Assert.Null(RunRecorder.Of(fx.World)?.Ghost);
        Assert.NotNull(RunRecorder.Of(fx.World)?.Best);
    }

    private static string? IconNumber(Selectable? focused) =>
        focused?.Transform.Find(GuanKaShuJu.TextChild)?.SceneObject.GetComponent<Text>()?.Value;
}
