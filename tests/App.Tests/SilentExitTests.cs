/*
 * Gives the command line requests it must refuse and checks that each ends with the usage error
 * code and a message naming the cause. One headless bench run stands beside them as the
 * counterpart that must succeed and write its report.
 */
namespace QiaoKuai.App.Tests;

/// <summary>What the command line asks for that cannot be done is said, with its exit code: never a silent exit 0.</summary>
public sealed class SilentExitTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void AScreenshotOfAHeadlessRun_IsRefused_ExitTwo_AndNothingIsWritten()
    {
        var shot = _app.File("s.png");

        var (code, _, error) = _app.Run("--headless", "--frames", "3", "--screenshot", shot, "--report", _app.ReportPath);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains("--screenshot needs the window", error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
        Assert.Equal("failed", _app.Report().GetProperty("outcome").GetString());
    }

    [Fact]
    public void AHeadlessBench_WritesItsReport()
    {
        var (code, _, error) = _app.Run("--bench", "--headless", "--blocks", "10", "--frames", "4", "--report", _app.ReportPath);

        Assert.True(code == 0, error);
        Assert.Equal(4, _app.Report().GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// The {0} stands for the folder's path, which is known only once the test has its scratch
    /// folder.
    /// </summary>
    public static TheoryData<string, string> FoldersForFiles => new()
    {
        { "--input", "--input {0} is a folder; give an input script file." },
        { "--report", "--report {0} is a folder; give the name of a file to write." },
        { "--dump-scene", "--dump-scene {0} is a folder; give the name of a file to write." },
    };

    [Theory]
    [MemberData(nameof(FoldersForFiles))]
    public void AFolderWhereAFileIsExpected_IsSaidSo_ExitTwo(string option, string message)
    {
        var folder = _app.File("a-folder");
        Directory.CreateDirectory(folder);

        var (code, _, error) = _app.Run("--headless", "--frames", "2", option, folder);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, folder), error, StringComparison.Ordinal);
        // Opening a folder as a file typically raises an "access denied" error, which would
        // mislead the player; its absence shows the folder was recognised as one.
        Assert.DoesNotContain("denied", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AnInputScriptThatNeverEnds_IsStoppedAtTheCap()
    {
        // /dev/zero yields bytes without end and reports no useful length, so the cap of 4 × 1024
        // × 1024 = 4,194,304 bytes has to be enforced while reading.
        var (code, _, error) = _app.Run("--headless", "--frames", "2", "--input", "/dev/zero");

        Assert.Equal(Program.UsageError, code);
        Assert.Contains("larger than 4,194,304 bytes", error, StringComparison.Ordinal);
    }
}
