/*
 * Checks how scenes replace each other, at once or over several frames, and that worlds stay
 * separate. WithTwoScenes registers two builders that write to a journal, and the tests load them
 * and compare which objects can be found before and after a tick. The last two cases cover an
 * unregistered index and two worlds side by side.
 */
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class SceneLoadingTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. Registering builds nothing; a builder
    /// runs when its scene is loaded.
    /// </summary>
    private static World WithTwoScenes(List<string> journal)
    {
        var world = Worlds.Create();
        world.Scenes.Register(0, "Start", w => w.Spawn("StartThing", journal));
        world.Scenes.Register(1, "Main", w =>
        {
            // Objects built together wake together, after the whole scene exists.
            var (a, _) = w.Spawn("MainA", journal);
            journal.Add($"built A, found B={w.Find("MainB") is not null}");
            w.Spawn("MainB", journal);
            _ = a;
        });
        return world;
    }

    [Fact]
    public void Load_ReplacesSceneAtEndOfFrame_SurvivorsStay()
    {
        var journal = new List<string>();
        using var world = WithTwoScenes(journal);
        // Takes effect within the call, unlike Load below, which waits for the end of the frame.
        world.Scenes.LoadNow(0);
        var (survivor, _) = world.Spawn("Survivor", journal);
        // Takes the object out of the scene's fate; without it, the survivor would go together
        // with "StartThing".
        world.DontDestroyOnLoad(survivor);
        world.Run(1);
        journal.Clear();

        world.Scenes.Load(1);
        // The request alone changes nothing: the old scene is still there until the tick
        // completes.
        Assert.NotNull(world.Find("StartThing"));
        world.Tick(1.0 / 60);
        Assert.Null(world.Find("StartThing"));
        Assert.NotNull(world.Find("MainA"));
        Assert.NotNull(world.Find("Survivor"));
        Assert.Equal("Main", world.Scenes.Active.Name);
        Assert.Contains("StartThing.OnDestroy", journal);
        // Skips the old scene's last updates and its teardown. What remains shows that both
        // objects exist before either wakes, and that neither starts or updates in the loading
        // frame.
        var wake = journal.SkipWhile(e => !e.StartsWith("built", StringComparison.Ordinal)).ToList();
        Assert.Equal(["built A, found B=False", "MainA.Awake", "MainA.OnEnable", "MainB.Awake", "MainB.OnEnable"], wake);
    }

    [Fact]
    public void LoadAsync_HoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var journal = new List<string>();
        using var world = WithTwoScenes(journal);
        world.Scenes.LoadNow(0);
        var op = world.Scenes.LoadAsync(1);
        // Must be set before the first tick, or the load could finish while the loop below is
        // still sampling it.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            world.Tick(1.0 / 60);
            seen.Add(op.Progress);
        }

        // Twenty frames are sampled, and the last one still reads 0.9 with the old scene in place,
        // so waiting longer does not activate it.
        Assert.Equal(0.9f, seen[^1]);
        // Comparing the samples with their sorted copy passes only if no value is smaller than the
        // one before; repeated values are fine.
        Assert.True(seen.SequenceEqual(seen.Order()), "progress never goes back");
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("StartThing"));

        op.AllowSceneActivation = true;
        // A single frame is enough to finish once activation is allowed, including the removal of
        // the old scene.
        world.Tick(1.0 / 60);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(world.Find("MainA"));
        Assert.Null(world.Find("StartThing"));
    }

    [Fact]
    public void Load_UnknownBuildIndex_Throws()
    {
        using var world = Worlds.Create();
        // Nothing is registered in this world, and the error comes from the call itself, not later
        // when the frame ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(5));
    }

    [Fact]
    public void TwoWorlds_ShareNothing()
    {
        using var a = Worlds.Create();
        using var b = Worlds.Create();
        a.CreateObject("OnlyInA").Tag = "Player";
        // Stopping time in one world must not slow the other, whose scale still reads 1 after
        // three frames.
        a.Time.TimeScale = 0f;
        b.Run(3);
        Assert.Null(b.FindWithTag("Player"));
        Assert.Equal(1f, b.Time.TimeScale);
        using (a.MakeCurrent())
        {
            Assert.Same(a, World.Current);
        }

        // Disposing the scope brings back what was current before, here none. This also requires
        // that creating or running a world does not leave it current.
        Assert.Null(World.CurrentOrNull);
    }
}
