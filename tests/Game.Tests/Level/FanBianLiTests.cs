/*
 * Runs the level builder FanBianLi inside a LevelWorld fixture and checks what one level file
 * turns into. A test writes entries with WriteLevel, or raw bytes with WriteRaw, then either calls
 * Build or steps through Start, AwaitFetch and Tick when single frames matter. It then looks at
 * the cloned roots, the play state's ChushiHua_bool flag, the loading overlay and the log. The
 * file has to be written before the builder starts, because the builder fetches it by level
 * number. Failure tests share one pattern: the flag stays false and the log says which entry or
 * which property of the file was refused.
 */
using System.Numerics;
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Game.Tests.Level.LevelWorld;

namespace QiaoKuai.Game.Tests.Level;

/// <summary>
/// The tests cover frame timing, grouping, template lookup, state restore, handover order and
/// failures; levels are written as flat entry lists whose group numbers decide the nesting.
/// </summary>
public class FanBianLiTests
{
    /// <summary>
    /// Has 32 characters but differs from the key the builder decrypts with, so a file encoded with
    /// it has a valid size and still fails to decrypt.
    /// </summary>
    private const string WrongKey = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";

    /// <summary>Groups of a root block with one floor tile child each, side by side.</summary>
    private static WuTiZu[] Groups(int count) =>
    [
        .. Enumerable.Range(0, count).SelectMany(g => new[]
        {
            Entry(ModelTemplates.MuKuai, g, new Vector3(g * 3, 0.5f, 0)),
            Entry(ModelTemplates.DiZhuan, g, new Vector3(g * 3, 0, 0)),
        }),
    ];

    /// <summary>
    /// Pins the frame budget: a level of N groups is handed over at frame index N + 1, counted from
    /// the first tick after the fetch is done. Zero groups still need the parse frame, so the flag
    /// then appears at index 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Build_FinishesOneGroupPerFrame_AndHandsOverNPlusOneFramesAfterTheFetch(int groups)
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(1, Groups(groups));
        fx.Start(1);
        // Waiting here keeps disk speed out of the frame counts; otherwise frame 0 could tick
        // before the bytes have arrived.
        fx.AwaitFetch();

        // Frame 0 sees the fetch done; the parse and the first root share the next frame.
        var roots = new List<int>();
        var finished = new List<int>();
        var built = new List<bool>();
        // Ticks groups + 3 times, one frame past the handover, so the lists also show that nothing
        // more is built afterwards.
        for (var frame = 0; frame <= groups + 2; frame++)
        {
            fx.Tick();
            roots.Add(fx.BuiltRoots().Count);
            finished.Add(fx.Builder!.GroupsBuilt);
            built.Add(fx.State!.ChushiHua_bool);
        }

        // For 3 groups this is 0, 1, 2, 3, 3, 3: one new root per frame, starting with the frame
        // that parses.
        int[] expectedRoots = [0, .. Enumerable.Range(1, groups), groups, groups];
        // For 3 groups this is 0, 0, 1, 2, 3, 3: a group counts as finished one frame after its
        // root appears, which is when its children are in place.
        int[] expectedFinished = [0, 0, .. Enumerable.Range(1, groups), groups];
        if (groups == 0)
        {
            expectedRoots = [0, 0, 0];
            expectedFinished = [0, 0, 0];
        }

