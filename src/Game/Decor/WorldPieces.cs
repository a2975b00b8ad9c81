/*
 * Builds the scenery islets of the three worlds and stores a builder for each in a world's
 * templates under a fixed name. Register pairs each name with a lambda that makes the pieces and
 * hands them to Islet, which hangs them under a root with three ground blocks. Meshes made here
 * reach the scene through Part, while trees, flowers, windmills and lamp posts come from
 * DecorTemplates. SetOf gives the same names with weights, so a name changed in one place must
 * change in the other. Pieces are modelled with the ground at y = 0, the height of an islet's top.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The dressing sets of the worlds, each piece on a small floating islet of the world's ground: trees, flower
/// beds and windmills on the meadow; cacti, palms and stacked rocks in the dunes; snowy pines, snowmen and lamps
/// on the night's snowfield. Built in code, shared through the world's templates, none with a collider.
/// </summary>
public static class WorldPieces
{
    /// <summary>The lamp islet of the night world, placed along the path.</summary>
    public const string Lamp = "ZhuangShi_Deng";

    /// <summary>
    /// Trunk colour shared by the pines and the palm's even-numbered blocks.
    /// </summary>
    private static readonly Color Bark = new(0.55f, 0.37f, 0.22f);

    /// <summary>The pieces of world w (from 0) by template name, with how often each is chosen.</summary>
    public static IReadOnlyList<(string Name, int Weight)> SetOf(int world) => world switch
    {
        0 => [("ZhuangShi_Shu", 4), ("ZhuangShi_Hua", 2), ("ZhuangShi_FengChe", 1), ("ZhuangShi_ShuLin", 2)],
        1 => [("ZhuangShi_XianRenZhang", 4), ("ZhuangShi_ZongLv", 3), ("ZhuangShi_ShiDui", 2)],
        _ => [("ZhuangShi_SongShu", 4), ("ZhuangShi_XueRen", 1), ("ZhuangShi_SongLin", 2)],
    };

    /// <summary>Registers every world's pieces in the world's templates (once), so placing one clones shared meshes.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The lamp stands for the whole set: it is registered last, so finding it means the others
        // went in before it. A new piece belongs above that last line, and Lamp must not be
        // registered elsewhere first.
        if (world.Templates.Contains(Lamp))
        {
            return;
        }

        // These indices follow SetOf's order: 0 meadow, 1 dunes, 2 night. Fewer than three entries
        // in Worlds.All would throw here, before anything is registered.
        var meadow = Worlds.All[0];
        var dunes = Worlds.All[1];
        var night = Worlds.All[2];
        world.Templates.Register("ZhuangShi_Shu", () => Islet("ZhuangShi_Shu", meadow, Tree(Vector3.Zero, 1f)));
        // The two trees are set off to opposite sides of the centre so that both trunks stand on
        // the 1.8-wide slab, which reaches 0.9 each way.
        world.Templates.Register("ZhuangShi_ShuLin", () => Islet("ZhuangShi_ShuLin", meadow, Tree(new Vector3(-0.4f, 0f, 0.2f), 1.1f), Tree(new Vector3(0.5f, 0f, -0.3f), 0.7f)));
        world.Templates.Register("ZhuangShi_Hua", () => Islet("ZhuangShi_Hua", meadow, DecorTemplates.BuildHuaCong(), DecorTemplates.BuildCaoCong()));
        world.Templates.Register("ZhuangShi_FengChe", () => Islet("ZhuangShi_FengChe", meadow, DecorTemplates.BuildFengChe()));
        world.Templates.Register("ZhuangShi_XianRenZhang", () => Islet("ZhuangShi_XianRenZhang", dunes, Cactus()));
        world.Templates.Register("ZhuangShi_ZongLv", () => Islet("ZhuangShi_ZongLv", dunes, Palm()));
        world.Templates.Register("ZhuangShi_ShiDui", () => Islet("ZhuangShi_ShiDui", dunes, Rocks()));
        world.Templates.Register("ZhuangShi_SongShu", () => Islet("ZhuangShi_SongShu", night, Pine(Vector3.Zero, 1f)));
        world.Templates.Register("ZhuangShi_SongLin", () => Islet("ZhuangShi_SongLin", night, Pine(new Vector3(-0.45f, 0f, 0.2f), 1.15f), Pine(new Vector3(0.5f, 0f, -0.25f), 0.75f)));
        world.Templates.Register("ZhuangShi_XueRen", () => Islet("ZhuangShi_XueRen", night, Snowman()));
        world.Templates.Register(Lamp, () => Islet(Lamp, night, PathLamp(), small: true));
    }

    /// <summary>The night's lamp post: it stands a step off the path, so its light reaches further than a
    /// level's own lamp to fall on the path.</summary>
    private static SceneObject PathLamp()
    {
        var post = DecorTemplates.BuildDengZhu();
        // Searches the post's children too, so the lamp may sit at any depth; a post without a
        // light comes back unchanged.
        foreach (var light in post.GetComponentsInChildren<Light>())
        {
            light.Range = 7.5f;
        }

        return post;
    }

    /// <summary>A floating islet: a slab of the world's ground on two blocks of earth, its top at y = 0, carrying the pieces.</summary>
    private static SceneObject Islet(string name, WorldLook world, SceneObject first, SceneObject? second = null, bool small = false)
    {
        var root = new SceneObject(name) { Tag = DecorTemplates.NoBlockTag };
        // Edge of the top slab; the blocks below are shares of it. For 1.8 they are 1.35 and 0.72
        // wide, for the small islet's 0.8 they are 0.6 and 0.32.
        var size = small ? 0.8f : 1.8f;
        // A little over half way from the world's low ground colour to brown, so the earth keeps a
        // tint of its world.
        var earth = Color.Lerp(world.GroundLow, new Color(0.3f, 0.22f, 0.18f), 0.55f);
        // The slab spans y = 0 to -0.3, the earth -0.3 to -0.9 and the tip -0.85 to -1.35.
        // Changing one height means moving the blocks beneath it, or a gap opens.
        Part(root, "Mian", MeshFactory.Box(new Vector3(size, 0.3f, size), new Vector3(0f, -0.15f, 0f), "Top"), world.GroundHigh);
        Part(root, "Tu", MeshFactory.Box(new Vector3(size * 0.75f, 0.6f, size * 0.75f), new Vector3(0f, -0.6f, 0f), "Earth"), earth);
        Part(root, "Jian", MeshFactory.Box(new Vector3(size * 0.4f, 0.5f, size * 0.4f), new Vector3(0f, -1.1f, 0f), "Tip"), earth);
        // With keepWorld false the piece's local position and scale are kept and now count from
        // the islet, so the offsets given to Tree and Pine hold wherever the islet is placed.
        first.Transform.SetParent(root.Transform, keepWorld: false);
        second?.Transform.SetParent(root.Transform, keepWorld: false);
        return root;
    }

    private static SceneObject Tree(Vector3 at, float scale)
    {
        var tree = DecorTemplates.BuildShuMu();
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = Vector3.One * scale;
        return tree;
    }

    private static SceneObject Cactus()
    {
        var root = new SceneObject("XianRenZhang");
        var green = new Color(0.36f, 0.6f, 0.34f);
        // Centred at half its height, so its foot is at y = 0. The arms start inside it: the left
        // one spans x = -0.5 to -0.1, while the trunk's side is at -0.17.
        Part(root, "Gan", MeshFactory.Box(new Vector3(0.34f, 1.6f, 0.34f), new Vector3(0f, 0.8f, 0f), "Trunk"), green);
        Part(root, "Zuo", MeshFactory.Box(new Vector3(0.4f, 0.22f, 0.22f), new Vector3(-0.3f, 0.75f, 0f), "Arm"), green);
        Part(root, "ZuoShang", MeshFactory.Box(new Vector3(0.22f, 0.5f, 0.22f), new Vector3(-0.42f, 1.05f, 0f), "Arm up"), green);
        Part(root, "You", MeshFactory.Box(new Vector3(0.36f, 0.2f, 0.2f), new Vector3(0.28f, 1.05f, 0f), "Arm"), green);
        Part(root, "YouShang", MeshFactory.Box(new Vector3(0.2f, 0.4f, 0.2f), new Vector3(0.38f, 1.3f, 0f), "Arm up"), green);
        Part(root, "Hua", MeshFactory.Box(new Vector3(0.14f, 0.1f, 0.14f), new Vector3(0f, 1.65f, 0f), "Blossom"), new Color(0.98f, 0.45f, 0.55f));
        return root;
    }

    private static SceneObject Palm()
    {
        var root = new SceneObject("ZongLv");
        // A trunk of blocks that leans further with each, under a crown of long leaves.
        var top = Vector3.Zero;
        for (var k = 0; k < 5; k++)
        {
            // The box is raised by half its height within the mesh, so the part's origin is its
            // foot and the lean turns it there. k % 2 gives 0 or 1, which alternates the two
            // browns.
            var segment = Part(root, "Gan" + k.ToString(CultureInfo.InvariantCulture), MeshFactory.Box(new Vector3(0.22f, 0.45f, 0.22f), new Vector3(0f, 0.225f, 0f), "Trunk"), Color.Lerp(Bark, new Color(0.75f, 0.58f, 0.38f), k % 2));
            segment.Transform.LocalPosition = top;
            segment.Transform.LocalEulerAngles = new Vector3(0f, 0f, -4f * k);
            // Rises 0.44 for a block 0.45 high, so neighbours overlap. After five blocks the crown
            // is at x = 0.4, y = 2.2.
            top += new Vector3(0.04f * k, 0.44f, 0f);
        }

        var leaf = new Color(0.34f, 0.62f, 0.3f);
        for (var k = 0; k < 5; k++)
        {
            // Shifted by half its length, so the inner end is at the origin and the leaf swings
            // around the crown, not its own middle.
            var frond = Part(root, "Ye" + k.ToString(CultureInfo.InvariantCulture), MeshFactory.Box(new Vector3(1.1f, 0.06f, 0.28f), new Vector3(0.55f, 0f, 0f), "Frond"), leaf);
            frond.Transform.LocalPosition = top;
            // 72 degrees is a full turn shared by five leaves; another leaf count needs another
            // angle.
            frond.Transform.LocalEulerAngles = new Vector3(0f, k * 72f, -18f);
        }

        return root;
    }

    private static SceneObject Rocks()
    {
        var root = new SceneObject("ShiDui");
        var stone = new Color(0.72f, 0.52f, 0.4f);
        var dark = new Color(0.6f, 0.42f, 0.33f);
        Part(root, "Da", MeshFactory.Box(new Vector3(0.9f, 0.6f, 0.8f), new Vector3(0f, 0.3f, 0f), "Rock"), stone).Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        // The offset is in the mesh, so the 4 degree tilt turns about the ground point and also
        // moves the stone about 0.06 sideways. Its underside, near 0.595, meets the big rock's top
        // at 0.6.
        Part(root, "Zhong", MeshFactory.Box(new Vector3(0.6f, 0.45f, 0.55f), new Vector3(0.05f, 0.82f, 0f), "Rock"), dark).Transform.LocalEulerAngles = new Vector3(0f, -15f, 4f);
        Part(root, "Xiao", MeshFactory.Box(new Vector3(0.35f, 0.3f, 0.35f), new Vector3(0.55f, 0.15f, 0.35f), "Rock"), dark);
        return root;
    }

    private static SceneObject Pine(Vector3 at, float scale)
    {
        var root = new SceneObject("SongShu");
        root.Transform.LocalPosition = at;
        root.Transform.LocalScale = Vector3.One * scale;
        var needles = new Color(0.22f, 0.45f, 0.4f);
        var snow = new Color(0.93f, 0.96f, 1f);
        Part(root, "Gan", MeshFactory.Box(new Vector3(0.2f, 0.6f, 0.2f), new Vector3(0f, 0.3f, 0f), "Trunk"), Bark);
        for (var k = 0; k < 3; k++)
        {
            // Tiers narrow upward: 1.1, 0.8, 0.5 wide at y = 0.75, 1.25, 1.75. The lowest begins
            // at 0.525, below the trunk's top at 0.6.
            var width = 1.1f - (k * 0.3f);
            var y = 0.75f + (k * 0.5f);
            Part(root, "Ye" + k.ToString(CultureInfo.InvariantCulture), MeshFactory.Box(new Vector3(width, 0.45f, width), new Vector3(0f, y, 0f), "Needles"), needles);
            // The snow spans y + 0.22 to y + 0.30, filling the gap between this tier's top at y +
            // 0.225 and the next one's underside at y + 0.275.
            Part(root, "Xue" + k.ToString(CultureInfo.InvariantCulture), MeshFactory.Box(new Vector3(width * 0.8f, 0.08f, width * 0.8f), new Vector3(0f, y + 0.26f, 0f), "Snow"), snow);
        }

        return root;
    }

    private static SceneObject Snowman()
    {
        var root = new SceneObject("XueRen");
        var snow = new Color(0.95f, 0.97f, 1f);
        // Spheres are placed by their transforms. The body sinks 0.04 into the ground and reaches
        // 0.80, the head starts at 0.70, and the scarf at 0.74 covers the joint.
        Part(root, "Shen", MeshFactory.Sphere(0.42f, 10, 6), snow).Transform.LocalPosition = new Vector3(0f, 0.38f, 0f);
        Part(root, "Tou", MeshFactory.Sphere(0.28f, 10, 6), snow).Transform.LocalPosition = new Vector3(0f, 0.98f, 0f);
        Part(root, "Bi", MeshFactory.Box(new Vector3(0.06f, 0.06f, 0.22f), Vector3.Zero, "Nose"), new Color(1f, 0.55f, 0.15f)).Transform.LocalPosition = new Vector3(0f, 0.98f, -0.3f);
        Part(root, "Mao", MeshFactory.Box(new Vector3(0.36f, 0.3f, 0.36f), Vector3.Zero, "Hat"), new Color(0.2f, 0.22f, 0.3f)).Transform.LocalPosition = new Vector3(0f, 1.34f, 0f);
        Part(root, "WeiJin", MeshFactory.Box(new Vector3(0.6f, 0.1f, 0.6f), Vector3.Zero, "Scarf"), new Color(0.9f, 0.25f, 0.3f)).Transform.LocalPosition = new Vector3(0f, 0.74f, 0f);
        return root;
    }

    /// <summary>
    /// Hangs a coloured mesh under parent, at the parent's origin until the caller moves it. The
    /// new object is returned for that purpose, and each call makes its own material.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color colour)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { Name = "ZhuangShi_" + name };
        return o;
    }
}
