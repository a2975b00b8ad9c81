/*
 * Shares a cleared level between separate worlds and checks that it arrives complete or is refused
 * without leaving anything behind. Exported makes the shared file; the tests bring it into a
 * second EditorWorld through the files panel, by a direct Import call or through a DropSource that
 * plays the window's dropped files. The first test then compares the two homes and runs the level
 * tool on the export. Each world has its own levels folder and deletes it when disposed, so the
 * exporting world is kept until its test ends.
 */
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>Sharing: a level, its table entry and its solution as one file out, and the same in, whole or not at all.</summary>
public sealed class EditorSharingTests
{
    /// <summary>A cleared, saved level exported to the shared folder; the exported file's path.</summary>
    private static (EditorWorld World, string Shared) Exported()
    {
        // The world is handed on to the caller, which must dispose it.
        var w = EditorClearingTests.ClearedLevel();
        var path = w.Editor.Export();
        Assert.NotNull(path);
        Assert.StartsWith("已导出：", w.Session.Message, StringComparison.Ordinal);
        return (w, path);
    }

    /// <summary>
    /// The round trip compares everything a shared level carries: title, table entry, level bytes,
    /// solution text and thumbnail pixels.
    /// </summary>
    [Fact]
    public void ExportThenImport_OnAFreshHome_GivesTheSameLevelNameParsAndSolution_WhichTheToolPlaysToTheGoal()
    {
        var (w, shared) = Exported();
        // A deconstructed tuple can't be declared with using, so this second variable is what
        // disposes the world at the end of the test.
        using var _ = w;
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);
        var entry = table.Get(saved);

        using var fresh = new EditorWorld();
        // The file gets a name unlike the level's title, so the equality checked below shows that
        // the title comes from the contents and not from the file name.
        var elsewhere = Path.Combine(fresh.LevelsFolder, SharedLevel.FolderName, "from a friend" + SharedLevel.Extension).EnsureFolder();
        File.Copy(shared, elsewhere);
        fresh.Editor.OpenShared();
        fresh.Tick();
        // The files panel lists the shared file as its first row, and pressing Hang0 imports that
        // row.
        Assert.Equal("导入 from a friend" + SharedLevel.Extension, fresh.Editor.FileRow(0));
        ScreensWorld.Press(fresh.Editor.FilesPanel!, "Hang0");
        fresh.Tick();

