using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.App;

/// <summary>
/// The renderer's test scene (--scene showcase): a tiled floor, coloured blocks and primitives, and a blocky figure
/// walking a circle with swinging limbs and a blob shadow, under a sun, sky and fog, with the game's own grass and
/// texture scroller. The bench scene builds on its pieces. (The menu's character stage is the game's Showcase.)
/// </summary>
public static class RendererTestScene
{
    // The name the scene lists and reports have always given it.
    public const string SceneName = "Showcase";

    // The toy palette: bright, slightly warm.
    public static readonly Color Red = Color.ParseHex("EF5350");
    public static readonly Color Orange = Color.ParseHex("FFA726");
    public static readonly Color Yellow = Color.ParseHex("FFD54F");
    public static readonly Color Green = Color.ParseHex("66BB6A");
    public static readonly Color Blue = Color.ParseHex("42A5F5");
    public static readonly Color Purple = Color.ParseHex("AB47BC");
    public static readonly Color Cream = Color.ParseHex("FFF3E0");
    public static readonly Color Skin = Color.ParseHex("FFCC80");

    private static readonly Mesh Cube = MeshFactory.Cube();

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SetLook(world);
        AddSun(world);
        AddCamera(world, new Vector3(0, 5f, -10f), new Vector3(0, 1.5f, 3f));
        // Wide enough that its edge lies in the fog and melts into the sky.
        AddFloor(world, 400f);

        Block(world, "Red block", new Vector3(-4, 0.5f, 3), Vector3.One, Red);
        Block(world, "Red block top", new Vector3(-4, 1.5f, 3), Vector3.One, Orange);
        Block(world, "Blue block", new Vector3(4.5f, 0.5f, 2), Vector3.One, Blue);
        Block(world, "Yellow slab", new Vector3(2, 0.25f, 5.5f), new Vector3(3, 0.5f, 1.5f), Yellow);
        Block(world, "Purple tower", new Vector3(-6, 1.5f, 8), new Vector3(1.5f, 3, 1.5f), Purple);
        Block(world, "Green step", new Vector3(6, 0.75f, 7), new Vector3(2, 1.5f, 2), Green);
        Primitive(world, "Ball", MeshFactory.Sphere(0.6f), new Vector3(1.5f, 0.6f, -2.5f), Red);
        Primitive(world, "Pillar", MeshFactory.Cylinder(0.4f, 2f), new Vector3(-2.5f, 1f, -2f), Blue);
        Primitive(world, "Capsule", MeshFactory.Capsule(0.35f, 1.4f), new Vector3(3.5f, 0.7f, -1.5f), Green);

        var figure = BuildFigure(world, "Figure", Red, Blue);
        figure.Tag = "Player";
        var walker = figure.GetComponent<FigureWalker>()!;
        walker.Radius = 3f;
        walker.Centre = new Vector3(0, 0, 1.5f);

        // A patch of grass on the figure's path that sways and parts round it, and a belt whose stripes run.
        AddGrass(world, new Vector3(0, 0, 1.5f), 3.6f, figure.Transform);
        AddBelt(world, new Vector3(-6.5f, 0.15f, 0f));

