using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.LevelTool;

/// <summary>What checking one level file found: problems fail the check, notes do not.</summary>
public sealed record CheckReport(string File, int Entries, int Groups, IReadOnlyList<string> Problems, IReadOnlyList<string> Notes)
{
    public bool Passed => Problems.Count == 0;
}

/// <summary>
/// Checks a level file the way the game will meet it: it decrypts with the level key and parses; it passes the
/// game's own level checks (<see cref="LevelCheck"/>, which the editor's panel shows too: names, groups,
/// behaviour states, finite poses, and a start pad, the player, a goal, teleporters in pairs and switches that
/// something listens to); the level builds in a headless play template and then plays a few seconds of game
/// time without an error; and, when its source is at hand, it equals a fresh export. Its messages are one line
/// each, never a stack trace.
/// </summary>
public static class LevelChecker
{
    private const int ExtraBuildFrames = 20;

    /// <summary>Game time the built level is stepped for: the start countdown and a little play after it.</summary>
    public const double PlaySeconds = 5.0;

    private const double FrameSeconds = 1.0 / 60.0;

    public static CheckReport Check(string path, string? sourcesFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = ReadLevel(path);
        }
        catch (IOException ex)
        {
            return new CheckReport(path, 0, 0, [ex.Message], []);
        }

        if (path.EndsWith(SharedLevel.Extension, StringComparison.OrdinalIgnoreCase))
        {
            return CheckShared(path, bytes);
        }

        var report = CheckBytes(path, bytes);
        if (report.Entries == 0 && !report.Passed)
        {
            return report;
        }

