/*
 * Checks that preference stores give back exactly what was put in, with the right type, both in
 * memory and after a save. File tests set values on one store, pass it to Reopen, and read from
 * the second store it returns, so only what reached the disk can satisfy them. Rules that hold
 * without a file run against both kinds of store through StoreKinds and MakeStore. Reads pass a
 * default that differs from the stored value where a lost or mistyped entry has to show up.
 */
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Storage;

/// <summary>What a value reads back as: in memory, and after a trip through the file.</summary>
public sealed class PreferenceValuesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so cases do not share this
    /// field, and Dispose runs after each case.
    /// </summary>
    private readonly TempFolder _temp = new();

    // Not yet existing folders: every save here also has to create them.
    private string PrefsPath => _temp.Combine("config", "QiaoKuai", "prefs.json");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> StoreKinds => ["memory", "file"];

    /// <summary>
    /// Any kind other than "memory" gives a file store, so a new entry in StoreKinds needs its own
    /// branch here.
    /// </summary>
    private IPreferenceStore MakeStore(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(PrefsPath, new Log());

    /// <summary>Saves and opens the file again, as the next run of the game would.</summary>
    private FilePreferenceStore Reopen(FilePreferenceStore store)
    {
        store.Save();
        var log = new Log();
        var fresh = new FilePreferenceStore(store.FilePath, log);
        Assert.Empty(log.Errors);
        return fresh;
    }

    // -0 and 0 differ only in their sign bit, so they sit in data rather than inline attributes.
    public static TheoryData<float> Floats =>
    [
        0f, -0f, 0.1f, 1f / 3f, 3f, 123456.79f, float.MaxValue, float.MinValue, float.Epsilon, 1e-38f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_AfterReload_KeepsExactBitsAndType(float value)
    {
        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetFloat("YinLiang", value);

        var fresh = Reopen(store);

        // Bits are compared because 0f equals -0f as a number, which would hide a lost sign. The
        // default 42f is not among the test values, so a missing key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(fresh.GetFloat("YinLiang", 42f)));
        // A whole float written as "3" must not come back as an int.
        Assert.Equal(-1, fresh.GetInt("YinLiang", -1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_AfterReload_KeepsValueAndType(int value)
    {
        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetInt("JinBi", value);

        var fresh = Reopen(store);

        Assert.Equal(value, fresh.GetInt("JinBi", 42));
        // An int is not widened on reading: asking for a float must give the default 42f, even
        // though the stored number would convert.
        Assert.Equal(42f, fresh.GetFloat("JinBi", 42f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("巧块")]
    [InlineData("第 1 关：“通关”！")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n end")]
    [InlineData("🧩 emoji outside the basic plane")]
    [InlineData("{\"version\":1,\"values\":{}}")]
    [InlineData("<script>&amp;'")]
    public void String_AfterReload_KeepsText(string value)
    {
        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetString("MingZi", value);

        var fresh = Reopen(store);

        // Quotes, backslashes, control characters and JSON-like text must come back as plain text,
        // neither cut short nor parsed as part of the file.
        Assert.Equal(value, fresh.GetString("MingZi", "default"));
        Assert.Equal(42, fresh.GetInt("MingZi", 42));
    }

    [Fact]
    public void Keys_AfterReload_StayCaseSensitiveAndKeepChinese()
    {
        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetInt("Level", 1);
        store.SetInt("level", 2);
        store.SetString("关卡", "第二关");
        // The empty string is a valid key and must survive the file like any other.
        store.SetFloat("", 0.5f);

        var fresh = Reopen(store);

        // "Level" and "level" hold different numbers, so a store that folded case would return the
        // same value for both and fail one of these two lines.
        Assert.Equal(1, fresh.GetInt("Level"));
        Assert.Equal(2, fresh.GetInt("level"));
        Assert.False(fresh.HasKey("LEVEL"));
        Assert.Equal("第二关", fresh.GetString("关卡"));
        Assert.Equal(0.5f, fresh.GetFloat(""));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Get_WithWrongType_ReturnsDefault(string kind)
    {
        using var store = MakeStore(kind);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");

        // The six reads below cover each stored type asked for as both other types. Nothing is
        // converted, not even the string "7" to an int.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        // Reading with the wrong type must leave the entry in place.
        Assert.True(store.HasKey("i"));
        // With no default given, a missing int reads as 0 and a missing string as "", not null.
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Set_WithAnotherType_ReplacesTheValue(string kind)
    {
        using var store = MakeStore(kind);
        store.SetInt("k", 7);
        store.SetString("k", "seven");

        Assert.Equal("seven", store.GetString("k"));
        // A key holds one value of one type, so setting the string must also remove the earlier
        // int 7.
        Assert.Equal(-1, store.GetInt("k", -1));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void DeleteKeyAndDeleteAll_RemoveValues(string kind)
    {
        using var store = MakeStore(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);

        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Fact]
    public void DeleteAll_AfterReload_LeavesNothing()
    {
        var store = new FilePreferenceStore(PrefsPath, new Log());
        store.SetInt("a", 1);
        // This save puts "a" on disk first, so the save inside Reopen has to overwrite a file that
        // holds a value. Without it, a store that skipped writing when empty would still pass.
        store.Save();
        store.DeleteAll();

        var fresh = Reopen(store);

        Assert.False(fresh.HasKey("a"));
    }

    [Fact]
    public void MemoryStore_CountsSavesAndQuit()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        // Ticking alone must not count as a save in the memory store, even with a large step.
        store.Tick(10);
        Assert.Equal(0, store.SaveCount);

        store.Save();
        store.Dispose();

        // The explicit Save and the Dispose count once each, which makes two. Values stay readable
        // after Dispose, as the next line needs.
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(1, store.GetInt("a"));
    }
}
