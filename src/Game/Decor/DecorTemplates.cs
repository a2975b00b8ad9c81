using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The model templates of a level's dressing, built in code: grass tufts that sway and make way, a flag of cloth,
/// a breathing lamp, a windmill, a floating crystal that drifts to and fro, a flower bed merged into one mesh and
/// a tree. None has a collider, so none blocks a path or the camera, and each is tagged "BuBeiDang".
/// </summary>
public static class DecorTemplates
{
    public const string CaoCong = "CaoCong";
    public const string QiZi = "QiZi";
    public const string DengZhu = "DengZhu";
    public const string FengChe = "FengChe";
    public const string PiaoFu = "PiaoFu";
    public const string HuaCong = "HuaCong";
    public const string ShuMu = "ShuMu";

    public const string NoBlockTag = ZhuCamera.NoBlockTag;

    private static readonly Color Grass = new(0.42f, 0.74f, 0.3f);
    private static readonly Color Pole = new(0.93f, 0.93f, 0.95f);
    private static readonly Color Post = new(0.36f, 0.38f, 0.44f);
    private static readonly Color Bark = new(0.55f, 0.37f, 0.22f);
    private static readonly Color Leaves = new(0.36f, 0.68f, 0.33f);
    private static readonly Color Sail = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Crystal = new(0.55f, 0.85f, 1f);
    private static readonly Color[] Petals = [new(0.98f, 0.4f, 0.45f), new(1f, 0.85f, 0.25f), new(0.75f, 0.55f, 0.98f)];

    public static IReadOnlyList<(string Name, Func<SceneObject> Build)> All { get; } =
    [
        (CaoCong, BuildCaoCong),
        (QiZi, BuildQiZi),
        (DengZhu, BuildDengZhu),
        (FengChe, BuildFengChe),
        (PiaoFu, BuildPiaoFu),
        (HuaCong, BuildHuaCong),
        (ShuMu, BuildShuMu),
    ];

    public static void Register(World world)
    {
        foreach (var (name, build) in All)
        {
            ModelTemplates.Register(world, name, build);
        }
    }

    /// <summary>A tuft of blades on the grass shader: it sways, and bends away from the player walking through.</summary>
    public static SceneObject BuildCaoCong()
    {
        var root = new SceneObject(CaoCong) { Tag = NoBlockTag };
        var blades = new List<(Mesh, Matrix4x4, int)>();
        for (var i = 0; i < 7; i++)
        {
            var angle = i * 2.4f;
            var height = 0.32f + (0.07f * (i % 3));
            var blade = MeshFactory.Box(new Vector3(0.05f, height, 0.02f), new Vector3(0f, height / 2f, 0f), "Blade");
            var lean = Matrix4x4.CreateRotationZ(0.25f * MathF.Sin(angle)) * Matrix4x4.CreateRotationX(0.25f * MathF.Cos(angle));
            var place = Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(0.16f * MathF.Cos(angle), 0f, 0.16f * MathF.Sin(angle));
            blades.Add((blade, lean * place, 0));
        }

        var mesh = MeshCombiner.Combine(blades);
        mesh.Name = "Grass tuft";
        root.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(Grass, ShaderNames.Grass) { Name = "Grass" };
        material.SetFloat(ShaderNames.SwayProperty, 0.12f);
        material.SetFloat(ShaderNames.PushRadiusProperty, 0.9f);
        material.SetFloat(ShaderNames.WindSpeedProperty, 1.8f);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadow = false;
        return root;
    }

    /// <summary>A pole with a pennant of cloth that waves, held still at the pole.</summary>
    public static SceneObject BuildQiZi()
    {
        var root = new SceneObject(QiZi) { Tag = NoBlockTag };
        Visual(root, "Gan", MeshFactory.Cylinder(0.04f, 2f), new Vector3(0f, 1f, 0f), Pole);
        Visual(root, "Ding", MeshFactory.Sphere(0.07f), new Vector3(0f, 2.03f, 0f), Petals[1]);
        var flag = ClothFlag("Qi", new Vector2(0.8f, 0.5f), Petals[0]);
        flag.Transform.SetParent(root.Transform, keepWorld: false);
        flag.Transform.LocalPosition = new Vector3(0.44f, 1.7f, 0f);
        return root;
    }

    /// <summary>
    /// A flag of cloth: a two-sided grid standing upright (its mesh lies flat, turned up on its side, so the
    /// cloth's waves along its own y ripple it in and out), held still along its pole edge.
    /// </summary>
    public static SceneObject ClothFlag(string name, Vector2 size, Color colour)
    {
        var flag = new SceneObject(name);
        // The cloth's waves run one radian per mesh unit: a mesh ten times the flag's size, drawn at a tenth,
        // ripples in a few folds across the flag instead of rocking as a whole.
        const float Unit = 0.1f;
        var top = MeshFactory.Plane(size.X / Unit, size.Y / Unit, 12, 6);
        var mesh = MeshCombiner.Combine([(top, Matrix4x4.Identity, 0), (top, Matrix4x4.CreateScale(1f, -1f, 1f), 0)]);
        mesh.Name = "Flag";
        flag.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = flag.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(colour) { Name = name };
        renderer.TwoSidedShadow = true;
        flag.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        flag.Transform.LocalScale = Vector3.One * Unit;
        var cloth = flag.AddComponent<Cloth>();
        cloth.scale = 0.9f;
        cloth.speed = 4;
        cloth.pinnedEdge = true;
        return flag;
    }

