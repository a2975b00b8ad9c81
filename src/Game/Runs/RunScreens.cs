/*
 * Builds the recording, retry and replay widgets over the play canvas and wires them to the
 * components that drive them. AddTo puts RunRecorder, TimeTrialRetry and RunReplay on the one
 * canvas object, and ReplayBar takes the recorder just made, so the recorder has to come first.
 * Nothing is kept here: after building, the components hold the references and act through button
 * listeners. ModeRow stands apart; the level select calls it for its own card, and its buttons
 * report to a RunModeRow.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Runs;

/// <summary>
/// What the play screens show of the best run: the recorder and the split line of the HUD, the time trial's retry
/// in the corner, and the replay's bar (play and pause, one step, four speeds, the time bar, the camera, 返回).
/// </summary>
public static class RunScreens
{
    /// <summary>
    /// Names the label itself; the plate behind it is this name with "Kuang" added.
    /// </summary>
    public const string SplitName = "FenDuan";
    public const string ReplayName = "HuiFangMianBan";
    public const string RetryName = "JiShiSaiChongLai";
    public const string TimeBarName = "ShiJianTiao";

    /// <summary>The parts of the play screens the run screens work with.</summary>
    public readonly record struct Parts(
        SceneObject Uidt, SceneObject Canvas, SpriteLibrary Sprites, RunClock Clock, SIWangZhanTing Buttons,
        PauseShortcut Shortcut, SceneObject Controls, SceneObject TopBar, SceneObject Results);

    public static void AddTo(Parts p)
    {
        var recorder = p.Canvas.AddComponent<RunRecorder>();
        recorder.jiShi = p.Clock;
        recorder.Geng = p.Uidt;
        var pill = Element(SplitName + "Kuang", p.Canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(340f, 100f), new Vector2(0.5f, 1f));
        // Neither the plate nor its text takes the pointer, so presses over the split line reach
        // what lies beneath.
        Panel(pill, p.Sprites, Cream.WithAlpha(0.9f)).RaycastTarget = false;
        var split = Label(SplitName, pill.Transform, "", 64f, RunRecorder.AheadColour);
        split.RaycastTarget = false;
        recorder.FenDuan = split;
        recorder.FenDuanKuang = pill;

        var trial = p.Canvas.AddComponent<TimeTrialRetry>();
        trial.AnNiu = p.Buttons;
        trial.JieGuo = p.Results;
        // Built in every mode; TimeTrialRetry.Start then shows or hides it by the run mode. It
        // shares its key and pad button with the result panels' retry buttons, which Start rebinds
        // to the same constants.
        var retry = TextButton(RetryName, p.Canvas.Transform, p.Sprites, "重来（R / Y）", new Vector2(1f, 1f), new Vector2(-40f, -200f), new Vector2(340f, 100f), new Vector2(1f, 1f), Orange, TimeTrialRetry.RetryKey);
        retry.AltKey = TimeTrialRetry.RetryPadButton;
        retry.OnClick.AddListener(trial, t => t.Retry());
        // Start switches the button through this field, so without it the button would stay up
        // outside a time trial too.
        trial.ChongLai = retry;

        ReplayBar(p, recorder);
    }

    private static void ReplayBar(Parts p, RunRecorder recorder)
    {
        var sprites = p.Sprites;
        var panel = Stretch(ReplayName, p.Canvas.Transform);
        // The component sits on the canvas, not on the panel, so switching the panel off does not
        // switch the replay off with it.
        var replay = p.Canvas.AddComponent<RunReplay>();
        replay.luZhi = recorder;
        replay.jiShi = p.Clock;
        replay.MianBan = panel;
        replay.YinCang = [p.Controls, p.TopBar];
        replay.ZanTing = p.Shortcut;

        var title = Element("BiaoTi", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 100f), new Vector2(0.5f, 1f));
        Panel(title, sprites, Purple.WithAlpha(0.9f)).RaycastTarget = false;
        var heading = Label("Text", title.Transform, "回放 · 最佳成绩", 52f, Color.White);
        heading.ShadowColor = TextShadow;
        replay.BiaoTiText = heading;

        var bar = Element("DiLan", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1840f, 250f), new Vector2(0.5f, 0f));
        Panel(bar, sprites, Cream.WithAlpha(0.92f));

        // The time bar: drag it, click along it, or focus it and press ← →.
        var track = Element(TimeBarName, bar.Transform, Centre, new Vector2(-170f, 62f), new Vector2(1380f, 50f), Centre);
        var face = Panel(track, sprites, Grey);
        var fill = Stretch("TianChong", track.Transform, inset: 8f);
        var filled = AddImage(fill, Purple, sprites.Get("white"));
        filled.Type = ImageType.Filled;
        filled.FillMethod = FillMethod.Horizontal;
        // Fill and handle ignore the pointer, so a press on either lands on the track's face,
        // which belongs to the slider.
        filled.RaycastTarget = false;
        var handle = Element("BaShou", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), Centre);
        AddImage(handle, Color.White, sprites.Get("circle")).RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = face;
        slider.Fill = filled;
        slider.Handle = (RectTransform)handle.Transform;
        slider.Step = 0.02f;
        replay.ShiJianTiao = slider;
        replay.ShiJianText = Label("ShiJian", bar.Transform, "", 40f, Ink, Centre, new Vector2(700f, 62f), new Vector2(380f, 60f));

        var play = TextButton("BoFang", bar.Transform, sprites, "暂停", Centre, new Vector2(-760f, -55f), new Vector2(240f, 100f), Green, KeyCode.P);
        play.AltKey = InputActions.PadRightShoulder;
        play.OnClick.AddListener(replay, r => r.BoFang());
        // TextButton returns only the button, so its caption is looked up by the child name
        // "Text"; the field is null if no such child exists.
        replay.BoFangText = play.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        var step = TextButton("DanBu", bar.Transform, sprites, "单步", Centre, new Vector2(-500f, -55f), new Vector2(220f, 100f), DeepSky, KeyCode.Period);
        step.AltKey = InputActions.PadX;
        step.OnClick.AddListener(replay, r => r.DanBu());
        var speeds = new[] { "×0.25", "×0.5", "×1", "×2" };
        // Runs parallel to speeds: a speed without a key at the same index would throw in the loop
        // below.
        var speedKeys = new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };
        replay.SuDuAnNiu = new Image?[speeds.Length];
        for (var k = 0; k < speeds.Length; k++)
        {
            // A for loop's variable is shared by all its lambdas; without this copy each button
            // would pass 4, the value k ends on.
            var index = k;
            // Centres fall at x = -270, -100, 70 and 240, with 15 units between buttons. A fifth
            // would be centred at 410 and cover the speed text at 430.
            var speed = TextButton("SuDu" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform, sprites, speeds[k], Centre,
                new Vector2(-270f + (k * 170f), -55f), new Vector2(155f, 100f), Orange, speedKeys[k]);
            speed.OnClick.AddListener(replay, r => r.SuDu(index));
            replay.SuDuAnNiu[k] = speed.TargetGraphic as Image;
        }

        replay.SuDuText = Label("SuDuZhi", bar.Transform, "", 40f, Ink, Centre, new Vector2(430f, -55f), new Vector2(120f, 60f));
        var camera = TextButton("JingTou", bar.Transform, sprites, "跟随视角", Centre, new Vector2(620f, -55f), new Vector2(240f, 100f), Blue, KeyCode.V);
        // Pad Y is also the time trial's retry, whose corner button TimeTrialRetry.Start switches
        // off in the other modes.
        camera.AltKey = InputActions.PadY;
        camera.OnClick.AddListener(replay, r => r.JingTou());
        replay.JingTouText = camera.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        // Has no key of its own: Keys below takes it as the button for Esc and pad B.
        var back = TextButton("FanHui", bar.Transform, sprites, "返回", Centre, new Vector2(830f, -55f), new Vector2(160f, 100f), SoftInk);
        back.OnClick.AddListener(replay, r => r.FanHui());
        replay.FanHuiAnNiu = back;

        // The bar works the keys and the pad (focus, Enter / A, Esc / B back); the mouse drag reaches the free
        // camera beneath it (RunReplay lets the keys through while that camera flies).
        var keys = Keys(panel, back, play);
        keys.Modal = false;

        // Without a camera of this name under Uidt, GenSui and ZiYou are left unset here and the
        // rest of the bar is still built.
        if (p.Uidt.Transform.Find(PlayTemplate.CameraName)?.SceneObject is { } cam)
        {
            replay.GenSui = cam.GetComponent<ZhuCamera>();
            var free = cam.AddComponent<FreeOrbitCamera>();
            // Both camera components share one object, so the free one starts disabled and leaves
            // the view to ZhuCamera.
            free.Enabled = false;
            replay.ZiYou = free;
        }

        // Hidden last, once all is wired; normal play starts without the bar.
        panel.SetActive(false);
    }

    /// <summary>The row of ways to play (闯关 计时赛 回放) at the foot of a page of level icons.</summary>
    public static RunModeRow ModeRow(Transform card, SpriteLibrary sprites, Vector2 position, Action refresh)
    {
        var row = Element("PaoFa", card, Centre, position, new Vector2(560f, 80f));
        var chooser = row.AddComponent<RunModeRow>();
        // One button for each entry in RunModeRow.Names; the position in that array is what XuanZe
        // receives, so reordering the names changes what each button chooses.
        var buttons = new Button?[RunModeRow.Names.Length];
        for (var k = 0; k < buttons.Length; k++)
        {
            var index = k;
            // The (k - 1) centres exactly three buttons, at x = -185, 0 and 185, spanning 545 of
            // the row's 560 units. A fourth, at 370, would fall outside the row.
            var button = TextButton("PaoFa" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Transform, sprites, RunModeRow.Names[k], Centre,
                new Vector2((k - 1) * 185f, 0f), new Vector2(175f, 76f), RunModeRow.NotChosen);
            button.OnClick.AddListener(chooser, c => c.XuanZe(index));
            buttons[k] = button;
        }

        chooser.AnNiu = buttons;
        // The caller supplies the refresh; the level select passes one that runs its level list's
        // ChuShiHua again.
        chooser.ShuaXin = refresh;
        return chooser;
    }
}
