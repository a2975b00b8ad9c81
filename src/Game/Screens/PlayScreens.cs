using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Audio;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Scenes;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The play screens of the play template "UIDT": the HUD (joystick, jump, crouch, interaction, pause), the
/// panels 0 to 7 of <see cref="UI_KongZhiQi"/> on the object tagged "MainCanvas", the pause panel with the
/// scheme switch, the result panels, the god-view panel and camera, the tutorial, the start countdown and
/// view culling over the builder's scenery. Every binding targets a component inside the tree, so each
/// clone of the template calls its own copies.
/// </summary>
public static class PlayScreens
{
    public const string CanvasName = "MainCanvas";
    public const string GodCameraName = "ShangDiCamera";
    public const string CountdownName = "DaoJiShi";
    public const string DeathPanelName = "BJ_SiWang";
    public const string DialogueName = "DuiHua";

    /// <summary>Levels whose tutorial picture shows, as level number − 1.</summary>
    public static readonly int[] TutorialLevels = [0, 1];

    private static readonly Vector2 ButtonSize = new(560f, 112f);

    /// <summary>Adds the play screens to a play-template tree (detached or not); world gives the sprites and sounds.</summary>
    public static SceneObject AddTo(SceneObject uidt, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(uidt);
        var kit = new Kit(uidt, world ?? World.CurrentOrNull);
        var diagnostics = DiagnosticsPanel(kit);
        var controls = ControlsPanel(kit, out var hud);
        var top = TopBar(kit, out var pause);
        var starter = Countdown(kit);
        var (pausePanel, settingsButton, scheme) = PausePanel(kit, pause);
        var (settings, _) = SettingsScreen.Build(kit.Canvas.Transform, kit.Sprites, SoftInk);
        settingsButton.OnClick.AddListener(settings.Transform, t => t.SceneObject.SetActive(true));
        var (results, next, death) = ResultPanels(kit);
        var god = GodViewPanel(kit);
        var tutorial = TutorialPanel(kit);
        starter.DengDai = tutorial;

        kit.Screens.UI = [diagnostics, controls, top, pausePanel, settings, results, god, tutorial];
        kit.Screens.BangZhu_TuPian = TutorialPictures(kit.Sprites);
        kit.Screens.guanKa = [.. TutorialLevels];
        kit.Buttons.KongJian = [next.SceneObject, hud.Tilt, hud.Stick, scheme.SceneObject.Transform.Find("Text")!.SceneObject];

        // Esc and pad Start pause; on a panel in front (pause, a result, a dialog) Esc is that panel's back action.
        var shortcut = kit.Canvas.AddComponent<PauseShortcut>();
        shortcut.Pause = pause;
        TestPlay(kit, shortcut, results);

        RunScreens.AddTo(new RunScreens.Parts(uidt, kit.Canvas, kit.Sprites, kit.Clock, kit.Buttons, shortcut, controls, top, results));
        kit.Screens.cameras = [FindCamera(uidt), AddGodCamera(uidt)];
        Wire(uidt, death, hud.Interact, hud.Dialogue, hud.Stick, hud.Jump, hud.Crouch);
        if (uidt.Transform.Find(PlayTemplate.BuilderName) is { } builder && builder.SceneObject.GetComponent<ZheZao>() is null)
        {
            builder.SceneObject.AddComponent<ZheZao>();
        }

        return kit.Canvas;
    }

    /// <summary>What every panel builder needs: the template, the sprites, the canvas and its controllers.</summary>
    private sealed class Kit
    {
        public Kit(SceneObject uidt, World? world)
        {
            Uidt = uidt;
            World = world;
            Sprites = GameUi.Sprites(world);
            Canvas = CanvasRoot(CanvasName, 10, uidt.Transform);
            Canvas.Tag = IPlayScreenPanels.MainCanvasTag;
            Screens = Canvas.AddComponent<UI_KongZhiQi>();
            Buttons = Canvas.AddComponent<SIWangZhanTing>();
            Buttons.Geng = uidt;
            Relay = Canvas.AddComponent<Button_YouXiZhong>();
            Clock = Canvas.AddComponent<RunClock>();
            Canvas.AddComponent<SolutionRun>();
            Canvas.AddComponent<BaoShiJiShu>();
        }

