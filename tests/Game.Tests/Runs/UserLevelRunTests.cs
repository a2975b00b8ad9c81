using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Runs;

/// <summary>A level of the user's own keeps its own best run: its finish, its ghost and its replay from the 自制关卡 page.</summary>
public sealed class UserLevelRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qk-user-runs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void UserLevel_KeepsItsBestRun_RacesItsGhost_AndReplaysIt()
    {
        using var fx = new ScreensWorld();
        var levels = new UserLevels(_folder);
        levels.Save("自制关卡 1.txt", File.ReadAllBytes(RepositoryRoot.Combine("data", "byte", "V3.txt")));
        fx.World.Services.Set(levels);
        var store = new BestRuns(null);
        fx.World.Services.Set(store);
        var solution = File.ReadAllText(RepositoryRoot.Combine("levels", "V3.solution.txt"));
        const string key = BestRuns.UserPrefix + "自制关卡 1";

        UserLevelList Open()
        {
            ScreensWorld.Press(fx.TitlePage, "KaiShi");
            fx.Tick();
            ScreensWorld.Press(fx.LevelPage, UserLevelsPage.OpenName);
            fx.Tick();
            return fx.World.FindObjectOfType<UserLevelList>()!;
        }

        Open().Play(0);
        fx.Play(solution);
        Assert.True(IPlayScreenPanels.ResultChild(fx.World, GuoGuan.VictoryName)!.ActiveInHierarchy);
        var best = store.Get(key);
        Assert.NotNull(best);
        Assert.Null(store.Get("V1"));

        // Played again: its own best run runs beside the player, and the card measures against it.
        fx.Buttons.FanHui(0);
        fx.Tick(2);
        var list = Open();
        Assert.True(list.Pages!.Items[0]!.GetComponent<Button>()!.IsInteractable());
        list.Play(0);
        fx.UntilBuilt();
        Assert.Same(best, RunRecorder.Of(fx.World)?.Ghost?.Run);

        // The page's own row chooses 回放, and the icon plays the best run back.
        fx.Buttons.FanHui(1);
        fx.Tick(2);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        ScreensWorld.Press(fx.LevelPage, UserLevelsPage.OpenName);
        fx.Tick();
        list = fx.World.FindObjectOfType<UserLevelList>()!;
        ScreensWorld.Find(fx.LevelPage, UserLevelsPage.PageName).GetComponentInChildren<RunModeRow>()!.XuanZe((int)RunMode.Replay);
        list.Play(0);
        fx.UntilPlaying();
        fx.Seconds(1);
        Assert.True(RunReplay.Of(fx.World) is { Active: true, Step: > 0 });
    }
}
