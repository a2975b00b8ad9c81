namespace QiaoKuai.Engine.Tests.Scene;

#if DEBUG
public class WorldThreadTests
{
    public static TheoryData<string, Action<World, SceneObject>> Touches() => new()
    {
        { "Spawning", (w, _) => w.CreateObject("FromAWorker") },
        { "Destroying", (w, o) => w.Destroy(o) },
        { "Switching on or off", (_, o) => o.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TouchingTheWorldFromAnotherThread_Throws_NamingBothThreads(string verb, Action<World, SceneObject> touch)
    {
        using var world = new World();
        var box = world.CreateObject("Box");
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try { touch(world, box); }
            catch (InvalidOperationException ex) { caught = ex; }
        }) { Name = "Worker" };
        worker.Start();
        worker.Join();

        Assert.NotNull(caught);
        Assert.StartsWith(verb, caught.Message, StringComparison.Ordinal);
        Assert.Contains("(\"Worker\")", caught.Message, StringComparison.Ordinal);
        Assert.Contains(Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture), caught.Message, StringComparison.Ordinal);
        Assert.True(box.ActiveSelf);
        Assert.False(box.IsDestroyed);
    }

    [Fact]
    public void AWorldMadeOnAWorker_BelongsToTheThreadThatRunsItsFrames()
    {
        World? world = null;
        var maker = new Thread(() =>
        {
            world = new World();
            world.CreateObject("Made beside the window");
        });
        maker.Start();
        maker.Join();

        using (world)
        {
            world!.Tick(0.02);
            world.CreateObject("Made on the frame's thread");
            Assert.Equal(2, world.Objects.Count);
        }
    }
}
#endif
