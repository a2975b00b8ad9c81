namespace QiaoKuai.Engine.UI;

/// <summary>The toast showing now: its text and how opaque it is in its fade.</summary>
public readonly record struct ToastView(string Text, float Alpha, bool Long);

/// <summary>
/// Short messages shown one after another near the bottom of the screen, as the phone shows them:
/// long ones for 3.5 s, short ones for 2 s, fading in and out. Time is real time, given by whoever draws
/// or steps it, so it runs while the game is paused. Thread-safe: callbacks from other threads may queue.
/// </summary>
public sealed class ToastQueue
{
    public const double LongSeconds = 3.5;
    public const double ShortSeconds = 2.0;
    public const double FadeSeconds = 0.25;

    /// <summary>The phone drops toasts past a few dozen waiting; so do we, rather than show them for minutes.</summary>
    public const int MaxPending = 50;

    private readonly object _gate = new();
    private readonly Queue<Entry> _pending = new();
    private Entry? _current;
    private double _currentStart;
    private double _now;

    /// <summary>The world's queue, made on first use.</summary>
    /// <summary>
    /// Where a toast's pill sits on a screen of this height (y up), given its width and height: centred near the top,
    /// over the band where dialogs put their titles, never over the buttons they keep at the bottom of their cards.
    /// </summary>
    public static Rendering.Rect Pill(float screenWidth, float screenHeight, float width, float height) =>
        new((screenWidth - width) * 0.5f, (screenHeight * 0.97f) - height, width, height);

    public static ToastQueue Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new ToastQueue());
    }

    public double Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public static double DurationOf(bool longDuration) => longDuration ? LongSeconds : ShortSeconds;

    /// <summary>Queues a toast; it shows once those before it are done.</summary>
    public void Show(string text, bool longDuration)
    {
        lock (_gate)
        {
            if (_pending.Count >= MaxPending)
            {
                return;
            }

            _pending.Enqueue(new Entry(text ?? "", longDuration, _now));
            Settle();
        }
    }

    /// <summary>Moves the clock forward by real seconds.</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            _now += Math.Max(0, seconds);
            Settle();
        }
    }

    /// <summary>Sets the clock (seconds of real time); it never goes back.</summary>
    public void SetTime(double now)
    {
        lock (_gate)
        {
            _now = Math.Max(_now, now);
            Settle();
        }
    }

    /// <summary>The toast on screen now, or null.</summary>
    public ToastView? Current
    {
        get
        {
            lock (_gate)
            {
                if (_current is not { } c)
                {
                    return null;
                }

                var duration = DurationOf(c.Long);
                var t = _now - _currentStart;
                var fade = Math.Min(FadeSeconds, duration / 2);
                var alpha = Math.Min(1.0, Math.Min(t / fade, (duration - t) / fade));
                return new ToastView(c.Text, (float)Math.Clamp(alpha, 0.0, 1.0), c.Long);
            }
        }
    }

    /// <summary>Drops every toast, shown or waiting.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _pending.Clear();
            _current = null;
        }
    }

    private void Settle()
    {
        while (true)
        {
            var endOfCurrent = double.NegativeInfinity;
            if (_current is { } c)
            {
                endOfCurrent = _currentStart + DurationOf(c.Long);
                if (_now < endOfCurrent)
                {
                    return;
                }

                _current = null;
            }

            if (_pending.Count == 0)
            {
                return;
            }

            var next = _pending.Dequeue();
            _current = next;
            _currentStart = Math.Max(endOfCurrent, next.QueuedAt);
        }
    }

    private sealed record Entry(string Text, bool Long, double QueuedAt);
}
