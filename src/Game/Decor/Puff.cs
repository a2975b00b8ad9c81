using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// A short burst of small blocks that fly out, slow, sink or rise and shrink away, then the burst removes itself:
/// dust under the feet, the puff of a death, a teleport's flash, the sparkles at the flag. Moves in game time, or
/// in real time for what happens while the level is frozen (a death, the victory).
/// </summary>
public sealed class Puff : Behaviour
{
    public const string ObjectName = "TeXiao";

    private readonly List<(Transform Bit, Vector3 Velocity, float Size, float Spin)> _bits = [];
    private float _age;

    /// <summary>Seconds a burst lasts.</summary>
    public float Life { get; private set; } = 0.6f;

    /// <summary>Moves on with the real clock, not the game's (which stops while the level is frozen).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>Upward pull (negative falls), in metres per second squared.</summary>
    public float Lift { get; private set; }

    /// <summary>How many bits are still flying.</summary>
    public int Count => _bits.Count;

    /// <summary>What a burst looks like.</summary>
    /// <param name="Count">Bits in it.</param>
    /// <param name="Colour">Their colour (the alpha fades them).</param>
    /// <param name="Size">Edge of a bit at its start, metres.</param>
    /// <param name="Speed">How fast they leave the middle, metres per second.</param>
    /// <param name="Up">How much of that goes up rather than out (0 flat along the ground, 1 straight up).</param>
    /// <param name="Lift">Upward pull, metres per second squared (negative falls).</param>
    /// <param name="Life">Seconds until they are gone.</param>
    /// <param name="Unscaled">Runs in real time.</param>
    public readonly record struct Kind(int Count, Color Colour, float Size, float Speed, float Up, float Lift, float Life, bool Unscaled = false, bool Glow = false);

    public static readonly Kind Dust = new(9, new Color(0.93f, 0.88f, 0.78f, 0.85f), 0.22f, 1.8f, 0.25f, 0.8f, 0.5f);
    public static readonly Kind DeathPuff = new(22, new Color(0.95f, 0.95f, 0.98f, 0.9f), 0.38f, 5f, 0.45f, 1.2f, 0.9f, Unscaled: true);
    public static readonly Kind Sparkles = new(30, new Color(1f, 0.86f, 0.25f), 0.2f, 3f, 0.85f, -2.5f, 1.2f, Unscaled: true, Glow: true);

    /// <summary>A teleport's flash in the pair's colour.</summary>
    public static Kind Flash(Color colour) => new(14, colour.WithAlpha(0.9f), 0.14f, 2.2f, 0.7f, 2f, 0.5f, Glow: true);

    /// <summary>Sets off a burst at a place; null when the world shows no effects.</summary>
    public static Puff? At(World world, Vector3 position, Kind kind, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!DecorSettings.Of(world).Effects)
        {
            return null;
        }

        var o = new SceneObject(ObjectName) { Tag = "BuBeiDang" };
        o.Transform.Position = position;
        var puff = o.AddComponent<Puff>();
        puff.Life = kind.Life;
        puff.Unscaled = kind.Unscaled;
        puff.Lift = kind.Lift;
        var mesh = world.Services.GetOrAdd(static () => new BitMesh()).Mesh;
        var material = new Material(kind.Colour, kind.Glow ? ShaderNames.UnlitPrefix : ShaderNames.Standard) { Name = "Puff" };
        // The same place and seed give the same burst in every process, so runs repeat exactly (HashCode is
        // salted per process, so it cannot seed this).
        var random = new Random(Seed(seed, position));
        for (var i = 0; i < kind.Count; i++)
        {
            var angle = (MathF.Tau * i / kind.Count) + ((float)random.NextDouble() * 0.6f);
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (1f - kind.Up);
            var speed = kind.Speed * (0.6f + (0.8f * (float)random.NextDouble()));
            var velocity = (outward + new Vector3(0f, kind.Up * (0.5f + (float)random.NextDouble()), 0f)) * speed;
            var bit = new SceneObject("Bit");
            bit.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = bit.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.CastShadow = false;
            bit.Transform.SetParent(o.Transform, keepWorld: false);
            var size = kind.Size * (0.7f + (0.6f * (float)random.NextDouble()));
            bit.Transform.LocalScale = Vector3.One * size;
            bit.Transform.LocalEulerAngles = new Vector3(0f, angle * 57.3f, 0f);
            puff._bits.Add((bit.Transform, velocity, size, 200f + (300f * (float)random.NextDouble())));
        }

        world.Spawn(o);
        return puff;
    }

    /// <summary>A burst's random seed from its place and number alone: the same in every run of the game.</summary>
    public static int Seed(int seed, Vector3 position)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h = (h ^ (uint)(int)(position.X * 100)) * 0x85EBCA77u;
            h = (h ^ (uint)(int)(position.Z * 100)) * 0xC2B2AE3Du;
            return (int)(h ^ (h >> 16));
        }
    }

    protected override void Update()
    {
        var dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _age += dt;
        if (_age >= Life)
        {
            Destroy(SceneObject);
            return;
        }

        var left = 1f - (_age / Life);
        var drag = MathF.Exp(-3f * _age);
        for (var i = 0; i < _bits.Count; i++)
        {
            var (bit, velocity, size, spin) = _bits[i];
            var v = (velocity * drag) + new Vector3(0f, Lift * _age, 0f);
            bit.LocalPosition += v * dt;
            bit.LocalScale = Vector3.One * (size * left);
            bit.Rotate(new Vector3(0f, spin * dt, spin * 0.5f * dt));
        }
    }

    /// <summary>The one cube every burst of a world draws its bits with.</summary>
    private sealed class BitMesh
    {
        public readonly Mesh Mesh = MeshFactory.Box(Vector3.One, Vector3.Zero, "Puff bit");
    }
}
