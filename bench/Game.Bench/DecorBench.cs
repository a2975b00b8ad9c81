using System.Numerics;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Bench;

/// <summary>
/// Merging the scenery of the largest shipped level (level 8, built headless and left unmerged) into cells
/// with its atlas, as the play copy does once the level is built.
/// </summary>
[MemoryDiagnoser]
public class SceneryMergeBench
{
    private World _world = null!;
    private SceneObject _builder = null!;
    private readonly List<MeshRenderer> _merged = [];

    [Params(8)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = GameSystems.CreateWorld(new MemoryPreferenceStore(), new DataFolder(Repository.Combine("data"), new Log()));
        DecorSettings.Of(_world).MergeScenery = false;
        var play = PlayTemplate.StartLevel(_world, Level);
        var state = _world.FindWithTag(JingTaiLei.GlobalTag)!.GetComponent<ShuJuCuLi>()!;
        for (var i = 0; i < 2000 && !state.ChushiHua_bool; i++)
        {
            foreach (var builder in _world.FindObjectsOfType<FanBianLi>())
            {
                builder.Fetch?.Completion.Wait(TimeSpan.FromSeconds(10));
            }

            _world.Tick(1.0 / 60);
        }

        if (!state.ChushiHua_bool)
        {
            throw new InvalidOperationException($"Level {Level} did not build.");
        }

        _builder = play.Transform.Find(PlayTemplate.BuilderName)!.SceneObject;
    }

    [IterationSetup]
    public void Unmerge()
    {
        // What the last merge took draws itself again; its cells stop drawing and are never taken again.
        foreach (var renderer in _merged)
        {
            renderer.Enabled = true;
        }

        _merged.Clear();
        foreach (var cell in _world.FindObjectsOfType<MergedCell>())
        {
            cell.SceneObject.SetActive(false);
        }
    }

    [Benchmark]
    public int MergeLevelScenery()
    {
        var result = CellMerger.Merge(_builder, 16f, r =>
        {
            if (!StaticScenery.IsStatic(r, _builder))
            {
                return false;
            }

            _merged.Add(r);
            return true;
        });
        return result.Cells.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>
/// One frame of a world dressed with 500 grass tufts (the grass listens to one walker through its position
/// array) and 10 cloth flags, against the same frame without them.
/// </summary>
[MemoryDiagnoser]
public class AmbientAnimatorBench
{
    private World _dressed = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = World(dressed: false);
        _dressed = World(dressed: true);
    }

    private static World World(bool dressed)
    {
        var world = GameSystems.CreateWorld(new MemoryPreferenceStore());
        var walker = world.CreateObject("Walker");
        if (dressed)
        {
            var grass = DecorTemplates.BuildCaoCong();
            var flag = DecorTemplates.BuildQiZi();
            for (var i = 0; i < 500; i++)
            {
                world.Instantiate(grass).Transform.Position = new Vector3(i % 25, 0f, i / 25);
            }

            for (var i = 0; i < 10; i++)
            {
                world.Instantiate(flag).Transform.Position = new Vector3(i * 3f, 0f, -3f);
            }

            world.CreateObject("Cao").AddComponent<Cao>().objects = [walker];
        }

        world.Tick(1.0 / 60);
        return world;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutDressing() => _bare.Tick(1.0 / 60);

    [Benchmark]
    public void FrameWith500TuftsAnd10Flags() => _dressed.Tick(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup()
    {
        _dressed.Dispose();
        _bare.Dispose();
    }
}

/// <summary>The checkout the benchmarks run from, found by its solution file.</summary>
internal static class Repository
{
    public static string Combine(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "QiaoKuai.slnx")))
            {
                return Path.Combine([dir.FullName, .. parts]);
            }
        }

        throw new DirectoryNotFoundException("The benchmarks run from inside the checkout.");
    }
}
