/*
 * Connects one settings button to one value in the world's AccessSettings. Awake finds the caption
 * text and hooks the button's click to Step; Step changes the value through its property, pushes
 * text size or language on to the UI, plays the click, redraws the caption and saves. The
 * component keeps no copy of the value: Caption reads AccessSettings afresh, so OnEnable is enough
 * to catch changes made while the button was hidden.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// <summary>Which of the 辅助 settings a button shows and steps.</summary>
public enum AccessSetting
{
    /// <summary>
    /// As the enum's zero value, this is what a new AccessSwitch holds until Setting is assigned.
    /// The default branches of Caption and Step also land here, so a member added without its own
    /// cases would show and flip the marks.
    /// </summary>
    Marks,
    Palette,
    Calm,
    GameSpeed,
    Forgiving,
    ToggleCrouch,
    ToggleWalk,
    Captions,
    TextSize,
    Language,
}

/// <summary>
/// A button of the 辅助 page: a press steps its setting to the next value (a switch flips, a choice goes round),
/// which applies at once and is kept between runs; its caption says the value as it is whenever the page opens.
/// </summary>
public class AccessSwitch : Behaviour
{
    public const string OnText = "开";
    public const string OffText = "关";

    /// <summary>The languages' names, each in its own language, in the order of <see cref="GameLanguage"/>.</summary>
    public static IReadOnlyList<string> LanguageNames { get; } = ["中文", "English"];

    /// <summary>The palettes' names, in the order of <see cref="ColourVision"/>.</summary>
    public static IReadOnlyList<string> PaletteNames { get; } = ["常规", "红色弱", "绿色弱", "蓝黄色弱"];

    public AccessSetting Setting;

    private Text? _caption;

    protected override void Awake()
    {
        // Without a child called "Text" the caption stays null and Show does nothing, while the
        // button still steps its setting.
        _caption = Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        GetComponent<Button>()?.OnClick.AddListener(this, static s => s.Step());
    }

    protected override void OnEnable() => Show();

    public string Caption
    {
        get
        {
            var access = AccessSettings.Of(TheWorld);
            return Setting switch
            {
                AccessSetting.Palette => PaletteNames[(int)access.Palette],
                AccessSetting.Calm => access.Calm ? OnText : OffText,
                AccessSetting.GameSpeed => access.GameSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
                AccessSetting.Forgiving => access.Forgiving ? OnText : OffText,
                AccessSetting.ToggleCrouch => access.ToggleCrouch ? OnText : OffText,
                AccessSetting.ToggleWalk => access.ToggleWalk ? OnText : OffText,
                AccessSetting.Captions => access.Captions ? OnText : OffText,
                AccessSetting.TextSize => access.TextSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
                AccessSetting.Language => LanguageNames[(int)access.Language],
                _ => access.Marks ? OnText : OffText,
            };
        }
    }

    public void Step()
    {
        var world = TheWorld;
        var access = AccessSettings.Of(world);
        switch (Setting)
        {
            case AccessSetting.Palette:
                // The name list's length sets the cycle, so it must match the enum's count: with
                // four names, Tritan (3) gives (3 + 1) % 4 = 0, back to Normal.
                access.Palette = (ColourVision)(((int)access.Palette + 1) % PaletteNames.Count);
                break;
            case AccessSetting.Calm:
                access.Calm = !access.Calm;
                break;
            case AccessSetting.GameSpeed:
                var speeds = AccessSettings.GameSpeeds;
                // Goes round the allowed list by position: 100 (index 0) leads to 80, then 60, and
                // (2 + 1) % 3 = 0 returns to 100.
                access.GameSpeed = speeds[(speeds.ToList().IndexOf(access.GameSpeed) + 1) % speeds.Count];
                break;
            case AccessSetting.Forgiving:
                access.Forgiving = !access.Forgiving;
                break;
            case AccessSetting.ToggleCrouch:
                access.ToggleCrouch = !access.ToggleCrouch;
                break;
            case AccessSetting.ToggleWalk:
                access.ToggleWalk = !access.ToggleWalk;
                break;
            case AccessSetting.Captions:
                access.Captions = !access.Captions;
                break;
            case AccessSetting.TextSize:
                var sizes = AccessSettings.TextSizes;
                access.TextSize = sizes[(sizes.ToList().IndexOf(access.TextSize) + 1) % sizes.Count];
                // The setter only stores the number; this call hands the renderer its scale, 125
                // becoming 1.25.
                access.ApplyTextSize(world);
                break;
            case AccessSetting.Language:
                access.Language = (GameLanguage)(((int)access.Language + 1) % LanguageNames.Count);
                access.ApplyLanguage(world);
                break;
            default:
                access.Marks = !access.Marks;
                break;
        }

        Musice_BaoLiu.Click(world);
        Show();
        PlayerSettings.Save(world);
    }

    private void Show()
    {
        if (_caption is not null)
        {
            _caption.Value = Caption;
        }
    }
}
