/*
 * Checks that the preference store respects files it should not simply replace. A read-only file
 * or a pipe is left alone: the store gives a reason for refusing to save, reports it once, and
 * keeps the run's changes in memory. A symbolic link is written through to its target, so the link
 * survives. A known key holding the wrong type costs only that key; the rest loads, and the
 * hand-edited file is copied aside before a save replaces it.
 */
using System.Text;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>A preference file the player has reasons for: read-only, a link to somewhere else, hand-edited types.</summary>
public sealed class GuardedPreferenceFileTests : IDisposable
{
    private const string GoodFile = """
        {"version":1,"values":{"GuanQia":{"t":"int","v":3},"MingZi":{"t":"string","v":"巧块"}}}
        """;

    private readonly TempFolder _temp = new();

    private string PrefsPath => _temp.Combine("prefs.json");

    public void Dispose()
    {
        // Clears the read-only flag first, because on some systems a read-only file cannot be
        // deleted and the temporary folder would stay behind.
        foreach (var file in Directory.GetFiles(_temp.Path))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        _temp.Dispose();
    }

    /// <summary>
    /// The second row is damaged as well. Being read-only wins: the file is not moved aside as a
    /// writable damaged one would be.
    /// </summary>
    [Theory]
    [InlineData(GoodFile)]
    [InlineData("{ damaged")]
    public void AReadOnlyFile_IsLeftAsItIs_SaidOnce_AndTheRunsChangesStayInMemory(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        File.SetAttributes(PrefsPath, FileAttributes.ReadOnly);
        var log = new Log();

        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetInt("GuanQia", 9);
        // Save, the timed save in Tick and the save in Dispose each meet the refusal, yet the log
        // may hold just one entry above Info.
        store.Save();
        store.Tick(60);
        store.SetInt("GuanQia", 10);
        store.Dispose();

        Assert.Equal(contents, File.ReadAllText(PrefsPath));
        Assert.True((File.GetAttributes(PrefsPath) & FileAttributes.ReadOnly) != 0);
        // The folder holds the one file only, so neither a set-aside copy nor a temporary file was
        // made.
        Assert.Equal([PrefsPath], Directory.GetFiles(_temp.Path));
        Assert.Equal(10, store.GetInt("GuanQia"));
        Assert.NotNull(store.SaveRefusedReason);
        var said = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("read-only", said.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APipe_IsNeitherReadNorMovedNorReplaced_AndTheRunPlaysOnInMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        FileKindTests.MakeFifo(PrefsPath);
        var log = new Log();

        // Reading it would wait for a writer for ever; the store must not even try.
        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetInt("GuanQia", 2);
        store.Save();
        store.Dispose();

        // Still a pipe, so no rename has put a regular file in its place.
        Assert.Equal(FileKind.Other, FileKinds.Of(PrefsPath));
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_temp.Path));
        Assert.Equal(2, store.GetInt("GuanQia"));
        Assert.NotNull(store.SaveRefusedReason);
        Assert.Contains("no regular file", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ASymbolicLink_IsWrittenThrough_SoItsTargetGetsTheValuesAndTheLinkStays()
    {
        Directory.CreateDirectory(_temp.Combine("real"));
        var target = _temp.Combine("real", "prefs.json");
        File.WriteAllText(target, GoodFile);
        File.CreateSymbolicLink(PrefsPath, Path.Combine("real", "prefs.json"));

        var store = new FilePreferenceStore(PrefsPath, new Log());
        Assert.Equal(3, store.GetInt("GuanQia"));
        store.SetInt("GuanQia", 4);
        store.Save();

        // Renaming a new file onto the link's own path would turn the link into a regular file.
        // The link text is unchanged, so the write went to the target.
        Assert.Equal(Path.Combine("real", "prefs.json"), new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(4, new FilePreferenceStore(target, new Log()).GetInt("GuanQia"));
        Assert.Equal(4, new FilePreferenceStore(PrefsPath, new Log()).GetInt("GuanQia"));
        // No temporary file may stay behind next to the target either.
        Assert.Empty(Directory.GetFiles(_temp.Combine("real"), "*.tmp"));
    }

    [Fact]
    public void ALinkToAFileNotMadeYet_MakesTheTargetAtTheFirstSave()
    {
        Directory.CreateDirectory(_temp.Combine("real"));
        File.CreateSymbolicLink(PrefsPath, _temp.Combine("real", "prefs.json"));

        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetString("MingZi", "块");
        store.Save();

        // LinkTarget is null for a regular file, so this shows the first save created the target
        // and kept the link.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("块", new FilePreferenceStore(_temp.Combine("real", "prefs.json"), new Log()).GetString("MingZi"));
    }

    /// <summary>
    /// The problem can surface on a read or on a write. Both ways must give one warning and one
    /// copy, and the reading case asks twice to show that the warning does not repeat.
    /// </summary>
    [Theory]
    [InlineData("read")]
    [InlineData("write")]
    public void AKnownKeyOfTheWrongType_IsLoggedByName_AndTheFileIsKeptAsideBeforeItIsReplaced(string use)
    {
        const string handEdited = """{"version":1,"values":{"JinQian_int":{"t":"string","v":"lots"},"GuanQia":{"t":"int","v":3}}}""";
        File.WriteAllText(PrefsPath, handEdited);
        var log = new Log();
        var store = new FilePreferenceStore(PrefsPath, log);

        if (use == "read")
        {
            // A value of the wrong type reads like a missing key, so the plain default of 0 comes
            // back.
            Assert.Equal(0, store.GetInt("JinQian_int"));
            Assert.Equal(0, store.GetInt("JinQian_int"));
        }

        store.SetInt("JinQian_int", 500);
        store.Save();

        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("\"JinQian_int\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("the string \"lots\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("an int", warning.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.damaged-*"));
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Equal(handEdited, File.ReadAllText(aside, Encoding.UTF8));
        var reloaded = new FilePreferenceStore(PrefsPath, new Log());
        // The sound key GuanQia was never touched in this run, yet it is carried over into the new
        // file.
        Assert.Equal((500, 3), (reloaded.GetInt("JinQian_int"), reloaded.GetInt("GuanQia")));
    }
}
