/*
 * Checks renaming a user level and exporting one to a typed path, both through the editor and
 * directly on the classes beneath it. The rename tests start from a cleared, saved level and
 * compare the list, the table and the solution file before and after. The export tests work in
 * temporary folders, which they delete even when a check fails. ExportPlace is tested on its own
 * for the paths it refuses and for how it completes the others.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>Renaming a user level from the open dialog, and exporting a shared file to a place the player types.</summary>
public sealed class EditorNamingTests
{
    [Fact]
    public void Rename_ByTheOpenDialog_MovesTheFileSolutionPictureAndEntry_AndTheOpenLevelFollows()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);
        Assert.Equal(saved, w.Editor.CurrentFile);
        // Kept from before the rename, to show that the entry under the new name carries the same
        // value.
        var stars = table.Get(saved).Cleared;

        w.Editor.OpenFiles(game: false);
        w.Tick();
        ScreensWorld.Press(w.Editor.FilesPanel!, "ZhengLi");
        w.Tick();
        ScreensWorld.Press(w.Editor.FilesPanel!, "Hang0");
        w.Tick();
        ScreensWorld.Press(w.Editor.FilesPanel!, "GaiMing");
        w.Tick();
        var asker = w.Editor.Asker!;
        Assert.Same(asker.GetComponent<UiPanel>(), w.Front);
        Assert.Same(asker.Field, w.Focused);
        // The field opens with the old title in it, so that has to be erased first. The keys
        // played below send one Backspace more than the title has characters, which must do
        // nothing on an empty field.
        Assert.Equal(saved.Title, asker.Field!.Value);

        // Typed straight away (the field has the focus): the old name goes, the new one goes in, Enter renames.
        w.Play(string.Concat(Enumerable.Repeat("+0.05 key press Backspace\n", saved.Title.Length + 1)) + "+0.1 type 过桥\n+0.1 key press Return\n");
        Assert.False(asker.SceneObject.ActiveSelf);
        var renamed = Assert.Single(w.UserLevels.List());
        Assert.Equal("过桥", renamed.Title);
        Assert.Equal(renamed, w.Editor.CurrentFile);
        Assert.StartsWith("过桥", w.Editor.Title, StringComparison.Ordinal);
        Assert.True(table.IsCleared(table.Get(renamed), File.ReadAllBytes(w.UserLevels.PathOf(renamed.FileName))));
        Assert.Equal(("过桥", stars), (table.Get(renamed).Name, table.Get(renamed).Cleared));
        Assert.True(File.Exists(table.SolutionPath(renamed.FileName)));
        // Solutions and entries are kept by file name, so nothing may remain under the old one.
        Assert.False(File.Exists(table.SolutionPath(saved.FileName)));
        Assert.DoesNotContain(saved.FileName, table.Read().Keys);
    }

    /// <summary>
    /// Spaces alone count as an empty name. "OTHER" clashes with the file "Other", so names that
    /// differ only in case count as taken.
    /// </summary>
    [Theory]
    [InlineData("", "空")]
    [InlineData("   ", "空")]
    [InlineData("a/b", "字符")]
    [InlineData(".hidden", "字符")]
    [InlineData("别的", "已经有")]
    [InlineData("OTHER", "已经有")]
    public void Rename_RefusesEmptyBadAndTakenNames_AndChangesNothing(string wanted, string says)
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);
        foreach (var other in (string[])["别的", "Other"])
        {
            File.Copy(w.UserLevels.PathOf(saved.FileName), w.UserLevels.PathOf(other + JingTaiLei.LevelExtension));
        }

        // The list and the table's raw text together show any change, even one that leaves the
        // number of levels the same.
        var before = (string.Join('|', w.UserLevels.List()), File.ReadAllText(table.PathOfTable));

        var problem = w.Editor.Rename(saved, wanted);
        Assert.NotNull(problem);
        Assert.Contains(says, problem, StringComparison.Ordinal);
        Assert.Equal(before, (string.Join('|', w.UserLevels.List()), File.ReadAllText(table.PathOfTable)));
        // The table refuses the same names by itself, with an exception where the editor returns a
        // message.
        Assert.Throws<ArgumentException>(() => table.Rename(saved, wanted));
    }

    [Fact]
    public void ARenameOfOnlyTheCase_IsNoConflictWithItself()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);
        // Rename returns the level under its new name, which the second rename needs because the
        // old value no longer names a file.
        var level = table.Rename(saved, "Bridge");
        // The new name equals the level's own but for the case, so the check for taken names has
        // to leave out the level being renamed.
        Assert.Null(w.Editor.Rename(level, "BRIDGE"));
        Assert.Equal("BRIDGE", Assert.Single(w.UserLevels.List()).Title);
    }

    [Fact]
    public void Export_ToATypedPlace_AsksBeforeWritingOverAFile_AndWritesOnlyQkLevelFiles()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var title = w.Editor.CurrentFile!.Title;
        var folder = Directory.CreateTempSubdirectory("qk-export-").FullName;
        try
        {
            w.Editor.AskExport();
            w.Tick();
            var asker = w.Editor.Asker!;
            Assert.True(asker.AsksText);
            Assert.EndsWith(title + SharedLevel.Extension, asker.Field!.Value, StringComparison.Ordinal);
            Assert.True(Path.IsPathFullyQualified(asker.Field.Value));

            // A folder: the level's name goes in it, as a .qklevel file.
            Assert.Null(w.Editor.ExportToTyped(folder));
            // ExportToTyped was given only the folder, so the file name is made from the level's
            // title and the extension.
            var written = Path.Combine(folder, title + SharedLevel.Extension);
            Assert.True(File.Exists(written));
            var level = SharedLevel.Load(written);
            Assert.True(level.Cleared);

            // A name without the extension gets it; a file already there is kept until the player says to overwrite it.
            File.WriteAllText(Path.Combine(folder, "mine.qklevel"), "old");
            // Null does not mean that the file was written: it also comes back when the editor has
            // opened a question, so the file's content is checked.
            Assert.Null(w.Editor.ExportToTyped(Path.Combine(folder, "mine")));
            Assert.Equal("old", File.ReadAllText(Path.Combine(folder, "mine.qklevel")));
            Assert.False(asker.AsksText);
            Assert.Contains("覆盖", asker.Question!.Value, StringComparison.Ordinal);
            // Closing the question without an answer counts as no, and the old file stays.
            asker.Close();
            Assert.Equal("old", File.ReadAllText(Path.Combine(folder, "mine.qklevel")));

            // The full name leads to the same question as the short one, and only pressing QueDing
            // writes the file.
            w.Editor.ExportToTyped(Path.Combine(folder, "mine.qklevel"));
            ScreensWorld.Press(asker.SceneObject, "QueDing");
            w.Tick();
            Assert.NotEqual("old", File.ReadAllText(Path.Combine(folder, "mine.qklevel")));
            // Both exports come from the same level, so the overwritten file must load to the same
            // content as the first.
            Assert.Equal(SharedLevel.Load(written).Level, SharedLevel.Load(Path.Combine(folder, "mine.qklevel")).Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each path fails for one reason: nothing typed, not a full path, a system folder or the root
    /// itself, a folder that does not exist, a control character in the name. The path given out
    /// must be empty, so a caller that overlooks the message has no place to write to.
    /// </summary>
    [Theory]
    [InlineData("", "先写")]
    [InlineData("relative/level.qklevel", "完整")]
    [InlineData("/etc/level.qklevel", "系统")]
    [InlineData("/usr/share/x", "系统")]
    [InlineData("/level.qklevel", "系统")]
    [InlineData("/no/such/folder/level.qklevel", "没有这个文件夹")]
    [InlineData("/tmp/a\u0007b.qklevel", "控制字符")]
    public void ExportPlace_RefusesUnsafePlaces(string typed, string says)
    {
        Assert.Contains(says, ExportPlace.Problem(typed, "关卡", out var path), StringComparison.Ordinal);
        Assert.Equal("", path);
    }

    [Fact]
    public void ExportPlace_RefusesALink_PutsTheFileInsideAFolder_AndReadsTheHomeMark()
    {
        var folder = Directory.CreateTempSubdirectory("qk-place-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "target.txt"), "keep");
            // The link has the right extension and lies in an existing folder, so being a link is
            // the only thing left to refuse it for.
            File.CreateSymbolicLink(Path.Combine(folder, "link.qklevel"), Path.Combine(folder, "target.txt"));
            Assert.Contains("链接", ExportPlace.Problem(Path.Combine(folder, "link.qklevel"), "关卡", out _), StringComparison.Ordinal);
            // A folder whose own name ends in .qklevel must still be taken as a folder, so the
            // file goes inside it and does not replace it.
            Directory.CreateDirectory(Path.Combine(folder, "sub.qklevel"));
            Assert.Null(ExportPlace.Problem(Path.Combine(folder, "sub.qklevel"), "关卡", out var inside));
            Assert.Equal(Path.Combine(folder, "sub.qklevel", "关卡.qklevel"), inside);
            // The leading ~ becomes the user's home folder, and the missing extension is added:
            // ~/x ends as x.qklevel there.
            Assert.Null(ExportPlace.Problem("~/x", "关卡", out var home));
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "x.qklevel"), home);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
