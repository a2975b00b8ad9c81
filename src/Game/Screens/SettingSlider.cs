/*
 * Ties a slider to one of three volumes or to the camera's turn speed. On enabling, the range and
 * the current value go into the slider; on moving, Changed writes the value straight into the
 * world's settings, redraws the caption and saves all settings through PlayerSettings. Setting has
 * to be chosen before the first enabling, since the range is picked from it there.
 */
using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Screens;

/// <summary>Which of the player's settings a slider shows and sets.</summary>
public enum SliderSetting
{
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    CameraTurnSpeed,
}

/// <summary>
/// A settings slider: it shows the setting as it is each time its screen opens, sets it as it moves, keeps it
/// between runs and writes the value beside it ("80%", "×1.25").
/// </summary>
public class SettingSlider : Behaviour
{
    public SliderSetting Setting;

    /// <summary>The text that shows the value.</summary>
    public Text? ValueText;

    private Slider? _slider;

    protected override void Awake()
    {
        // The Slider must already be on this object when it wakes; without one, no listener is
        // added and OnEnable returns early.
        _slider = GetComponent<Slider>();
        _slider?.OnValueChanged.AddListener(this, static (s, v) => s.Changed(v));
    }

    protected override void OnEnable()
    {
        if (_slider is null)
        {
            return;
        }

        (_slider.MinValue, _slider.MaxValue, _slider.Step) = Setting == SliderSetting.CameraTurnSpeed
            ? (CameraSettings.MinTurnSpeed, CameraSettings.MaxTurnSpeed, 0.25f)
            : (0f, 1f, 0.05f);
        // The range is set first, so the value is placed on the right scale. The setter without
        // notification keeps the mere opening of the screen from running Changed and saving.
        _slider.SetValueWithoutNotify(Read());
        ShowValue(_slider.Value);
    }

    private float Read()
    {
        var world = TheWorld;
        var listener = AudioListener.Of(world);
        return Setting switch
        {
            SliderSetting.MasterVolume => listener.Volume,
            SliderSetting.MusicVolume => listener.MusicVolume,
            SliderSetting.EffectsVolume => listener.EffectsVolume,
            _ => CameraSettings.Of(world).TurnSpeed,
        };
    }

    private void Changed(float value)
    {
        var world = TheWorld;
        var listener = AudioListener.Of(world);
        switch (Setting)
        {
            case SliderSetting.MasterVolume:
                listener.Volume = value;
                break;
            case SliderSetting.MusicVolume:
                listener.MusicVolume = value;
                break;
            case SliderSetting.EffectsVolume:
                listener.EffectsVolume = value;
                break;
            default:
                CameraSettings.Of(world).TurnSpeed = value;
                break;
        }

        ShowValue(value);
        PlayerSettings.Save(world);
    }

    private void ShowValue(float value)
    {
        if (ValueText is not null)
        {
            // Turn speed drops trailing zeros: 1 reads "×1" and 1.5 reads "×1.5". A volume is
            // rounded before the cast, because a product just under a whole number would otherwise
            // lose one percent.
            ValueText.Value = Setting == SliderSetting.CameraTurnSpeed
                ? "×" + value.ToString("0.##", CultureInfo.InvariantCulture)
                : ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
