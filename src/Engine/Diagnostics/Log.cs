namespace QiaoKuai.Engine.Diagnostics;

public enum LogLevel
{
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

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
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
