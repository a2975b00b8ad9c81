/*
 * Checks that the simulation gives exactly the same result when the same scene and input are run
 * twice. Run builds a fresh world with a step, a ramp, a moving lift, a tumbling crate and a
 * player, drives the player from the frame index alone, and hashes the positions as it goes. The
 * test calls it twice and compares the hashes and end points, so state leaking from one run into
 * the next would show as a difference.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A small course run with a fixed input script; returns a hash of every position at every step.</summary>
    private static (long Hash, Vector3 End) Run()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Block("Step", new Vector3(0f, 0f, 4f), new Vector3(4f, 0.3f, 2f));
        f.Box("Ramp", new Vector3(4f, 0.5f, 6f), new Vector3(3f, 0.3f, 4f), new Vector3(-15f, 0f, 0f));
        var lift = new SceneObject("Lift");
        lift.Transform.Position = new Vector3(-3f, -0.25f, 3f);
        lift.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        PhysicsFixture.AddBody(lift, kinematic: true);
        lift.AddComponent<Glide>().Velocity = new Vector3(0.3f, 0.2f, 0f);
        f.World.Spawn(lift);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(2f, 3f, 2f);
        crate.Transform.Rotation = Rotation.Euler(10f, 20f, 30f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        PhysicsFixture.AddBody(crate, kinematic: false);
        f.World.Spawn(crate);
        var (player, motor) = f.Player(Vector3.Zero);

        // HashCode is seeded at random per process, so two hashes can be compared within one test
        // run but never against a stored number.
        var hash = new HashCode();
        for (var i = 0; i < 400; i++)
        {
            var angle = i * 0.02f;
            var move = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle * 0.7f));
            // Input depends only on i, with no clock or random source. The first flag is on for i
            // = 81 to 96 in each block of 97, the second at 0, 53, 106 and so on.
            motor.Move(move, i % 97 > 80, i % 53 == 0);
            f.World.Tick(1.0 / 60.0);
            foreach (var o in new[] { player, crate, lift })
            {
                var p = o.Transform.Position;
                // Hashing the raw bits makes the smallest rounding difference count, where a
                // tolerance would hide it.
                hash.Add(BitConverter.SingleToInt32Bits(p.X));
                hash.Add(BitConverter.SingleToInt32Bits(p.Y));
                hash.Add(BitConverter.SingleToInt32Bits(p.Z));
            }
        }

        return (hash.ToHashCode(), player.Transform.Position);
    }

    [Fact]
    public void SameInput_GivesBitIdenticalPositions()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.End, second.End);
        // The run did go somewhere, so the hash is not of a character standing still.
        Assert.True(first.End.Length() > 2f);
    }
}
