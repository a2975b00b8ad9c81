using System.Diagnostics;
using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Raylib;
using QiaoKuai.Engine.Raylib.UI;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.App;

/// <summary>The --bench runs: the block scenes, the menu or a level in the window, or the engine alone headless, each measured.</summary>
internal static partial class AppRunner
{
    private const int DefaultBenchFrames = 600;
    private const int BenchWarmUpFrames = ShadowCasterCache.DefaultSettleFrames + 30;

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

        if (options.Level is { } level)
        {
            return BenchLevel(world, host, options, level, frames);
        }

        // --scene main measures the menu behind the title page, its scenery merged unless --merge-scenery off.
        // --scene night measures the lamps' test scene: the point lights' cost over a whole screen of lit ground.
        (int, string)[] scenes = options.Scene is "main" ? [(Game.Scenes.MainScene.BuildIndex, $"menu ({Merged(world)})")]
            : options.Scene is "night" ? [(NightIndex, NightTestScene.SceneName)]
            : options.Blocks is null ? [(ShowcaseIndex, RendererTestScene.SceneName), (BenchIndex, BenchScene.SceneName)]
            : [(BenchIndex, BenchScene.SceneName)];
        var last = new RunResult(RunOutcome.Frames, 0, 0);
        foreach (var (index, name) in scenes)
        {
            world.Scenes.LoadNow(index);
            // Frames first so uploads and first-frame set-up are not measured, the menu's merge is done and the
            // still casters have settled into their shadow map, as they have a second into any scene.
            host.Run(BenchWarmUpFrames, options.FixedDeltaTime);
            // --screenshot keeps the block scene's last frame.
            var shot = index == BenchIndex ? options.Screenshot : null;
            var (result, line) = Measure(world, host, () => host.Run(frames, options.FixedDeltaTime, shot, frames));
            Console.WriteLine($"bench {name}: {line}");
            last = result;
            if (result.Outcome == RunOutcome.WindowClosed)
            {
                break;
            }
        }

        return BenchDone(world, last, options);
    }

    /// <summary>
    /// --bench --level N: the level started from the main scene as its icon would start it (its --input script
    /// playing), then, once it is built and two more seconds have passed, N frames measured at the --fps-cap.
    /// </summary>
    private static int BenchLevel(World world, RaylibHost host, AppOptions options, int level, int frames)
    {
        Game.Scenes.GameSystems.AddTo(world, new QiaoKuai.Engine.Raylib.Audio.RaylibAudioBackend(world.Log));
        world.Scenes.LoadNow(Game.Scenes.MainScene.BuildIndex);
        if (!Game.Scenes.MainScene.StartLevel(world, level))
        {
            return Failed;
        }

        var built = false;
        host.StopWhen = () => built = built || world.FindObjectOfType<Game.Screens.ShuJuCuLi>() is { ChushiHua_bool: true };
        host.Run(1200, options.FixedDeltaTime);
        host.StopWhen = null;
        host.Run(120, options.FixedDeltaTime);
        var (measured, line) = Measure(world, host, () => host.Run(frames, options.FixedDeltaTime, options.Screenshot, frames));
        Console.WriteLine($"bench level {level} ({Merged(world)}): {line}");
        return BenchDone(world, measured, options);
    }

    private static string Merged(World world) => Game.Decor.DecorSettings.Of(world).MergeScenery ? "scenery merged" : "scenery not merged";

    /// <summary>Runs the frames and says what they cost: rate, time, the process's CPU time a frame, the renderer's counts.</summary>
    private static (RunResult Result, string Line) Measure(World world, RaylibHost host, Func<RunResult> run)
    {
        var stats = host.Renderer.Stats;
        long drawCalls = 0, triangles = 0, culled = 0, shadowDraws = 0, shadowRedraws = 0;
        double renderMs = 0;
        var frameMs = new List<double>();
        void Count(int frame)
        {
            renderMs += stats.RenderMs;
            drawCalls += stats.DrawCalls;
            triangles += stats.Triangles;
            culled += stats.Culled;
            shadowDraws += stats.ShadowDrawCalls;
            shadowRedraws += stats.ShadowRedraws;
            frameMs.Add(stats.FrameMs);
        }

        host.FrameDone += Count;
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var result = run();
        var seconds = clock.Elapsed.TotalSeconds;
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        host.FrameDone -= Count;
        var n = Math.Max(1, result.Frames);
        var times = FrameTimes.Of(frameMs);
        return (result, string.Create(CultureInfo.InvariantCulture,
            $"{result.Frames} frames at {world.Screen.Width}×{world.Screen.Height}, {n / seconds:0.0} fps, {seconds * 1000 / n:0.00} ms/frame ({renderMs / n:0.00} ms drawing), CPU {cpuMs / n:0.0} ms/frame, frame time {times}, {drawCalls / n} draw calls (+{shadowDraws / n} shadow, still map drawn {shadowRedraws}×), {triangles / n} triangles, {culled / n} culled, {world.ObjectCount} objects, msaa {(stats.Multisampled ? "on" : "off")}, shadows {host.Renderer.Shadows.ToString().ToLowerInvariant()}"));
    }

    private static int BenchHeadless(World world, AppOptions options)
    {
        var frames = options.Frames ?? DefaultBenchFrames;
        var dt = options.FixedDeltaTime ?? HeadlessHost.DefaultDeltaTime;
        var host = new HeadlessHost(world);
        (int, string)[] scenes = options.Blocks is null
            ? [(ShowcaseIndex, RendererTestScene.SceneName), (BenchIndex, BenchScene.SceneName)]
            : [(BenchIndex, BenchScene.SceneName)];
        var last = new RunResult(RunOutcome.Frames, 0, 0);
        foreach (var (index, name) in scenes)
        {
            world.Scenes.LoadNow(index);
            host.Run(1, dt);
            var clock = Stopwatch.StartNew();
            var result = host.Run(frames, dt);
            var ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, result.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {name} (headless): {result.Frames} frames, engine update {ms:0.000} ms/frame, {world.ObjectCount} objects"));
            last = result;
        }

        return BenchDone(world, last, options);
    }

    /// <summary>A bench writes its --report and --dump-scene as any run does: of the last scene measured.</summary>
    private static int BenchDone(World world, RunResult last, AppOptions options) => WriteOutputs(world, last, options, null) ? 0 : Failed;
}
