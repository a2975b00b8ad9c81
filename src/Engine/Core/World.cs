using System.Numerics;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine;

/// <summary>
/// Everything one running game holds: scenes, surviving objects, time, input, systems, the preference store,
/// the data folder and the log. Nothing is shared between worlds, so tests can run worlds side by side.
/// </summary>
public sealed class World : IDisposable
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

    // ---- the frame ----

    /// <summary>Runs one frame of the given real duration (clamped to a third of a second).</summary>
    public void Tick(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledTime, Time.UnscaledDeltaTime);
        foreach (var s in _systems)
        {
            Guard(s.BeginFrame, s);
        }

        var steps = Time.TakeFixedSteps();
        if (steps > 0)
        {
            // Start comes before a behaviour's first physics step as well as its first Update.
            FlushStarts();
        }

        for (var i = 0; i < steps; i++)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                RunHook(_fixedUpdaters, static b => b.FixedUpdate());
                foreach (var s in _systems)
                {
                    Guard(s.FixedStep, s);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        FlushStarts();
        foreach (var s in _systems)
        {
            Guard(s.BeforeUpdate, s);
        }

        RunHook(_updaters, static b => b.Update());
        Tasks.Resume();
        foreach (var s in _systems)
        {
            Guard(s.AfterTasks, s);
        }

        RunHook(_lateUpdaters, static b => b.LateUpdate());
        foreach (var s in _systems)
        {
            Guard(s.Render, s);
        }

        EndFrame();
    }

    private void EndFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.ScaledTime + WaitForSeconds.WaitTolerance;
            foreach (var (target, _) in _delayedDestroy.Where(d => d.At <= now).ToArray())
            {
                Destroy(target);
            }

            _delayedDestroy.RemoveAll(d => d.At <= now || d.Target.IsDestroyed);
        }

        ProcessDestroys();
        Scenes.EndFrame();
        ProcessDestroys();
        Compact();
        Prefs.Tick(Time.UnscaledDeltaTime);
        foreach (var s in _systems)
        {
            Guard(s.EndFrame, s);
        }
    }

    private void RunHook(List<Behaviour> list, Action<Behaviour> hook)
    {
        // Behaviours added during the loop have not started yet, so the count at entry is enough.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Live && b.Started)
            {
                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    LogException(ex, b);
                }
            }
        }
    }

    private void FlushStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (!b.Live || b.Started)
            {
                continue;
            }

            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception ex)
            {
                LogException(ex, b);
            }
        }

        _startQueue.Clear();
    }

    private void Guard(Action action, WorldSystem system)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{system.GetType().Name} failed: {ex}");
        }
    }

    internal void LogException(Exception ex, Component where) =>
        Log.Error($"{ex.GetType().Name} in {where}: {ex.Message}\n{ex.StackTrace}");

    // ---- creating objects ----

    /// <summary>Creates an empty object in the world (under parent, or a root of the active scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Spawn(new SceneObject(name), parent);

    /// <summary>
    /// Puts a detached tree into the world, under parent (keeping its local pose) or as a root of the
    /// active scene. Its behaviours wake (Awake, OnEnable) at once, or at the end of the batch being built.
    /// </summary>
    public SceneObject Spawn(SceneObject root, Transform? parent = null)
    {
        if (root.World == this)
        {
            return root;
        }

        if (root.World is not null)
        {
            throw new InvalidOperationException($"{root.Name} belongs to another world.");
        }

        if (parent is not null && parent.SceneObject.World != this)
        {
            throw new InvalidOperationException($"Parent {parent.SceneObject.Name} is not in this world.");
        }

        if (root.Transform.Parent != parent)
        {
            root.Transform.SetParentRaw(parent);
        }

        var scene = parent?.SceneObject.Scene ?? Scenes.Active;
        if (parent is null)
        {
            scene.AddRoot(root);
        }

        var parentActive = parent?.SceneObject.ActiveInHierarchyCache ?? true;
        Register(root, scene, parentActive);
        if (_batchDepth > 0)
        {
            _batchRoots.Add(root);
        }
        else
        {
            WakeTree(root);
        }

        return root;
    }

    private void Register(SceneObject o, Scene scene, bool parentActive)
    {
        o.World = this;
        o.Scene = scene;
        o.Sequence = ++_sequence;
        o.ActiveInHierarchyCache = parentActive && o.ActiveSelf;
        _objects.Add(o);
        TagIndex(o.Tag).Add(o);
        foreach (var c in o.Components)
        {
            RegisterComponent(c);
        }

        foreach (var child in o.Transform.Children)
        {
            Register(child.SceneObject, scene, o.ActiveInHierarchyCache);
        }
    }

    private void RegisterComponent(Component c)
    {
        c.Sequence = ++_sequence;
        _components.Add(c);
        if (c is Behaviour b)
        {
            b.Hooks = MessageCache.HooksOf(b.GetType());
            if ((b.Hooks & BehaviourHooks.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(b);
            }

            if ((b.Hooks & BehaviourHooks.Update) != 0)
            {
                _updaters.Add(b);
            }

            if ((b.Hooks & BehaviourHooks.LateUpdate) != 0)
            {
                _lateUpdaters.Add(b);
            }
        }

        foreach (var s in _systems)
        {
            s.ComponentAdded(c);
        }
    }

    /// <summary>Runs a build with waking deferred: every object spawned inside wakes after the build, in order.</summary>
    public void RunBatch(Action build)
    {
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            _batchDepth--;
        }

        if (_batchDepth == 0)
        {
            var roots = _batchRoots.ToArray();
            _batchRoots.Clear();
            foreach (var root in roots)
            {
                if (!root.IsDestroyed)
                {
                    WakeTree(root);
                }
            }
        }
    }

    private void WakeTree(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToArray())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchyCache)
            {
                continue;
            }

            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    Sync(b);
                }
            }
        }
    }

    /// <summary>Brings a behaviour's callbacks in line with its enabled flag and its object's active state.</summary>
    private void Sync(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }

        var o = b.SceneObject;
        if (o.ActiveInHierarchyCache && !b.Awoken)
        {
            b.Awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception ex)
            {
                LogException(ex, b);
            }
        }

        var shouldBeLive = b.Enabled && o.ActiveInHierarchyCache && !b.IsDestroyed && !o.IsDestroyed;
        if (shouldBeLive && !b.Live)
        {
            b.Live = true;
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }

            try
            {
                b.OnEnable();
            }
            catch (Exception ex)
            {
                LogException(ex, b);
            }
        }
        else if (!shouldBeLive && b.Live)
        {
            b.Live = false;
            try
            {
                b.OnDisable();
            }
            catch (Exception ex)
            {
                LogException(ex, b);
            }
        }
    }

    internal void ComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (c is Behaviour b && _batchDepth == 0)
        {
            Sync(b);
        }
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (_batchDepth == 0 || b.Awoken)
        {
            Sync(b);
        }
    }

    // ---- activation ----

    internal void RefreshActive(SceneObject o)
    {
        var parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchyCache ?? true;
        var changed = new List<SceneObject>();
        Recompute(o, parentActive, changed);
        if (changed.Count == 0 || _batchDepth > 0)
        {
            return;
        }

        foreach (var c in changed)
        {
            if (!c.ActiveInHierarchyCache)
            {
                // Deactivation ends every task of the object's behaviours.
                foreach (var comp in c.Components)
                {
                    if (comp is Behaviour b)
                    {
                        Tasks.StopAll(b);
                    }
                }
            }

            foreach (var comp in c.Components.ToArray())
            {
                if (comp is Behaviour b)
                {
                    Sync(b);
                }
            }

            foreach (var s in _systems)
            {
                s.ActiveChanged(c, c.ActiveInHierarchyCache);
            }
        }
    }

    private static void Recompute(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        var now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (now != o.ActiveInHierarchyCache)
        {
            o.ActiveInHierarchyCache = now;
            changed.Add(o);
        }

        foreach (var child in o.Transform.Children)
        {
            Recompute(child.SceneObject, now, changed);
        }
    }

    internal void ParentChanged(SceneObject o)
    {
        if (o.Transform.Parent is null)
        {
            o.Scene ??= Scenes.Active;
            o.Scene.AddRoot(o);
        }
        else
        {
            var scene = o.Transform.Parent.SceneObject.Scene;
            foreach (var d in o.SelfAndDescendants())
            {
                d.Scene = scene;
            }
        }

        RefreshActive(o);
    }

    internal void TagChanged(SceneObject o, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(o);
        }

        TagIndex(o.Tag).Add(o);
    }

    private List<SceneObject> TagIndex(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        return list;
    }

    // ---- finding ----

    /// <summary>The first active object with this tag, in creation order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            foreach (var o in list)
            {
                if (o.ActiveInHierarchyCache && !o.IsDestroyed)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? [.. list.Where(o => o.ActiveInHierarchyCache && !o.IsDestroyed)] : [];

    /// <summary>An active object by name, or by a path of names from a root ("UIDT/Canvas").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', 2);
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchyCache)
            {
                continue;
            }

            if (parts.Length == 1 ? o.Name == nameOrPath : o.Transform.Parent is null && o.Name == parts[0])
            {
                if (parts.Length == 1)
                {
                    return o;
                }

                var t = o.Transform.Find(parts[1]);
                if (t is not null && t.SceneObject.ActiveInHierarchyCache)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of type T (creation order) on an active object, or on any object with includeInactive.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchyCache))
            {
                return t;
            }
        }

        return null;
    }

    public IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        [.. _components.Where(c => !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchyCache)).OfType<T>()];

    // ---- cloning ----

    /// <summary>
    /// Deep-copies an object tree (a template or a live object) under parent, keeping the original's local pose.
    /// References inside the tree point to the copies, lists are new, assets shared. The copy's root is
    /// named original + "(Clone)".
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var (copy, _) = Copy(original);
        return Spawn(copy, parent);
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var (copy, _) = Copy(original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Spawn(copy, null);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: true);
        }

        return copy;
    }

    /// <summary>Clones the object that carries this component and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var (copy, context) = Copy(original.SceneObject);
        Spawn(copy, parent);
        return context.Remap(original);
    }

    private static (SceneObject Copy, CloneContext Context) Copy(SceneObject original)
    {
        var context = new CloneContext();
        var pairs = new List<(Component Source, Component Target)>();
        var root = CopyNode(original, null, context, pairs);
        root.Name = original.Name + "(Clone)";
        foreach (var (source, target) in pairs)
        {
            target.CopyFrom(source, context);
            if (source is Behaviour sb && target is Behaviour tb)
            {
                tb.Enabled = sb.Enabled;
            }
        }

        return (root, context);
    }

    private static SceneObject CopyNode(SceneObject source, Transform? parent, CloneContext context, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = new SceneObject(source.Name, transform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        context.Add(source, copy);
        context.Add(source.Transform, transform);
        pairs.Add((source.Transform, transform));
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentRaw(cc);
            context.Add(c, cc);
            pairs.Add((c, cc));
        }

        if (parent is not null)
        {
            transform.SetParentRaw(parent);
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyNode(child.SceneObject, transform, context, pairs);
            }
        }

        return copy;
    }

    // ---- destruction ----

    /// <summary>Destroys an object (and its subtree) at the end of the frame, or after a delay of scaled game time.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target.World is null)
        {
            target.Destroy();
            return;
        }

        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((target, Time.ScaledTime + delaySeconds));
            return;
        }

        if (!target.IsDestroyPending)
        {
            target.IsDestroyPending = true;
            _pendingDestroy.Add(target);
        }
    }

    /// <summary>Destroys one component at the end of the frame (destroying a transform destroys the object).</summary>
    public void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform)
        {
            Destroy(target.SceneObject);
            return;
        }

        _pendingComponentDestroy.Add(target);
    }

    /// <summary>Moves a root object into the scene of objects that survive scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root.Scene?.RemoveRoot(root);
        foreach (var o in root.SelfAndDescendants())
        {
            o.Scene = Scenes.Persistent;
        }

        Scenes.Persistent.AddRoot(root);
    }

    private void ProcessDestroys()
    {
        for (var guard = 0; guard < 64 && (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0); guard++)
        {
            var components = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in components)
            {
                DestroyComponentNow(c);
            }

            var objects = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objects)
            {
                DestroyImmediate(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.Live)
            {
                b.Live = false;
                Call(b, static x => x.OnDisable());
            }

            Tasks.StopAll(b);
            if (b.Awoken)
            {
                Call(b, static x => x.OnDestroy());
            }
        }

        c.IsDestroyed = true;
        foreach (var s in _systems)
        {
            s.ComponentRemoved(c);
        }

        c.OnRemoved();
        c.SceneObject.RemoveComponentRaw(c);
        _needsCompact = true;
    }

    /// <summary>Destroys an object and its subtree now: OnDisable then OnDestroy, children first.</summary>
    internal void DestroyImmediate(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        var nodes = root.SelfAndDescendants().Reverse().ToArray();
        foreach (var n in nodes)
        {
            foreach (var c in n.Components.ToArray())
            {
                if (c is Behaviour { Live: true } b)
                {
                    b.Live = false;
                    Call(b, static x => x.OnDisable());
                }
            }
        }

        foreach (var n in nodes)
        {
            foreach (var c in n.Components.ToArray())
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c is Behaviour b)
                {
                    Tasks.StopAll(b);
                    if (b.Awoken)
                    {
                        Call(b, static x => x.OnDestroy());
                    }
                }

                c.IsDestroyed = true;
                foreach (var s in _systems)
                {
                    s.ComponentRemoved(c);
                }

                c.OnRemoved();
            }

            n.IsDestroyed = true;
            n.ActiveInHierarchyCache = false;
            if (_byTag.TryGetValue(n.Tag, out var list))
            {
                list.Remove(n);
            }
        }

        if (root.Transform.Parent is not null)
        {
            root.Transform.SetParentRaw(null);
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }

        _needsCompact = true;
    }

    private void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            LogException(ex, b);
        }
    }

    private void Compact()
    {
        if (!_needsCompact)
        {
            return;
        }

        _needsCompact = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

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
