/*
 * Plays a small level with three gems and follows them from the touch to the top bar, the victory
 * card, the stored value and the level select. PlayToTheGoal goes from the title page to the
 * finished level; the other helpers read the card, the gems and the icons. Found gems are stored
 * per level as a bit mask, gem 1 in the lowest bit, and a run's gems are merged into it only at
 * the goal. The remaining tests cover level files and saved values that hold no gems or odd
 * numbers.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// Gems as a player meets them, on a short level: one on the walk to the goal, two off to the side. Taken at a
/// touch, kept at the finish, counted on the victory card, the level's icon and the level select's foot, and
/// drawn as ghosts of themselves when the level is played again, after a restart too.
/// </summary>
public class GemTests
{
    /// <summary>
    /// Walking along x = 0 from z = -5 to the goal at z = -1 passes the first gem at z = -3.5. The
    /// other two are 5 units to either side, so a straight run takes exactly one. The second state
    /// entry numbers the gems from 1 to 3.
    /// </summary>
    private const string GemLevel = """
        {
          "roots": [
            { "name": "DiBan", "position": [0, 0, 0], "tag": "BuBeiDang" },
            { "name": "Player", "position": [0, 0.05, -5], "tag": "Player" },
            { "name": "GuoGuan", "position": [0, 0, -1] },
            { "name": "BaoShi", "position": [0, 0, -3.5], "behaviours": [{ "class": "BaoShi", "state": ["5", "1"] }],
              "children": [
                { "name": "BaoShi", "position": [5, 0, -3], "behaviours": [{ "class": "BaoShi", "state": ["5", "2"] }] },
                { "name": "BaoShi", "position": [-5, 0, -3], "behaviours": [{ "class": "BaoShi", "state": ["5", "3"] }] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The export runs once, on first use, and the tests share the resulting bytes.
    /// </summary>
    private static readonly Lazy<byte[]> Level = new(() =>
    {
        using var authoring = new AuthoringWorld();
        return authoring.Export(LevelSource.Parse(GemLevel), "V1");
    });

    /// <summary>
    /// Looked up afresh on each call, because the card belongs to the current play copy, and it can
    /// be found while still hidden.
    /// </summary>
    private static VictoryPanel Card(ScreensWorld fx) => ScreensWorld.Find(fx.Copy, GuoGuan.VictoryName).GetComponent<VictoryPanel>()!;

    /// <summary>
    /// The tests rely on the order: index 0 is the gem on the way, 1 and 2 are those beside it.
    /// </summary>
    private static BaoShi[] Gems(ScreensWorld fx) => [.. BaoShi.InLevel(fx.World)];

    private static float StoneAlpha(BaoShi gem) => gem.Transform.Find(BaoShi.StoneName)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A;

    /// <summary>Starts level 1 from its icon, waits out the countdown, walks into the goal; returns the victory card.</summary>
    private static VictoryPanel PlayToTheGoal(ScreensWorld fx)
    {
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        // The tick lets the level select come up before its icon is pressed.
        fx.Tick();
        fx.LevelSelect.icon!.GetComponent<Button>()!.Press();
        fx.UntilPlayingPastTheTutorial();
        fx.Keys.Held.Add(KeyCode.W);
        // The limit of 900 frames turns a missed goal into a failure that shows the log, where an
        // open-ended wait would hang.
        Assert.True(fx.RunUntil(() => Card(fx).SceneObject.ActiveInHierarchy, 900), "the goal was not reached:\n" + fx.AllLog);
        fx.Keys.Held.Remove(KeyCode.W);
        fx.Tick();
        return Card(fx);
    }

    /// <summary>
    /// Colour is compared as well as visibility, because a gem that is shown but not lit must not
    /// be counted.
    /// </summary>
    private static int LitGems(SceneObject icon) =>
        icon.Transform.Find(LevelIcons.GemsChild)!.Transform.Children.Count(g => g.SceneObject.ActiveSelf && g.SceneObject.GetComponent<Image>()!.Color == LevelIcons.LitGem);

    [Fact]
    public void AGemOnTheWay_IsTakenAtATouch_KeptAtTheGoal_AndAfterARestartShowsAsAGhost_OnTheCardTheIconAndTheFoot()
    {
        // The random folder name keeps parallel runs apart, and the finally block removes the
        // folder even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-gems-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, "prefs.json");
        try
        {
            using (var fx = new ScreensWorld(levels: 2, levelFile: Level.Value, prefsFile: prefs))
            {
                var card = PlayToTheGoal(fx);

                // The gem on the way was walked through (it stops nobody) and taken; the two beside the way were not.
                var gems = Gems(fx);
                Assert.Equal([true, false, false], gems.Select(g => g.NaDao));
                // Only the stone is hidden. The gem object stays in the level, which is why it is
                // still listed and can report NaDao.
                Assert.False(gems[0].Transform.Find(BaoShi.StoneName)!.SceneObject.ActiveSelf);
                Assert.True(UiSight.IsSeen(card.BaoShiText), UiSight.WhyNotSeen(card.BaoShiText));
                Assert.Equal("宝石 1/3", card.BaoShiText!.Value);
                // Gem 1 is bit 0, so the mask is 1. Level 2 has its own key and stays at 0
                // although it uses the same level file.
                Assert.Equal(0b001, fx.Store.GetInt(SavedKeys.Gems(1), 0));
                Assert.Equal(0, fx.Store.GetInt(SavedKeys.Gems(2), 0));
            }

            // A new run of the game reads the file the first one wrote.
            using (var fx = new ScreensWorld(levels: 2, levelFile: Level.Value, prefsFile: prefs))
            {
                ScreensWorld.Press(fx.TitlePage, "KaiShi");
                fx.Tick();
                var icons = fx.LevelSelect.GetComponent<PagedLevelList>()!.Items;
                Assert.True(UiSight.IsSeen(icons[0]!.Transform.Find(LevelIcons.GemsChild)!.SceneObject));
                Assert.Equal([1, 0], icons.Take(2).Select(i => LitGems(i!)));
                Assert.True(UiSight.IsSeen(fx.LevelSelect.ZongBaoShi), UiSight.WhyNotSeen(fx.LevelSelect.ZongBaoShi));
                // One gem found out of two levels with three gems each.
                Assert.Equal("1 / 6", fx.LevelSelect.ZongBaoShi!.Value);

                fx.LevelSelect.icon!.GetComponent<Button>()!.Press();
                fx.UntilPlayingPastTheTutorial();
                var gems = Gems(fx);
                // Found before: a ghost, still there to see; the others whole.
                Assert.Equal([true, false, false], gems.Select(g => g.YouLing));
                Assert.True(gems[0].Transform.Find(BaoShi.StoneName)!.SceneObject.ActiveInHierarchy);
                // The lower bound keeps the ghost visible and the upper bound keeps it clearly
                // fainter than a whole gem, whose alpha is 1.
                Assert.InRange(StoneAlpha(gems[0]), 0.05f, 0.5f);
                Assert.Equal([1f, 1f], gems.Skip(1).Select(StoneAlpha));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The kept value is the old mask OR 0b001: 0b100 becomes 0b101, two bits, so the card says
    /// 2/3. Taking a gem again sets a bit that is already set, so 0b001 stays at 1/3 and 0b111
    /// loses nothing.
    /// </summary>
    public static TheoryData<int, string, int> FoundBefore => new()
    {
        // Found before, what the card says after a run that takes the first gem, what is kept.
        { 0b000, "宝石 1/3", 0b001 },
        { 0b100, "宝石 2/3", 0b101 },
        { 0b001, "宝石 1/3", 0b001 },
        { 0b111, "宝石 3/3", 0b111 },
    };

    [Theory]
    [MemberData(nameof(FoundBefore))]
    public void AFinish_AddsTheGemsItTookToThoseFoundBefore_AndNeverLosesOne(int before, string line, int kept)
    {
        // The earlier mask is seeded before the game starts, so it is read like progress from a
        // previous run.
        using var fx = new ScreensWorld(levels: 1, levelFile: Level.Value, seed: p => p.SetInt(SavedKeys.Gems(1), before));

        var card = PlayToTheGoal(fx);

        Assert.Equal(line, card.BaoShiText!.Value);
        Assert.Equal(kept, fx.Store.GetInt(SavedKeys.Gems(1), 0));
    }

    [Fact]
    public void AGemTaken_ShowsInTheTopBar_ButCountsOnlyAtTheGoal()
    {
        using var fx = new ScreensWorld(levels: 1, levelFile: Level.Value);
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();
        fx.LevelSelect.icon!.GetComponent<Button>()!.Press();
        fx.UntilPlayingPastTheTutorial();
        var gem = Gems(fx)[0];

        fx.Keys.Held.Add(KeyCode.W);
        // W is released as soon as the gem is taken, which stops the player short of the goal 2.5
        // units further on.
        Assert.True(fx.RunUntil(() => gem.NaDao, 300), "the gem on the way was not taken");
        fx.Keys.Held.Remove(KeyCode.W);
        fx.Tick();

        // The key must be missing altogether, not merely 0: nothing is written for this level
        // before the finish.
        Assert.False(fx.Store.HasKey(SavedKeys.Gems(1)));
        Assert.False(Card(fx).SceneObject.ActiveInHierarchy);
        // The top bar counts it for the run.
        var counter = fx.Copy.GetComponentInChildren<BaoShiJiShu>()!;
        Assert.True(UiSight.IsSeen(counter.CounterText), UiSight.WhyNotSeen(counter.CounterText));
        Assert.Equal("1/3", counter.CounterText!.Value);
    }

    [Fact]
    public void ALevelFileFromBeforeGems_StillBuilds_AndItsCardShowsNoGemLine()
    {
        var old = File.ReadAllBytes(RepositoryRoot.Combine("tests", "Game.Tests", "Level", "Fixtures", "V1-before-gems.txt"));
        // The file is checked on its own first, so a bad fixture is told apart from a game that
        // fails to build it.
        var report = LevelChecker.CheckBytes("V1-before-gems.txt", old);
        Assert.True(report.Passed, string.Join("\n", report.Problems));

        using var fx = new ScreensWorld(levels: 1, levelFile: old);
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();
        fx.LevelSelect.icon!.GetComponent<Button>()!.Press();
        fx.UntilBuilt();

        Assert.Empty(Gems(fx));
        Assert.Empty(fx.Log.Errors);
        Assert.Equal(0, fx.Copy.GetComponentInChildren<BaoShiJiShu>()!.InLevel);
    }

    [Fact]
    public void ASaveFromBeforeGems_ReadsAsNoneFound_AndAValueOutOfRangeAsNoneOrItsBits()
    {
        var prefs = new QiaoKuai.Engine.Storage.MemoryPreferenceStore();
        // A missing key and a negative value both count as 0. Then 0b1011 has three bits set and
        // counts as 3, and the total for 5 levels is also 3 because only level 4 has an entry.
        Assert.Equal(0, GemProgress.Count(prefs, 4));
        prefs.SetInt(SavedKeys.Gems(4), -5);
        Assert.Equal(0, GemProgress.Count(prefs, 4));
        prefs.SetInt(SavedKeys.Gems(4), 0b1011);
        Assert.Equal(3, GemProgress.Count(prefs, 4));
        Assert.Equal(3, GemProgress.Total(prefs, 5));
    }
}
