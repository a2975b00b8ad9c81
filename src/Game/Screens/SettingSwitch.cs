using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// <summary>Which of the player's settings a switch shows and flips.</summary>
public enum SwitchSetting
{
    Fullscreen,
    Msaa,
    Shadows,
    InvertX,
    InvertY,

    /// <summary>The ghost of the level's best run.</summary>
    Ghosts,
    /// <summary>The play camera: 环绕 (the orbit camera) or 跟随 (the follow camera).</summary>
    CameraFollow,
}

/// <summary>
/// A settings switch on a button: a press flips the setting (shadows step 关 → 开 → 高), which applies at once
/// and is kept between runs; its caption says the setting as it is each time its screen opens.
/// </summary>
public class SettingSwitch : Behaviour
{
    public const string OnText = "开";
    public const string OffText = "关";
    public const string HighText = "高";
    public const string OrbitText = "环绕";
    public const string FollowText = "跟随";

    public SwitchSetting Setting;

    private Text? _caption;

    protected override void Awake()
    {
        _caption = Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        GetComponent<Button>()?.OnClick.AddListener(this, static s => s.Flip());
    }

    protected override void OnEnable() => Show();

    /// <summary>The caption the setting has now.</summary>
    public string Caption => Setting == SwitchSetting.Shadows
        ? DisplaySettings.Of(TheWorld).Shadows switch
        {
            ShadowQuality.Off => OffText,
            ShadowQuality.High => HighText,
            _ => OnText,
        }
        : Setting == SwitchSetting.CameraFollow
            ? CameraSettings.Of(TheWorld).Follow ? FollowText : OrbitText
            : Read() ? OnText : OffText;

    public void Flip()
    {
        var world = TheWorld;
        var display = DisplaySettings.Of(world);
        var camera = CameraSettings.Of(world);
        switch (Setting)
        {
            case SwitchSetting.Fullscreen:
                display.Fullscreen = !display.Fullscreen;
                break;
            case SwitchSetting.Msaa:
                display.Msaa = !display.Msaa;
                break;
            case SwitchSetting.Shadows:
                display.Shadows = display.Shadows switch
                {
                    ShadowQuality.Off => ShadowQuality.On,
                    ShadowQuality.On => ShadowQuality.High,
                    _ => ShadowQuality.Off,
                };
                break;
            case SwitchSetting.InvertX:
                camera.InvertX = !camera.InvertX;
                break;
            case SwitchSetting.InvertY:
                camera.InvertY = !camera.InvertY;
                break;
            case SwitchSetting.Ghosts:
                world.Prefs.SetInt(SavedKeys.Ghosts, RunRecorder.GhostsOn(world) ? 0 : 1);
                break;
            case SwitchSetting.CameraFollow:
                camera.Follow = !camera.Follow;
                break;
        }

        Musice_BaoLiu.Click(world);
        Show();
        PlayerSettings.Save(world);
    }

    private bool Read()
    {
        var world = TheWorld;
        return Setting switch
        {
            SwitchSetting.Fullscreen => DisplaySettings.Of(world).Fullscreen,
            SwitchSetting.Msaa => DisplaySettings.Of(world).Msaa,
            SwitchSetting.InvertX => CameraSettings.Of(world).InvertX,
            SwitchSetting.InvertY => CameraSettings.Of(world).InvertY,
            SwitchSetting.Ghosts => RunRecorder.GhostsOn(world),
            _ => DisplaySettings.Of(world).Shadows != ShadowQuality.Off,
        };
    }

    private void Show()
    {
        if (_caption is not null)
        {
            _caption.Value = Caption;
        }
    }
}
