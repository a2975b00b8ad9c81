namespace QiaoKuai.Engine;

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
            using (_world.MakeCurrent())
            {
                root = factory();
            }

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