        Assert.Equal(expectedRoots, roots);
        Assert.Equal(expectedFinished, finished);
        // IndexOf finds the first frame with the flag set. With 3 groups that is index 4, the same
        // frame in which the finished count reaches 3.
        Assert.Equal(groups + 1, built.IndexOf(true));
        Assert.All(fx.BuiltRoots(), r => Assert.Equal(1, r.Transform.ChildCount));
    }

    /// <summary>
    /// A group is a run of neighbouring entries with the same number, not the set of entries
    /// sharing it. The first entry of a run is the root and the rest become its children; negative
    /// numbers are as good as others.
    /// </summary>
    [Fact]
    public void Build_ReadsRunsOfEqualGroupNumbers_AndARepeatedNumberAfterAnotherRunIsANewGroup()
    {
        using var fx = new LevelWorld();
        // The numbers 5, 5, 5, -2, 5, 5 make three runs, of 3, 1 and 2 entries. The last run must
        // not be merged into the first, although both use 5.
        fx.WriteLevel(
            1,
            Entry(ModelTemplates.MuKuai, 5, new Vector3(0, 1, 0)),
            Entry(ModelTemplates.DiZhuan, 5, new Vector3(0, 2, 0)),
            Entry(ModelTemplates.QiangBi, 5, new Vector3(0, 3, 0)),
            Entry(ModelTemplates.MuKuai, -2, new Vector3(4, 1, 0)),
            Entry(ModelTemplates.QiangBi, 5, new Vector3(8, 1, 0)),
            Entry(ModelTemplates.DiZhuan, 5, new Vector3(8, 2, 0)));

        fx.Build(1);

        var roots = fx.BuiltRoots();
        Assert.Equal(["MuKuai(Clone)", "MuKuai(Clone)", "QiangBi(Clone)"], roots.Select(r => r.Name));
        // Each count is the run length less its root: 3 - 1, 1 - 1 and 2 - 1.
        Assert.Equal([2, 0, 1], roots.Select(r => r.Transform.ChildCount));
        // A child is placed at the file's world pose whatever its root's pose.
        Assert.Equal(new Vector3(8, 2, 0), roots[2].Transform.GetChild(0).Position);
    }

    /// <summary>
    /// The player is entry 0 of the builder's template list and is moved itself rather than cloned,
    /// so naming it twice in a level still leaves one player, standing where the last entry puts
    /// it.
    /// </summary>
    [Fact]
    public void Build_MovesTemplateEntryZeroInPlace_AndTheLaterOfTwoEntriesWins()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(
            1,
            Entry(PlayTemplate.PlayerName, 0, new Vector3(1, 2, 3)),
            Entry(PlayTemplate.PlayerName, 1, new Vector3(-4, 0, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), Vector3.One, true, "Player"));

        fx.Build(1);

        var players = fx.World.FindAllWithTag("Player");
        var player = Assert.Single(players);
        // Identity, not just the name, proves that the template object itself was moved.
        Assert.Same(fx.Builder!.YuZhiTi[0], player);
        Assert.Equal(PlayTemplate.PlayerName, player.Name);
        Assert.Equal(new Vector3(-4, 0, 6), player.Transform.Position);
        Assert.Empty(fx.BuiltRoots());
    }

    /// <summary>
    /// Template lookup takes the first match in list order. Neither the entry "Num (1)" nor the
    /// entry "Num" may find the template called "Num (1)", so only the two "Dup" entries give
    /// roots.
    /// </summary>
    [Fact]
    public void Build_WithTwoTemplatesOfOneName_AlwaysClonesTheLowerOne_AndNeverMatchesANumberedTemplateName()
    {
        using var fx = new LevelWorld();
        var first = ModelTemplates.Block("Dup", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Red);
        first.Tag = "First";
        var second = ModelTemplates.Block("Dup", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Blue);
        var numbered = ModelTemplates.Block("Num (1)", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Blue);
        fx.WriteLevel(
            1,
            new WuTiZu(new FangKuai(Vector3.Zero, Quaternion.Identity, Vector3.One, "Dup", true, "First"), 0, []),
            new WuTiZu(new FangKuai(Vector3.UnitX, Quaternion.Identity, Vector3.One, "Dup", true, "First"), 1, []),
            Entry("Num (1)", 2, Vector3.Zero),
            Entry("Num", 3, Vector3.Zero));

        // The alter callback adds the templates to the builder's list; their order there decides
        // which "Dup" wins.
        fx.Build(1, alter: (_, b) => b.YuZhiTi.AddRange([first, second, numbered]));

        var roots = fx.BuiltRoots();
        Assert.Equal(2, roots.Count);
        // Both templates share a name and the entries set the tag themselves, so colour is what
        // tells which template was cloned.
        Assert.All(roots, r => Assert.Equal(Engine.Rendering.Color.Red, r.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color));
        Assert.Contains("no template is named Num", fx.AllLog, StringComparison.Ordinal);
    }

    /// <summary>
    /// Some entry names refer to objects already under the builder, which are moved instead of
    /// cloned. A cube entry inside a group looks for the cube of that group's own root, so the
    /// builder's cube and the clone's cube must not be mixed up.
    /// </summary>
    [Fact]
    public void Build_MovesFixedChildren_AndACubeChildOfAClonedTemplateMovesTheTemplatesOwnCube()
    {
        using var fx = new LevelWorld();
        var withCube = ModelTemplates.Block("Crate", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Gray);
        // Passing false keeps the local pose, so the cube sits at the crate's origin until the
        // level entry moves it.
        ModelTemplates.Block("Cube", new Vector3(0.5f), Vector3.Zero, Engine.Rendering.Color.White).Transform.SetParent(withCube.Transform, false);
        fx.WriteLevel(
            1,
            Entry("DiBan", 0, new Vector3(0, -1, 0), Quaternion.Identity, new Vector3(3, 1, 3), true, "BuBeiDang"),
            Entry("MobileMaleFreeSimpleMovement1", 1, new Vector3(2, 0, 2), Quaternion.Identity, Vector3.One, false, "ShouldNotStick"),
            Entry("Crate", 2, new Vector3(5, 0, 0)),
            Entry("Cube (4)", 2, new Vector3(5, 3, 0)));

        fx.Build(1, alter: (_, b) => b.YuZhiTi.Add(withCube));

        var builder = fx.Builder!.Transform;
        var floor = builder.Find("DiBan")!.SceneObject;
        // The floor takes position, scale and tag from its entry.
        Assert.Equal((new Vector3(0, -1, 0), new Vector3(3, 1, 3), "BuBeiDang"), (floor.Transform.Position, floor.Transform.LocalScale, floor.Tag));
        var figure = builder.Find("MobileMaleFreeSimpleMovement1")!.SceneObject;
        Assert.False(figure.ActiveSelf);
        // The figure takes the active flag from its entry but not the tag, unlike the floor above.
        Assert.NotEqual("ShouldNotStick", figure.Tag);
        var crate = Assert.Single(fx.BuiltRoots());
        // Exactly one child means "Cube (4)" moved the cube that came with the crate and no second
        // one was created.
        var cube = Assert.Single(crate.Transform.Children);
        Assert.Equal(("Cube", new Vector3(5, 3, 0)), (cube.SceneObject.Name, cube.Position));
        // The builder's own Cube was not touched by the child entry.
        Assert.Equal(Vector3.Zero, builder.Find("Cube")!.Position);
    }

    /// <summary>
    /// Children need a root object to hang from. When the first entry of a run gives none, the
    /// whole run is dropped, yet the next run is still built and the level still counts as
    /// complete.
    /// </summary>
    [Theory]
    [InlineData("DiBan")] // a fixed child is moved, and gives its group no root
    [InlineData("NoSuchTemplate")]
    public void Build_OfARootThatCreatesNoObject_SkipsItsChildrenAndRecords_AndBuildsTheRest(string rootName)
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(
            1,
            Entry(rootName, 0, Vector3.Zero, new WuTiLei("KaiGuanShiJian", ["2", "lost"])),
            Entry(ModelTemplates.MuKuai, 0, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2", "lost too"])),
            Entry(ModelTemplates.QiangBi, 1, new Vector3(0, 0, 5)));

        fx.Build(1);

        Assert.True(fx.State!.ChushiHua_bool);
        var root = Assert.Single(fx.BuiltRoots());
        Assert.Equal(("QiangBi(Clone)", new Vector3(0, 0, 5)), (root.Name, root.Transform.Position));
        // No switch anywhere in the world shows that neither the root's record nor the child's was
        // restored onto some other object.
        Assert.Null(fx.World.FindObjectOfType<ProbeSwitch>());
        // The log has to account for both losses: the records of entry 0 and the skipped child,
        // entry 1.
        Assert.Contains(fx.Log.Entries, e => e.Message.Contains("entry 0", StringComparison.Ordinal) && e.Message.Contains("records", StringComparison.Ordinal));
        Assert.Contains(fx.Log.Entries, e => e.Message.Contains("entry 1", StringComparison.Ordinal) && e.Message.Contains("skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Roots and children get their state at different times. A root's template has already started
    /// and updated when SetZhi is called, while a child gets its state before its Start, so
    /// behaviours must cope with both orders.
    /// </summary>
    [Fact]
    public void Build_RestoresRootStateAfterItsTemplateRan_AndChildStateBeforeItStarts()
    {
        using var fx = new LevelWorld();
        var switchBlock = ModelTemplates.Block("KaiGuan", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Green);
        // The template brings its own switch with its own state, which the level's record has to
        // replace.
        switchBlock.AddComponent<ProbeSwitch>().State = ["2", "template"];
        fx.WriteLevel(
            1,
            Entry("KaiGuan", 0, Vector3.Zero, new WuTiLei("KaiGuanShiJian", ["2", "root", "True"]), new WuTiLei("WuTiYIDongXiaoGuo", ["1", "(1.5, 0.0, -2.0)"])),
            Entry(ModelTemplates.MuKuai, 0, Vector3.One, new WuTiLei("WuTiYIDongXiaoGuo", ["1", "child"]), new WuTiLei("ChuFa", null)),
            Entry(ModelTemplates.MuKuai, 0, Vector3.One, new WuTiLei("ChuFa", null), new WuTiLei("KaiGuanShiJian", null), new WuTiLei("NoSuchClass", ["9"])));

        fx.Build(1, alter: (_, b) => b.YuZhiTi.Add(switchBlock));

        var root = Assert.Single(fx.BuiltRoots());
        // One switch, not two: the record is applied to the component the template already had.
        var restored = Assert.Single(root.GetComponents<ProbeSwitch>());
        Assert.Equal(["2", "root", "True"], restored.State!);
        Assert.True(restored.StartedAtSetZhi);
        Assert.True(restored.UpdatesAtSetZhi >= 1, "the template's behaviour had a frame before its state arrived");
        Assert.Equal(["1", "(1.5, 0.0, -2.0)"], root.GetComponent<ProbeMover>()!.State!);

        var child = root.Transform.GetChild(0).SceneObject;
        var mover = child.GetComponent<ProbeMover>()!;
        Assert.Equal(["1", "child"], mover.State!);
        Assert.False(mover.StartedAtSetZhi);
        // A single call shows that the state is not sent again once the child starts.
        Assert.Equal(1, mover.SetZhiCalls);

        // Records with null state, or with an unknown class name, add no component; the second
        // child has only such records.
        var bare = root.Transform.GetChild(1).SceneObject;
        Assert.Null(bare.GetComponent<ProbeTrigger>());
        Assert.Null(bare.GetComponent<ProbeSwitch>());
        Assert.Null(child.GetComponent<ProbeTrigger>());
    }

    /// <summary>
    /// Each handover step relies on the ones before it, so the order is fixed. The bus message
    /// comes last, and its subscribers can count on the overlay, flag, character and camera being
    /// ready.
    /// </summary>
    [Fact]
    public void Build_HandsOverInOrder_OverlayThenBuiltFlagThenCharacterThenCameraThenBus()
    {
        using var fx = new LevelWorld();
        // The third of the five values is true, which selects the body at index 2.
        fx.World.Prefs.SetString(SavedKeys.InUse, "false,false,true,false,false");
        fx.WriteLevel(1, [Entry(PlayTemplate.PlayerName, 0, new Vector3(3, 0, 4), Quaternion.Identity, Vector3.One, true, "Player"), .. Groups(1)]);
        fx.Start(1);
        var bodies = fx.Copy!.GetComponentInChildren<JiaoSheXuanZhe>()!.JiaoSheTi;
        var camera = fx.Copy.GetComponentInChildren<ZhuCamera>()!;
        var start = fx.Builder!.YuZhiTi[0]!.Transform.Find(PlayTemplate.CameraStartName)!;
        // A local function, so the state is read afresh at each call: once before the build and
        // once inside the bus message.
        string Snapshot() =>
            $"overlay={fx.Overlay!.ActiveSelf} built={fx.State!.ChushiHua_bool} body2={bodies[2]!.ActiveSelf} body0={bodies[0]!.ActiveSelf} " +
            $"camera={Vector3.Distance(camera.Transform.Position, start.Position) < 1e-4f}";
        // Taking the snapshot inside the callback shows the world as subscribers see it; a check
        // after the ticks could not tell a late step from an early one.
        string? atPublish = null;
        PublishSubscribeSystem.Instance.Subscribe(XiaoXi.WangCheng_ChangJing, () => atPublish = Snapshot());

        // The starting values are the reverse of the expected ones, so each of the five has to
        // change during the build.
        Assert.Equal("overlay=True built=False body2=False body0=True camera=False", Snapshot());
        fx.AwaitFetch();
        // The entries all carry group number 0 and form one run, so four ticks reach past the
        // handover.
        fx.Tick(4);

        // The camera starts where the placed player's marker is, so it ran after the level moved the player.
        Assert.Equal("overlay=False built=True body2=True body0=False camera=True", atPublish);
        // With no rotation and unit scale the marker keeps its offset of (0, 3.2, -6.5) from the
        // player at (3, 0, 4), and 4 - 6.5 gives -2.5.
        Assert.Equal(new Vector3(3, 3.2f, -2.5f), start.Position);
    }

    /// <summary>
    /// These effects belong to starting the builder, before any tick made by the test. The flag and
    /// time scale are first set to the opposite values so that the change can be seen.
    /// </summary>
    [Fact]
    public void Creation_SwitchesOnPlayUiAndGlobalCanvas_ClearsTheBuiltFlag_AndSetsTimeScaleToOne()
    {
        using var fx = new LevelWorld();
        fx.State!.ChushiHua_bool = true;
        fx.World.Time.TimeScale = 0f;
        fx.WriteLevel(7, Groups(1));

        var builder = fx.Start(7);

        Assert.Equal("V7", builder.s);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.True(builder.UI[0]!.ActiveSelf);
        Assert.True(fx.Canvas!.ActiveSelf);
        Assert.False(fx.State.ChushiHua_bool);
        Assert.Equal("byte/V7.txt", builder.Fetch!.RelativePath);
        Assert.Contains(fx.Log.Entries, e => e.Message.EndsWith("/byte/V7.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a case name, a function making the file's bytes (null for no file) and a
    /// piece of the expected error. The rows follow the reading stages: existence, decryption,
    /// UTF-8, JSON, then members and numbers. Bytes 0xC3 0x28 are broken UTF-8, since 0xC3 needs a
    /// continuation byte after it. The number 1e39 is valid JSON but beyond the float maximum of
    /// about 3.4e38. Later rows must be sound in the earlier stages, or they would fail for another
    /// reason.
    /// </summary>
    public static TheoryData<string, Func<byte[]>?, string> BadFiles => new()
    {
        { "missing", null, JingTaiLei.MissingFileMessage },
        { "empty", () => [], "does not decrypt" },
        { "not whole blocks", () => new byte[17], "does not decrypt" },
        { "another key", () => LevelFile.Encode(Groups(1), WrongKey), "does not decrypt" },
        { "not JSON", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes("this is no level")), "not JSON" },
        { "not an array", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes("{\"a\":1}")), "JSON array" },
        { "entry lacks members", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes("[{\"FangKuais\":{},\"GuangXi\":0}]")), "member" },
        { "vector lacks members", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes(
            "[{\"FangKuais\":{\"Position\":{\"x\":1},\"Rotation\":[0,0,0,1],\"LocalScale\":[1,1,1],\"Name\":\"MuKuai\",\"SetActive\":true,\"Tag\":\"\"},\"GuangXi\":0,\"WuTiLei\":[]}]")), "position" },
        { "decrypts to no UTF-8", () => JiaMi.EncryptPassword([.. "[{\"N\":\""u8, 0xC3, 0x28, .. "\"}]"u8]), "not UTF-8 text" },
        { "position overflows", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes(
            "[{\"F\":{\"P\":[0,1e39,0],\"R\":[0,0,0,1],\"S\":[1,1,1],\"N\":\"MuKuai\",\"A\":true,\"T\":\"\"},\"G\":0,\"W\":[]}]")), "not a finite number" },
        { "zero rotation", () => JiaMi.EncryptPassword(Encoding.UTF8.GetBytes(
            "[{\"F\":{\"P\":[0,0,0],\"R\":[0,0,0,0],\"S\":[1,1,1],\"N\":\"MuKuai\",\"A\":true,\"T\":\"\"},\"G\":0,\"W\":[]}]")), "no rotation" },
    };

    /// <summary>
    /// Whatever is wrong with the file, the player sees the same toast and the detail goes to the
    /// log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Build_OfABadFile_LogsAndToasts_BuildsNothing_AndLeavesTheOverlayUp(string what, Func<byte[]>? file, string logged)
    {
        using var fx = new LevelWorld();
        if (file is not null)
        {
            fx.WriteRaw(1, file());
        }

        // The built flag is never set here, so the frame limit is what ends the wait.
        fx.Build(1, maxFrames: 10);

        Assert.False(fx.State!.ChushiHua_bool, what);
        Assert.True(fx.Overlay!.ActiveSelf);
        Assert.Empty(fx.BuiltRoots());
        Assert.Contains(fx.Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Contains(FanBianLi.LoadFailedToast, fx.AllLog, StringComparison.Ordinal);
        // The error text may describe the failed decryption but must not print the key.
        Assert.DoesNotContain(GameSettings.Current.LevelKey, fx.AllLog, StringComparison.Ordinal);
    }

    /// <summary>
    /// An exception from SetZhi ends the build at that entry. Objects created before it stay, later
    /// groups are not started, and no handover follows.
    /// </summary>
    [Fact]
    public void Build_WhenARestoreFails_StopsThere_WithoutHandingOver()
    {
        using var fx = new LevelWorld();
        var brittle = ModelTemplates.Block("Brittle", Vector3.One, Vector3.Zero, Engine.Rendering.Color.Red);
        brittle.AddComponent<ThrowingSwitch>();
        // Points the class name in the level's record at the throwing behaviour, so restoring
        // entry 0 fails.
        LevelBehaviours.Register(fx.World, "KaiGuanShiJian", typeof(ThrowingSwitch));
        fx.WriteLevel(1, Entry("Brittle", 0, Vector3.Zero, new WuTiLei("KaiGuanShiJian", ["2", "oops"])), Entry(ModelTemplates.MuKuai, 1, Vector3.Zero));

        fx.Build(1, maxFrames: 10, alter: (_, b) => b.YuZhiTi.Add(brittle));

        Assert.False(fx.State!.ChushiHua_bool);
        // The one root is the clone made before its state was restored; the group of entry 1 never
        // began.
        Assert.Single(fx.BuiltRoots());
        Assert.Contains(fx.Log.Errors, e => e.Contains("building entry 0", StringComparison.Ordinal) && e.Contains("oops", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows of case name, refused record and the end of the expected error. They cover state arrays
    /// that are too short and numbers that parse as text but are not finite floats.
    /// </summary>
    public static TheoryData<string, WuTiLei, string> BadStates => new()
    {
        { "short switch", new WuTiLei("KaiGuanShiJian", ["2"]), "behaviour record 0 (KaiGuanShiJian): KaiGuanShiJian needs at least 3 state strings; 1 given." },
        { "short bridge", new WuTiLei("KaiGuanKongZhiID", ["0", "0"]), "KaiGuanKongZhiID needs at least 3 state strings; 2 given." },
        { "short teleporter", new WuTiLei("ChuanSongClass", ["4"]), "ChuanSongClass needs at least 3 state strings; 1 given." },
        { "NaN rate", new WuTiLei("WuTiYIDongXiaoGuo", ["1", "NaN", "1", "0", "True", "True", "(0.0, 0.0, 0.0)"]), "'NaN' is not a finite number." },
        { "huge waypoint", new WuTiLei("WuTiYIDongXiaoGuo", ["1", "1", "1", "0", "True", "True", "(0.0, 0.0, 0.0)", "1", "(1e39, 0.0, 0.0)"]), "'1e39' is not a finite number." },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void Build_OfAChildWhoseStateIsRefused_NamesTheChildsOwnEntryAndRecord_AndStopsThere(string what, WuTiLei record, string reason)
    {
        // The probes accept strings such as "child", so they are left out here and the state is
        // checked by behaviours that refuse bad input.
        using var fx = new LevelWorld(standIns: false);
        fx.WriteLevel(
            1,
            Entry(ModelTemplates.MuKuai, 0, Vector3.Zero),
            Entry(ModelTemplates.DiZhuan, 0, Vector3.One),
            Entry(ModelTemplates.QiangBi, 0, Vector3.UnitX, record),
            Entry(ModelTemplates.MuKuai, 1, Vector3.UnitZ));

        fx.Build(1, maxFrames: 10);

        Assert.False(fx.State!.ChushiHua_bool, what);
        var error = Assert.Single(fx.Log.Errors);
        // Entries are counted from 0 through the whole file, so the third entry is entry 2 even
        // though it is the second child of its group.
        Assert.Contains($"building entry 2 ({ModelTemplates.QiangBi}) of V1 failed: ", error, StringComparison.Ordinal);
        Assert.EndsWith(reason, error, StringComparison.Ordinal);
        // Failure carries the same text as the log, so a caller can read the reason without
        // searching the log.
        Assert.Equal(error, fx.Builder!.Failure);
        Assert.Contains(FanBianLi.LoadFailedToast, fx.AllLog, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown class costs only that record: it is a warning, not an error, and the handover
    /// still takes place.
    /// </summary>
    [Fact]
    public void Build_OfARecordWithAnUnknownClass_WarnsNamingTheClassAndEntry_AndBuildsTheRest()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(
            1,
            Entry(ModelTemplates.MuKuai, 0, Vector3.Zero),
            Entry(ModelTemplates.DiZhuan, 0, Vector3.One, new WuTiLei("ShengYin", ["9"])));

        fx.Build(1);

        Assert.True(fx.State!.ChushiHua_bool);
        // Debug entries are excluded because the whole level text is logged at that level and
        // contains the class name too.
        var warning = Assert.Single(fx.Log.Entries, e => e.Level != Engine.Diagnostics.LogLevel.Debug && e.Message.Contains("ShengYin", StringComparison.Ordinal));
        Assert.Equal(Engine.Diagnostics.LogLevel.Warning, warning.Level);
        Assert.Contains("entry 1 (DiZhuan(Clone))", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Build_LogsItsDiagnosticLinesAndTheWholeLevelText_AtDebugOnly()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(1, Groups(1));
        fx.Build(1);
        // Serialising an equal set of groups again gives the exact text the builder is expected to
        // log after decryption.
        var text = LevelFile.ToJson(Groups(1));

        Assert.Equal(Engine.Diagnostics.LogLevel.Debug, Assert.Single(fx.Log.Entries, e => e.Message == text).Level);
        Assert.Equal(Engine.Diagnostics.LogLevel.Debug, Assert.Single(fx.Log.Entries, e => e.Message == "222").Level);

        using var quiet = new LevelWorld();
        // Must be set before the build, since it decides which entries are kept while the builder
        // runs.
        quiet.Log.MinimumLevel = Engine.Diagnostics.LogLevel.Info;
        quiet.WriteLevel(1, Groups(1));
        quiet.Build(1);

        Assert.True(quiet.State!.ChushiHua_bool);
        Assert.DoesNotContain(quiet.Log.Entries, e => e.Message == text || e.Message == "222" || e.Message.StartsWith("Decrypting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a play state there is no flag to hand over to, so the builder reports an error and
    /// never begins a fetch.
    /// </summary>
    [Fact]
    public void Build_WithoutPlayState_LogsAndBuildsNothing()
    {
        using var fx = new LevelWorld(withGlobal: false);
        var copy = fx.World.Instantiate(PlayTemplate.Build(fx.World));
        fx.Tick(3);

        Assert.Contains(fx.Log.Errors, e => e.Contains("play state", StringComparison.Ordinal));
        Assert.Null(copy.GetComponentInChildren<FanBianLi>()!.Fetch);
    }

    /// <summary>
    /// A switch whose restore throws, quoting the second state string so the test can find it in
    /// the log. It expects at least two strings.
    /// </summary>
    private sealed class ThrowingSwitch : Behaviour, ISerialisableBehaviour
    {
        public string[]? GetZhi() => ["2"];

        public void SetZhi(string[] values) => throw new FormatException($"'{values[1]}' is no switch state");
    }
}
