using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Level;

/// <summary>The import of a shared file could not be done; the message says why, in the game's words.</summary>
public sealed class SharedLevelException(string message) : Exception(message);

/// <summary>
/// A level as one file to pass on (".qklevel"): the level file itself, its entry of the user levels' table (name,
/// par times, the run's time) and its solution, in a small JSON document. Export writes it anywhere; import takes
/// it whole into the user levels folder or refuses it whole, with the reason, when it does not read or its level
/// fails the checks.
/// </summary>
public sealed record SharedLevel(string Name, byte[] Level, LevelSolution? Solution, int? ThreeStars, int? TwoStars)
{
    public const string Extension = ".qklevel";

    public const string Format = "QiaoKuai shared level 1";

    /// <summary>The largest shared file read: far above any level, far below what could hurt.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public const string FolderName = "shared";

    public bool Cleared => Solution is not null;

    /// <summary>Where the editor writes shared files and where its open dialog looks for them: "shared" in the user levels folder.</summary>
    public static string FolderOf(UserLevels levels) => Path.Combine((levels ?? throw new ArgumentNullException(nameof(levels))).Root, FolderName);

    /// <summary>The shared files in a folder, by name; none when it is missing or cannot be read.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? [.. Directory.EnumerateFiles(folder, "*" + Extension).Where(p => !Path.GetFileName(p).StartsWith('.')).Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A user level as a shared file: its table entry, and its solution while its author's clearing holds.</summary>
    public static SharedLevel Of(UserLevels levels, UserLevel level, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(level);
        var table = new UserLevelTable(levels);
        var entry = table.Get(level);
        var cleared = table.IsCleared(entry, bytes) ? table.Solution(level.FileName) : null;
        return new SharedLevel(entry.Name, bytes, cleared, cleared is null ? null : entry.ThreeStars, cleared is null ? null : entry.TwoStars);
    }

    public byte[] ToBytes()
    {
        var o = new JsonObject
        {
            ["format"] = Format,
            ["name"] = Name,
            ["level"] = Convert.ToBase64String(Level),
        };
        if (Solution is not null && ThreeStars is { } three && TwoStars is { } two)
        {
            o["threeStars"] = three;
            o["twoStars"] = two;
            o["solution"] = Solution.ToText();
        }

        return Encoding.UTF8.GetBytes(o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
    }

    /// <summary>Reads a shared file's bytes, refusing anything that is not one whole.</summary>
    /// <exception cref="SharedLevelException">It is not a shared level, or part of it does not read.</exception>
    public static SharedLevel Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        JsonObject o;
        try
        {
            o = JsonNode.Parse(bytes) as JsonObject ?? throw new SharedLevelException("不是分享的关卡文件");
        }
        catch (JsonException)
        {
            throw new SharedLevelException("不是分享的关卡文件，或者文件不完整");
        }

        try
        {
            if (o["format"]?.GetValue<string>() != Format)
            {
                throw new SharedLevelException("不是分享的关卡文件");
            }

            var name = o["name"]?.GetValue<string>() ?? "";
            if (!LevelInfo.IsSoundName(name) || !UserLevels.IsFileTitle(name))
            {
                throw new SharedLevelException("关卡名字不能用");
            }

            var level = Convert.FromBase64String(o["level"]?.GetValue<string>() ?? throw new SharedLevelException("文件里没有关卡"));
            LevelSolution? solution = null;
            int? three = null, two = null;
            if (o["solution"] is { } text)
            {
                solution = LevelSolution.Parse(text.GetValue<string>());
                three = o["threeStars"]?.GetValue<int>();
                two = o["twoStars"]?.GetValue<int>();
                if (three is not > 0 || two is not > 0 || two < three)
                {
                    throw new SharedLevelException("标准时间不对");
                }
            }

            return new SharedLevel(name, level, solution, three, two);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            throw new SharedLevelException("文件坏了：" + ex.Message);
        }
    }

    /// <summary>Reads a shared file from disk (a regular file, of sane size).</summary>
    public static SharedLevel Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                throw new SharedLevelException("找不到文件");
            }

            if (info.Length > MaxBytes)
            {
                throw new SharedLevelException("文件太大");
            }

            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SharedLevelException("读不了文件：" + ex.Message);
        }
    }

    /// <summary>
    /// Its level's findings that fail it (the level tool's and the editor's checks), the level-file error first when
    /// it does not decode; empty when it may be played.
    /// </summary>
    public IReadOnlyList<string> Problems(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!LevelFile.TryDecode(Level, GameSettings.Current.LevelKey, out var entries, out var error))
        {
            return ["关卡文件坏了：" + error];
        }

        return [.. LevelCheck.Run(LevelParts.TemplateBuilder(world), entries).Where(p => p.IsError).Select(p => p.Text)];
    }

    /// <summary>
    /// Takes it into the user levels folder under its name (a free variant when taken): its solution, its level file,
    /// then its table entry; a failure on the way takes back what was written. Refused whole when its level fails
    /// the checks.
    /// </summary>
    /// <exception cref="SharedLevelException">Refused, with the reason.</exception>
    public UserLevel ImportInto(World world, UserLevels levels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        if (Problems(world) is { Count: > 0 } problems)
        {
            throw new SharedLevelException("关卡没有通过检查：" + problems[0]);
        }

        var title = levels.FreeTitle(Name);
        var level = new UserLevel(title + JingTaiLei.LevelExtension, title);
        var table = new UserLevelTable(levels, world.Log);
        var written = new List<string>();
        try
        {
            if (Solution is not null)
            {
                AtomicFile.Write(table.SolutionPath(level.FileName), Encoding.UTF8.GetBytes(Solution.ToText()));
                written.Add(table.SolutionPath(level.FileName));
            }

            written.Add(levels.Save(level.FileName, Level));
            table.SaveThumbnail(level.FileName, LevelParts.TemplateBuilder(world), LevelFile.Decode(Level) ?? []);
            written.Add(table.ThumbnailPath(level.FileName));
            table.Put(level.FileName, Solution is null
                ? new UserLevelEntry(level.FileName, title)
                : new UserLevelEntry(level.FileName, title, ThreeStars, TwoStars, UserLevelTable.Fingerprint(Level), Solution.Seconds));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            foreach (var path in written)
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    world.Log.Warning($"{nameof(SharedLevel)}: {path} could not be taken back: {again.Message}");
                }
            }

            throw new SharedLevelException("导入失败：" + ex.Message);
        }

        return level;
    }
}
