/*
 * Checks the queue behind QieHuanXianCheng.Instance, which takes actions from other code,
 * including other threads, and runs them on the thread that ticks the world. Each test makes a
 * fresh World current before it touches Instance, queues actions with Add, and calls world.Tick to
 * make the drain happen. Assertions before and after the tick show that Add itself runs nothing,
 * that a drain takes actions in order and once, and that the queue outlives a scene load.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class QieHuanXianChengTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void Add_FromAnotherThread_RunsOnTheMainThreadAtTheNextFrame()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        // Instance is taken here on the test's own thread, so the worker only calls Add and does
        // not look the queue up.
        var queue = QieHuanXianCheng.Instance;
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                queue.Add(() => ranOn.Add(Environment.CurrentManagedThreadId));
            }
        });
        worker.Start();
        // Join makes the worker finish before the list is read, so an empty list proves that 100
        // calls to Add ran nothing, not that the worker was still busy.
        worker.Join();
        Assert.Empty(ranOn);

        world.Tick(Frame);

        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Drain_RunsEachActionOnce_OnePassPerFrame()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var runs = 0;
        QieHuanXianCheng.Instance.Add(() => runs++);

        world.Tick(Frame);
        // The second tick would raise runs to 2 if a drained action stayed in the queue.
        world.Tick(Frame);

        Assert.Equal(1, runs);
        Assert.Equal(0, QieHuanXianCheng.Instance.Count);
    }

    [Fact]
    public void Drain_RunsAnActionQueuedByAnAction_InTheSameFrame()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var queue = QieHuanXianCheng.Instance;
        var order = new List<string>();
        queue.Add(() =>
        {
            order.Add("first");
            queue.Add(() => order.Add("queued by first"));
        });
        queue.Add(() => order.Add("second"));

        world.Tick(Frame);

        // The nested action lines up behind "second", which was already waiting, yet runs in the
        // same tick: the drain also takes what is added while it is running.
        Assert.Equal(["first", "second", "queued by first"], order);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Drain_WhenAnActionThrows_LogsAndRunsTheRestOnce()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var queue = QieHuanXianCheng.Instance;
        var runs = 0;
        queue.Add(() => throw new InvalidOperationException("broken action"));
        queue.Add(() => runs++);

        world.Tick(Frame);
        world.Tick(Frame);

        Assert.Equal(1, runs);
        // One log entry after two ticks shows that the throwing action is not tried again.
        Assert.Single(world.Log.Errors, e => e.Contains("broken action", StringComparison.Ordinal));
    }

    [Fact]
    public void Add_OfNull_IsIgnored()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();

        QieHuanXianCheng.Instance.Add(null);

        Assert.Equal(0, QieHuanXianCheng.Instance.Count);
    }

    [Fact]
    public void Queue_KeepsDrainingAfterASceneChange()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var queue = QieHuanXianCheng.Instance;

        world.Scenes.Register(0, "Next", w => w.CreateObject("Floor"));
        world.Scenes.Load(0);
        world.Tick(Frame);
        var runs = 0;
        queue.Add(() => runs++);
        world.Tick(Frame);

        Assert.False(queue.IsDestroyed);
        Assert.Same(queue, QieHuanXianCheng.Instance);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void BusHandler_QueuesWork_ThatRunsAtTheNextDrainNotInsideThePublish()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var started = false;
        PublishSubscribeSystem.Instance.Subscribe(XiaoXi.WangCheng_ChangJing, () => QieHuanXianCheng.Instance.Add(() => started = true));

        PublishSubscribeSystem.Instance.Publish(XiaoXi.WangCheng_ChangJing);
        Assert.False(started);

        world.Tick(Frame);
        Assert.True(started);
    }
}
