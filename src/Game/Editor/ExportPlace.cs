using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// Where a shared level may be written, from what the player typed: a whole path (a leading "~" is their home),
/// a folder (the level's own name goes in it), and always a ".qklevel" file, so a slip of the keys never writes
/// over a file of another kind. Refused: an empty or relative path, control characters, the system's folders, a
/// folder that does not exist, a link, a folder where the file would go.
/// </summary>
public static class ExportPlace
{
    // Folders of the system, not of the player: nothing is written under them.
    private static readonly string[] SystemFolders =
        ["/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/proc", "/run", "/sbin", "/sys", "/usr", "/var/lib"];

    /// <summary>The place offered first: the player's Documents folder when there is one, else their home, with the level's name.</summary>
    public static string Default(string title)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        var folder = !string.IsNullOrEmpty(documents) && Directory.Exists(documents) ? documents
            : !string.IsNullOrEmpty(home) && Directory.Exists(Path.Combine(home, "Documents")) ? Path.Combine(home, "Documents")
            : !string.IsNullOrEmpty(home) ? home : Path.GetTempPath();
        return Path.Combine(folder, FileTitle(title) + SharedLevel.Extension);
    }

    /// <summary>Why nothing may be written where the player typed, or null with the full path of the file to write.</summary>
    public static string? Problem(string typed, string title, out string path)
    {
        ArgumentNullException.ThrowIfNull(typed);
        path = "";
        var text = typed.Trim();
        if (text.Length == 0)
        {
            return "先写一个位置";
        }

        if (text.Any(char.IsControl))
        {
            return "位置里不能有控制字符";
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && (text == "~" || text.StartsWith("~/", StringComparison.Ordinal)))
        {
            text = Path.Join(home, text[1..]);
        }

        if (!Path.IsPathFullyQualified(text))
        {
            return "要写完整的位置，例如 " + Default(title);
        }

        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "这个位置读不懂";
        }

        if (Directory.Exists(full) || text.EndsWith('/') || text.EndsWith(Path.DirectorySeparatorChar))
        {
            full = Path.Combine(full, FileTitle(title) + SharedLevel.Extension);
        }

        if (!full.EndsWith(SharedLevel.Extension, StringComparison.OrdinalIgnoreCase))
        {
            full += SharedLevel.Extension;
        }

        if (IsSystem(full))
        {
            return "不能写到系统的文件夹里";
        }

        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return "没有这个文件夹：" + folder;
        }

        if (Directory.Exists(full))
        {
            return "那里已经有一个同名的文件夹";
        }

        if (File.Exists(full) && new FileInfo(full).LinkTarget is not null)
        {
            return "那是一个链接，不会写到它指向的地方";
        }

        path = full;
        return null;
    }

    private static bool IsSystem(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            var programs = Environment.GetFolderPath(Environment.SpecialFolder.ProgramFiles);
            return (windows.Length > 0 && full.StartsWith(windows, StringComparison.OrdinalIgnoreCase))
                || (programs.Length > 0 && full.StartsWith(programs, StringComparison.OrdinalIgnoreCase));
        }

        return full.Count(c => c == '/') <= 1 // straight under the root
            || SystemFolders.Any(f => full == f || full.StartsWith(f + "/", StringComparison.Ordinal));
    }

    // A level's name as a file's: what a file name may not hold becomes "_".
    private static string FileTitle(string title)
    {
        var bad = Path.GetInvalidFileNameChars();
        var name = string.Concat((title ?? "").Select(c => Array.IndexOf(bad, c) >= 0 || char.IsControl(c) ? '_' : c)).Trim();
        return name.Length == 0 || name.StartsWith('.') ? "关卡" + name : name;
    }
}
