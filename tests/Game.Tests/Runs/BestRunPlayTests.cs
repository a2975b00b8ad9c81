using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Playthroughs;

namespace QiaoKuai.Game.Tests.Runs;

/// <summary>
/// Runs of shipped levels played headless with their solution scripts: the finish kept as the best run, its ghost
/// in the next run, the splits and the victory card's gap, and the replay of the best run at other frame rates.
/// </summary>
public partial class BestRunPlayTests
{
    private const int MaxFrames = 60 * 75;

    private static string Solution(int level) => File.ReadAllText(RepositoryRoot.Combine("levels", $"V{level}.solution.txt"));

    [Theory]
    [InlineData(-0.8f, "-0.8 秒")]
    [InlineData(1.2f, "+1.2 秒")]
    [InlineData(0f, "0.0 秒")]
    [InlineData(-0.04f, "0.0 秒")] // level with the best to the tenth shown: no sign
    [InlineData(0.04f, "0.0 秒")]
    [InlineData(-0.05f, "-0.1 秒")]
    public void TheSplit_IsSignedByWhichSideOfTheBestItFalls_AndLevelShowsNoSign(float seconds, string shown) =>
        Assert.Equal(shown, RunRecorder.SplitText(seconds));

    /// <summary>The best run of the level as its solution plays it at 60 fps.</summary>
    internal static (BestRuns Store, RunRecording Best) Record(int level)
    {
        var store = new BestRuns(null);
        using var run = new LevelRun(level, Solution(level), beforeStart: w => w.Services.Set(store));
        Assert.Equal("victory", run.Play(1.0 / 60, MaxFrames));
        var best = store.Get(BestRuns.KeyOf(level));
        Assert.NotNull(best);
        return (store, best);
    }

    public static TheoryData<int> Fps() => [30, 60, 144];

    [Theory]
    [MemberData(nameof(Fps))]
    public void Replay_ReachesTheGoalAtTheRecordedStep_WithTheRecordedPose(int fps)
    {
        var (store, best) = Record(3);
        Assert.True(best.Finished);
        Assert.Equal(best.Frames.Count - 1, best.FinishStep);

        using var replay = new LevelRun(3, "", beforeStart: w =>
        {
            w.Services.Set(store);
            RunModeChoice.Of(w).MoShi = RunMode.Replay;
        });
        RunReplay? player = null;
        replay.Play(1.0 / fps, 75 * fps, r => player ??= RunReplay.Of(r.World) is { Active: true } h ? h : null);
        player ??= RunReplay.Of(replay.World);

        Assert.NotNull(player);
        Assert.True(player.AtGoal, $"The replay at {fps} fps stopped at step {player.Step} of {best.FinishStep} without the goal.");
        Assert.Equal(best.FinishStep, player.GoalStep);
        var last = best.Frames[^1];
        Assert.True(Vector3.Distance(last.Position, replay.PlayerPosition) < 0.05f, $"At {fps} fps the replay ends at {replay.PlayerPosition}, the run at {last.Position}.");

        // A replay is no finish: no card, nothing kept, the best run as it was.
        Assert.False(replay.Won);
        Assert.Same(best, store.Get("V3"));
        Assert.Empty(replay.Log.Errors);
    }

    [Fact]
    public void Replay_ScrubbedBackAndOn_ArrivesAtTheStepAsked_WithTheRecordedPose()
    {
        var (store, best) = Record(3);
        using var replay = new LevelRun(3, "", beforeStart: w =>
        {
            w.Services.Set(store);
            RunModeChoice.Of(w).MoShi = RunMode.Replay;
        });
        RunReplay Now() => RunReplay.Of(replay.World)!;
        Assert.True(RunUntil(replay, () => RunReplay.Of(replay.World) is { Step: > 300 }), "the replay did not get going");
        var first = Now();
        var paused = RunModeChoice.Of(replay.World);
        paused.Paused = true;

        // Back: the bar is let go at a quarter, the level starts again and runs fast to there, still paused.
        first.ShiJianTiao!.Value = 0.25f;
        var back = (int)MathF.Round(0.25f * best.FinishStep);
        Assert.True(RunUntil(replay, () => Now() != first && Now().Step >= back && !Now().Seeking), "the scrub back did not arrive");
        Assert.Equal(back, Now().Step);
        Assert.True(Vector3.Distance(best.Frames[back].Position, replay.PlayerPosition) < 0.01f, $"at step {back} the player is at {replay.PlayerPosition}, the run was at {best.Frames[back].Position}");

        // On: three quarters, in the same copy.
        var copy = Now();
        copy.ShiJianTiao!.Value = 0.75f;
        var on = (int)MathF.Round(0.75f * best.FinishStep);
        Assert.True(RunUntil(replay, () => Now().Step >= on && !Now().Seeking), "the scrub on did not arrive");
        Assert.Same(copy, Now());
        Assert.Equal(on, Now().Step);
        Assert.Empty(replay.Log.Errors);
    }

    private static bool RunUntil(LevelRun run, Func<bool> done)
    {
        for (var k = 0; k < 60 * 30; k++)
        {
            if (done())
            {
                return true;
            }

            run.Step(1.0 / 60);
        }

        return done();
    }

