/*
 * Checks that the editor's history can be walked back and forth by keys without losing a detail of
 * the level. The long test plays a seeded script, saves the level's JSON after each change, then
 * undoes to the start and redoes to the end, comparing text at each step. The short test checks
 * that a grab counts as one change however many moves it holds, and that Escape leaves none.
 */
using System.Globalization;
using System.Text;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>Undo and redo in the editor as a player works them: by keys, after a long run of scripted input.</summary>
public sealed class EditorHistoryTests
{
    // Palette slots by where they are on the 1280 × 720 window: the start pad, the tile, the switch, the bridge,
    // the plate and the moving block.
    private static readonly (int X, int Y)[] Slots = [(65, 507), (65, 458), (184, 409), (184, 359), (65, 310), (65, 261)];

    /// <summary>A long, seeded run of the editor's keys: parts put down, moved, turned, scaled, copied, grabbed, deleted.</summary>
    private static string LongScript(int seed, int steps)
    {
        // The fixed seed gives the same script on each run, so a failure can be repeated.
        var random = new Random(seed);
        var script = new StringBuilder("0.3 key press Escape\n");
        string[] moves = ["W", "A", "S", "D", "PageUp", "PageDown"];
        for (var k = 0; k < steps; k++)
        {
            // Each draw from 0 to 11 picks one action, so the doubled cases come up twice as
            // often. The pattern "is var slot" matches whatever is drawn; it only holds the number
            // so that X and Y come from the same slot. A grab draws from the first four moves, W,
            // A, S and D, and leaves out the two Page keys.
            var line = random.Next(12) switch
            {
                0 or 1 => random.Next(Slots.Length) is var slot ? string.Create(CultureInfo.InvariantCulture, $"+0.12 tap {Slots[slot].X} {Slots[slot].Y}\n+0.12 key press Space") : "",
                2 or 3 => $"+0.12 key press {moves[random.Next(moves.Length)]}",
                4 => "+0.12 key press Escape\n+0.12 key press Tab",
                5 => "+0.12 key press E",
                6 => "+0.12 key down LeftShift\n+0.12 key press E\n+0.12 key up LeftShift",
                7 => random.Next(2) == 0 ? "+0.12 key press Equals" : "+0.12 key press Minus",
                8 => "+0.12 key press V",
                9 => $"+0.12 key press G\n+0.12 key press {moves[random.Next(4)]}\n+0.12 key press {moves[random.Next(4)]}\n+0.12 key press G",
                10 => "+0.12 key press Delete",
                _ => "+0.12 key down LeftShift\n+0.12 key press D\n+0.12 key up LeftShift",
            };
            script.AppendLine(line);
        }

        return script.ToString();
    }

    [Fact]
    public void UndoAndRedoByKeys_AfterALongScriptedRun_BringBackEveryStateExactly()
    {
        using var w = new EditorWorld();
        var states = new List<string> { w.Session.Level.ToJson() };
        var source = ScriptedInputSource.Parse(LongScript(19, 400));
        // Script times count from the present moment of the world, not from its start.
        source.TimeOrigin = w.World.Time.UnscaledTime;
        w.World.Input.AddSource(source);
        var steps = 0;
        while (!source.Finished)
        {
            w.Tick();
            // The level is saved once per frame, so two changes in one frame would leave a state
            // missing from the list and put the undo walk out of step. The check stops the run
            // there.
            if (w.Session.History.UndoCount != steps)
            {
                Assert.True(steps + 1 == w.Session.History.UndoCount, $"{w.Session.History.UndoCount - steps} changes in one frame: {w.Session.Message} / {w.Session.History.NextUndo}");
                steps++;
                states.Add(w.Session.Level.ToJson());
            }
        }

        w.World.Input.RemoveSource(source);
        w.Tick(2);
        // A script that did next to nothing would pass the rest easily, so a minimum of changes is
        // demanded.
        Assert.True(steps > 150, $"only {steps} changes were made");
        Assert.Equal(states[^1], w.Session.Level.ToJson());

        // The last entry is the present level, so the walk starts one before it: with three
        // states, the first undo must give states[1] and the second states[0].
        for (var i = states.Count - 2; i >= 0; i--)
        {
            w.Press(KeyCode.U);
            Assert.Equal(states[i], w.Session.Level.ToJson());
        }

        Assert.False(w.Session.History.CanUndo);
        for (var i = 1; i < states.Count; i++)
        {
            // Both ways to redo are tried in turn: Ctrl+Y for odd steps, Y alone for even ones.
            if (i % 2 == 0)
            {
                w.Press(KeyCode.Y);
            }
            else
            {
                w.Press(KeyCode.LeftControl, KeyCode.Y);
            }

            Assert.Equal(states[i], w.Session.Level.ToJson());
        }

        Assert.False(w.Session.History.CanRedo);
    }

    [Fact]
    public void AGrab_IsOneChange_AndEscGivesItUp()
    {
        using var w = new EditorWorld();
        w.Session.Place(System.Numerics.Vector3.Zero, ModelTemplates.MuKuai);
        var placed = w.Session.Level.ToJson();
        var steps = w.Session.History.UndoCount;

        w.Press(KeyCode.G);
        w.Press(KeyCode.W);
        w.Press(KeyCode.W);
        w.Press(KeyCode.D);
        w.Press(KeyCode.G);

        Assert.Equal(steps + 1, w.Session.History.UndoCount);
        // Two presses of W add 2 to Z and one of D adds 1 to X, from the origin.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), w.Session.Selected!.Position);

        w.Press(KeyCode.G);
        w.Press(KeyCode.S);
        w.Press(KeyCode.Escape);
        Assert.False(w.Editor.Grabbing);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), w.Session.Selected!.Position);

        // One undo must reach the level as placed. Had the grab given up with Escape left an
        // entry, this undo would not get past the finished grab.
        w.Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(placed, w.Session.Level.ToJson());
    }
}
