/*
 * Runs iterator routines for behaviours, a step at a time. Start runs a new routine at once up to
 * its first wait, and Resume carries it on in later frames; both go through Step, which drives the
 * enumerator on top of the task's stack. Ending a task only clears its running flag, and the sweep
 * that closes Resume drops it from the list.
 */
using System.Collections;

namespace QiaoKuai.Engine;

/// <summary>The world's list of stepped tasks, resumed after Update each frame.</summary>
public sealed class TaskRunner
{
    private readonly World _world;
    private readonly List<SteppedTask> _tasks = [];

    internal TaskRunner(World world) => _world = world;

    public int Count => _tasks.Count(t => t.IsRunning);

    internal SteppedTask Start(Behaviour owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        using var current = _world.MakeCurrent();
        var task = new SteppedTask(owner, routine, name);
        // The caller still gets a task here, already ended and never listed, so waiting on it is
        // over at once.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Task {name ?? routine.GetType().Name} not started: {owner} is inactive.");
            task.End();
            return task;
        }

        // Listed before its first step, so a stop call made from inside that step can find it.
        _tasks.Add(task);
        Step(task);
        return task;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        // Only flags are changed: a routine may call this while Resume is walking the list by
        // index, and a removal would shift the entries.
        foreach (var t in _tasks)
        {
            if (t.Owner == owner && t.Name == name)
            {
                t.End();
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner == owner)
            {
                t.End();
            }
        }
    }

    /// <summary>Resumes every task whose wait is over; each task runs at most once a frame.</summary>
    internal void Resume()
    {
        var frame = _world.Time.FrameCount;
        // Tasks started by a resumed routine land beyond this count; Start has already given them
        // their first step.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            // A task started in frame 7 before this call has LastStepFrame 7, so it is next
            // stepped in frame 8.
            if (!task.IsRunning || task.LastStepFrame >= frame)
            {
                continue;
            }

            if (task.Waiting is { } wait && wait.KeepWaiting(_world))
            {
                continue;
            }

            task.Waiting = null;
            Step(task);
        }

        _tasks.RemoveAll(t => !t.IsRunning);
    }

    private void Step(SteppedTask task)
    {
        task.LastStepFrame = _world.Time.FrameCount;
        while (task.IsRunning)
        {
            // Checked again before each MoveNext, since the routine itself may have deactivated or
            // destroyed its owner.
            if (task.Owner.IsDestroyed || !task.Owner.SceneObject.ActiveInHierarchy)
            {
                task.End();
                return;
            }

            var routine = task.Stack.Peek();
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception ex)
            {
                // A failure in a nested routine ends the whole task; the routines that yielded it
                // cannot catch the exception.
                _world.Log.Error($"Task {task.Name ?? routine.GetType().Name} of {task.Owner} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                task.End();
                return;
            }

            if (!moved)
            {
                task.Stack.Pop();
                if (task.Stack.Count == 0)
                {
                    task.End();
                    return;
                }

                // The parent routine continues at once, as if the nested one were inline.
                continue;
            }

            switch (routine.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    // The nested routine takes its first step in this same frame.
                    task.Stack.Push(nested);
                    continue;
                case IWaitCondition condition:
                    condition.Begin(_world);
                    if (condition.KeepWaiting(_world))
                    {
                        task.Waiting = condition;
                        return;
                    }

                    // Already satisfied: waits for the next frame like a plain yield.
                    return;
                default:
                    // Any other value waits one frame.
                    return;
            }
        }
    }
}
