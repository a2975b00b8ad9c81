/*
 * Tests the timing of toast messages: how long one shows, how it fades, and how waiting ones
 * follow. The queue has its own clock, moved on by Advance (a step) or SetTime (an absolute time),
 * so the tests need no real waiting. Current is the toast on screen, or null; PendingCount leaves
 * that one out. The last two tests tie queues to worlds.
 */
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class ToastQueueTests
{
    /// <summary>
    /// The times lie 0.1 s either side of the ends, at about 2 s for a short toast and 3.5 s for a
    /// long one.
    /// </summary>
    [Theory]
    [InlineData(true, 3.4, true)]
    [InlineData(true, 3.6, false)]
    [InlineData(false, 1.9, true)]
    [InlineData(false, 2.1, false)]
    public void Toast_ShowsForItsDuration(bool longDuration, double after, bool showing)
    {
        var queue = new ToastQueue();
        queue.Show("金钱不足", longDuration);

        queue.Advance(after);

        Assert.Equal(showing, queue.Current is not null);
    }

    [Fact]
    public void Toast_FadesInAndOut()
    {
        var queue = new ToastQueue();
        queue.Show("你好", longDuration: false);

        Assert.Equal(0f, queue.Current!.Value.Alpha, 3);
        queue.Advance(ToastQueue.FadeSeconds / 2);
        Assert.Equal(0.5f, queue.Current!.Value.Alpha, 3);
        queue.Advance(1.0);
        Assert.Equal(1f, queue.Current!.Value.Alpha, 3);
        // A quarter of the fade time is left before the end, so alpha has fallen to 0.25.
        queue.SetTime(ToastQueue.ShortSeconds - (ToastQueue.FadeSeconds / 4));
        Assert.Equal(0.25f, queue.Current!.Value.Alpha, 3);
    }

    /// <summary>
    /// With 2, 3.5 and 2 seconds the toasts change at 2, 5.5 and 7.5, and the checks sit 0.1 s
    /// around those times.
    /// </summary>
    [Fact]
    public void QueuedToasts_ShowOneAfterAnotherInOrder()
    {
        var queue = new ToastQueue();
        queue.Show("一", longDuration: false);
        queue.Show("二", longDuration: true);
        queue.Show("三", longDuration: false);

        Assert.Equal("一", queue.Current!.Value.Text);
        queue.SetTime(2.1);
        Assert.Equal("二", queue.Current!.Value.Text);
        queue.SetTime(5.4);
        Assert.Equal("二", queue.Current!.Value.Text);
        queue.SetTime(5.6);
        Assert.Equal("三", queue.Current!.Value.Text);
        queue.SetTime(7.6);
        Assert.Null(queue.Current);
    }

    [Fact]
    public void ToastQueuedAfterAQuietSpell_StartsWhenShownNotWhenThePreviousEnded()
    {
        var queue = new ToastQueue();
        queue.Show("一", longDuration: false);
        queue.SetTime(10);
        queue.Show("二", longDuration: false);

        // Counted from 10, the toast lasts until about 12. Counted from the first one's end at 2,
        // it would be over long before.
        queue.SetTime(11.5);

        Assert.Equal("二", queue.Current!.Value.Text);
    }

    [Fact]
    public void LongStall_SkipsToastsWhoseTimeHasPassed()
    {
        var queue = new ToastQueue();
        queue.Show("一", longDuration: false);
        queue.Show("二", longDuration: false);
        queue.Show("三", longDuration: false);

        // Jumps past two whole toasts at once: they would fill 0 to 2 and 2 to 4, so 4.5 falls in
        // the third.
        queue.SetTime(4.5);

        Assert.Equal("三", queue.Current!.Value.Text);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void ClockSetBackwards_DoesNotRewind()
    {
        var queue = new ToastQueue();
        queue.Show("一", longDuration: false);
        queue.SetTime(3);

        // Going back to 1 would bring the finished toast up again, so the clock keeps its later
        // time.
        queue.SetTime(1);

        Assert.Null(queue.Current);
        Assert.Equal(3, queue.Now);
    }

    [Fact]
    public void FloodOfToasts_IsCapped()
    {
        var queue = new ToastQueue();
        for (var i = 0; i < ToastQueue.MaxPending + 20; i++)
        {
            queue.Show($"#{i}", longDuration: false);
        }

        Assert.Equal(ToastQueue.MaxPending, queue.PendingCount); // plus the one on screen
    }

    [Fact]
    public void Of_GivesEachWorldItsOwnQueue()
    {
        using var a = new World();
        using var b = new World();

        ToastQueue.Of(a).Show("a", false);

        Assert.Same(ToastQueue.Of(a), ToastQueue.Of(a));
        Assert.NotNull(ToastQueue.Of(a).Current);
        Assert.Null(ToastQueue.Of(b).Current);
    }

    [Fact]
    public void WorldWithEventSystem_RunsToastsOnRealTimeWithoutAnyoneDrawingThem()
    {
        using var world = new World();
        world.AddSystem(new EventSystem());
        world.Time.TimeScale = 0f; // paused game: toasts still go
        ToastQueue.Of(world).Show("已暂停", longDuration: false);

        // 130 ticks of 1/60 s make about 2.17 s, just over a short toast's time. With the time
        // scale at 0, only unscaled time can end it.
        for (var i = 0; i < 130; i++)
        {
            world.Tick(1.0 / 60);
        }

        Assert.Null(ToastQueue.Of(world).Current);
    }
}
