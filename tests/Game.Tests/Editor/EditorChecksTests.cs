/*
 * Checks the level checks from three sides: the editor's panel, the level tool, and the shared
 * LevelCheck run directly. The theory rows build levels from a start pad, a player and a goal,
 * then add a fault, a note or nothing. Levels are encoded to bytes so that the editor and the tool
 * judge the same data, and their messages are compared. Faults are errors and fail the tool; notes
 * are reported but let the level pass. Other tests change a loaded level in memory or work the
 * panel by keys.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using static QiaoKuai.Game.Tests.Level.LevelWorld;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The checks panel: the level tool's checks as the editor shows them, each message leading to what it names.</summary>
public sealed class EditorChecksTests
{
    /// <summary>
    /// The three pieces take groups 0 to 2 and normally stand first in a level, so an added piece
    /// is entry 3. An expected entry is the position in the array and not the group number: in the
    /// row with the untagged player, that player has group 3 but is entry 2.
    /// </summary>
    private static readonly WuTiZu Pad = Entry(MechanicTemplates.QiDian, 0, Vector3.Zero, Quaternion.Identity, Vector3.One, true, ZhuJiao.Tag_QiDian);
    /// <summary>
    /// Carries the player's tag, which the checks ask for as well as the name.
    /// </summary>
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
        { "an unknown name among a group's members", [Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 3, Vector3.One), Entry("NoSuchThing", 3, Vector3.One)], LevelProblemKind.UnknownName, 4, null },
        {
            "a teleporter on its template's own state, without its partner", [Pad, Player, Goal, Entry(MechanicTemplates.ChuanSong, 3, Vector3.One, Quaternion.Identity, Vector3.One, true, ChuanSongClass.Tag_ChuanSong)],
            LevelProblemKind.LonelyTeleporter, 3, null
        },
        {
            "a bridge without its tag", [Pad, Player, Goal, Entry(MechanicTemplates.KaiGuanKongZhi, 3, Vector3.One, new WuTiLei("KaiGuanKongZhiID", ["0", "0", "4"]))],
            LevelProblemKind.ListenerNotTagged, 3, null
        },
    };

    /// <summary>
    /// Rows name either an entry or a missing part. With an entry, pressing the message selects the
    /// node made from it; with entry -1 there is nothing to select, so the part's name is given and
    /// the press puts that part in hand as the brush. In the record rows the first string is the
    /// state's index: a teleporter with 2 is reported for the index, while one with 4 gets as far
    /// as the partner and tag checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void ALevelWithAFault_ShowsItInThePanel_AsTheLevelToolFindsIt_AndItsMessageLeadsToWhatItNames(string what, WuTiZu[] entries, LevelProblemKind kind, int entry, string? part)
    {
        using var w = new EditorWorld();
        w.UserLevels.Save("fault.txt", LevelFile.Encode(entries));
        // The tool reads the same bytes as the editor, so a difference in the findings can only
        // come from the checking.
        var tool = LevelTool.LevelChecker.CheckBytes("fault.txt", LevelFile.Encode(entries));
        // Opening must succeed in spite of the fault, or the panel would have nothing to show; the
        // session's message explains a failure.
        Assert.True(w.Editor.OpenUserLevel(new UserLevel("fault.txt", "fault")), w.Session.Message);

        w.Press(KeyCode.F7);

        var panel = w.Editor.ProblemsPanel!;
        Assert.True(panel.ActiveInHierarchy, what);
        Assert.Same(panel.GetComponent<UiPanel>(), w.Front);
        // Only the expected kind has to be unique; findings of other kinds may stand beside it,
        // since these levels leave the fixed pieces where they are.
        var problem = Assert.Single(w.Session.Problems, p => p.Kind == kind);
        Assert.True(problem.IsError, what);
        Assert.Equal(entry, problem.Entry);
        // The tool's list is matched by Message, while the line in the panel is found by Text, the
        // wording shown to the player.
        Assert.Contains(problem.Message, tool.Problems);
        // Searches the visible buttons for the one whose caption is this problem's text; objects
        // without a button, or without a Text child, drop out on the way.
        var line = panel.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>()
            .First(b => b.SceneObject.ActiveInHierarchy && b.Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Value == problem.Text);

        line.Press();
        w.Tick();

        // The part is null exactly in the rows that expect an entry of 0 or more.
        if (part is null)
        {
            Assert.Equal(w.Session.Level.AtEntry(entry)!.Id, w.Session.Selection.Node);
        }
        else
        {
            Assert.Equal(part, w.Session.Brush);
        }
    }

    /// <summary>
    /// Shortens an entry that needs a tag but no turn or scale. Teleporters, switch listeners and
    /// the player are reported when their tag is missing.
    /// </summary>
    private static WuTiZu Tagged(string name, int group, Vector3 position, string tag, params WuTiLei[] records) =>
        Entry(name, group, position, Quaternion.Identity, Vector3.One, true, tag, records);

    // The fixed pieces every level has, moved out of the way as the shipped levels move them.
    private static readonly WuTiZu[] MovedAway =
    [
        Entry("DiBan", 90, new Vector3(0, PlayTemplate.LandHeight, 10), Quaternion.Identity, new Vector3(20, 1, 20), true, "BuBeiDang"),
        Entry("Cube", 91, new Vector3(30, 0, 30)),
        Entry("MobileMaleFreeSimpleMovement1", 92, new Vector3(-30, 0, 30)),
        Entry("Brasko_Door", 93, new Vector3(0, -30, 0), Quaternion.Identity, Vector3.One, false, "Untagged"),
    ];

    /// <summary>Levels that pass every check without a single note.</summary>
    public static TheoryData<string, WuTiZu[]> ValidLevels() => new()
    {
        { "a start pad, the player and a goal", [Pad, Player, Goal, .. MovedAway] },
        {
            "one of each kind of part",
            [
                Pad, Player, Goal,
                Entry("Pan", 2, new Vector3(0, 0.05f, 6)), // the goal's own child, written along with it
                Entry(MechanicTemplates.YiDongBan, 3, new Vector3(4, 0, 0)),
                Entry("Cube", 3, new Vector3(4, 0.5f, 0)), // the platform's fixed child, only moved
                Tagged(MechanicTemplates.ChuanSong, 4, new Vector3(-4, 0, 0), ChuanSongClass.Tag_ChuanSong, new WuTiLei("ChuanSongClass", ["4", "FF0000FF", "5"])),
                Tagged(MechanicTemplates.ChuanSong, 5, new Vector3(-4, 0, 8), ChuanSongClass.Tag_ChuanSong, new WuTiLei("ChuanSongClass", ["4", "00FF00FF", "5"])),
                Tagged(MechanicTemplates.ChuanSong, 6, new Vector3(-8, 0, 0), ChuanSongClass.Tag_ChuanSong), // a pair on the template's own state
                Tagged(MechanicTemplates.ChuanSong, 7, new Vector3(-8, 0, 8), ChuanSongClass.Tag_ChuanSong),
                Entry(MechanicTemplates.KaiGuan, 8, new Vector3(2, 0, 2), new WuTiLei("KaiGuanShiJian", ["2", "4", "True"])),
                Tagged(MechanicTemplates.KaiGuanKongZhi, 9, new Vector3(2, 0, 4), KaiGuanKongZhiID.Tag_KaiGuanKongZhi, new WuTiLei("KaiGuanKongZhiID", ["0", "0", "4"])),
                Entry(ModelTemplates.MuKuai, 10, new Vector3(0, 0, 3)),
                Entry(MechanicTemplates.BaoShi, 11, new Vector3(6, 0, 3)), // number 1, the template's own
                Entry(MechanicTemplates.BaoShi, 12, new Vector3(6, 0, 5), new WuTiLei("BaoShi", ["5", "2"])),
                .. MovedAway,
            ]
        },
    };

    /// <summary>
    /// The large level shows what satisfies the linking checks. The two teleporters with states
    /// pair through the 5 they share, although their colours differ, and the two without states
    /// pair through the template's own. The switch's 4 is heard by the bridge whose last value is
    /// 4. The gems have the numbers 1 and 2, so they do not clash.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidLevels))]
    public void AValidLevel_GivesNoFindingAtAll_InThePanelOrTheTool(string what, WuTiZu[] entries)
    {
        using var w = new EditorWorld();
        w.UserLevels.Save("valid.txt", LevelFile.Encode(entries));
        Assert.True(w.Editor.OpenUserLevel(new UserLevel("valid.txt", "valid")), w.Session.Message);

        // Unfiltered, so a mere note in the panel would fail this as well as an error.
        Assert.Empty(w.Session.Problems);
        var tool = LevelTool.LevelChecker.CheckBytes("valid.txt", LevelFile.Encode(entries));
        Assert.True(tool.Passed, what + ": " + string.Join("\n", tool.Problems));
        // Asked separately, because a level with notes still passes the tool.
        Assert.Empty(tool.Notes);
    }

    /// <summary>A level that passes every check, with one thing worth knowing at the given entry; nothing is lost.</summary>
    public static TheoryData<string, WuTiZu[], LevelProblemKind, int> Notes() => new()
    {
        { "a group number used again", [Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 0, Vector3.One), .. MovedAway], LevelProblemKind.GroupNumberReused, 3 },
        { "records on a template's own child", [Pad, Player, Goal, Entry("Pan", 2, new Vector3(0, 0.05f, 6), new WuTiLei("ChuFa", null)), .. MovedAway], LevelProblemKind.TemplateChildRecords, 3 },
        { "the player placed twice", [Pad, Player, Goal, Tagged(PlayTemplate.PlayerName, 3, Vector3.One, PlayTemplate.PlayerTag), .. MovedAway], LevelProblemKind.PlayerTwice, 3 },
        {
            "two gems of one number",
            [Pad, Player, Goal, Entry(MechanicTemplates.BaoShi, 3, Vector3.One, new WuTiLei("BaoShi", ["5", "2"])), Entry(MechanicTemplates.BaoShi, 4, new Vector3(3, 0, 1), new WuTiLei("BaoShi", ["5", "2"])), .. MovedAway],
            LevelProblemKind.GemNumberShared, 4
        },
    };

    /// <summary>
    /// Each row has one oddity that loses nothing. Where two pieces clash, the note names the later
    /// one: with gems of the same number at entries 3 and 4, it is given for entry 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Notes))]
    public void ALevelWithANote_GivesThatNoteAlone_AndStillPassesTheTool(string what, WuTiZu[] entries, LevelProblemKind kind, int entry)
    {
        using var authoring = new LevelTool.AuthoringWorld();

        // Runs the check without an editor, on templates built in the authoring world, to get at
        // the kind and entry that the tool's plain messages do not carry.
        var found = LevelCheck.Run(LevelParts.TemplateBuilder(authoring.World), entries);

        // No filter here: any second finding fails the test, which is why the rows also move the
        // fixed pieces away.
        var note = Assert.Single(found);
        Assert.Equal((kind, entry, false), (note.Kind, note.Entry, note.IsError));
        var tool = LevelTool.LevelChecker.CheckBytes("note.txt", LevelFile.Encode(entries));
        Assert.True(tool.Passed, what + ": " + string.Join("\n", tool.Problems));
        // The tool must report the same message among its notes, and nothing else there.
        Assert.Equal([note.Message], tool.Notes);
    }

    [Fact]
    public void APoseThatIsNotFinite_IsFlagged_ThoughNoFileCanHoldIt()
    {
        using var w = new EditorWorld();
        // Loaded from entries in memory, so the bad value does not have to pass through the file
        // format.
        w.Session.Load(EditorLevel.FromEntries([Pad, Player, Goal, Entry(ModelTemplates.MuKuai, 3, Vector3.One)]));
        w.Session.Level.AtEntry(3)!.Scale = new Vector3(float.PositiveInfinity, 1, 1);
        // The scale was set directly on the entry, past the session, so the session has to be told
        // before its problems are read again.
        w.Session.Touch();

        var problem = Assert.Single(w.Session.Problems, p => p.Kind == LevelProblemKind.NotFinite);

        Assert.Equal(3, problem.Entry);
        Assert.True(problem.IsError);
    }

    /// <summary>
    /// A new editor level starts with three problems. The test puts the missing player in hand from
    /// the panel, closes it and places the player, which brings the count down to two.
    /// </summary>
    [Fact]
    public void TheChecksPanel_ByKeys_ShowsTheCount_WalksItsMessages_AndEscClosesIt()
    {
        using var w = new EditorWorld();
        Assert.Equal("检查 3", CheckCaption(w));

        w.Press(KeyCode.F7);
        Assert.Equal(w.Editor.ProblemsPanel!.GetComponent<UiPanel>(), w.Front);
        // The first press reaches the first message and the second press the one below it, so
        // Return acts on the second.
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        // The second message: the level has no player; it goes into hand.
        Assert.Equal(PlayTemplate.PlayerName, w.Session.Brush);

        // Escape closes the panel but leaves the player in hand, so Space can place it next.
        w.Press(KeyCode.Escape);
        Assert.False(w.Editor.ProblemsPanel.ActiveSelf);
        w.Press(KeyCode.Space);
        Assert.Equal("检查 2", CheckCaption(w));
    }

    /// <summary>
    /// Reads the caption from the Text under the checks button, so the number compared is the one
    /// on screen and not the session's own count.
    /// </summary>
    private static string CheckCaption(EditorWorld w) =>
        w.Button("JianCha").Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;
}
