using System.Diagnostics;
using System.Globalization;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.App;

/// <summary>
/// When each step on the way to the first frame finished, counted from the process's start, on the thread that
/// did it; written to the log (debug) once the first frame is shown, to see where the start goes.
/// </summary>
internal sealed class StartTimeline
{
    private readonly DateTime _started = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Step, double Ms, int Thread)> _marks = [];
    private readonly Lock _lock = new();

    public void Mark(string step)
    {
        var ms = (DateTime.Now - _started).TotalMilliseconds;
        lock (_lock)
        {
            _marks.Add((step, ms, Environment.CurrentManagedThreadId));
        }
    }

    public double SinceStartMs => (DateTime.Now - _started).TotalMilliseconds;

    public void WriteTo(Log log)
    {
        lock (_lock)
        {
            foreach (var (step, ms, thread) in _marks)
            {
                log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start: {step} at {ms:0} ms (thread {thread})."));
            }
        }
    }
}
