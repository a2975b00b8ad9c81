namespace QiaoKuai.Engine;

/// <summary>
/// A node of the scene graph: name, tag, layer, own active flag, a transform and components in order.
/// An object created with <c>new</c> is detached (a template or a tree being built) until the world spawns it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.OnAttached();
    }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == _tag)
            {
                return;
            }

            var old = _tag;
            _tag = tag;
            World?.TagChanged(this, old);
        }
    }

    public int Layer { get; set; }

    public Transform Transform { get; }

    public World? World { get; internal set; }

    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Creation order within the world.</summary>
    internal long Sequence { get; set; }

    /// <summary>Cached effective active flag, kept by the world.</summary>
    internal bool ActiveInHierarchyCache;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every parent's flag are on, and the object is in a world.</summary>
    public bool ActiveInHierarchy => World is not null ? ActiveInHierarchyCache : ComputeActiveInHierarchy();

    internal bool ComputeActiveInHierarchy()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject._activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        // Checked before the flag changes, so a call from a wrong thread leaves the object as it was.
        World?.CheckThread("Switching on or off", Name);
        _activeSelf = value;
        World?.RefreshActive(this);
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        }

        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        World?.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without telling the world (cloning sets the world up afterwards).</summary>
    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IReadOnlyList<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
            {
                return;
            }

            foreach (var c in o._components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o.Transform.Children)
            {
                Collect(child.SceneObject, into, inactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the public method of that name (with no parameter, or one that takes the argument) on every
    /// behaviour of this object. Inactive objects receive nothing.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        if (World is { } world)
        {
            using var current = world.MakeCurrent();
            Deliver(methodName, argument);
        }
        else
        {
            Deliver(methodName, argument);
        }
    }

    private void Deliver(string methodName, object? argument)
    {
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                MessageCache.Invoke(b, methodName, argument);
            }
        }
    }

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        SendMessage(methodName, argument);
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.BroadcastMessage(methodName, argument);
        }
    }

    /// <summary>Destroys this object at the end of the frame (detached objects go at once).</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (World is { } world)
        {
            world.Destroy(this, delaySeconds);
        }
        else
        {
            IsDestroyed = true;
            Transform.SetParent(null);
        }
    }

    /// <summary>Depth-first walk of this object and its descendants in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    public override string ToString() => Name;
}
