namespace QiaoKuai.Engine;

// Destruction at the end of the frame (or after a delay), and the objects that survive scene changes.
public sealed partial class World
{
    /// <summary>Destroys an object (and its subtree) at the end of the frame, or after a delay of scaled game time.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        CheckThread("Destroying", target.Name);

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

        CheckThread("Destroying a component of", target.SceneObject?.Name);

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

        if (c is Behaviour { Live: true } b)
        {
            b.Live = false;
            Call(b, static x => x.OnDisable());
        }

        Retire(c);
        c.SceneObject.RemoveComponentRaw(c);
        _needsCompact = true;
    }

    /// <summary>The end of a component whose OnDisable has run: its tasks stop, OnDestroy, then the systems let it go.</summary>
    private void Retire(Component c)
    {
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

    /// <summary>Destroys an object and its subtree now: OnDisable then OnDestroy, children first.</summary>
    internal void DestroyImmediate(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        using var current = MakeCurrent();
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
                if (!c.IsDestroyed)
                {
                    Retire(c);
                }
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
}
