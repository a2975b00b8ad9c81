using System.Diagnostics.CodeAnalysis;

namespace QiaoKuai.Engine;

/// <summary>
/// One world's long-lived helpers, one per type: the event bus, the ad service, the world's settings, the
/// sprite library. Nothing here is shared between worlds. Every call is safe from any thread (an advert
/// SDK's thread reaches the ad service and analytics this way); a factory runs under the lock, once.
/// </summary>
public sealed class WorldServices
{
    private readonly World _world;
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _services = [];

    internal WorldServices(World world) => _world = world;

    /// <summary>The world's T, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out var found))
            {
                return (T)found;
            }

            var made = create() ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} returned null.");

            // A factory may itself have set a T (it ran under this same lock, on this thread): the first one stays.
            if (_services.TryGetValue(typeof(T), out found))
            {
                return (T)found;
            }

            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The world's T when it has one; never makes one.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out var found))
            {
                service = (T)found;
                return true;
            }
        }

        service = null;
        return false;
    }

    /// <summary>Puts in the world's T, in place of any it had (a test's stand-in, a tool's settings).</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            _services[typeof(T)] = service;
        }
    }

    /// <summary>
    /// The world's T that lives on an object of its own (named <paramref name="objectName"/>, or after the
    /// class) among the objects that survive scene changes. It is made on first use, and made again when
    /// the one before was destroyed. The new T is known to the world before it wakes, so its own Awake and
    /// OnEnable already find it. Main thread only: it spawns an object.
    /// </summary>
    public T SceneSingleton<T>(string? objectName = null) where T : Behaviour, new()
    {
        if (TryGet<T>(out var live) && !live.IsDestroyed)
        {
            return live;
        }

        var holder = new SceneObject(objectName ?? typeof(T).Name);
        var made = holder.AddComponent<T>();
        Set(made);
        _world.Spawn(holder);
        _world.DontDestroyOnLoad(holder);
        return made;
    }
}
