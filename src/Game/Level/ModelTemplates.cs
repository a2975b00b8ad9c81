using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Level;

/// <summary>
/// The named model templates the level builder clones from, in list order: the play template's `YuZhiTi`
/// holds them after the player, and when two share a name the earlier one wins. Another set of templates
/// gets a static <c>Register(World world)</c> of its own that calls
/// <c>ModelTemplates.Register(world, "Name", () => ...)</c> for each, and one line in <see cref="Install"/>.
/// </summary>
public static class ModelTemplates
{
    /// <summary>A floor tile, 2 × 0.2 × 2, top face at y = 0.</summary>
    public const string DiZhuan = "DiZhuan";

    /// <summary>A plain block, 1 × 1 × 1.</summary>
    public const string MuKuai = "MuKuai";

    /// <summary>A wall piece, 2 × 2 × 0.3, standing on y = 0.</summary>
    public const string QiangBi = "QiangBi";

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

    /// <summary>Registers the built-in blocks, then the mechanics, then the dressing, once per world: this order is the list order.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = Own(world);
        if (list.Installed)
        {
            return;
        }

        list.Installed = true;
        Register(world, DiZhuan, () => Block(DiZhuan, new Vector3(2f, 0.2f, 2f), new Vector3(0f, -0.1f, 0f), new Color(0.55f, 0.78f, 0.42f)));
        Register(world, MuKuai, () => Block(MuKuai, Vector3.One, Vector3.Zero, new Color(0.96f, 0.66f, 0.3f)));
        Register(world, QiangBi, () => Block(QiangBi, new Vector3(2f, 2f, 0.3f), new Vector3(0f, 1f, 0f), new Color(0.82f, 0.8f, 0.86f)));
        MechanicTemplates.Register(world);
        DecorTemplates.Register(world);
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

    private static TemplateList Own(World world) => world.Services.GetOrAdd(static () => new TemplateList());

    /// <summary>One world's template names in list order, and whether the built-in ones are in.</summary>
    private sealed class TemplateList : List<string>
    {
        public bool Installed { get; set; }
    }
}
