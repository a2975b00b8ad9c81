using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// The progression as a player meets it: locks that open as levels are finished, each run timed from the end of
/// the countdown to the goal, the best time and stars kept per level, the first finish's money, the victory card
/// and the last level's ending, played through the menu on a short level.
/// </summary>
public class ProgressionTests
{
    // Level 1's pars sit between a run that walks at once (about a second) and one that waits three seconds first.
    private const string Table = """
        { "levels": [
          { "number": 1, "name": "直走", "threeStars": 2, "twoStars": 3 },
          { "number": 2, "name": "再走", "threeStars": 2, "twoStars": 3 }
        ] }
        """;

    private static readonly Lazy<byte[]> Level = new(() =>
    {
        using var authoring = new AuthoringWorld();
        return authoring.Export(LevelSource.Parse(GameLoopTests.RunToTheGoal), "V1");
    });

    private static ScreensWorld World(int levels = 3, Action<IPreferenceStore>? seed = null, string? prefsFile = null) =>
        new(levels, seed, levelFile: Level.Value, prefsFile: prefsFile, levelTable: Table);

    private static SceneObject Victory(ScreensWorld fx) => ScreensWorld.Find(fx.Copy, GuoGuan.VictoryName);

    private static VictoryPanel Card(ScreensWorld fx) => Victory(fx).GetComponent<VictoryPanel>()!;

    private static PagedLevelList Pages(ScreensWorld fx) => fx.LevelSelect.GetComponent<PagedLevelList>()!;

    private static Button IconButton(ScreensWorld fx, int level) => Pages(fx).Items[level - 1]!.GetComponent<Button>()!;

    private static bool[] Open(ScreensWorld fx) => [.. Pages(fx).Items.Select(i => i!.GetComponent<Button>()!.Interactable)];

    private static int LitStars(SceneObject icon) =>
        icon.Transform.Find(LevelIcons.StarsChild)!.SceneObject.Transform.Children.Count(s => s.SceneObject.GetComponent<Image>()!.Color == LevelIcons.LitStar);

    private static string Text(SceneObject root, string name) => ScreensWorld.Find(root, name).GetComponent<Text>()!.Value;

    /// <summary>Waits out the countdown, waits <paramref name="idle"/> seconds more, then walks into the goal; returns the clock's time.</summary>
    private static float WalkToTheGoal(ScreensWorld fx, double idle = 0)
    {
        fx.UntilPlayingPastTheTutorial();
        fx.Seconds(idle);
        fx.Keys.Held.Add(KeyCode.W);
        Assert.True(fx.RunUntil(() => Victory(fx).ActiveSelf, 600), "the goal was not reached:\n" + fx.AllLog);
        fx.Keys.Held.Remove(KeyCode.W);
        fx.Tick();
        return fx.Copy.GetComponentInChildren<RunClock>()!.Seconds;
    }

