/*
 * Covers two kinds of unwanted files: temporary ones left by runs that ended early, which
 * Leftovers.Remove deletes, and user levels whose names cannot be used, which UserLevels.List
 * skips with a warning. Touch creates the files under a temporary root unique to each test. Both
 * tests place near misses beside the real cases, because deleting or hiding a player's own file
 * would be the worse mistake.
 */
using System.Diagnostics;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Foundation;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>What killed runs leave is removed by the next one; user level names that cannot be played are skipped, saying why.</summary>
public sealed class LeftoversAndNamesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qiaokuai-leftovers-" + Guid.NewGuid().ToString("N"));

    public LeftoversAndNamesTests()
    {
        Directory.CreateDirectory(Levels);
        Directory.CreateDirectory(Temp);
    }

    private string Levels => Path.Combine(_root, "levels");

    private string Temp => Path.Combine(_root, "tmp");

    // A name that is not UTF-8 cannot be named from .NET, so the shell removes the folder.
    public void Dispose()
    {
        using var rm = Process.Start("rm", ["-rf", _root]);
        rm.WaitForExit();
    }

    /// <summary>
    /// Creates missing folders and writes a single byte, as only names, places and ages matter
    /// here.
    /// </summary>
    private string Touch(string folder, params string[] parts)
    {
        var path = Path.Combine([folder, .. parts]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1]);
        return path;
    }

    [Fact]
    public void TheNextRun_RemovesOnlyTheLeftoversOfTheGamesOwnNaming()
    {
        var log = new Engine.Diagnostics.Log();
        // The game's pattern is a leading dot, the target name, twelve hex digits and .tmp. The
        // names below each miss part of it: no digits, only four digits, or no leading dot.
        string[] ours = [".自制关卡 1.txt.0123456789ab.tmp", ".levels.json.abcdef012345.tmp"];
        string[] theirs = ["自制关卡 1.txt", ".notes.tmp", ".x.txt.0123.tmp", "a.0123456789ab.tmp"];
        foreach (var name in ours.Concat(theirs))
        {
            Touch(Levels, name);
        }

        // The number in the folder name is a process id; this one is taken to belong to no running
        // process.
        var deadRun = Touch(Temp, "qiaokuai-editor-999999999-0123456789ab", LevelEditor.TestFileName);
        var thisRun = Touch(Temp, $"qiaokuai-editor-{Environment.ProcessId}-0123456789ab", LevelEditor.TestFileName);
        // The owner is gone here too, but a foreign file inside keeps the folder.
        var withOtherFiles = Touch(Temp, "qiaokuai-editor-999999998-0123456789ab", "mine.doc");
        // Without a process id, age decides: two hours old is removed, while the fresh one below
        // stays.
        var oldUnowned = Touch(Temp, "qiaokuai-editor-aaaaaaaaaaaa", LevelEditor.TestFileName);
        Directory.SetLastWriteTimeUtc(Path.GetDirectoryName(oldUnowned)!, DateTime.UtcNow.AddHours(-2));
        var freshUnowned = Touch(Temp, "qiaokuai-editor-bbbbbbbbbbbb", LevelEditor.TestFileName);
        var notOurs = Touch(Temp, "qiaokuai-editor-notes", LevelEditor.TestFileName);

        var removed = Leftovers.Remove(Levels, Temp, log);

        // Two temporary files in the levels folder plus two test folders.
        Assert.Equal(4, removed);
        Assert.Equal(theirs.Order(StringComparer.Ordinal), Directory.GetFiles(Levels).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(File.Exists(deadRun));
        Assert.False(File.Exists(oldUnowned));
        Assert.All(new[] { thisRun, withOtherFiles, freshUnowned, notOurs }, path => Assert.True(File.Exists(path), path));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ATestPlayFolder_IsNamedForItsRun()
    {
        var name = Leftovers.NewTestFolderName();

        Assert.StartsWith($"{Leftovers.TestFolderPrefix}{Environment.ProcessId}-", name, StringComparison.Ordinal);
    }

    [Fact]
    public void NamesThatCannotBePlayed_AreSkipped_SayingWhyOnce()
    {
        using var data = new DataWorld();
        Touch(Levels, "good.txt");
        Touch(Levels, "back\\slash.txt");
        Touch(Levels, "co:lon.txt");
        // A name that is not UTF-8 can only come from outside .NET, which reads file names as UTF-8.
        using (var touch = Process.Start("bash", ["-c", "touch \"$1/bad$(printf '\\377')name.txt\"", "_", Levels]))
        {
            touch.WaitForExit();
        }

        var levels = new UserLevels(Levels);
        // Confirms that the odd names really reached the disk; otherwise the skip count below
        // would prove nothing.
        Assert.Equal(4, Directory.GetFiles(Levels).Length);

        var listed = levels.List();
        // A second listing must not repeat the warnings, so three are still expected below.
        levels.List();

        var level = Assert.Single(listed);
        Assert.Equal("good", level.Title);
        // The page says how many were left out, so none vanishes unexplained.
        Assert.Equal(3, levels.SkippedCount);
        Assert.Equal("另有 3 个关卡的文件名无法使用（详见日志），改名后才能列出", UserLevelList.SkippedLine(levels.SkippedCount));
        var warnings = data.Log.Entries.Where(e => e.Level == Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("its name is not UTF-8 text", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("its name holds a backslash", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("its name holds a colon", StringComparison.Ordinal));
    }
}
