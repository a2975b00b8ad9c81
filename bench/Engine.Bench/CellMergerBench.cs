using System.Numerics;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Bench;

/// <summary>
/// Merging a level's worth of static scenery in cells: 2,000 blocks sharing one cube mesh in six colours, as the
/// renderer's block bench lays them out. It runs once when a level is built, so the budget is a frame or two.
/// </summary>
[MemoryDiagnoser]
public class CellMergerBench
{
    private World _world = null!;
    private SceneObject _root = null!;

    [Params(2000)]
    public int Blocks { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _world = new World();
        _root = _world.CreateObject("Scenery");
        var cube = MeshFactory.Cube();
        var materials = Enumerable.Range(0, 6).Select(i => new Material(Color.HSVToRGB(i / 6f, 0.6f, 0.9f))).ToArray();
        for (var i = 0; i < Blocks; i++)
        {
            var x = i % 50;
            var z = i / 50;
            var o = _world.CreateObject("Block " + i, _root.Transform);
            o.Transform.Position = new Vector3(x * 1.1f, MathF.Floor((MathF.Sin(x * 0.35f) + MathF.Cos(z * 0.3f) + 2f) * 1.2f) * 0.5f, z * 1.1f);
            o.AddComponent<MeshFilter>().Mesh = cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[(x + (z * 3)) % materials.Length];
        }
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int MergeInSixteenUnitCells() => CellMerger.Merge(_root, 16f).Cells.Count;
}
