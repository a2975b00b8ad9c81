/*
 * Tests the level round trip: BianLi writes the objects below it to a level file when it becomes
 * active, and the game builds the level again from that file. Export lays out and activates an
 * exporter, Read decodes the file it wrote, and fx.Build recreates the level so that poses, tags
 * and mechanic state can be compared with what was laid out. The round-trip tests destroy the
 * authored objects first, so what they find comes from the file. Other tests pin the grouping
 * numbers, the records, and the outcome for a refused name or a missing folder.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Tests.Level;

public class BianLiTests
{
    private static SceneObject Clone(LevelWorld fx, string template, Transform parent, Vector3 position, Quaternion rotation)
    {
        var o = fx.World.Instantiate(fx.World.Templates.Load(template)!, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    /// <summary>Lays the level out under an exporter that is still off, so GuangKa is set before it runs on activation.</summary>
    private static BianLi Export(LevelWorld fx, string name, Action<SceneObject> layOut)
    {
        var exporter = fx.World.CreateObject("BianLi");
        // The order matters: the exporter is switched off before BianLi is added and switched on
        // only after layOut, because the export runs on activation and would miss objects added
        // later.
        exporter.SetActive(false);
        var bianLi = exporter.AddComponent<BianLi>();
        bianLi.GuangKa = name;
        layOut(exporter);
        exporter.SetActive(true);
        return bianLi;
    }

    /// <summary>
    /// Looks in the byte folder under the world's root, where the export puts its file. If nothing
    /// was written, ReadAllBytes throws and the test fails there.
    /// </summary>
    private static WuTiZu[] Read(LevelWorld fx, string name) => LevelFile.Decode(File.ReadAllBytes(Path.Combine(fx.Root, "byte", name + ".txt")))!;

    [Fact]
    public void ExportThenBuild_RecreatesRootsAndChildren_WithPosesFlagsTagsAndState()
    {
        using var fx = new LevelWorld();
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var tilt = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, 0f);
        Export(fx, "V3", host =>
        {
            var block = Clone(fx, ModelTemplates.MuKuai, host.Transform, new Vector3(1, 0.5f, 2), turn);
            block.Tag = "YiDongKuai";
            block.AddComponent<ProbeSwitch>().State = ["2", "(1.5, 0.0, 2.0)", "True"];
            var wall = Clone(fx, ModelTemplates.QiangBi, block.Transform, new Vector3(1, 1, 3), tilt);
            // The copy number is not kept: "QiangBi (2)" is expected back as "QiangBi(Clone)", so
            // the template is found by the name without its suffix.
            wall.Name = "QiangBi (2)";
            wall.Transform.LocalScale = new Vector3(1, 2, 1);
            wall.SetActive(false);
            wall.AddComponent<ProbeMover>().State = ["1", "3.5", "(0.0, 2.0, 0.0)"];
            // This sits two levels below the root block, deeper than the export goes, so it must
            // be absent from the built level.
            Clone(fx, ModelTemplates.MuKuai, wall.Transform, new Vector3(9, 9, 9), Quaternion.Identity).Name = "DeepDown";
            var floor = Clone(fx, ModelTemplates.DiZhuan, host.Transform, new Vector3(0, -0.1f, 0), Quaternion.Identity);
            floor.Transform.LocalScale = new Vector3(5, 1, 5);
            floor.Tag = "BuBeiDang";
            var start = fx.World.CreateObject(PlayTemplate.PlayerName, host.Transform);
            start.Tag = PlayTemplate.PlayerTag;
            start.Transform.Position = new Vector3(0, 1, -3);
            start.Transform.Rotation = turn;
        });
        // The authored scene goes; only the file is left to build from.
        fx.World.Destroy(fx.World.Find("BianLi"));
        fx.Tick();

        fx.Build(3);

        Assert.True(fx.State!.ChushiHua_bool);
        var roots = fx.BuiltRoots();
        Assert.Equal(["MuKuai(Clone)", "DiZhuan(Clone)"], roots.Select(r => r.Name));
        var block = roots[0];
        AssertPose(new Vector3(1, 0.5f, 2), turn, Vector3.One, block);
        Assert.Equal(("YiDongKuai", true), (block.Tag, block.ActiveSelf));
        Assert.Equal(["2", "(1.5, 0.0, 2.0)", "True"], block.GetComponent<ProbeSwitch>()!.State!);
        var wall = Assert.Single(block.Transform.Children).SceneObject;
        Assert.Equal("QiangBi(Clone)", wall.Name);
        AssertPose(new Vector3(1, 1, 3), tilt, new Vector3(1, 2, 1), wall);
        Assert.False(wall.ActiveSelf);
        Assert.Equal(["1", "3.5", "(0.0, 2.0, 0.0)"], wall.GetComponent<ProbeMover>()!.State!);
        Assert.Null(fx.World.Find("DeepDown"));
        Assert.Equal(("BuBeiDang", new Vector3(5, 1, 5)), (roots[1].Tag, roots[1].Transform.LocalScale));
        // The player was laid out as a third root, yet BuiltRoots gives only two. Its pose shows
        // up on the object tagged Player instead.
        var player = fx.World.FindWithTag("Player")!;
        AssertPose(new Vector3(0, 1, -3), turn, Vector3.One, player);
    }

    [Fact]
    public void ExportThenBuild_WithTheGamesOwnMechanics_RestoresSwitchMoverTeleporterAndGemState()
    {
        using var fx = new LevelWorld(standIns: false);
        (string Template, string[] State)[] authored =
        [
            (MechanicTemplates.KaiGuan, ["2", "3", "False"]),
            (MechanicTemplates.KaiGuanKongZhi, ["0", "1", "3"]),
            (MechanicTemplates.YiDongKuai, ["1", "2.5", "4", "1", "True", "False", "(1.0, 1.0, 1.0)", "3", "(0.0, 4.0, 0.0)"]),
            (MechanicTemplates.ChuanSong, ["4", "FF0080FF", "7"]),
            (MechanicTemplates.BaoShi, ["5", "3"]),
        ];
        Export(fx, "V4", host =>
        {
            for (var i = 0; i < authored.Length; i++)
            {
                var o = Clone(fx, authored[i].Template, host.Transform, new Vector3(i * 4, 0, 0), Quaternion.Identity);
                // An object can hold serialisable behaviours without state, whose GetZhi gives
                // null, so the state goes to the first one that has some. The same rule picks the
                // behaviour again when the built level is read.
                o.Components.OfType<ISerialisableBehaviour>().First(b => b.GetZhi() is not null).SetZhi(authored[i].State);
            }

            // What makes it a level to play: the teleporter's partner, a start pad, the player and a goal.
            Clone(fx, MechanicTemplates.ChuanSong, host.Transform, new Vector3(0, 0, 8), Quaternion.Identity).GetComponent<ChuanSongClass>()!.id = 7;
            Clone(fx, MechanicTemplates.QiDian, host.Transform, new Vector3(0, 0, -6), Quaternion.Identity);
            Clone(fx, MechanicTemplates.GuoGuan, host.Transform, new Vector3(8, 0, 8), Quaternion.Identity);
            var player = fx.World.CreateObject(PlayTemplate.PlayerName, host.Transform);
            player.Tag = PlayTemplate.PlayerTag;
            player.Transform.Position = new Vector3(0, 0.3f, -6);
        });
        // The template children are written too; the roots are the entries that carry state.
        var written = Read(fx, "V4").Where(e => e.wuTiLei!.Any(r => r.shuJu is not null)).Select(e => e.wuTiLei!.First(r => r.shuJu is not null).shuJu!).ToArray();
        fx.World.Destroy(fx.World.Find("BianLi"));
        fx.Tick();

        fx.Build(4);

        Assert.True(fx.State!.ChushiHua_bool, string.Join("\n", fx.Log.Errors));
        // The first five roots are the authored mechanics; the second teleporter, the pads and the
        // goal were laid out after them. This relies on the build keeping the order of the file.
        var built = fx.BuiltRoots().Take(authored.Length).Select(r => r.Components.OfType<ISerialisableBehaviour>().First(b => b.GetZhi() is not null).GetZhi()!).ToArray();
        Assert.Equal(authored.Length, built.Length);
        for (var i = 0; i < authored.Length; i++)
        {
            // The expected text comes from the file, so this check alone would pass if a mechanic
            // had ignored SetZhi before the export. The next one ties entry 1 to the authored
            // value, for example "2.5" for the mover.
            Assert.Equal(written[i], built[i]);
            Assert.Equal(authored[i].State[1], built[i][1]);
        }

        // The templates' own children travel along and are found in the clones, not reported missing.
        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains("no template is named", StringComparison.Ordinal));
        var report = LevelTool.LevelChecker.Check(fx.LevelPath(4), sourcesFolder: null);
        Assert.True(report.Passed, string.Join("\n", report.Problems));
    }

    private static void AssertPose(Vector3 position, Quaternion rotation, Vector3 scale, SceneObject o)
    {
        Assert.True(Vector3.Distance(position, o.Transform.Position) < 1e-4f, $"{o.Name} at {o.Transform.Position}, expected {position}");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. A result of 1 means the same turn, and the limit of 0.99999 allows about
        // half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, o.Transform.Rotation)) > 0.99999f, $"{o.Name} turned {o.Transform.Rotation}, expected {rotation}");
        Assert.True(Vector3.Distance(scale, o.Transform.LocalScale) < 1e-5f, $"{o.Name} scaled {o.Transform.LocalScale}");
    }

    [Fact]
    public void Export_NumbersEveryRoot_KeepsChildrenInTheirGroup_AndWritesNothingDeeper()
    {
        using var fx = new LevelWorld();
        Export(fx, "V1", host =>
        {
            var a = fx.World.CreateObject("A", host.Transform);
            a.AddComponent<ProbeSwitch>().State = ["2", "a"];
            fx.World.CreateObject("Cube (1)", a.Transform);
            var b = fx.World.CreateObject("B", a.Transform);
            fx.World.CreateObject("Grandchild", b.Transform).AddComponent<ProbeSwitch>();
            fx.World.CreateObject("Lonely", host.Transform);
            fx.World.CreateObject("Third", host.Transform);
        });

        var level = Read(fx, "V1");

        // guangXi numbers the roots, and a child takes its root's number: A and its children Cube
        // and B have 0, Lonely has 1 and Third has 2. "Cube (1)" loses its suffix, and Grandchild
        // is missing because it lies two levels below a root.
        Assert.Equal(["A 0", "Cube 0", "B 0", "Lonely 1", "Third 2"], level.Select(e => $"{e.fangKuais!.name} {e.guangXi}"));
        var record = Assert.Single(level[0].wuTiLei!);
        Assert.Equal(("KaiGuanShiJian", "2"), (record.type, record.shuJu![0]));
        // Entries without a serialisable behaviour hold an empty list, not null, so readers can
        // loop over wuTiLei directly.
        Assert.All(level.Skip(1), e => Assert.Empty(e.wuTiLei!));
    }

    [Fact]
    public void Export_OfTwoBehavioursOfOneClass_WritesTwoRecordsWithTheFirstOnesState_AndATriggerWithoutState()
    {
        using var fx = new LevelWorld();
        Export(fx, "V1", host =>
        {
            var o = fx.World.CreateObject("Twice", host.Transform);
            o.AddComponent<ProbeTrigger>();
            o.AddComponent<ProbeSwitch>().State = ["2", "first"];
            o.AddComponent<ProbeSwitch>().State = ["2", "second"];
        });

        var records = Assert.Single(Read(fx, "V1")).wuTiLei!;

        // There is one record per behaviour, but both switches carry the first one's state, so two
        // of one class on an object cannot keep different states in a file. The trigger's shuJu
        // stays null, shown here as "-".
        Assert.Equal(["ChuFa -", "KaiGuanShiJian 2,first", "KaiGuanShiJian 2,first"],
            records.Select(r => r.type + " " + (r.shuJu is null ? "-" : string.Join(",", r.shuJu))));
    }

    [Fact]
    public void Export_WithoutChildren_WritesOneBlock_ThatBuildsNothingAndCompletesAtOnce()
    {
        using var fx = new LevelWorld();
        Export(fx, "V2", _ => { });

        // The level text is only the two characters "[]", yet the file takes 16 bytes, so its size
        // does not follow the text length directly.
        Assert.Equal(16, new FileInfo(fx.LevelPath(2)).Length);
        Assert.Contains(JingTaiLei.SavedMessage, fx.AllLog, StringComparison.Ordinal);
        Assert.Contains("[]", fx.Log.Entries.Select(e => e.Message));
        // With no objects to make, the build must still end by setting ChushiHua_bool, as it does
        // for a full level.
        fx.Start(2);
        fx.AwaitFetch();
        fx.Tick(2);
        Assert.True(fx.State!.ChushiHua_bool);
    }

    [Theory]
    [InlineData("../V1")]
    [InlineData("sub/V1")]
    [InlineData("")]
    public void Export_WithAFileNameThatIsNotPlain_IsRefused_AndWritesNothing(string name)
    {
        using var fx = new LevelWorld();
        Export(fx, name, host => fx.World.CreateObject("A", host.Transform));

        Assert.Contains(fx.Log.Errors, e => e.Contains("BianLi", StringComparison.Ordinal));
        // "../V1" would land in the root itself, beside the byte folder, and "sub/V1" below it, so
        // the whole tree is searched and not just byte.
        Assert.Empty(Directory.GetFiles(fx.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Export_IntoAMissingFolder_LogsTheWriteError_AndReadsNothingBack()
    {
        // The root is created without its byte folder, which is what makes the write fail. The
        // GUID keeps runs that overlap from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "qiaokuai-nobyte-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var log = new Log();
            using var world = new World(log: log, data: new DataFolder(root, log));
            using var scope = world.MakeCurrent();
            // BianLi is added before Spawn, so the export runs as the object enters the world,
            // with no separate activation.
            var exporter = new SceneObject("BianLi");
            exporter.AddComponent<BianLi>();
            world.Spawn(exporter);

            var error = Assert.Single(log.Errors);
            Assert.Contains("could not be written", error, StringComparison.Ordinal);
            // A successful export logs the level's text, which begins with '[' as the "[]" of an
            // empty level does. Having no such entry shows that the exporter stopped after the
            // failed write.
            Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith('['));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
