/*
 * Keeps each object's cached active flag, its scene and the tag lookup in step with changes to the
 * tree. A switch or a new parent leads to RefreshActive, which first rewrites the flags of the
 * whole subtree and only then runs hooks, so callbacks see finished flags. Objects whose flag
 * flipped have their behaviours synced, then the systems are told.
 */
namespace QiaoKuai.Engine;

// Active flags and tags: what changes when an object is switched on or off, re-parented or re-tagged.
public sealed partial class World
{
    internal void RefreshActive(SceneObject o)
    {
        CheckThread("Switching on or off", o.Name);
        var parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchyCache ?? true;
        var changed = new List<SceneObject>();
        Recompute(o, parentActive, changed);
        // Inside a batch the flags are already updated but no hook or system runs here; WakeTree
        // reads those flags when the batch ends.
        if (changed.Count == 0 || _batchDepth > 0)
        {
            return;
        }

        using var current = MakeCurrent();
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

    /// <summary>
    /// An object switched off itself stays off when its parent turns on: true &amp;&amp; false
    /// equals its cached false, so it isn't listed.
    /// </summary>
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
        // The object already carries its new tag, so the old list is reachable only through
        // oldTag.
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
}
