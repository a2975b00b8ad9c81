namespace QiaoKuai.Engine;

/// <summary>A loaded scene: its root objects in order. Objects that survive scene changes live in a scene of their own.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>-1 for the scene of objects that survive scene changes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (_roots.Remove(o))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene load in the background: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Frames of simulated loading before the scene is ready to activate.</summary>
    internal int FramesLoaded { get; set; }

    public bool KeepWaiting(World world) => !IsDone;
}

/// <summary>Scenes by build index, each built by code; loads them at once or in the background.</summary>
public sealed class SceneManager
{
    /// <summary>How many frames a background load takes to reach 0.9.</summary>
    public const int BackgroundLoadFrames = 6;

    private readonly World _world;
    private readonly SortedDictionary<int, (string Name, Action<World> Build)> _registered = [];
    private readonly List<SceneLoadOperation> _loads = [];
    private int? _pendingSingleLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }

    /// <summary>Where objects that survive scene changes live.</summary>
    public Scene Persistent { get; }

    public int SceneCountInBuild => _registered.Count;

    public IEnumerable<Scene> Loaded => [Active, Persistent];

    public void Register(int buildIndex, string name, Action<World> build) => _registered[buildIndex] = (name, build);

    public int IndexOf(string name) => _registered.FirstOrDefault(kv => kv.Value.Name == name, new(-1, default)).Key;

    /// <summary>Loads a scene in single mode at the end of this frame: every object outside the persistent scene goes.</summary>
    public void Load(int buildIndex)
    {
        Require(buildIndex);
        _pendingSingleLoad = buildIndex;
    }

    public void Load(string name) => Load(IndexOf(name));

    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        Require(buildIndex);
        var op = new SceneLoadOperation(buildIndex);
        _loads.Add(op);
        return op;
    }

    private void Require(int buildIndex)
    {
        if (!_registered.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        }
    }

    /// <summary>Builds a scene at once (used at start-up before the first frame).</summary>
    public void LoadNow(int buildIndex)
    {
        Require(buildIndex);
        Activate(buildIndex);
    }

    /// <summary>End of frame: background loads progress; due loads replace the active scene.</summary>
    internal void EndFrame()
    {
        int? activate = _pendingSingleLoad;
        _pendingSingleLoad = null;
        SceneLoadOperation? finished = null;
        foreach (var op in _loads)
        {
            if (op.IsDone)
            {
                continue;
            }

            op.FramesLoaded++;
            op.Progress = MathF.Min(0.9f, 0.9f * op.FramesLoaded / BackgroundLoadFrames);
            if (op.FramesLoaded >= BackgroundLoadFrames && op.AllowSceneActivation && finished is null)
            {
                finished = op;
            }
        }

        if (finished is not null)
        {
            activate = finished.BuildIndex;
        }

        if (activate is { } index)
        {
            Activate(index);
            if (finished is not null)
            {
                finished.Progress = 1f;
                finished.IsDone = true;
                _loads.Remove(finished);
            }
        }
    }

    private void Activate(int buildIndex)
    {
        var (name, build) = _registered[buildIndex];
        var old = Active;
        foreach (var root in old.Roots.ToArray())
        {
            _world.DestroyImmediate(root);
        }

        old.IsLoaded = false;
        Active = new Scene(name, buildIndex);
        _world.Log.Info($"Scene {name} (#{buildIndex}) loading");
        _world.RunBatch(() => build(_world));
    }
}

/// <summary>Model templates by name: stored object trees outside the world, cloned with Instantiate.</summary>
public sealed class Templates
{
    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);

    internal Templates(World world) => _world = world;

    public IEnumerable<string> Names => _factories.Keys.Concat(_built.Keys).Distinct().Order(StringComparer.Ordinal);

    public void Register(string name, SceneObject root)
    {
        if (root.World is not null)
        {
            throw new ArgumentException("A template is stored outside the world; register a detached tree.", nameof(root));
        }

        _built[name] = root;
    }

    /// <summary>Registers a template that is built the first time it is loaded.</summary>
    public void Register(string name, Func<SceneObject> factory)
    {
        _factories[name] = factory;
        _built.Remove(name);
    }

    public bool Contains(string name) => _built.ContainsKey(name) || _factories.ContainsKey(name);

    /// <summary>The stored template, or null (logged) when there is none of that name.</summary>
    public SceneObject? Load(string name)
    {
        if (_built.TryGetValue(name, out var root))
        {
            return root;
        }

        if (_factories.TryGetValue(name, out var factory))
        {
            root = factory();
            if (root.World is not null)
            {
                throw new InvalidOperationException($"Template factory for {name} returned a live object.");
            }

            _built[name] = root;
            return root;
        }

        _world.Log.Warning($"Template {name} not found.");
        return null;
    }
}
