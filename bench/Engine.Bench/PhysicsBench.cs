/*
 * Builds one physics world in Setup and times single ticks of it. The world isn't rebuilt between
 * measurements, so each Step continues from where the last one left the moving parts. Swing places
 * its block from a stored origin and a phase, and Walker feeds a turning direction to the motor
 * beside it; both act in FixedUpdate. Cleanup disposes the world after the last step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Bench;

/// <summary>
/// One fixed step of a level-sized physics scene: 2,000 static boxes (floor tiles and walls), 50 kinematic
/// blocks gliding back and forth, and the character walking in a circle over the tiles. Budget: under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;

    public sealed class Swing : Behaviour
    {
        public Vector3 Origin;
        public Vector3 Axis = Vector3.UnitX;
        public float Phase;

        protected override void FixedUpdate()
        {
            // Time is added to the phase, and the position is worked out afresh from Origin, so
            // with a unit axis the block stays within 2 units of it and rounding errors don't push
            // it away.
            Phase += Time.DeltaTime;
            Transform.Position = Origin + (Axis * (2f * MathF.Sin(Phase)));
        }
    }

    public sealed class Walker : Behaviour
    {
        private CharacterMotor _motor = null!;
        private float _angle;

        protected override void Start() => _motor = GetComponent<CharacterMotor>()!;

        protected override void FixedUpdate()
        {
            // Half a radian per second turns the unit direction once in about 12.6 s.
            _angle += Time.DeltaTime * 0.5f;
            _motor.Move(new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)), false, false);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.AddSystem(new PhysicsSystem());
        var level = new SceneObject("Level");
        var statics = 0;
        // 44 x 44 floor tiles, then short walls until there are 2,000 static boxes.
        for (var x = 0; x < 44 && statics < 2000; x++)
        {
            for (var z = 0; z < 44 && statics < 2000; z++, statics++)
            {
                AddBox(level, $"Tile {x},{z}", new Vector3(x - 22f, -0.5f, z - 22f), Vector3.One);
            }
        }

        // The tiles take 44 × 44 = 1936 of the boxes, which leaves 64 for walls: 16 on each side,
        // with along running from -22 to -7.
        for (var i = 0; statics < 2000; i++, statics++)
        {
            var side = i % 4;
            var along = (i / 4) - 22f;
            var position = side switch
            {
                0 => new Vector3(along, 0.5f, -23f),
                1 => new Vector3(along, 0.5f, 23f),
                2 => new Vector3(-23f, 0.5f, along),
                _ => new Vector3(23f, 0.5f, along),
            };
            AddBox(level, $"Wall {i}", position, Vector3.One);
        }

        _world.Spawn(level);

        for (var i = 0; i < 50; i++)
        {
            var block = new SceneObject($"Block {i}") { Tag = "YiDongKuai" };
            // Ten blocks to a row, five rows rising by 1 and set 8 apart: block 37 starts at (10,
            // 4.5, 8).
            var origin = new Vector3(((i % 10) * 4f) - 18f, 1.5f + (i / 10), ((i / 10) * 8f) - 16f);
            block.Transform.Position = origin;
            block.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
            block.AddComponent<RigidBody>().IsKinematic = true;
            var swing = block.AddComponent<Swing>();
            swing.Origin = origin;
            swing.Axis = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitY;
            // A different phase for each block keeps them from moving in step.
            swing.Phase = i;
            _world.Spawn(block);
        }

        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(0f, 0f, 3f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        player.AddComponent<CharacterMotor>();
        player.AddComponent<Walker>();
        _world.Spawn(player);

        // Fifty steps run untimed, so that work done only in the first ones stays out of the
        // measurement.
        for (var i = 0; i < 50; i++)
        {
            _world.Tick(Time.DefaultFixedDeltaTime);
        }
    }

    private static void AddBox(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.Transform.SetParent(parent.Transform, keepWorld: false);
    }

    [Benchmark(Description = "Fixed step: 2,000 static boxes, 50 kinematic blocks, walking character")]
    public void Step() => _world.Tick(Time.DefaultFixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
