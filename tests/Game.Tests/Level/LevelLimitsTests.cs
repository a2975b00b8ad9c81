/*
 * Exercises the limits on level files: file bytes, entry count, group count, and the size of
 * positions and scales, plus the wording of errors for damaged JSON. Most cases encode a level,
 * pass it to LevelFile.TryDecode and compare the error text, which must locate the fault without
 * quoting the level. The size limits are also checked through LevelCheck and through the builder,
 * so the reader is not the sole place where they show.
 */
using System.Numerics;
using System.Text;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Foundation;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>Damaged, absurd and huge level files: refused at once, naming the entry, never quoting the level's text.</summary>
public class LevelLimitsTests
{
    private static string Key => GameSettings.Current.LevelKey;

    /// <summary>
    /// Reads a level from the repository's data folder and decrypts it, so the damage below is done
    /// to a real file.
    /// </summary>
    private static byte[] ShippedJson(int level) =>
        LevelFile.DecryptBytes(File.ReadAllBytes(Path.Combine(RepositoryRoot.Path, "data", "byte", $"V{level}.txt")), Key);

    [Fact]
    public void ADamagedLiteral_IsToldByEntryAndByteOffset_WithoutTheDecryptedText()
    {
        var json = Encoding.UTF8.GetString(ShippedJson(1));
        var at = json.IndexOf("true", StringComparison.Ordinal);
        // "tree" has the same length as "true", so everything after it keeps its offset.
        var damaged = json[..at] + "tree" + json[(at + 4)..];
        var (entry, _) = LevelFileErrors.Locate(Encoding.UTF8.GetBytes(damaged));

        Assert.False(LevelFile.TryDecode(JiaMi.Encrypt(Encoding.UTF8.GetBytes(damaged), Key), Key, out _, out var error));

        // "tr" still matches "true", so the first wrong byte is the third one, hence + 2. The
        // offset counts UTF-8 bytes and not characters: a Chinese character before it adds 3.
        Assert.Contains($"entry {entry}, byte {Encoding.UTF8.GetByteCount(json[..at]) + 2}:", error, StringComparison.Ordinal);
        Assert.Contains("invalid JSON literal", error, StringComparison.Ordinal);
        Assert.True(error.Length < 200, error);
        Assert.DoesNotContain("tree", error, StringComparison.Ordinal);
        Assert.DoesNotContain("\"Name\"", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Offsets start at 0. In "[1 2]" the 2 is byte 3; in the second row the x of "nulx" is byte 9;
    /// the unclosed string ends after 5 bytes, so the error points at byte 5, just past the end.
    /// </summary>
    public static TheoryData<string, string> DamagedJson => new()
    {
        { "[1 2]", "byte 3: the text there is invalid after a value" },
        { "[{\"a\":nulx}] and the rest of the level", "entry 0, byte 9: the text there is an invalid JSON literal" },
        { "[\"abc", "byte 5: Expected end of string" },
    };

    [Theory]
    [MemberData(nameof(DamagedJson))]
    public void AnyJsonError_NamesWhereAndWhat_AndQuotesNothing(string json, string expected)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse((ReadOnlyMemory<byte>)Encoding.UTF8.GetBytes(json)));

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("the rest", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALongValueInAnError_IsCut()
    {
        // The active flag holds 5,000 characters. The message may quote a value, but has to stay
        // below 300 characters in all.
        var json = $$"""[{"F":{"P":[1,2,3],"R":[0,0,0,1],"S":[1,1,1],"N":"A","A":"{{new string('x', 5000)}}","T":""},"G":0,"W":[]}]""";

        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json));

        Assert.Contains("is not true or false", ex.Message, StringComparison.Ordinal);
        Assert.True(ex.Message.Length < 300, ex.Message);
    }

    /// <summary>
    /// Finite values that parse well and fail the range check. The bound applies to the magnitude,
    /// so a scale of -5000 is refused like +5000.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string> AbsurdPoses => new()
    {
        { "far away", new Vector3(0, 0, 2e4f), Vector3.One, "entry 1 (DiZhuan): its position z 20000 lies beyond ±10000" },
        { "a tile 1e30 wide", Vector3.Zero, new Vector3(1e30f, 1, 1), "entry 1 (DiZhuan): its scale x 1E+30 lies beyond ±1000" },
        { "negative huge scale", Vector3.Zero, new Vector3(1, -5000, 1), "its scale y -5000 lies beyond ±1000" },
    };

