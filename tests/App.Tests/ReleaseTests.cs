/*
 * Checks the release details along two routes. Runs that leave a report or a log go through
 * AppRun, which adds a scratch --prefs; --version and --write-icon call Program.Run directly with
 * their own writers, so the program sees exactly the arguments listed. The log test depends on
 * AppRun's static constructor having pointed XDG_DATA_HOME at a scratch folder.
 */
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Look;

namespace QiaoKuai.App.Tests;

/// <summary>
/// What a release carries: the version a bug report can name (on the command line, in the log and in every
/// report) and the icon the package step asks the game for.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Version_PrintsTheGamesNameAndVersion_AndRunsNothing()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--version"], output, error);

        Assert.Equal(0, code);
        Assert.Equal($"巧块 QiaoKuai {GameInfo.Version}", output.ToString().Trim());
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// The rows cover a run that reaches its limit, one whose level does not load and one refused
    /// at the start. The exit code is ignored because only the report matters here.
    /// </summary>
    [Theory]
    [InlineData("--frames", "3")]
    [InlineData("--level", "99")]
    [InlineData("--scene", "nowhere")]
    public void EveryReport_NamesTheVersion_WhateverBecameOfTheRun(string option, string value)
    {
        _app.Run("--headless", option, value, "--data", AppRun.ShippedData, "--report", _app.ReportPath);

        Assert.Equal(GameInfo.Version, _app.Report().GetProperty("version").GetString());
    }

    [Fact]
    public void TheLog_OpensEachRunWithALineNamingTheVersion()
    {
        _app.Run("--headless", "--frames", "1", "--data", AppRun.ShippedData);

        var path = Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME")!, "QiaoKuai", "qiaokuai.log");
        // Sharing for reading and writing lets the log open even while a writer in this process
        // still holds it.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(reader).ReadToEnd().Split('\n');
        var starts = lines.Where(l => l.StartsWith("---- ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(starts);
        // The log is shared by the assembly's runs, so each start line found is checked, not just
        // this run's. TrimEnd drops the carriage return left by splitting Windows line endings.
        Assert.All(starts, l => Assert.EndsWith($" QiaoKuai {GameInfo.Version} start", l.TrimEnd('\r'), StringComparison.Ordinal));
        Assert.StartsWith("---- ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void WriteIcon_WritesTheIconsPng_AndRunsNothing()
    {
        var path = _app.File("icon.png");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--write-icon", path], output, error);

        Assert.Equal(0, code);
        Assert.Equal(GameIcon.Png(), File.ReadAllBytes(path));
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void WriteIcon_ToAFolderThatIsNotThere_IsOneLineAndExitCodeOne()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The scratch folder starts empty, so the parent folders are missing, and the command must
        // report that instead of creating them.
        var code = Program.Run(["--write-icon", _app.File("no/such/folder/icon.png")], output, error);

        Assert.Equal(1, code);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("icon.png", error.ToString(), StringComparison.Ordinal);
    }
}
