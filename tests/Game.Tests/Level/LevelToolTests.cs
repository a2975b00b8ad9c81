/*
 * Tests the level tool's commands from end to end: export turns JSON sources into encrypted level
 * files and a level table, inspect prints a file as JSON, check validates files against the game's
 * rules and their sources, and fuzz mutates files. Helpers write sources or encoded levels into a
 * temporary folder, Run calls the tool in process, and the tests judge exit code, output and the
 * files left behind. Check pairs a level file with the source of the same name, V1.txt with
 * V1.json, so the file names used here matter. One test builds a file encrypted by openssl in the
 * game itself, which ties the format to something other than the project's own writer.
 */
using System.Numerics;
using System.Text.Json;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.LevelTool;

namespace QiaoKuai.Game.Tests.Level;

public sealed class LevelToolTests : IDisposable
{
    /// <summary>
    /// A random name per instance, and xUnit makes an instance per test case, so cases can reuse
    /// names such as V1.txt without meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qiaokuai-tool-" + Guid.NewGuid().ToString("N"));

    public LevelToolTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Calls the tool as a method and not as a process, with string writers in place of the
    /// console, so normal output and errors can be checked apart.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LevelToolApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Encodes the entries directly, without the validation that export performs. That is how the
    /// tests get levels onto the disk that export would refuse to write.
    /// </summary>
    private string WriteLevel(string name, params WuTiZu[] entries)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, LevelFile.Encode(entries));
        return path;
    }

    [Fact]
    public void Check_PassesOnTheShippedLevels_WhichEqualAFreshExportOfTheirSources()
    {
        var root = RepositoryRoot.Path;

        // Runs on the repository's own data, so changing a source under levels without exporting
        // it again makes this test fail.
        var (code, output, error) = Run("check", Path.Combine(root, "data"), "--sources", Path.Combine(root, "levels"));

        Assert.True(code == 0, error);
        Assert.Contains("ok ", output, StringComparison.Ordinal);
        Assert.Contains("V1.txt", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Export_ThenInspect_GivesTheSourcesObjectsInGroupOrder_AndNeverTheKey()
    {
        // Also shows what the source format tolerates: a comment line and, after the inserted
        // roots, a trailing comma. Members left out, such as tag or active, rely on defaults that
        // are checked below.
        var source = Write("V5.json", $$"""
            // a comment, as authors write them
            { "roots": [
                { "name": "MuKuai", "position": [1, 2, 3], "rotation": [0, 90, 0], "tag": "YiDongKuai",
                  "behaviours": [ { "class": "KaiGuanShiJian", "state": ["2", "3", "True"] }, { "class": "ChuFa" } ],
                  "children": [ { "name": "DiZhuan", "position": [1, 3, 3], "active": false } ] },
                { "name": "QiangBi", "scale": [2, 1, 1] },
                { "name": "KaiGuanKongZhi", "position": [0, 0, 6], "tag": "KaiGuanKongZhi",
                  "behaviours": [ { "class": "KaiGuanKongZhiID", "state": ["0", "0", "3"] } ] },
                {{PlayableRoots}},
            ] }
            """);
        // The folder "out" does not exist yet; export has to create it.
        var file = Path.Combine(_folder, "out", "V5.txt");

        var exported = Run("export", source, file);
        var inspected = Run("inspect", file);

        Assert.True(exported.Code == 0, exported.Err);
        Assert.Equal(0, inspected.Code);
        Assert.DoesNotContain(GameSettings.Current.LevelKey, exported.Out + inspected.Out + inspected.Err, StringComparison.Ordinal);
        // Inspect's output is itself readable level JSON, so the normal parser can take it back.
        var entries = LevelFile.Parse(inspected.Out);
        // The group number is the index of the root, and a child shares its root's group and
        // follows it: MuKuai and DiZhuan are both 0, QiangBi is 1. A missing "active" reads as
        // True and a missing tag as Untagged.
        Assert.Equal(["MuKuai 0 True YiDongKuai", "DiZhuan 0 False Untagged", "QiangBi 1 True Untagged", "KaiGuanKongZhi 2 True KaiGuanKongZhi",
            "QiDian 3 True QiDian", "Player 4 True Player", "GuoGuan 5 True Untagged"],
            entries.Select(e => $"{e.fangKuais!.name} {e.guangXi} {e.fangKuais.setActive} {e.fangKuais.tag}"));
        Assert.Equal(new Vector3(1, 2, 3), entries[0].fangKuais!.position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; it is 1 for equal rotations, with a small tolerance for rounding.
        Assert.True(MathF.Abs(Quaternion.Dot(Engine.Rotation.Euler(0, 90, 0), entries[0].fangKuais!.rotation)) > 0.99999f);
        // "ChuFa" has no "state" in the source and ends up with a null list, shown as "-", not
        // with an empty one.
        Assert.Equal(["KaiGuanShiJian 2,3,True", "ChuFa -"],
            entries[0].wuTiLei!.Select(r => r.type + " " + (r.shuJu is null ? "-" : string.Join(",", r.shuJu))));
        Assert.Equal(new Vector3(2, 1, 1), entries[2].fangKuais!.localScale);
        Assert.Equal(0, Run("check", file, "--sources", _folder).Code);
    }

    /// <summary>
    /// Each row holds a label, a function that writes the bad level and returns its path, and a
    /// fragment of the expected error. Functions are needed because the data is static, while the
    /// folder belongs to the instance that runs the case. Rows built on StandingPlayer add their
    /// piece as entry 4, after its entries 0 to 3, and [..3] drops the goal, its last entry;
    /// changing that order changes the expected messages.
    /// </summary>
    public static TheoryData<string, Func<LevelToolTests, string>, string> BadLevels => new()
    {
        { "damaged", t => t.Damaged(), "does not decrypt" },
        { "unknown name", t => t.WriteLevel("V1.txt", LevelWorld.Entry("NoSuchThing", 0, Vector3.Zero)), "no template, fixed child or player is named \"NoSuchThing\"" },
        {
            "fixed root with children", t => t.WriteLevel("V1.txt", LevelWorld.Entry("DiBan", 0, Vector3.Zero), LevelWorld.Entry("MuKuai", 0, Vector3.One)),
            "creates no object of its own"
        },
        {
            "fixed child its template lacks", t => t.WriteLevel("V1.txt", LevelWorld.Entry("MuKuai", 0, Vector3.Zero), LevelWorld.Entry("Cube", 0, Vector3.One)),
            "has no child \"Cube\""
        },
        { "unknown class", t => t.WriteLevel("V1.txt", LevelWorld.Entry("MuKuai", 0, Vector3.Zero, new WuTiLei("ShengYin", ["0"]))), "\"ShengYin\" is not a behaviour" },
        { "wrong index", t => t.WriteLevel("V1.txt", LevelWorld.Entry("MuKuai", 0, Vector3.Zero, new WuTiLei("ChuanSongClass", ["2"]))), "starts with its index \"4\"" },
        { "differs from source", t => t.Stale(), "differs from a fresh export" },
        { "short switch state", t => t.WriteLevel("V1.txt", LevelWorld.Entry("KaiGuanTai", 0, Vector3.Zero, new WuTiLei("KaiGuanShiJian", ["2"]))), "KaiGuanShiJian needs at least 3 state strings; 1 given." },
        { "NaN rate", t => t.WriteLevel("V1.txt", LevelWorld.Entry("YiDongBan", 0, Vector3.Zero, new WuTiLei("WuTiYIDongXiaoGuo", [.. SwingingBlock("NaN")]))), "'NaN' is not a finite number." },
        { "no goal", t => t.WriteLevel("V1.txt", [.. StandingPlayer()[..3]]), "the level has no goal (GuoGuan)." },
        {
            "a teleporter without its partner", t => t.WriteLevel("V1.txt", [.. StandingPlayer(),
                LevelWorld.Entry("ChuanSong", 5, Vector3.One, Quaternion.Identity, Vector3.One, true, "ChuanSong", new WuTiLei("ChuanSongClass", ["4", "FF0000FF", "7"]))]),
            "teleporter pair 7 has only this pad"
        },
        {
            "a switch nobody listens to", t => t.WriteLevel("V1.txt", [.. StandingPlayer(),
                LevelWorld.Entry("KaiGuanTai", 5, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2", "4", "True"]))]),
            "nothing listens on switch channel 4"
        },
        // Finite, but beyond any level: each would build, then break the physics once it moves.
        {
            "a swing rate no level needs", t => t.WriteLevel("V1.txt", [.. StandingPlayer(),
                LevelWorld.Entry("YiDongBan", 2, new Vector3(0, 1, 4), new WuTiLei("WuTiYIDongXiaoGuo", [.. SwingingBlock("1e38")]))]),
            "the swing rate 1E+38 lies beyond ±1000"
        },
        {
            "a waypoint no level needs", t => t.WriteLevel("V1.txt", [.. StandingPlayer(),
                LevelWorld.Entry("YiDongBan", 2, new Vector3(0, 1, 4), new WuTiLei("WuTiYIDongXiaoGuo", [.. SwingingBlock("1"), "1", "(0.0, 20000.0, 0.0)"]))]),
            "entry 4 (YiDongBan), behaviour record 0: the WuTiYIDongXiaoGuo state"
        },
        {
            "a tile a million units wide", t => t.WriteLevel("V1.txt", [.. StandingPlayer(),
                LevelWorld.Entry("DiZhuan", 2, new Vector3(0, -1, 0), Quaternion.Identity, new Vector3(1e30f, 1, 1), true, "Untagged")]),
            "entry 4 (DiZhuan): its scale x 1E+30 lies beyond ±1000"
        },
    };

    // A player on a floor, so the level is still being played when a fault shows (a fall would stop the clock),
    // with the start pad and the goal every level needs.
    private static WuTiZu[] StandingPlayer() =>
    [
        LevelWorld.Entry(PlayTemplate.PlayerName, 0, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One, true, "Player"),
        LevelWorld.Entry("DiZhuan", 1, Vector3.Zero, Quaternion.Identity, new Vector3(10, 1, 10), true, "Untagged"),
        LevelWorld.Entry("QiDian", 3, new Vector3(-4, 0, -4), Quaternion.Identity, Vector3.One, true, "QiDian"),
        LevelWorld.Entry("GuoGuan", 4, new Vector3(4, 0, 4)),
    ];

    // The start pad, the player and the goal as source roots: what every level source needs besides its own pieces.
    private const string PlayableRoots = """
        { "name": "QiDian", "position": [-4, 0, -4], "tag": "QiDian" },
        { "name": "Player", "position": [-4, 0.3, -4], "tag": "Player" },
        { "name": "GuoGuan", "position": [4, 0, 4] }
        """;

    /// <summary>
    /// State for a swinging block in which the rate, the second string, is the one value that
    /// varies. "NaN" and "1e38" make it invalid, "1" leaves it acceptable.
    /// </summary>
    private static string[] SwingingBlock(string rate) => ["1", rate, "1", "0", "True", "True", "(0.0, 0.0, 0.0)"];

    private string Damaged()
    {
        var path = WriteLevel("V1.txt", LevelWorld.Entry("MuKuai", 0, Vector3.Zero));
        var bytes = File.ReadAllBytes(path);
        // Encrypted files are a multiple of 16 bytes long; three bytes less leaves the last block
        // incomplete, so decryption fails.
        File.WriteAllBytes(path, bytes[..^3]);
        return path;
    }

    /// <summary>
    /// The source puts the block at height 1 and the file at height 0, so both can be read and
    /// differ in one number.
    /// </summary>
    private string Stale()
    {
        Write("V1.json", """{ "roots": [ { "name": "MuKuai", "position": [0, 1, 0] } ] }""");
        return WriteLevel("V1.txt", LevelWorld.Entry("MuKuai", 0, Vector3.Zero));
    }

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Check_OfABadLevel_FailsWithExitCodeOne_AndSaysWhy(string what, Func<LevelToolTests, string> make, string message)
    {
        var file = make(this);

        // Stale is the one maker that puts a source into this folder; for the other rows the
        // option finds nothing to compare with.
        var (code, _, error) = Run("check", file, "--sources", _folder);

        // The label is the failure message, so a wrong exit code tells which row it was.
        Assert.True(code == 1, what);
        Assert.Contains("FAILED", error, StringComparison.Ordinal);
        // Many of these levels also lack a goal or a player, so the expected text is searched for
        // and not matched against the whole output.
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with "   at ", so this shows the fault was reported as
        // a message and not as an escaped exception.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // Limits each line, so a message cannot spill a long state or the level's text.
        Assert.All(error.Split('\n'), line => Assert.True(line.Length < 400, line));
    }

    /// <summary>
    /// Export has to apply the same rules as check, otherwise it would write files that check then
    /// rejects.
    /// </summary>
    [Theory]
    [InlineData("1e38", "the swing rate 1E+38 lies beyond ±1000")]
    [InlineData("NaN", "'NaN' is not a finite number.")]
    public void Export_RefusesWhatCheckRefuses_AndWritesNothing(string rate, string message)
    {
        // The level has a player on a floor, a start and a goal, which leaves the swing rate as
        // the one thing to object to.
        var source = Write("V4.json", $$"""
            { "roots": [
              { "name": "Player", "position": [0, 1, 0], "tag": "Player" },
              { "name": "QiDian", "position": [-4, 0, -4], "tag": "QiDian" },
              { "name": "GuoGuan", "position": [4, 0, 4] },
              { "name": "DiZhuan", "scale": [10, 1, 10] },
              { "name": "YiDongBan", "position": [0, 1, 4], "tag": "YiDongMoKuai",
                "behaviours": [ { "class": "WuTiYIDongXiaoGuo", "state": ["1", "{{rate}}", "1", "0", "True", "True", "(0.0, 0.0, 0.0)"] } ] } ] }
            """);
        var file = Path.Combine(_folder, "V4.txt");

        var (code, _, error) = Run("export", source, file);

        Assert.Equal(1, code);
        Assert.Contains("not written, since the level would not play", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // Validation comes before writing, so a refused export leaves no file that could be
        // mistaken for a good one.
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// One broken rule of the source format per row. The first shows that a child may not have
    /// "children" even when the list is empty, and the "threeStars" row that a par time given
    /// without "twoStars" is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "roots": [ { "name": "A", "children": [ { "name": "B", "children": [] } ] } ] }""", "two levels only")]
    [InlineData("""{ "roots": [ { "name": "A", "behaviours": [ { "class": "KaiGuanShiJian", "state": ["2", 3] } ] } ] }""", "must be a string")]
    [InlineData("""{ "roots": [ { "name": "A", "behaviours": [ { "class": "ShengYin", "state": ["2"] } ] } ] }""", "\"ShengYin\" is not a behaviour")]
    [InlineData("""{ "roots": [ { "position": [0, 0, 0] } ] }""", "needs a \"name\"")]
    [InlineData("""{ "roots": [ { "name": "A", "rotation": [0, 0] } ] }""", "roots[0].rotation")]
    [InlineData("""[ "not", "a", "source" ]""", "\"roots\" array")]
    [InlineData("""{ "info": { "name": "" }, "roots": [ { "name": "MuKuai" } ] }""", "\"name\" must be a text")]
    [InlineData("""{ "info": { "name": "开关", "threeStars": 12 }, "roots": [ { "name": "MuKuai" } ] }""", "go together")]
    [InlineData("""{ "info": { "name": "开关", "par": 12 }, "roots": [ { "name": "MuKuai" } ] }""", "info.par is not a member")]
    public void Export_OfABadSource_FailsWithExitCodeOne_AndWritesNothing(string source, string message)
    {
        var path = Write("V2.json", source);
        var file = Path.Combine(_folder, "V2.txt");

        var (code, _, error) = Run("export", path, file);

        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(File.Exists(file));
        // The level table is part of an export's output too, so it must not appear after a failure
        // either.
        Assert.False(File.Exists(Path.Combine(_folder, LevelCatalogue.FileName)));
    }

    /// <summary>
    /// Follows the table through its life: written by an export, altered, given a surplus entry,
    /// deleted, and completed by exporting a single level. The steps build on each other, as each
    /// one rewrites or removes the table that the one before left behind.
    /// </summary>
    [Fact]
    public void Export_WritesNamesAndParTimesToTheTableBesideByte_AndCheckHoldsTheTableToTheSources()
    {
        var sources = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(sources);
        // This level has both par times and the next has none, so the table must carry numbers for
        // one and nulls for the other.
        File.WriteAllText(Path.Combine(sources, "V1.json"), $$"""{ "info": { "name": "走和跳", "threeStars": 11, "twoStars": 18 }, "roots": [ { "name": "MuKuai" }, {{PlayableRoots}} ] }""");
        File.WriteAllText(Path.Combine(sources, "V2.json"), $$"""{ "info": { "name": "开关" }, "roots": [ { "name": "MuKuai" }, {{PlayableRoots}} ] }""");
        var data = Path.Combine(_folder, "data");
        var table = Path.Combine(data, LevelCatalogue.FileName);

        // Given folders, export converts each source in the first into a level file in the second.
        // The table goes one folder up, beside "byte".
        var exported = Run("export", sources, Path.Combine(data, "byte"));
        var warnings = new List<string>();
        // Parse reports trouble through the callback, so the empty list below means the table was
        // read without complaint.
        var written = LevelCatalogue.Parse(File.ReadAllText(table), warnings.Add);

        Assert.True(exported.Code == 0, exported.Err);
        Assert.Empty(warnings);
        Assert.Equal([new LevelInfo(1, "走和跳", 11f, 18f), new LevelInfo(2, "开关", null, null)], written.Levels);
        Assert.Equal(0, Run("check", data, "--sources", sources).Code);

        // A par time changed in the table only, an entry for a level with no file, a table gone: each fails.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"threeStars\":11", "\"threeStars\":10", StringComparison.Ordinal));
        // The replacement takes effect only if the table is compact JSON with no space after the
        // colon. Otherwise the table stays as it was and this check would exit with 0.
        var changed = Run("check", data, "--sources", sources);
        Assert.Equal(1, changed.Code);
        Assert.Contains("level 1 is \"走和跳\" (10 s, 18 s) there but \"走和跳\" (11 s, 18 s) in V1.json", changed.Err, StringComparison.Ordinal);

        // Starts from the levels read before the par time was changed, so the extra level 3 is the
        // table's one difference from the sources.
        File.WriteAllText(table, new LevelCatalogue([.. written.Levels, new LevelInfo(3, "缺少的把手", null, null)]).ToJson());
        Assert.Contains("names level 3 \"缺少的把手\", which has no level file", Run("check", data, "--sources", sources).Err, StringComparison.Ordinal);

        File.Delete(table);
        Assert.Contains("there is no level table", Run("check", data, "--sources", sources).Err, StringComparison.Ordinal);

        // Exporting one level again puts the table back with that level's entry and leaves the rest alone.
        File.WriteAllText(table, new LevelCatalogue([new LevelInfo(2, "开关", null, null)]).ToJson());
        // The table holds level 2 alone at this point. Exporting level 1 has to add its entry and
        // keep the other, since the check that follows compares both with their sources.
        Assert.Equal(0, Run("export", Path.Combine(sources, "V1.json"), Path.Combine(data, "byte", "V1.txt")).Code);
        Assert.Equal(0, Run("check", data, "--sources", sources).Code);
    }

    [Fact]
    public void Fuzz_OfTheShippedLevels_MeetsOnlyTheLevelFileError_AndTheSameSeedGivesTheSameRun()
    {
        var data = Path.Combine(RepositoryRoot.Path, "data");

        var first = Run("fuzz", data, "--seed", "7", "--count", "400");
        // The same seed must give the same text in full, so the summary cannot contain timings or
        // anything else that varies between runs.
        var again = Run("fuzz", data, "--seed", "7", "--count", "400");

        Assert.True(first.Code == 0, first.Err);
        Assert.StartsWith("fuzz: 400 mutations of ", first.Out, StringComparison.Ordinal);
        Assert.Contains(" level files (seed 7): ", first.Out, StringComparison.Ordinal);
        // The space before the 0 matters: without it, "10 other exceptions" would match as well.
        Assert.Contains(" 0 other exceptions", first.Out, StringComparison.Ordinal);
        Assert.Equal(first.Out, again.Out);
    }

    [Fact]
    public void Inspect_OfAFileWithAnotherKey_FailsWithExitCodeOne()
    {
        var path = Path.Combine(_folder, "V1.txt");
        // The file is valid but encrypted with a different key of the right length, so the failure
        // lies in decryption and not in the level.
        File.WriteAllBytes(path, LevelFile.Encode([], "ZYXWVUTSRQPONMLKJIHGFEDCBA987654"));

        var (code, output, error) = Run("inspect", path);

        // Nothing may reach normal output, so a script that pipes inspect's JSON onwards gets no
        // half result.
        Assert.Equal((1, ""), (code, output));
        Assert.Contains("does not decrypt", error, StringComparison.Ordinal);
    }

    // Made outside the game: hand-written JSON with arrays, numeric strings, bare class-less records and
    // numbered names, with the start pad and goal every level needs, encrypted with
    // `openssl enc -aes-256-ecb -K <hex of the level key>`.
    private const string OpensslLevel =
        "04+7RuU70UWNu2RNS7fAPGrt1ggWAgWD5hXq1bkGVdqDBZGQ8XmaWt7Pa383j1qjfy2VBcG1pAnaE8eNX1l7Fum6A2QqYVOEjuRtOhG04Gej+KYGIYJ322ol5QpNC9MCoQjhWIL7sFK2V8TKGeQ12qy7O+fKljNybSDXdPQB8CvTE0iylMLO9h8hqcE0UzMkZat7+Yu+rYh8VFBbytXmiWUkrLOtnMud1oj0YYVznyTjKU/K1nmLN169EUJWIcnlBq1eQTo3gJ5QZrihbOij0+ZCgpO7lTuj/uEv4vR1sWRoA/kNhcHcVnGR/uAtIENgAPYZBSHx09UdQaFB9eT93tMudziZiOrfRdSMg4hHA9nbnXmPNOzpEac9vUKjRB3DCRm2HmDmr+EqGmotB19G8+1+8CfvJe/9eh8idy9i0P0XoQs6wp+6r/WuVnEM99p+wnTiwUTYiQ2ZswsJx0HR2GAvdi95xEv/g94696IQhaa7RWRdDOaVJnsDhrrklLYnOwUOaOlcbZhunNXNUScObeBARqcqL8CTeHFxXKvqD4OkVcD9lsOx4NtHVFsTRELx4yymmIDewMFMs7HIvS0KKFCqNbxv26zVUMFeRfrk0D1d0t0OOBLIvM9ktz2penxh20bxAg78K/AlJDbyRI9vFTFMNaQbj5yQGhtx4lOcyctPfrCqX+FWK7J+2ylKRkej4mgZR/G8xVnsiy0s9vUSwUp4MULID5rIyHNkWJEoNlFJC+lK7/UsS+NTFQRp1BvB0Nmdfrklzlx+ObDzUJXS1YM930HR36wvr9dwvtUjVf+WgMm3igkGxQ4oHJ894DIWHdEyJELcepwUawDVPbPN86Q3ap2vjl+4BhM0WK7kEGg7X7a9HyvbkkKMxKotsOndj0/+Csn30VStIVtcznu6Z8e1K9slTjR8oy88fpPAb+A=";

    /// <summary>
    /// Guards compatibility with files made by other means. A change to cipher mode, padding or key
    /// handling that the game's writer and reader shared would pass the round-trip tests but fail
    /// here.
    /// </summary>
    [Fact]
    public void Build_OfAFileMadeWithOpenssl_PlacesItsObjects()
    {
        using var fx = new LevelWorld();
        // WriteRaw is given the decoded bytes directly, so LevelFile.Encode plays no part in
        // making the file.
        fx.WriteRaw(1, Convert.FromBase64String(OpensslLevel));

        fx.Build(1);

        // The log is passed as the message, so a build that does not finish shows its reason in
        // the test result.
        Assert.True(fx.State!.ChushiHua_bool, fx.AllLog);
        // Built objects carry the name from the file with "(Clone)" appended, so a search for the
        // bare name would find nothing.
        var block = Assert.Single(fx.BuiltRoots(), r => r.Name == "MuKuai(Clone)");
        Assert.Equal(("MuKuai(Clone)", new Vector3(1, 0.5f, 2)), (block.Name, block.Transform.Position));
        // The tile belongs to the block's group and was therefore built as its child, with its own
        // position and switched off.
        var tile = Assert.Single(block.Transform.Children).SceneObject;
        Assert.Equal((new Vector3(1, 1.5f, 2), false), (tile.Transform.Position, tile.ActiveSelf));
        Assert.Equal(new Vector3(0, 0.05f, -7), fx.World.FindWithTag("Player")!.Transform.Position);
        // The file must also satisfy check, so the tool and the builder agree on what a valid
        // level is.
        Assert.Equal(0, Run("check", Path.Combine(fx.Root, "byte", "V1.txt")).Code);
    }

    [Fact]
    public void Inspect_PrintsIndentedJsonThatReadsAsTheSameLevel()
    {
        // The name's number is dropped when the entry is made, so the file and the output both
        // hold "门" without "(2)".
        var path = WriteLevel("V3.txt", LevelWorld.Entry("门 (2)", 4, new Vector3(0.1f, 2, 3)));

        var (code, output, _) = Run("inspect", path);

        Assert.Equal(0, code);
        Assert.Contains("\n  {", output, StringComparison.Ordinal);
        Assert.Contains("\"Name\": \"门\"", output, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(output);
        // Parsing the indented output and writing it compactly must give the exact text stored in
        // the file, which covers member order and number text as well as values.
        Assert.Equal(LevelFile.ToJson(LevelFile.Parse(output)), LevelFile.DecryptText(File.ReadAllBytes(path), GameSettings.Current.LevelKey));
    }
}
