/*
 * Tests the level file format in both directions: entries to JSON to encrypted bytes with Encode,
 * and back with Decode. The cases cover exact float round trips, the member order of the JSON, the
 * lenient forms Parse takes, and the errors for broken files and unplayable numbers. Decode logs
 * one error and returns null where Parse and ParseDocument throw LevelFileException, so the
 * failure tests look at the log or the exception accordingly. Several tests also search the log
 * for the keys, which must not appear there.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Foundation;

namespace QiaoKuai.Game.Tests.Level;

public class LevelFileTests
{
    /// <summary>
    /// 32 ASCII characters, the length of an AES-256 key, so encrypting with it works and the
    /// failure shows up when the file is decrypted with the level key.
    /// </summary>
    private const string WrongKey = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";

    /// <summary>
    /// Covers the awkward values in one level: negative zero, a tiny exponent, a numbered name, a
    /// non-ASCII name, a null state list, an empty record list and an empty state string.
    /// </summary>
    private static WuTiZu[] SampleLevel() =>
    [
        new(new FangKuai(new Vector3(0.1f, -2.5f, 1e-7f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), Vector3.One, "KaiGuan (2)", true, "Untagged"), 0,
            [new WuTiLei("KaiGuanShiJian", ["2", "3", "True"]), new WuTiLei("ChuFa", null)]),
        new(new FangKuai(new Vector3(-0f, 9999.999f, 4096.0005f), Quaternion.Identity, new Vector3(2f, 0.5f, 1f), "Cube", false, "YiDongKuai"), 0, []),
        new(new FangKuai(Vector3.Zero, new Quaternion(0f, 0.70710677f, 0f, 0.70710677f), Vector3.One, "门", true, "ChuanSong"), 7,
            [new WuTiLei("ChuanSongClass", ["4", "FF0080FF", ""])]),
    ];

    /// <summary>
    /// The extremes and the values that are easy to lose: the smallest subnormal, both ends of the
    /// range, negative zero, and 16777217, which a float cannot hold and rounds to 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1e-7f, -0f, 0f, 1f / 3f, 123456.7f, -1e30f, float.MaxValue, float.MinValue, float.Epsilon, 16777217f, 0.70710677f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatText_IsTheShortestTextThatReadsBackAsTheSameFloat(float value)
    {
        var text = LevelFile.FloatText(value);

        var back = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Bits are compared because -0f equals 0f as a number, so a lost sign would otherwise
        // pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        // Drops the exponent, then counts digits without sign and point: "3.4028235E+38" gives 8.
        // Nine significant digits are enough to identify any float.
        var digits = text.Split('E')[0].Count(char.IsAsciiDigit);
        Assert.True(digits <= 9, $"{text} carries more digits than a float needs");
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(-0f, "-0")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(2.5f, "2.5")]
    public void FloatText_KnownForms(float value, string text) => Assert.Equal(text, LevelFile.FloatText(value));

    [Fact]
    public void EncodeThenDecode_GivesBackEveryRecordBitForBit()
    {
        using var data = new DataWorld();
        var level = SampleLevel();

        var back = LevelFile.Decode(LevelFile.Encode(level));

        Assert.NotNull(back);
        Assert.Equal(level.Length, back.Length);
        for (var i = 0; i < level.Length; i++)
        {
            Assert.Equal(Describe(level[i]), Describe(back[i]));
        }

        // The sample was built with "KaiGuan (2)", and its description still equals that of the
        // decoded entry. The entry itself therefore already gives the name without its number,
        // before anything is written.
        Assert.Equal("KaiGuan", back[0].FangKuais!.Name);
        Assert.Null(back[0].WuTiLei![1].ShuJu);
        Assert.Empty(back[1].WuTiLei!);
        Assert.Empty(data.Log.Errors);
    }

    /// <summary>
    /// Readers take members by position, so this order is part of the format. The lower-case copies
    /// come after the capitalised members, where they do not shift the positions that are read.
    /// </summary>
    [Fact]
    public void ToJson_WritesMembersInTheFormatsOrder_CompactAndWithTheClassQualifier()
    {
        var json = LevelFile.ToJson(SampleLevel());

        Assert.DoesNotContain('\n', json);
        // Works as a test for compact output because no string in the sample contains a colon
        // followed by a space; keep it that way when adding entries.
        Assert.DoesNotContain(": ", json, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(json);
        var entry = doc.RootElement[0];
        Assert.Equal(["FangKuais", "GuangXi", "WuTiLei", "fangKuais", "guangXi", "wuTiLei"], Names(entry));
        Assert.Equal(
            ["Position", "Rotation", "LocalScale", "Name", "SetActive", "Tag", "position", "rotation", "localScale", "name", "setActive", "tag"],
            Names(entry.GetProperty("FangKuais")));
        Assert.Equal(["x", "y", "z"], Names(entry.GetProperty("FangKuais").GetProperty("Position")));
        Assert.Equal(["x", "y", "z", "w"], Names(entry.GetProperty("FangKuais").GetProperty("Rotation")));
        var record = entry.GetProperty("WuTiLei")[0];
        Assert.Equal(["Type", "ShuJu"], Names(record));
        // Stops at "Version=" so that a new assembly version does not break the test.
        Assert.StartsWith("KaiGuanShiJian, QiaoKuai.Game, Version=", record.GetProperty("Type").GetString(), StringComparison.Ordinal);
        Assert.Equal(JsonValueKind.Null, entry.GetProperty("WuTiLei")[1].GetProperty("ShuJu").ValueKind);
        Assert.Equal(entry.GetProperty("FangKuais").GetRawText(), entry.GetProperty("fangKuais").GetRawText());
        // Looks at the raw text, since a float widened to double would be written as
        // 0.10000000149011612 and still parse to the same float.
        Assert.Contains("\"x\":0.1,", json, StringComparison.Ordinal);
        Assert.Contains("\"z\":1E-07", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_TakesMembersByPosition_IgnoringNames_AndAcceptsArraysAndNumericStrings()
    {
        // The member names are arbitrary, so position alone decides. The string "2" is read as 2,
        // 3e0 as 3, the object q, w, e, t as X, Y, Z, W, the string "True" as an active flag and
        // "5" as group 5.
        const string json = """
            [ { "a": { "p": [1, "2", 3e0], "r": {"q": 0, "w": 0, "e": 0, "t": 1}, "s": [1, 1, 1],
                       "n": "Cube (2)", "on": "True", "t": "QiDian" },
                "g": "5",
                "b": [ { "c": "ChuFa", "d": null }, { "c": "KaiGuanKongZhiID", "d": ["0", "1"] } ] } ]
            """;

        var entry = Assert.Single(LevelFile.Parse(json));
        var f = entry.FangKuais!;
        var behaviours = entry.WuTiLei!;

        Assert.Equal(new Vector3(1f, 2f, 3f), f.Position);
        Assert.Equal(Quaternion.Identity, f.Rotation);
        Assert.Equal("Cube", f.Name);
        Assert.True(f.SetActive);
        Assert.Equal("QiDian", f.Tag);
        Assert.Equal(5, entry.GuangXi);
        Assert.Equal(["ChuFa", "KaiGuanKongZhiID"], behaviours.Select(w => w.Type));
        Assert.Null(behaviours[0].ShuJu);
        Assert.Equal(["0", "1"], behaviours[1].ShuJu!);
    }

    [Fact]
    public void AnEmptyLevel_IsOneBlock_AndDecodesToNoEntries()
    {
        using var data = new DataWorld();

        var file = LevelFile.Encode([]);

        // The JSON is the two bytes "[]", which padding fills up to one 16-byte AES block.
        Assert.Equal(16, file.Length);
        Assert.Empty(LevelFile.Decode(file)!);
    }

    /// <summary>
    /// The first column is either a case name known to the switch in the test or the JSON to
    /// encrypt; the second is a fragment of the expected error. A new named case needs its own arm
    /// there, or its name is encrypted as if it were JSON.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "wrong key", "does not decrypt" },
        { "partial block", "does not decrypt" },
        { "empty file", "does not decrypt" },
        { "{not json", "not JSON" },
        { "{\"entries\":[]}", "JSON array of entries" },
        { "[{\"FangKuais\":{},\"GuangXi\":0}]", "entry 0 has 2 member(s)" },
        { "[1]", "entry 0 must be a JSON object" },
        { "[{\"F\":{\"P\":[0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\"A\",\"A\":true,\"T\":\"x\"},\"G\":0,\"W\":[]}]", "position" },
        { "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\"A\",\"A\":\"yes\",\"T\":\"x\"},\"G\":0,\"W\":[]}]", "active flag" },
        { "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\"A\",\"A\":true,\"T\":\"x\"},\"G\":\"one\",\"W\":[]}]", "group number" },
        { "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\"A\",\"A\":true,\"T\":\"x\"},\"G\":0,\"W\":[{\"T\":\"ChuFa\",\"S\":[1]}]}]", "state string 0 must be a string" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Decode_OfABrokenFile_LogsAClearErrorAndGivesNull_WithoutShowingAKey(string content, string expected)
    {
        using var data = new DataWorld();
        var levelKey = GameSettings.Current.LevelKey;
        // The first three arms fail before there is any JSON: another key, 15 bytes of a 16-byte
        // block, and no bytes at all. The last arm encrypts with the right key, so decryption
        // succeeds and the parser has to object.
        var file = content switch
        {
            "wrong key" => JiaMi.Encrypt(Encoding.UTF8.GetBytes("[]"), WrongKey),
            "partial block" => LevelFile.Encode([])[..15],
            "empty file" => [],
            _ => JiaMi.Encrypt(Encoding.UTF8.GetBytes(content), levelKey),
        };

        var entries = LevelFile.Decode(file);

        Assert.Null(entries);
        // Exactly one error is expected, so a failure that is logged again further up would break
        // this.
        var error = Assert.Single(data.Log.Errors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain(levelKey, data.AllLogText, StringComparison.Ordinal);
        Assert.DoesNotContain(WrongKey, data.AllLogText, StringComparison.Ordinal);
    }

    // One entry with its position, rotation and scale given as raw JSON values.
    private static string OneEntry(string position, string rotation = "[0,0,0,1]", string scale = "[1,1,1]") =>
        $$"""[{"F":{"P":{{position}},"R":{{rotation}},"S":{{scale}},"N":"MuKuai","A":true,"T":"x"},"G":0,"W":[]}]""";

    /// <summary>
    /// 1e39 is finite as a double but exceeds the float maximum of about 3.4e38; 1e400 exceeds a
    /// double too. The last two rotations have finite components, but their squares, 1e-60 and
    /// 9e76, fall outside a float, so a length computed in floats comes out as zero or infinity.
    /// </summary>
    public static TheoryData<string, string, string> UnplayableValues => new()
    {
        { OneEntry("[1e39,0,0]"), "position) x", "not a finite number" },
        { OneEntry("[0,1e400,0]"), "position) y", "not a finite number" },
        { OneEntry("[0,0,\"NaN\"]"), "position) z", "not a finite number" },
        { OneEntry("[\"Infinity\",0,0]"), "position) x", "not a finite number" },
        { OneEntry("[0,0,0]", scale: "[1,\"NaN\",1]"), "scale) y", "not a finite number" },
        { OneEntry("[0,0,0]", scale: "[1,1,-1e39]"), "scale) z", "not a finite number" },
        { OneEntry("[0,0,0]", rotation: "[0,0,\"-Infinity\",1]"), "rotation) z", "not a finite number" },
        { OneEntry("[0,0,0]", rotation: "[0,0,0,0]"), "rotation)", "no rotation" },
        { OneEntry("[0,0,0]", rotation: "[1e-30,0,0,1e-30]"), "rotation)", "no rotation" },
        { OneEntry("[0,0,0]", rotation: "[3e38,3e38,0,0]"), "rotation)", "no rotation" },
    };

    [Theory]
    [MemberData(nameof(UnplayableValues))]
    public void BothReaders_RefuseANonFiniteNumberOrAZeroRotation_NamingTheEntryAndMember(string json, string member, string reason)
    {
        using var data = new DataWorld();
        var bytes = Encoding.UTF8.GetBytes(json);

        // The quick reader just declines. The message comes from the document reader, called
        // directly here and then through Decode, which must log the same reason.
        Assert.False(LevelFileFastReader.TryRead(bytes, out _));
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseDocument(bytes));
        Assert.Contains("entry 0", error.Message, StringComparison.Ordinal);
        Assert.Contains(member, error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Null(LevelFile.Decode(JiaMi.Encrypt(bytes, GameSettings.Current.LevelKey)));
        Assert.Contains(reason, Assert.Single(data.Log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Length 2 is still a usable rotation. The reader refuses rotations without a usable length
    /// but does not normalise the others, so stored values come back unchanged.
    /// </summary>
    [Fact]
    public void ARotationThatIsNotQuiteUnitLength_IsKeptAsStored()
    {
        var bytes = Encoding.UTF8.GetBytes(OneEntry("[0,0,0]", rotation: "[0,0,0,2]"));

        var entry = Assert.Single(LevelFile.Parse((ReadOnlyMemory<byte>)bytes));

        Assert.Equal(new Quaternion(0, 0, 0, 2), entry.fangKuais!.rotation);
    }

    [Fact]
    public void TextThatDecryptsButIsNotUtf8_IsCalledThat_NotAFileThatDoesNotDecrypt()
    {
        using var data = new DataWorld();
        // The byte pair 0xC3 0x28 is malformed UTF-8 inside a string. Encrypting with the right
        // key gets it past decryption, so the error must blame the text and not the key.
        byte[] plain = [.. "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\""u8, 0xC3, 0x28, .. "\",\"A\":true,\"T\":\"x\"},\"G\":0,\"W\":[]}]"u8];

        Assert.Null(LevelFile.Decode(JiaMi.Encrypt(plain, GameSettings.Current.LevelKey)));

        Assert.Equal(LevelFile.NotUtf8Message, Assert.Single(data.Log.Errors));
    }

    [Fact]
    public void LoadingALevelFile_LikeTheBuilder_NeverLogsTheKey()
    {
        using var data = new DataWorld();
        var path = JingTaiLei.LevelPath(3);
        JingTaiLei.SaveJson(path, LevelFile.Encode(SampleLevel()));

        // Takes the steps one by one, and the next line logs the decrypted level on purpose: even
        // with the whole text in the log, neither key may be found in it.
        var text = Encoding.UTF8.GetString(JingTaiLei.Decrypt(JingTaiLei.ReadByte(path)!));
        data.Log.Info(text);
        var entries = LevelFile.Parse(text);

        Assert.Equal(3, entries.Length);
        Assert.DoesNotContain(GameSettings.Current.LevelKey, data.AllLogText, StringComparison.Ordinal);
        Assert.DoesNotContain(GameSettings.Current.TextKey, data.AllLogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file is an ordinary answer here: null comes back and the error log stays empty,
    /// unlike a file that exists but does not decode.
    /// </summary>
    [Fact]
    public void ClassPiassDecrypt_ReadsAndDecryptsAFile_OrGivesNullSilentlyWhenThereIsNone()
    {
        using var data = new DataWorld();
        var path = JingTaiLei.LevelPath("V1");
        File.WriteAllBytes(path, LevelFile.Encode([]));

        Assert.Equal("[]", Encoding.UTF8.GetString(Class_Piass.Decrypt(path)!));
        Assert.Null(Class_Piass.Decrypt(JingTaiLei.LevelPath("V2")));
        Assert.Empty(data.Log.Errors);
    }

    /// <summary>
    /// EnumerateObject yields members in document order, which lets the callers check order as well
    /// as presence.
    /// </summary>
    private static string[] Names(JsonElement element) => [.. element.EnumerateObject().Select(p => p.Name)];

    private static string Describe(WuTiZu entry)
    {
        var f = entry.FangKuais!;
        // Writes each float as the hex of its bits, so 0f gives 00000000 and -0f gives 80000000,
        // and a difference in the last bit shows.
        static string Bits(params float[] values) => string.Join(",", values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("X8", CultureInfo.InvariantCulture)));
        // A null record list reads the same as an empty one here, so the round-trip test checks
        // the empty list separately.
        var behaviours = string.Join(";", (entry.WuTiLei ?? []).Select(w => w.Type + "=" + (w.ShuJu is null ? "null" : string.Join("|", w.ShuJu))));
        return $"{entry.GuangXi} {Bits(f.Position.X, f.Position.Y, f.Position.Z)} {Bits(f.Rotation.X, f.Rotation.Y, f.Rotation.Z, f.Rotation.W)} " +
            $"{Bits(f.LocalScale.X, f.LocalScale.Y, f.LocalScale.Z)} {f.Name} {f.SetActive} {f.Tag} {behaviours}";
    }
}
