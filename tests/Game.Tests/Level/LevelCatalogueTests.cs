/*
 * Checks how LevelCatalogue reads names and par times, and how it degrades. Load reads the table
 * from a data folder, Parse takes JSON text and a callback for warnings, and For keeps one table
 * per world. Damage never raises an error: a bad table counts as empty, a bad entry is left out,
 * and Get then answers with a numbered name and no par times.
 */
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Level;
using QiaoKuai.Tests;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>The level catalogue: names and par times from data/levels.json, and what a missing or damaged table gives.</summary>
public sealed class LevelCatalogueTests : IDisposable
{
    /// <summary>
    /// The sound entry that other tests put beside damaged ones; they expect level 2 with bounds of
    /// 12 and 20 seconds.
    /// </summary>
    private const string GoodEntry = """{ "number": 2, "name": "开关", "threeStars": 12, "twoStars": 20 }""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qiaokuai-table-" + Guid.NewGuid().ToString("N"));

    public LevelCatalogueTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Compares the table with the level files on disk, so adding a V file without a table entry
    /// fails here. The numbers must run from 1 without gaps.
    /// </summary>
    [Fact]
    public void ShippedTable_NamesEveryShippedLevel_WithParTimes_AndReadsWithoutAWarning()
    {
        var log = new Log();

        var table = LevelCatalogue.Load(new DataFolder(RepositoryRoot.Combine("data"), log), log);

        var shipped = Directory.GetFiles(RepositoryRoot.Combine("data", "byte"), "V*.txt").Length;
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(Enumerable.Range(1, shipped), table.Levels.Select(l => l.Number));
        // A name equal to the numbered fallback would mean that the level was never given a real
        // one.
        Assert.All(table.Levels, l => Assert.True(l.HasPar && l.Name != LevelCatalogue.NumberedName(l.Number), $"level {l.Number}"));
        Assert.Equal("走和跳", table.Get(1).Name);
    }

    [Fact]
    public void MissingTable_GivesNumberedNamesWithoutParTimes_AndAWarningNotAnError()
    {
        var log = new Log();

        var table = LevelCatalogue.Load(new DataFolder(_folder, log), log);

        Assert.Empty(table.Levels);
        Assert.Equal(new LevelInfo(9, "第 9 关", null, null), table.Get(9));
        Assert.Empty(log.Errors);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(LevelCatalogue.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the table as a whole is unusable, so even the good entry inside the top-level array is
    /// not read.
    /// </summary>
    public static TheoryData<string, string> DamagedTables() => new()
    {
        { "not JSON", """{ "levels": [ """ },
        { "an array at the top", $"[ {GoodEntry} ]" },
        { "levels not an array", """{ "levels": { "number": 2 } }""" },
        { "an empty file", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void DamagedTable_IsReadAsNoTable_WithOneWarning(string what, string json)
    {
        var warnings = new List<string>();

        var table = LevelCatalogue.Parse(json, warnings.Add);

        Assert.True(table.Levels.Count == 0, what);
        Assert.Single(warnings);
        Assert.Equal("第 2 关", table.Get(2).Name);
    }

    /// <summary>
    /// Each row pairs a bad entry with a word from its warning. Par times are valid only as a pair
    /// of finite positive numbers with threeStars not above twoStars; 1e999 overflows. The long
    /// name has 25 characters, and \n is a JSON escape that becomes a line break in the name.
    /// </summary>
    [Theory]
    [InlineData("""{ "number": 0, "name": "零" }""", "number")]
    [InlineData("""{ "number": 1.5, "name": "半" }""", "number")]
    [InlineData("""{ "number": "3", "name": "三" }""", "number")]
    [InlineData("""{ "name": "无号" }""", "number")]
    [InlineData("""{ "number": 3, "name": "" }""", "name")]
    [InlineData("""{ "number": 3, "name": "   " }""", "name")]
    [InlineData("""{ "number": 3, "name": "两\n行" }""", "name")]
    [InlineData("""{ "number": 3, "name": "一二三四五六七八九十一二三四五六七八九十一二三四五" }""", "name")]
    [InlineData("""{ "number": 3, "name": 3 }""", "name")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": 10 }""", "go together")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": 30, "twoStars": 20 }""", "go together")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": 0, "twoStars": 20 }""", "go together")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": -5, "twoStars": 20 }""", "go together")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": 10, "twoStars": 1e999 }""", "go together")]
    [InlineData("""{ "number": 3, "name": "三", "threeStars": "10", "twoStars": 20 }""", "go together")]
    [InlineData("""[ 3, "三" ]""", "not an object")]
    [InlineData("""{ "number": 2, "name": "重复", "threeStars": 1, "twoStars": 2 }""", "named twice")]
    public void DamagedEntry_IsLeftOut_WithAWarning_AndTheOthersStillCount(string entry, string why)
    {
        var warnings = new List<string>();

        var table = LevelCatalogue.Parse($$"""{ "levels": [ {{GoodEntry}}, {{entry}}, { "number": 4, "name": "机关踏板" } ] }""", warnings.Add);

        var warning = Assert.Single(warnings);
        Assert.Contains(why, warning, StringComparison.Ordinal);
        // Also settles the duplicate case: the first entry for level 2 keeps its name and times.
        Assert.Equal(new LevelInfo(2, "开关", 12f, 20f), table.Get(2));
        Assert.Equal(new LevelInfo(4, "机关踏板", null, null), table.Get(4));
        Assert.Equal("第 3 关", table.Get(3).Name);
    }

    /// <summary>
    /// Both bounds are inclusive, so 12 gives three stars and 12.01 gives two. NaN is under no
    /// bound and ends at one star, like any slow finish.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 3)]
    [InlineData(12f, 3)]
    [InlineData(12.01f, 2)]
    [InlineData(20f, 2)]
    [InlineData(20.5f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    public void Stars_AreThreeAtOrUnderPar_TwoAtOrUnderTheSecondBound_OneForFinishing(float seconds, int stars)
    {
        Assert.Equal(stars, new LevelInfo(2, "开关", 12f, 20f).Stars(seconds));
        // Without par times, finishing earns one star at any speed.
        Assert.Equal(1, new LevelInfo(2, "开关", null, null).Stars(seconds));
    }

    [Fact]
    public void ToJson_ReadsBackAsTheSameTable_NamesAsWritten()
    {
        // Given out of order on purpose; the levels come back sorted as 1, 3. The quotes in the
        // name test the escaping.
        var table = new LevelCatalogue([new LevelInfo(3, "缺少的\"把手\"", 13f, 21.5f), new LevelInfo(1, "走和跳", null, null)]);
        var warnings = new List<string>();

        var json = table.ToJson();
        var back = LevelCatalogue.Parse(json, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(table.Levels, back.Levels);
        Assert.Contains("走和跳", json, StringComparison.Ordinal);
        Assert.Equal([1, 3], back.Levels.Select(l => l.Number));
    }

    [Fact]
    public void For_ReadsTheWorldsDataFolderOnce()
    {
        File.WriteAllText(Path.Combine(_folder, LevelCatalogue.FileName), $$"""{ "levels": [ {{GoodEntry}} ] }""");
        var log = new Log();
        using var world = new Engine.World(log: log, data: new DataFolder(_folder, log));

        var first = LevelCatalogue.For(world);
        // With the file gone, a second read would give an empty table, so the name below can only
        // come from the kept one.
        File.Delete(Path.Combine(_folder, LevelCatalogue.FileName));

        Assert.Same(first, LevelCatalogue.For(world));
        Assert.Equal("开关", LevelCatalogue.For(world).Get(2).Name);
    }
}
