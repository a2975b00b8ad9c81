using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Raylib;
using QiaoKuai.Engine.Raylib.UI;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.App;

/// <summary>Wires a run together: log, storage, world, scene, input script, host, and what is written at exit.</summary>
internal static class AppRunner
{
    private const int DefaultHeadlessFrames = 600;
    private const int DefaultBenchFrames = 600;
    private const int DefaultScreenshotFrame = 60;
    private const int ShowcaseIndex = 10;
    private const int BenchIndex = 11;
    private const int TestRoomIndex = 12;

    public static int Run(AppOptions options)
    {
        var log = new Log();
        using var logFile = AppLog.Attach(log, AppLog.DefaultPath());
        try
        {
            return options.Headless || options.Bench ? RunWorld(options, log) : RunWindow(options, log);
        }
        catch (Exception ex)
        {
            log.Error($"The run failed: {ex}");
            return 1;
        }
    }

    /// <summary>A headless run or a bench: the world, its first scene, then frames.</summary>
    private static int RunWorld(AppOptions options, Log log)
    {
        using var world = CreateWorld(options, log, out var script, out var failure);
        if (world is null)
        {
            return failure;
        }

        if (options.Bench)
        {
            return options.Headless ? BenchHeadless(world, options) : BenchWindow(world, options);
        }

        // Headless runs keep the silent sound back end the scenes add.
        Game.GameSystems.AddTo(world);
        if (!TryLoadFirst(world, options))
        {
            return 2;
        }

        if (options.Screenshot is not null)
        {
            log.Warning("--screenshot needs the window; no picture is taken in a headless run.");
        }

        var host = new HeadlessHost(world) { StopWhen = StopCondition(script, headless: true) };
        host.FrameDone += _ => AwaitLevelReads(world);
        var frames = options.Frames ?? (script is null ? DefaultHeadlessFrames : int.MaxValue);
        var result = host.Run(frames, options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime);
        WriteOutputs(world, result, options);
        return 0;
    }

    /// <summary>
    /// The window run. The world and its first scene are made, and the sound device opened, on a worker thread
    /// while this thread opens the window and gets its shaders ready: neither needs the other, and together
    /// they were most of the wait for the first frame. The world is touched by one thread at a time: the worker
    /// until it is done, then this one.
    /// </summary>
    private static int RunWindow(AppOptions options, Log log)
    {
        var host = new RaylibHost(log);
        World? world = null;
        try
        {
            ApplyDisplay(host, options);
            ScriptedInputSource? script = null;
            var failure = 0;
            var prepared = Task.Run(() =>
            {
                world = CreateWorld(options, log, out script, out failure);
                if (world is null)
                {
                    return false;
                }

                Game.GameSystems.AddTo(world, new QiaoKuai.Engine.Raylib.Audio.RaylibAudioBackend(log));
                failure = 2;
                return TryLoadFirst(world, options);
            });
            var opened = TryOpen(host.OpenWindow, log);
            if (!prepared.GetAwaiter().GetResult() || world is null)
            {
                return failure;
            }

            if (!opened)
            {
                return 1;
            }

            host.Attach(world);
            RaylibUi.Attach(host, world);
            host.Open();
            host.StopWhen = StopCondition(script, headless: false);
            host.FocusChanged += focused => log.Info(focused ? "Window focused." : "Window lost the focus.");
            if (script is not null)
            {
                script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            }

            host.FrameDone += frame =>
            {
                if (frame == 1)
                {
                    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {since.TotalMilliseconds:0} ms after the process started."));
                }
            };
            var result = host.Run(options.Frames, options.FixedDeltaTime, options.Screenshot, options.Frames ?? DefaultScreenshotFrame);
            WriteOutputs(world, result, options);
            return 0;
        }
        finally
        {
            // The window goes before the world whose renderer drew in it.
            host.Dispose();
            world?.Dispose();
        }
    }

