/*
 * Tests EditorSession directly, without the editor's screens or input. Short tests fix what
 * placing, moving a group and an ineffective change do; a long one applies 400 seeded random
 * steps, keeps the level's JSON after each recorded change and walks the history back and forth
 * against that list. Sessions are made by NewSession on a LevelWorld that lives as long as the
 * test.
 */
using System.Numerics;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Tests.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The level being edited: what each change does, and that undo and redo bring back exactly what was.</summary>
public sealed class EditorSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this world,
    /// and Dispose ends it.
    /// </summary>
    private readonly LevelWorld _fx = new(standIns: false);

    public void Dispose() => _fx.Dispose();

    private EditorSession NewSession() => new(LevelParts.TemplateBuilder(_fx.World));

    [Fact]
    public void Placing_GivesThePartItsModelsStateAndTag_AndTheSinglePiecesMoveInsteadOfDoubling()
    {
        var session = NewSession();

        var bridge = session.Place(new Vector3(0, 0, 6), MechanicTemplates.KaiGuanKongZhi)!;
        var teleporter = session.Place(new Vector3(4, 0, 0), MechanicTemplates.ChuanSong)!;
        var plate = session.Place(Vector3.Zero, MechanicTemplates.ChuFa)!;
        var player = session.Place(new Vector3(1, 0.3f, 1), PlayTemplate.PlayerName)!;
        // A second player is not added: Place moves the existing node and returns it, which is why
        // five placements leave a count of 4.
        var again = session.Place(new Vector3(5, 0.3f, 5), PlayTemplate.PlayerName)!;

        Assert.Equal(("KaiGuanKongZhi", "KaiGuanKongZhiID", "0,0,0"), (bridge.Tag, bridge.Records[0].Class, string.Join(",", bridge.Records[0].State!)));
        Assert.Equal(("ChuanSong", "ChuanSongClass"), (teleporter.Tag, teleporter.Records[0].Class));
        Assert.Equal(new EditorRecord("ChuFa", null), Assert.Single(plate.Records));
        Assert.Same(player, again);
        Assert.Equal((PlayTemplate.PlayerTag, new Vector3(5, 0.3f, 5)), (player.Tag, player.Position));
        Assert.Equal(4, session.Level.Count);
    }

    [Fact]
    public void MovingAndTurningARoot_CarriesItsGroupAndTheBlocksPaths()
    {
        var session = NewSession();
        var tile = session.Place(Vector3.Zero, ModelTemplates.DiZhuan)!;
        // With the tile set as target, the block placed next becomes its member. The waypoint goes
        // to the block, and the tile is selected again so that the move and turn act on the root.
        session.SetTargetToSelection();
        var block = session.Place(new Vector3(2, 0, 0), MechanicTemplates.YiDongKuai)!;
        session.AddWaypoint();
        session.Select(tile.Id);

        session.MoveSelection(new Vector3(0, 1, 0));
        session.Turn(90);

        Assert.Equal(new Vector3(0, 1, 0), tile.Position);
        var member = Assert.Single(tile.Children);
        Assert.Same(block, member);
        // The block lies at (2, 0, 0) from the tile. A turn of 90 degrees takes that to (0, 0,
        // -2), and the tile's own move adds 1 in y. A distance is compared because the rotation
        // leaves small rounding errors.
        Assert.True(Vector3.Distance(new Vector3(0, 1, -2), block.Position) < 1e-5f, block.Position.ToString());
        // The path lies in the root's space: it turned with the root, so what lay 2 ahead (+z) now lies 2 to the right (+x).
        Assert.True(Vector3.Distance(block.Position + new Vector3(2, 0, 0), session.WaypointWorld(block, 0)!.Value) < 1e-4f);
    }

    [Fact]
    public void AChangeThatChangesNothing_LeavesNoStepToUndo()
    {
        var session = NewSession();
        session.Place(Vector3.Zero, ModelTemplates.MuKuai);
        var steps = session.History.UndoCount;

        // The first call shrinks the block to the smallest scale and counts as one step; the
        // second finds it there already and must add none.
        session.Grow(-5f);
        session.Grow(-5f);

        Assert.Equal(steps + 1, session.History.UndoCount);
        Assert.Equal(new Vector3(EditorSession.MinScale), session.Selected!.Scale);
    }

    [Fact]
    public void UndoAndRedo_AfterALongSequenceOfEveryKindOfChange_BringBackEachStateExactly()
    {
        var session = NewSession();
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(19);
        var parts = session.Parts.Select(p => p.Name).ToArray();
        // Entry i is the level after i recorded changes, starting with the empty level at 0.
        var states = new List<string> { session.Level.ToJson() };
        // Keeps a state only if the change added an undo step, so that the list stays level with
        // the history when a random action has no effect.
        void Act(Action change)
        {
            var before = session.History.UndoCount;
            change();
            if (session.History.UndoCount != before)
            {
                states.Add(session.Level.ToJson());
            }
        }

        for (var step = 0; step < 400; step++)
        {
            Mutate(session, random, parts, Act);
        }

        // Guards against a sequence in which so many actions had no effect that the walk would
        // prove little.
        Assert.True(states.Count > 250, $"only {states.Count} changes were made");
        // The last entry is the current level, so the first undo must land on the one before it.
        // With three states the undos give entries 1 and 0, and a further undo must be refused.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(session.Undo());
            Assert.Equal(states[i], session.Level.ToJson());
        }

        Assert.False(session.Undo());
        for (var i = 1; i < states.Count; i++)
        {
            Assert.True(session.Redo());
            Assert.Equal(states[i], session.Level.ToJson());
        }

        Assert.False(session.Redo());
    }

    private static void Mutate(EditorSession session, Random random, string[] parts, Action<Action> act)
    {
        var nodes = session.Level.All().ToList();
        // Two times in three another node is picked; otherwise the selection left by the previous
        // step is used. Selecting happens outside act, as it is not a change to the level.
        if (nodes.Count > 0 && random.Next(3) > 0)
        {
            session.Select(nodes[random.Next(nodes.Count)].Id);
        }

        // Placing takes three of the sixteen values and deleting one, so the level tends to grow
        // and later steps have something to work on.
        switch (random.Next(16))
        {
            case 0 or 1 or 2:
                act(() => session.Place(new Vector3(random.Next(-8, 9), random.Next(0, 3), random.Next(-8, 9)), parts[random.Next(parts.Length)]));
                break;
            case 3:
                // The upper bound of Next is exclusive, so each offset runs from -2 to 2. Both can
                // be 0, which tries a move that changes nothing.
                act(() => session.MoveSelection(new Vector3(random.Next(-2, 3), 0, random.Next(-2, 3)) * (random.Next(2) == 0 ? EditorSession.GridStep : EditorSession.FineStep)));
                break;
            case 4:
                act(() => session.Turn(random.Next(2) == 0 ? EditorSession.TurnStep : -EditorSession.FineTurnStep));
                break;
            case 5:
                act(() => session.Grow(random.Next(2) == 0 ? EditorSession.ScaleStep : -EditorSession.FineScaleStep, random.Next(-1, 3)));
                break;
            case 6:
                act(() => session.Duplicate(new Vector3(1, 0, 0)));
                break;
            case 7:
                act(() => session.Delete());
                break;
            case 8:
                act(() => session.SetTargetToSelection());
                break;
            case 9:
                act(() => session.JoinTarget());
                break;
            case 10:
                act(() => session.LeaveGroup());
                break;
            case 11:
                act(() => session.EditState<KaiGuanShiJian>("频道", s => s.kaiGuanID = random.Next(4)));
                act(() => session.EditState<KaiGuanKongZhiID>("频道", s => s.kaiGuanID = random.Next(4)));
                break;
            case 12:
                act(() => session.EditState<ChuanSongClass>("配对", s => s.id = random.Next(3)));
                break;
            case 13:
                // The two changes go through act separately. Wrapped together they could add two
                // undo steps but only one saved state, and the walk back would fall out of step.
                act(() => session.AddWaypoint());
                act(() => session.MoveSelection(new Vector3(0, random.Next(1, 3), 0)));
                break;
            case 14:
                act(() => session.EditState<WuTiYIDongXiaoGuo>("摆动", s => (s.JuLi, s.DouDongFangXiang_int, s.YiDongShiJian_bool) = (random.Next(5) * 0.5f, random.Next(4), random.Next(2) == 0)));
                // Speeds run from 0.25 to 9.75 in quarters.
                act(() => session.SetWaypointSpeed(random.Next(1, 40) / 4f));
                break;
            default:
                // Reached only for 15, the one value without a case of its own.
                act(() => session.SetActive(random.Next(2) == 0));
                act(() => session.SetTag(random.Next(2) == 0 ? "BuBeiDang" : ""));
                break;
        }
    }
}
