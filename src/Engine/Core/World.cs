using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine;

/// <summary>
/// Everything one running game holds: scenes, surviving objects, time, input, systems, the preference store,
/// the data folder and the log. Nothing is shared between worlds, so tests can run worlds side by side.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<WorldSystem> _systems = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    private readonly List<(SceneObject Target, double At)> _delayedDestroy = [];
    private readonly List<SceneObject> _batchRoots = [];
    private long _sequence;
    private int _batchDepth;
    private bool _needsCompact;
    private readonly HashSet<string> _warnedOnce = new(StringComparer.Ordinal);
    private bool _disposed;

    public World(IPreferenceStore? prefs = null, DataFolder? data = null, Log? log = null)
    {
        Log = log ?? new Log();
        Time = new Time();
        Input = new InputSystem();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Data = data ?? new DataFolder(DataFolder.DefaultRoot(), Log);
        Tasks = new TaskRunner(this);
        Templates = new Templates(this);
        Scenes = new SceneManager(this);
        Services = new WorldServices(this);
    }

    /// <summary>The world ticking on this thread (or made current by a test); the game's singletons resolve through it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread.");

    public static World? CurrentOrNull => _current;

    public Log Log { get; }

    public Time Time { get; }

    public InputSystem Input { get; }

    public IPreferenceStore Prefs { get; set; }

    public DataFolder Data { get; set; }

    public TaskRunner Tasks { get; }

    public Templates Templates { get; }

    public SceneManager Scenes { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>The world's long-lived helpers by type (the game's singletons live here).</summary>
    public WorldServices Services { get; }

    /// <summary>Set by the game to ask the host to quit.</summary>
    public bool QuitRequested { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public int ObjectCount => _objects.Count(o => !o.IsDestroyed);

    /// <summary>Logs a warning the first time this world is told of its key; later calls say nothing.</summary>
    internal void WarnOnce(string key, string message)
    {
        bool first;
        lock (_warnedOnce)
        {
            first = _warnedOnce.Add(key);
        }

        if (first)
        {
            Log.Warning(message);
        }
    }

    /// <summary>
    /// Makes this world current on this thread until the returned scope is disposed, then restores the one before.
    /// The world does this itself wherever it runs behaviour code (a frame, spawning and waking, activation
    /// changes, scene loads, template builds, a task's first step, named messages), so game code never needs
    /// to; hosts and tests use it around calls of their own that reach the game's singletons.
    /// </summary>
    public CurrentScope MakeCurrent() => new(this);

    /// <summary>The scope of <see cref="MakeCurrent"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;

        internal CurrentScope(World world)
        {
            _previous = _current;
            _current = world;
        }

        public void Dispose() => _current = _previous;
    }

    /// <summary>
    /// Adds a system; it hears about every component already in the world. At each point of the frame the
    /// systems run in the order they were added, so the caller adds them in the order its frame needs.
    /// </summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        _systems.Add(system);
        foreach (var c in _components)
        {
            if (!c.IsDestroyed)
            {
                system.ComponentAdded(c);
            }
        }

        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Ends the run: saves the preference store and lets systems release what they hold.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        using var scope = MakeCurrent();
        foreach (var s in _systems)
        {
            Guard(s.Shutdown, s);
        }

        try
        {
            Prefs.Save();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving preferences at quit failed: {ex.Message}");
        }

        (Prefs as IDisposable)?.Dispose();
    }
}
