using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The player's settings between runs, on the global object: volumes and the two sound switches, the display
/// (full screen, multisampling, shadows), the camera's turn speed and inversion, and the keys of every action.
/// They are read from the preference store when the global object wakes and written back by every settings screen
/// that changes one (<see cref="Save"/>); a full-screen change made with F11 is written at the next frame. What
/// cannot be read falls back to its default, the bindings with a warning per entry.
/// </summary>
public class PlayerSettings : Behaviour
{
    private int _displaySaved = -1;

    protected override void Awake()
    {
        Load(TheWorld);
        _displaySaved = DisplaySettings.Of(TheWorld).Version;
    }

    protected override void Update()
    {
        var display = DisplaySettings.Of(TheWorld);
        if (display.Version != _displaySaved)
        {
            _displaySaved = display.Version;
            SaveDisplay(TheWorld.Prefs, display);
        }
    }

    /// <summary>Applies the stored settings to the world.</summary>
    public static void Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var listener = AudioListener.Of(world);
        listener.Volume = Fraction(prefs, SavedKeys.MasterVolume);
        listener.MusicVolume = Fraction(prefs, SavedKeys.MusicVolume);
        listener.EffectsVolume = Fraction(prefs, SavedKeys.EffectsVolume);
        if (Sources(world) is var (music, click))
        {
            if (music is not null)
            {
                music.Mute = prefs.GetInt(SavedKeys.MusicMuted, 0) == 1;
            }

            if (click is not null)
            {
                click.Mute = prefs.GetInt(SavedKeys.EffectsMuted, 0) == 1;
            }
        }

        var display = DisplaySettings.Of(world);
        display.Fullscreen = prefs.GetInt(SavedKeys.Fullscreen, 0) == 1;
        display.Msaa = prefs.GetInt(SavedKeys.Msaa, 0) == 1;
        display.Shadows = Enum.TryParse<ShadowQuality>(prefs.GetString(SavedKeys.Shadows, nameof(ShadowQuality.On)), out var shadows) && Enum.IsDefined(shadows)
            ? shadows
            : ShadowQuality.On;

        var camera = CameraSettings.Of(world);
        camera.TurnSpeed = prefs.GetFloat(SavedKeys.CameraTurnSpeed, 1f);
        camera.InvertX = prefs.GetInt(SavedKeys.CameraInvertX, 0) == 1;
        camera.InvertY = prefs.GetInt(SavedKeys.CameraInvertY, 0) == 1;
        camera.Follow = prefs.GetInt(SavedKeys.CameraFollow, 0) == 1;

        AccessSettings.Of(world).Load(prefs);
        AccessSettings.Of(world).ApplyTextSize(world);
        AccessSettings.Of(world).ApplyLanguage(world);
        world.Input.Bindings.Load(prefs, SavedKeys.KeyBindings, world.Log);
    }

    /// <summary>Writes every setting as it is now; the store puts it on disk with its next save.</summary>
    public static void Save(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var listener = AudioListener.Of(world);
        prefs.SetFloat(SavedKeys.MasterVolume, listener.Volume);
        prefs.SetFloat(SavedKeys.MusicVolume, listener.MusicVolume);
        prefs.SetFloat(SavedKeys.EffectsVolume, listener.EffectsVolume);
        if (Sources(world) is var (music, click))
        {
            prefs.SetInt(SavedKeys.MusicMuted, music is { Mute: true } ? 1 : 0);
            prefs.SetInt(SavedKeys.EffectsMuted, click is { Mute: true } ? 1 : 0);
        }

        SaveDisplay(prefs, DisplaySettings.Of(world));
        var camera = CameraSettings.Of(world);
        prefs.SetFloat(SavedKeys.CameraTurnSpeed, camera.TurnSpeed);
        prefs.SetInt(SavedKeys.CameraInvertX, camera.InvertX ? 1 : 0);
        prefs.SetInt(SavedKeys.CameraInvertY, camera.InvertY ? 1 : 0);
        prefs.SetInt(SavedKeys.CameraFollow, camera.Follow ? 1 : 0);
        AccessSettings.Of(world).Save(prefs);
        world.Input.Bindings.Save(prefs, SavedKeys.KeyBindings);
    }

    private static void SaveDisplay(IPreferenceStore prefs, DisplaySettings display)
    {
        prefs.SetInt(SavedKeys.Fullscreen, display.Fullscreen ? 1 : 0);
        prefs.SetInt(SavedKeys.Msaa, display.Msaa ? 1 : 0);
        prefs.SetString(SavedKeys.Shadows, display.Shadows.ToString());
    }

    private static float Fraction(IPreferenceStore prefs, string key)
    {
        var value = prefs.GetFloat(key, 1f);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The music and click sources of the global object: its first and second audio source.</summary>
    private static (AudioSource? Music, AudioSource? Click)? Sources(World world)
    {
        if (world.FindWithTag(JingTaiLei.GlobalTag) is not { } global)
        {
            return null;
        }

        var sources = global.GetComponents<AudioSource>();
        return (sources.Count > 0 ? sources[0] : null, sources.Count > 1 ? sources[1] : null);
    }
}
