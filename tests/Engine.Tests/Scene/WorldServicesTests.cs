/*
 * Covers the per-world service registry: lookup, creation on demand, replacement, and scene
 * singletons. GetOrAdd is tested both from one thread and from two threads that are forced to
 * overlap inside it, with a counter showing how many times a factory ran. SelfFinder covers the
 * re-entrant case, where a component asks for its own singleton while that singleton is still
 * being created.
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
        // The factory counts its own runs in made, so the 1 asserted below proves that the second
        // GetOrAdd did not call its factory.
        var first = a.Services.GetOrAdd(() => new Counter { Value = ++made });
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
    public void GetOrAdd_AskedFromAnotherThreadWhileTheFactoryRuns_WaitsForIt_AndMakesOneInstance()
    {
        using var world = Worlds.Create();
        var made = 0;
        // Set when a second factory run begins, which is the failure being looked for. It also
        // ends the first factory's wait early in that case.
        using var secondFactory = new ManualResetEventSlim();
        var secondAsking = false;
        Counter? secondGot = null;
        Thread? second = null;
        second = new Thread(() =>
        {
            // Raised before the call, so the waiting state seen by the first factory is not taken
            // into account until this thread is about to ask.
            Volatile.Write(ref secondAsking, true);
            secondGot = world.Services.GetOrAdd(Factory);
        });
        var overlapped = false;

        // Runs on whichever thread gets to create the service, hence the interlocked count. The
        // first run starts the second thread from inside itself, so the second request is made
        // while the first is unfinished.
        Counter Factory()
        {
            if (Interlocked.Increment(ref made) > 1)
            {
                secondFactory.Set();
                return new Counter();
            }

            // The first factory holds on until the second caller has asked and is either parked (on the lock)
            // or inside a factory of its own: the two calls certainly overlap, however the threads are scheduled.
            second!.Start();
            // False after 30 seconds without either sign, which fails the test with a message of
            // its own instead of passing without an overlap.
            overlapped = SpinWait.SpinUntil(
                () => secondFactory.IsSet || (Volatile.Read(ref secondAsking) && (second.ThreadState & ThreadState.WaitSleepJoin) != 0),
                TimeSpan.FromSeconds(30));
            return new Counter();
        }

        var first = world.Services.GetOrAdd(Factory);
        // The join must come before secondGot is read, as it guarantees that the other thread has
        // finished writing it.
        second.Join();

        Assert.True(overlapped, "the second caller never reached the lock");
        Assert.Equal(1, made);
        Assert.Same(first, secondGot);
    }

    private sealed class SelfFinder : Behaviour
    {
        public SelfFinder? FoundInAwake;

        /// <summary>
        /// Runs while the outer SceneSingleton call is still adding this component. The lookup has
        /// to find the half-made instance, or it would go on to create another holder.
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
