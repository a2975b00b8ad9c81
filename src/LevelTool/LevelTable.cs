using System.Text.Json;
using QiaoKuai.Game;
using QiaoKuai.Game.Level;

namespace QiaoKuai.LevelTool;

/// <summary>
/// The level table (data/levels.json, read by the game's <see cref="LevelCatalogue"/>): each level's name and par
/// times. Their source is the optional top-level "info" member of a level source, which the level file does not
/// carry: { "name": "走和跳", "threeStars": 11, "twoStars": 18 } (seconds from the end of the countdown; both or
/// neither). Export writes the exported levels' entries into the table of the data folder it writes to; check
/// expects the table to say what the sources say.
/// </summary>
public static class LevelTable
{
    /// <summary>The "info" of a level source as level <paramref name="number"/>'s entry, or null when it has none.</summary>
    /// <exception cref="FormatException">Not JSON, or an "info" the game's table would not take.</exception>
    public static LevelInfo? ParseInfo(string sourceJson, int number)
    {
        ArgumentNullException.ThrowIfNull(sourceJson);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(sourceJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The level source is not JSON: {ex.Message}", ex);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("info", out var info))
            {
                return null;
            }

            if (info.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"info\" must be an object: { \"name\": …, \"threeStars\": seconds, \"twoStars\": seconds }.");
            }

            foreach (var member in info.EnumerateObject())
            {
                if (member.Name is not ("name" or "threeStars" or "twoStars"))
                {
                    throw new FormatException($"info.{member.Name} is not a member of \"info\" (name, threeStars, twoStars).");
                }
            }

            // The game's own reader decides what an entry may hold, so the tool never writes what it would refuse.
            var entry = new Dictionary<string, JsonElement> { ["number"] = JsonSerializer.SerializeToElement(number) };
            foreach (var member in info.EnumerateObject())
            {
                entry[member.Name] = member.Value.Clone();
            }

            return LevelCatalogue.TryReadEntry(JsonSerializer.SerializeToElement(entry), out var level, out var why)
                ? level
                : throw new FormatException("\"info\": " + why + ".");
        }
    }

    public static LevelInfo? InfoOf(string sourcePath, int number) => ParseInfo(File.ReadAllText(sourcePath), number);

    /// <summary>The table of the data folder a level file is in: beside byte/ when the file is in one.</summary>
    public static string PathFor(string levelFile)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(levelFile))!;
        return TableOfFolder(folder);
    }

    /// <summary>The table for a folder of level files, or for a data folder that holds byte/.</summary>
    public static string TableOfFolder(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Directory.Exists(Path.Combine(full, "byte")))
        {
            return Path.Combine(full, LevelCatalogue.FileName);
        }

        return Path.GetFileName(full) == "byte" && Path.GetDirectoryName(full) is { } parent
            ? Path.Combine(parent, LevelCatalogue.FileName)
            : Path.Combine(full, LevelCatalogue.FileName);
    }

    /// <summary>
    /// Puts the exported levels' entries into the table at <paramref name="tablePath"/> (a level without "info"
    /// loses its entry) and keeps the others. Returns the number of entries written; null when there is no table
    /// and nothing to put in one.
    /// </summary>
    /// <exception cref="InvalidDataException">The table there is damaged: it is left as it is.</exception>
    public static int? Update(string tablePath, IReadOnlyDictionary<int, LevelInfo?> exported)
    {
        ArgumentNullException.ThrowIfNull(exported);
        if (!File.Exists(tablePath) && exported.Values.All(v => v is null))
        {
            return null;
        }

        var levels = new Dictionary<int, LevelInfo>();
        if (File.Exists(tablePath))
        {
            foreach (var level in ReadStrict(tablePath).Levels)
            {
                levels[level.Number] = level;
            }
        }

        foreach (var (number, info) in exported)
        {
            if (info is null)
            {
                levels.Remove(number);
            }
            else
            {
                levels[number] = info with { Number = number };
            }
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(tablePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(tablePath, new LevelCatalogue(levels.Values).ToJson());
        return levels.Count;
    }

    /// <summary>
    /// What is wrong with the table against the sources of the checked levels: an entry that differs from its
    /// source's "info", one missing, one for a level that has no file here (when a whole folder is checked).
    /// </summary>
    public static IReadOnlyList<string> Check(string tablePath, IReadOnlyList<int> levels, string? sourcesFolder, bool wholeFolder)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var problems = new List<string>();
        var expected = new Dictionary<int, LevelInfo?>();
        foreach (var number in levels)
        {
            var source = sourcesFolder is null ? null : Path.Combine(sourcesFolder, $"V{number}.json");
            if (source is null || !File.Exists(source))
            {
                continue;
            }

            try
            {
                expected[number] = InfoOf(source, number);
            }
            catch (Exception ex) when (ex is FormatException or IOException)
            {
                problems.Add($"{source}: {ex.Message}");
            }
        }

        if (!File.Exists(tablePath))
        {
            if (expected.Values.Any(v => v is not null))
            {
                problems.Add($"there is no level table {tablePath}, but the sources name their levels; run export again.");
            }

            return problems;
        }

        LevelCatalogue table;
        try
        {
            table = ReadStrict(tablePath);
        }
        catch (InvalidDataException ex)
        {
            problems.Add(ex.Message);
            return problems;
        }

        foreach (var (number, info) in expected)
        {
            var entry = table.Levels.FirstOrDefault(l => l.Number == number);
            if (info is null && entry is not null)
            {
                problems.Add($"{tablePath}: it names level {number} \"{entry.Name}\", but V{number}.json has no \"info\"; run export again.");
            }
            else if (info is not null && entry != info)
            {
                problems.Add($"{tablePath}: level {number} is {Describe(entry)} there but {Describe(info)} in V{number}.json; run export again.");
            }
        }

        if (wholeFolder)
        {
            foreach (var entry in table.Levels.Where(l => !levels.Contains(l.Number)))
            {
                problems.Add($"{tablePath}: it names level {entry.Number} \"{entry.Name}\", which has no level file.");
            }
        }

        return problems;
    }

    private static LevelCatalogue ReadStrict(string tablePath)
    {
        var warnings = new List<string>();
        var table = LevelCatalogue.Parse(File.ReadAllText(tablePath), warnings.Add);
        return warnings.Count == 0 ? table : throw new InvalidDataException($"{tablePath} is damaged: {string.Join(" ", warnings)}");
    }

    private static string Describe(LevelInfo? level) => level is null
        ? "missing"
        : level.HasPar ? $"\"{level.Name}\" ({level.ThreeStars} s, {level.TwoStars} s)" : $"\"{level.Name}\" (no par times)";
}