        public SceneObject Uidt { get; }

        public World? World { get; }

        public SpriteLibrary Sprites { get; }

        public SceneObject Canvas { get; }

        public UI_KongZhiQi Screens { get; }

        public SIWangZhanTing Buttons { get; }

        public Button_YouXiZhong Relay { get; }

        public RunClock Clock { get; }
    }

    /// <summary>The touch controls of panel 1, and the interaction button and dialogue when the screens make them.</summary>
    private readonly record struct Hud(SceneObject Stick, SceneObject Tilt, SceneObject Jump, SceneObject Crouch, SceneObject? Interact, SceneObject? Dialogue);

    // 0: diagnostics, shown only when asked for.
    private static SceneObject DiagnosticsPanel(Kit kit)
    {
        var diagnostics = Element("TiaoShi", kit.Canvas.Transform, new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(600f, 60f));
        var text = diagnostics.AddComponent<Text>();
        text.FontSize = 28f;
        text.Color = SoftInk;
        text.RaycastTarget = false;
        return diagnostics;
    }

    // 1: the controls: joystick, the tilt hint, jump, crouch, and the interaction button with its dialogue.
    private static SceneObject ControlsPanel(Kit kit, out Hud hud)
    {
        var sprites = kit.Sprites;
        var controls = Stretch("KongZhi", kit.Canvas.Transform);
        var stick = Element("YaoGan", controls.Transform, Vector2.Zero, new Vector2(90f, 90f), new Vector2(320f, 320f));
        AddImage(stick, new Color(1f, 1f, 1f, 0.85f), sprites.Get("joystick_base"));
        var knob = Element("Knob", stick.Transform, Centre, Vector2.Zero, new Vector2(140f, 140f));
        AddImage(knob, Color.White, sprites.Get("joystick_knob")).RaycastTarget = false;
        var joystick = stick.AddComponent<UIJoystick>();
        joystick.target = knob.Transform;
        joystick.radius = 90f;

        var tilt = Element("ZhongLi", controls.Transform, Vector2.Zero, new Vector2(90f, 110f), new Vector2(520f, 100f));
        Panel(tilt, sprites, Cream.WithAlpha(0.85f)).RaycastTarget = false;
        Label("Text", tilt.Transform, "重力模式：方向键移动", 38f, Ink);

        var relay = kit.Relay;
        var jump = RoundButton("Tiao", controls.Transform, sprites, "跳", new Vector2(1f, 0f), new Vector2(-90f, 120f), 230f, Orange);
        jump.SceneObject.AddComponent<EventTrigger>().PointerDown.AddListener(relay, (b, _) => b.JumpButton());
        Hint(jump, InputActions.Jump);
        var crouch = RoundButton("Dun", controls.Transform, sprites, "蹲", new Vector2(1f, 0f), new Vector2(-360f, 70f), 170f, Blue);
        crouch.Action = InputActions.Crouch;
        Hint(crouch, InputActions.Crouch);
        var crouchTrigger = crouch.SceneObject.AddComponent<EventTrigger>();
        crouchTrigger.PointerDown.AddListener(relay, (b, _) => b.DunButton(true));
        crouchTrigger.PointerUp.AddListener(relay, (b, _) => b.DunButton(false));

        // The interaction button and its dialogue, unless the template's character already has its own.
        SceneObject? interact = null;
        SceneObject? dialogue = null;
        if (!kit.Uidt.GetComponentsInChildren<ChuFaShiJian>(includeInactive: true).Any(h => h.WuTi_UI is [not null, ..]))
        {
            var interactRelay = kit.Canvas.AddComponent<RenWuUI>();
            var use = RoundButton("ShiYong", controls.Transform, sprites, "用", new Vector2(1f, 0f), new Vector2(-330f, 290f), 170f, Green);
            use.Action = InputActions.Use;
            use.OnClick.AddListener(interactRelay, r => r.ChuFaShiJian());
            Hint(use, InputActions.Use);
            interact = use.SceneObject;
            interact.SetActive(false);
            dialogue = Dialogue(kit);
        }

        // The touch controls fade out while the keys or the pad play, and come back at a touch on them.
        controls.AddComponent<HudAutoHide>();
        hud = new Hud(stick, tilt, jump.SceneObject, crouch.SceneObject, interact, dialogue);
        return controls;
    }