    /// <summary>
    /// The world of a run: preferences, the data folder, the command line's options, a desktop advert to show,
    /// the input script and the scene list. Null, with the exit code, when the run cannot go on.
    /// </summary>
    private static World? CreateWorld(AppOptions options, Log log, out ScriptedInputSource? script, out int failure)
    {
        script = null;
        failure = 2;
        var prefs = new FilePreferenceStore(options.PreferencesFile ?? FilePreferenceStore.DefaultPath(), log);
        var data = new DataFolder(options.DataFolder ?? DefaultDataFolder(), log);
        var world = new World(prefs, data, log);
        world.Singletons[typeof(AppOptions)] = options;
        if (options.DemoAd is { } demoAd && !Game.DesktopAdDemo.Start(world, demoAd))
        {
            world.Dispose();
            return null;
        }

        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = ScriptedInputSource.Load(scriptPath);
            }
            catch (Exception ex) when (ex is ScriptParseException or IOException or UnauthorizedAccessException)
            {
                log.Error($"The input script {scriptPath} could not be read: {ex.Message}");
                world.Dispose();
                return null;
            }

            script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            world.Input.AddSource(script);
        }

        // The game's main scene (menu and play) is build index 0, its start-up loader 1; the rest follow.
        Game.MainScene.Register(world);
        world.Scenes.Register(ShowcaseIndex, Showcase.SceneName, Showcase.Build);
        world.Scenes.Register(BenchIndex, BenchScene.SceneName, BenchScene.Build);
        Game.TestRoom.Register(world, TestRoomIndex);
        return world;
    }

    /// <summary>The scene of --scene (the main scene unless asked), then the level of --level as if its icon were pressed.</summary>
    private static bool TryLoadFirst(World world, AppOptions options)
    {
        int? index = (options.Scene ?? "main").ToLowerInvariant() switch
        {
            "main" => Game.MainScene.BuildIndex,
            "loading" => Game.MainScene.LoadingIndex,
            "showcase" => ShowcaseIndex,
            "bench" => BenchIndex,
            "testroom" => TestRoomIndex,
            _ => null,
        };
        if (index is null)
        {
            world.Log.Error($"There is no scene \"{options.Scene}\"; choose main, loading, showcase, bench or testroom.");
            return false;
        }

        using (world.MakeCurrent())
        {
            world.Scenes.LoadNow(index.Value);
        }

        return options.Level is not { } level || index != Game.MainScene.BuildIndex || Game.MainScene.StartLevel(world, level);
    }

    // Headless frames take no time, so a level file read on its thread would land a varying number of frames
    // later; waiting for it keeps equal runs equal (an input script's times count from the same frame).
    private static void AwaitLevelReads(World world)
    {
        foreach (var builder in world.FindObjectsOfType<Game.FanBianLi>())
        {
            if (builder.Fetch is { IsDone: false } fetch)
            {
                fetch.Completion.Wait(TimeSpan.FromSeconds(10));
            }
        }
    }

    /// <summary>data/ beside the executable; from a source checkout (dotnet run) the repository's data/ in the working folder.</summary>
    private static string DefaultDataFolder()
    {
        var beside = DataFolder.DefaultRoot();
        var working = Path.Combine(Environment.CurrentDirectory, "data");
        return !Directory.Exists(beside) && Directory.Exists(working) ? working : beside;
    }

    // A script's "end" stops any run; headless, a script without one also stops once it has played out.
    private static Func<bool>? StopCondition(ScriptedInputSource? script, bool headless) =>
        script is null ? null : () => script.Ended || (headless && script.EndTime is null && script.Finished);

    /// <summary>The display switches of the command line, over the host's defaults.</summary>
    private static void ApplyDisplay(RaylibHost host, AppOptions options)
    {
        if (options.Msaa is { } msaa)
        {
            host.Msaa = msaa;
        }

        if (options.Shadows is { } shadows)
        {
            host.Shadows = Enum.Parse<ShadowQuality>(shadows, ignoreCase: true);
        }

        if (options.FpsCap is { } cap)
        {
            host.TargetFps = cap;
        }
    }

    private static bool TryOpen(RaylibHost host, Log log) => TryOpen(host.Open, log);

    private static bool TryOpen(Action open, Log log)
    {
        try
        {
            open();
            return true;
        }
        catch (InvalidOperationException ex)
        {
            log.Error(ex.Message + " Use --headless to run without one.");
            return false;
        }
    }

    private static void WriteOutputs(World world, RunResult result, AppOptions options)
    {
        world.Log.Info($"Run ended: {result.Outcome}, {result.Frames} frames, {result.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s of game time.");
        if (options.DumpScene is { } dump)
        {
            Write(world, dump, "scene dump", path => SceneDump.Write(world, path));
        }

        if (options.Report is { } report)
        {
            Write(world, report, "report", path => RunReport.Write(world, result, options, path));
        }
    }

    private static void Write(World world, string path, string what, Action<string> write)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            write(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The {what} could not be written to {path}: {ex.Message}");
        }
    }

    // ---- --bench ----

    private static int BenchWindow(World world, AppOptions options)
    {
        var frames = options.Frames ?? DefaultBenchFrames;
        using var host = new RaylibHost(world, new RaylibHostOptions { TargetFps = 0 });
        ApplyDisplay(host, options);
        RaylibUi.Attach(host, world);
        if (!TryOpen(host, world.Log))
        {
            return 1;
        }

        var stats = host.Renderer.Stats;
        long drawCalls = 0, triangles = 0, culled = 0;
        double renderMs = 0;
        host.FrameDone += _ =>
        {
            renderMs += stats.RenderMs;
            drawCalls += stats.DrawCalls;
            triangles += stats.Triangles;
            culled += stats.Culled;
        };

        (int, string)[] scenes = options.Blocks is null
            ? [(ShowcaseIndex, Showcase.SceneName), (BenchIndex, BenchScene.SceneName)]
            : [(BenchIndex, BenchScene.SceneName)];
        foreach (var (index, name) in scenes)
        {
            world.Scenes.LoadNow(index);
            // One frame first so uploads and first-frame set-up are not measured.
            host.Run(1, options.FixedDeltaTime);
            drawCalls = triangles = culled = 0;
            renderMs = 0;
            var clock = Stopwatch.StartNew();
            // --screenshot keeps the block scene's last frame.
            var shot = index == BenchIndex ? options.Screenshot : null;
            var result = host.Run(frames, options.FixedDeltaTime, shot, frames);
            var seconds = clock.Elapsed.TotalSeconds;
            var n = Math.Max(1, result.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {name}: {result.Frames} frames at {world.Screen.Width}×{world.Screen.Height}, {n / seconds:0.0} fps, {seconds * 1000 / n:0.00} ms/frame ({renderMs / n:0.00} ms drawing), {drawCalls / n} draw calls, {triangles / n} triangles, {culled / n} culled, {world.ObjectCount} objects, msaa {(stats.Multisampled ? "on" : "off")}, shadows {host.Shadows.ToString().ToLowerInvariant()}"));
            if (result.Outcome == RunOutcome.WindowClosed)
            {
                break;
            }
        }

        return 0;
    }

    private static int BenchHeadless(World world, AppOptions options)
    {
        var frames = options.Frames ?? DefaultBenchFrames;
        var dt = options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime;
        var host = new HeadlessHost(world);
        (int, string)[] scenes = options.Blocks is null
            ? [(ShowcaseIndex, Showcase.SceneName), (BenchIndex, BenchScene.SceneName)]
            : [(BenchIndex, BenchScene.SceneName)];
        foreach (var (index, name) in scenes)
        {
            world.Scenes.LoadNow(index);
            host.Run(1, dt);
            var clock = Stopwatch.StartNew();
            var result = host.Run(frames, dt);
            var ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, result.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {name} (headless): {result.Frames} frames, engine update {ms:0.000} ms/frame, {world.ObjectCount} objects"));
        }

        return 0;
    }
}
