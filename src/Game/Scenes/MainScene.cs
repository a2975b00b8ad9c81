using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Audio;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Services;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// The game's scenes. The main scene holds menu and play: the global object tagged "QuangJu" (play state,
/// music player with its music and click sources, and its child "Canvas", the loading overlay), the advert
/// policy holder tagged "QuanJu", and the screen switcher with the menu root (title page and level select)
/// and the play holder. The start-up scene shows the loader's bar and then opens the main scene.
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "ZhuChangJing";
    public const int LoadingIndex = 1;
    public const string LoadingName = "JiaZai";

    public const string GlobalName = "QuanJuDuiXiang";
    public const string OverlayName = "Canvas";
    public const string PolicyName = "GuangGao_QuanJu";
    public const string SwitcherName = "ChangJingGuanLi";
    public const string MenuName = "CaiDan";
    public const string HolderName = "ChangJing";
    public const string TitlePageName = "ShouYe";
    public const string VersionBadgeName = "BanBen";
    public const string LevelPageName = "XuanGuan";
    public const string LevelListName = "GuanKaLieBiao";
    public const string EditorEntry = "BianJi";
    public const string HelpEditorName = "BianJiAnJian";
    public const string MenuCameraName = "CaiDanCamera";

    /// <summary>Levels counted at most, when the data folder is searched for level files.</summary>
    public const int MaxLevels = 99;

    /// <summary>Registers the main scene, the start-up scene and the play template.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(BuildIndex, SceneName, Build);
        world.Scenes.Register(LoadingIndex, LoadingName, BuildLoading);
        EditorScene.Register(world);
        if (!world.Templates.Contains(PlayTemplate.Name))
        {
            PlayTemplate.Register(world);
        }
    }

    /// <summary>The number of level files V1, V2, … in the data folder, counted up to the first gap (at least 1).</summary>
    public static int CountLevels(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var count = 0;
        while (count < MaxLevels && world.Data.Exists(JingTaiLei.LevelRelativePath(JingTaiLei.LevelFileName(count + 1))))
        {
            count++;
        }

        return Math.Max(1, count);
    }

    /// <summary>Starts level N from the loaded main scene as its icon would: overlay up, level number set, play on.</summary>
    public static bool StartLevel(World world, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        var switcher = world.FindObjectOfType<ChangJingGuanLi>();
        if (state is null || switcher is null)
        {
            world.Log.Error($"Level {level} cannot start: the main scene is not loaded.");
            return false;
        }

        state.JiaZaiJieMian();
        state.GivenLevel = null;
        state.GuanShu = level;
        switcher.GuanQia(2);
        return true;
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSystems.AddTo(world);
        SetLook(world);
        var sprites = Sprites(world);
        var music = MusicTracks.For(world);

        var global = BuildGlobal(world, sprites, music);
        var policy = new SceneObject(PolicyName) { Tag = GuangGao_QuanJu.HolderTag };
        policy.AddComponent<GuangGao_QuanJu>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.ParseHex("FFF4E0");
        light.Intensity = 0.75f;

        var switcherObject = new SceneObject(SwitcherName);
        var switcher = switcherObject.AddComponent<ChangJingGuanLi>();
        var menu = new SceneObject(MenuName);
        menu.Transform.SetParent(switcherObject.Transform, keepWorld: false);
        var holder = new SceneObject(HolderName);
        holder.AddComponent<ChangJingCSh>();
        holder.SetActive(false);
        holder.Transform.SetParent(switcherObject.Transform, keepWorld: false);

        Backdrop(menu);
        var menuCanvas = CanvasRoot("CaiDanUI", 5, menu.Transform);
        Flat(Stretch("BeiJing", menuCanvas.Transform), new Color(1f, 1f, 1f, 0.12f)).RaycastTarget = false;
        var title = TitlePage(menuCanvas, sprites, switcher, out var buttons);
        var levels = LevelPage(menuCanvas, sprites, switcher);
        levels.SetActive(false);
        var (settings, _) = SettingsScreen.Build(menuCanvas.Transform, sprites, Blue);
        var (help, helpPage) = HelpDialog(menuCanvas, sprites);
        var quit = QuitDialog(menuCanvas, sprites);
        EconomyScreens.AddTo(title, menuCanvas.Transform, sprites);
        EconomyScreens.AddShopsTo(world, menu, menuCanvas, title, sprites);
        // The level editor is a scene of its own; its four characters go on two lines of the round face.
        var editor = TitleRow.Entry(title, sprites, EditorEntry, "关卡\n编辑", DeepSky);
        editor.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.FontSize = 40f;
        editor.OnClick.AddListener(switcher, s => s.World?.Scenes.Load(EditorScene.BuildIndex));
        buttons.Settings.OnClick.AddListener(settings.Transform, t => t.SceneObject.SetActive(true));
        buttons.Help.OnClick.AddListener(help.Transform, t => t.SceneObject.SetActive(true));
        buttons.Help.OnClick.AddListener(helpPage, h =>
        {
            if (h.Transform.ChildCount == 0)
            {
                h.ChuShiHua(0);
            }
        });
        buttons.Quit.OnClick.AddListener(quit.Transform, t => t.SceneObject.SetActive(true));
        buttons.Start.OnClick.AddListener(switcher, s => s.GuanQia(1));

        switcher.games = [menu, holder, title, levels];
        // Only the title page carries an advert: under the shipped policy the level select, pause and
        // result placements would put an advert over every one of those screens.
        Placement(title, 0);

        world.Spawn(global);
        world.Spawn(policy);
        world.Spawn(sun);
        world.Spawn(switcherObject);
    }

    /// <summary>The start-up scene: the loader's easing bar, then the main scene.</summary>
    public static void BuildLoading(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSystems.AddTo(world);
        var sprites = Sprites(world);
        var canvas = CanvasRoot("JiaZaiUI", 0);
        Flat(Stretch("BeiJing", canvas.Transform), Sky);
        Label("BiaoTi", canvas.Transform, "巧块", 180f, Color.White, Centre, new Vector2(0f, 160f), new Vector2(900f, 240f)).ShadowColor = TextShadow;
        var track = Element("JinDuTiao", canvas.Transform, Centre, new Vector2(0f, -120f), new Vector2(1000f, 60f));
        Panel(track, sprites, Cream.WithAlpha(0.6f));
        var fill = Stretch("TianChong", track.Transform, inset: 10f);
        var bar = fill.AddComponent<Image>();
        bar.Sprite = sprites.Get("white");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = Green;
        Label("WenZi", canvas.Transform, "加载中…", 52f, Color.White, Centre, new Vector2(0f, -220f), new Vector2(600f, 90f));
        var loader = canvas.AddComponent<ChangJingJiaZai>();
        loader.progressBar = bar;
        var start = canvas.AddComponent<StartBindings>();
        start.OnStart.AddListener(loader, l => l.TiaoZhuang(BuildIndex));
        world.Spawn(canvas);
    }

    internal static SceneObject BuildGlobal(World world, SpriteLibrary sprites, MusicSet music)
    {
        var global = new SceneObject(GlobalName) { Tag = JingTaiLei.GlobalTag };
        var state = global.AddComponent<ShuJuCuLi>();
        state.GuanShu_Zong = CountLevels(world);
        global.AddComponent<SharedLevelDrop>();
        var musicSource = global.AddComponent<AudioSource>();
        musicSource.Group = AudioGroup.Music;
        musicSource.Loop = true;
        musicSource.Volume = 0.6f;
        musicSource.PlayOnAwake = false;
        var clickSource = global.AddComponent<AudioSource>();
        clickSource.Clip = music.Click;
        clickSource.PlayOnAwake = false;
        var player = global.AddComponent<Musice_BaoLiu>();
        player.Musice_zu1 = [.. music.Tracks];

        global.AddComponent<PlayerSettings>();
        state.GuoDu = BuildLoadingOverlay(global, sprites);
        return global;
    }

    // The loading overlay is the child "Canvas": the builder switches it on at every build and the level select
    // and the builder flip it, so it is never left over a built level. It shows the build's progress, and a failed
    // build with the way back to the level select.
    private static SceneObject BuildLoadingOverlay(SceneObject global, SpriteLibrary sprites)
    {
        var overlay = CanvasRoot(OverlayName, 100, global.Transform);
        Flat(Stretch("BeiJing", overlay.Transform), Sky);
        var card = Element("Ka", overlay.Transform, Centre, Vector2.Zero, new Vector2(1100f, 460f));
        Panel(card, sprites, Cream);
        var line = Label("WenZi", card.Transform, Screens.LoadingOverlay.LoadingText, 64f, Ink, Centre, new Vector2(0f, 120f), new Vector2(1040f, 110f));
        var track = Element("JinDuTiao", card.Transform, Centre, new Vector2(0f, 0f), new Vector2(860f, 56f));
        Panel(track, sprites, Grey);
        var bar = AddImage(Stretch("TianChong", track.Transform, inset: 8f), Green, sprites.Get("white"));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        var back = TextButton("FanHui", card.Transform, sprites, "返回", Centre, new Vector2(0f, -140f), new Vector2(360f, 110f), Blue);
        var face = overlay.AddComponent<LoadingOverlay>();
        face.Bar = bar;
        face.Line = line;
        face.Back = back.SceneObject;
        back.OnClick.AddListener(face, f => f.FanHui());
        back.SceneObject.SetActive(false);
        Keys(overlay, back, back);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>An advert placement on a screen: the policy holder decides at each showing whether an advert comes.</summary>
    internal static void Placement(SceneObject screen, int placement) => screen.AddComponent<TanGuangGao>().i = placement;

    /// <summary>Sky, fog and ambient light of the game's toy look.</summary>
    public static void SetLook(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameLook.Apply(world);
    }

    // A few toy blocks under a sky, seen by the menu's own camera; they go with the menu root.
    private static void Backdrop(SceneObject menu)
    {
        var camera = new SceneObject(MenuCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(menu.Transform, keepWorld: false);
        camera.Transform.LocalPosition = new Vector3(0f, 4.5f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 2f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var blocks = new SceneObject("BeiJingKuai");
        blocks.Transform.SetParent(menu.Transform, keepWorld: false);
        Block(blocks, "DiBan", new Vector3(120f, 1f, 120f), new Vector3(0f, -0.5f, 0f), Color.ParseHex("A5D6A7"));
        Block(blocks, "Hong", Vector3.One * 1.4f, new Vector3(-5.5f, 0.7f, 3f), Red);
        Block(blocks, "Cheng", Vector3.One, new Vector3(-5.3f, 1.9f, 3.1f), Orange);
        Block(blocks, "Lan", new Vector3(1.5f, 3f, 1.5f), new Vector3(6f, 1.5f, 5f), Blue);
        Block(blocks, "Huang", new Vector3(3f, 0.6f, 1.6f), new Vector3(3.5f, 0.3f, 0.5f), Yellow);
        Block(blocks, "Zi", Vector3.One * 1.2f, new Vector3(-2.5f, 0.6f, 7f), Purple);
        Block(blocks, "Lv", new Vector3(2f, 1.5f, 2f), new Vector3(9f, 0.75f, 10f), Green);

        // A fence along the back and a few trees: static, so they merge with the blocks into a few cells.
        for (var i = 0; i <= 16; i++)
        {
            Block(blocks, "ZhaLan", new Vector3(0.18f, 0.9f, 0.18f), new Vector3(-12f + (i * 1.5f), 0.45f, 13f), Color.ParseHex("FFF3E0"));
        }

        Block(blocks, "HengGan", new Vector3(24.2f, 0.12f, 0.1f), new Vector3(0f, 0.7f, 13f), Color.ParseHex("FFE0B2"));
        Block(blocks, "HengGan", new Vector3(24.2f, 0.12f, 0.1f), new Vector3(0f, 0.35f, 13f), Color.ParseHex("FFE0B2"));
        foreach (var (x, z) in new[] { (-9f, 8f), (-7f, 11.5f), (11.5f, 6.5f), (13f, 11f), (-13f, 4f), (3.5f, 11.5f) })
        {
            Place(blocks, DecorTemplates.BuildShuMu(), new Vector3(x, 0f, z));
        }

        // The whole backdrop is in view at once: big cells, few draws.
        blocks.AddComponent<CombineMeshAndMaterials>().CellSize = 40f;

        // The moving dressing: swaying grass, flower beds, a windmill, a breathing lamp, a flag, a drifting crystal.
        var dressing = new SceneObject("ZhuangShi");
        dressing.Transform.SetParent(menu.Transform, keepWorld: false);
        // No one walks the menu's grass: the count of positions goes out as 0 while it shows.
        dressing.AddComponent<Cao>();
        var random = new Random(17);
        for (var i = 0; i < 28; i++)
        {
            var x = -9f + (18f * (float)random.NextDouble());
            var z = -1f + (10f * (float)random.NextDouble());
            Place(dressing, DecorTemplates.BuildCaoCong(), new Vector3(x, 0f, z)).Transform.LocalEulerAngles = new Vector3(0f, random.Next(360), 0f);
        }

        Place(dressing, DecorTemplates.BuildHuaCong(), new Vector3(-3.6f, 0f, 1.2f));
        Place(dressing, DecorTemplates.BuildHuaCong(), new Vector3(1.8f, 0f, 3.6f));
        Place(dressing, DecorTemplates.BuildHuaCong(), new Vector3(7.6f, 0f, 1.8f));
        Place(dressing, DecorTemplates.BuildFengChe(), new Vector3(-8.5f, 0f, 6f));
        Place(dressing, DecorTemplates.BuildDengZhu(), new Vector3(-4.2f, 0f, -0.4f));
        Place(dressing, DecorTemplates.BuildQiZi(), new Vector3(8.4f, 0f, 4.2f));
        Place(dressing, DecorTemplates.BuildPiaoFu(), new Vector3(3.5f, 2.6f, 6f));
    }

    private static SceneObject Place(SceneObject parent, SceneObject piece, Vector3 at)
    {
        piece.Transform.SetParent(parent.Transform, keepWorld: false);
        piece.Transform.LocalPosition = at;
        return piece;
    }

    private static void Block(SceneObject parent, string name, Vector3 size, Vector3 centre, Color colour) =>
        ModelTemplates.Block(name, size, centre, colour).Transform.SetParent(parent.Transform, keepWorld: false);

    /// <summary>The title page's buttons the other screens open from.</summary>
    private readonly record struct TitleButtons(Button Start, Button Settings, Button Help, Button Quit);

    private static SceneObject TitlePage(SceneObject canvas, SpriteLibrary sprites, ChangJingGuanLi switcher, out TitleButtons buttons)
    {
        var page = Stretch(TitlePageName, canvas.Transform);
        var logo = Element("BiaoTi", page.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(900f, 300f));
        Panel(logo, sprites, Cream.WithAlpha(0.93f)).RaycastTarget = false;
        var name = Label("MingZi", logo.Transform, "巧块", 170f, DeepSky, Centre, new Vector2(0f, 30f), new Vector2(860f, 200f));
        name.ShadowColor = new Color(0f, 0f, 0f, 0.15f);
        Label("FuBiaoTi", logo.Transform, "搭一搭，跳一跳，找到出口", 46f, SoftInk, Centre, new Vector2(0f, -95f), new Vector2(860f, 70f));

        var start = TextButton("KaiShi", page.Transform, sprites, "开始游戏", Centre, new Vector2(0f, -60f), new Vector2(600f, 140f), Green);
        var settings = TextButton("SheZhi", page.Transform, sprites, "设置", Centre, new Vector2(-160f, -240f), new Vector2(280f, 120f), Blue);
        var help = TextButton("BangZhu", page.Transform, sprites, "帮助", Centre, new Vector2(160f, -240f), new Vector2(280f, 120f), Orange);
        var quit = TextButton("TuiChu", page.Transform, sprites, "退出", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 110f), SoftInk);
        foreach (var b in new[] { start, settings, help, quit })
        {
            b.OnClick.AddListener(switcher, s => Musice_BaoLiu.Click(s.World));
        }

        // The master sound switch: a raised face while sound is on, a flat one while muted.
        var master = RoundButton("YinLiang", page.Transform, sprites, "音", new Vector2(1f, 1f), new Vector2(-40f, -40f), 130f, SoftInk);
        var masterSwitch = master.SceneObject.AddComponent<KaiGuanYi>();
        masterSwitch.sOn = sprites.Get("circle");
        masterSwitch.sOff = sprites.Get("button_round");
        master.OnClick.AddListener(masterSwitch, k => k.kai());
        WalletBadge.Build(page.Transform, sprites, new Vector2(1f, 1f), new Vector2(-40f, -190f));
        VersionBadge(page, sprites);
        // Esc on the title page asks whether to quit.
        Keys(page, quit, start);
        buttons = new TitleButtons(start, settings, help, quit);
        return page;
    }

    /// <summary>
    /// The version, small in the lower left corner where nothing else sits, on a pale plate so it reads over the
    /// grass: the number a player gives in a bug report.
    /// </summary>
    private static void VersionBadge(SceneObject page, SpriteLibrary sprites)
    {
        var badge = Element(VersionBadgeName, page.Transform, Vector2.Zero, new Vector2(24f, 24f), new Vector2(220f, 64f));
        Panel(badge, sprites, Cream.WithAlpha(0.85f)).RaycastTarget = false;
        Label("Text", badge.Transform, "v" + GameInfo.Version, 40f, Ink);
    }

    /// <summary>"退出游戏？" with 退出 (focused) and 取消 (Esc).</summary>
    private static SceneObject QuitDialog(SceneObject canvas, SpriteLibrary sprites)
    {
        var dialog = Dialog("TuiChuMianBan", canvas.Transform, sprites, "退出游戏", new Vector2(860f, 520f), Red, out var card);
        var quitter = dialog.AddComponent<UISeZhi>();
        Label("WenZi", card.Transform, "确定要退出巧块吗？进度已经保存。", 46f, Ink, Centre, new Vector2(0f, 60f), new Vector2(780f, 100f));
        var yes = TextButton("QueDing", card.Transform, sprites, "退出", Centre, new Vector2(-170f, -120f), new Vector2(280f, 110f), Red);
        var no = TextButton("QuXiao", card.Transform, sprites, "取消", Centre, new Vector2(170f, -120f), new Vector2(280f, 110f), SoftInk);
        yes.OnClick.AddListener(quitter, q => q.TuiChu());
        no.OnClick.AddListener(quitter, q => Musice_BaoLiu.Click(q.World));
        no.OnClick.AddListener(dialog.Transform, t => t.SceneObject.SetActive(false));
        Keys(dialog, no, yes);
        dialog.SetActive(false);
        return dialog;
    }

    private static SceneObject LevelPage(SceneObject canvas, SpriteLibrary sprites, ChangJingGuanLi switcher)
    {
        var page = Stretch(LevelPageName, canvas.Transform);
        var card = Element("Ka", page.Transform, Centre, new Vector2(0f, -30f), new Vector2(1560f, 800f));
        var cardFace = Panel(card, sprites, Cream);
        var band = Element("BiaoTi", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(760f, 130f));
        var bandFace = Panel(band, sprites, DeepSky);
        var title = Label("Text", band.Transform, "选择关卡", 70f, Color.White);
        title.ShadowColor = TextShadow;

        var back = TextButton("FanHui", page.Transform, sprites, "返回", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(240f, 110f), SoftInk);
        back.OnClick.AddListener(switcher, s => Musice_BaoLiu.Click(s.World));
        back.OnClick.AddListener(switcher, s => s.GuanQia(0));
        // The level select focuses the highest open level each time it shows (GuanKaShuJu sets it).
        var panel = Keys(page, back);

        // Eight levels a page, four by two; the arrows, Page Up / Page Down, the shoulders and the wheel turn them.
        var pages = LevelIcons.Pages(LevelListName, card.Transform, sprites, new Vector2(0f, 10f), panel);
        var level = pages.SceneObject.AddComponent<GuanKaShuJu>();
        level.Geng = switcher;
        var icon = pages.Items[0]!;
        var button = icon.GetComponent<Button>()!;
        button.OnClick.AddListener(button, b => Musice_BaoLiu.Click(b.World));
        pages.OnPress.AddListener(level, (l, index) =>
        {
            if (l.GetComponent<PagedLevelList>()?.Items[index] is { } pressed)
            {
                l.XianQinChuangKou(pressed);
            }
        });
        level.icon = icon;

        // Each page is a world: its card and title in the world's look.
        var worlds = page.AddComponent<WorldPages>();
        worlds.Card = cardFace;
        worlds.Band = bandFace;
        worlds.Title = title;
        // What opens a closed world: between the title band and the icons.
        worlds.Note = Label("SuoDing", card.Transform, "", 34f, SoftInk, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(900f, 54f));
        pages.OnPageShown.AddListener(worlds, (w, p) => w.Show(p));

        // The stars earned, all levels together, under the grid's right edge.
        var total = Element("ZongXing", card.Transform, Centre, new Vector2(470f, -295f), new Vector2(260f, 60f));
        var star = Element("XingXing", total.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        AddImage(star, Yellow, sprites.Get("star")).RaycastTarget = false;
        level.ZongXing = Label("Text", total.Transform, "", 40f, Ink, Centre, new Vector2(30f, 0f), new Vector2(200f, 60f), TextAnchor.MiddleLeft);
        // The gems found, all levels together, beside the stars.
        var gems = Element("ZongBaoShi", card.Transform, Centre, new Vector2(230f, -295f), new Vector2(240f, 60f));
        var gem = Element("BaoShi", gems.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        AddImage(gem, LevelIcons.LitGem, sprites.Get("gem")).RaycastTarget = false;
        level.ZongBaoShi = Label("Text", gems.Transform, "", 40f, Ink, Centre, new Vector2(30f, 0f), new Vector2(180f, 60f), TextAnchor.MiddleLeft);
        // The ways to play, at the foot's left: a time trial or a replay of a finished level.
        RunScreens.ModeRow(card.Transform, sprites, new Vector2(-470f, -295f), () => level.ChuShiHua());
        UserLevelsPage.AddTo(page, sprites, switcher);
        return page;
    }

    private static (SceneObject Dialog, BangZhu Page) HelpDialog(SceneObject canvas, SpriteLibrary sprites)
    {
        var dialog = Dialog("BangZhuMianBan", canvas.Transform, sprites, "帮助", new Vector2(1600f, 940f), Orange, out var card);
        var page = Element("TuPian", dialog.Transform, Centre, new Vector2(0f, 30f), new Vector2(1500f, 660f));
        var help = page.AddComponent<BangZhu>();
        help.BangZhu_Tu = [HelpPicture()];
        var close = TextButton("GuanBi", card.Transform, sprites, "知道了", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 110f), Green);
        close.OnClick.AddListener(help, h => Musice_BaoLiu.Click(h.World));
        close.OnClick.AddListener(dialog.Transform, t => t.SceneObject.SetActive(false));
        // The same page lists the level editor's keys.
        var editorKeys = TextButton(HelpEditorName, card.Transform, sprites, "游戏 / 编辑器按键", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(400f, 110f), DeepSky);
        editorKeys.OnClick.AddListener(help, h => Musice_BaoLiu.Click(h.World));
        editorKeys.OnClick.AddListener(help, h => h.GetComponentInChildren<ControlsHelp>()?.Flip());
        Keys(dialog, close, close, editorKeys);
        dialog.SetActive(false);
        return (dialog, help);
    }

    /// <summary>The help picture: the list of controls, written from the key bindings whenever it shows.</summary>
    private static SceneObject HelpPicture()
    {
        var picture = Stretch("BangZhuTu", null);
        var list = picture.AddComponent<ControlsHelp>();
        var lines = new Text?[10];
        for (var k = 0; k < lines.Length; k++)
        {
            lines[k] = Label("Hang" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), picture.Transform, "", 36f, Ink,
                Centre, new Vector2(0f, 297f - (k * 66f)), new Vector2(1480f, 62f), TextAnchor.MiddleLeft);
            // A line made long by the player's keys shrinks to stay whole rather than lose its end.
            lines[k]!.BestFit = true;
            lines[k]!.MinFontSize = 26f;
        }

        list.Lines = lines;
        return picture;
    }
}