    /// <summary>A small label of the action's main key under a HUD button ("Space" under 跳).</summary>
    private static void Hint(Button button, string action)
    {
        var size = ((RectTransform)button.Transform).SizeDelta;
        // The caption keeps above the key: a larger text size grows it upward, never over the hint.
        if (button.Transform.Find("Text") is RectTransform caption)
        {
            caption.SetAnchors(new Vector2(0.05f, 0.32f), new Vector2(0.95f, 0.98f));
            caption.AnchoredPosition = Vector2.Zero;
            caption.SizeDelta = Vector2.Zero;
        }

        var hint = Label("AnJian", button.Transform, "", MathF.Max(30f, size.Y * 0.17f), Color.White, new Vector2(0.5f, 0f), new Vector2(0f, size.Y * -0.02f), new Vector2(size.X, size.Y * 0.34f));
        hint.ShadowColor = TextShadow;
        hint.SceneObject.AddComponent<KeyHint>().Action = action;
    }

    /// <summary>
    /// The dialogue line ("好像缺少什么东西。"): while it shows, the keys and the pad work it alone, and a tap on it,
    /// the use key, Enter, Esc or pad A put it away; it goes by itself after a few seconds. It sits beside the
    /// touch controls, not under them: they fade out while the keys or the pad play, and the line must show.
    /// </summary>
    private static SceneObject Dialogue(Kit kit)
    {
        var dialogue = Element("DuiHuaKuang", kit.Canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1100f, 150f));
        var talk = Stretch(DialogueName, dialogue.Transform);
        Panel(talk, kit.Sprites, Cream.WithAlpha(0.95f));
        Label("Text", talk.Transform, "", 44f, Ink);
        var close = dialogue.AddComponent<Button>();
        close.Action = InputActions.Use;
        close.OnClick.AddListener(dialogue.Transform, t => t.SceneObject.SetActive(false));
        var panel = Keys(dialogue, close, close);
        panel.Modal = false;
        dialogue.AddComponent<AutoClose>().Seconds = 4f;
        dialogue.SetActive(false);
        return dialogue;
    }

    // 2: the top bar: pause, the level's title, god view.
    private static SceneObject TopBar(Kit kit, out Button pause)
    {
        var sprites = kit.Sprites;
        var top = Stretch("DingLan", kit.Canvas.Transform);
        pause = IconButton("ZanTing", top.Transform, sprites, "pause", new Vector2(0f, 1f), new Vector2(40f, -40f), 130f, DeepSky);
        var pauseHint = Label("AnJian", pause.Transform, "", 30f, SoftInk, new Vector2(0.5f, 0f), new Vector2(0f, -48f), new Vector2(160f, 56f));
        pauseHint.SceneObject.AddComponent<KeyHint>().Action = InputActions.Pause;
        var title = Element("BiaoTi", top.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(720f, 110f));
        Panel(title, sprites, Cream.WithAlpha(0.92f)).RaycastTarget = false;
        var titleText = Label("Text", title.Transform, "第 1 关", 54f, Ink);
        title.AddComponent<LevelTitle>().text = titleText;
        BaoShiJiShu.AddCounter(kit.Canvas, top.Transform, sprites);
        var godView = TextButton("ShangDi", top.Transform, sprites, "上帝视角", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(320f, 110f), Purple);
        godView.OnClick.AddListener(kit.Screens, s => s.GuangGao_ShangDi());
        return top;
    }

    // A test play from the editor: the way back beside the pause button, which the pause key takes.
    private static void TestPlay(Kit kit, PauseShortcut shortcut, SceneObject results)
    {
        var top = kit.Canvas.Transform.Find("DingLan")!;
        var back = TextButton("FanHuiBianJi", top, kit.Sprites, TestPlayReturn.ReturnText, new Vector2(0f, 1f), new Vector2(190f, -50f), new Vector2(300f, 110f), Purple);
        back.OnClick.AddListener(kit.Buttons, z => z.FanHui(0));
        var hint = Label("AnJian", back.Transform, "", 30f, SoftInk, new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(200f, 56f));
        hint.SceneObject.AddComponent<KeyHint>().Action = InputActions.Pause;
        var way = kit.Canvas.AddComponent<TestPlayReturn>();
        way.Return = back;
        way.Shortcut = shortcut;
        way.PauseHint = shortcut.Pause?.Transform.Find("AnJian")?.SceneObject;
        way.BackCaptions = [.. results.SelfAndDescendants().Where(o => o.Name == "FanHui").Select(o => o.Transform.Find("Text")?.SceneObject.GetComponent<Text>())];
    }

    // The countdown sits over the controls and under every dialog; it never takes a click.
    private static CountdownStarter Countdown(Kit kit)
    {
        var canvas = kit.Canvas;
        var countdown = Element(CountdownName, canvas.Transform, Centre, new Vector2(0f, 80f), new Vector2(320f, 320f));
        AddImage(countdown, Yellow.WithAlpha(0.92f), kit.Sprites.Get("circle")).RaycastTarget = false;
        var digits = Label("Text", countdown.Transform, "3", 200f, Ink);
        digits.ShadowColor = new Color(1f, 1f, 1f, 0.6f);
        // The tick sits beside the panel: the panel switches itself off on the last tick, which would silence it.
        var speaker = Element("DiDa", canvas.Transform, Centre, Vector2.Zero, Vector2.Zero);
        var tick = speaker.AddComponent<AudioSource>();
        tick.PlayOnAwake = false;
        tick.Clip = kit.World is null ? null : MusicTracks.For(kit.World).Tick;
        var timer = countdown.AddComponent<YouXiKaiShiDingShi>();
        timer.time = 3;
        timer.text = digits;
        timer.audioSource = tick;
        timer.thirdPersonUserControl = [.. kit.Uidt.GetComponentsInChildren<ThirdPersonUserControl>(includeInactive: true)];
        timer.jiShi = kit.Clock;
        var starter = countdown.AddComponent<CountdownStarter>();
        starter.dingShi = timer;
        return starter;
    }

    // 3: pause: resume, retry, level select, main menu, the control scheme and the settings.
    private static (SceneObject Panel, Button Settings, Button Scheme) PausePanel(Kit kit, Button pause)
    {
        var sprites = kit.Sprites;
        var buttons = kit.Buttons;
        var panel = Dialog("ZanTingMianBan", kit.Canvas.Transform, sprites, "暂停", new Vector2(900f, 860f), DeepSky, out var card);
        var resume = TextButton("JiXu", card.Transform, sprites, "继续", Centre, new Vector2(0f, 200f), ButtonSize, Green);
        var retry = TextButton("ChongLai", card.Transform, sprites, "重新开始", Centre, new Vector2(0f, 65f), ButtonSize, Orange);
        var toLevels = TextButton("XuanGuan", card.Transform, sprites, "选择关卡", Centre, new Vector2(0f, -70f), ButtonSize, Blue);
        var toMenu = TextButton("ZhuCaiDan", card.Transform, sprites, "返回主菜单", Centre, new Vector2(0f, -205f), ButtonSize, SoftInk);
        Label("CaoKong", card.Transform, "操控方式", 44f, Ink, Centre, new Vector2(-150f, -330f), new Vector2(260f, 90f));
        var scheme = TextButton("QieHuan", card.Transform, sprites, SIWangZhanTing.TiltLabel, Centre, new Vector2(130f, -330f), new Vector2(260f, 96f), Purple);
        scheme.OnClick.AddListener(buttons, z => z.ChaoZhuoQieHuan());
        var settingsButton = IconButton("SheZhi", card.Transform, sprites, "gear", new Vector2(1f, 1f), new Vector2(-30f, -30f), 110f, SoftInk);

        retry.OnClick.AddListener(buttons, z => z.FanHui(2));
        toLevels.OnClick.AddListener(buttons, z => z.FanHui(1));
        toMenu.OnClick.AddListener(buttons, z => z.FanHui(0));
        pause.OnClick.AddListener(buttons, z => z.ZhanTing(0));
        pause.OnClick.AddListener(panel.Transform, t => t.SceneObject.SetActive(true));
        resume.OnClick.AddListener(panel.Transform, t => t.SceneObject.SetActive(false));
        resume.OnClick.AddListener(buttons, z => z.ZhanTing(1));
        Keys(panel, resume, resume);
        return (panel, settingsButton, scheme);
    }

    // 5: the result holder with the victory panel, the death volume's game-over panel and the character's death panel.
    private static (SceneObject Holder, Button Next, SceneObject Death) ResultPanels(Kit kit)
    {
        var sprites = kit.Sprites;
        var buttons = kit.Buttons;
        var results = Stretch("JieGuo", kit.Canvas.Transform);
        var (_, next) = VictoryCard.Build(results.Transform, sprites, buttons, kit.Clock);

        DefeatPanel(kit, results, SiWang.GameOverName, "碰到了危险，再试一次吧");
        var death = DefeatPanel(kit, results, DeathPanelName, ZhuJiao.FellText);
        return (results, next, death);
    }

    private static SceneObject DefeatPanel(Kit kit, SceneObject results, string name, string line)
    {
        var sprites = kit.Sprites;
        var panel = Dialog(name, results.Transform, sprites, "失败", new Vector2(900f, 640f), Red, out var card);
        Label(ZhuJiao.CauseTextName, card.Transform, line, 48f, Ink, Centre, new Vector2(0f, 110f), new Vector2(800f, 90f));
        var retry = TextButton("ChongLai", card.Transform, sprites, "重新开始", Centre, new Vector2(0f, -20f), ButtonSize, Orange);
        var back = TextButton("FanHui", card.Transform, sprites, "选择关卡", Centre, new Vector2(0f, -160f), ButtonSize, Blue);
        retry.OnClick.AddListener(kit.Buttons, z => z.FanHui(2));
        back.OnClick.AddListener(kit.Buttons, z => z.FanHui(1));
        Keys(panel, back, retry);
        panel.SetActive(false);
        return panel;
    }

    // 6: god view: its title bar and the way back.
    private static SceneObject GodViewPanel(Kit kit)
    {
        var god = Stretch("ShangDiMianBan", kit.Canvas.Transform);
        var bar = Element("BiaoTi", god.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 110f));
        Panel(bar, kit.Sprites, Cream.WithAlpha(0.92f)).RaycastTarget = false;
        Label("Text", bar.Transform, "上帝视角 · 拖动查看", 48f, Ink);
        var leave = TextButton("FanHui", god.Transform, kit.Sprites, "返回", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(240f, 110f), Green);
        leave.OnClick.AddListener(kit.Screens, s => s.ShangDiMOShi_ShiJiang(false));
        // The level plays on under god view, but the keys and the pad do not steer: the view is for looking (a
        // drag pans it), and Esc or pad B leave it, in that frame only, so the same Esc never pauses too.
        var panel = Keys(god, leave, leave);
        panel.Modal = false;
        return god;
    }

    // 7: the tutorial; its picture goes under "Image_BG".
    private static SceneObject TutorialPanel(Kit kit)
    {
        var tutorial = Dialog("JiaoXue", kit.Canvas.Transform, kit.Sprites, "玩法提示", new Vector2(1300f, 760f), Orange, out var card);
        Element(UI_KongZhiQi.TutorialImage, tutorial.Transform, Centre, new Vector2(0f, 40f), new Vector2(1200f, 460f));
        var understood = TextButton("ZhiDaoLe", card.Transform, kit.Sprites, "知道了", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(400f, 110f), Green);
        understood.OnClick.AddListener(tutorial.Transform, t => t.SceneObject.SetActive(false));
        Keys(tutorial, understood, understood);
        return tutorial;
    }

    private static SceneObject?[] TutorialPictures(SpriteLibrary sprites)
    {
        var first = Stretch("JiaoXue1", null);
        Icon(first, sprites, "joystick_base", new Vector2(-420f, 60f), 220f, DeepSky);
        Icon(first, sprites, "button_round", new Vector2(0f, 60f), 200f, Orange);
        Icon(first, sprites, "button_round", new Vector2(380f, 60f), 160f, Blue);
        Label("Tiao", first.Transform, "跳", 72f, Color.White, Centre, new Vector2(0f, 60f), new Vector2(200f, 200f));
        Label("Dun", first.Transform, "蹲", 56f, Color.White, Centre, new Vector2(380f, 60f), new Vector2(160f, 160f));
        var firstText = Label("ShuoMing", first.Transform, "摇杆或 WASD 移动，空格跳，C 蹲下，走到终点就过关", 44f, Ink, Centre, new Vector2(0f, -140f), new Vector2(1150f, 120f));
        firstText.SceneObject.AddComponent<KeyHint>().Template = "摇杆或 {MoveForward}{MoveLeft}{MoveBack}{MoveRight} 移动，{Jump} 跳，{Crouch} 蹲下，走到终点就过关";

        var second = Stretch("JiaoXue2", null);
        Icon(second, sprites, "hand", new Vector2(-250f, 60f), 200f, Orange);
        Icon(second, sprites, "button_round", new Vector2(250f, 60f), 180f, Green);
        Label("Yong", second.Transform, "用", 64f, Color.White, Centre, new Vector2(250f, 60f), new Vector2(180f, 180f));
        var secondText = Label("ShuoMing", second.Transform, "走到开关旁按 E 或“用”，拿起把手、装上开关，打开前面的路", 42f, Ink, Centre, new Vector2(0f, -140f), new Vector2(1150f, 120f));
        secondText.SceneObject.AddComponent<KeyHint>().Template = "走到开关旁按 {Use} 或“用”，拿起把手、装上开关，打开前面的路";
        return [first, second];
    }

    private static void Icon(SceneObject parent, SpriteLibrary sprites, string sprite, Vector2 position, float size, Color colour)
    {
        var o = Element(sprite, parent.Transform, Centre, position, new Vector2(size, size));
        AddImage(o, colour, sprites.Get(sprite)).RaycastTarget = false;
    }

    private static Camera? FindCamera(SceneObject uidt) =>
        uidt.Transform.Find(PlayTemplate.CameraName)?.SceneObject.GetComponent<Camera>()
        ?? (uidt.GetComponentsInChildren<Camera>(includeInactive: true) is [var first, ..] ? first : null);

    private static Camera AddGodCamera(SceneObject uidt)
    {
        var o = new SceneObject(GodCameraName) { Tag = Camera.MainCameraTag };
        o.Transform.SetParent(uidt.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0f, ShangDiCamera.Height, 0f);
        o.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        o.AddComponent<ShangDiCamera>();
        o.SetActive(false);
        return camera;
    }

    // The pieces of the template that need the screens: the character's death panel, interaction button and
    // dialogue, and the play camera's control zones (corners of the stick, jump and crouch controls).
    private static void Wire(SceneObject uidt, SceneObject death, SceneObject? interact, SceneObject? dialogue, SceneObject stick, SceneObject jump, SceneObject crouch)
    {
        foreach (var body in uidt.GetComponentsInChildren<ZhuJiao>(includeInactive: true))
        {
            body.UIJieMian ??= death;
        }

        foreach (var hands in interact is null ? [] : uidt.GetComponentsInChildren<ChuFaShiJian>(includeInactive: true))
        {
            var ui = hands.WuTi_UI.Length >= 2 ? hands.WuTi_UI : [.. hands.WuTi_UI, .. new SceneObject?[2 - hands.WuTi_UI.Length]];
            ui[0] ??= interact;
            ui[1] ??= dialogue;
            hands.WuTi_UI = ui;
        }

        var (stickLow, stickHigh) = Corners(stick);
        var (jumpLow, jumpHigh) = Corners(jump);
        var (crouchLow, crouchHigh) = Corners(crouch);
        foreach (var camera in uidt.GetComponentsInChildren<ZhuCamera>(includeInactive: true))
        {
            camera.GuoDu = [jumpHigh, jumpLow, crouchHigh, crouchLow, stickHigh, stickLow, jumpHigh, jumpLow, crouchHigh, crouchLow];
        }
    }

    // Markers on a control's lower-left and upper-right corners: their positions are screen pixels.
    private static (Transform Low, Transform High) Corners(SceneObject control)
    {
        var low = Element("Zone low", control.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var high = Element("Zone high", control.Transform, Vector2.One, Vector2.Zero, Vector2.Zero);
        return (low.Transform, high.Transform);
    }
}
