/*
 * Runs delayed actions one after another on a dedicated thread, timed by a real clock or by one
 * that moves only through Advance. Post queues an action with its due time, and Run sleeps until
 * the earliest is due, removes it under _gate and invokes it outside the lock, so an action can
 * itself call Post. The queue, manual time and flags are shared under _gate, and changes to them
 * pulse it to wake Run and WaitUntilIdle.
 */
using System.Diagnostics;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The ad SDK's event thread: runs posted actions one at a time, in due order, on its own background thread,
/// as the phone's SDK raises its callbacks. One thread keeps the events of one advert in the order they happen.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _manual;
    private readonly Action<Exception> _onError;
    private readonly Thread _thread;
    private double _manualNow;
    private long _order;
    private bool _busy;
    private bool _stopped;

    public AdEventThread(bool manualClock, Action<Exception> onError)
    {
        _manual = manualClock;
        _onError = onError;
        _thread = new Thread(Run) { IsBackground = true, Name = "Ad SDK events" };
        // Started last, because Run reads the fields assigned above.
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    private double Now => _manual ? _manualNow : _clock.Elapsed.TotalSeconds;

    public void Post(double delaySeconds, Action action)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }

            // PriorityQueue does not keep insertion order for equal priorities, so _order breaks
            // ties: at time 3, two posts with delay 2 are both due at 5 and run in posting order.
            // A negative delay counts as zero.
            _queue.Enqueue(action, (Now + Math.Max(0, delaySeconds), _order++));
            Monitor.PulseAll(_gate);
        }
    }

    public void Advance(double seconds)
    {
        if (!_manual)
        {
            throw new InvalidOperationException("Only a manual clock can be advanced.");
        }

        lock (_gate)
        {
            _manualNow += Math.Max(0, seconds);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until no posted action is due and none is running; false when the timeout ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            // Actions due later do not count: at time 1, one due at 5 still leaves the thread
            // idle. Stopping also ends the wait with true.
            while (!_stopped && (_busy || (_queue.TryPeek(out _, out var next) && next.Due <= Now)))
            {
                var left = until - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(0.05, (double)left / Stopwatch.Frequency)));
            }

            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped)
                    {
                        return;
                    }

                    if (_queue.TryPeek(out _, out var next))
                    {
                        var wait = next.Due - Now;
                        if (wait <= 0)
                        {
                            action = _queue.Dequeue();
                            // Set under the same lock as the dequeue, so WaitUntilIdle cannot see
                            // an empty queue while the action is yet to run.
                            _busy = true;
                            break;
                        }

                        if (_manual)
                        {
                            Monitor.Wait(_gate);
                        }
                        else
                        {
                            // A pulse ends the wait early when a sooner action is posted; the loop
                            // then recomputes the wait, at least once a second.
                            Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0)));
                        }
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }

            try
            {
                action();
            }
            catch (Exception ex)
            {
                // A failing callback must not take the SDK's thread down with it.
                _onError(ex);
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Queued actions are dropped, but one already running finishes before Run sees the
            // flag and returns; Dispose does not wait for it.
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
