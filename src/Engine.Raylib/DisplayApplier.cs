using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Brings the window and the renderer in line with the world's <see cref="DisplaySettings"/> once a frame:
/// borderless full screen or the window, multisampling of the 3D view and the shadow quality. The renderer
/// switches the last two between frames (the 3D view goes through its own multisampled buffer), so none of them
/// needs a new window. F11 flips the full-screen setting, so the game keeps it too.
/// </summary>
internal sealed class DisplayApplier
{
    private bool? _fullscreen;
    private bool? _msaa;
    private ShadowQuality? _shadows;

    /// <summary>Multisampling whatever the settings say, for one run; null follows them.</summary>
    public bool? MsaaOverride { get; set; }

    /// <summary>Shadow quality whatever the settings say, for one run; null follows them.</summary>
    public ShadowQuality? ShadowsOverride { get; set; }

    public void Apply(World world, RaylibRenderSystem renderer)
    {
        var settings = DisplaySettings.Of(world);
        if (IsKeyPressed(KeyboardKey.F11))
        {
            settings.Fullscreen = !settings.Fullscreen;
        }

        if (_fullscreen != settings.Fullscreen)
        {
            if (settings.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                ToggleBorderlessWindowed();
            }

            _fullscreen = settings.Fullscreen;
            world.Log.Info(settings.Fullscreen ? "Display: full screen." : "Display: windowed.");
        }

        var msaa = MsaaOverride ?? settings.Msaa;
        if (_msaa != msaa)
        {
            _msaa = msaa;
            renderer.Msaa = msaa;
            world.Log.Info($"Display: multisampling {(msaa ? "on" : "off")}.");
        }

        var shadows = ShadowsOverride ?? settings.Shadows;
        if (_shadows != shadows)
        {
            _shadows = shadows;
            renderer.Shadows = shadows;
            world.Log.Info($"Display: shadows {shadows.ToString().ToLowerInvariant()}.");
        }
    }
}