        BuildUi(world);
    }

    /// <summary>
    /// Grass tufts in a ring round <paramref name="centre"/>, drawn with the swaying grass shader; the figure's
    /// position goes to the shader's global position array each frame, so the blades lean away as it passes.
    /// </summary>
    public static void AddGrass(World world, Vector3 centre, float radius, Transform pusher)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tuft = GrassTuft();
        var material = new Material(Color.ParseHex("7CB342"), ShaderNames.Grass) { Name = "Grass" };
        var patch = world.CreateObject("Grass");
        for (var i = 0; i < 90; i++)
        {
            // A ring of tufts, a little jittered, so the walking figure passes through them.
            var angle = i * 0.37f * MathF.PI;
            var r = radius + (MathF.Sin(i * 2.3f) * 0.8f);
            var o = world.CreateObject("Tuft " + i, patch.Transform);
            o.Transform.Position = centre + new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
            o.Transform.EulerAngles = new Vector3(0, i * 47f, 0);
            o.Transform.LocalScale = Vector3.One * (0.8f + (0.3f * MathF.Abs(MathF.Sin(i * 1.7f))));
            o.AddComponent<MeshFilter>().Mesh = tuft;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        patch.AddComponent<Cao>().objects = [pusher.SceneObject];
    }

    /// <summary>A short belt whose striped texture scrolls along it through its material's offset.</summary>
    public static void AddBelt(World world, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stripes = new Texture2D(16, 16) { Name = "Belt stripes", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                stripes.SetPixel(x, y, ((x + y) / 4) % 2 == 0 ? Color.ParseHex("FFCA28") : Color.ParseHex("37474F"));
            }
        }

        stripes.Apply();
        var material = new Material(Color.White) { Name = "Belt", MainTexture = stripes, MainTextureScale = new Vector2(4f, 1f) };
        var belt = Block(world, "Belt", position, new Vector3(1.2f, 0.3f, 5f), material);
        var scroll = belt.AddComponent<Scroll_UV>();
        scroll.scrollSpeed_X = 0f;
        scroll.scrollSpeed_Y = 0.6f;
    }

    // Five blades leaning out from the foot, each a tapered triangle facing both ways; taller blades sway more.
    private static Mesh GrassTuft()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var foot = Color.ParseHex("558B2F");
        var tip = Color.ParseHex("C5E1A5");
        for (var b = 0; b < 5; b++)
        {
            var a = b * 2f * MathF.PI / 5f;
            var out_ = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(out_.Z, 0, -out_.X) * 0.05f;
            var height = 0.35f + (0.12f * (b % 3));
            var start = vertices.Count;
            vertices.AddRange([(out_ * 0.04f) - side, (out_ * 0.04f) + side, (out_ * 0.14f) + new Vector3(0, height, 0)]);
            colors.AddRange([foot, foot, tip]);
            triangles.AddRange([start, start + 2, start + 1, start, start + 1, start + 2]);
        }

        var mesh = new Mesh("Grass tuft")
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            // Lit like the ground under them, whichever face shows.
            Normals = [.. vertices.Select(_ => Vector3.UnitY)],
        };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>The UI over the showcase: a panel with a title, a line of text and a button (Enter too) that greets with a toast.</summary>
    public static void BuildUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<EventSystem>() is null)
        {
            world.AddSystem(new EventSystem());
        }

        var sprites = SpriteFactory.EnsureRegistered(world);
        var canvas = world.Spawn(UiBuilder.CanvasRoot("Canvas", 0));

        var panel = UiBuilder.Element("Panel", canvas.Transform, new Vector2(0, 1), new Vector2(40, -40), new Vector2(640, 340));
        UiBuilder.AddImage(panel, Cream.WithAlpha(0.94f), sprites.Get("panel"), sliced: true);

        var title = UiBuilder.Label("Title", panel.Transform, "巧块 · 展示", 64, Color.ParseHex("37474F"), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(592, 90));
        title.Alignment = TextAnchor.MiddleCenter;
        UiBuilder.Label("Line", panel.Transform, "方块、灯光、雾与影子", 40, Color.ParseHex("546E7A"), new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(592, 60));

        var start = UiBuilder.Element("Start", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(280, 100));
        var startImage = UiBuilder.AddImage(start, Green, sprites.Get("button"), sliced: true);
        var button = start.AddComponent<Button>();
        button.TargetGraphic = startImage;
        button.Key = KeyCode.Return;
        button.OnClick.AddListener(() =>
        {
            world.Log.Info("Toast: 你好！欢迎来到巧块");
            ToastQueue.Of(world).Show("你好！欢迎来到巧块", longDuration: false);
        });

        var label = UiBuilder.Label("Label", start.Transform, "开始", 52, Color.White);
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(0, 4);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
    }

    public static void SetLook(World world)
    {
        Game.Look.GameLook.Apply(world);
    }

    public static SceneObject AddSun(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.ParseHex("FFF4E0");
        light.Intensity = 0.75f;
        return sun;
    }

    public static Camera AddCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        return camera;
    }

    public static SceneObject AddFloor(World world, float size)
    {
        // Two tiles a side per repeat, big enough for mipmaps to calm the checker in the distance.
        var tiles = new Texture2D(32, 32) { Name = "Floor tiles", FilterMode = FilterMode.Trilinear, WrapMode = TextureWrapMode.Repeat };
        var light = Color.White;
        var dark = Color.ParseHex("E8EEDC");
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                tiles.SetPixel(x, y, (x < 16) == (y < 16) ? light : dark);
            }
        }

        tiles.Apply();
        var material = new Material(Color.ParseHex("C5E1A5"))
        {
            Name = "Floor",
            MainTexture = tiles,
            MainTextureScale = new Vector2(size / 2f, size / 2f),
        };
        var floor = Block(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), material);
        // Nothing stands under the floor for it to shade.
        floor.GetComponent<MeshRenderer>()!.CastShadow = false;
        return floor;
    }

    public static SceneObject Block(World world, string name, Vector3 position, Vector3 size, Color color, Transform? parent = null) =>
        Block(world, name, position, size, new Material(color) { Name = name }, parent);

    public static SceneObject Block(World world, string name, Vector3 position, Vector3 size, Material material, Transform? parent = null) =>
        Primitive(world, name, Cube, position, material, parent, size);

    public static SceneObject Primitive(World world, string name, Mesh mesh, Vector3 position, Color color) =>
        Primitive(world, name, mesh, position, new Material(color) { Name = name });

    private static SceneObject Primitive(World world, string name, Mesh mesh, Vector3 position, Material material, Transform? parent = null, Vector3? scale = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A blocky figure: body, head with eyes, arms and legs hung from pivots so they swing about the joints.</summary>
    public static SceneObject BuildFigure(World world, string name, Color shirt, Color trousers)
    {
        var root = world.CreateObject(name);
        var skin = new Material(Skin) { Name = "Skin" };
        var shirtMaterial = new Material(shirt) { Name = "Shirt" };
        var trouserMaterial = new Material(trousers) { Name = "Trousers" };
        var eyes = new Material(Color.ParseHex("263238")) { Name = "Eyes" };

        var body = Block(world, "Body", new Vector3(0, 1.05f, 0), new Vector3(0.6f, 0.7f, 0.36f), shirtMaterial, root.Transform);
        var head = Block(world, "Head", new Vector3(0, 1.68f, 0), new Vector3(0.5f, 0.5f, 0.5f), skin, root.Transform);
        Block(world, "Eye L", new Vector3(-0.11f, 1.72f, 0.25f), new Vector3(0.08f, 0.1f, 0.02f), eyes, root.Transform);
        Block(world, "Eye R", new Vector3(0.11f, 1.72f, 0.25f), new Vector3(0.08f, 0.1f, 0.02f), eyes, root.Transform);

        Transform Limb(string limbName, Vector3 joint, Vector3 size, Material material)
        {
            var pivot = world.CreateObject(limbName, root.Transform);
            pivot.Transform.LocalPosition = joint;
            Block(world, limbName + " part", new Vector3(0, -size.Y / 2f, 0), size, material, pivot.Transform);
            return pivot.Transform;
        }

        var walker = root.AddComponent<FigureWalker>();
        walker.ArmLeft = Limb("Arm L", new Vector3(-0.4f, 1.36f, 0), new Vector3(0.18f, 0.62f, 0.2f), shirtMaterial);
        walker.ArmRight = Limb("Arm R", new Vector3(0.4f, 1.36f, 0), new Vector3(0.18f, 0.62f, 0.2f), shirtMaterial);
        walker.LegLeft = Limb("Leg L", new Vector3(-0.15f, 0.7f, 0), new Vector3(0.24f, 0.7f, 0.26f), trouserMaterial);
        walker.LegRight = Limb("Leg R", new Vector3(0.15f, 0.7f, 0), new Vector3(0.24f, 0.7f, 0.26f), trouserMaterial);
        walker.Body = body.Transform;
        walker.Head = head.Transform;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.5f;
        return root;
    }
}

