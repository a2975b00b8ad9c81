/*
 * Checks the per-world service registry: a service is made once on demand, looked up without being
 * made, replaced by hand, and kept apart from other worlds. Counter is a plain service whose
 * factories count their own runs, while SelfFinder is a component that looks itself up while it is
 * still waking.
 */
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class WorldServicesTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void GetOrAdd_MakesOncePerWorld_TryGetNeverMakes_SetReplaces()
    {
        using var a = Worlds.Create();
        using var b = Worlds.Create();
        var made = 0;

        Assert.False(a.Services.TryGet<Counter>(out _));
        var first = a.Services.GetOrAdd(() => new Counter { Value = ++made });
        // This factory must not run. If it did, made would reach 2 and a different instance would
        // come back.
        Assert.Same(first, a.Services.GetOrAdd(() => new Counter { Value = ++made }));
        Assert.Equal(1, made);
        Assert.True(a.Services.TryGet<Counter>(out var found));
        Assert.Same(first, found);

        // The other world has none of its own until it asks.
        Assert.False(b.Services.TryGet<Counter>(out _));
        Assert.NotSame(first, b.Services.GetOrAdd(() => new Counter()));

        var replacement = new Counter { Value = 7 };
        a.Services.Set(replacement);
        Assert.Same(replacement, a.Services.GetOrAdd(() => new Counter()));
    }

    [Fact]
    public void GetOrAdd_FromManyThreadsAtOnce_MakesOneInstance()
    {
        using var world = Worlds.Create();
        var made = 0;
        using var start = new ManualResetEventSlim();
        var results = new Counter[16];
        // The threads all block on the gate, so they reach GetOrAdd almost together. Each lambda
        // has its own i and writes only its own slot of results.
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            start.Wait();
            results[i] = world.Services.GetOrAdd(() =>
            {
                // Interlocked matters if the factory wrongly runs on several threads: a plain
                // increment could lose a count and hide the failure.
                Interlocked.Increment(ref made);
                // Holding the factory open gives the other threads time to arrive while the
                // instance is still being made.
                Thread.Sleep(5);
                return new Counter();
            });
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        start.Set();
        foreach (var t in threads)
        {
            // All threads must have finished before made and results are read.
            t.Join();
        }

        Assert.Equal(1, made);
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    private sealed class SelfFinder : Behaviour
    {
        public SelfFinder? FoundInAwake;

        /// <summary>
        /// Runs while the outer SceneSingleton call is still creating this component, so the lookup
        /// has to find it already; making another here would leave two singletons.
        /// </summary>
        protected internal override void Awake() => FoundInAwake = TheWorld.Services.SceneSingleton<SelfFinder>();
    }

    [Fact]
    public void SceneSingleton_AskedForInItsOwnAwake_FindsItself()
    {
        using var world = Worlds.Create();
        var made = world.Services.SceneSingleton<SelfFinder>("Holder");

        Assert.Same(made, made.FoundInAwake);
        Assert.Single(world.Objects, o => o.Name == "Holder");
        Assert.Same(world.Scenes.Persistent, made.SceneObject.Scene);
    }
}
