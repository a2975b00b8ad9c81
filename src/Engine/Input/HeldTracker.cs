namespace QiaoKuai.Engine.Input;

/// <summary>
/// Held/down/up per frame for keys or named buttons. Queued presses play out one change per frame,
/// so a press and release between two samples still gives a down frame and then an up frame.
/// </summary>
internal sealed class HeldTracker<T>
    where T : notnull
{
    private readonly Dictionary<T, Queue<bool>> _backlog;
    private readonly HashSet<T> _held;
    private readonly HashSet<T> _down;
    private readonly HashSet<T> _up;
    private readonly List<T> _scratch = [];

    public HeldTracker(IEqualityComparer<T>? comparer = null)
    {
        _backlog = new Dictionary<T, Queue<bool>>(comparer);
        _held = new HashSet<T>(comparer);
        _down = new HashSet<T>(comparer);
        _up = new HashSet<T>(comparer);
    }

    public bool IsHeld(T key) => _held.Contains(key);

    public bool WentDown(T key) => _down.Contains(key);

    public bool WentUp(T key) => _up.Contains(key);

    public void Update(IReadOnlySet<T> rawHeld, IReadOnlyList<(T Key, bool Down)> events)
    {
        _down.Clear();
        _up.Clear();

        foreach (var (key, down) in events)
        {
            Queue(key).Enqueue(down);
        }

        // A source that only polls reports held state: turn any difference into one more queued change.
        _scratch.Clear();
        _scratch.AddRange(rawHeld);
        _scratch.AddRange(_held);
        _scratch.AddRange(_backlog.Keys);
        foreach (var key in _scratch)
        {
            var after = _backlog.TryGetValue(key, out var q) && q.Count > 0 ? q.Last() : _held.Contains(key);
            var now = rawHeld.Contains(key);
            if (now != after)
            {
                Queue(key).Enqueue(now);
            }
        }

        _scratch.Clear();
        _scratch.AddRange(_backlog.Keys);
        foreach (var key in _scratch)
        {
            var q = _backlog[key];
            var wasHeld = _held.Contains(key);
            // Skip repeats (a second "down" while held) so each frame shows a real change.
            while (q.Count > 0)
            {
                var down = q.Dequeue();
                if (down == wasHeld)
                {
                    continue;
                }

                if (down)
                {
                    _held.Add(key);
                    _down.Add(key);
                }
                else
                {
                    _held.Remove(key);
                    _up.Add(key);
                }

                break;
            }

            if (q.Count == 0)
            {
                _backlog.Remove(key);
            }
        }
    }

    private Queue<bool> Queue(T key)
    {
        if (!_backlog.TryGetValue(key, out var q))
        {
            q = new Queue<bool>();
            _backlog[key] = q;
        }

        return q;
    }
}
