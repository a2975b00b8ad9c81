using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// A playable room for steering and the cameras, until the level builder makes real levels: the global
/// object with the play state, the player, the play camera, walls to keep the camera in, steps, a crouch
/// tunnel, scenery that never blocks the camera, and the on-screen joystick, jump and crouch controls.
/// </summary>
public static class TestRoom
{
    public const string SceneName = "TestRoom";

    /// <summary>Half the room's inner width; walls stand just outside it.</summary>
    public const float HalfSize = 12f;

    public const float WallHeight = 2.4f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -5f);

    /// <summary>Where the camera starts, from the player: behind and above.</summary>
    public static readonly Vector3 CameraStart = new(0f, 3.4f, -6.5f);

    // The toy palette.
    private static readonly Color Grass = Color.ParseHex("AED581");
    private static readonly Color Wall = Color.ParseHex("FFE0B2");
    private static readonly Color WallTop = Color.ParseHex("FFB74D");
    private static readonly Color Step = Color.ParseHex("4FC3F7");
    private static readonly Color StepHigh = Color.ParseHex("7E57C2");
    private static readonly Color Tunnel = Color.ParseHex("FF8A65");
    private static readonly Color Trunk = Color.ParseHex("8D6E63");
    private static readonly Color Leaves = Color.ParseHex("66BB6A");
    private static readonly Color Pad = Color.ParseHex("FFF176");

    /// <summary>Registers the room as a scene at a build index.</summary>
    public static void Register(World world, int buildIndex) => world.Scenes.Register(buildIndex, SceneName, Build);

    /// <summary>Builds the room into the active scene and starts the play camera on the player.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The room needs physics, animators and UI events even in a world the host set up bare.
        GameSystems.AddTo(world);
        SetLook(world);
        Figure.ProbeShadowsWithPhysics(world);

        var global = world.CreateObject("QuanJuDuiXiang");
        global.Tag = JingTaiLei.GlobalTag;
        var state = global.AddComponent<ShuJuCuLi>();

        BuildRoom(world);

        if (!world.Templates.Contains(PlayerTemplate.TemplateName))
        {
            PlayerTemplate.Register(world);
        }

        var player = world.Instantiate(world.Templates.Load(PlayerTemplate.TemplateName)!);
        player.Transform.Position = PlayerStart;

        var hud = BuildHud(world, state, out var zones, out var label);
        var camera = BuildCamera(world, zones, label);
        _ = hud;
        camera.QiDong();
    }

    private static void SetLook(World world)
    {
        GameLook.Apply(world, fogStart: 25f, fogEnd: 80f);
        GameLook.AddSun(world);
    }

    private static void BuildRoom(World world)
    {
        var cube = MeshFactory.Cube();
        var room = world.CreateObject("Room");

        var tiles = new Texture2D(2, 2) { Name = "Grass tiles", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        tiles.SetPixels([Color.White, Color.ParseHex("E6EFD8"), Color.ParseHex("E6EFD8"), Color.White]);
        tiles.Apply();
        var floorSize = 80f;
        var floor = new Material(Grass) { Name = "Floor", MainTexture = tiles, MainTextureScale = new Vector2(floorSize / 2f) };
        Solid(world, room, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(floorSize, 1f, floorSize), floor, cube);

        // Walls round the room; the start is near the south wall, so orbiting soon shows the wall check at work.
        var wall = new Material(Wall) { Name = "Wall" };
        var top = new Material(WallTop) { Name = "Wall top" };
        var span = (HalfSize * 2f) + 1f;
        foreach (var (name, position, size) in new[]
        {
            ("Wall N", new Vector3(0f, 0f, HalfSize + 0.5f), new Vector3(span, WallHeight, 1f)),
            ("Wall S", new Vector3(0f, 0f, -HalfSize - 0.5f), new Vector3(span, WallHeight, 1f)),
            ("Wall E", new Vector3(HalfSize + 0.5f, 0f, 0f), new Vector3(1f, WallHeight, span)),
            ("Wall W", new Vector3(-HalfSize - 0.5f, 0f, 0f), new Vector3(1f, WallHeight, span)),
        })
        {
            Solid(world, room, name, position + new Vector3(0f, WallHeight / 2f, 0f), size, wall, cube);
            Solid(world, room, name + " top", position + new Vector3(0f, WallHeight + 0.1f, 0f), size + new Vector3(0.2f, 0.2f, 0.2f), top, cube);
        }

        // Steps of rising height: the low ones are stepped up, the rest need a jump.
        var step = new Material(Step) { Name = "Step" };
        var high = new Material(StepHigh) { Name = "Step high" };
        for (var i = 0; i < 5; i++)
        {
            var h = 0.3f * (i + 1);
            Solid(world, room, "Step " + (i + 1), new Vector3(4f + (i * 1.6f), h / 2f, 2f), new Vector3(1.6f, h, 2.4f), i < 3 ? step : high, cube);
        }

        // A low tunnel that only a crouching figure passes.
        var tunnel = new Material(Tunnel) { Name = "Tunnel" };
        Solid(world, room, "Tunnel roof", new Vector3(-6f, 1.35f, 3f), new Vector3(3f, 0.5f, 4f), tunnel, cube);
        Solid(world, room, "Tunnel side L", new Vector3(-7.75f, 0.8f, 3f), new Vector3(0.5f, 1.6f, 4f), tunnel, cube);
        Solid(world, room, "Tunnel side R", new Vector3(-4.25f, 0.8f, 3f), new Vector3(0.5f, 1.6f, 4f), tunnel, cube);

        // Trees are scenery: they stop the player but never push the camera.
        var trunk = new Material(Trunk) { Name = "Trunk" };
        var leaves = new Material(Leaves) { Name = "Leaves" };
        foreach (var at in new[] { new Vector3(9f, 0f, -8f), new Vector3(-9f, 0f, -3f), new Vector3(9f, 0f, 8f), new Vector3(-2f, 0f, 9f) })
        {
            var tree = Solid(world, room, "Tree", at + new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f), trunk, cube);
            tree.Tag = ZhuCamera.NoBlockTag;
            var crown = Solid(world, room, "Crown", at + new Vector3(0f, 2.6f, 0f), new Vector3(1.8f, 1.4f, 1.8f), leaves, cube);
            crown.Tag = ZhuCamera.NoBlockTag;
        }

        // The start pad marks where the player begins.
        var pad = new Material(Pad) { Name = "Pad" };
        Solid(world, room, "Start pad", PlayerStart + new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.04f, 1.6f), pad, cube);
    }

    private static SceneObject Solid(World world, SceneObject parent, string name, Vector3 position, Vector3 size, Material material, Mesh cube)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = cube;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        o.AddComponent<BoxCollider>();
        return o;
    }

    private static ZhuCamera BuildCamera(World world, Transform?[] zones, Text label)
    {
        var start = world.CreateObject("Camera start");
        start.Transform.Position = PlayerStart + CameraStart;

        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = start.Transform.Position;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.1f;
        camera.FarClip = 200f;
        var follow = o.AddComponent<ZhuCamera>();
        follow.DingWei = start.Transform;
        follow.GuoDu = zones;
        follow.text = label;
        return follow;
    }

    private static SceneObject BuildHud(World world, ShuJuCuLi state, out Transform?[] zones, out Text label)
    {
        var sprites = GameUi.Sprites(world);
        var hud = UiBuilder.CanvasRoot("HUD", 10);
        var buttons = hud.AddComponent<Button_YouXiZhong>();

        // The joystick: bottom left, shown in the joystick scheme only.
        var stick = UiBuilder.Element("Joystick", hud.Transform, Vector2.Zero, new Vector2(250f, 250f), new Vector2(320f, 320f), UiBuilder.Centre);
        UiBuilder.AddImage(stick, new Color(1f, 1f, 1f, 0.85f), sprites.Get("joystick_base"));
        var knob = UiBuilder.Element("Knob", stick.Transform, UiBuilder.Centre, Vector2.Zero, new Vector2(140f, 140f));
        UiBuilder.AddImage(knob, Color.White, sprites.Get("joystick_knob")).RaycastTarget = false;
        var joystick = stick.AddComponent<UIJoystick>();
        joystick.target = knob.Transform;
        joystick.radius = 90f;

        var jump = GameUi.RoundButton("Jump", hud.Transform, sprites, "跳", new Vector2(1f, 0f), new Vector2(-220f, 230f), 230f, Color.ParseHex("FFB74D")).SceneObject;
        jump.AddComponent<EventTrigger>().PointerDown.AddListener(buttons, (b, _) => b.JumpButton());

        var crouch = GameUi.RoundButton("Crouch", hud.Transform, sprites, "蹲", new Vector2(1f, 0f), new Vector2(-480f, 150f), 170f, Color.ParseHex("4FC3F7"), KeyCode.C).SceneObject;
        var crouchTrigger = crouch.AddComponent<EventTrigger>();
        crouchTrigger.PointerDown.AddListener(buttons, (b, _) => b.DunButton(true));
        crouchTrigger.PointerUp.AddListener(buttons, (b, _) => b.DunButton(false));

        // Zone corners: tilt 1 = jump, tilt 2 = crouch; joystick 1 = stick, 2 = jump, 3 = crouch.
        var (jumpLow, jumpHigh) = Corners(jump);
        var (crouchLow, crouchHigh) = Corners(crouch);
        var (stickLow, stickHigh) = Corners(stick);
        zones = [jumpHigh, jumpLow, crouchHigh, crouchLow, stickHigh, stickLow, jumpHigh, jumpLow, crouchHigh, crouchLow];

        label = UiBuilder.Label("Diagnostics", hud.Transform, "", 26f, new Color(0.2f, 0.25f, 0.3f, 0.7f), new Vector2(0f, 1f), new Vector2(20f, -15f), new Vector2(300f, 50f), TextAnchor.MiddleLeft);

        var help = UiBuilder.Label("Help", hud.Transform, "WASD 移动 · 空格 跳 · C 蹲 · 拖动鼠标 转视角 · 滚轮 缩放", 34f, GameUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(1500f, 60f));
        help.ShadowColor = new Color(1f, 1f, 1f, 0.6f);

        // Scheme switch: joystick or tilt (keyboard on the desktop).
        var toggleButton = GameUi.TextButton("Scheme", hud.Transform, sprites, "", new Vector2(1f, 1f), new Vector2(-140f, -60f), new Vector2(220f, 80f), UiBuilder.Centre, Color.ParseHex("FFF3E0"));
        var toggleLabel = toggleButton.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        toggleLabel.Color = GameUi.Ink;
        toggleLabel.FontSize = 34f;
        toggleLabel.ShadowColor = Color.Clear;

        void ShowScheme()
        {
            stick.SetActive(state.JiHuo_YaoGan);
            toggleLabel.Value = state.JiHuo_YaoGan ? "摇杆" : "重力";
        }

        toggleButton.OnClick.AddListener(() =>
        {
            state.JiHuo_YaoGan = !state.JiHuo_YaoGan;
            ShowScheme();
        });
        ShowScheme();
        world.Spawn(hud);
        return hud;
    }

    // Markers on the control's lower-left and upper-right corners: under an overlay canvas their world
    // positions are screen pixels, and they follow the layout when the window changes size.
    private static (Transform Low, Transform High) Corners(SceneObject control)
    {
        var low = UiBuilder.Element("Zone low", control.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var high = UiBuilder.Element("Zone high", control.Transform, Vector2.One, Vector2.Zero, Vector2.Zero);
        return (low.Transform, high.Transform);
    }
}