/// <summary>Walks the showcase figure round a circle, swinging arms and legs against each other.</summary>
public sealed class FigureWalker : Behaviour
{
    public Vector3 Centre;
    public float Radius = 3f;

    /// <summary>Walking speed along the circle, units per second.</summary>
    public float Speed = 1.6f;

    /// <summary>Steps per second (one step is half a stride).</summary>
    public float StepRate = 3.2f;

    public float SwingDegrees = 32f;

    public Transform? ArmLeft;
    public Transform? ArmRight;
    public Transform? LegLeft;
    public Transform? LegRight;
    public Transform? Body;
    public Transform? Head;

    private float _angle;
    private float _phase;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _angle += Speed / MathF.Max(0.1f, Radius) * dt;
        _phase += StepRate * MathF.PI * dt;

        var around = new Vector3(MathF.Sin(_angle), 0, MathF.Cos(_angle));
        var heading = new Vector3(MathF.Cos(_angle), 0, -MathF.Sin(_angle));
        var swing = MathF.Sin(_phase);
        var bob = MathF.Abs(MathF.Cos(_phase)) * 0.06f;
        Transform.Position = Centre + (around * Radius) + new Vector3(0, bob, 0);
        Transform.Rotation = Engine.Rotation.LookRotation(heading);

        Swing(LegLeft, swing);
        Swing(LegRight, -swing);
        Swing(ArmLeft, -swing * 0.8f);
        Swing(ArmRight, swing * 0.8f);
        if (Head is not null)
        {
            Head.LocalEulerAngles = new Vector3(0, swing * 4f, 0);
        }
    }

    private void Swing(Transform? limb, float amount)
    {
        if (limb is not null)
        {
            limb.LocalEulerAngles = new Vector3(amount * SwingDegrees, 0, 0);
        }
    }
}
