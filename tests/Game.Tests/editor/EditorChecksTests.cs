/*
 * Tests the editor's checks panel against the level tool. Faults supplies small levels with a
 * known fault; the theory saves one, opens it in the editor, opens the panel with F7 and presses
 * the matching message, which must select the faulty entry or put the missing part in hand. The
 * other tests cover a fault set directly on the loaded level and a walk through the panel by keys
 * alone. Frames matter here, since a pressed message is followed by a Tick before its effect is
 * read.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using static QiaoKuai.Game.Tests.Level.LevelWorld;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The checks panel: the level tool's checks as the editor shows them, each message leading to what it names.</summary>
public sealed class EditorChecksTests
{
    /// <summary>
    /// Pad, Player and Goal are the sound base of the fault levels, in groups 0, 1 and 2, so an
    /// added fault goes into group 3. The pad and the player carry their tags because a missing tag
    /// is a fault of its own.
    /// </summary>
    private static readonly WuTiZu Pad = Entry(MechanicTemplates.QiDian, 0, Vector3.Zero, Quaternion.Identity, Vector3.One, true, ZhuJiao.Tag_QiDian);
    private static readonly WuTiZu Player = Entry(PlayTemplate.PlayerName, 1, new Vector3(0, 0.3f, 0), Quaternion.Identity, Vector3.One, true, PlayTemplate.PlayerTag);
    private static readonly WuTiZu Goal = Entry(MechanicTemplates.GuoGuan, 2, new Vector3(0, 0, 6));

    /// <summary>A level that passes every check, with one fault at entry 3 (or one piece missing).</summary>
    public static TheoryData<string, WuTiZu[], LevelProblemKind, int, string?> Faults() => new()
    {
        { "an unknown name", [Pad, Player, Goal, Entry("NoSuchThing", 3, Vector3.One)], LevelProblemKind.UnknownName, 3, null },
        { "a fixed root with records", [Pad, Player, Goal, Entry("DiBan", 3, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2", "0", "True"]))], LevelProblemKind.FixedRootWithRecords, 3, null },
        { "a fixed root with members", [Pad, Player, Goal, Entry("DiBan", 3, Vector3.One), Entry(ModelTemplates.MuKuai, 3, Vector3.One)], LevelProblemKind.RootMakesNothing, 4, null },
        { "a fixed child its root lacks", [Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 3, Vector3.One), Entry("Cube", 3, Vector3.One)], LevelProblemKind.MissingFixedChild, 4, null },
        {
            "a fixed child with records", [Pad, Player, Goal, Entry(MechanicTemplates.YiDongBan, 3, Vector3.One), Entry("Cube", 3, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2", "0", "True"]))],
            LevelProblemKind.FixedChildWithRecords, 4, null
        },
        { "a class whose state does not travel", [Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 3, Vector3.One, new WuTiLei("ShengYin", ["0"]))], LevelProblemKind.NotSerialisable, 3, null },
        { "a state with the wrong index", [Pad, Player, Goal, Entry(MechanicTemplates.ChuanSong, 3, Vector3.One, new WuTiLei("ChuanSongClass", ["2"]))], LevelProblemKind.WrongStateIndex, 3, null },
        { "a state that does not parse", [Pad, Player, Goal, Entry(MechanicTemplates.KaiGuan, 3, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2"]))], LevelProblemKind.StateDoesNotParse, 3, null },
        { "no start pad", [Player, Goal], LevelProblemKind.NoStartPad, -1, MechanicTemplates.QiDian },
        { "no player", [Pad, Goal], LevelProblemKind.NoPlayer, -1, PlayTemplate.PlayerName },
        { "no goal", [Pad, Player], LevelProblemKind.NoGoal, -1, MechanicTemplates.GuoGuan },
        { "a player without its tag", [Pad, Goal, Entry(PlayTemplate.PlayerName, 3, Vector3.One)], LevelProblemKind.PlayerNotTagged, 2, null },
        {
            "a teleporter without its partner", [Pad, Player, Goal, Entry(MechanicTemplates.ChuanSong, 3, Vector3.One, Quaternion.Identity, Vector3.One, true, ChuanSongClass.Tag_ChuanSong, new WuTiLei("ChuanSongClass", ["4", "FF0000FF", "5"]))],
            LevelProblemKind.LonelyTeleporter, 3, null
        },
        {
            "a teleporter without its tag", [Pad, Player, Goal, Entry(MechanicTemplates.ChuanSong, 3, Vector3.One, new WuTiLei("ChuanSongClass", ["4", "FF0000FF", "5"]))],
            LevelProblemKind.TeleporterNotTagged, 3, null
        },
        { "a switch nobody listens to", [Pad, Player, Goal, Entry(MechanicTemplates.KaiGuan, 3, Vector3.One, new WuTiLei("KaiGuanShiJian", ["2", "4", "True"]))], LevelProblemKind.SwitchUnheard, 3, null },
        {
            "a bridge without its tag", [Pad, Player, Goal, Entry(MechanicTemplates.KaiGuanKongZhi, 3, Vector3.One, new WuTiLei("KaiGuanKongZhiID", ["0", "0", "4"]))],
            LevelProblemKind.ListenerNotTagged, 3, null
        },
    };

    /// <summary>
    /// The expected entry is a position in the array counted from 0, not a group number. In the
    /// fixed root with members, the block is in group 3 but is the fifth element, so 4 is expected;
    /// the untagged player is in group 3 but stands third, so 2 is expected. A missing piece has no
    /// entry and uses -1, with part naming what should come into hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void ALevelWithAFault_ShowsItInThePanel_AsTheLevelToolFindsIt_AndItsMessageLeadsToWhatItNames(string what, WuTiZu[] entries, LevelProblemKind kind, int entry, string? part)
    {
        using var w = new EditorWorld();
        w.UserLevels.Save("fault.txt", LevelFile.Encode(entries));
        // The tool checks the same encoded entries on its own, so the panel's message can be
        // compared with a result that did not pass through the editor.
        var tool = LevelTool.LevelChecker.CheckBytes("fault.txt", LevelFile.Encode(entries));
        Assert.True(w.Editor.OpenUserLevel(new UserLevel("fault.txt", "fault")), w.Session.Message);

        w.Press(KeyCode.F7);

        var panel = w.Editor.ProblemsPanel!;
        Assert.True(panel.ActiveInHierarchy, what);
        Assert.Same(panel.GetComponent<UiPanel>(), w.Front);
        // Single is applied to the expected kind alone, so a fault may bring problems of other
        // kinds without failing the test, but must not be reported twice.
        var problem = Assert.Single(w.Session.Problems, p => p.Kind == kind);
        Assert.True(problem.IsError, what);
        Assert.Equal(entry, problem.Entry);
        Assert.Contains(problem.Message, tool.Problems);
        // The row is found by its shown text. Inactive buttons are passed over, and a button
        // without a Text child gives null instead of throwing.
        var line = panel.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>()
            .First(b => b.SceneObject.ActiveInHierarchy && b.Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Value == problem.Text);

        line.Press();
        w.Tick();

        if (part is null)
        {
            // Entry positions are turned into node ids here, because the selection holds an id.
            Assert.Equal(w.Session.Level.AtEntry(entry)!.Id, w.Session.Selection.Node);
        }
        else
        {
            Assert.Equal(part, w.Session.Brush);
        }
    }

    [Fact]
    public void APoseThatIsNotFinite_IsFlagged_ThoughNoFileCanHoldIt()
    {
        using var w = new EditorWorld();
        // The entries go straight into the session, without a file, so that the infinite scale can
        // be set on the live node afterwards.
        w.Session.Load(EditorLevel.FromEntries([Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 3, Vector3.One)]));
        w.Session.Level.AtEntry(3)!.Scale = new Vector3(float.PositiveInfinity, 1, 1);
        // The scale was written on the node itself and not through a session edit, so the session
        // is told of the change before its problems are read.
        w.Session.Touch();

        var problem = Assert.Single(w.Session.Problems, p => p.Kind == LevelProblemKind.NotFinite);

        Assert.Equal(3, problem.Entry);
        Assert.True(problem.IsError);
    }

    [Fact]
    public void TheChecksPanel_ByKeys_ShowsTheCount_WalksItsMessages_AndEscClosesIt()
    {
        using var w = new EditorWorld();
        // The new level lacks a start pad, a player and a goal, which makes three problems.
        Assert.Equal("检查 3", CheckCaption(w));

        w.Press(KeyCode.F7);
        Assert.Equal(w.Editor.ProblemsPanel!.GetComponent<UiPanel>(), w.Front);
        // The first Down lands on the first message and the second Down on the second, so two
        // presses are needed.
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        // The second message: the level has no player; it goes into hand.
        Assert.Equal(PlayTemplate.PlayerName, w.Session.Brush);

        w.Press(KeyCode.Escape);
        Assert.False(w.Editor.ProblemsPanel.ActiveSelf);
        // Space puts down the player now in hand, which settles one of the three problems and
        // leaves 2.
        w.Press(KeyCode.Space);
        Assert.Equal("检查 2", CheckCaption(w));
    }

    private static string CheckCaption(EditorWorld w) =>
        w.Button("JianCha").Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;
}