    /// <summary>A lamp post whose bulb breathes: its light's intensity swings between two bounds and the bulb follows.</summary>
    public static SceneObject BuildDengZhu()
    {
        var root = new SceneObject(DengZhu) { Tag = NoBlockTag };
        Visual(root, "Zuo", MeshFactory.Cylinder(0.16f, 0.12f, 10), new Vector3(0f, 0.06f, 0f), Post);
        Visual(root, "Gan", MeshFactory.Cylinder(0.05f, 1.9f, 8), new Vector3(0f, 1.05f, 0f), Post);
        Visual(root, "Mao", MeshFactory.Cylinder(0.2f, 0.06f, 10), new Vector3(0f, 2.28f, 0f), Post);
        var bulb = Visual(root, "Deng", MeshFactory.Sphere(0.16f, 10, 6), new Vector3(0f, 2.1f, 0f), new Color(1f, 0.85f, 0.35f), unlit: true);
        var light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.45f);
        light.Range = 5f;
        light.Intensity = 1.4f;
        var breathe = bulb.AddComponent<Light_Variation>();
        breathe.minIntensity = 0.8f;
        breathe.maxIntensity = 2f;
        breathe.variationSpeed = 1.1f;
        var glow = bulb.AddComponent<LampGlow>();
        glow.Light = light;
        return root;
    }

    /// <summary>A small windmill whose sails turn steadily.</summary>
    public static SceneObject BuildFengChe()
    {
        var root = new SceneObject(FengChe) { Tag = NoBlockTag };
        Visual(root, "Ta", MeshFactory.Box(new Vector3(0.5f, 2.4f, 0.5f), new Vector3(0f, 1.2f, 0f), "Tower"), Vector3.Zero, new Color(0.95f, 0.72f, 0.45f));
        Visual(root, "Ding", MeshFactory.Box(new Vector3(0.7f, 0.3f, 0.7f), Vector3.Zero, "Roof"), new Vector3(0f, 2.5f, 0f), new Color(0.85f, 0.3f, 0.28f));
        var hub = new SceneObject("YeZi");
        hub.Transform.SetParent(root.Transform, keepWorld: false);
        hub.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.32f);
        Visual(hub, "Zhou", MeshFactory.Box(new Vector3(0.16f, 0.16f, 0.12f), Vector3.Zero, "Hub"), Vector3.Zero, Post);
        for (var i = 0; i < 4; i++)
        {
            var sail = Visual(hub, "Ye" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                MeshFactory.Box(new Vector3(0.2f, 0.85f, 0.03f), new Vector3(0f, 0.5f, 0f), "Sail"), Vector3.Zero, Sail);
            sail.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 90f);
        }

        hub.AddComponent<AutoRotary>().vector = new Vector3(0f, 0f, 70f);
        return root;
    }

    /// <summary>A crystal floating in the air: it drifts along x and bobs along y, and spins.</summary>
    public static SceneObject BuildPiaoFu()
    {
        var root = new SceneObject(PiaoFu) { Tag = NoBlockTag };
        var drift = root.AddComponent<Rulemovement>();
        drift.x_length = 2.5f;
        drift.x_speed = 0.6f;
        drift.y_length = 0.6f;
        drift.y_speed = 0.35f;
        var gem = Visual(root, "ShuiJing", MeshFactory.Sphere(0.35f, 6, 3), Vector3.Zero, Crystal);
        gem.Transform.LocalScale = new Vector3(1f, 1.6f, 1f);
        gem.AddComponent<AutoRotary>().vector = new Vector3(0f, 60f, 0f);
        return root;
    }

    /// <summary>A bed of flowers: many small pieces in three colours, merged into one mesh at start.</summary>
    public static SceneObject BuildHuaCong()
    {
        var root = new SceneObject(HuaCong) { Tag = NoBlockTag };
        root.AddComponent<HeBingWangGe>();
        var stem = MeshFactory.Box(new Vector3(0.03f, 0.28f, 0.03f), new Vector3(0f, 0.14f, 0f), "Stem");
        var head = MeshFactory.Box(new Vector3(0.12f, 0.06f, 0.12f), Vector3.Zero, "Blossom");
        var stemMaterial = new Material(Grass) { Name = "Stem" };
        var petalMaterials = Petals.Select((c, i) => new Material(c) { Name = "Petal" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray();
        for (var i = 0; i < 9; i++)
        {
            var angle = i * 2.1f;
            var radius = 0.15f + (0.07f * (i % 4));
            var flower = new SceneObject("Hua");
            flower.Transform.SetParent(root.Transform, keepWorld: false);
            flower.Transform.LocalPosition = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            Piece(flower, "Jing", stem, Vector3.Zero, stemMaterial);
            Piece(flower, "Duo", head, new Vector3(0f, 0.3f, 0f), petalMaterials[i % petalMaterials.Length]);
        }

        return root;
    }

    /// <summary>A round toy tree: a trunk and two blocks of leaves.</summary>
    public static SceneObject BuildShuMu()
    {
        var root = new SceneObject(ShuMu) { Tag = NoBlockTag };
        Visual(root, "Gan", MeshFactory.Box(new Vector3(0.25f, 1.1f, 0.25f), new Vector3(0f, 0.55f, 0f), "Trunk"), Vector3.Zero, Bark);
        Visual(root, "Ye", MeshFactory.Box(new Vector3(1.1f, 0.8f, 1.1f), Vector3.Zero, "Crown"), new Vector3(0f, 1.4f, 0f), Leaves);
        Visual(root, "Ye2", MeshFactory.Box(new Vector3(0.7f, 0.5f, 0.7f), Vector3.Zero, "Crown top"), new Vector3(0f, 2f, 0f), Leaves);
        return root;
    }

    private static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Vector3 at, Color colour, bool unlit = false) =>
        Piece(parent, name, mesh, at, new Material(colour, unlit ? ShaderNames.UnlitPrefix : ShaderNames.Standard) { Name = name });

    private static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
