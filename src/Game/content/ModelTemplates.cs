using System.Numerics;
using System.Reflection;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game;

/// <summary>
/// The named model templates the level builder clones from, in list order: the play template's `YuZhiTi`
/// holds them after the player, and when two share a name the earlier one wins. Other parts of the game add
/// theirs with one line, <c>ModelTemplates.Register(world, "Name", () => ...)</c>, from a static method
/// <c>public static void RegisterModelTemplates(World world)</c> of their own class; <see cref="Install"/>
/// finds and calls those after the built-in ones, ordered by class name so every run lists the same order.
/// </summary>
public static class ModelTemplates
{
    /// <summary>A floor tile, 2 × 0.2 × 2, top face at y = 0.</summary>
    public const string DiZhuan = "DiZhuan";

    /// <summary>A plain block, 1 × 1 × 1.</summary>
    public const string MuKuai = "MuKuai";

    /// <summary>A wall piece, 2 × 2 × 0.3, standing on y = 0.</summary>
    public const string QiangBi = "QiangBi";

    /// <summary>The name of the static method <see cref="Install"/> looks for in other classes.</summary>
    public const string RegistrationMethod = "RegisterModelTemplates";

    private static readonly Lazy<MethodInfo[]> Registrations = new(FindRegistrations);

    /// <summary>Adds (or replaces) a template built on first use. A new name goes to the end of the list.</summary>
    public static void Register(World world, string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        world.Templates.Register(name, build);
        var names = Own(world);
        if (!names.Contains(name))
        {
            names.Add(name);
        }
    }

    /// <summary>Every template name registered through this list, in list order.</summary>
    public static IReadOnlyList<string> Names(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return [.. Own(world)];
    }

    /// <summary>The templates themselves, in list order (built now if they were not yet).</summary>
    public static List<SceneObject> Load(World world) =>
        [.. Names(world).Select(name => world.Templates.Load(name)).OfType<SceneObject>()];

    /// <summary>Registers the built-in templates and every other class's, once per world.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Singletons.ContainsKey(typeof(Installed)))
        {
            return;
        }

        world.Singletons[typeof(Installed)] = new Installed();
        Register(world, DiZhuan, () => Block(DiZhuan, new Vector3(2f, 0.2f, 2f), new Vector3(0f, -0.1f, 0f), new Color(0.55f, 0.78f, 0.42f)));
        Register(world, MuKuai, () => Block(MuKuai, Vector3.One, Vector3.Zero, new Color(0.96f, 0.66f, 0.3f)));
        Register(world, QiangBi, () => Block(QiangBi, new Vector3(2f, 2f, 0.3f), new Vector3(0f, 1f, 0f), new Color(0.82f, 0.8f, 0.86f)));
        foreach (var method in Registrations.Value)
        {
            method.Invoke(null, [world]);
        }
    }

    /// <summary>A coloured box with a matching solid box collider: the pieces levels are made of.</summary>
    public static SceneObject Block(string name, Vector3 size, Vector3 centre, Color colour)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Box(size, centre, name);
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { Name = name };
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        return o;
    }

    private static List<string> Own(World world)
    {
        if (world.Singletons.TryGetValue(typeof(ModelTemplates), out var list))
        {
            return (List<string>)list;
        }

        var names = new List<string>();
        world.Singletons[typeof(ModelTemplates)] = names;
        return names;
    }

    // A pure function of the game assembly, so it is shared between worlds.
    private static MethodInfo[] FindRegistrations() =>
        [.. typeof(ModelTemplates).Assembly.GetTypes()
            .Where(t => t != typeof(ModelTemplates) && t.IsClass)
            .Select(t => t.GetMethod(RegistrationMethod, BindingFlags.Public | BindingFlags.Static, [typeof(World)]))
            .OfType<MethodInfo>()
            .Where(m => m.ReturnType == typeof(void))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)];

    private sealed class Installed;
}
