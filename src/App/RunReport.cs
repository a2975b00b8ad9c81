using System.Text.Json;
using QiaoKuai.Engine;

namespace QiaoKuai.App;

/// <summary>
/// The outcome of a run as JSON. Only game time goes in, never the wall clock, so equal runs give equal files.
/// Each names the game's version, so a report attached to a bug says which release it came from.
/// A run that could not do what was asked says so: "load-failed" (the level of --level could not be built) or
/// "failed" (the run could not start, or stopped on an error), with the reason.
/// </summary>
internal static class RunReport
{
    public const string LoadFailed = "load-failed";

    public const string Failed = "failed";

    /// <summary>The report of a run that went through the frame loop; a failure, when given, names the outcome.</summary>
    public static byte[] Of(World world, RunResult result, AppOptions options, (string Outcome, string Reason)? failure)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("version", Game.Foundation.GameInfo.Version);
            if (failure is { } f)
            {
                json.WriteString("outcome", f.Outcome);
                json.WriteString("reason", f.Reason);
            }
            else
            {
                json.WriteString("outcome", OutcomeOf(world, result));
            }

            json.WriteNumber("frames", result.Frames);
            SceneDump.WriteNumber(json, "time", Math.Round(result.Seconds, 6));
            SceneDump.WriteNumber(json, "scaledTime", Math.Round(world.Time.ScaledTime, 6));
            if (options.Level is { } level)
            {
                json.WriteNumber("level", level);
            }

            json.WriteString("scene", world.Scenes.Active.Name);
            if (world.FindWithTag("Player") is { } player)
            {
                SceneDump.WriteVector(json, "player", player.Transform.Position);
            }
            else
            {
                json.WriteNull("player");
            }

            // The level's gems and how many this run holds, for tuning a gem script.
            if (Game.Mechanics.BaoShi.InLevel(world) is { Count: > 0 } gems)
            {
                json.WriteStartObject("gems");
                json.WriteNumber("taken", gems.Count(g => g.NaDao));
                json.WriteNumber("inLevel", gems.Count);
                json.WriteEndObject();
            }

            WriteErrors(json, world.Log.Errors);
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The report of a run refused before its first frame.</summary>
    public static byte[] OfRefusal(string reason, IReadOnlyList<string> errors)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("version", Game.Foundation.GameInfo.Version);
            json.WriteString("outcome", Failed);
            json.WriteString("reason", reason);
            json.WriteNumber("frames", 0);
            WriteErrors(json, errors);
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static string OutcomeOf(World world, RunResult result) =>
        // A result panel on screen says more about the run than why the host stopped.
        ResultShown(world, Game.Mechanics.GuoGuan.VictoryName) ? "victory"
        : ResultShown(world, Game.Mechanics.SiWang.GameOverName) || ResultShown(world, Game.Screens.PlayScreens.DeathPanelName) ? "death"
        : result.Outcome switch
        {
            RunOutcome.Quit or RunOutcome.WindowClosed => "quit",
            RunOutcome.InputEnd => "input-end",
            _ => "frames",
        };

    // The first line of each: a stack trace the engine logged belongs in the log file, not in the report.
    private static void WriteErrors(Utf8JsonWriter json, IReadOnlyList<string> errors)
    {
        json.WriteStartArray("errors");
        foreach (var line in errors)
        {
            json.WriteStringValue(AppLog.FirstLine(line));
        }

        json.WriteEndArray();
    }

    private static bool ResultShown(World world, string panel) =>
        Game.Mechanics.IPlayScreenPanels.ResultChild(world, panel) is { ActiveInHierarchy: true };
}
