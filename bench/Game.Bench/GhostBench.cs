using System.Numerics;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Bench;

/// <summary>
/// One headless frame of level 3 while its clock runs, with the ghost of a best run beside the player and
/// without it (ghosts switched off): the difference is what the ghost costs a frame before drawing.
/// </summary>
[MemoryDiagnoser]
public class GhostBench
{
    private World _world = null!;

    [Params(false, true)]
    public bool Ghost { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.Ghosts, Ghost ? 1 : 0);
        _world = GameSystems.CreateWorld(prefs, new DataFolder(Repository.Combine("data"), new Log()));
        var store = new BestRuns(null);
        store.Offer(Run());
        _world.Services.Set(store);
        PlayTemplate.StartLevel(_world, 3);
        var clock = (Func<RunClock?>)(() => RunClock.Of(_world));
        for (var i = 0; i < 3000 && clock() is not { IsRunning: true }; i++)
        {
            foreach (var builder in _world.FindObjectsOfType<FanBianLi>())
            {
                builder.Fetch?.Completion.Wait(TimeSpan.FromSeconds(10));
            }

            _world.Tick(1.0 / 60);
        }

        if (clock() is not { IsRunning: true } || (RunRecorder.Of(_world)?.Ghost is not null) != Ghost)
        {
            throw new InvalidOperationException("Level 3 did not start its clock with the ghost as asked.");
        }
    }

    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    // A run wandering about the start, long enough that the ghost still moves in the last frame measured: the
    // harness ticks each case some 330,000 frames (about 5,500 s of game time), and a ghost past its run's end
    // stands still and costs less.
    private const int Steps = 400_000;

    private static RunRecording Run()
    {
        var run = new RunRecording { LevelKey = BestRuns.KeyOf(3), Seconds = Steps * Engine.Time.DefaultFixedDeltaTime };
        for (var k = 0; k < Steps; k++)
        {
            var t = k * run.StepSeconds;
            run.Frames.Add(new LuXiangZhen(new Vector3(MathF.Sin(t) * 3f, 0.3f, MathF.Cos(t) * 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, t),
                1f, 0.2f, 0f, true, false, Vector2.Zero, false, false, false));
        }

        run.FinishStep = run.Frames.Count - 1;
        return run;
    }
}
