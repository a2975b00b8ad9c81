using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Raylib;
using QiaoKuai.Engine.Raylib.UI;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.App;

/// <summary>Wires a run together: log, storage, world, scene, input script, host, and what is written at exit.</summary>
internal static partial class AppRunner
{
    private const int DefaultHeadlessFrames = 600;
    private const int DefaultScreenshotFrame = 60;
    private const int ShowcaseIndex = 10;
    private const int BenchIndex = 11;
    private const int TestRoomIndex = 12;
    private const int NightIndex = 13;

    /// <summary>A run that could not do what was asked: the level did not load, an output was not written, an error stopped it.</summary>
    public const int Failed = 1;

    public static int Run(AppOptions options, TextWriter output, TextWriter error, StartTimeline? timeline = null)
    {
        timeline ??= new StartTimeline();
        timeline.Mark("command line read");
        var log = new Log();
        using var logFile = AppLog.Attach(log, AppLog.DefaultPath(), options.LogLevel, output, error);
        timeline.Mark("log open");
        try
        {
            return options.Headless || options.Bench ? RunWorld(options, log) : RunWindow(options, log, timeline);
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

    /// <summary>A headless run or a bench: the world, its first scene, then frames.</summary>
    private static int RunWorld(AppOptions options, Log log)
    {
        using var world = CreateWorld(options, log, out var script, out var refused);
        if (world is null)
        {
            return refused;
        }

        if (options.Bench)
        {
            return options.Headless ? BenchHeadless(world, options) : BenchWindow(world, options);
        }

        // Headless runs keep the silent sound back end the scenes add.
        Game.Scenes.GameSystems.AddTo(world);
        if (!TryLoadFirst(world, options))
        {
            return Refuse(options, log, LastError(log), logged: true);
        }

        // With --level the run is for that level: once it cannot be built there is nothing left to do headless.
        var level = options.Level is null ? null : new LevelWatch(world);
        var stop = StopCondition(script, headless: true);
        var host = new HeadlessHost(world) { StopWhen = () => (stop?.Invoke() ?? false) || level?.Failure is not null };
        host.FrameDone += _ =>
        {
            AwaitLevelReads(world);
            level?.Check();
        };
        var frames = options.Frames ?? (script is null ? DefaultHeadlessFrames : int.MaxValue);
        return Play(world, options, level, () => host.Run(frames, options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime));
    }

    /// <summary>
    /// The window run. The world and its first scene are made, and the sound device opened, on a worker thread
    /// while this thread opens the window and gets its shaders ready: neither needs the other, and together
    /// they were most of the wait for the first frame. The world is touched by one thread at a time: the worker
    /// until it is done, then this one.
    /// </summary>
    private static int RunWindow(AppOptions options, Log log, StartTimeline timeline)
    {
        var host = new RaylibHost(log);
        World? world = null;
        try
        {
            ScriptedInputSource? script = null;
            var refused = Failed;
            var display = new TaskCompletionSource<(bool Msaa, ShadowQuality Shadows)>(TaskCreationOptions.RunContinuationsAsynchronously);
            var prepared = Task.Run(() =>
            {
                world = CreateWorld(options, log, out script, out refused);
                if (world is null)
                {
                    return false;
                }

                timeline.Mark("world made");

                // The saved display settings first, so the window's thread can get the renderer ready for them.
                Game.Screens.PlayerSettings.Load(world);
                var saved = DisplaySettings.Of(world);
                display.TrySetResult((options.Msaa ?? saved.Msaa, ShadowsOf(options) ?? saved.Shadows));
                timeline.Mark("settings read");
                var sound = new QiaoKuai.Engine.Raylib.Audio.RaylibAudioBackend(log);
                timeline.Mark("sound device");
                Game.Scenes.GameSystems.AddTo(world, sound);
                timeline.Mark("systems");
                if (TryLoadFirst(world, options))
                {
                    timeline.Mark("first scene built");
                    return true;
                }

                refused = Refuse(options, log, LastError(log), logged: true);
                return false;
            });
            var opened = TryOpen(host.OpenWindow, log, out var why);
            timeline.Mark("window open");
            if (opened && Task.WaitAny(display.Task, prepared) == 0)
            {
                var (msaa, shadows) = display.Task.Result;
                timeline.Mark("display settings read");
                host.PrepareRenderer(msaa, shadows);
                timeline.Mark("renderer prepared");
            }

            // While the worker builds the first scene: what the first frame would otherwise do first.
            FontCache? fonts = null;
            if (opened && !prepared.IsCompleted)
            {
                DesktopInputSource.Warm();
                fonts = new FontCache(log: log);
                timeline.Mark("input and font read");
                var compiled = StartWarmUp.Run([typeof(RaylibHost).Assembly, typeof(Raylib_cs.Raylib).Assembly, typeof(World).Assembly], () => prepared.IsCompleted);
                timeline.Mark($"{compiled} methods compiled ahead");
            }

            if (!prepared.GetAwaiter().GetResult() || world is null)
            {
                return refused;
            }

            if (!opened)
            {
                return Refuse(options, log, why, logged: true, exitCode: Failed);
            }

            timeline.Mark("worker done");
            ApplyDisplay(host, options);
            host.Attach(world);
            RaylibUi.Attach(host, world, fonts);
            host.Open();
            timeline.Mark("host open");
            var level = options.Level is null ? null : new LevelWatch(world);
            host.StopWhen = StopCondition(script, headless: false);
            host.FocusChanged += focused => log.Info(focused ? "Window focused." : "Window lost the focus.");
            Task<Texture2D>? icon = null;
            var firstShown = 0.0;
            host.FrameDone += frame =>
            {
                level?.Check();
                if (frame == 1)
                {
                    var since = timeline.SinceStartMs;
                    timeline.Mark("first frame shown");
                    log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start: the first frame's drawing took {host.Renderer.Stats.RenderMs:0} ms."));
                    timeline.WriteTo(log);
                    log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {since:0} ms after the process started."));
                    // The window's icon is drawn in the background once the first frame is up, out of its way.
                    icon = Task.Run(() => Game.Look.GameIcon.Draw(Game.Look.GameIcon.WindowSize));
                    firstShown = since;
                }
                else if (frame == 2)
                {
                    log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start: the second frame (the menu's merge, the first sun shadows) came {timeline.SinceStartMs - firstShown:0} ms after the first."));
                }
                else if (icon is { IsCompleted: true })
                {
                    if (icon.IsCompletedSuccessfully)
                    {
                        host.SetIcon(icon.Result);
                    }

                    icon = null;
                }
            };
            if (script is not null)
            {
                script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            }

            var shotFrame = options.Frames ?? DefaultScreenshotFrame;
            return Play(world, options, level, () => host.Run(options.Frames, options.FixedDeltaTime, options.Screenshot, shotFrame));
        }
        finally
        {
            // The window goes before the world its renderer drew.
            host.Dispose();
            world?.Dispose();
        }
    }

    /// <summary>
    /// The world of a run: preferences, the data folder, the command line's options, a desktop advert to show,
    /// the input script and the scene list. Null, with the exit code, when the run is refused.
    /// </summary>
    private static World? CreateWorld(AppOptions options, Log log, out ScriptedInputSource? script, out int refused)
    {
        script = null;
        refused = 0;
        if (RunChecks.Refusal(options) is { } refusal)
        {
            refused = Refuse(options, log, refusal);
            return null;
        }

        if (options.DataFolder is { } dataPath && UnusableFolder(dataPath) is { } unusable)
        {
            refused = Refuse(options, log, unusable);
            return null;
        }

        var prefs = new FilePreferenceStore(options.PreferencesFile ?? FilePreferenceStore.DefaultPath(), log);
        var data = new DataFolder(options.DataFolder ?? DefaultDataFolder(), log);
        var world = new World(prefs, data, log);
        world.Services.Set(options);
        // Best runs live in the user's data folder, beside the user levels and the log.
        world.Services.Set(new Game.Runs.BestRuns(Game.Runs.BestRuns.DefaultRoot(), log));
        Game.Decor.DecorSettings.Of(world).MergeScenery = options.MergeScenery;
        if (options.DemoAd is { } demoAd && !Game.Platform.DesktopAdDemo.Start(world, demoAd))
        {
            world.Dispose();
            refused = Refuse(options, log, LastError(log), logged: true);
            return null;
        }

        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = RunChecks.LoadScript(scriptPath);
            }
            catch (Exception ex) when (ex is ScriptParseException or IOException or UnauthorizedAccessException)
            {
                world.Dispose();
                refused = Refuse(options, log, $"The input script {scriptPath} could not be read: {ex.Message}");
                return null;
            }

            script.PinchCentre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            world.Input.AddSource(script);
        }

        // The game's main scene (menu and play) is build index 0, its start-up loader 1; the rest follow.
        Game.Scenes.MainScene.Register(world);
        Game.Level.Leftovers.Remove(Game.Level.UserLevels.Of(world).Root, Path.GetTempPath(), log);
        world.Scenes.Register(ShowcaseIndex, RendererTestScene.SceneName, RendererTestScene.Build);
        world.Scenes.Register(BenchIndex, BenchScene.SceneName, BenchScene.Build);
        Game.Scenes.TestRoom.Register(world, TestRoomIndex);
        world.Scenes.Register(NightIndex, NightTestScene.SceneName, NightTestScene.Build);
        return world;
    }

    /// <summary>Runs the frames and writes the outputs; whatever stops the frame loop, the report says how far the run got.</summary>
    private static int Play(World world, AppOptions options, LevelWatch? level, Func<RunResult> run)
    {
        RunResult result;
        (string Outcome, string Reason)? failure = null;
        try
        {
            result = run();
        }
        catch (Exception ex)
        {
            world.Log.Error($"The run stopped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            result = new RunResult(RunOutcome.Frames, world.Time.FrameCount, world.Time.UnscaledTime);
            failure = (RunReport.Failed, $"{ex.GetType().Name}: {ex.Message}");
        }

        level?.Check();
        if (failure is null && level?.Failure is { } why)
        {
            failure = (RunReport.LoadFailed, why);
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

            foreach (var builder in world.FindObjectsOfType<Game.Level.FanBianLi>(includeInactive: true))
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

        // A report path that is a folder is itself the refusal: the reason is on the console, nowhere else.
        if (options.Report is { } report && !Directory.Exists(report)
            && !Write(log, report, "report", () => RunReport.OfRefusal(AppLog.FirstLine(reason), log.Errors)))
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
            "main" => Game.Scenes.MainScene.BuildIndex,
            "loading" => Game.Scenes.MainScene.LoadingIndex,
            "showcase" => ShowcaseIndex,
            "bench" => BenchIndex,
            "testroom" => TestRoomIndex,
            "night" => NightIndex,
            "editor" => Game.Scenes.EditorScene.BuildIndex,
            _ => null,
        };
        if (index is null)
        {
            world.Log.Error($"There is no scene \"{options.Scene}\"; choose main, loading, showcase, bench, testroom, night or editor.");
            return false;
        }

        if ((options.Level is not null || options.Solution is not null) && index != Game.Scenes.MainScene.BuildIndex)
        {
            world.Log.Error($"{(options.Level is not null ? "--level" : "--solution")} starts a level from the main scene; it cannot go with --scene {options.Scene}.");
            return false;
        }

        if (options.Level is not null && options.Solution is not null)
        {
            world.Log.Error("--level and --solution each start a level; give one.");
            return false;
        }

        world.Scenes.LoadNow(index.Value);

        return options.Solution is { } solution ? Game.Level.SolutionReplay.Start(world, solution)
            : options.Level is not { } level || Game.Scenes.MainScene.StartLevel(world, level);
    }

    // Headless frames take no time, so a level file read on its thread would land a varying number of frames
    // later; waiting for it keeps equal runs equal (an input script's times count from the same frame).
    private static void AwaitLevelReads(World world)
    {
        foreach (var builder in world.FindObjectsOfType<Game.Level.FanBianLi>())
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

    private static ShadowQuality? ShadowsOf(AppOptions options) =>
        options.Shadows is { } shadows ? Enum.Parse<ShadowQuality>(shadows, ignoreCase: true) : null;

    /// <summary>The display switches of the command line, for this run only: the saved settings stay as they were.</summary>
    private static void ApplyDisplay(RaylibHost host, AppOptions options)
    {
        host.MsaaOverride = options.Msaa;
        host.ShadowsOverride = ShadowsOf(options);
        if (options.FpsCap is { } cap)
        {
            host.TargetFps = cap;
        }
    }

    private static bool TryOpen(RaylibHost host, Log log, out string why) => TryOpen(host.Open, log, out why);

    private static bool TryOpen(Action open, Log log, out string why)
    {
        try
        {
            open();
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
}
