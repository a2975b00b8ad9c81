namespace QiaoKuai.Engine;

// Finding objects by tag, name or path, and components by type.
public sealed partial class World
{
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
}
