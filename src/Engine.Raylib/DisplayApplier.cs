using System.Runtime.InteropServices;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Brings the window in line with the world's <see cref="DisplaySettings"/> once a frame: borderless full screen or
/// the window, and multisampling switched on or off in the GL state (the window is opened with a multisampled
/// framebuffer, so the switch needs no new window). F11 flips the full-screen setting, so the game keeps it too.
/// </summary>
internal sealed partial class DisplayApplier
{
    private const int GlMultisample = 0x809D;
    private const int GlSamples = 0x80A9;

    // GL 1.0 entry points, exported by the system's GL library on every desktop.
    private const string GlLibrary = "QiaoKuaiSystemGL";

    private static readonly string[] GlLibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    private bool? _fullscreen;
    private bool? _msaa;

    static DisplayApplier() => NativeLibrary.SetDllImportResolver(typeof(DisplayApplier).Assembly, Resolve);

    /// <summary>Samples per pixel of the window's framebuffer (0 when it has none), read once the window is open.</summary>
    public int Samples { get; private set; }

    /// <summary>Whether multisampling is on in the GL state now.</summary>
    public bool MultisampleOn { get; private set; }

    public void Opened()
    {
        var samples = 0;
        if (TryGl(() => GetIntegerv(GlSamples, ref samples)))
        {
            Samples = samples;
        }
    }

    public void Apply(World world)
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

        if (_msaa != settings.Msaa)
        {
            _msaa = settings.Msaa;
            if (TryGl(() =>
            {
                if (settings.Msaa)
                {
                    Enable(GlMultisample);
                }
                else
                {
                    Disable(GlMultisample);
                }

                MultisampleOn = IsEnabled(GlMultisample);
            }))
            {
                world.Log.Info($"Display: multisampling {(MultisampleOn ? "on" : "off")} ({Samples} samples per pixel).");
            }
        }
    }

    private static bool TryGl(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != GlLibrary)
        {
            return IntPtr.Zero;
        }

        foreach (var candidate in GlLibraryNames)
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    [LibraryImport(GlLibrary, EntryPoint = "glEnable")]
    private static partial void Enable(int capability);

    [LibraryImport(GlLibrary, EntryPoint = "glDisable")]
    private static partial void Disable(int capability);

    [LibraryImport(GlLibrary, EntryPoint = "glIsEnabled")]
    private static partial byte IsEnabledRaw(int capability);

    private static bool IsEnabled(int capability) => IsEnabledRaw(capability) != 0;

    [LibraryImport(GlLibrary, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, ref int value);
}
