namespace QiaoKuai.Engine;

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
        using var current = _world.MakeCurrent();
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
