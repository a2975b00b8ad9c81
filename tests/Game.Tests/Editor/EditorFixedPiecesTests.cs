using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Game.Tests.Level.LevelWorld;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>
/// What you edit is what you play: every play copy holds the template's fixed pieces (the floor, the door, the
/// bystander, the cube), so the editor shows them where play will have them, a new level starts with them where
/// the shipped levels put them, and the checks say when one stands in the way.
/// </summary>
public sealed class EditorFixedPiecesTests
{
    private const string HoldW = "+0.5 key press F5\n+4.0 key down W\n+7 key up W\n+0.5 key press Space\n";

    [Fact]
    public void ALevelMadeFromNothing_OverTheOrigin_IsNotWonByWalkingOverTheGap_ButByPullingTheSwitch()
    {
        using var walk = new EditorWorld();
        walk.PlayFile("MakeANearLevel.input.txt");
        Assert.DoesNotContain(walk.Session.Problems, p => p.Kind == LevelProblemKind.FixedOnPath);
        Assert.InRange(walk.Session.Level.Roots.Single(r => r.Name == MechanicTemplates.KaiGuanKongZhi).Position.Z, -9f, 9f);
        Assert.Equal((Outcome.Death, false), TestPlay(walk, HoldW));

        using var solve = new EditorWorld();
        solve.PlayFile("MakeANearLevel.input.txt");
        Assert.Equal(Outcome.Victory, TestPlay(solve, File.ReadAllText(RepositoryRoot.Combine("tests", "Game.Tests", "Editor", "PlayTheLevel.input.txt"))).Outcome);
    }

    [Fact]
    public void TheSameLevelNotMovingTheFloor_IsFlooredAtTheOrigin_WonByWalking_AndTheChecksSaySo()
    {
        using var w = new EditorWorld();
        w.PlayFile("MakeANearLevel.input.txt");
        var bare = EditorLevel.FromEntries([.. w.Session.Level.ToEntries().Where(e => e.fangKuais!.name != "DiBan")]);
        w.Session.Load(bare);
        w.Tick();

        // The floor lies under the path above the death height; the others stand at the origin, off this path.
        var warned = w.Session.Problems.Where(p => p.Kind == LevelProblemKind.FixedOnPath).ToList();
        Assert.Equal(["DiBan"], warned.Select(p => p.Part!));
        Assert.All(warned, p => Assert.False(p.IsError));
        var tool = LevelTool.LevelChecker.CheckBytes("bare.txt", LevelFile.Encode(bare.ToEntries()));
        Assert.True(tool.Passed, string.Join("\n", tool.Problems));
        Assert.Contains(tool.Notes, n => n.Contains("DiBan is not moved", StringComparison.Ordinal));

        // The editor shows them, as play will have them: the floor at the origin, its top at 0.
        var floor = w.Editor.Preview.Root.SelfAndDescendants().Select(o => o.GetComponent<EditorMark>()).OfType<EditorMark>()
            .Single(m => m.NodeId == EditorPreview.ImpliedId("DiBan"));
        var box = w.Editor.Preview.BoundsOf(floor.NodeId)!.Value;
        Assert.Equal(0f, box.Max.Y, 3);
        Assert.Equal(20f, box.Size.X, 3);

        Assert.Equal(Outcome.Victory, TestPlay(w, HoldW).Outcome);
    }

    [Fact]
    public void AFixedPieceLeftInTheWay_IsTakenIntoTheLevelByItsCheck_AndLoweredLikeAnyPart_OneChangeEach()
    {
        using var w = new EditorWorld();
        w.Session.Load(EditorLevel.FromEntries([
            Entry(MechanicTemplates.QiDian, 0, Vector3.Zero, Quaternion.Identity, Vector3.One, true, ZhuJiao.Tag_QiDian),
            Entry(PlayTemplate.PlayerName, 1, new Vector3(0, 0.3f, 0), Quaternion.Identity, Vector3.One, true, PlayTemplate.PlayerTag),
            Entry(ModelTemplates.DiZhuan, 2, new Vector3(0, 0, 2)),
            Entry(MechanicTemplates.GuoGuan, 3, new Vector3(0, 0, 8)),
        ]));
        w.Tick();
        // All four stand where the player starts (the camera would start inside the door or the bystander).
        Assert.Equal(FanBianLi.FixedChildren.Order(), w.Session.Problems.Where(p => p.Kind == LevelProblemKind.FixedOnPath).Select(p => p.Part!).Order());
        var floorWarning = w.Session.Problems.Single(p => p.Kind == LevelProblemKind.FixedOnPath && p.Part == "DiBan");

        w.Editor.ProblemChosen(floorWarning);
        w.Tick();

        var floor = Assert.IsType<EditorNode>(w.Session.Selected);
        Assert.Equal("DiBan", floor.Name);
        Assert.Same(floor, w.Session.Level.Roots[0]);
        Assert.Equal(1, w.Session.History.UndoCount);
        w.Session.MoveSelection(new Vector3(0, PlayTemplate.LandHeight, 0));
        Assert.DoesNotContain(w.Session.Problems, p => p.Kind == LevelProblemKind.FixedOnPath && p.Part == "DiBan");
        Assert.Null(w.Editor.Preview.LookOf(EditorPreview.ImpliedId("DiBan")));

        w.Press(KeyCode.U);
        w.Press(KeyCode.U);
        Assert.Equal(4, w.Session.Level.Count);
        Assert.NotNull(w.Editor.Preview.LookOf(EditorPreview.ImpliedId("DiBan")));
    }

    public enum Outcome
    {
        None,
        Victory,
        Death,
    }

    /// <summary>Plays a test-play script from the editor; what the play came to, and whether the victory card was ever up.</summary>
    private static (Outcome Outcome, bool EverWon) TestPlay(EditorWorld w, string script)
    {
        var play = ScriptedInputSource.Parse(script);
        play.TimeOrigin = w.World.Time.UnscaledTime;
        w.World.Input.AddSource(play);
        var outcome = Outcome.None;
        var won = false;
        for (var frame = 0; frame < 60 * 20 && !play.Finished && outcome == Outcome.None; frame++)
        {
            w.Tick();
            won |= w.World.Find(GuoGuan.VictoryName) is { ActiveInHierarchy: true };
            outcome = won ? Outcome.Victory
                : w.World.Find(SiWang.GameOverName) is { ActiveInHierarchy: true } || w.World.Find(PlayScreens.DeathPanelName) is { ActiveInHierarchy: true } ? Outcome.Death
                : Outcome.None;
        }

        w.World.Input.RemoveSource(play);
        return (outcome, won);
    }
}
