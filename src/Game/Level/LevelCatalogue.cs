using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Game.Level;

/// 关卡信息 — the level catalogue: each level's name and par times, from the table beside the level files.
// The table is data/levels.json:
//   { "levels": [ { "number": 1, "name": "走和跳", "threeStars": 11, "twoStars": 18 }, … ] }
// The par times are seconds of game time from the end of the countdown to the goal: a run at or under
// threeStars earns three stars, at or under twoStars two, any finished run one. The level files themselves
// carry no names or times; the level tool writes this table from the level sources and checks it against them.
// A level the table does not hold, and every level when the table is missing or damaged, goes by its number
// ("第 9 关") without par times, so the game runs on; a damaged entry is skipped with a warning and the rest
// of the table still counts.
public sealed class LevelCatalogue
{
    public const string FileName = "levels.json";

    /// <summary>Larger than any table of levels could be: a file this big is not one.</summary>
    public const int MaxBytes = 1 << 20;

    public const int MaxNameLength = 24;

    // Names stay readable in the file; the writer still escapes quotes and control characters.
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<int, LevelInfo> _byNumber;

    public LevelCatalogue(IEnumerable<LevelInfo> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        _byNumber = [];
        foreach (var level in levels)
        {
            _byNumber[level.Number] = level;
        }

        Levels = [.. _byNumber.Values.OrderBy(l => l.Number)];
    }

    /// <summary>No table: every level by its number.</summary>
    public static LevelCatalogue Empty { get; } = new([]);

    /// <summary>The entries the table holds, by number.</summary>
    public IReadOnlyList<LevelInfo> Levels { get; }

    /// <summary>"第 9 关": the name of a level the table does not name.</summary>
    public static string NumberedName(int number) => "第 " + number.ToString(CultureInfo.InvariantCulture) + " 关";

    /// <summary>Level <paramref name="number"/>: its entry, or its numbered name without par times.</summary>
    public LevelInfo Get(int number) => _byNumber.TryGetValue(number, out var level) ? level : new LevelInfo(number, NumberedName(number), null, null);

    /// <summary>The table of a world's data folder, read once per world and kept.</summary>
    public static LevelCatalogue For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => Load(world.Data, world.Log));
    }

    /// <summary>Reads the table of a data folder; missing or damaged, it is <see cref="Empty"/> and the log says why.</summary>
    public static LevelCatalogue Load(DataFolder data, Log log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        if (!data.Exists(FileName))
        {
            log.Warning($"No level table {FileName} in {data.Root}: levels go by their numbers, without par times.");
            return Empty;
        }

        string text;
        try
        {
            var path = Path.Combine(data.Root, FileName);
            if (new FileInfo(path).Length > MaxBytes)
            {
                log.Warning($"The level table {FileName} is larger than {MaxBytes} bytes; it is not read: levels go by their numbers.");
                return Empty;
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The level table {FileName} could not be read ({ex.Message}): levels go by their numbers.");
            return Empty;
        }

        return Parse(text, log.Warning);
    }

    /// <summary>
    /// Reads a table's text. A text that is not the table's shape gives <see cref="Empty"/>; an entry that is not
    /// sound is left out; each with one warning through <paramref name="warn"/>.
    /// </summary>
    public static LevelCatalogue Parse(string json, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(warn);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            warn($"The level table {FileName} is not JSON ({ex.Message}): levels go by their numbers.");
            return Empty;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("levels", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                warn($"The level table {FileName} is not an object with a \"levels\" array: levels go by their numbers.");
                return Empty;
            }

            var levels = new List<LevelInfo>();
            var seen = new HashSet<int>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (!TryReadEntry(item, out var level, out var why))
                {
                    warn($"Level table entry {index}: {why}; it is left out.");
                }
                else if (!seen.Add(level.Number))
                {
                    warn($"Level table entry {index}: level {level.Number} is named twice; the first entry counts.");
                }
                else
                {
                    levels.Add(level);
                }

                index++;
            }

            return new LevelCatalogue(levels);
        }
    }

    /// <summary>One entry of the table, or why it is not sound (the level tool holds level sources to the same rules).</summary>
    public static bool TryReadEntry(JsonElement item, out LevelInfo level, out string why)
    {
        level = null!;
        if (item.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }

        if (!item.TryGetProperty("number", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var number) || number < 1)
        {
            why = "\"number\" must be a whole number from 1";
            return false;
        }

        if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String
            || nameValue.GetString() is not { } name || !LevelInfo.IsSoundName(name))
        {
            why = $"\"name\" must be a text of 1 to {MaxNameLength} characters without line breaks";
            return false;
        }

        var hasThree = item.TryGetProperty("threeStars", out var three);
        var hasTwo = item.TryGetProperty("twoStars", out var two);
        if (!hasThree && !hasTwo)
        {
            level = new LevelInfo(number, name, null, null);
            why = "";
            return true;
        }

        if (!hasThree || !hasTwo || !Seconds(three, out var threeStars) || !Seconds(two, out var twoStars) || threeStars > twoStars)
        {
            why = "\"threeStars\" and \"twoStars\" go together: seconds above 0, threeStars at most twoStars";
            return false;
        }

        level = new LevelInfo(number, name, threeStars, twoStars);
        why = "";
        return true;
    }

    private static bool Seconds(JsonElement value, out float seconds)
    {
        seconds = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out seconds) && float.IsFinite(seconds) && seconds > 0f;
    }

    /// <summary>The table's text, as the level tool writes it: one entry per line, by number.</summary>
    public string ToJson()
    {
        var lines = Levels.Select(l => "    " + JsonSerializer.Serialize(
            l.HasPar
                ? (object)new { number = l.Number, name = l.Name, threeStars = l.ThreeStars, twoStars = l.TwoStars }
                : new { number = l.Number, name = l.Name },
            WriteOptions));
        return "{\n  \"levels\": [\n" + string.Join(",\n", lines) + (Levels.Count > 0 ? "\n" : "") + "  ]\n}\n";
    }
}
