/*
 * Checks when the preference store writes and what a crash or disk error leaves behind. Changes
 * mark the store as unsaved; Save, a long enough run of Tick, or Dispose then writes them through
 * a temporary file that is renamed over the old one. A failed write is logged and the changes stay
 * pending, so a later save can succeed. Results are mostly read back through Open, a second store
 * with its own log, so that they come from disk and not from the first store's memory.
 */
using System.Text;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>When the file store writes, and what is on disk after crashes and disk errors.</summary>
public sealed class PreferenceFileSavingTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();

    /// <summary>
    /// Neither folder exists at the start, so the first save has to create both.
    /// </summary>
    private string PrefsPath => _temp.Combine("config", "QiaoKuai", "prefs.json");

    public void Dispose() => _temp.Dispose();

    private static FilePreferenceStore Open(string path) => new(path, new Log());

    [Fact]
    public void Save_KilledBetweenWriteAndRename_KeepsOldFileAndFreshStoreReadsOldValues()
    {
        var old = new FilePreferenceStore(PrefsPath, _log);
        old.SetInt("GuanQia", 3);
        old.SetString("MingZi", "旧的");
        old.Save();
        var oldBytes = File.ReadAllBytes(PrefsPath);

        var leftover = _temp.Combine("tmp-at-kill");
        var store = new FilePreferenceStore(PrefsPath, _log);
        // The hook runs after the temporary file is written and before the rename. Throwing there
        // stops the save at its most delicate point, and Save reports the failure to the log
        // instead of passing the exception on.
        store.BeforeRename = tmp =>
        {
            // Copied out first, because the store is still alive after this pretended kill and may
            // tidy up its temporary file, which a killed process could not do.
            File.Copy(tmp, leftover);
            throw new IOException("process killed");
        };
        store.SetInt("GuanQia", 9);
        store.SetString("MingZi", "新的");
        store.Save();

        Assert.Equal(oldBytes, File.ReadAllBytes(PrefsPath));
        // The temporary file was complete when the kill came: it holds the new values.
        Assert.Equal(9, Open(leftover).GetInt("GuanQia"));

        // On disk after a real kill: the old file and the finished temporary file beside it.
        File.Copy(leftover, store.TempPath, overwrite: true);
        var log = new Log();
        var fresh = new FilePreferenceStore(PrefsPath, log);

        Assert.Equal(3, fresh.GetInt("GuanQia"));
        Assert.Equal("旧的", fresh.GetString("MingZi"));
        // Loading removes the leftover temporary file without using it: the values above are the
        // old ones, and no error is logged.
        Assert.False(File.Exists(store.TempPath));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Save_WhenDiskFails_LogsKeepsValuesAndLaterSaveSucceeds()
    {
        // A file where the config folder should be: creating the folder fails like a real disk error.
        var blocker = _temp.Combine("config");
        File.WriteAllText(blocker, "not a folder");
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt("JinBi", 120);

        store.Save();

        Assert.Contains(_log.Errors, e => e.Contains(PrefsPath, StringComparison.Ordinal));
        Assert.Equal(120, store.GetInt("JinBi"));
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        // No value is set again before this call. The changes are still pending from the failed
        // save, and that alone makes this one write.
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(120, Open(PrefsPath).GetInt("JinBi"));
    }

    [Fact]
    public void Tick_SavesOnlyOnceChangesHaveWaitedTheDelay()
    {
        var store = new FilePreferenceStore(PrefsPath, _log) { AutoSaveDelaySeconds = 3 };
        // Time that passes with nothing to save does not count, otherwise these 10 seconds would
        // make the first change below save at once.
        store.Tick(10);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 1);
        // Five steps of 0.5 make 2.5 seconds, just short of the delay of 3. The sixth step below
        // reaches 3 exactly, which is enough to save.
        for (var i = 0; i < 5; i++)
        {
            store.Tick(0.5);
        }

        Assert.False(File.Exists(PrefsPath));

        store.Tick(0.5);

        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(1, Open(PrefsPath).GetInt("a"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Tick_WithChangesKeptComing_SavesFromTheFirstChangeNotTheLast()
    {
        var store = new FilePreferenceStore(PrefsPath, _log) { AutoSaveDelaySeconds = 3 };
        store.SetInt("a", 1);
        store.Tick(2);
        store.SetInt("b", 2);
        // The first change has now waited 2 + 1 = 3 seconds, so both values are written although
        // the second waited only 1. If each change restarted the wait, steady changes could put
        // off saving for ever.
        store.Tick(1);

        var saved = Open(PrefsPath);
        Assert.Equal(1, saved.GetInt("a"));
        Assert.Equal(2, saved.GetInt("b"));

        // A change after the save waits its own full delay.
        store.SetInt("a", 5);
        // Counting starts again from zero after a save: 2.5 is too short, and the next 0.5
        // completes the 3 seconds.
        store.Tick(2.5);
        Assert.Equal(1, Open(PrefsPath).GetInt("a"));
        store.Tick(0.5);
        Assert.Equal(5, Open(PrefsPath).GetInt("a"));
    }

    /// <summary>
    /// An infinite step would pass any delay at once, and a NaN added to a running total would
    /// spoil every later comparison, so such steps must not lead to a save.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Tick_WithNonsenseDelta_DoesNotSave(double delta)
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);

        store.Tick(delta);

        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Dispose_SavesPendingChanges()
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetString("MingZi", "巧块");

        store.Dispose();

        Assert.Equal("巧块", Open(PrefsPath).GetString("MingZi"));
    }

    [Fact]
    public void SaveAndDispose_WithNothingChanged_WriteNothing()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Hand-written, so any rewrite by the store would change the bytes.
        const string handWritten = "{ \"version\": 1, \"values\": { \"a\": { \"t\": \"int\", \"v\": 1 } } }";
        File.WriteAllText(PrefsPath, handWritten);
        var store = new FilePreferenceStore(PrefsPath, _log);

        store.SetInt("a", 1); // the same value again is no change
        // Deleting a key that is not there is no change either, so none of the three ways to save
        // below has anything to write.
        store.DeleteKey("missing");
        store.Save();
        store.Tick(100);
        store.Dispose();

        Assert.Equal(handWritten, File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(store.TempPath));

        // With no file and no changes, even the folder must not be created.
        var fresh = new FilePreferenceStore(_temp.Combine("elsewhere", "prefs.json"), _log);
        fresh.Save();
        fresh.Dispose();
        Assert.False(Directory.Exists(_temp.Combine("elsewhere")));
    }

    [Fact]
    public void Load_WithHandEditedFile_AcceptsByteOrderMarkCommentsAndTrailingCommas()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Has a comment line before the JSON and two trailing commas, one after the last value and
        // one after the values object.
        var text = "// edited by hand\n{\"version\":1,\"values\":{\"a\":{\"t\":\"float\",\"v\":2.5},},}";
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var store = new FilePreferenceStore(PrefsPath, _log);

        Assert.Equal(2.5f, store.GetFloat("a"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Only an absolute XDG folder is used. Null, empty and relative values all fall back to
    /// .config under the home folder. Both inputs are passed in, so the result does not depend on
    /// the environment of the test run.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/wang", "/xdg/QiaoKuai/prefs.json")]
    [InlineData(null, "/home/wang", "/home/wang/.config/QiaoKuai/prefs.json")]
    [InlineData("", "/home/wang", "/home/wang/.config/QiaoKuai/prefs.json")]
    [InlineData("relative/config", "/home/wang", "/home/wang/.config/QiaoKuai/prefs.json")]
    public void DefaultPath_FollowsXdgConfigHome(string? xdgConfigHome, string home, string expected)
    {
        Assert.Equal(expected, FilePreferenceStore.DefaultPath(xdgConfigHome, home));
    }
}
