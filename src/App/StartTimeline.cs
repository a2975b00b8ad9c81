using System.Diagnostics;
using System.Globalization;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.App;

/// <summary>
/// When each step on the way to the first frame finished, counted from the process's start, on the thread that
/// did it, with how many methods the runtime had compiled by then and how long that took (all threads), so the
/// share of the start that goes to compiling shows; written to the log (debug) once the first frame is shown.
/// </summary>
internal sealed class StartTimeline
{
    private readonly DateTime _started = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Step, double Ms, int Thread, long Compiled, double CompileMs)> _marks = [];
    private readonly Lock _lock = new();

    public void Mark(string step)
    {
        var ms = (DateTime.Now - _started).TotalMilliseconds;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var compileMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        lock (_lock)
        {
            _marks.Add((step, ms, Environment.CurrentManagedThreadId, compiled, compileMs));
        }
    }

    public double SinceStartMs => (DateTime.Now - _started).TotalMilliseconds;

    public void WriteTo(Log log)
    {
        lock (_lock)
        {
            foreach (var (step, ms, thread, compiled, compileMs) in _marks)
            {
                log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start: {step} at {ms:0} ms (thread {thread}; {compiled} methods compiled as they ran so far, {compileMs:0} ms of it)."));
            }
        }
    }
}