    [Fact]
    public void Ghost_TakesTheRecordedPose_StepByStep_InTheRunsOutfit()
    {
        var (store, best) = Record(3);
        using var run = new LevelRun(3, "", beforeStart: w => w.Services.Set(store));
        run.Play(1.0 / 60, 60 * 6);
        var ghost = RunRecorder.Of(run.World)?.Ghost;
        Assert.NotNull(ghost);

        var animator = ghost.GetComponent<Animator>()!;
        for (var k = 0; k < best.Frames.Count; k++)
        {
            ghost.ShowAt(k * best.StepSeconds);
            var f = best.Frames[k];
            Assert.Equal(f.Position, ghost.Transform.Position);
            Assert.True(Quaternion.Dot(f.Rotation, ghost.Transform.Rotation) > 0.9999f, $"step {k}");
            Assert.Equal((f.Forward, f.OnGround, f.Crouching), (animator.GetFloat(Figure.ForwardParameter), animator.GetBool(Figure.OnGroundParameter), animator.GetBool(Figure.CrouchParameter)));
        }

        // Nothing of it is solid, and it is see-through.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.All(ghost.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => Assert.True(r.Materials.All(m => m.IsTransparent)));
        // It still casts the sun's shadow, as a runner beside the player does.
        Assert.All(ghost.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => Assert.True(r.ShadowWhenTransparent));
    }

    public static TheoryData<int> GhostLevels() => [3, 4, 7];

    /// <summary>The level with the player standing still beside a ghost that runs the whole level to the goal is the level without it.</summary>
    [Theory]
    [MemberData(nameof(GhostLevels))]
    public void Ghost_TriggersNothing_PlatesSwitchesDoorsAndTheGoalStayAsTheyWere(int level)
    {
        var (store, best) = Record(level);
        var frames = (int)((best.Seconds + 8f) * 60f);

        using var withGhost = new LevelRun(level, "", beforeStart: w => w.Services.Set(store));
        withGhost.Play(1.0 / 60, frames);
        using var without = new LevelRun(level, "", beforeStart: w => w.Services.Set(new BestRuns(null)));
        without.Play(1.0 / 60, frames);

        var ghost = RunRecorder.Of(withGhost.World)?.Ghost;
        Assert.NotNull(ghost);
        Assert.True(Vector3.Distance(ghost.Transform.Position, best.Frames[^1].Position) < 0.01f, "The ghost did not run to the goal.");
        Assert.Null(withGhost.Outcome);
        Assert.Equal(State(without.World), State(withGhost.World));
    }

    [Fact]
    public void SlowerRun_ShowsRedSplits_SaysByHowMuchOnTheCard_AndKeepsTheOldBest()
    {
        var (store, best) = Record(3);
        using var run = new LevelRun(3, Later(Solution(3), 1.0), beforeStart: w =>
        {
            // Finished before, at the best run's time: no first-clear money takes the gap's place on the card.
            w.Services.Set(store);
            w.Prefs.SetInt(SavedKeys.StarsPrefix + "3", 3);
            w.Prefs.SetFloat(SavedKeys.BestTimePrefix + "3", best.Seconds);
            w.Prefs.SetInt(SavedKeys.HighestLevel, 3);
        });
        var splits = new List<string>();
        Assert.Equal("victory", run.Play(1.0 / 60, MaxFrames, r =>
        {
            if (RunRecorder.Of(r.World)?.FenDuan is { SceneObject.ActiveInHierarchy: true } line && (splits.Count == 0 || splits[^1] != line.Value))
            {
                splits.Add(line.Value);
            }
        }));

        // A switch pulled (the lever) and the goal, each about a second behind the best.
        Assert.NotEmpty(splits);
        Assert.All(splits, s => Assert.Matches(@"^\+(0\.9|1\.0|1\.1) 秒$", s));
        Assert.Equal(RunRecorder.BehindColour, RunRecorder.Of(run.World)!.FenDuan!.Color);
        var gap = IPlayScreenPanels.ResultChild(run.World, GuoGuan.VictoryName)!.SelfAndDescendants().First(o => o.Name == VictoryCard.GapName);
        Assert.True(gap.ActiveInHierarchy);
        Assert.Matches(@"^比最佳慢 (0\.9|1\.0|1\.1) 秒$", gap.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Same(best, store.Get("V3"));
    }

    [Fact]
    public void DamagedBestRunFile_IsIgnoredWithAWarning_NoGhostRuns_AndTheFinishTakesItsPlace()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qk-damaged-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new BestRuns(folder);
            Directory.CreateDirectory(folder);
            var good = BestRunPlayTests.Record(3).Best.ToBytes();
            File.WriteAllBytes(store.PathOf("V3")!, good[..(good.Length - 40)]);

            using var run = new LevelRun(3, Solution(3), beforeStart: w => w.Services.Set(new BestRuns(folder, w.Log)));
            Assert.Equal("victory", run.Play(1.0 / 60, MaxFrames));

            Assert.Null(RunRecorder.Of(run.World)!.Ghost);
            Assert.Contains(run.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("V3", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(folder, "V3.run.damaged-*"));
            Assert.True(new BestRuns(folder).Get("V3")?.Finished);
            Assert.Empty(run.Log.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Every object of the level: where it is and whether it shows, by its path.
    private static List<string> State(World world)
    {
        var lines = new List<string>();
        foreach (var builder in world.FindObjectsOfType<FanBianLi>())
        {
            foreach (var o in builder.SceneObject.SelfAndDescendants())
            {
                var p = o.Transform.Position;
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{o.Name} {o.ActiveInHierarchy} {p.X:0.000} {p.Y:0.000} {p.Z:0.000}"));
            }
        }

        return lines;
    }

    // The script with every absolute time later by the given seconds (relative "+" times follow along).
    private static string Later(string script, double seconds) =>
        AbsoluteTime().Replace(script, m => (double.Parse(m.Value, CultureInfo.InvariantCulture) + seconds).ToString("0.###", CultureInfo.InvariantCulture));

    [GeneratedRegex(@"(?m)^\d+(\.\d+)?(?=\s)")]
    private static partial Regex AbsoluteTime();
}
