using QiaoKuai.Engine;

namespace QiaoKuai.Game.Level;

/// <summary>
/// Finds the behaviour class behind a record's class name, and the class name behind a behaviour, for the
/// builder and the exporter. The game's own classes are found by name; a world may add stand-ins of its own
/// (authoring tools, tests) that then take the place of that name in that world only.
/// </summary>
public static class LevelBehaviours
{
    /// <summary>Lets a behaviour class stand for one of the serialisable class names in this world.</summary>
    /// <exception cref="ArgumentException">The name is not one of the serialisable classes, or the type cannot carry state.</exception>
    public static void Register(World world, string className, Type type)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(type);
        if (Class_Piass.ShiFouShiLei(className) < 0)
        {
            throw new ArgumentException($"'{className}' is not a class whose state travels in level files.", nameof(className));
        }

        if (type.IsAbstract || !typeof(Behaviour).IsAssignableFrom(type) || !typeof(ISerialisableBehaviour).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} must be a behaviour that implements {nameof(ISerialisableBehaviour)}.", nameof(type));
        }

        Table(world)[Class_Piass.LeiMing(className)] = type;
    }

    /// <summary>The behaviour class for a record's class name in the current world, or null when the build has none.</summary>
    public static Type? TypeOf(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (World.CurrentOrNull is { } world && Own(world) is { } table && table.TryGetValue(Class_Piass.LeiMing(className), out var type))
        {
            return type;
        }

        return Class_Piass.FindBehaviourType(className);
    }

    /// <summary>The serialisable class name a behaviour stands for, or null when its state does not travel in level files.</summary>
    public static string? ClassNameOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        var world = component.World ?? World.CurrentOrNull;
        if (world is not null && Own(world) is { } table)
        {
            foreach (var (name, standIn) in table)
            {
                if (standIn == type)
                {
                    return name;
                }
            }
        }

        return Class_Piass.ShiFouShiLei(type) >= 0 && component is ISerialisableBehaviour ? type.Name : null;
    }

    private static StandIns? Own(World world) => world.Services.TryGet<StandIns>(out var table) ? table : null;

    private static StandIns Table(World world) => world.Services.GetOrAdd(static () => new StandIns());

    /// <summary>One world's stand-in classes by serialisable class name.</summary>
    private sealed class StandIns() : Dictionary<string, Type>(StringComparer.Ordinal);
}
