/*
 * Checks the JSON that SceneDump and RunReport make from a world, without starting the game's
 * command line. Each test fills a world by hand, turns it into text and parses that text again, so
 * output that is not valid JSON fails at the parse.
 */
using System.Numerics;
using System.Text.Json;
using QiaoKuai.Engine;

namespace QiaoKuai.App.Tests;

public class RunOutputTests
{
    [Fact]
    public void ANonFinitePose_IsWrittenAsNull_InTheSceneDumpAndTheReport()
    {
        using var world = new World();
        // Disposed before the world, as using declarations unwind in reverse order.
        using var current = world.MakeCurrent();
        var player = new SceneObject("Player") { Tag = "Player" };
        // JSON has no notation for NaN or infinity, so a single such number written as it stands
        // would make the file unreadable. The finite 1 in the middle shows that only the bad
        // component becomes null.
        player.Transform.Position = new Vector3(float.NaN, 1f, float.PositiveInfinity);
        var block = new SceneObject("Block");
        block.Transform.LocalScale = new Vector3(1f, float.NegativeInfinity, 1f);
        world.Spawn(player);
        world.Spawn(block);
        world.Tick(1f / 60f);

        using var dump = JsonDocument.Parse(SceneDump.Of(world));
        using var report = JsonDocument.Parse(RunReport.Of(world, new RunResult(RunOutcome.Frames, 1, 1.0 / 60), new AppOptions(), null));

        var roots = dump.RootElement.GetProperty("scenes")[0].GetProperty("roots").EnumerateArray().ToList();
        // Roots are found by name, so the test does not depend on their order.
        var dumpedPlayer = roots.Single(r => r.GetProperty("name").GetString() == "Player");
        Assert.Equal("[null,1,null]", Compact(dumpedPlayer.GetProperty("position")));
        var dumpedBlock = roots.Single(r => r.GetProperty("name").GetString() == "Block");
        Assert.Equal("[1,null,1]", Compact(dumpedBlock.GetProperty("scale")));
        Assert.Equal("[null,1,null]", Compact(report.RootElement.GetProperty("player")));
        Assert.Equal("frames", report.RootElement.GetProperty("outcome").GetString());
    }

    [Fact]
    public void TheReport_ListsEachErrorByItsFirstLine_WithoutTheStackTraceTheLogKeeps()
    {
        using var world = new World();
        // The message carries its stack trace after the first line break; the report must cut it
        // there.
        world.Log.Error("Task X failed: InvalidOperationException: broken\n   at Somewhere.Deep()\n   at Elsewhere()");

        // The last argument overrides the result: RunOutcome.Frames alone would give "frames", but
        // the report must say "failed" with the reason.
        using var report = JsonDocument.Parse(RunReport.Of(world, new RunResult(RunOutcome.Frames, 0, 0), new AppOptions(), ("failed", "why")));

        Assert.Equal("Task X failed: InvalidOperationException: broken", Assert.Single(report.RootElement.GetProperty("errors").EnumerateArray()).GetString());
        Assert.Equal(("failed", "why"), (report.RootElement.GetProperty("outcome").GetString(), report.RootElement.GetProperty("reason").GetString()));
    }

    /// <summary>
    /// Serialising again drops any indentation, so the comparison with "[null,1,null]" does not
    /// depend on how the file is laid out.
    /// </summary>
    private static string Compact(JsonElement element) => JsonSerializer.Serialize(element);
}
