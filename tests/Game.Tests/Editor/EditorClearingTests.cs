using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>
/// Clearing: a test play to the goal clears the level as it is; its run is kept beside the level as its solution,
/// which replays to the goal, and its time gives the level's par times; the user levels page marks cleared levels
/// and keeps their stars and best times apart from the shipped levels' progress.
/// </summary>
public sealed class EditorClearingTests
{
    private static string PlayTheLevel => File.ReadAllText(RepositoryRoot.Combine("tests", "Game.Tests", "Editor", "PlayTheLevel.input.txt"));

    /// <summary>Makes the near level by scripted input and test-plays it to the goal; back in the editor after.</summary>
    internal static EditorWorld ClearedLevel()
    {
        var w = new EditorWorld();
        w.PlayFile("MakeANearLevel.input.txt");
        Assert.False(w.Editor.IsCleared);
        var play = ScriptedInputSource.Parse(PlayTheLevel);
        play.TimeOrigin = w.World.Time.UnscaledTime;
        w.World.Input.AddSource(play);
        for (var frame = 0; frame < 60 * 20 && !play.Finished; frame++)
        {
            w.Tick();
        }

        w.World.Input.RemoveSource(play);
        w.Tick(3);
        Assert.True(w.EditorRoot.ActiveInHierarchy, "the editor did not come back:\n" + w.Fx.AllLog);
        return w;
    }

