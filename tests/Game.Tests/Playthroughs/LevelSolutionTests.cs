using System.Globalization;

namespace QiaoKuai.Game.Tests.Playthroughs;

/// <summary>
/// Every shipped level is played headless from the start countdown with its solution script and must reach
/// the victory panel, at 30, 60 and 144 frames per second alike: a level nobody can finish fails the build. Its
/// gem script is played the same way (<see cref="GemScriptTests"/>).
/// </summary>
public class LevelSolutionTests
{
    /// <summary>Game time a solution may take, countdown included.</summary>
    internal const double TimeLimit = 75;

    internal static readonly string Levels = RepositoryRoot.Combine("levels");

    private static readonly string Shipped = RepositoryRoot.Combine("data", "byte");

    /// <summary>The shipped level numbers: V1.txt, V2.txt, … up to the first gap, as the level select counts them.</summary>
    public static IReadOnlyList<int> ShippedLevels()
    {
        var levels = new List<int>();
        while (File.Exists(Path.Combine(Shipped, $"V{levels.Count + 1}.txt")))
        {
            levels.Add(levels.Count + 1);
        }

        return levels;
    }

    public static TheoryData<int, int> LevelsAtFrameRates()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in ShippedLevels())
        {
            foreach (var fps in new[] { 30, 60, 144 })
            {
                data.Add(level, fps);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAtFrameRates))]
    public void Solution_ReachesTheVictoryPanel_AtEveryFrameRate(int level, int fps)
    {
        var path = Path.Combine(Levels, $"V{level}.solution.txt");
        Assert.True(File.Exists(path), $"Level {level} ships without a solution script ({path}).");

        using var run = new LevelRun(level, File.ReadAllText(path));
        var outcome = run.Play(1.0 / fps, (int)(TimeLimit * fps));

        var p = run.PlayerPosition;
        Assert.True(
            outcome == "victory",
            string.Create(CultureInfo.InvariantCulture, $"Level {level} at {fps} fps: {outcome ?? "no result"} after {run.World.Time.UnscaledTime:0.00} s, player at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}).\n") + string.Join('\n', run.Log.Errors));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void ShippedLevels_AreTheLevelsWithSources_NumberedWithoutGaps()
    {
        var sources = Directory.GetFiles(Levels, "V*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        var shipped = ShippedLevels().Select(n => $"V{n}").Order(StringComparer.Ordinal).ToArray();

        Assert.NotEmpty(shipped);
        Assert.Equal(sources, shipped);
        Assert.Equal(shipped.Length, Directory.GetFiles(Shipped, "V*.txt").Length);
    }
}
