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
            return RunWorld(options, log);
        }
        catch (Exception ex)
        {
            log.Error($"The run failed: {ex}");
            return 1;
        }
    }

    private static int RunWorld(AppOptions options, Log log)
    {
        var prefs = new FilePreferenceStore(options.PreferencesFile ?? FilePreferenceStore.DefaultPath(), log);
        var data = new DataFolder(options.DataFolder ?? DefaultDataFolder(), log);
        using var world = new World(prefs, data, log);
        world.Services.Set(options);
        if (options.DemoAd is { } demoAd && !Game.DesktopAdDemo.Start(world, demoAd))
        {
            return 2;
        }

        ScriptedInputSource? script = null;
        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = ScriptedInputSource.Load(scriptPath);
            }
            catch (Exception ex) when (ex is ScriptParseException or IOException or UnauthorizedAccessException)
            {
                log.Error($"The input script {scriptPath} could not be read: {ex.Message}");
                return 2;
            }

            script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            world.Input.AddSource(script);
        }

        // The game's main scene (menu and play) is build index 0, its start-up loader 1; the rest follow.
        Game.MainScene.Register(world);
        world.Scenes.Register(ShowcaseIndex, Showcase.SceneName, Showcase.Build);
        world.Scenes.Register(BenchIndex, BenchScene.SceneName, BenchScene.Build);
        Game.TestRoom.Register(world, TestRoomIndex);

        if (options.Bench)
        {
            return options.Headless ? BenchHeadless(world, options) : BenchWindow(world, options);
        }

        // Sound through the device in the window; headless runs keep the silent back end the scenes add.
        Game.GameSystems.AddTo(world, options.Headless ? null : new QiaoKuai.Engine.Raylib.Audio.RaylibAudioBackend(log));
        if (!TryLoadFirst(world, options))
        {
            return 2;
        }

        RunResult result;
        if (options.Headless)
        {
            if (options.Screenshot is not null)
            {
                log.Warning("--screenshot needs the window; no picture is taken in a headless run.");
            }

            var host = new HeadlessHost(world) { StopWhen = StopCondition(script, headless: true) };
            host.FrameDone += _ => AwaitLevelReads(world);
            var frames = options.Frames ?? (script is null ? DefaultHeadlessFrames : int.MaxValue);
            result = host.Run(frames, options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime);
        }
        else
        {
            using var host = new RaylibHost(world);
            RaylibUi.Attach(host, world);
            host.StopWhen = StopCondition(script, headless: false);
            host.FocusChanged += focused => log.Info(focused ? "Window focused." : "Window lost the focus.");
            if (!TryOpen(host, log))
            {
                return 1;
            }

            if (script is not null)
            {
                script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            }

            var shotFrame = options.Frames ?? DefaultScreenshotFrame;
            result = host.Run(options.Frames, options.FixedDeltaTime, options.Screenshot, shotFrame);
            WriteOutputs(world, result, options);
            return 0;
        }

        WriteOutputs(world, result, options);
        return 0;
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

        world.Scenes.LoadNow(index.Value);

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

    private static bool TryOpen(RaylibHost host, Log log)
    {
        try
        {
            host.Open();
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

        foreach (var (index, name) in new[] { (ShowcaseIndex, Showcase.SceneName), (BenchIndex, BenchScene.SceneName) })
        {
            world.Scenes.LoadNow(index);
            // One frame first so uploads and first-frame set-up are not measured.
            host.Run(1, options.FixedDeltaTime);
            drawCalls = triangles = culled = 0;
            renderMs = 0;
            var clock = Stopwatch.StartNew();
            // --screenshot keeps the block scene's last frame.
            var shot = index == 1 ? options.Screenshot : null;
            var result = host.Run(frames, options.FixedDeltaTime, shot, frames);
            var seconds = clock.Elapsed.TotalSeconds;
            var n = Math.Max(1, result.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {name}: {result.Frames} frames at {world.Screen.Width}×{world.Screen.Height}, {n / seconds:0.0} fps, {seconds * 1000 / n:0.00} ms/frame ({renderMs / n:0.00} ms drawing), {drawCalls / n} draw calls, {triangles / n} triangles, {culled / n} culled, {world.ObjectCount} objects"));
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
        foreach (var (index, name) in new[] { (ShowcaseIndex, Showcase.SceneName), (BenchIndex, BenchScene.SceneName) })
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
