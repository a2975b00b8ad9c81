using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The analytics SDK on the desktop: each call is one JSON line appended to analytics.jsonl in the user's data
/// folder. The app key never leaves in the clear: the start line carries only a short hash of it.
/// </summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines kept in memory for a look from the game or a test.</summary>
    public const int KeptLines = 1000;

    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private readonly Log? _log;
    private bool _writeFailed;

    /// <param name="filePath">The file to append to; null keeps the lines in memory only.</param>
    public DesktopAnalyticsSdk(string? filePath, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
    }

    public string? FilePath { get; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>$XDG_DATA_HOME/QiaoKuai/analytics.jsonl, or ~/.local/share/QiaoKuai/analytics.jsonl without it.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "QiaoKuai", FileName);
    }

    /// <summary>The first eight hex digits of the key's SHA-256: enough to tell builds apart, useless to reuse.</summary>
    public static string KeyHash(string appKey) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(appKey ?? "")))[..8];

    public void Start(string appKey, string channel) => Append("start", w =>
    {
        w.WriteString("channel", channel);
        w.WriteString("appKeyHash", KeyHash(appKey));
    });

    public void StartLevel(string levelName) => Append("levelStart", w => w.WriteString("level", levelName));

    public void FinishLevel(string levelName) => Append("levelFinish", w => w.WriteString("level", levelName));

    public void Event(string name, IReadOnlyDictionary<string, string> attributes) => Append("event", w =>
    {
        w.WriteString("name", name);
        w.WriteStartObject("attributes");
        foreach (var (key, value) in attributes ?? new Dictionary<string, string>())
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();
    });

    private void Append(string call, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("call", call);
            body(w);
            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > KeptLines)
            {
                _lines.RemoveAt(0);
            }

            if (FilePath is null || _writeFailed)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Analytics never stops the game; one warning, then the lines stay in memory.
                _writeFailed = true;
                _log?.Warning($"Analytics could not write to {FilePath}: {ex.Message}");
            }
        }
    }
}
