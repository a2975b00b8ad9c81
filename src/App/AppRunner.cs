using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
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

    /// <summary>A run that could not do what was asked: the level did not load, an output was not written, an error stopped it.</summary>
    public const int Failed = 1;

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        var log = new Log();
        using var logFile = AppLog.Attach(log, AppLog.DefaultPath(), options.LogLevel, output, error);
        try
        {
            return RunWorld(options, log);
        }
        catch (Exception ex)
        {
            // The console shows the first line; the log file keeps the trace for a bug report.
            log.Error($"The run failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            if (options.Report is { } report)
            {
                Write(log, report, "report", () => RunReport.OfRefusal($"{ex.GetType().Name}: {ex.Message}", log.Errors));
            }

            return Failed;
        }
    }

    private static int RunWorld(AppOptions options, Log log)
    {
        if (options.DataFolder is { } dataPath && UnusableFolder(dataPath) is { } unusable)
        {
            return Refuse(options, log, unusable);
        }

        var prefs = new FilePreferenceStore(options.PreferencesFile ?? FilePreferenceStore.DefaultPath(), log);
        var data = new DataFolder(options.DataFolder ?? DefaultDataFolder(), log);
        using var world = new World(prefs, data, log);
        world.Services.Set(options);
        Game.DecorSettings.Of(world).MergeScenery = options.MergeScenery;
        if (options.DemoAd is { } demoAd && !Game.DesktopAdDemo.Start(world, demoAd))
        {
            return Refuse(options, log, LastError(log), logged: true);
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
                return Refuse(options, log, $"The input script {scriptPath} could not be read: {ex.Message}");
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
            return Refuse(options, log, LastError(log), logged: true);
        }

        // With --level the run is for that level: once it cannot be built there is nothing left to do headless.
        var level = options.Level is null ? null : new LevelWatch(world);
        RunResult result;
        (string Outcome, string Reason)? failure = null;
        try
        {
            if (options.Headless)
            {
                if (options.Screenshot is not null)
                {
                    log.Warning("--screenshot needs the window; no picture is taken in a headless run.");
                }

                var stop = StopCondition(script, headless: true);
                var host = new HeadlessHost(world) { StopWhen = () => (stop?.Invoke() ?? false) || level?.Failure is not null };
                host.FrameDone += _ =>
                {
                    AwaitLevelReads(world);
                    level?.Check();
                };
                var frames = options.Frames ?? (script is null ? DefaultHeadlessFrames : int.MaxValue);
                result = host.Run(frames, options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime);
            }
            else
            {
                using var host = new RaylibHost(world);
                ApplyDisplay(host, options);
                RaylibUi.Attach(host, world);
                host.StopWhen = StopCondition(script, headless: false);
                host.FocusChanged += focused => log.Info(focused ? "Window focused." : "Window lost the focus.");
                host.FrameDone += _ => level?.Check();
                if (!TryOpen(host, log, out var why))
                {
                    return Refuse(options, log, why, logged: true, exitCode: Failed);
                }

                if (script is not null)
                {
                    script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
                }

                var shotFrame = options.Frames ?? DefaultScreenshotFrame;
                result = host.Run(options.Frames, options.FixedDeltaTime, options.Screenshot, shotFrame);
            }
        }
        catch (Exception ex)
        {
            // Whatever stopped the frame loop, the report still says how far the run got.
            log.Error($"The run stopped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            result = new RunResult(RunOutcome.Frames, world.Time.FrameCount, world.Time.UnscaledTime);
            failure = (RunReport.Failed, $"{ex.GetType().Name}: {ex.Message}");
        }

        level?.Check();
        if (failure is null && level?.Failure is { } why2)
        {
            failure = (RunReport.LoadFailed, why2);
        }

        var written = WriteOutputs(world, result, options, failure);
        return failure is not null || !written ? Failed : 0;
    }

    /// <summary>Watches the level builders of a --level run for the reason a level could not be built.</summary>
    private sealed class LevelWatch(World world)
    {
        public string? Failure { get; private set; }

        public void Check()
        {
            if (Failure is not null)
            {
                return;
            }

            foreach (var builder in world.FindObjectsOfType<Game.FanBianLi>(includeInactive: true))
            {
                if (builder.Failure is { } failure)
                {
                    Failure = failure;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// A run refused before its first frame: the reason goes to the log (unless it is there already) and to the
    /// report, and the exit code says the command line asked for something that cannot be done.
    /// </summary>
    private static int Refuse(AppOptions options, Log log, string reason, bool logged = false, int exitCode = Program.UsageError)
    {
        if (!logged)
        {
            log.Error(reason);
        }

        if (options.Report is { } report && !Write(log, report, "report", () => RunReport.OfRefusal(AppLog.FirstLine(reason), log.Errors)))
        {
            return Failed;
        }

        return exitCode;
    }

    private static string LastError(Log log) => log.Errors is { Count: > 0 } errors ? AppLog.FirstLine(errors[^1]) : "the run could not start";

    /// <summary>Why a --data folder cannot serve, or null when it can.</summary>
    private static string? UnusableFolder(string path)
    {
        if (File.Exists(path))
        {
            return $"The data folder {path} is a file, not a folder.";
        }

        if (!Directory.Exists(path))
        {
            return $"The data folder {path} does not exist.";
        }

        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {path} cannot be read: {ex.Message}";
        }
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

        if (options.Level is not null && index != Game.MainScene.BuildIndex)
        {
            world.Log.Error($"--level starts a level from the main scene; it cannot go with --scene {options.Scene}.");
            return false;
        }

        world.Scenes.LoadNow(index.Value);

        return options.Level is not { } level || Game.MainScene.StartLevel(world, level);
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

    private static bool TryOpen(RaylibHost host, Log log, out string why)
    {
        try
        {
            host.Open();
            why = "";
            return true;
        }
        catch (InvalidOperationException ex)
        {
            why = ex.Message + " Use --headless to run without one.";
            log.Error(why);
            return false;
        }
    }

    /// <summary>The report first, then the scene dump, each whatever became of the other; false when one was not written.</summary>
    private static bool WriteOutputs(World world, RunResult result, AppOptions options, (string Outcome, string Reason)? failure)
    {
        var ended = failure is { } f ? $"{f.Outcome}: {AppLog.FirstLine(f.Reason)}" : result.Outcome.ToString();
        world.Log.Info($"Run ended: {ended}, {result.Frames} frames, {result.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s of game time.");
        var written = true;
        if (options.Report is { } report)
        {
            written &= Write(world.Log, report, "report", () => RunReport.Of(world, result, options, failure));
        }

        if (options.DumpScene is { } dump)
        {
            written &= Write(world.Log, dump, "scene dump", () => SceneDump.Of(world));
        }

        return written;
    }

    /// <summary>Makes the file's contents in memory, then writes them at once: a failure leaves no half a file.</summary>
    private static bool Write(Log log, string path, string what, Func<byte[]> make)
    {
        try
        {
            var bytes = make();
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex)
        {
            log.Error($"The {what} could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    // ---- --bench ----

    private static int BenchWindow(World world, AppOptions options)
    {
        var frames = options.Frames ?? DefaultBenchFrames;
        using var host = new RaylibHost(world, new RaylibHostOptions { TargetFps = 0 });
        ApplyDisplay(host, options);
        RaylibUi.Attach(host, world);
        if (!TryOpen(host, world.Log, out _))
        {
            return Failed;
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

        (int, string)[] scenes = options.Level is not null || options.Scene is "main" ? [(Game.MainScene.BuildIndex, "main")]
            : options.Blocks is null ? [(ShowcaseIndex, Showcase.SceneName), (BenchIndex, BenchScene.SceneName)]
            : [(BenchIndex, BenchScene.SceneName)];
        foreach (var (index, name) in scenes)
        {
            world.Scenes.LoadNow(index);
            // One frame first so uploads and first-frame set-up are not measured.
            host.Run(1, options.FixedDeltaTime);
            var label = name;
            if (index == Game.MainScene.BuildIndex)
            {
                label = BenchMainOrLevel(host, world, options);
            }

            drawCalls = triangles = culled = 0;
            renderMs = 0;
            var clock = Stopwatch.StartNew();
            // --screenshot keeps the block scene's last frame.
            var shot = index == BenchIndex ? options.Screenshot : null;
            var result = host.Run(frames, options.FixedDeltaTime, shot, frames);
            var seconds = clock.Elapsed.TotalSeconds;
            var n = Math.Max(1, result.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {label}: {result.Frames} frames at {world.Screen.Width}×{world.Screen.Height}, {n / seconds:0.0} fps, {seconds * 1000 / n:0.00} ms/frame ({renderMs / n:0.00} ms drawing), {drawCalls / n} draw calls, {triangles / n} triangles, {culled / n} culled, {world.ObjectCount} objects, msaa {(stats.Multisampled ? "on" : "off")}, shadows {host.Renderer.Shadows.ToString().ToLowerInvariant()}"));
            if (result.Outcome == RunOutcome.WindowClosed)
            {
                break;
            }
        }

        return 0;
    }

    /// <summary>
    /// The menu (with --scene main) or a level (with --level) for the window's bench: a level is started and
    /// built, and its merge and view culling have settled, before the frames that count. Says what it measures.
    /// </summary>
    private static string BenchMainOrLevel(RaylibHost host, World world, AppOptions options)
    {
        var merge = Game.DecorSettings.Of(world).MergeScenery ? "merged" : "not merged";
        if (options.Level is not { } level)
        {
            // The menu's scenery merges at its start; a few frames let it.
            host.Run(10, options.FixedDeltaTime);
            return $"menu ({merge})";
        }

        Game.MainScene.StartLevel(world, level);
        for (var i = 0; i < 600 && world.FindWithTag(Game.JingTaiLei.GlobalTag)?.GetComponent<Game.ShuJuCuLi>() is not { ChushiHua_bool: true }; i++)
        {
            AwaitLevelReads(world);
            host.Run(1, options.FixedDeltaTime);
        }

        host.Run(120, options.FixedDeltaTime);
        return $"level {level} ({merge})";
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
