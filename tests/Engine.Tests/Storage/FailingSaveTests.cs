/*
 * Runs one scenario against three ways a preference file can fail to be written. A first store
 * writes a good file; a second store on the same path is given a fault and a changed value, and
 * ticking it past its autosave delay makes the save fail. Each switch branch also sets mend, which
 * undoes its own fault, so that one later tick can show the retry.
 */
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>Saves that fail: said (for the game to tell the player), the values kept in memory, tried again, the old file whole.</summary>
public sealed class FailingSaveTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> Faults => new() { "its folder is a file", "the temporary file's name is a folder", "the disk is full" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailingSave_IsSaid_KeepsTheValues_LeavesTheOldFileWhole_AndIsTriedAgain(string fault)
    {
        var folder = _temp.Combine("QiaoKuai");
        var path = Path.Combine(folder, "prefs.json");
        Directory.CreateDirectory(folder);
        var before = new FilePreferenceStore(path, new Log());
        before.SetInt("DiJIGuuanKa", 3);
        before.Save();
        var oldBytes = File.ReadAllBytes(path);
        var log = new Log();
        var store = new FilePreferenceStore(path, log) { AutoSaveDelaySeconds = 1 };
        Action mend;
        switch (fault)
        {
            case "its folder is a file":
                // The store was opened on a good path; its folder turns into a file under it.
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(folder, "not a folder");
                mend = () =>
                {
                    File.Delete(folder);
                    Directory.CreateDirectory(folder);
                };
                // The old file was deleted with its folder, so there are no bytes left to compare.
                oldBytes = null;
                break;
            case "the temporary file's name is a folder":
                Directory.CreateDirectory(store.TempPath);
                mend = () => Directory.Delete(store.TempPath);
                break;
            default:
                store.BeforeRename = _ => throw new IOException("No space left on device");
                mend = () => store.BeforeRename = null;
                break;
        }

        store.SetInt("DiJIGuuanKa", 4);
        // 1.5 s is past the 1 s delay, so the tick itself tries the save, and the exception must
        // not escape from it.
        store.Tick(1.5);

        Assert.NotNull(store.SaveFailure);
        Assert.Contains(log.Errors, e => e.Contains("Could not save preferences", StringComparison.Ordinal));
        Assert.Equal(4, store.GetInt("DiJIGuuanKa"));
        if (oldBytes is not null)
        {
            Assert.Equal(oldBytes, File.ReadAllBytes(path));
        }

        // GetFiles lists files only, so the folder standing at TempPath in the second case does
        // not count as a leftover.
        Assert.DoesNotContain(Directory.Exists(folder) ? Directory.GetFiles(folder) : [], f => f == store.TempPath);

        mend();
        // No value is set again, so this write has to come from the change still pending after the
        // failure.
        store.Tick(5);

        Assert.Null(store.SaveFailure);
        // A new store has to read the disk, while the old one could answer from memory.
        Assert.Equal(4, new FilePreferenceStore(path, new Log()).GetInt("DiJIGuuanKa"));
    }
}
