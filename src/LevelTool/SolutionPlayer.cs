using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.LevelTool;

/// <summary>
/// Replays a level's solution headless, as the game replays it: a shared file (".qklevel") with the solution in
/// it, or a user level file with its ".solution" beside it. Says whether the run reaches the goal.
/// </summary>
public static class SolutionPlayer
{
    /// <summary>The level's name, its bytes and its solution, from a shared file or a level file with its solution beside it.</summary>
    /// <exception cref="SharedLevelException">The file does not read, or has no solution.</exception>
    public static (string Name, byte[] Level, LevelSolution Solution) Load(string path) => SolutionReplay.LoadFile(path);

    public static ReplayResult Play(string name, byte[] level, LevelSolution solution)
    {
        using var play = new AuthoringWorld();
        const string file = "Play" + JingTaiLei.LevelExtension;
        File.WriteAllBytes(Path.Combine(play.Root, file), level);
        var result = SolutionReplay.Run(play.World, new LevelFileRef(new DataFolder(play.Root, play.Log), file, name), solution);
        return play.Log.Errors.Count > 0 && result.Failure is null
            ? result with { Failure = LevelChecker.FirstLine(play.Log.Errors[0]) }
            : result;
    }
}
