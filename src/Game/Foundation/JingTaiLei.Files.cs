using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Game.Foundation;

/// 静态类 — the game's static utilities; this part holds the data-folder paths and file services.
public static partial class JingTaiLei
{
    /// <summary>The folder under the data folder that holds the level files.</summary>
    public const string LevelFolder = "byte/";

    public const string LevelExtension = ".txt";

    public const string MissingFileMessage = "读取的文件不存在！";

    public const string SavedMessage = "保存成功";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The current world's data folder, with "/" separators and a trailing "/".</summary>
    public static string JsonPath() => World.Current.Data.Root.Replace('\\', '/').TrimEnd('/') + "/";

    /// <summary>Writes the bytes, creating the file or replacing all of its contents. Missing folders are not created.</summary>
    public static void SaveJson(string fileName, byte[] data)
    {
        File.WriteAllBytes(fileName, data);
        CurrentLog?.Info(SavedMessage);
    }

    /// <summary>Writes the text as UTF-8 without a byte order mark, creating the file or replacing its contents.</summary>
    public static void SaveJson(string fileName, string data)
    {
        File.WriteAllText(fileName, data, Utf8NoMark);
        CurrentLog?.Info(SavedMessage);
    }

    /// <summary>The file's bytes, or null (logged) when there is no such file.</summary>
    public static byte[]? ReadByte(string fileName)
    {
        if (!File.Exists(fileName))
        {
            CurrentLog?.Error(MissingFileMessage);
            return null;
        }

        return File.ReadAllBytes(fileName);
    }

    /// <summary>The file's UTF-8 text, or null (logged) when there is no such file.</summary>
    public static string? ReadString(string fileName)
    {
        if (!File.Exists(fileName))
        {
            CurrentLog?.Error(MissingFileMessage);
            return null;
        }

        return File.ReadAllText(fileName, Encoding.UTF8);
    }

    /// <summary>The names (no folder, no last extension) of every file below the folder, skipping ".meta" files.</summary>
    public static List<string> HuoQuWenJianMing(string fileName)
    {
        var names = new List<string>();
        if (!Directory.Exists(fileName))
        {
            return names;
        }

        var files = Directory.GetFiles(fileName, "*", SearchOption.AllDirectories);
        var log = CurrentLog;
        log?.Info(files.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var file in files)
        {
            if (file.EndsWith(".meta", StringComparison.Ordinal))
            {
                continue;
            }

            var name = Path.GetFileNameWithoutExtension(file);
            log?.Info(name);
            names.Add(name);
        }

        return names;
    }

    /// <summary>Decrypts level data with the level key. Logs the input's size, never the key.</summary>
    public static byte[] Decrypt(byte[] toDecrypt)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        CurrentLog?.Debug($"Decrypting {toDecrypt.Length} bytes of level data");
        return JiaMi.Decrypt(toDecrypt, GameSettings.Current.LevelKey);
    }

    /// <summary>The file name of a level: "V" and the number in decimal (V1, V12).</summary>
    public static string LevelFileName(int level) => "V" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"byte/" + name + ".txt", relative to the data folder, as <see cref="DataFolder.Fetch"/> takes it.</summary>
    /// <exception cref="ArgumentException">The name is not a plain file name (a folder, "..", a drive, a bad character).</exception>
    public static string LevelRelativePath(string fileName) =>
        TryLevelRelativePath(fileName, out var path, out var error) ? path : throw new ArgumentException(error, nameof(fileName));

    public static string LevelRelativePath(int level) => LevelRelativePath(LevelFileName(level));

    /// <summary>
    /// The relative path of a level file, refusing any name that could leave the level folder: the name comes
    /// from authoring tools and command lines, and must stay one file inside "byte/".
    /// </summary>
    public static bool TryLevelRelativePath(string? fileName, out string path, out string error)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(fileName))
        {
            error = "Level file name is empty.";
            return false;
        }

        if (fileName.IndexOfAny(['/', '\\', ':']) >= 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || fileName is "." or ".." || fileName.StartsWith("..", StringComparison.Ordinal) || fileName != fileName.Trim())
        {
            error = $"Level file name '{fileName}' is not a plain file name inside {LevelFolder}.";
            return false;
        }

        path = LevelFolder + fileName + LevelExtension;
        error = "";
        return true;
    }

    /// <summary>The full path of a level file in the current world's data folder (<see cref="JsonPath"/> + relative path).</summary>
    public static string LevelPath(string fileName) => JsonPath() + LevelRelativePath(fileName);

    public static string LevelPath(int level) => LevelPath(LevelFileName(level));

    /// <summary>Starts fetching a level file from the current world's data folder.</summary>
    public static FetchRequest FetchLevel(int level) => World.Current.Data.Fetch(LevelRelativePath(level));

    private static Log? CurrentLog => World.CurrentOrNull?.Log;
}
