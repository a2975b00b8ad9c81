using System.Numerics;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Engine;

namespace QiaoKuai.Bench;

/// <summary>
/// One frame of a level-sized world: 2,000 scene objects in two-level groups, 100 of them with an active
/// behaviour that moves its object each frame and steps a task. Budget: under 1 ms a frame on one core.
/// </summary>
[MemoryDiagnoser]
public class WorldBench
{
    private World _world = null!;

    public sealed class Spinner : Behaviour
    {
        public float Speed = 30f;

        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, 0.001f);
    }

    public sealed class Still : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var spinners = 0;
        for (var g = 0; g < 100; g++)
        {
            var root = new SceneObject($"Group{g}");
            for (var i = 0; i < 19; i++)
            {
                var child = new SceneObject($"Block {g}-{i}") { Tag = i == 0 ? "KaiGuanKongZhi" : SceneObject.Untagged };
                child.Transform.SetParent(root.Transform, keepWorld: false);
                child.Transform.LocalPosition = new Vector3(i, 0, g);
                child.AddComponent<Still>().Enabled = false;
                if (i == 0 && spinners < 100)
                {
                    child.AddComponent<Spinner>();
                    spinners++;
                }
            }

            _world.Spawn(root);
        }

        _world.Tick(1.0 / 60);
    }

    [Benchmark(Description = "Tick at 60 fps: 2,000 objects, 100 active behaviours")]
    public void Frame() => _world.Tick(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
