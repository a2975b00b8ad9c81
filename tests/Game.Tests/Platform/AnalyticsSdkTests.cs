/*
 * Checks the desktop analytics recorder, which writes each call as one line of JSON to a file and
 * keeps its lines in memory as well. The tests make calls and then read back the file, the Lines
 * list or the chosen path. They cover escaping and hiding of the app key, a file that cannot be
 * written, the choice of the default folder, and a world whose preferences live only in memory.
 */
using System.Text.Json;
using QiaoKuai.Game.Platform;

namespace QiaoKuai.Game.Tests.Platform;

public class AnalyticsSdkTests
{
    [Fact]
    public void EachCall_AppendsOneWellFormedJsonLine_WithoutTheAppKey()
    {
        const string key = "0123456789abcdef01234567";
        // A fresh name for each run keeps parallel or aborted runs apart. The folder does not
        // exist yet, so the recorder has to create it.
        var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-analytics-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "QiaoKuai", DesktopAnalyticsSdk.FileName);
        try
        {
            var sdk = new DesktopAnalyticsSdk(path);
            sdk.Start(key, "taptap");
            sdk.StartLevel("level3");
            sdk.FinishLevel("level3");
            // The quote and line break in the name have to be escaped; a raw line break would
            // split this record and give five lines instead of four.
            sdk.Event("GuangGao", new Dictionary<string, string> { ["计数"] = "+1", ["quote\"and\nnewline"] = "值\"" });

            var text = File.ReadAllText(path);
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(4, lines.Length);
            var calls = lines.Select(l =>
            {
                using var doc = JsonDocument.Parse(l);
                // GetString returns an ordinary string, so it stays valid after the document is
                // disposed.
                return doc.RootElement.GetProperty("call").GetString();
            });
            Assert.Equal(["start", "levelStart", "levelFinish", "event"], calls);
            // Ignores case, so the key would be found in upper case too.
            Assert.DoesNotContain(key, text, StringComparison.OrdinalIgnoreCase);
            using (var start = JsonDocument.Parse(lines[0]))
            {
                Assert.Equal(DesktopAnalyticsSdk.KeyHash(key), start.RootElement.GetProperty("appKeyHash").GetString());
            }

            using var evt = JsonDocument.Parse(lines[3]);
            Assert.Equal("值\"", evt.RootElement.GetProperty("attributes").GetProperty("quote\"and\nnewline").GetString());
        }
        finally
        {
            // Deleting a missing folder throws, which would hide the real failure if no file was
            // ever written.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void UnwritableFile_KeepsTheLinesInMemory_AndWarnsOnce()
    {
        var log = new Engine.Diagnostics.Log();
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            // A path below an ordinary file can never be created, so both writes fail.
            var sdk = new DesktopAnalyticsSdk(Path.Combine(blocker, "analytics.jsonl"), log);

            sdk.StartLevel("level1");
            sdk.StartLevel("level2");

            Assert.Equal(2, sdk.Lines.Count);
            Assert.Single(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/QiaoKuai/analytics.jsonl")]
    [InlineData("relative/data", null)] // a relative XDG folder is not to be used
    [InlineData("", null)]
    public void DefaultPath_IsInTheUsersDataFolder(string xdg, string? expected)
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "QiaoKuai", "analytics.jsonl");

            Assert.Equal(expected ?? fallback, DesktopAnalyticsSdk.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void WorldWithInMemoryPreferences_KeepsItsAnalyticsInMemory_AndWritesNothingHome()
    {
        using var world = new Engine.World();

        var sdk = Assert.IsType<DesktopAnalyticsSdk>(PlatformServices.Analytics(world));

        Assert.Null(sdk.FilePath);
    }
}
