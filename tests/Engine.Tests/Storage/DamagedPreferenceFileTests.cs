/*
 * Feeds FilePreferenceStore files it cannot fully read and checks what it loads, logs and leaves
 * on disk. Two kinds of damage are kept apart: when the whole file is unusable it is moved aside
 * with an error, and when a single value is bad the file stays, a copy is made and a warning is
 * logged. Each test writes prefs.json in its own temporary folder, opens a store on it, then
 * usually saves and opens a second store to see what really reached the disk.
 */
using System.Text;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>A file the store cannot use is kept, never overwritten, and the game starts from defaults.</summary>
public sealed class DamagedPreferenceFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string PrefsPath => _temp.Combine("prefs.json");

    public void Dispose() => _temp.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Files rejected as a whole. Some contain a key "a", and the half-written one even holds a
    /// complete value for it, yet nothing may be salvaged from them.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80] },
        { "empty file", [] },
        { "half-written JSON", Utf8("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":3}") },
        { "JSON array", Utf8("[1, 2, 3]") },
        { "object of the wrong shape", Utf8("{\"a\": 3, \"b\": \"x\"}") },
        { "unknown version", Utf8("{\"version\":2,\"values\":{}}") },
        { "values not an object", Utf8("{\"version\":1,\"values\":[]}") },
    };

    // One value of a good file that does not read: the value as the file holds it, beside a good one.
    public static TheoryData<string, string> BadValues => new()
    {
        { "bare value", "3" },
        { "int holding text", "{\"t\":\"int\",\"v\":\"three\"}" },
        { "int with a fraction", "{\"t\":\"int\",\"v\":3.5}" },
        { "int out of range", "{\"t\":\"int\",\"v\":99999999999}" },
        { "float holding text", "{\"t\":\"float\",\"v\":\"fast\"}" },
        { "string holding a number", "{\"t\":\"string\",\"v\":3}" },
        { "unknown type", "{\"t\":\"bool\",\"v\":true}" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Load_WithOneBadValue_LoadsTheOthers_TheBadOneFallsBackAlone_AndACopyIsKept(string why, string value)
    {
        // The bad value sits between two good ones, so the reader has to carry on past it for "c"
        // to load.
        var contents = Utf8("{\"version\":1,\"values\":{\"b\":{\"t\":\"int\",\"v\":7},\"a\":" + value + ",\"c\":{\"t\":\"string\",\"v\":\"巧块\"}}}");
        File.WriteAllBytes(PrefsPath, contents);
        var log = new Log();

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.False(store.HasKey("a"), why);
        Assert.Equal(7, store.GetInt("b"));
        Assert.Equal("巧块", store.GetString("c"));
        // One bad value counts as a warning. Errors are for files that are lost as a whole.
        Assert.Empty(log.Errors);
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.damaged-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        // The original stays in place beside its copy, because the rest of it is still in use. A
        // wholly damaged file is moved away instead.
        Assert.Equal(contents, File.ReadAllBytes(PrefsPath));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Preference \"a\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        // The next save keeps the good values and drops the bad one; the copy stays as it was.
        store.SetInt("b", 8);
        store.Save();
        // A second store reads from the file, so these checks do not merely see values remembered
        // by the first one.
        var again = new FilePreferenceStore(PrefsPath, new Log());
        Assert.Equal(8, again.GetInt("b"));
        Assert.Equal("巧块", again.GetString("c"));
        Assert.False(again.HasKey("a"));
        // Saving rewrites prefs.json but must leave the copy alone, since it is now the last place
        // where the bad value survives.
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Load_WithDamagedFile_KeepsItAsideLogsAndStartsFromDefaults(string why, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);
        var log = new Log();

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.False(store.HasKey("a"), why);
        // The caller's own default of -1 comes back, which tells a missing key apart from a stored
        // zero.
        Assert.Equal(-1, store.GetInt("a", -1));
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.damaged-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        // The damaged file has been moved, not copied, so the path is free for the save that
        // follows.
        Assert.False(File.Exists(PrefsPath));
        var error = Assert.Single(log.Errors);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        // The game carries on and saves a good file; the damaged copy stays as it was.
        store.SetInt("a", 4);
        store.Save();
        Assert.Equal(4, new FilePreferenceStore(PrefsPath, new Log()).GetInt("a"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Load_DamagedTwiceInOneSecond_KeepsBothCopies()
    {
        // Neither word is valid JSON, so each load sets the whole file aside. The second load must
        // pick a name that is still unused, even when both fall in the same second.
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(PrefsPath, new Log());
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(PrefsPath, new Log());

        // Sorted because the order in which GetFiles lists the names is not guaranteed.
        var kept = Directory.GetFiles(_temp.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order();

        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void Load_WhenPathIsAFolder_StartsFromDefaultsAndNeverWritesThere()
    {
        // A folder standing at the file's path makes both reading and writing impossible there,
        // and neither may throw out of the store.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "keep.txt"), "mine");
        var log = new Log();

        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetInt("a", 1);
        store.Save();

        // The value lives on in memory for this session even though it could not be saved.
        Assert.Equal(1, store.GetInt("a"));
        Assert.NotEmpty(log.Errors);
        // The folder and its contents must be untouched: setting it aside like a damaged file
        // would move somebody's data.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsPath, "keep.txt")));
    }
}
