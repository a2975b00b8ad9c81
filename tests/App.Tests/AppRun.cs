using System.Text.Json;

namespace QiaoKuai.App.Tests;

/// <summary>
/// Runs the game's command line in this process, as a player's shell would run the executable: exit code,
/// what went to the output and to the error stream. Every run gets a scratch folder of its own for the
/// preference file and outputs; the log file goes to a scratch data home shared by the assembly.
/// </summary>
public sealed class AppRun : IDisposable
{
    static AppRun()
    {
        // The log file lands under the data home: a scratch one, never the user's.
        var home = Path.Combine(Path.GetTempPath(), "qiaokuai-apptests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, "config"));
    }

    public AppRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "qiaokuai-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string Prefs => Path.Combine(Folder, "prefs.json");

    public string ReportPath => Path.Combine(Folder, "report.json");

    public static string ShippedData => RepositoryRoot.Combine("data");

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Runs with the given arguments; --prefs goes to the scratch folder unless given.</summary>
    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] all = args.Contains("--prefs") ? args : [.. args, "--prefs", Prefs];
        var code = Program.Run(all, output, error);
        return (code, output.ToString(), error.ToString());
    }

    public JsonElement Report()
    {
        using var document = JsonDocument.Parse(System.IO.File.ReadAllText(ReportPath));
        return document.RootElement.Clone();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