    [Fact]
    public void ATestPlayToTheGoal_ClearsTheLevel_AChangeUnclearsIt_AndSavingKeepsTheSolutionAndThePars()
    {
        using var w = ClearedLevel();
        Assert.True(w.Editor.IsCleared, w.Session.Message);
        var solution = w.Editor.Solution!;
        Assert.InRange(solution.Seconds, 5f, 15f);
        // The script saved the level before the test play, and nothing changed since: it is cleared on disk at once.
        Assert.StartsWith("过关了！", w.Session.Message, StringComparison.Ordinal);
        Assert.EndsWith("已记下", w.Session.Message, StringComparison.Ordinal);
        Assert.True(new UserLevelTable(w.UserLevels).Get(Assert.Single(w.UserLevels.List())).Cleared is not null);

        // A change unclears it; undone, the level is the one cleared again.
        var tile = w.Session.Level.Roots.First(r => r.Name == ModelTemplates.DiZhuan);
        w.Session.Select(tile.Id);
        w.Session.MoveSelection(new Vector3(0, 0.5f, 0));
        Assert.False(w.Editor.IsCleared);
        Assert.True(w.Session.Undo());
        Assert.True(w.Editor.IsCleared);

        w.Press(KeyCode.F2);
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);
        var entry = table.Get(saved);
        var three = (int)Math.Ceiling(solution.Seconds);
        Assert.Equal((three, (int)Math.Ceiling(three * 1.6)), (entry.ThreeStars!.Value, entry.TwoStars!.Value));
        Assert.True(table.IsCleared(entry, File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName))));
        Assert.Equal(solution.ToText(), table.Solution(saved.FileName)!.ToText());

        // Changed and saved again, it is no longer cleared: the solution goes, the name stays.
        w.Session.Select(tile.Id);
        w.Session.MoveSelection(new Vector3(1, 0, 0));
        w.Press(KeyCode.F2);
        entry = table.Get(saved);
        Assert.Equal((saved.Title, null, null), (entry.Name, entry.Cleared, entry.ThreeStars));
        Assert.False(File.Exists(table.SolutionPath(saved.FileName)));
        Assert.Contains("未过关", w.Session.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheKeptSolution_ReplaysToTheGoalHeadless_TwiceTheSame_AndAWrongLevelIsNotReached()
    {
        using var w = ClearedLevel();
        var solution = LevelSolution.Parse(w.Editor.Solution!.ToText());
        w.Press(KeyCode.F2);
        var saved = Assert.Single(w.UserLevels.List());

        var results = new List<ReplayResult>();
        for (var k = 0; k < 2; k++)
        {
            using var fresh = new EditorWorld(load: false);
            File.Copy(w.UserLevels.PathOf(saved.FileName), fresh.UserLevels.PathOf(saved.FileName).EnsureFolder());
            results.Add(SolutionReplay.Run(fresh.World, fresh.UserLevels.Ref(saved, fresh.Fx.Log), solution));
            Assert.Empty(fresh.Fx.Log.Errors);
        }

        Assert.True(results[0].ReachedGoal, results[0].ToString());
        Assert.Equal(results[0], results[1]);
        Assert.Equal(solution.Frames.Count, results[0].Frames);
        Assert.Equal(solution.Seconds, results[0].Seconds);

        // The same input on the level with its bridge switched off for good does not reach the goal.
        using var other = new EditorWorld(load: false);
        var entries = LevelFile.Decode(File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName)))!
            .Where(e => e.fangKuais!.name != MechanicTemplates.KaiGuanKongZhi).ToArray();
        other.UserLevels.Save(saved.FileName, LevelFile.Encode(entries));
        Assert.False(SolutionReplay.Run(other.World, other.UserLevels.Ref(saved, other.Fx.Log), solution).ReachedGoal);
    }

    [Fact]
    public void TheUserLevelsPage_MarksTheClearedLevel_AndItsPlayEarnsStarsAndABestTimeOfItsOwn_NoMoney()
    {
        using var w = ClearedLevel();
        w.Press(KeyCode.F2);
        var saved = Assert.Single(w.UserLevels.List());
        w.Session.Select(w.Session.Level.Roots.First(r => r.Name == ModelTemplates.DiZhuan).Id);
        w.Session.MoveSelection(new Vector3(1, 0, 0));
        w.Editor.SaveAsNew();
        Assert.Equal(2, w.UserLevels.List().Count);
        var money = JingTaiLei.GetQian();

        w.Editor.Leave();
        w.Tick(2);
        var fx = w.Fx;
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        w.Tick();
        ScreensWorld.Press(fx.LevelPage, UserLevelsPage.OpenName);
        w.Tick();
        var list = fx.World.FindObjectOfType<UserLevelList>()!;
        Assert.NotNull(list.Cleared[0]);
        Assert.Null(list.Cleared[1]);
        Assert.True(Tick(list, 0));
        Assert.False(Tick(list, 1));

        // Each icon shows the level's picture, drawn when it was saved, where the number goes.
        var table = new UserLevelTable(w.UserLevels);
        var picture = table.Thumbnail(saved.FileName)!;
        Assert.Equal((LevelThumbnail.Width, LevelThumbnail.Height), (picture.Width, picture.Height));
        Assert.Equal(picture.Pixels, LevelThumbnail.FromPng(LevelThumbnail.ToPng(picture))!.Pixels);
        Assert.Contains(picture.Pixels, p => p != picture.Pixels[0]);
        var shown = list.Pages!.Items[0]!.Transform.Find(LevelIcons.ThumbnailChild)!.SceneObject;
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(picture.Pixels, shown.GetComponent<Engine.UI.Image>()!.Sprite!.Texture.Pixels);
        Assert.False(list.Pages.Items[0]!.Transform.Find(LevelIcons.NumberChild)!.SceneObject.ActiveSelf);

        // Its solution plays it from the page's icon, as a player would: three stars at the pars it set.
        LevelClearing.Of(fx.World).NextReplay = new UserLevelTable(w.UserLevels).Solution(saved.FileName);
        w.Press(KeyCode.Return);
        for (var frame = 0; frame < 60 * 20 && RunClock.Of(fx.World)?.JieGuo is null; frame++)
        {
            w.Tick();
        }

        var finish = RunClock.Of(fx.World)!.JieGuo!;
        Assert.Equal(3, finish.Stars);
        Assert.Equal(0, finish.Money);
        var key = list.Cleared[0]!.Cleared!;
        Assert.Equal(3, UserLevelRecords.Stars(fx.World.Prefs, key));
        Assert.Equal(finish.Seconds, UserLevelRecords.BestTime(fx.World.Prefs, key));
        Assert.Equal(money, JingTaiLei.GetQian());
        Assert.Equal(0, LevelProgress.Highest(fx.World.Prefs));
        Assert.Empty(fx.Log.Errors);
    }

    private static bool Tick(UserLevelList list, int k) =>
        list.Pages!.Items[k]!.SelfAndDescendants().Any(o => o.Name == LevelIcons.DoneChild && o.ActiveInHierarchy);
}

internal static class PathExtensions
{
    /// <summary>The path, with its folder made.</summary>
    public static string EnsureFolder(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
