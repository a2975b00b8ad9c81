/*
 * Checks the world's clock and the tasks that behaviours run on it, by ticking a world with chosen
 * frame lengths and counting what happened. The clock tests compare fixed steps and scaled time
 * with hand-worked sums. The task tests start Waiter routines, which write to a journal as they
 * advance, so the journal shows on which frame a wait ended or whether a stopped task went on. A
 * world must be ticked for waits to end, but the part of a routine before its first wait runs
 * inside StartTask.
 */
using System.Collections;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Tasks;

public class TimeAndTaskTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// A fixed step is 0.02 s of scaled time, so 60 frames of 1/60 s at scale 0.5 give 0.5 s and 25
    /// steps. In the last row a 1 s frame is cut to a third of a second, still worth 16 steps, so
    /// the cap of five decides: 3 × 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60, 1.0 / 60, 50)]
    [InlineData(0.5f, 60, 1.0 / 60, 25)]
    [InlineData(0.0f, 60, 1.0 / 60, 0)]
    [InlineData(1.0f, 30, 1.0 / 30, 50)]
    [InlineData(1.0f, 144, 1.0 / 144, 50)]
    [InlineData(2.0f, 60, 1.0 / 60, 100)]
    [InlineData(1.0f, 10, 0.2, 50)] // ten steps owed a frame, capped at five
    [InlineData(1.0f, 3, 1.0, 15)] // a frame counts for a third of a second at most
    public void FixedSteps_FollowScaledTime_CappedAtFivePerFrame(float scale, int frames, double dt, int expected)
    {
        using var world = Worlds.Create();
        var o = new SceneObject("Counter");
        var counter = o.AddComponent<StepCounter>();
        world.Spawn(o);
        world.Time.TimeScale = scale;
        world.Run(frames, dt);
        Assert.Equal(expected, counter.Steps);
        Assert.Equal(expected, world.Time.FixedStepCount);
    }

    [Fact]
    public void ASuspendedWorld_RunsNoFixedStepAndNoScaledWait_AndGoesOnExactlyWhereItStopped()
    {
        using var world = Worlds.Create();
        var o = new SceneObject("Counter");
        var counter = o.AddComponent<StepCounter>();
        world.Spawn(o);
        world.Time.TimeScale = 0.5f;
        world.Run(5, 0.03); // 0.075 s of game time: three steps, 0.015 owed
        // Both values are kept as they stood before the suspension, to show that 120 frames change
        // neither.
        var (steps, scaled) = (counter.Steps, world.Time.ScaledTime);

        world.Time.Suspended = true;
        world.Run(120);
        Assert.Equal((steps, scaled), (counter.Steps, world.Time.ScaledTime));
        Assert.Equal(0f, world.Time.DeltaTime);
        // Suspending stops the clock without touching TimeScale, so the scale need not be restored
        // afterwards.
        Assert.Equal(0.5f, world.Time.TimeScale);

        world.Time.Suspended = false;
        world.Run(1, 0.01); // the 0.015 owed and 0.005 more make one step of 0.02
        Assert.Equal(steps + 1, counter.Steps);
    }

    [Fact]
    public void Time_ReportsScaledAndUnscaledDurations()
    {
        using var world = Worlds.Create();
        world.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1.0 s unscaled and, at half scale, 0.5 s scaled. Each frame is
        // shorter than the third of a second at which frames are cut, so no time is lost.
        world.Run(10, 0.1);
        Assert.Equal(10, world.Time.FrameCount);
        Assert.Equal(0.05f, world.Time.DeltaTime, 5);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.5, world.Time.ScaledTime, 5);
        Assert.Equal(1.0, world.Time.UnscaledTime, 5);
    }

    /// <summary>
    /// Holds the routines under test. Entries stamped with Time.FrameCount tell the frame on which
    /// a wait ended.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public List<string> Journal = [];

        public IEnumerator WaitScaled(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Journal.Add($"scaled@{Time.FrameCount}");
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Journal.Add($"real@{Time.FrameCount}");
        }

        /// <summary>
        /// Has no end of its own, so only a stop can finish it. It writes frame0 when started and
        /// one entry a tick after that, so frameN appears after N ticks.
        /// </summary>
        public IEnumerator Frames()
        {
            for (var i = 0; ; i++)
            {
                Journal.Add($"frame{i}");
                yield return null;
            }
        }

        public IEnumerator Reused()
        {
            // One wait object serves all three rounds, so it must start counting afresh each time
            // it is yielded.
            var wait = new WaitForSeconds(0.1f);
            for (var i = 0; i < 3; i++)
            {
                yield return wait;
                Journal.Add($"tick@{Time.FrameCount}");
            }
        }

        public IEnumerator Nested()
        {
            Journal.Add("outer-start");
            // Yields the inner enumerator itself, not a started task, so the inner steps belong to
            // the outer task.
            yield return Inner();
            Journal.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner-start");
            yield return null;
            Journal.Add("inner-end");
        }

        public IEnumerator Throws()
        {
            // Waits one frame first, so the exception is thrown during a tick and not inside the
            // StartTask call.
            yield return null;
            throw new InvalidOperationException("task broke");
        }
    }

    /// <summary>
    /// The world is handed over undisposed; the caller must put it in a using block.
    /// </summary>
    private static (World World, Waiter Waiter) Make()
    {
        var world = Worlds.Create();
        var o = new SceneObject("W");
        var w = o.AddComponent<Waiter>();
        world.Spawn(o);
        return (world, w);
    }

    [Fact]
    public void WaitForSeconds_DoesNotAdvanceAtTimeScaleZero_RealtimeWaitDoes()
    {
        var (world, w) = Make();
        using (world)
        {
            w.StartTask(w.WaitScaled(0.5f));
            w.StartTask(w.WaitReal(0.5f));
            w.StartTask(w.Frames());
            world.Time.TimeScale = 0f;
            world.Run(60, 0.02);
            // 0.5 s at 0.02 s a frame is 25 frames of real time. The scaled wait has written
            // nothing, since no scaled time has passed.
            Assert.Equal(["real@25"], w.Journal.Where(e => !e.StartsWith("frame", StringComparison.Ordinal)));
            Assert.Contains("frame60", w.Journal); // one-frame waits go on while frozen

            world.Time.TimeScale = 1f;
            world.Run(25, 0.02);
            // The scaled wait needs its full 25 frames after the 60 frozen ones: 60 + 25 = 85.
            Assert.Contains("scaled@85", w.Journal);
        }
    }

    [Fact]
    public void YieldedWaitInstance_CanBeYieldedAgain()
    {
        var (world, w) = Make();
        using (world)
        {
            w.StartTask(w.Reused());
            world.Run(20, 0.02);
            // 0.1 s is five frames of 0.02 s, so a reused wait that kept its old count would end
            // too early in the second round.
            Assert.Equal(["tick@5", "tick@10", "tick@15"], w.Journal);
        }
    }

    [Fact]
    public void NestedRoutine_RunsInline_AndOuterContinuesWhenItEnds()
    {
        var (world, w) = Make();
        using (world)
        {
            w.StartTask(w.Nested());
            // No tick has run yet: StartTask went through the outer routine into the inner one, up
            // to its first wait.
            Assert.Equal(["outer-start", "inner-start"], w.Journal);
            world.Tick(1.0 / 60);
            // The outer routine goes on in the very tick that ends the inner one, with no frame
            // lost between them.
            Assert.Equal(["outer-start", "inner-start", "inner-end", "outer-end"], w.Journal);
        }
    }

    public static TheoryData<string> StopWays => ["handle", "name", "all", "deactivate", "destroy"];

    [Theory]
    [MemberData(nameof(StopWays))]
    public void Task_StopsByHandleNameAllDeactivationOrDestruction(string how)
    {
        var (world, w) = Make();
        using (world)
        {
            // Started by name, because stopping by name needs a task that was started that way.
            var task = w.StartTask(nameof(Waiter.Frames));
            world.Run(2);
            switch (how)
            {
                case "handle": w.StopTask(task); break;
                case "name": w.StopTask(nameof(Waiter.Frames)); break;
                case "all": w.StopAllTasks(); break;
                case "deactivate": w.SceneObject.SetActive(false); break;
                case "destroy": world.Destroy(w.SceneObject); world.Tick(1.0 / 60); break;
            }

            // Counted after the stop, so whatever the tick in the destroy case wrote is already
            // included.
            var count = w.Journal.Count;
            if (how == "deactivate")
            {
                w.SceneObject.SetActive(true); // coming back does not restart the task
            }

            world.Run(3);
            Assert.Equal(count, w.Journal.Count);
            Assert.False(task.IsRunning);
        }
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void Task_OnAnInactiveObject_NeverStarts_NotEvenWhenTheObjectComesBack(string whatIsOff)
    {
        var (world, w) = Make();
        using (world)
        {
            var parent = world.CreateObject("Parent");
            w.Transform.SetParent(parent.Transform);
            (whatIsOff == "itself" ? w.SceneObject : parent).SetActive(false);

            // A handle comes back even though the task is refused, so callers can ask IsRunning
            // without a null check.
            var task = w.StartTask(w.Frames());

            Assert.False(task.IsRunning);
            Assert.Empty(w.Journal); // not even the part before the first wait ran
            Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not started", StringComparison.Ordinal));
            // The task is not parked for later either, which is why switching the object on again
            // below starts nothing.
            Assert.Equal(0, world.Tasks.Count);

            (whatIsOff == "itself" ? w.SceneObject : parent).SetActive(true);
            world.Run(3);
            Assert.Empty(w.Journal);
        }
    }

    [Fact]
    public void StopTask_WithAnotherBehavioursTask_LeavesItRunning_AsStoppingByNameDoes()
    {
        var (world, w) = Make();
        using (world)
        {
            var other = world.CreateObject("Other").AddComponent<Waiter>();
            var task = w.StartTask(nameof(Waiter.Frames));

            // Both calls go to a behaviour that does not own the task; they must be ignored
            // without an exception.
            other.StopTask(task);
            other.StopTask(nameof(Waiter.Frames));
            world.Run(2);

            Assert.True(task.IsRunning);
            Assert.Contains("frame2", w.Journal);
        }
    }

    [Fact]
    public void DisablingBehaviour_DoesNotStopItsTasks()
    {
        var (world, w) = Make();
        using (world)
        {
            w.StartTask(w.Frames());
            // Enabled is a weaker switch than SetActive(false), which does stop tasks. Three ticks
            // still bring the journal to frame3.
            w.Enabled = false;
            world.Run(3);
            Assert.Contains("frame3", w.Journal);
        }
    }

    [Fact]
    public void ExceptionInTask_EndsOnlyThatTask_AndIsLogged()
    {
        var (world, w) = Make();
        using (world)
        {
            // The failing task is started before the healthy one, so the test also shows that the
            // tick carries on to later tasks.
            var broken = w.StartTask(w.Throws());
            var healthy = w.StartTask(w.Frames());
            world.Run(3);
            Assert.False(broken.IsRunning);
            Assert.True(healthy.IsRunning);
            Assert.Contains("frame3", w.Journal);
            Assert.Contains(world.Log.Errors, e => e.Contains("task broke", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Invoke_CallsMethodAfterScaledDelay()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (_, r) = world.Spawn("A", journal);
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        // Four frames give 0.08 s, short of the delay; the fifth reaches 0.1 s and makes the call.
        world.Run(4, 0.02);
        Assert.DoesNotContain("A.Ping", journal);
        world.Run(1, 0.02);
        Assert.Contains("A.Ping", journal);
    }
}