        var imported = Assert.Single(fresh.UserLevels.List());
        Assert.Equal(saved, imported);
        // Byte equality matters beyond the level looking alike: IsCleared below is given the
        // file's bytes together with the entry, and has to accept the imported pair.
        Assert.Equal(File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName)), File.ReadAllBytes(fresh.UserLevels.PathOf(imported.FileName)));
        var freshTable = new UserLevelTable(fresh.UserLevels);
        Assert.Equal(entry, freshTable.Get(imported));
        Assert.True(freshTable.IsCleared(freshTable.Get(imported), File.ReadAllBytes(fresh.UserLevels.PathOf(imported.FileName))));
        Assert.Equal(table.Solution(saved.FileName)!.ToText(), freshTable.Solution(imported.FileName)!.ToText());
        Assert.StartsWith("已导入：" + saved.Title, fresh.Session.Message, StringComparison.Ordinal);
        Assert.Equal(table.Thumbnail(saved.FileName)!.Pixels, freshTable.Thumbnail(imported.FileName)!.Pixels);
        fresh.Editor.OpenFiles(game: false);
        Assert.Equal(saved.Title + " · 已过关", fresh.Editor.FileRow(0));

        // A second import of the same file takes a free name beside the first.
        Assert.Equal(saved.Title + " (2)", fresh.Editor.Import(elsewhere)!.Title);

        // Both tool runs write into the same two writers. Comparing the exit code inside
        // Assert.True lets a failure print the tool's own error text.
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(LevelToolApp.Run(["play", shared], output, error) == 0, error.ToString());
        Assert.Contains("reaches the goal", output.ToString(), StringComparison.Ordinal);
        Assert.True(LevelToolApp.Run(["check", shared], output, error) == 0, error.ToString());
        Assert.Contains("carries its solution", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "no name" has no arm of its own and
    /// falls to the default, so a new name added here without an arm would just repeat that case.
    /// </summary>
    public static TheoryData<string> Spoilt() => ["damaged", "truncated", "foreign", "a level file", "fails the checks", "no name"];

    /// <summary>
    /// Every case goes through the same Import call and must give null, a message and an untouched
    /// levels folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ASpoiltSharedFile_IsRefusedWithAMessage_AndChangesNothing(string how)
    {
        var (w, shared) = Exported();
        using var _ = w;
        var text = File.ReadAllText(shared);
        var good = SharedLevel.Parse(File.ReadAllBytes(shared));
        // The same level without its GuoGuan entries, encoded again: it still decodes as a level,
        // but has no goal.
        var noGoal = LevelFile.Encode([.. LevelFile.Decode(good.Level)!.Where(e => e.fangKuais!.name != MechanicTemplates.GuoGuan)]);
        // Each arm spoils one thing. "damaged" swaps the first character of the level's base64
        // text for an A, which keeps the length and the JSON intact. "truncated" keeps about half
        // the bytes. "a level file" is the bare level without its wrapping. "fails the checks" is
        // well formed but has no goal, and drops the solution too, as that was made for the whole
        // level. The last arm puts a path that climbs out of its folder where the name was.
        byte[] bytes = how switch
        {
            "damaged" => Encoding.UTF8.GetBytes(text.Replace(Convert.ToBase64String(good.Level)[..40], "A" + Convert.ToBase64String(good.Level)[1..40], StringComparison.Ordinal)),
            "truncated" => File.ReadAllBytes(shared)[..(text.Length / 2)],
            "foreign" => Encoding.UTF8.GetBytes("{\"format\": \"somebody else's\", \"name\": \"x\"}"),
            "a level file" => good.Level,
            "fails the checks" => (good with { Level = noGoal, Solution = null }).ToBytes(),
            _ => Encoding.UTF8.GetBytes(text.Replace("\"name\": \"" + good.Name + "\"", "\"name\": \"../up\"", StringComparison.Ordinal)),
        };

        using var fresh = new EditorWorld();
        // The spoilt file lies outside the fresh levels folder, so whatever turns up in that
        // folder can only come from the import.
        var path = Path.Combine(Path.GetTempPath(), "qiaokuai-spoilt-" + Guid.NewGuid().ToString("N") + SharedLevel.Extension);
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(fresh.Editor.Import(path));
        }
        finally
        {
            File.Delete(path);
        }

        Assert.StartsWith("不能导入", fresh.Session.Message, StringComparison.Ordinal);
        // The folder may not exist at all, and listing a missing folder throws, so existence is
        // asked first.
        Assert.False(Directory.Exists(fresh.LevelsFolder) && Directory.EnumerateFileSystemEntries(fresh.LevelsFolder).Any(), how);
        Assert.Empty(fresh.UserLevels.List());
    }

    /// <summary>
    /// No editor scene is loaded here: the drop has to work from the main scene with only the title
    /// page up.
    /// </summary>
    [Fact]
    public void ASharedFileDroppedOnTheWindow_OnTheTitlePage_IsImported_AndTheUserLevelsPageListsIt()
    {
        var (w, shared) = Exported();
        using var _ = w;
        using var fresh = new EditorWorld(load: false);
        fresh.World.Scenes.LoadNow(MainScene.BuildIndex);
        fresh.Tick(2);
        var drop = new DropSource();
        fresh.World.Input.AddSource(drop);

        drop.Files.Add(shared);
        fresh.Tick();
        // The second drop names a file that doesn't exist. It comes a frame after the good one,
        // and must leave a "refused" line in the log and still just one level in the list.
        drop.Files.Add(Path.Combine(fresh.LevelsFolder, "nothing here" + SharedLevel.Extension));
        fresh.Tick();

        var imported = Assert.Single(fresh.UserLevels.List());
        Assert.Equal(Assert.Single(w.UserLevels.List()).Title, imported.Title);
        Assert.Contains(fresh.Fx.Log.Entries, e => e.Message.Contains("refused", StringComparison.Ordinal));
        ScreensWorld.Press(fresh.Fx.TitlePage, "KaiShi");
        fresh.Tick();
        ScreensWorld.Press(fresh.Fx.LevelPage, UserLevelsPage.OpenName);
        fresh.Tick();
        var list = fresh.World.FindObjectOfType<UserLevelList>()!;
        Assert.Equal([imported], list.Levels);
        // An entry in Cleared shows that the cleared mark travelled with the file as far as the
        // page.
        Assert.NotNull(list.Cleared[0]);
    }

    /// <summary>Files dropped on the window: each listed file once, in the next frame.</summary>
    private sealed class DropSource : IInputSource
    {
        public List<string> Files { get; } = [];

        public void Sample(RawInput into, double unscaledTime)
        {
            into.DroppedFiles.AddRange(Files);
            // Without this the same files would be dropped again in every later frame, and each
            // import would add another copy.
            Files.Clear();
        }
    }
}
