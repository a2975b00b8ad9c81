using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// <summary>
/// The model templates of the level mechanics, built in code as detached trees: switches and handles,
/// controlled objects, trigger volumes, moving blocks, teleporters, doors, goal, death volume, hazard, start pad.
/// Names, tags and child names are the ones the behaviours look for.
/// </summary>
public static class MechanicTemplates
{
    public const string KaiGuan = "KaiGuanTai";
    public const string Bing = "Bing";
    public const string KaiGuanKongZhi = "KaiGuanKongZhi";
    public const string ChuFa = "ChuFa";
    public const string ChuFaQieHuan = "ChuFaQieHuan";
    public const string YiDongKuai = "YiDongKuai";
    public const string YiDongBan = "YiDongBan";
    public const string ChuanSong = "ChuanSong";
    public const string KaiMen = "KaiMen";
    public const string Men = "Men";
    public const string GuoGuan = "GuoGuan";
    public const string SiWang = "SiWang";
    public const string ShangBan = "ShangBan";
    public const string QiDian = "QiDian";
    public const string BaoShi = "BaoShi";

    // The toy palette of the mechanics.
    private static readonly Color Metal = new(0.36f, 0.38f, 0.44f);
    private static readonly Color Wood = new(0.78f, 0.55f, 0.32f);
    private static readonly Color Knob = new(0.92f, 0.22f, 0.2f);
    private static readonly Color Bridge = new(0.35f, 0.72f, 0.95f);
    private static readonly Color Block = new(0.98f, 0.66f, 0.2f);
    private static readonly Color Platform = new(0.55f, 0.82f, 0.36f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color Hazard = new(0.7f, 0.12f, 0.16f);
    private static readonly Color Start = new(0.3f, 0.85f, 0.5f);
    private static readonly Color Mark = new(1f, 0.85f, 0.1f);
    private static readonly Color Toggle = new(0.2f, 0.85f, 0.9f);

    /// <summary>Every mechanic template by name, for the registry of model templates.</summary>
    public static IReadOnlyList<(string Name, Func<SceneObject> Build)> All { get; } =
    [
        (KaiGuan, BuildKaiGuan),
        (Bing, BuildBing),
        (KaiGuanKongZhi, BuildKaiGuanKongZhi),
        (ChuFa, BuildChuFa),
        (ChuFaQieHuan, BuildChuFaQieHuan),
        (YiDongKuai, BuildYiDongKuai),
        (YiDongBan, BuildYiDongBan),
        (ChuanSong, BuildChuanSong),
        (KaiMen, BuildKaiMen),
        (Men, BuildMen),
        (GuoGuan, BuildGuoGuan),
        (SiWang, BuildSiWang),
        (ShangBan, BuildShangBan),
        (QiDian, BuildQiDian),
        (BaoShi, BuildBaoShi),
    ];

    /// <summary>Adds every mechanic template to the world's model template list (<see cref="ModelTemplates.Install"/> calls it).</summary>
    public static void Register(World world)
    {
        foreach (var (name, build) in All)
        {
            ModelTemplates.Register(world, name, build);
        }
    }

    /// <summary>
    /// A switch: a base, the lever handle "KaiGuan_Bing" whose swing stops at each rest point by calling
    /// ZhangTing, and the seat volume "KaiGuangZuo" that tells the player the handle is at hand.
    /// </summary>
    public static SceneObject BuildKaiGuan()
    {
        var root = new SceneObject(KaiGuan);
        root.AddComponent<KaiGuanShiJian>();

        var seat = Solid("Zuo", root.Transform, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.4f, 0.7f), Metal);
        Visual("Cao", seat.Transform, new Vector3(0f, 0.21f, 0f), MeshFactory.Box(new Vector3(0.16f, 0.02f, 0.5f), Vector3.Zero), Color.Black);

        var handle = new SceneObject(KaiGuanShiJian.HandleName);
        handle.Transform.SetParent(root.Transform, keepWorld: false);
        handle.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        handle.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        Visual("Gan", handle.Transform, new Vector3(0f, 0.35f, 0f), MeshFactory.Cylinder(0.05f, 0.7f), Metal);
        Visual("Qiu", handle.Transform, new Vector3(0f, 0.75f, 0f), MeshFactory.Sphere(0.12f), Knob);
        handle.AddComponent<KaiGuan>();
        var animator = handle.AddComponent<Animator>();
        animator.Controller = LeverController();
        handle.GetComponent<KaiGuan>()!.animator_TeXiao = animator;

        var volume = Volume("KaiGuangZuo", root.Transform, new Vector3(0f, 1f, 0f), new Vector3(2.2f, 2f, 2.2f));
        volume.AddComponent<KaiGuanCHuFa>();
        root.AddComponent<LevelMarks>().Kind = MarkKind.Switch;
        return root;
    }

