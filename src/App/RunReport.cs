using System.Text.Json;
using QiaoKuai.Engine;

namespace QiaoKuai.App;

/// <summary>The outcome of a run as JSON. Only game time goes in, never the wall clock, so equal runs give equal files.</summary>
internal static class RunReport
{
    public static void Write(World world, RunResult result, AppOptions options, string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        // A result panel on screen says more about the run than why the host stopped.
        json.WriteString("outcome", ResultShown(world, Game.GuoGuan.VictoryName) ? "victory"
            : ResultShown(world, Game.SiWang.GameOverName) || ResultShown(world, Game.PlayScreens.DeathPanelName) ? "death"
            : result.Outcome switch
            {
                RunOutcome.Quit or RunOutcome.WindowClosed => "quit",
                RunOutcome.InputEnd => "input-end",
                _ => "frames",
            });
        json.WriteNumber("frames", result.Frames);
        json.WriteNumber("time", Math.Round(result.Seconds, 6));
        json.WriteNumber("scaledTime", Math.Round(world.Time.ScaledTime, 6));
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

        json.WriteStartArray("errors");
        foreach (var line in world.Log.Errors)
        {
            json.WriteStringValue(line);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static bool ResultShown(World world, string panel) =>
        Game.IPlayScreenPanels.ResultChild(world, panel) is { ActiveInHierarchy: true };
}
