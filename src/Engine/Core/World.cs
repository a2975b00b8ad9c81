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

    /// <summary>Per-world bag for the game's lazily created singletons.</summary>
    public Dictionary<Type, object> Singletons { get; } = [];

    /// <summary>Set by the game to ask the host to quit.</summary>
    public bool QuitRequested { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public int ObjectCount => _objects.Count(o => !o.IsDestroyed);

    /// <summary>Makes this world current on this thread until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    private sealed class Scope(World? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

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
