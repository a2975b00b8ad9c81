/*
 * Runs the game's command line through AppRun and judges each run from outside, by its exit code,
 * its error text and the JSON report it leaves. Exit code 2 marks a run refused before it starts,
 * 1 a run that began but failed to load or to write a file, and 0 a good one. A refused run that
 * was given a usable report path still writes a report, with outcome "failed" and, where the tests
 * read it, the reason. Tests that expect a stop pass a frame limit well above what they need, or
 * none.
 */
using System.Text;
using System.Text.Json;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row has its own
    /// scratch folder, which Dispose deletes.
    /// </summary>
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Some values parse as numbers and are still refused: 99999999999 is beyond the int range, and
    /// 1e400 is beyond the double range, so it becomes infinity or fails to parse. The "--prefs"
    /// row works because AppRun adds its own --prefs only when the arguments hold none, so the
    /// empty value reaches the program.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--fixed-dt", "abc")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "1e400")]
    [InlineData("--level", "one")]
    [InlineData("--log-level", "loud")]
    [InlineData("--data", "")]
    [InlineData("--prefs", "")]
    [InlineData("--report", "")]
    [InlineData("--dump-scene", " ")]
    [InlineData("--input", "")]
    [InlineData("--blocks", "-5")]
    [InlineData("--blocks", "many")]
    [InlineData("--blocks", "100001")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "fast")]
    [InlineData("--msaa", "4x")]
    [InlineData("--shadows", "ultra")]
    public void ABadOptionValue_IsOneLineNamingTheOption_AndExitCodeTwo(string option, string value)
    {
        var (code, output, error) = _app.Run("--headless", option, value);

        Assert.Equal(2, code);
        // Dropping empty pieces removes the one after the final line break; Single then fails on
        // silence as well as on a second line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line, StringComparison.Ordinal);
        // Stack trace frames start with this text, so its absence shows the error was reported as
        // a message and not as a raw exception.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Equal("", output);
        // The refusal has to come before preferences are saved.
        Assert.False(File.Exists(_app.Prefs));
    }

    [Fact]
    public void ASolution_RecordedInAWindowInRealTime_PlaysHeadlessToVictory()
    {
        // A user level made in the editor and cleared by a test play in a window at its own frame times.
        var level = RepositoryRoot.Combine("tests", "App.Tests", "fixtures", "near-level.txt");

        // The 900 frames are only a ceiling: a run that reaches its limit reports "frames" as its
        // outcome, so "victory" proves the goal was reached earlier.
        var (code, _, error) = _app.Run("--headless", "--solution", level, "--data", AppRun.ShippedData, "--frames", "900", "--report", _app.ReportPath);

        Assert.True(code == 0, error);
        Assert.Equal("victory", _app.Report().GetProperty("outcome").GetString());
    }

    [Fact]
    public void ALevelThatIsNotThere_EndsTheRun_WithLoadFailedInTheReport_AndExitCodeOne()
    {
        // The shipped data holds no level 99, so the load fails; the limit of 600 is there to be
        // left far from reached.
        var (code, _, error) = _app.Run("--headless", "--level", "99", "--data", AppRun.ShippedData, "--frames", "600", "--report", _app.ReportPath);

        Assert.Equal(1, code);
        var report = _app.Report();
        Assert.Equal("load-failed", report.GetProperty("outcome").GetString());
        Assert.Contains("V99", report.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // It stops as soon as it is known, not at the frame limit.
        Assert.True(report.GetProperty("frames").GetInt32() < 10);
        Assert.Contains("V99", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelThatCannotBeBuilt_SaysWhyInTheReport()
    {
        var data = _app.File("data");
        Directory.CreateDirectory(Path.Combine(data, "byte"));
        // 1e39 is valid JSON and fits a double, but exceeds the largest float, about 3.4e38. The
        // file therefore reads as JSON and fails only when its position is turned into floats,
        // which is the failure whose message is checked below.
        var json = """[{"F":{"P":[0,1e39,0],"R":[0,0,0,1],"S":[1,1,1],"N":"MuKuai","A":true,"T":""},"G":0,"W":[]}]""";
        // The level is encrypted as the loader expects it; plain JSON would fail at an earlier
        // step and never reach the bad number.
        File.WriteAllBytes(Path.Combine(data, "byte", "V1.txt"), JiaMi.EncryptPassword(Encoding.UTF8.GetBytes(json)));

        var (code, _, error) = _app.Run("--headless", "--level", "1", "--data", data, "--frames", "600", "--report", _app.ReportPath);

        Assert.Equal(1, code);
        var report = _app.Report();
        Assert.Equal("load-failed", report.GetProperty("outcome").GetString());
        Assert.Contains("'1e39' is not a finite number", report.GetProperty("reason").GetString(), StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each folder is a function because its path lies in the scratch folder of the running test's
    /// AppRun, which does not exist yet when this static data is built. The first item only labels
    /// the row when the exit code is wrong.
    /// </summary>
    public static TheoryData<string, Func<AppRun, string>, string> UnusableDataFolders => new()
    {
        { "missing", app => app.File("nowhere"), "does not exist" },
        { "a file", app => { File.WriteAllText(app.File("plain"), "x"); return app.File("plain"); }, "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void AnUnusableDataFolder_IsRefusedBeforeTheRun_InTheReportToo(string what, Func<AppRun, string> folder, string reason)
    {
        var (code, _, error) = _app.Run("--headless", "--data", folder(_app), "--report", _app.ReportPath);

        Assert.True(code == 2, what);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        var report = _app.Report();
        Assert.Equal("failed", report.GetProperty("outcome").GetString());
        Assert.Contains(reason, report.GetProperty("reason").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The test also passes --level 1 in each row, and that is what makes the showcase row fail:
    /// the scene is known but cannot be combined with a level.
    /// </summary>
    [Theory]
    [InlineData("--scene", "nowhere", "There is no scene \"nowhere\"")]
    [InlineData("--scene", "showcase", "--level starts a level from the main scene")]
    [InlineData("--demo-ad", "popup", "--demo-ad takes one of")]
    public void ARunThatCannotStartAsAsked_IsRefused_WithExitCodeTwo_AndSaysWhyInTheReport(string option, string value, string reason)
    {
        var (code, _, error) = _app.Run("--headless", "--level", "1", "--data", AppRun.ShippedData, option, value, "--report", _app.ReportPath);

        Assert.Equal(2, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        var report = _app.Report();
        Assert.Equal("failed", report.GetProperty("outcome").GetString());
        Assert.Contains(reason, report.GetProperty("reason").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public void SceneEditor_OpensTheLevelEditor()
    {
        var (code, _, error) = _app.Run("--headless", "--scene", "editor", "--frames", "3", "--report", _app.ReportPath);

        Assert.True(code == 0, error);
        Assert.Equal(Game.Scenes.EditorScene.SceneName, _app.Report().GetProperty("scene").GetString());
    }

    [Fact]
    public void AnInputScriptThatDoesNotRead_IsRefused_NamingItsLine_InTheReportToo()
    {
        File.WriteAllText(_app.File("s.txt"), "1 key down A\n+1e308 key up A\n");

        var (code, _, error) = _app.Run("--headless", "--input", _app.File("s.txt"), "--report", _app.ReportPath);

        Assert.Equal(2, code);
        Assert.Contains("line 2", error, StringComparison.Ordinal);
        Assert.Equal("failed", _app.Report().GetProperty("outcome").GetString());
    }

    [Fact]
    public void AReportThatCannotBeWritten_MakesTheExitCodeOne_AndTheSceneDumpIsStillWritten()
    {
        // A path below a plain file can never be created, whatever the user's permissions, which
        // makes the write fail reliably.
        File.WriteAllText(_app.File("plain"), "x");

        var (code, _, error) = _app.Run("--headless", "--frames", "3", "--report", Path.Combine(_app.File("plain"), "r.json"), "--dump-scene", _app.File("dump.json"));

        Assert.Equal(1, code);
        Assert.Contains("The report could not be written", error, StringComparison.Ordinal);
        using var dump = JsonDocument.Parse(File.ReadAllText(_app.File("dump.json")));
        // Frame 3 in the dump shows that the run went its full length before the report failed.
        Assert.Equal(3, dump.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void ASceneDumpThatCannotBeWritten_LeavesTheReportWritten_AndTheExitCodeOne()
    {
        File.WriteAllText(_app.File("plain"), "x");

        var (code, _, _) = _app.Run("--headless", "--frames", "3", "--report", _app.ReportPath, "--dump-scene", Path.Combine(_app.File("plain"), "d.json"));

        Assert.Equal(1, code);
        // The report tells how the run itself ended, at its frame limit; the failed dump shows
        // only in the exit code.
        Assert.Equal("frames", _app.Report().GetProperty("outcome").GetString());
    }

    [Fact]
    public void AGoodRun_ExitsZero_AndByDefaultShowsNoDiagnosticLines()
    {
        var (code, output, error) = _app.Run("--headless", "--level", "2", "--data", AppRun.ShippedData, "--frames", "120", "--report", _app.ReportPath);
        // The same run at debug level proves that the lines missing from the default output are
        // still logged. It writes no report, so the one read below belongs to the first run.
        var (debugCode, debugOutput, _) = _app.Run("--headless", "--level", "2", "--data", AppRun.ShippedData, "--frames", "120", "--log-level", "debug");

        Assert.Equal((0, 0), (code, debugCode));
        Assert.Equal("", error);
        Assert.Equal("frames", _app.Report().GetProperty("outcome").GetString());
        Assert.DoesNotContain("222", output, StringComparison.Ordinal);
        Assert.DoesNotContain("FangKuais", output, StringComparison.Ordinal);
        // Split also counts the empty piece after a final line break, so fewer than 10 pieces
        // means at most 8 complete lines.
        Assert.True(output.Split('\n').Length < 10, output);
        Assert.Contains("[debug] 222\n", debugOutput.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("[debug] [{\"FangKuais\"", debugOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLevelFilesAndTheirTableShip_BesideTheExecutable_TheSettingsStayInsideTheGame()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "data");

        // Without the table the shipped game would show no level names and give no par times.
        Assert.True(File.Exists(Path.Combine(data, "byte", "V1.txt")));
        // The file system promises no order, so the names are sorted ordinally before comparing.
        // Equality also fails on any extra entry, such as a settings file shipped by mistake.
        Assert.Equal(["byte", LevelCatalogue.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Comparing contents catches an outdated copy of the table beside the executable.
        Assert.Equal(File.ReadAllText(RepositoryRoot.Combine("data", LevelCatalogue.FileName)), File.ReadAllText(Path.Combine(data, LevelCatalogue.FileName)));
        Assert.NotEmpty(GameSettings.Shipped.LevelKey);
    }
}
