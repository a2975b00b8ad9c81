using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, adds the renderer and the desktop input to the world, and runs frames until the
/// window closes, the game quits, <see cref="StopWhen"/> says so or the frame limit is reached. Each frame gets the
/// real time since the previous one, or a fixed duration when one is given. The world's display settings (full
/// screen, multisampling, shadows) apply every frame; F11 toggles full screen.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    // raylib has one window per process, so its log has one place to go.
    private static Log? _raylibLog;

    private readonly Log _log;
    private readonly DisplayApplier _display = new();
    private World? _world;
    private bool _open;
    private bool _attached;
    private bool _everFocused;

    public RaylibHost(World world, RaylibHostOptions? options = null)
        : this((world ?? throw new ArgumentNullException(nameof(world))).Log, options) => _world = world;

    /// <summary>
    /// A host without its world yet, so its window can open while the world and its first scene are made on
    /// another thread; <see cref="Attach"/> hands the world over before <see cref="Open"/>.
    /// </summary>
    public RaylibHost(Log log, RaylibHostOptions? options = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Options = options ?? new RaylibHostOptions();
        Renderer = new RaylibRenderSystem { Msaa = Options.Msaa };
        Input = new DesktopInputSource();
    }

    /// <summary>Gives a host made without a world its world; once only.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world is not null && !ReferenceEquals(_world, world))
        {
            throw new InvalidOperationException("This host already has a world.");
        }

        _world = world;
    }

    private World World => _world ?? throw new InvalidOperationException("The host has no world yet: Attach one first.");

    public RaylibHostOptions Options { get; }

    public RaylibRenderSystem Renderer { get; }

    public DesktopInputSource Input { get; }

    /// <summary>Multisampling for this run whatever the world's display settings say (a command-line switch); null follows them.</summary>
    public bool? MsaaOverride
    {
        get => _display.MsaaOverride;
        set => _display.MsaaOverride = value;
    }

    /// <summary>Shadow quality for this run whatever the world's display settings say; null follows them.</summary>
    public ShadowQuality? ShadowsOverride
    {
        get => _display.ShadowsOverride;
        set => _display.ShadowsOverride = value;
    }

    /// <summary>Frames per second to hold to, 0 for as fast as it can; changes take effect at once.</summary>
    public int TargetFps
    {
        get => Options.TargetFps;
        set
        {
            Options.TargetFps = Math.Max(0, value);
            if (_open)
            {
                SetTargetFPS(Options.TargetFps);
            }
        }
    }

    /// <summary>Checked after every frame; true ends the run as <see cref="RunOutcome.InputEnd"/>.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>The window lost (false) or regained (true) the keyboard focus; the game pauses on loss.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called after every frame with its number (1 for the first).</summary>
    public event Action<int>? FrameDone;

    /// <summary>Opens the window and puts the renderer and the desktop input into the world. Throws when there is no display to open it on.</summary>
    public void Open()
    {
        OpenWindow();
        if (_attached)
        {
            return;
        }

        _attached = true;
        World.AddSystem(Renderer);
        World.Input.AddSource(Input);
        UpdateScreen();
    }

    /// <summary>
    /// Opens the window alone, without touching the world, so another thread may build the world's first scene
    /// meanwhile; <see cref="Open"/> then joins the two. Throws when there is no display to open it on. The
    /// renderer gets its GPU side ready before the first frame (<see cref="RaylibRenderSystem.Prepare"/>), at
    /// once when the caller asks for it with <see cref="PrepareRenderer"/>.
    /// </summary>
    public void OpenWindow()
    {
        if (_open)
        {
            return;
        }

        // Without a display raylib fails deep inside GLFW and may take the process with it: say so first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set).");
        }

        RasterThreads.Limit();
        _raylibLog = _log;
        unsafe
        {
            SetTraceLogCallback(&OnRaylibLog);
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        InitWindow(Options.Width, Options.Height, Options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ").");
        }

        _open = true;
        SetWindowMinSize(320, 180);
        SetExitKey(KeyboardKey.Null); // Esc is the game's pause and back key
        SetTargetFPS(Options.TargetFps);
    }

    /// <summary>
    /// Gets the renderer's GPU side ready with the multisampling and shadows it is given, while the world may still
    /// be built elsewhere; the window must be open. Without it the first frame does it.
    /// </summary>
    public void PrepareRenderer(bool msaa, ShadowQuality shadows)
    {
        Renderer.Msaa = msaa;
        Renderer.Shadows = shadows;
        Renderer.Prepare(_log);
    }

    /// <summary>
    /// Runs frames. With <paramref name="screenshotPath"/>, frame <paramref name="screenshotFrame"/> is also saved
    /// to that file (exactly that path) before it is shown.
    /// </summary>
    public RunResult Run(int? maxFrames = null, double? fixedDeltaTime = null, string? screenshotPath = null, int screenshotFrame = 1)
    {
        Open();
        if (maxFrames <= 0)
        {
            return new RunResult(RunOutcome.Frames, 0, World.Time.UnscaledTime);
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (true)
        {
            if (WindowShouldClose())
            {
                return new RunResult(RunOutcome.WindowClosed, frames, World.Time.UnscaledTime);
            }

            // The player's display settings (F11 among them) apply before the frame is drawn.
            _display.Apply(World, Renderer);
            UpdateScreen();
            var now = clock.Elapsed.TotalSeconds;
            var dt = fixedDeltaTime ?? (frames == 0 ? 1.0 / Math.Max(1, Options.TargetFps == 0 ? 60 : Options.TargetFps) : now - last);
            last = now;
            if (screenshotPath is not null && frames + 1 == Math.Max(1, screenshotFrame))
            {
                Renderer.CapturePath = screenshotPath;
            }

            World.Tick(dt);
            frames++;
            FrameDone?.Invoke(frames);
            if (World.QuitRequested)
            {
                return new RunResult(RunOutcome.Quit, frames, World.Time.UnscaledTime);
            }

            if (StopWhen?.Invoke() == true)
            {
                return new RunResult(RunOutcome.InputEnd, frames, World.Time.UnscaledTime);
            }

            if (frames >= maxFrames)
            {
                return new RunResult(RunOutcome.Frames, frames, World.Time.UnscaledTime);
            }
        }
    }

    private void UpdateScreen()
    {
        var screen = World.Screen;
        screen.Width = Math.Max(1, GetScreenWidth());
        screen.Height = Math.Max(1, GetScreenHeight());
        screen.Dpi = 96f * GetWindowScaleDPI().X;

        // A window that never had the focus (a display without a window manager) counts as focused,
        // so a run under a virtual display does not sit paused.
        var focused = IsWindowFocused();
        _everFocused |= focused;
        var hasFocus = focused || !_everFocused;
        if (hasFocus != screen.HasFocus)
        {
            screen.HasFocus = hasFocus;
            FocusChanged?.Invoke(hasFocus);
        }
    }

    /// <summary>
    /// Gives the open window its icon (the title bar, the task switcher); the picture is copied, so the texture
    /// may go. Ignored before the window opens.
    /// </summary>
    public void SetIcon(Rendering.Texture2D icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (!_open)
        {
            return;
        }

        // raylib wants the top row first; textures keep the bottom row first.
        var pixels = new byte[icon.Width * icon.Height * 4];
        var at = 0;
        for (var y = icon.Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var p = icon.Pixels[(y * icon.Width) + x];
                pixels[at++] = p.R;
                pixels[at++] = p.G;
                pixels[at++] = p.B;
                pixels[at++] = p.A;
            }
        }

        unsafe
        {
            fixed (byte* data = pixels)
            {
                SetWindowIcon(new Image
                {
                    Data = data,
                    Width = icon.Width,
                    Height = icon.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var log = _raylibLog;
        if (log is null)
        {
            return;
        }

        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                log.Error(message);
                break;
            case TraceLogLevel.Warning:
                log.Warning(message);
                break;
            default:
                log.Info(message);
                break;
        }
    }

    /// <summary>Releases the GPU resources and closes the window.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Input.Dispose();
        Renderer.ReleaseGpu();
        if (_attached)
        {
            _attached = false;
            World.Input.RemoveSource(Input);
        }

        CloseWindow();
        _raylibLog = null;
    }
}