    /// <summary>A loose handle lying in the level, with the pick-up volume "ShouBing" around it.</summary>
    public static SceneObject BuildBing()
    {
        var root = new SceneObject(Bing);
        var lying = new SceneObject("BingMo");
        lying.Transform.SetParent(root.Transform, keepWorld: false);
        lying.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        lying.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Visual("Gan", lying.Transform, new Vector3(0f, 0.1f, 0f), MeshFactory.Cylinder(0.05f, 0.7f), Metal);
        Visual("Qiu", lying.Transform, new Vector3(0f, 0.5f, 0f), MeshFactory.Sphere(0.12f), Knob);
        Visual("Guang", root.Transform, new Vector3(0f, 0.01f, 0f), MeshFactory.Cylinder(0.6f, 0.02f, 20), Mark.WithAlpha(0.45f));

        var volume = Volume("ShouBing", root.Transform, new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 1.8f, 1.8f));
        volume.AddComponent<KaiGuanCHuFa>();
        return root;
    }

    /// <summary>A switch-controlled bridge: three planks, hidden once the level is built, on channel 0.</summary>
    public static SceneObject BuildKaiGuanKongZhi()
    {
        var root = new SceneObject(KaiGuanKongZhi) { Tag = KaiGuanKongZhiID.Tag_KaiGuanKongZhi };
        root.AddComponent<KaiGuanKongZhiID>();
        for (var i = 0; i < 3; i++)
        {
            Solid("Kuai", root.Transform, new Vector3(0f, -0.13f, i * 2.1f), new Vector3(2f, 0.3f, 2f), Bridge);
        }

        root.AddComponent<LevelMarks>().Kind = MarkKind.Bridge;
        return root;
    }

    /// <summary>
    /// A trigger volume that starts its sibling blocks whose names contain "YiDongKuai", 2 s apart, once.
    /// Drawn as a faint plate on the floor so the player can see where it is.
    /// </summary>
    public static SceneObject BuildChuFa()
    {
        var root = new SceneObject(ChuFa);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        Visual("DiBan", root.Transform, new Vector3(0f, 0.02f, 0f), MeshFactory.Box(new Vector3(3f, 0.04f, 3f), Vector3.Zero), Mark.WithAlpha(0.35f));
        var trigger = root.AddComponent<global::QiaoKuai.Game.Mechanics.ChuFa>();

        // A pattern is matched by name only; the object stays outside the world.
        trigger.KongZhiWuTi = [new SceneObject(YiDongKuai)];
        trigger.KongZhiWuTi_int = 0;
        root.AddComponent<LevelMarks>().Kind = MarkKind.OncePlate;
        return root;
    }

    /// <summary>
    /// The toggle plate: the same volume in mode 1, so every entry and every exit pauses or resumes its sibling
    /// blocks (the ones already going: blocks that set themselves going, held still until the plate frees them).
    /// A cyan plate with a ring, so it is not taken for the yellow plate that works once.
    /// </summary>
    public static SceneObject BuildChuFaQieHuan()
    {
        var root = BuildChuFa();
        root.Name = ChuFaQieHuan;
        root.GetComponent<global::QiaoKuai.Game.Mechanics.ChuFa>()!.KongZhiWuTi_int = 1;
        root.GetComponent<LevelMarks>()!.Kind = MarkKind.TogglePlate;
        root.Transform.Find("DiBan")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Toggle.WithAlpha(0.35f));
        Visual("Quan", root.Transform, new Vector3(0f, 0.05f, 0f), MeshFactory.Cylinder(1.1f, 0.02f, 24), Toggle.WithAlpha(0.8f));
        Visual("Xin", root.Transform, new Vector3(0f, 0.06f, 0f), MeshFactory.Cylinder(0.8f, 0.02f, 24), Toggle.WithAlpha(0.35f));
        return root;
    }

    /// <summary>A block that trigger volumes set off; its "Cube" sets off volumes it passes through in turn.</summary>
    public static SceneObject BuildYiDongKuai()
    {
        var root = MovingBlock(YiDongKuai, Block);
        root.Transform.Find(WuTiYIDongXiaoGuo.CubeName)!.SceneObject.Tag = global::QiaoKuai.Game.Mechanics.ChuFa.TagYiDongKuai;
        return root;
    }

    /// <summary>
    /// A plain moving platform (its cube sets off no trigger volumes). Its saved state says whether it sets
    /// itself going: it does not on its own, so that a platform restored a frame after it started still goes
    /// through the waypoints of its state.
    /// </summary>
    public static SceneObject BuildYiDongBan() => MovingBlock(YiDongBan, Platform);

    /// <summary>
    /// A teleporter tagged "ChuanSong": a base, a spinning pad in the pair's colour with its volume, and the
    /// arrival point "Cube" in front of the pad (outside the pad's volume, so the player is not sent back).
    /// </summary>
    public static SceneObject BuildChuanSong()
    {
        var root = new SceneObject(ChuanSong) { Tag = ChuanSongClass.Tag_ChuanSong };
        var pair = root.AddComponent<ChuanSongClass>();
        pair.color = new Color(0.2f, 0.85f, 1f);

        Solid("Zuo", root.Transform, new Vector3(0f, 0.1f, 0f), new Vector3(1.8f, 0.2f, 1.8f), Metal, MeshFactory.Cylinder(0.95f, 0.2f, 24));

        var pad = new SceneObject("Pad");
        pad.Transform.SetParent(root.Transform, keepWorld: false);
        pad.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        pad.AddComponent<MeshFilter>().Mesh = MeshFactory.Cylinder(0.75f, 0.1f, 24);
        pad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        Visual("Tiao", pad.Transform, new Vector3(0f, 0.06f, 0f), MeshFactory.Box(new Vector3(1.3f, 0.03f, 0.16f), Vector3.Zero), Color.White);
        var volume = pad.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.6f;
        volume.Height = 1.6f;
        volume.Center = new Vector3(0f, 0.8f, 0f);
        pad.AddComponent<JiCuDaiMa>().rot = new Vector3(0f, 2f, 0f);

        var arrival = new SceneObject(JiCuDaiMa.TargetName);
        arrival.Transform.SetParent(root.Transform, keepWorld: false);
        arrival.Transform.LocalPosition = new Vector3(0f, 0.2f, 2f);
        Visual("Jian", arrival.Transform, new Vector3(0f, 0.01f, 0f), MeshFactory.Box(new Vector3(0.5f, 0.02f, 0.5f), Vector3.Zero), Color.White.WithAlpha(0.5f));
        root.AddComponent<LevelMarks>().Kind = MarkKind.Teleporter;
        return root;
    }

    /// <summary>A frame with a door panel that slides up (its animator state "open") while the player is in front of it.</summary>
    public static SceneObject BuildKaiMen() => Door(KaiMen, withLight: false);

    /// <summary>The same door with a lamp above it, switched on by the opening animation and off by the closing one.</summary>
    public static SceneObject BuildMen() => Door(Men, withLight: true);

    /// <summary>The goal: a waving flag on a golden disc inside a trigger volume.</summary>
    public static SceneObject BuildGuoGuan()
    {
        var root = new SceneObject(GuoGuan);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 3f, 2f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        root.AddComponent<global::QiaoKuai.Game.Mechanics.GuoGuan>();
        Visual("Pan", root.Transform, new Vector3(0f, 0.05f, 0f), MeshFactory.Cylinder(0.9f, 0.1f, 24), Gold);
        Visual("Gan", root.Transform, new Vector3(0f, 1.3f, 0f), MeshFactory.Cylinder(0.05f, 2.4f), Color.White);
        // The flag is cloth: it waves, held at the pole.
        var flag = DecorTemplates.ClothFlag("Qi", new Vector2(0.75f, 0.48f), Knob);
        flag.Transform.SetParent(root.Transform, keepWorld: false);
        flag.Transform.LocalPosition = new Vector3(0.42f, 2.2f, 0f);
        return root;
    }

    /// <summary>A death volume: a glowing red pit surface, its bands sliding, over a volume the player must not enter.</summary>
    public static SceneObject BuildSiWang()
    {
        var root = new SceneObject(SiWang);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 1f, 4f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        root.AddComponent<global::QiaoKuai.Game.Mechanics.SiWang>();
        var surface = Visual("Mian", root.Transform, new Vector3(0f, 0.05f, 0f), MeshFactory.Box(new Vector3(4f, 0.1f, 4f), Vector3.Zero), Hazard.WithAlpha(0.8f));
        // Glowing bands that slide across the pit.
        var material = surface.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.MainTexture = PitBands();
        material.MainTextureScale = new Vector2(2f, 2f);
        var scroll = surface.AddComponent<Scroll_UV>();
        scroll.scrollSpeed_X = 0.25f;
        scroll.scrollSpeed_Y = 0.1f;
        return root;
    }

    /// <summary>A hazard tagged "ShangBan": a dark block with spikes; touching it kills.</summary>
    public static SceneObject BuildShangBan()
    {
        var root = new SceneObject(ShangBan) { Tag = ZhuJiao.Tag_ShangBan };
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.6f, 2f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        AddMesh(root, MeshFactory.Box(new Vector3(2f, 0.3f, 2f), new Vector3(0f, 0.15f, 0f)), Metal);
        for (var x = 0; x < 3; x++)
        {
            for (var z = 0; z < 3; z++)
            {
                Visual("Ci", root.Transform, new Vector3(-0.6f + (x * 0.6f), 0.45f, -0.6f + (z * 0.6f)), MeshFactory.Cylinder(0.12f, 0.3f, 6), Hazard);
            }
        }

        return root;
    }

    /// <summary>The start pad tagged "QiDian"; it disappears once the character steps off it.</summary>
    public static SceneObject BuildQiDian()
    {
        var root = new SceneObject(QiDian) { Tag = ZhuJiao.Tag_QiDian };
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.3f, 2f);
        box.Center = new Vector3(0f, 0.15f, 0f);
        AddMesh(root, MeshFactory.Box(new Vector3(2f, 0.3f, 2f), new Vector3(0f, 0.15f, 0f)), Start);
        Visual("Quan", root.Transform, new Vector3(0f, 0.31f, 0f), MeshFactory.Cylinder(0.6f, 0.02f, 20), Color.White);
        return root;
    }

    /// <summary>
    /// A gem, number 1 of its level: a pink stone that turns and bobs above a faint ring, inside a volume that
    /// takes it at a touch and stops nobody.
    /// </summary>
    public static SceneObject BuildBaoShi()
    {
        var root = new SceneObject(BaoShi);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.2f, 1.8f, 1.2f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<global::QiaoKuai.Game.Mechanics.BaoShi>();
        var stone = Visual(global::QiaoKuai.Game.Mechanics.BaoShi.StoneName, root.Transform, new Vector3(0f, 0.75f, 0f), MeshFactory.Sphere(0.28f, 6, 2), global::QiaoKuai.Game.Mechanics.BaoShi.Colour);
        stone.Transform.LocalScale = new Vector3(1f, 1.45f, 1f);
        Visual("Xin", stone.Transform, Vector3.Zero, MeshFactory.Sphere(0.14f, 6, 2), Color.White.WithAlpha(0.85f));
        Visual("Guang", root.Transform, new Vector3(0f, 0.02f, 0f), MeshFactory.Cylinder(0.45f, 0.02f, 18), global::QiaoKuai.Game.Mechanics.BaoShi.Colour.WithAlpha(0.35f));
        return root;
    }

    /// <summary>The exclamation mark shown above the character while something is at hand; hidden to begin with.</summary>
    public static SceneObject BuildGanTanHao()
    {
        var root = new SceneObject("GanTanHao");
        Visual("Shu", root.Transform, new Vector3(0f, 0.25f, 0f), MeshFactory.Box(new Vector3(0.12f, 0.38f, 0.12f), Vector3.Zero), Mark);
        Visual("Dian", root.Transform, new Vector3(0f, -0.04f, 0f), MeshFactory.Box(new Vector3(0.12f, 0.12f, 0.12f), Vector3.Zero), Mark);
        root.SetActive(false);
        return root;
    }

    /// <summary>Puts a hidden exclamation mark above a character's head and returns it (for its interaction's mark).</summary>
    public static SceneObject AttachGanTanHao(SceneObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var mark = BuildGanTanHao();
        mark.Transform.SetParent(character.Transform, keepWorld: false);
        mark.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        return mark;
    }

    // ---- pieces ----

    /// <summary>Soft diagonal bands, bright and dim, that tile: the pit's surface under its red.</summary>
    private static Texture2D PitBands()
    {
        const int Size = 32;
        var texture = new Texture2D(Size, Size) { Name = "Pit bands", WrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var band = 0.5f + (0.5f * MathF.Sin((x + y) * MathF.Tau / Size * 2f));
                var light = 0.7f + (0.3f * band);
                texture.SetPixel(x, y, new Color(1f, light, light * 0.8f));
            }
        }

        texture.Apply();
        return texture;
    }

    private static SceneObject MovingBlock(string name, Color color)
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var block = root.AddComponent<WuTiYIDongXiaoGuo>();
        block.DouDongFangXiang_int = 0;
        block.SuDu = 1f;
        block.JuLi = 1f;
        Solid(WuTiYIDongXiaoGuo.CubeName, root.Transform, Vector3.Zero, new Vector3(2f, 0.5f, 2f), color);
        return root;
    }

    private static SceneObject Door(string name, bool withLight)
    {
        var root = new SceneObject(name);
        Solid("ZuoZhu", root.Transform, new Vector3(-1.2f, 1.4f, 0f), new Vector3(0.4f, 2.8f, 0.4f), Wood);
        Solid("YouZhu", root.Transform, new Vector3(1.2f, 1.4f, 0f), new Vector3(0.4f, 2.8f, 0.4f), Wood);
        Solid("Liang", root.Transform, new Vector3(0f, 3f, 0f), new Vector3(2.8f, 0.4f, 0.4f), Wood);

        var panel = Solid("MenBan", root.Transform, new Vector3(0f, 1.2f, 0f), new Vector3(2f, 2.4f, 0.2f), Block);
        panel.AddComponent<RigidBody>().IsKinematic = true;
        var animator = panel.AddComponent<Animator>();
        animator.Controller = DoorController(withLight);

        if (withLight)
        {
            var lamp = new SceneObject("Guang");
            lamp.Transform.SetParent(root.Transform, keepWorld: false);
            lamp.Transform.LocalPosition = new Vector3(0f, 3.45f, 0f);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = Gold;
            light.Range = 5f;
            lamp.AddComponent<MeshFilter>().Mesh = MeshFactory.Sphere(0.2f);
            lamp.AddComponent<MeshRenderer>().SharedMaterial = new Material(Gold, ShaderNames.UnlitPrefix);
            // The lit lamp flickers a little while the door stands open.
            var flicker = lamp.AddComponent<Light_Variation>();
            flicker.minIntensity = 0.7f;
            flicker.maxIntensity = 1.4f;
            flicker.variationSpeed = 3f;
            var glow = lamp.AddComponent<LampGlow>();
            glow.Light = light;
            glow.Colour = Gold;
            glow.FullIntensity = 1.2f;
            lamp.SetActive(false);
            var door = panel.AddComponent<MenShiJian>();
            door.Guang = lamp;
        }

        var volume = Volume("JiHuo", root.Transform, new Vector3(0f, 1.25f, 0f), new Vector3(3f, 2.5f, 5f));
        volume.AddComponent<JIHuoCuangSong>().WuTiKongZi = panel;
        return root;
    }

    /// <summary>The lever swings between two rest points (-35° and +35° about x), calling ZhangTing at each.</summary>
    private static AnimatorController LeverController()
    {
        var clip = new AnimationClip("LaGan") { Loop = true };
        clip.SetCurve("", "localEulerAngles.x", AnimationCurve.Smooth((0f, -35f), (0.5f, 35f), (1f, -35f)));
        clip.AddEvent(0f, nameof(global::QiaoKuai.Game.Mechanics.KaiGuan.ZhangTing));
        clip.AddEvent(0.5f, nameof(global::QiaoKuai.Game.Mechanics.KaiGuan.ZhangTing));
        var controller = new AnimatorController("KaiGuan_Bing");
        controller.AddState("LaGan", clip);
        return controller;
    }

    /// <summary>
    /// States "shut" (the start), "open" and "close", switched by the bool "open"; the door's light follows
    /// through clip events: on when fully open, off as it starts to close.
    /// </summary>
    private static AnimatorController DoorController(bool withLight)
    {
        var open = new AnimationClip("open");
        open.SetCurve("", "localPosition.y", AnimationCurve.Smooth((0f, 1.2f), (0.8f, 3.4f)));
        var close = new AnimationClip("close");
        close.SetCurve("", "localPosition.y", AnimationCurve.Smooth((0f, 3.4f), (0.8f, 1.2f)));
        if (withLight)
        {
            open.AddEvent(0.8f, nameof(MenShiJian.Kai));
            close.AddEvent(0f, nameof(MenShiJian.Guan));
        }

        var controller = new AnimatorController("Men");
        controller.AddParameter(JIHuoCuangSong.OpenParameter, AnimatorParameterType.Bool);

        var shut = new AnimationClip("shut");
        shut.SetCurve("", "localPosition.y", AnimationCurve.Flat(1.2f));
        controller.AddState("shut", shut);
        controller.AddState("open", open);
        controller.AddState("close", close);
        controller.DefaultState = "shut";
        controller.AddTransition("shut", "open").WhenTrue(JIHuoCuangSong.OpenParameter);
        controller.AddTransition("close", "open").WhenTrue(JIHuoCuangSong.OpenParameter).WithDuration(0.2f);
        controller.AddTransition("open", "close").WhenFalse(JIHuoCuangSong.OpenParameter).WithDuration(0.2f);
        return controller;
    }

    private static SceneObject Solid(string name, Transform parent, Vector3 position, Vector3 size, Color color, Mesh? mesh = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        AddMesh(o, mesh ?? MeshFactory.Box(size, Vector3.Zero), color);
        return o;
    }

    private static SceneObject Visual(string name, Transform parent, Vector3 position, Mesh mesh, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        AddMesh(o, mesh, color);
        return o;
    }

    private static SceneObject Volume(string name, Transform parent, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }

    private static void AddMesh(SceneObject o, Mesh mesh, Color color)
    {
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(color);
    }
}
