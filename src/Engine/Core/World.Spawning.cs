/*
 * Brings detached trees into the world in two passes: Register indexes every object and component,
 * then WakeTree passes each behaviour to Sync, which fires the hooks. Inside RunBatch the second
 * pass waits until the outermost batch closes. Sync compares the wanted state with the Awoken,
 * Live and Started flags, so activation changes, enabling and late-added components can all call
 * it repeatedly. Start is not run here; Sync only queues it, and the frame drains the queue before
 * updates.
 */
namespace QiaoKuai.Engine;

// Putting objects into the world and waking their behaviours: Awake, OnEnable, the start queue.
public sealed partial class World
{
    /// <summary>Creates an empty object in the world (under parent, or a root of the active scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Spawn(new SceneObject(name), parent);

    /// <summary>
    /// Puts a detached tree into the world, under parent (keeping its local pose) or as a root of the
    /// active scene. Its behaviours wake (Awake, OnEnable) at once, or at the end of the batch being built.
    /// </summary>
    public SceneObject Spawn(SceneObject root, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        CheckThread("Spawning", root.Name);
        using var current = MakeCurrent();
        // Spawning an object that is already in this world is a no-op, and the parent argument is
        // then ignored.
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
        // The whole tree is registered before anything wakes, so an Awake can already find its
        // siblings and children by tag or type.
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
        // Objects and components share one counter: in an empty world, a root with two components
        // takes 1, they take 2 and 3, and its first child takes 4.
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
            // Only behaviours with the matching hook join a frame list. Joining before waking is
            // harmless, because RunHook skips those not yet Live and Started.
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
        using var current = MakeCurrent();
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            _batchDepth--;
        }

        // Nested batches wake nothing themselves: an inner one drops the depth from 2 to 1, and
        // only the outer one reaches 0.
        if (_batchDepth == 0)
        {
            // The list is copied and emptied first because an Awake may run a batch of its own,
            // which uses the same list.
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
            // Checked per object as the loop reaches it, since an earlier hook may have destroyed
            // or deactivated this one.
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
            // Set before the call, so a nested Sync from inside Awake can't run it twice, and an
            // Awake that throws is not retried.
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

        // Worked out after Awake, which may itself disable or destroy the behaviour. A disabled
        // behaviour on an active object gets Awake but no OnEnable.
        var shouldBeLive = b.Enabled && o.ActiveInHierarchyCache && !b.IsDestroyed && !o.IsDestroyed;
        if (shouldBeLive && !b.Live)
        {
            b.Live = true;
            // Start runs once in a lifetime. If the behaviour is off when the queue is drained,
            // its entry is dropped and going live again queues it anew.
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
        using var current = MakeCurrent();
        RegisterComponent(c);
        if (c is Behaviour b && _batchDepth == 0)
        {
            Sync(b);
        }
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        // During a batch, a behaviour that hasn't awoken waits for WakeTree, while one already
        // awake reacts at once.
        if (_batchDepth == 0 || b.Awoken)
        {
            using var current = MakeCurrent();
            Sync(b);
        }
    }
}
