using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Level;

/// <summary>
/// What the user levels folder's table says of one level file: its name, and, once its author has played it to the
/// goal since its last change, the fingerprint of the file so cleared, the par times the clearing run gave and
/// that run's time. A level is cleared while its file is still the one cleared (a change unclears it) and its
/// solution lies beside it.
/// </summary>
public sealed record UserLevelEntry(string File, string Name, int? ThreeStars = null, int? TwoStars = null, string? Cleared = null, float? Seconds = null)
{
    /// <summary>The catalogue's view of it: its name and par times, no number.</summary>
    public LevelInfo Info => new(0, Name, ThreeStars, TwoStars);
}

/// <summary>
/// The table beside the user's level files ("levels.json" in their folder), as data/levels.json is beside the
/// shipped ones: the level file has no place for a name, par times or whether its author cleared it. Each level's
/// solution is a file of its own beside it ("NAME.solution"). Written whole or not at all; a table that does not
/// read counts as empty, with a warning, and is written anew at the next save.
/// </summary>
public sealed class UserLevelTable
{
    public const string FileName = "levels.json";

    public const string SolutionExtension = ".solution";

    private readonly UserLevels _levels;
    private readonly Log? _log;

    public UserLevelTable(UserLevels levels, Log? log = null)
    {
        _levels = levels ?? throw new ArgumentNullException(nameof(levels));
        _log = log;
    }

    public string PathOfTable => Path.Combine(_levels.Root, FileName);

    /// <summary>The solution file of a level file: its name with ".solution" for the level extension.</summary>
    public string SolutionPath(string levelFile) => Path.Combine(_levels.Root, Path.GetFileNameWithoutExtension(_levels.PathOf(levelFile)) + SolutionExtension);

    /// <summary>The picture of a level file: its name with ".png" for the level extension.</summary>
    public string ThumbnailPath(string levelFile) => Path.Combine(_levels.Root, Path.GetFileNameWithoutExtension(_levels.PathOf(levelFile)) + LevelThumbnail.Extension);

    /// <summary>Draws a level's picture and writes it beside the level.</summary>
    public void SaveThumbnail(string levelFile, FanBianLi builder, IReadOnlyList<WuTiZu> entries) =>
        AtomicFile.Write(ThumbnailPath(levelFile), LevelThumbnail.ToPng(LevelThumbnail.Render(builder, entries)));

