using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Level;

/// <summary>What a replay of a solution came to: whether the goal was reached, on which frame, and the run's time.</summary>
public sealed record ReplayResult(bool ReachedGoal, int Frames, float? Seconds, string? Failure = null);

/// <summary>
/// Plays a level's solution headless: the level is started in the world as the user levels page starts one, the
/// solution is fed frame by frame with its own frame times, and a little time after its last frame is allowed for
/// the goal. The level tool's "play" and the tests use it; the window plays the same through <see cref="SolutionRun"/>.
/// </summary>
public static class SolutionReplay
{
    /// <summary>Frames after the solution's last one in which the goal may still be met (none should be needed).</summary>
    public const int GraceFrames = 30;

    /// <summary>The level's name, its bytes and its solution, from a shared file or a user level file with its solution beside it.</summary>
    /// <exception cref="SharedLevelException">The file does not read, or has no solution.</exception>
    public static (string Name, byte[] Level, LevelSolution Solution) LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.EndsWith(SharedLevel.Extension, StringComparison.OrdinalIgnoreCase))
        {
            var shared = SharedLevel.Load(path);
            return (shared.Name, shared.Level, shared.Solution ?? throw new SharedLevelException("it has no solution: its author never played it to the goal."));
        }

        var solutionPath = Path.ChangeExtension(path, null) + UserLevelTable.SolutionExtension;
        try
        {
            var solution = File.Exists(solutionPath)
                ? LevelSolution.Parse(File.ReadAllText(solutionPath))
                : throw new SharedLevelException($"no solution {solutionPath} beside it.");
            return (Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), solution);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new SharedLevelException(ex.Message);
        }
    }

    /// <summary>
    /// Starts a level's solution from the main scene, as the 自制关卡 page starts a level, for the window to show
    /// (the command line's --solution): the level is read from its own folder (a shared file's level is written to
    /// a temporary one first).
    /// </summary>
    public static bool Start(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        var switcher = world.FindObjectOfType<ChangJingGuanLi>();
        if (state is null || switcher is null)
        {
            world.Log.Error($"The solution {path} cannot start: the main scene is not loaded.");
            return false;
        }

        try
        {
            var (name, level, solution) = LoadFile(path);
            var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-solution-" + Guid.NewGuid().ToString("N")[..12]);
            const string file = "Play" + JingTaiLei.LevelExtension;
            Engine.Storage.AtomicFile.Write(Path.Combine(folder, file), level);
            LevelClearing.Of(world).NextReplay = solution;
            state.JiaZaiJieMian();
            state.GivenLevel = new LevelFileRef(new Engine.Storage.DataFolder(folder, world.Log), file, name);
            state.GuanShu = 0;
            switcher.GuanQia(2);
            return true;
        }
        catch (Exception ex) when (ex is SharedLevelException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The solution {path} cannot start: {ex.Message}");
            return false;
        }
    }

    public static ReplayResult Run(World world, LevelFileRef level, LevelSolution solution)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(solution);
        LevelClearing.Of(world).NextReplay = solution;
        PlayTemplate.StartLevel(world, 0, level);
        var frames = 0;
        for (var k = 0; k < solution.Frames.Count + GraceFrames; k++)
        {
            world.Tick(1.0 / 60.0);
            frames++;
            if (RunClock.Of(world)?.JieGuo is { } finish)
            {
                return new ReplayResult(true, frames, finish.Seconds);
            }

            if (world.FindObjectOfType<FanBianLi>() is { Failure: { } failure })
            {
                return new ReplayResult(false, frames, null, failure);
            }
        }

        return new ReplayResult(false, frames, null);
    }
}