    [Theory]
    [MemberData(nameof(AbsurdPoses))]
    public void FiniteButAbsurdPoses_AreRefusedByTheReader_NamingTheEntry(string what, Vector3 position, Vector3 scale, string expected)
    {
        // The label tells the cases apart in the test list; the discard marks the parameter as
        // used.
        _ = what;
        using var data = new DataWorld();
        // Entry 0 is valid, so an error that names entry 1 proves the index is counted and not
        // assumed.
        WuTiZu[] level =
        [
            LevelWorld.Entry("QiDian", 0, Vector3.Zero),
            LevelWorld.Entry("DiZhuan", 1, position, Quaternion.Identity, scale, true, "Untagged"),
        ];

        Assert.False(LevelFile.TryDecode(LevelFile.Encode(level), Key, out _, out var error));

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limits are inclusive: a value equal to the bound, with either sign, is accepted.
    /// </summary>
    [Fact]
    public void TheBoundsThemselves_StillRead()
    {
        using var data = new DataWorld();
        WuTiZu[] level =
        [
            LevelWorld.Entry("DiZhuan", 0, new Vector3(-LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate, 0), Quaternion.Identity,
                new Vector3(LevelLimits.MaxScale, -LevelLimits.MaxScale, 0.01f), true, "Untagged"),
        ];

        Assert.True(LevelFile.TryDecode(LevelFile.Encode(level), Key, out var back, out var error), error);
        Assert.Single(back);
    }

    /// <summary>
    /// Each row passes one limit by one. The second has 1,001 entries, well under 5,000, so the
    /// group limit alone can refuse it.
    /// </summary>
    public static TheoryData<int, int, string> HugeLevels => new()
    {
        { LevelLimits.MaxEntries + 1, 1, "it holds 5,001 entries; a level holds at most 5,000." },
        { LevelLimits.MaxGroups + 1, LevelLimits.MaxGroups + 1, "it holds 1,001 groups (in 1,001 entries); a level holds at most 1,000." },
    };

    [Theory]
    [MemberData(nameof(HugeLevels))]
    public void ALevelPastTheSizeLimit_IsRefusedWithItsCount(int entries, int groups, string expected)
    {
        using var data = new DataWorld();
        // Integer division spreads the entries over the groups: with 5,001 entries and 1 group
        // each index gives 0, and with 1,001 of both entry i gets group i.
        var level = Enumerable.Range(0, entries).Select(i => LevelWorld.Entry("MuKuai", i * groups / entries, Vector3.Zero)).ToArray();

        Assert.False(LevelFile.TryDecode(LevelFile.Encode(level), Key, out _, out var error));

        Assert.Equal("Level file is too large: " + expected, error);
        Assert.Contains(LevelCheck.Run(LevelParts.TemplateBuilder(data.World), level), p => p.Kind == LevelProblemKind.TooLarge && p.IsError);
    }

    [Fact]
    public void AFilePastTheByteLimit_IsNotEvenDecrypted()
    {
        // 16 extra bytes keep the length a multiple of the AES block, so the refusal can only come
        // from the size and not from a partial block.
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.DecryptBytes(new byte[LevelLimits.MaxFileBytes + 16], Key));

        Assert.Equal("Level file is too large: 4,194,320 bytes; a level file holds at most 4,194,304.", ex.Message);
    }

    [Fact]
    public void TheBuilder_RefusesAHugeLevelAtOnce_WithTheLoadFailedToast()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(1, [.. Enumerable.Range(0, LevelLimits.MaxGroups + 1).Select(i => LevelWorld.Entry("MuKuai", i, Vector3.Zero))]);

        fx.Start(1);
        fx.AwaitFetch();
        fx.Tick(3);

        Assert.Contains("1,001 groups", fx.Builder!.Failure, StringComparison.Ordinal);
        // The level is refused as a whole: no group is placed before the limit is noticed.
        Assert.Equal(0, fx.Builder.GroupsBuilt);
    }
}