    /// <summary>A level's picture, or null when it has none (or it does not read).</summary>
    public Engine.Rendering.Texture2D? Thumbnail(string levelFile)
    {
        try
        {
            var path = ThumbnailPath(levelFile);
            return File.Exists(path) && new FileInfo(path).Length < 4 * 1024 * 1024 ? LevelThumbnail.FromPng(File.ReadAllBytes(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A fingerprint of a level file's bytes: the table keeps it for the file its author cleared.</summary>
    public static string Fingerprint(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes ?? throw new ArgumentNullException(nameof(bytes))));

    /// <summary>Every entry, by file name.</summary>
    public Dictionary<string, UserLevelEntry> Read()
    {
        var entries = new Dictionary<string, UserLevelEntry>(StringComparer.Ordinal);
        if (!File.Exists(PathOfTable))
        {
            return entries;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(PathOfTable)) as JsonObject;
            foreach (var node in root?["levels"] as JsonArray ?? [])
            {
                if (node is JsonObject o && o["file"]?.GetValue<string>() is { } file && o["name"]?.GetValue<string>() is { } name)
                {
                    entries[file] = new UserLevelEntry(file, name, Int(o["threeStars"]), Int(o["twoStars"]), o["cleared"]?.GetValue<string>(), Float(o["seconds"]));
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"{nameof(UserLevelTable)}: {PathOfTable} does not read ({ex.Message}); the levels go by their file names.");
            entries.Clear();
        }

        return entries;

        static int? Int(JsonNode? n) => n is null ? null : n.GetValue<int>();

        static float? Float(JsonNode? n) => n is null ? null : n.GetValue<float>();
    }

    /// <summary>One level's entry: the table's, or its file name without par times.</summary>
    public UserLevelEntry Get(UserLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Read().TryGetValue(level.FileName, out var entry) ? entry : new UserLevelEntry(level.FileName, level.Title);
    }

    /// <summary>Is the level cleared: the file is the one its author cleared, and its solution is there.</summary>
    public bool IsCleared(UserLevelEntry entry, byte[]? file)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.Cleared is { } print && file is not null && print == Fingerprint(file) && File.Exists(SolutionPath(entry.File));
    }

    /// <summary>Reads a level's solution, or null when it has none or it does not read.</summary>
    public LevelSolution? Solution(string levelFile)
    {
        var path = SolutionPath(levelFile);
        try
        {
            return File.Exists(path) ? LevelSolution.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"{nameof(UserLevelTable)}: the solution {path} does not read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes a level's entry after its file was saved: cleared, with its solution written first, when a clearing
    /// run is given; otherwise its name alone, and an old solution goes (it no longer fits the level).
    /// </summary>
    public UserLevelEntry Saved(string levelFile, string name, byte[] file, LevelSolution? clearing)
    {
        ArgumentNullException.ThrowIfNull(file);
        UserLevelEntry entry;
        if (clearing is not null)
        {
            AtomicFile.Write(SolutionPath(levelFile), System.Text.Encoding.UTF8.GetBytes(clearing.ToText()));
            var (three, two) = clearing.Pars();
            entry = new UserLevelEntry(levelFile, name, three, two, Fingerprint(file), clearing.Seconds);
        }
        else
        {
            DeleteQuietly(SolutionPath(levelFile));
            entry = new UserLevelEntry(levelFile, name);
        }

        Put(levelFile, entry);
        return entry;
    }

    /// <summary>Sets one entry (null drops it) and writes the table whole.</summary>
    public void Put(string levelFile, UserLevelEntry? entry)
    {
        var entries = Read();
        if (entry is null)
        {
            entries.Remove(levelFile);
        }
        else
        {
            entries[levelFile] = entry;
        }

        var levels = new JsonArray();
        foreach (var e in entries.Values.OrderBy(e => e.File, StringComparer.Ordinal))
        {
            var o = new JsonObject { ["file"] = e.File, ["name"] = e.Name };
            if (e.ThreeStars is { } three && e.TwoStars is { } two)
            {
                o["threeStars"] = three;
                o["twoStars"] = two;
            }

            if (e.Cleared is { } cleared)
            {
                o["cleared"] = cleared;
            }

            if (e.Seconds is { } seconds)
            {
                o["seconds"] = seconds;
            }

            levels.Add(o);
        }

        var text = new JsonObject { ["levels"] = levels }.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Directory.CreateDirectory(_levels.Root);
        AtomicFile.Write(PathOfTable, System.Text.Encoding.UTF8.GetBytes(text + "\n"));
    }

    /// <summary>Copies a level file under the next free name after its own, with its table entry (named anew) and its solution.</summary>
    public UserLevel Duplicate(UserLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var entry = Get(level);
        var title = _levels.FreeTitle(level.Title + " 副本");
        var copy = new UserLevel(title + JingTaiLei.LevelExtension, title);
        if (File.Exists(SolutionPath(level.FileName)))
        {
            File.Copy(SolutionPath(level.FileName), SolutionPath(copy.FileName), overwrite: true);
        }

        if (File.Exists(ThumbnailPath(level.FileName)))
        {
            File.Copy(ThumbnailPath(level.FileName), ThumbnailPath(copy.FileName), overwrite: true);
        }

        _levels.Save(copy.FileName, File.ReadAllBytes(_levels.PathOf(level.FileName)));
        Put(copy.FileName, entry with { File = copy.FileName, Name = title });
        return copy;
    }

    /// <summary>Why a level may not take this name (empty, not a file name, another level's), or null when it may.</summary>
    public string? RenameProblem(UserLevel level, string wanted)
    {
        ArgumentNullException.ThrowIfNull(level);
        var title = (wanted ?? "").Trim();
        if (title.Length == 0)
        {
            return "名字不能是空的";
        }

        if (!UserLevels.IsFileTitle(title) || UserLevels.Unplayable(title + JingTaiLei.LevelExtension) is not null)
        {
            return "名字里不能有 / \\ : 这样的字符，也不能以点开头";
        }

        return !string.Equals(title, level.Title, StringComparison.OrdinalIgnoreCase)
            && _levels.List().Any(l => string.Equals(l.Title, title, StringComparison.OrdinalIgnoreCase))
            ? $"已经有叫“{title}”的关卡了"
            : null;
    }

    /// <summary>
    /// Gives a level a new name: its file, solution and picture take it, and its table entry (cleared or not, so
    /// its stars stay) moves to the new file. Refused with the reason (<see cref="RenameProblem"/>) as an ArgumentException.
    /// </summary>
    public UserLevel Rename(UserLevel level, string wanted, Runs.BestRuns? runs = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (RenameProblem(level, wanted) is { } problem)
        {
            throw new ArgumentException(problem, nameof(wanted));
        }

        var title = wanted.Trim();
        var renamed = new UserLevel(title + JingTaiLei.LevelExtension, title);
        if (renamed.FileName == level.FileName)
        {
            return level;
        }

        var entry = Get(level);
        var from = _levels.PathOf(level.FileName);
        var to = _levels.PathOf(renamed.FileName);
        // Only the case changes: a folder that ignores case sees one file, so it goes by a name of its own first.
        var caseOnly = string.Equals(level.FileName, renamed.FileName, StringComparison.OrdinalIgnoreCase);
        if (caseOnly)
        {
            var between = from + ".renaming";
            File.Move(from, between);
            File.Move(between, to);
        }
        else
        {
            File.Move(from, to, overwrite: false);
        }

        foreach (var (old, now) in new[] { (SolutionPath(level.FileName), SolutionPath(renamed.FileName)), (ThumbnailPath(level.FileName), ThumbnailPath(renamed.FileName)) })
        {
            if (File.Exists(old))
            {
                File.Move(old, now, overwrite: true);
            }
        }

        Put(level.FileName, null);
        Put(renamed.FileName, entry with { File = renamed.FileName, Name = title });
        // The best run (a time trial's ghost) goes with the name it is kept under.
        runs?.Move(Runs.BestRuns.KeyOf(level), Runs.BestRuns.KeyOf(renamed));
        return renamed;
    }

    /// <summary>Deletes a level file with its solution, its table entry and, when given the runs, its best run.</summary>
    public void Delete(UserLevel level, Runs.BestRuns? runs = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        runs?.Forget(Runs.BestRuns.KeyOf(level));
        File.Delete(_levels.PathOf(level.FileName));
        DeleteQuietly(SolutionPath(level.FileName));
        DeleteQuietly(ThumbnailPath(level.FileName));
        Put(level.FileName, null);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale solution is harmless: the table no longer calls the level cleared.
        }
    }
}
