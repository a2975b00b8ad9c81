namespace QiaoKuai.Engine;

// The frame: input, fixed steps, starts, updates, tasks, late updates, drawing, end-of-frame destruction.
public sealed partial class World
{
    /// <summary>
    /// When set, gives each frame's duration in place of the host's (which it is handed): a replay of a recorded
    /// run dictates the frame times it was recorded with, in a window as headless.
    /// </summary>
    public Func<double, double>? FrameTimes { get; set; }

    /// <summary>Runs one frame of the given real duration (clamped to a third of a second).</summary>
    public void Tick(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        OwnThisThread();
        using var scope = MakeCurrent();
        if (FrameTimes is { } times)
        {
            realDeltaSeconds = times(realDeltaSeconds);
        }

        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledTime, Time.UnscaledDeltaTime);
        foreach (var s in _systems)
        {
            Guard(s.BeginFrame, s);
        }

        var steps = Time.TakeFixedSteps();
        if (steps > 0)
        {
            // Start comes before a behaviour's first physics step as well as its first Update.
            FlushStarts();
        }

        for (var i = 0; i < steps; i++)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                RunHook(_fixedUpdaters, static b => b.FixedUpdate());
                foreach (var s in _systems)
                {
                    Guard(s.FixedStep, s);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        FlushStarts();
        foreach (var s in _systems)
        {
            Guard(s.BeforeUpdate, s);
        }

        RunHook(_updaters, static b => b.Update());
        Tasks.Resume();
        foreach (var s in _systems)
        {
            Guard(s.AfterTasks, s);
        }

        RunHook(_lateUpdaters, static b => b.LateUpdate());
        foreach (var s in _systems)
        {
            Guard(s.Render, s);
        }

        EndFrame();
    }

    private void EndFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Shares the slack of the waits: a target given 0.5 s at scaled time 2 falls due at
            // 2.5, even if rounding leaves the clock a hair short.
            var now = Time.ScaledTime + WaitForSeconds.WaitTolerance;
            foreach (var (target, _) in _delayedDestroy.Where(d => d.At <= now).ToArray())
            {
                Destroy(target);
            }

            _delayedDestroy.RemoveAll(d => d.At <= now || d.Target.IsDestroyed);
        }

        ProcessDestroys();
        Scenes.EndFrame();
        // Picks up whatever the scene step queued for destruction, so it goes in this frame and
        // not the next.
        ProcessDestroys();
        Compact();
        Prefs.Tick(Time.UnscaledDeltaTime);
        foreach (var s in _systems)
        {
            Guard(s.EndFrame, s);
        }
    }

    private void RunHook(List<Behaviour> list, Action<Behaviour> hook)
    {
        // Behaviours added during the loop have not started yet, so the count at entry is enough.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Checked at each turn, because an earlier hook in the same loop can disable or
            // destroy this behaviour.
            if (b.Live && b.Started)
            {
                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    LogException(ex, b);
                }
            }
        }
    }

    private void FlushStarts()
    {
        // The count is read again on each turn, so a behaviour queued by another's Start is
        // started in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when the behaviour is skipped, so one disabled before its turn can
            // queue again when it next goes live.
            b.StartQueued = false;
            if (!b.Live || b.Started)
            {
                continue;
            }

            // Set before the call, so a Start that throws is logged and not tried again.
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception ex)
            {
                LogException(ex, b);
            }
        }

        _startQueue.Clear();
    }

    private void Guard(Action action, WorldSystem system)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{system.GetType().Name} failed: {ex}");
        }
    }

    internal void LogException(Exception ex, Component where) =>
        Log.Error($"{ex.GetType().Name} in {where}: {ex.Message}\n{ex.StackTrace}");
}