    [Fact]
    public void FromAFreshPreferenceFile_OnlyLevelOneIsOpen_FinishingItOpensLevelTwo_AndAReplaySlowerKeepsTheBestTime()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "prefs.json");
        try
        {
            float first;
            using (var fx = World(prefsFile: file))
            {
                ScreensWorld.Press(fx.TitlePage, "KaiShi");
                fx.Tick();
                Assert.Equal([true, false, false], Open(fx));
                Assert.Same(IconButton(fx, 1), fx.Focused);
                Assert.Equal("直走", Text(Pages(fx).Items[0]!, LevelIcons.NameChild));

                IconButton(fx, 1).Press();
                first = WalkToTheGoal(fx);

                // Timed from the countdown's end (three seconds of waiting never count) to the goal.
                Assert.InRange(first, 0.3f, 2f);
                Assert.Equal(first, LevelProgress.BestTime(fx.Store, 1));
                Assert.Equal(3, LevelProgress.Stars(fx.Store, 1));
                Assert.Equal(1, fx.Store.GetInt(SavedKeys.HighestLevel, 0));
                Assert.Equal(LevelProgress.FirstClearMoneyPerLevel, JingTaiLei.GetQian());
                Assert.True(JingTaiLei.GetBool()[0]);
                var card = Card(fx);
                Assert.Equal("用时 " + VictoryPanel.SecondsText(first), card.ShiJian!.Value);
                Assert.Equal("最佳 " + VictoryPanel.SecondsText(first), card.ZuiJia!.Value);
                Assert.Equal([VictoryPanel.LitStar, VictoryPanel.LitStar, VictoryPanel.LitStar], card.XingXing.Select(s => s!.Color));
                Assert.True(card.JiangLi!.ActiveSelf);
                Assert.Equal("首次通关奖励 +100", card.JiangLiText!.Value);
                Assert.False(card.XinJiLu!.ActiveSelf); // a first time beats no old one
                Assert.Equal("XiaYiGuan", fx.Focused?.Name);

                // Back on the level select: level 2 is open, level 1 shows its mark and its three stars.
                ScreensWorld.Press(Victory(fx), "FanHui");
                fx.Tick();
                Assert.Equal([true, true, false], Open(fx));
                var one = Pages(fx).Items[0]!;
                Assert.True(one.Transform.Find(LevelIcons.DoneChild)!.SceneObject.ActiveSelf);
                Assert.Equal(3, LitStars(one));
                Assert.Same(IconButton(fx, 2), fx.Focused);

                // The replay waits three seconds before it walks: slower, fewer stars, the best time and stars kept, no money.
                JingTaiLei.GetBool()[0] = false;
                IconButton(fx, 1).Press();
                var second = WalkToTheGoal(fx, idle: 3);
                Assert.True(second > first + 2.5f, $"{second} after {first}");
                Assert.Equal(first, LevelProgress.BestTime(fx.Store, 1));
                Assert.Equal(3, LevelProgress.Stars(fx.Store, 1));
                Assert.Equal(LevelProgress.FirstClearMoneyPerLevel, JingTaiLei.GetQian());
                Assert.False(JingTaiLei.GetBool()[0]);
                card = Card(fx);
                Assert.Equal(1, card.XingXing.Count(s => s!.Color == VictoryPanel.LitStar));
                Assert.Equal("最佳 " + VictoryPanel.SecondsText(first), card.ZuiJia!.Value);
                Assert.False(card.JiangLi!.ActiveSelf);
                Assert.False(card.XinJiLu!.ActiveSelf);
            }

            // What was won is on disk: a new start reads it back.
            var reread = new FilePreferenceStore(file, new Log());
            Assert.Equal(1, reread.GetInt(SavedKeys.HighestLevel, 0));
            Assert.Equal(first, reread.GetFloat(SavedKeys.BestTime(1), 0f));
            Assert.Equal(3, reread.GetInt(SavedKeys.Stars(1), 0));
            Assert.Equal(LevelProgress.FirstClearMoneyPerLevel, reread.GetInt(SavedKeys.Money, 0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFasterReplay_SetsANewBestAndMoreStars_AndTheCardSaysSo()
    {
        using var fx = World(seed: p =>
        {
            p.SetInt(SavedKeys.HighestLevel, 1);
            p.SetInt(SavedKeys.Stars(1), 1);
            p.SetFloat(SavedKeys.BestTime(1), 30f);
        });
        fx.EnterLevel(1);

        var seconds = WalkToTheGoal(fx);

        var card = Card(fx);
        Assert.True(card.XinJiLu!.ActiveSelf);
        Assert.False(card.JiangLi!.ActiveSelf);
        Assert.Equal("最佳 " + VictoryPanel.SecondsText(seconds), card.ZuiJia!.Value);
        Assert.Equal(seconds, LevelProgress.BestTime(fx.Store, 1));
        Assert.Equal(3, LevelProgress.Stars(fx.Store, 1));
        Assert.Equal(0, JingTaiLei.GetQian());
    }

    [Fact]
    public void APause_StopsTheClock_AndADeathRecordsTheWholeSecondsSoFarInTheScoreList()
    {
        using var fx = World();
        fx.EnterLevel(1);
        fx.UntilPlayingPastTheTutorial();
        var clock = fx.Copy.GetComponentInChildren<RunClock>()!;
        Assert.True(clock.IsRunning);

        fx.Seconds(1.5);
        ScreensWorld.Press(fx.Copy, "ZanTing");
        fx.Seconds(4);
        var paused = clock.Seconds;
        ScreensWorld.Press(ScreensWorld.Find(fx.Copy, "ZanTingMianBan"), "JiXu");
        fx.Seconds(1);
        Assert.InRange(paused, 1.4f, 1.6f);
        Assert.InRange(clock.Seconds, 2.4f, 2.6f);

        // A fall below the death height: the body's score list takes the run's whole seconds.
        fx.Player.Transform.Position = new System.Numerics.Vector3(0f, -20f, 0f);
        fx.Tick(2);

        Assert.True(ScreensWorld.Find(fx.Copy, PlayScreens.DeathPanelName).ActiveSelf);
        Assert.Equal("2", fx.Store.GetString(SavedKeys.Scores, ""));
        Assert.False(LevelProgress.IsCleared(fx.Store, 1));
    }

    /// <summary>Stars against level 1's pars (three stars within 2 s, two within 3 s), and the best stars a level keeps.</summary>
    [Theory]
    [InlineData(1.2f, 3)]
    [InlineData(2f, 3)]
    [InlineData(2.01f, 2)]
    [InlineData(3f, 2)]
    [InlineData(3.5f, 1)]
    [InlineData(float.NaN, 1)]
    public void AFinish_EarnsStarsAgainstTheLevelsPars_AndTheLevelKeepsItsBest(float seconds, int stars)
    {
        using var fx = World();
        var record = LevelProgress.Record(fx.World, 1, seconds);
        var again = LevelProgress.Record(fx.World, 1, 60f);

        Assert.Equal(stars, record.Stars);
        Assert.Equal(1, again.Stars);
        Assert.Equal(stars, again.BestStars);
        Assert.Equal(stars, LevelProgress.Stars(fx.Store, 1));
        Assert.Equal(float.IsNaN(seconds) ? 60f : seconds, LevelProgress.BestTime(fx.Store, 1));
        Assert.Equal(float.IsNaN(seconds), again.NewBest);
    }

    /// <summary>The first finish of level n pays 100 × n into the wallet once; a later finish pays nothing.</summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(7, 250, 950)]
    [InlineData(16, int.MaxValue - 10, int.MaxValue)]
    public void TheFirstFinish_PaysItsMoneyOnce(int level, int wallet, int after)
    {
        using var fx = World(levels: 16, seed: p => p.SetInt(SavedKeys.Money, wallet));

        var first = LevelProgress.Record(fx.World, level, 5f);
        JingTaiLei.GetBool()[0] = false;
        var replay = LevelProgress.Record(fx.World, level, 4f);

        Assert.True(first.FirstClear);
        Assert.Equal(100 * level, first.Money);
        Assert.False(replay.FirstClear);
        Assert.Equal(0, replay.Money);
        Assert.Equal(after, JingTaiLei.GetQian());
        Assert.False(JingTaiLei.GetBool()[0]);
        Assert.Equal(level, fx.Store.GetInt(SavedKeys.HighestLevel, 0));
    }

    /// <summary>The last level's card: its title, the game's summary, the level select and the menu, and no next level.</summary>
    [Theory]
    [InlineData(true, VictoryPanel.FinalTitle, "全部 3 关都已通过，共获得 6 / 9 颗星")]
    [InlineData(false, VictoryPanel.LastLevelTitle, "已通过 2 / 3 关，共获得 3 / 9 颗星")]
    public void TheLastLevelsCard_SaysTheGameIsFinished_AndOffersTheLevelSelectAndTheMenu(bool secondCleared, string title, string summary)
    {
        using var fx = World(seed: p =>
        {
            p.SetInt(SavedKeys.HighestLevel, 2);
            p.SetInt(SavedKeys.Stars(1), 2);
            if (secondCleared)
            {
                p.SetInt(SavedKeys.Stars(2), 3);
            }
        });
        fx.EnterLevel(3);
        WalkToTheGoal(fx);

        var card = Card(fx);
        Assert.True(card.IsFinal);
        Assert.Equal(title, card.BiaoTi!.Value);
        Assert.Equal(summary, card.ZongJie!.Value);
        Assert.True(card.ZongJie.SceneObject.ActiveInHierarchy);
        Assert.False(ScreensWorld.Find(Victory(fx), VictoryCard.NextName).ActiveSelf);
        Assert.False(ScreensWorld.Find(Victory(fx), VictoryCard.RowName).ActiveSelf);
        var row = ScreensWorld.Find(Victory(fx), VictoryCard.FinalRowName);
        Assert.True(row.ActiveInHierarchy);
        Assert.Equal("FanHui", fx.Focused?.Name);
        Assert.True(fx.Focused!.Transform.IsChildOf(row.Transform));

        // Right of the level select is the menu; pressing it goes to the title page.
        fx.Press(KeyCode.RightArrow);
        fx.Press(KeyCode.RightArrow);
        Assert.Equal("ZhuCaiDan", fx.Focused?.Name);
        fx.Press(KeyCode.Return);
        Assert.True(fx.TitlePage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
    }

    [Fact]
    public void EscOnTheLastLevelsCard_GoesToTheLevelSelect()
    {
        using var fx = World(levels: 2, seed: p => p.SetInt(SavedKeys.HighestLevel, 1));
        fx.EnterLevel(2);
        WalkToTheGoal(fx);

        fx.Press(KeyCode.Escape);

        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        Assert.Equal([true, true], Open(fx));
    }

    [Fact]
    public void ThePlayTitle_NamesTheLevel()
    {
        using var fx = World();
        fx.EnterLevel(2);
        fx.UntilBuilt();

        Assert.Equal("第 2 关 再走", fx.Copy.GetComponentInChildren<LevelTitle>()!.text!.Value);
    }
}
