namespace QiaoKuai.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>The game's own diagnostic lines ("222", a level's whole text): kept only when asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);

/// <summary>
/// The world's log. Thread-safe: the ad SDK stand-in and file fetches write from their own threads.
/// Tests read <see cref="Entries"/>; the desktop host adds a console or file sink.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly List<Action<LogEntry>> _sinks = [];

    /// <summary>Entries kept in memory; the oldest go first once the cap is reached.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>
    /// Entries below this level are dropped: neither kept nor passed to a sink. Everything is kept unless the
    /// host says otherwise; the desktop game keeps info and up unless asked for debug.
    /// </summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether a line of that level would be kept; lets a caller skip building a costly one.</summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            _entries.Add(entry);
            if (_entries.Count > Capacity)
            {
                _entries.RemoveRange(0, _entries.Count - Capacity);
            }

            sinks = [.. _sinks];
        }

        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
            }
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            return _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