        var problems = report.Problems.ToList();
        var notes = report.Notes.ToList();
        CheckSource(path, sourcesFolder, bytes, problems, notes);
        return report with { Problems = problems, Notes = notes };
    }

    /// <summary>A level file's bytes with the game's guards: a regular file only, and no more than a level file may hold.</summary>
    /// <exception cref="IOException">One line saying why it is not read.</exception>
    public static byte[] ReadLevel(string path) => GuardedFile.ReadAllBytes(path, LevelLimits.MaxFileBytes, "level file");
    // A shared file: the level inside it checked as any level file, and whether it carries its author's solution.
    private static CheckReport CheckShared(string path, byte[] bytes)
    {
        SharedLevel shared;
        try
        {
            shared = SharedLevel.Parse(bytes);
        }
        catch (SharedLevelException ex)
        {
            return new CheckReport(path, 0, 0, [$"not a shared level that reads: {ex.Message}"], []);
        }

        var report = CheckBytes(path, shared.Level);
        return report with
        {
            Notes = [.. report.Notes, shared.Cleared ? $"\"{shared.Name}\" carries its solution ({shared.Solution!.Frames.Count} frames; par {shared.ThreeStars} / {shared.TwoStars} s): try it with play." : $"\"{shared.Name}\" has no solution: its author never played it to the goal."],
        };
    }

    /// <summary>Everything but the comparison with a source: what export requires before it writes a file.</summary>
    public static CheckReport CheckBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var problems = new List<string>();
        var notes = new List<string>();
        if (!LevelFile.TryDecode(bytes, GameSettings.Current.LevelKey, out var entries, out var error))
        {
            return new CheckReport(name, 0, 0, [error], notes);
        }

        using var authoring = new AuthoringWorld();
        // The same checks the editor's panel shows.
        foreach (var found in LevelCheck.Run(LevelParts.TemplateBuilder(authoring.World), entries))
        {
            (found.IsError ? problems : notes).Add(found.Message);
        }

        var groups = LevelCheck.CountGroups(entries);
        if (problems.Count == 0)
        {
            CheckBuild(bytes, LevelNumber(name), entries.Length, problems);
        }

        return new CheckReport(name, entries.Length, groups, problems, notes);
    }

    /// <summary>The level files a path stands for: the file itself, or the V*.txt files of a folder (or of its byte/).</summary>
    public static IReadOnlyList<string> FilesOf(string path)
    {
        if (File.Exists(path))
        {
            return [path];
        }

        if (!Directory.Exists(path))
        {
            return [];
        }

        var folder = Directory.Exists(Path.Combine(path, "byte")) ? Path.Combine(path, "byte") : path;
        return [.. Directory.GetFiles(folder, "V*" + JingTaiLei.LevelExtension).Order(StringComparer.Ordinal)];
    }

    /// <summary>The level number a file name gives (V12.txt is level 12; anything else is played as level 1).</summary>
    public static int LevelNumber(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name ?? "");
        return stem.Length > 1 && stem[0] == 'V' && int.TryParse(stem.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
    }

    /// <summary>
    /// Builds the level in a fresh headless play template, as level <paramref name="level"/> (which names its
    /// world), expects the hand-over without errors and the world's dressing clear of the path, then plays it
    /// for <see cref="PlaySeconds"/> of game time with nobody at the controls: a block that moves at a NaN rate
    /// or toward a point out of reach of the physics only shows once things move.
    /// </summary>
    private static void CheckBuild(byte[] bytes, int level, int entries, List<string> problems)
    {
        using var play = new AuthoringWorld();
        var file = "V" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + JingTaiLei.LevelExtension;
        File.WriteAllBytes(Path.Combine(play.Root, "byte", file), bytes);
        PlayTemplate.StartLevel(play.World, level);
        var state = play.World.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!;
        var fetch = play.World.FindObjectOfType<FanBianLi>()?.Fetch;
        fetch?.Completion.Wait(TimeSpan.FromSeconds(10));
        for (var frame = 0; frame < entries + ExtraBuildFrames && !state.ChushiHua_bool; frame++)
        {
            play.World.Tick(FrameSeconds);
        }

        Quoted(problems, "building it logged: ", play.Log.Errors);
        if (!state.ChushiHua_bool)
        {
            problems.Add($"the build did not finish within {entries + ExtraBuildFrames} frames.");
            return;
        }

        // The world's dressing goes in on the frame after the hand-over.
        play.World.Tick(FrameSeconds);
        problems.AddRange(play.World.FindObjectOfType<WorldDressing>()?.Check() ?? []);

        var before = play.Log.Errors.Count;
        var frames = (int)Math.Ceiling(PlaySeconds / FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            play.World.Tick(FrameSeconds);
        }

        Quoted(problems, $"playing it for {PlaySeconds:0} s logged: ", play.Log.Errors.Skip(before));
    }

    /// <summary>The engine's log lines as problems: each by its first line, a line that repeats once with its count.</summary>
    private static void Quoted(List<string> problems, string prefix, IEnumerable<string> errors)
    {
        foreach (var group in errors.Select(FirstLine).GroupBy(e => e, StringComparer.Ordinal))
        {
            var count = group.Count();
            problems.Add(prefix + group.Key + (count > 1 ? $" (×{count})" : ""));
        }
    }

    /// <summary>A message's first line: the engine logs some exceptions with their stack trace, which the tool never shows.</summary>
    public static string FirstLine(string message) => LevelCheck.FirstLine(message);

    private static void CheckSource(string path, string? sourcesFolder, byte[] bytes, List<string> problems, List<string> notes)
    {
        if (sourcesFolder is null)
        {
            return;
        }

        var source = Path.Combine(sourcesFolder, Path.GetFileNameWithoutExtension(path) + ".json");
        if (!File.Exists(source))
        {
            notes.Add($"no source {source} to compare with.");
            return;
        }

        try
        {
            using var authoring = new AuthoringWorld();
            var fresh = authoring.Export(LevelSource.Load(source), "V1");
            var key = GameSettings.Current.LevelKey;
            if (LevelFile.DecryptText(fresh, key) != LevelFile.DecryptText(bytes, key))
            {
                problems.Add($"it differs from a fresh export of {source}; run export again.");
            }
            else if (int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                // A shipped level's scripts beside its source: its solution wins, its gem script wins with every gem.
                ScriptChecker.Check(bytes, number, sourcesFolder, problems, notes);
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException or LevelFileException)
        {
            problems.Add($"its source {source} does not export: {FirstLine(ex.Message)}");
        }
    }
}
