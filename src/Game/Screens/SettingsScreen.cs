/*
 * Lays out the settings dialog in code. Build makes the card, then a tab button and a page for
 * each entry of TabNames, and hands both arrays to SettingsTabs, which the tab buttons call with
 * their index. The page methods place their rows through Slider, Switch and ControlsTab; the
 * behaviours attached there read and store the settings, so this class keeps no state between
 * calls. Pages and dialog are left inactive, and whoever opens the dialog activates it. Positions
 * are mostly offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The settings screen, built the same for the menu and for the pause panel of every play copy: a dialog with the
/// tabs 声音 (master, music and effects volume, the music and click switches), 画面 (full screen, multisampling,
/// shadows), 操作 (two keys for every action of play, conflicts, reset), 视角 (turn speed, inversion) and 编辑
/// (two keys for each of the level editor's own actions) and 辅助 (the marks beside colours, the colour-vision
/// palette, fewer flashes and less motion). Every page shows
/// the settings as they are each time it opens; each change applies at once and is kept between runs.
/// </summary>
public static class SettingsScreen
{
    public const string Name = "SheZhiMianBan";

    /// <summary>
    /// A name's position is its tab's index, so this list has to stay in step with the pages array
    /// in Build: a name added here without a page there leaves a tab with nothing at its index.
    /// </summary>
    public static readonly string[] TabNames = ["声音", "画面", "操作", "视角", "编辑", "辅助"];

    private static readonly Vector2 CardSize = new(1560f, 980f);
    private static readonly Vector2 RowLabel = new(300f, 80f);

    /// <summary>Builds the dialog under parent, hidden; returns it with its close button.</summary>
    public static (SceneObject Dialog, Button Close) Build(Transform parent, SpriteLibrary sprites, Color titleColour)
    {
        var dialog = Dialog(Name, parent, sprites, "设置", CardSize, titleColour, out var card);
        var tabs = dialog.AddComponent<SettingsTabs>();
        var tabButtons = new Button[TabNames.Length];
        for (var k = 0; k < TabNames.Length; k++)
        {
            // A for loop has one k for all its passes, so the handler captures a copy; with k
            // itself, every tab would ask for index 6 once the loop has ended.
            var index = k;
            // The offset centres the row for any number of tabs. With six, k - 2.5 runs from -2.5
            // to 2.5, which puts the buttons at x -625 to 625. The last one ends at 740, inside
            // the card's half width of 780; with a seventh tab it would end at 865.
            tabButtons[k] = TextButton("Tab" + k, card.Transform, sprites, TabNames[k], Centre, new Vector2((k - ((TabNames.Length - 1) / 2f)) * 250f, 330f), new Vector2(230f, 96f), Grey);
            tabButtons[k].OnClick.AddListener(tabs, t => t.Show(index));
        }

        // Same order as TabNames. The editor page lists just the actions whose contexts equal
        // EditorOnly exactly, so an action that also works elsewhere is left out of it.
        var pages = new[]
        {
            SoundTab(card, sprites),
            DisplayTab(card, sprites),
            ControlsTab(card, sprites, "CaoZuo", InputActions.In(InputActions.PlayContext), null),
            CameraTab(card, sprites),
            ControlsTab(card, sprites, "BianJiCaoZuo", InputActions.Defaults.Where(a => a.WorksIn.SequenceEqual(InputActions.EditorOnly)).ToArray(),
                "编辑器里，光标、视角和菜单用“操作”页的移动、转动、拉近拉远和暂停键；按住 Shift 细调"),
            AccessPage.Fill(Page(card, AccessPage.Name), sprites),
        };
        tabs.Tabs = tabButtons;
        tabs.Pages = pages;

        var close = TextButton("GuanBi", card.Transform, sprites, "关闭", Centre, new Vector2(0f, -420f), new Vector2(360f, 100f), Green);
        // The returned button already plays the click and hides the dialog, so a caller adds only
        // what should happen besides.
        close.OnClick.AddListener(dialog.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        close.OnClick.AddListener(dialog.Transform, t => t.SceneObject.SetActive(false));
        Keys(dialog, close, tabButtons[0]);
        dialog.SetActive(false);
        return (dialog, close);
    }

    /// <summary>
    /// The pages made here share one rectangle, 1480 by 640 and 40 below the card's centre, so two
    /// active at once would cover each other. A page is inactive before its rows are added, which
    /// lets a row's component get its setting before it is first enabled.
    /// </summary>
    private static SceneObject Page(SceneObject card, string name)
    {
        var page = Element(name, card.Transform, Centre, new Vector2(0f, -40f), new Vector2(CardSize.X - 80f, 640f));
        page.SetActive(false);
        return page;
    }

    private static SceneObject SoundTab(SceneObject card, SpriteLibrary sprites)
    {
        var page = Page(card, "ShengYin");
        Slider(page, sprites, "总音量", 230f, SliderSetting.MasterVolume);
        Slider(page, sprites, "音乐音量", 120f, SliderSetting.MusicVolume);
        Slider(page, sprites, "音效音量", 10f, SliderSetting.EffectsVolume);
        // The two sound switches stand side by side and share one UISeZhi, whose image array holds
        // music at 0 and click at 1.
        var switches = page.AddComponent<UISeZhi>();
        var music = SettingRow(page, sprites, "音乐", -120f, switches, s => s.JingYing(), labelSize: 48f, x: -330f);
        var click = SettingRow(page, sprites, "音效", -120f, switches, s => s.JingYing_BeiJin(), labelSize: 48f, x: 330f);
        switches.image = [music, click];
        switches.sprites = SwitchFaces(sprites);
        Label("ShuoMing", page.Transform, "音量从 0 到 100%，方向键左右或手柄左右调节；开关关掉整条声音", 34f, SoftInk, Centre, new Vector2(0f, -250f), new Vector2(1400f, 60f));
        return page;
    }

    private static SceneObject DisplayTab(SceneObject card, SpriteLibrary sprites)
    {
        var page = Page(card, "HuaMian");
        Switch(page, sprites, "全屏", 200f, SwitchSetting.Fullscreen);
        Switch(page, sprites, "抗锯齿", 80f, SwitchSetting.Msaa);
        Switch(page, sprites, "阴影", -40f, SwitchSetting.Shadows);
        // Unlike the rows above, this one does not go through DisplaySettings: SettingSwitch.Flip
        // writes its preference directly.
        Switch(page, sprites, "最佳幽灵", -160f, SwitchSetting.Ghosts);
        Label("ShuoMing", page.Transform, "F11 也能切换全屏；幽灵是关卡最佳成绩的半透明身影；改动马上生效，下次启动照旧", 34f, SoftInk, Centre, new Vector2(0f, -270f), new Vector2(1400f, 60f));
        return page;
    }

    private static SceneObject CameraTab(SceneObject card, SpriteLibrary sprites)
    {
        var page = Page(card, "ShiJiao");
        Slider(page, sprites, "转动速度", 230f, SliderSetting.CameraTurnSpeed);
        Switch(page, sprites, "左右反转", 120f, SwitchSetting.InvertX);
        Switch(page, sprites, "上下反转", 10f, SwitchSetting.InvertY);
        // This switch chooses between two cameras, so its caption reads 环绕 or 跟随 instead of 开 or
        // 关.
        Switch(page, sprites, "镜头", -100f, SwitchSetting.CameraFollow);
        Label("ShuoMing", page.Transform, "对鼠标拖动、转动视角的按键和手柄右摇杆都有效", 34f, SoftInk, Centre, new Vector2(0f, -200f), new Vector2(1400f, 60f));
        return page;
    }

    /// <summary>Two key slots for each of the actions, in two columns; a long list sits closer, with its note under it.</summary>
    private static SceneObject ControlsTab(SceneObject card, SpriteLibrary sprites, string name, IReadOnlyList<InputAction> list, string? note)
    {
        var page = Page(card, name);
        var controls = page.AddComponent<ControlsPage>();
        var actions = list.Select(a => a.Name).ToArray();
        var slots = new Button?[actions.Length * 2];
        // Rounded up, so an odd count puts the extra action in the left column: 9 actions give 5
        // on the left and 4 on the right.
        var perColumn = (actions.Length + 1) / 2;
        // At the wide spacing an eighth row would sit at y -238 and run into the conflict line at
        // -250. The tight spacing has room for nine rows, the ninth at -192; a tenth, at -246,
        // would meet that line again.
        var tight = perColumn > 7;
        for (var k = 0; k < actions.Length; k++)
        {
            var x = k < perColumn ? -380f : 380f;
            var y = tight ? 240f - ((k % perColumn) * 54f) : 210f - ((k % perColumn) * 64f);
            Label("MingZi" + k, page.Transform, ActionNames.Of(actions[k]), 36f, Ink, Centre, new Vector2(x - 230f, y), new Vector2(200f, 64f), TextAnchor.MiddleRight);
            for (var slot = 0; slot < 2; slot++)
            {
                // Action k owns slots 2k and 2k + 1, so action 3 has 6 and 7. The Slots and
                // Actions arrays given to ControlsPage below are paired by this rule. Being
                // declared inside the loop, index is a fresh variable for each handler.
                var index = (2 * k) + slot;
                var button = TextButton("AnJian" + index, page.Transform, sprites, "", Centre, new Vector2(x + 10f + (slot * 190f), y), new Vector2(176f, 60f), ControlsPage.SlotColour);
                button.OnClick.AddListener(controls, c => c.Rebind(index));
                // A key's name is read at a glance: larger than a caption of its button's height, shrinking for a
                // long name ("Backspace") rather than running out of the slot.
                if (button.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } caption)
                {
                    caption.FontSize = 34f;
                    caption.BestFit = true;
                    caption.MinFontSize = 24f;
                }

                slots[index] = button;
            }
        }

        controls.Slots = slots;
        controls.Actions = actions;
        controls.ConflictLine = Label("ChongTu", page.Transform, "", 32f, SoftInk, Centre, new Vector2(0f, tight ? -255f : -250f), new Vector2(1440f, 56f));
        if (note is not null)
        {
            Label("ShuoMing", page.Transform, note, 28f, SoftInk, Centre, new Vector2(0f, -305f), new Vector2(1440f, 44f));
        }

        // Beside the close button, on the dialog's bottom row.
        var reset = TextButton("HuiFu", page.Transform, sprites, "恢复默认", Centre, new Vector2(-520f, -380f), new Vector2(300f, 90f), Orange);
        // The page's centre lies 40 below the card's, so y -380 here is -420 on the card, level
        // with the close button. As a child of the page, the button shows and hides with it.
        reset.OnClick.AddListener(controls, c => c.ResetAll());
        return page;
    }

    private static void Slider(SceneObject page, SpriteLibrary sprites, string name, float y, SliderSetting setting)
    {
        Label("MingZi" + name, page.Transform, name, 44f, Ink, Centre, new Vector2(-520f, y), RowLabel, TextAnchor.MiddleRight);
        // The track spans x -360 to 400, between the name, which ends at -370, and the value,
        // which begins at 430.
        var track = Element("HuaKuai" + name, page.Transform, Centre, new Vector2(20f, y), new Vector2(760f, 56f), Centre);
        var face = Panel(track, sprites, Grey);
        var fill = Stretch("TianChong", track.Transform, inset: 8f);
        var bar = AddImage(fill, Green, sprites.Get("white"));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Fill and handle ignore the pointer, so a press on either reaches the track, which
        // carries the Slider.
        bar.RaycastTarget = false;
        var handle = Element("BaShou", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), Centre);
        AddImage(handle, Color.White, sprites.Get("circle")).RaycastTarget = false;
        // The Slider goes on before SettingSlider, which looks for it on the same object when it
        // wakes.
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = face;
        slider.Fill = bar;
        slider.Handle = (RectTransform)handle.Transform;
        var shown = track.AddComponent<SettingSlider>();
        shown.Setting = setting;
        shown.ValueText = Label("ShuZhi" + name, page.Transform, "", 40f, Ink, Centre, new Vector2(520f, y), new Vector2(180f, 70f));
    }

    private static void Switch(SceneObject page, SpriteLibrary sprites, string name, float y, SwitchSetting setting)
    {
        Label("MingZi" + name, page.Transform, name, 44f, Ink, Centre, new Vector2(-220f, y), RowLabel, TextAnchor.MiddleRight);
        // The caption given here is only a start: SettingSwitch finds the button's "Text" child
        // and writes the real state when the page is enabled.
        var button = TextButton("KaiGuan" + name, page.Transform, sprites, SettingSwitch.OnText, Centre, new Vector2(150f, y), new Vector2(260f, 96f), Blue);
        button.SceneObject.AddComponent<SettingSwitch>().Setting = setting;
    }
}
