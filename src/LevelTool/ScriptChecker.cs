using System.Globalization;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.LevelTool;

/// <summary>How one input script played a level: its outcome, when, and the gems it took of those the level holds.</summary>
public sealed record ScriptRun(string? Outcome, double Seconds, int GemsTaken, int Gems, IReadOnlyList<string> Errors)
{
    public bool Won => Outcome == "victory";
}

/// <summary>
/// Plays a shipped level's input scripts headless, as the playthrough tests do at one frame rate: its solution
/// (<c>V3.solution.txt</c> beside the source) must reach the goal, and its gem script (<c>V3.gems.txt</c>) must
/// reach it holding every gem of the level.
/// </summary>
public static class ScriptChecker
{
    /// <summary>Game time a script may take, countdown included.</summary>
    public const double TimeLimit = 75;

    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The problems of the scripts found beside a level's source; notes say what was played.</summary>
    public static void Check(byte[] level, int number, string sourcesFolder, List<string> problems, List<string> notes)
    {
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(notes);
        var solution = Path.Combine(sourcesFolder, $"V{number}.solution.txt");
        if (File.Exists(solution))
        {
            var run = Play(level, number, File.ReadAllText(solution), Path.GetFileName(solution));
            if (!run.Won)
            {
                problems.Add($"its solution {solution} does not reach the goal: {Describe(run)}");
            }
        }

        var gems = Path.Combine(sourcesFolder, $"V{number}.gems.txt");
        if (!File.Exists(gems))
        {
            notes.Add($"no gem script {gems} to play.");
            return;
        }

        var gemRun = Play(level, number, File.ReadAllText(gems), Path.GetFileName(gems));
        if (!gemRun.Won || gemRun.GemsTaken < gemRun.Gems || gemRun.Gems == 0)
        {
            problems.Add($"its gem script {gems} does not reach the goal with every gem: {Describe(gemRun)}");
        }
    }

    /// <summary>Builds the level as level <paramref name="number"/> in a fresh headless play template and plays the script on it.</summary>
    public static ScriptRun Play(byte[] level, int number, string script, string scriptName)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var play = new AuthoringWorld();
        File.WriteAllBytes(Path.Combine(play.Root, "byte", $"V{number}" + JingTaiLei.LevelExtension), level);
        var world = play.World;
        world.Input.AddSource(ScriptedInputSource.Parse(script, scriptName));
        PlayTemplate.StartLevel(world, number);
        var fetch = world.FindObjectOfType<FanBianLi>()?.Fetch;
        fetch?.Completion.Wait(TimeSpan.FromSeconds(10));
        string? outcome = null;
        for (var frame = 0; frame < TimeLimit / FrameSeconds && outcome is null; frame++)
        {
            world.Tick(FrameSeconds);
            outcome = Shown(world, GuoGuan.VictoryName) ? "victory"
                : Shown(world, PlayScreens.DeathPanelName) ? "fell"
                : Shown(world, SiWang.GameOverName) ? "caught"
                : null;
        }

        var gems = BaoShi.InLevel(world);
        return new ScriptRun(outcome, world.Time.UnscaledTime, gems.Count(g => g.NaDao), gems.Count, [.. play.Log.Errors.Select(LevelChecker.FirstLine)]);
    }

    private static bool Shown(Engine.World world, string panel) => IPlayScreenPanels.ResultChild(world, panel) is { ActiveInHierarchy: true };

    private static string Describe(ScriptRun run) =>
        string.Create(CultureInfo.InvariantCulture, $"{run.Outcome ?? "no result"} after {run.Seconds:0.0} s, {run.GemsTaken} of {run.Gems} gems")
        + (run.Errors.Count > 0 ? "; it logged: " + run.Errors[0] : ".");
}
