using System.Globalization;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Playthroughs;

/// <summary>
/// Every shipped level is played with its gem script, as its solution is, at 30, 60 and 144 frames per second:
/// it must reach the victory panel holding all three of the level's gems, and the finish must keep them. A class
/// of its own, so it runs beside the solutions rather than after them.
/// </summary>
public class GemScriptTests
{
    private static string GemScript(int level) => Path.Combine(LevelSolutionTests.Levels, $"V{level}.gems.txt");

    [Theory]
    [MemberData(nameof(LevelSolutionTests.LevelsAtFrameRates), MemberType = typeof(LevelSolutionTests))]
    public void GemScript_TakesEveryGem_ReachesTheVictoryPanel_AndKeepsThem(int level, int fps)
    {
        Assert.True(File.Exists(GemScript(level)), $"Level {level} ships without a gem script ({GemScript(level)}).");
        using var run = new LevelRun(level, File.ReadAllText(GemScript(level)));
        var outcome = run.Play(1.0 / fps, (int)(LevelSolutionTests.TimeLimit * fps));

        var p = run.PlayerPosition;
        var gems = BaoShi.InLevel(run.World);
        var taken = gems.Count(g => g.NaDao);
        Assert.True(
            outcome == "victory" && taken == GemProgress.PerLevel,
            string.Create(CultureInfo.InvariantCulture, $"Level {level} at {fps} fps: {outcome ?? "no result"} with {taken} of {gems.Count} gems after {run.World.Time.UnscaledTime:0.00} s, player at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}).\n") + string.Join('\n', run.Log.Errors));
        Assert.Equal(GemProgress.PerLevel, gems.Count);
        Assert.Equal(GemProgress.PerLevel, GemProgress.Count(run.World.Prefs, level));
        Assert.Empty(run.Log.Errors);
    }
}
