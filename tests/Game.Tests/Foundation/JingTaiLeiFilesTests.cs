/*
 * Covers JingTaiLei's work with files: saving and reading text or bytes, listing file names,
 * building level paths and fetching a level. Tests that need files or the log open a DataWorld,
 * which supplies a data folder, paths inside it and the recorded messages. A missing file is
 * reported by a log entry and null, while an unacceptable level name is refused with an exception,
 * or with false and an error text from the Try form.
 */
using System.Text;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class JingTaiLeiFilesTests
{
    [Fact]
    public void SaveJson_OverALongerFile_LeavesNoTraceOfTheOldContents()
    {
        using var data = new DataWorld();
        var bytesFile = data.PathOf("bytes.bin");
        var textFile = data.PathOf("text.json");
        // Both files start out longer than what is saved over them. A write that did not cut the
        // file short would leave 97 old bytes behind the 3 new ones.
        File.WriteAllBytes(bytesFile, new byte[100]);
        File.WriteAllText(textFile, new string('x', 100));

        JingTaiLei.SaveJson(bytesFile, new byte[] { 1, 2, 3 });
        JingTaiLei.SaveJson(textFile, "巧");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(bytesFile));
        Assert.Equal(Encoding.UTF8.GetBytes("巧"), File.ReadAllBytes(textFile)); // no byte order mark either
        Assert.Equal(2, data.Log.Entries.Count(e => e.Message == "保存成功"));
    }

    [Fact]
    public void ReadByteAndReadString_OfAMissingFile_LogAndGiveNull()
    {
        using var data = new DataWorld();
        var missing = data.PathOf("missing.txt");

        Assert.Null(JingTaiLei.ReadByte(missing));
        Assert.Null(JingTaiLei.ReadString(missing));
        Assert.Equal(["读取的文件不存在！", "读取的文件不存在！"], data.Log.Errors);
    }

    [Fact]
    public void ReadString_GivesBackWhatSaveJsonWrote()
    {
        using var data = new DataWorld();
        var file = data.PathOf("round.json");

        JingTaiLei.SaveJson(file, "{\"名字\":\"方块\"}");

        Assert.Equal("{\"名字\":\"方块\"}", JingTaiLei.ReadString(file));
        Assert.Equal(Encoding.UTF8.GetBytes("{\"名字\":\"方块\"}"), JingTaiLei.ReadByte(file));
    }

    [Fact]
    public void HuoQuWenJianMing_ListsFilesInSubfoldersWithoutExtension_AndSkipsMetaFiles()
    {
        using var data = new DataWorld();
        var folder = data.PathOf("names");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "a.txt"), "");
        // Were it not skipped, this file would add "a.txt" to the list, since just the last
        // extension is cut off. In the same way b.tar.gz becomes b.tar.
        File.WriteAllText(Path.Combine(folder, "a.txt.meta"), "");
        File.WriteAllText(Path.Combine(folder, "sub", "b.tar.gz"), "");

        var names = JingTaiLei.HuoQuWenJianMing(folder);

        // Sorted first, because the order in which a file system lists its entries is not fixed.
        Assert.Equal(["a", "b.tar"], names.Order(StringComparer.Ordinal));
        Assert.Empty(JingTaiLei.HuoQuWenJianMing(data.PathOf("no such folder")));
    }

    [Fact]
    public void JsonPath_IsTheWorldsDataFolderWithATrailingSlash()
    {
        using var data = new DataWorld();

        var path = JingTaiLei.JsonPath();

        // LevelPath puts the relative path straight after this one, so without the slash the
        // folder name and "byte" would run together.
        Assert.EndsWith("/", path, StringComparison.Ordinal);
        Assert.Equal(Path.GetFullPath(data.Root).TrimEnd('/'), Path.GetFullPath(path).TrimEnd('/'));
    }

    [Theory]
    [InlineData(1, "byte/V1.txt")]
    [InlineData(7, "byte/V7.txt")]
    [InlineData(12, "byte/V12.txt")]
    public void LevelRelativePath_IsVAndTheNumberUnderByte(int level, string expected)
    {
        Assert.Equal(expected, JingTaiLei.LevelRelativePath(level));
        using var data = new DataWorld();
        Assert.Equal(JingTaiLei.JsonPath() + expected, JingTaiLei.LevelPath(level));
    }

    /// <summary>
    /// The refused names cover steps to a parent folder, absolute paths, both kinds of slash, a
    /// drive prefix, blanks and a null character. Backslash and colon are refused on every
    /// platform, also where the file system would accept them in a name.
    /// </summary>
    [Theory]
    [InlineData("../V1")]
    [InlineData("..\\V1")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/V1")]
    [InlineData("C:V1")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" V1")]
    [InlineData("V1\0")]
    public void LevelRelativePath_OfANameThatIsNoPlainFileName_IsRefused(string name)
    {
        Assert.False(JingTaiLei.TryLevelRelativePath(name, out var path, out var error));
        // A refusal hands back an empty path, so no partly built one can reach a file call.
        Assert.Equal("", path);
        Assert.NotEmpty(error);
        Assert.Throws<ArgumentException>(() => JingTaiLei.LevelRelativePath(name));
    }

    [Fact]
    public async Task FetchLevel_ReadsTheLevelFileFromTheDataFolder()
    {
        using var data = new DataWorld();
        // WriteAllBytes does not create folders, so the test counts on DataWorld to have the byte
        // folder ready.
        File.WriteAllBytes(data.PathOf("byte/V7.txt"), [7, 7, 7]);

        var request = JingTaiLei.FetchLevel(7);
        // The result is read after Completion has finished; Error being null is what marks
        // success.
        await request.Completion;

        Assert.Null(request.Error);
        Assert.Equal([7, 7, 7], request.Bytes);
    }

    [Fact]
    public void Decrypt_LogsALineForTheInput_ButNeverTheKey()
    {
        using var data = new DataWorld();
        var cipher = JiaMi.EncryptPassword(Encoding.UTF8.GetBytes("[]"));

        JingTaiLei.Decrypt(cipher);

        // The two bytes of "[]" are padded to one block, so 16 is the length of the encrypted
        // input.
        Assert.Contains(data.Log.Entries, e => e.Message.Contains("16", StringComparison.Ordinal));
        Assert.DoesNotContain(GameSettings.Current.LevelKey, data.AllLogText, StringComparison.Ordinal);
    }
}
