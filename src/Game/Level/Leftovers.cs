using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Level;

/// <summary>
/// 残留文件 — what a run killed half way leaves, removed by the next run: the temporary files of saves in the
/// user's levels folder, and the editor's test-play folders under the system's temporary folder. Only names of
/// the game's own making, in the game's own folders: ".&lt;name&gt;.&lt;12 hex digits&gt;.tmp" beside the levels,
/// "qiaokuai-editor-&lt;process&gt;-&lt;12 hex digits&gt;" holding nothing but the test-play file.
/// </summary>
public static partial class Leftovers
{
    public const string TestFolderPrefix = "qiaokuai-editor-";

    /// <summary>The one file such a folder holds: the level the editor's test play writes.</summary>
    public const string TestFileName = "ShiWan" + JingTaiLei.LevelExtension;

    /// <summary>A test-play folder of the old naming (no process number) is left this long, in case its run still plays.</summary>
    public static readonly TimeSpan UnownedAge = TimeSpan.FromHours(1);

    /// <summary>The name of this run's test-play folder: the process number says whose it is.</summary>
    public static string NewTestFolderName() =>
        TestFolderPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Removes the leftovers of earlier runs; returns how many it removed. Nothing here ever throws.</summary>
    public static int Remove(string userLevelsRoot, string tempRoot, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return RemoveSaveTemps(userLevelsRoot, log) + RemoveTestFolders(tempRoot, log);
    }

    private static int RemoveSaveTemps(string folder, Log log)
    {
        var removed = 0;
        foreach (var path in Entries(folder, directories: false))
        {
            if (SaveTemp().IsMatch(Path.GetFileName(path)) && TryRun(() => File.Delete(path), path, log))
            {
                removed++;
            }
        }

        return removed;
    }

    private static int RemoveTestFolders(string tempRoot, Log log)
    {
        var removed = 0;
        foreach (var path in Entries(tempRoot, directories: true))
        {
            var match = TestFolder().Match(Path.GetFileName(path));
            if (!match.Success || !Abandoned(path, match.Groups["pid"]) || !HoldsOnlyTestPlay(path))
            {
                continue;
            }

            if (TryRun(() => Directory.Delete(path, recursive: true), path, log))
            {
                removed++;
            }
        }

        return removed;
    }

    // A folder whose process is gone is abandoned; one without a process number once it is old enough.
    private static bool Abandoned(string path, Group pid)
    {
        if (!pid.Success)
        {
            return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(path) > UnownedAge;
        }

        if (!int.TryParse(pid.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = Process.GetProcessById(id);
            return process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return true;
        }
    }

    private static bool HoldsOnlyTestPlay(string path)
    {
        try
        {
            return !Directory.EnumerateDirectories(path).Any()
                && Directory.EnumerateFiles(path).Select(Path.GetFileName).All(n => n == TestFileName || SaveTemp().IsMatch(n!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string[] Entries(string folder, bool directories)
    {
        try
        {
            return !Directory.Exists(folder) ? []
                : directories ? Directory.GetDirectories(folder, TestFolderPrefix + "*")
                : Directory.GetFiles(folder, ".*" + Engine.Storage.AtomicFile.TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool TryRun(Action remove, string path, Log log)
    {
        try
        {
            remove();
            log.Info($"Removed {path}, left by an earlier run that stopped half way.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove {path}, left by an earlier run: {e.Message}");
            return false;
        }
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{12}\.tmp\z", RegexOptions.CultureInvariant)]
    private static partial Regex SaveTemp();

    [GeneratedRegex(@"^qiaokuai-editor-(?:(?<pid>[0-9]{1,10})-)?[0-9a-f]{12}\z", RegexOptions.CultureInvariant)]
    private static partial Regex TestFolder();
}
