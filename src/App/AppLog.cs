using System.Globalization;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.App;

/// <summary>Sends the world's log to the console and to a file in the user's data folder.</summary>
internal static class AppLog
{
    private const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>$XDG_DATA_HOME/QiaoKuai/qiaokuai.log, else ~/.local/share/QiaoKuai/qiaokuai.log.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "QiaoKuai", "qiaokuai.log");
    }

    /// <summary>The level of a --log-level value (already one of the four names); info when none is given.</summary>
    public static LogLevel LevelOf(string? name) => name?.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => LogLevel.Info,
    };

    /// <summary>
    /// Keeps the log's lines from the given level up and adds the sinks: info and debug lines to the output,
    /// warnings and errors to the error writer, each cut to its first line (a stack trace stays in the file),
    /// and everything in full to the file. Returns the open file writer (or null when the file could not be
    /// opened) to close at exit.
    /// </summary>
    public static StreamWriter? Attach(Log log, string path, LogLevel level, TextWriter output, TextWriter error)
    {
        log.MinimumLevel = level;
        var gate = new object();
        log.AddSink(entry =>
        {
            var line = FirstLine(Format(entry, withTime: false));
            lock (gate)
            {
                (entry.Level <= LogLevel.Info ? output : error).WriteLine(line);
            }
        });

        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One old log is kept so a crash report can still be read after the next start.
            if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            // The run's first line names the version, so a log sent with a bug report says which release it came from.
            writer.WriteLine($"---- {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {Game.Foundation.GameInfo.LatinTitle} {Game.Foundation.GameInfo.Version} start");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log file {path} could not be opened: {ex.Message}");
            return null;
        }

        log.AddSink(entry =>
        {
            lock (gate)
            {
                try
                {
                    writer.WriteLine(Format(entry, withTime: true));
                }
                catch (ObjectDisposedException)
                {
                    // Written after exit closed the file: the console has it.
                }
                catch (IOException)
                {
                }
            }
        });
        return writer;
    }

    /// <summary>The first line of a log message: what a player or a tester reads, without a stack trace.</summary>
    public static string FirstLine(string message)
    {
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? message : message[..newline].TrimEnd('\r');
    }

    private static string Format(LogEntry entry, bool withTime)
    {
        var level = entry.Level switch
        {
            LogLevel.Error => "error",
            LogLevel.Warning => "warn",
            LogLevel.Debug => "debug",
            _ => "info",
        };
        return withTime
            ? $"{entry.Utc.ToLocalTime().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {entry.Message}"
            : $"[{level}] {entry.Message}";
    }
}
