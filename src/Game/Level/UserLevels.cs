using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Level;

/// <summary>One level file in the user's levels folder.</summary>
/// <param name="FileName">Its file name, with the extension.</param>
/// <param name="Title">What the lists show: the file name without its extension.</param>
public sealed record UserLevel(string FileName, string Title);

/// <summary>
/// The levels players make: level files in the user's data folder ($XDG_DATA_HOME/QiaoKuai/levels, else
/// ~/.local/share/QiaoKuai/levels), never in the game's read-only data. Files are written whole or not at all
/// (<see cref="AtomicFile"/>); the builder reads them through a data folder of their own, with its guards.
/// A world keeps one as a service; tests give theirs a folder of its own.
/// </summary>
public sealed class UserLevels
{
    public const string FolderName = "levels";

    /// <summary>What the editor calls a new level: the first free number after it.</summary>
    public const string NewLevelTitle = "自制关卡";

    public UserLevels(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The levels folder under the user's data home.</summary>
    public static string DefaultRoot() => DefaultRoot(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultRoot(string? xdgDataHome, string home)
    {
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, GameInfo.LatinTitle, FolderName);
    }

    /// <summary>The world's user levels (the default folder unless the host or a test set another).</summary>
    public static UserLevels Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new UserLevels(DefaultRoot()));
    }

    // The names already said to be skipped, so opening the page again does not say it again.
    private readonly HashSet<string> _toldSkipped = new(StringComparer.Ordinal);

    /// <summary>
    /// The level files there, in name order (numbers by their value); temporary and hidden files left out, and
    /// files whose names cannot be played (see <see cref="Unplayable"/>), each said once in the log.
    /// </summary>
    /// <summary>How many level files the last <see cref="List"/> left out for their names (the log says which and why).</summary>
    public int SkippedCount { get; private set; }

    public IReadOnlyList<UserLevel> List()
    {
        if (!Directory.Exists(Root))
        {
            return [];
        }

        try
        {
            var names = Directory.EnumerateFiles(Root, "*" + JingTaiLei.LevelExtension)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(name => !name.StartsWith('.') && !AtomicFile.IsTemporary(name))
                .ToList();
            SkippedCount = names.Count(name => !Playable(name));
            return
            [
                .. names
                    .Where(name => Unplayable(name) is null)
                    .Order(NaturalOrder.Instance)
                    .Select(name => new UserLevel(name, Path.GetFileNameWithoutExtension(name))),
            ];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Why a file of this name cannot be played from here, or null when it can: a name that is not UTF-8 reaches
    /// the game with its bad bytes replaced, so no file of the name it shows exists; a backslash is read as a
    /// folder; a colon, as an absolute path; a control character cannot be shown.
    /// </summary>
    public static string? Unplayable(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return fileName.Contains('\uFFFD', StringComparison.Ordinal) ? "its name is not UTF-8 text"
            : fileName.Contains('\\', StringComparison.Ordinal) ? "its name holds a backslash"
            : fileName.Contains(':', StringComparison.Ordinal) ? "its name holds a colon"
            : fileName.Any(char.IsControl) ? "its name holds a control character"
            : null;
    }

    private bool Playable(string fileName)
    {
        if (Unplayable(fileName) is not { } why)
        {
            return true;
        }

        lock (_toldSkipped)
        {
            if (_toldSkipped.Add(fileName))
            {
                var shown = string.Concat(fileName.Select(c => char.IsControl(c) ? '?' : c));
                World.CurrentOrNull?.Log.Warning($"The user level \"{shown}\" in {Root} is not listed: {why}. Rename it to play it.");
            }
        }

        return false;
    }

    /// <summary>The full path of a level file here.</summary>
    public string PathOf(string fileName) => Path.Combine(Root, CheckedName(fileName));

    /// <summary>Writes a level file here whole, replacing one of that name; returns its path.</summary>
    /// <param name="beforeRename">For tests: called once the new bytes are on disk, before they take the name.</param>
    /// <exception cref="IOException">It could not be written; a file of that name is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Save(string fileName, byte[] bytes, Action<string>? beforeRename = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var path = PathOf(fileName);
        AtomicFile.Write(path, bytes, beforeRename);
        return path;
    }

    /// <summary>"自制关卡 1", "自制关卡 2" …: the first title no file here has yet.</summary>
    public string FreeTitle()
    {
        var taken = List().Select(l => l.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);
        for (var k = 1; ; k++)
        {
            var title = NewLevelTitle + " " + k.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(title))
            {
                return title;
            }
        }
    }

    /// <summary>A wanted title when no file here has it, else the first of "title (2)", "title (3)" … that is free.</summary>
    public string FreeTitle(string wanted)
    {
        ArgumentException.ThrowIfNullOrEmpty(wanted);
        var taken = List().Select(l => l.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!taken.Contains(wanted))
        {
            return wanted;
        }

        for (var k = 2; ; k++)
        {
            var title = wanted + " (" + k.ToString(CultureInfo.InvariantCulture) + ")";
            if (!taken.Contains(title))
            {
                return title;
            }
        }
    }

    /// <summary>Can a title name a level file here (no folder part, no leading dot, no character a file name may not hold).</summary>
    public static bool IsFileTitle(string title)
    {
        try
        {
            return !string.IsNullOrWhiteSpace(title) && CheckedName(title + JingTaiLei.LevelExtension) is not null;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>How the builder finds a level file here.</summary>
    public LevelFileRef Ref(UserLevel level, Log log, bool fromEditor = false)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new LevelFileRef(new DataFolder(Root, log), CheckedName(level.FileName), level.Title, fromEditor);
    }

    /// <summary>A plain file name inside the folder: no folder part, no "..", the level extension.</summary>
    private static string CheckedName(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.StartsWith('.')
            || !fileName.EndsWith(JingTaiLei.LevelExtension, StringComparison.OrdinalIgnoreCase)
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{fileName}' is not the name of a level file in the user's levels folder.", nameof(fileName));
        }

        return fileName;
    }

    /// <summary>Names with their runs of digits compared by value: "自制关卡 2" before "自制关卡 10".</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? x, string? y)
        {
            if (x is null || y is null)
            {
                return string.CompareOrdinal(x, y);
            }

            int i = 0, j = 0;
            while (i < x.Length && j < y.Length)
            {
                if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
                {
                    var si = i;
                    var sj = j;
                    while (i < x.Length && char.IsAsciiDigit(x[i]))
                    {
                        i++;
                    }

                    while (j < y.Length && char.IsAsciiDigit(y[j]))
                    {
                        j++;
                    }

                    var a = x[si..i].TrimStart('0');
                    var b = y[sj..j].TrimStart('0');
                    var byValue = a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);
                    if (byValue != 0)
                    {
                        return byValue;
                    }

                    continue;
                }

                var c = x[i].CompareTo(y[j]);
                if (c != 0)
                {
                    return c;
                }

                i++;
                j++;
            }

            return (x.Length - i).CompareTo(y.Length - j);
        }
    }
}
