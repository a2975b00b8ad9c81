/*
 * Checks the quick level reader against the slower document reader. Where
 * LevelFileFastReader.TryRead succeeds, its entries must match those of LevelFile.ParseDocument or
 * the level that was written; on input it does not take, it must return false instead of throwing.
 * Describe turns an entry into one string, so lists of entries compare by content.
 */
using System.Numerics;
using System.Text;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Foundation;

namespace QiaoKuai.Game.Tests.Level;

public class LevelFileFastReaderTests
{
    /// <summary>
    /// A null state list is written as "null" and an empty one as nothing, so a reader that
    /// confuses the two fails the comparison.
    /// </summary>
    private static string Describe(WuTiZu e)
    {
        var f = e.FangKuais!;
        var records = string.Join(";", e.WuTiLei!.Select(w => w.Type + "=" + (w.ShuJu is null ? "null" : string.Join("|", w.ShuJu))));
        return $"{f.Position}|{f.Rotation}|{f.LocalScale}|{f.Name}|{f.SetActive}|{f.Tag}|{e.GuangXi}|{records}";
    }

    /// <summary>
    /// Forms away from what the writer produces: arrays in place of objects, numbers as strings,
    /// extra trailing members, exponents and -0. The expected result is whatever ParseDocument
    /// gives.
    /// </summary>
    public static TheoryData<string> Readable => new()
    {
        "[]",
        """[ { "a": { "p": [1, "2", 3e0], "r": {"q": 0, "w": 0, "e": 0, "t": 1}, "s": [1, 1, 1], "n": "Cube (2)", "on": "True", "t": "QiDian" }, "g": 5, "b": [ { "c": "ChuFa", "d": null } ] } ]""",
        """[ [ [[0,0,0],[0,0,0,1],[1,1,1],"门",false,"x",  "extra"], -3, [["NS.KaiGuanShiJian, QiaoKuai.Game",["x"]]], {"ignored": [1, {"deep": true}]} ] ]""",
        """[ { "F": { "P": {"x":1e-7,"y":-0,"z":9999.999}, "R": [0,0.70710677,0,0.70710677], "S": [2,0.5,1], "N": "A", "A": true, "T": "" }, "G": 0, "W": [ { "T": "KaiGuanKongZhiID", "S": ["0", "1", ""] } ] } ]""",
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void QuickReader_ReadsWhatTheDocumentReaderReads_TheSameWay(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        Assert.True(LevelFileFastReader.TryRead(bytes, out var quick));

        Assert.Equal(LevelFile.ParseDocument(bytes).Select(Describe), quick.Select(Describe));
    }

    [Fact]
    public void QuickReader_ReadsTheWritersOutputBitForBit()
    {
        using var data = new DataWorld();
        WuTiZu[] level =
        [
            new(new FangKuai(new Vector3(0.1f, -2.5f, 1e-7f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), Vector3.One, "KaiGuan (2)", true, "Untagged"), 0,
                [new WuTiLei("KaiGuanShiJian", ["2", "3", "True"]), new WuTiLei("ChuFa", null)]),
            new(new FangKuai(new Vector3(-0f, float.MaxValue, 16777216f), Quaternion.Identity, new Vector3(2f, 0.5f, 1f), "\"Cube\"\\", false, "YiDongKuai"), 0, []),
        ];
        var bytes = LevelFile.ToJsonBytes(level);

        Assert.True(LevelFileFastReader.TryRead(bytes, out var quick));

        Assert.Equal(level.Select(Describe), quick.Select(Describe));
        // Describe uses default number formatting; the second comparison goes through the writer's
        // own float text, where different values give different JSON.
        Assert.Equal(LevelFile.ToJson(level), LevelFile.ToJson(quick));
    }

    // Each is either refused by both readers or, where the document reader takes it, read by it alone.
    public static TheoryData<string> LeftToTheDocumentReader => new()
    {
        "{not json",
        "[] []",
        "[1]",
        """[{"F":{},"G":0}]""",
        """[{"F":{"P":[0,0],"R":[0,0,0,1],"S":[1,1,1],"N":"A","A":true,"T":"x"},"G":0,"W":[]}]""",
        """[{"F":{"P":[0,0,0],"R":[0,0,0,1],"S":[1,1,1],"N":"A","A":true,"T":"x"},"G":"5","W":[]}]""",
        """[{"F":{"P":[0,0,0],"R":[0,0,0,1],"S":[1,1,1],"N":7,"A":"yes","T":"x"},"G":0,"W":[]}]""",
        """[{"F":{"P":[0,0,0],"R":[0,0,0,1],"S":[1,1,1],"N":"A","A":true,"T":"x"},"G":0,"W":[{"T":"ChuFa","S":[1]}]}] trailing""",
    };

    [Theory]
    [MemberData(nameof(LeftToTheDocumentReader))]
    public void QuickReader_GivesUpOnAnythingUnusual_SoTheDocumentReaderDecides(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        // False is no verdict on the level. The group "5" given as a string is left alone here,
        // yet the document reader takes it as 5.
        Assert.False(LevelFileFastReader.TryRead(bytes, out _));
    }

    [Fact]
    public void QuickReader_GivesUpOnBytesThatAreNotUtf8()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte (0x80 to 0xBF).
        // The JSON around the name is well formed, so the encoding alone is at fault.
        byte[] bytes = [.. "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\""u8, 0xC3, 0x28, .. "\",\"A\":true,\"T\":\"x\"},\"G\":0,\"W\":[]}]"u8];

        Assert.False(LevelFileFastReader.TryRead(bytes, out _));
        Assert.Throws<LevelFileException>(() => LevelFile.Parse((ReadOnlyMemory<byte>)bytes));
    }
}
