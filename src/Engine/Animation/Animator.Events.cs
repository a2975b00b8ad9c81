/*
 * Moves one state run's clip time by a scaled step and calls the functions named by the clip
 * events that lie in the interval just passed. Advance hands it the run being faded from first,
 * then the current one. A false result means a handler stopped the animator, switched state or
 * disabled it, so Advance moves nothing further that frame.
 */
namespace QiaoKuai.Engine.Animation;

// Moving a state's time on and firing the clip events it passes, forward or backward, looping or not.
public sealed partial class Animator
{
    /// <summary>Moves one state's time and fires the events passed; false when an event handler took over.</summary>
    private bool AdvanceState(StateRun run, float step)
    {
        var state = run.State;
        var stateStep = step * state.Speed;
        if (state.SpeedParameter is { } speedParameter && _controller!.IndexOfParameter(speedParameter) is var i and >= 0)
        {
            stateStep *= _values[i];
        }

        // Returning before Fresh is cleared means an event at the entry time still waits for the
        // first real move.
        if (stateStep == 0f || !float.IsFinite(stateStep))
        {
            return true;
        }

        var length = state.Length;
        var from = run.Time;
        var to = from + stateStep;
        var loop = state.Clip?.Loop == true;
        // Looping time stays unwrapped, so it counts passes. It is stored before events fire, and
        // Fire may pull it back.
        run.Time = loop ? to : Math.Clamp(to, 0f, length);
        var inclusive = run.Fresh;
        run.Fresh = false;
        if (state.Clip is not { Events.Count: > 0 } clip)
        {
            return true;
        }

        return stateStep > 0f
            ? FireForward(run, clip, from, to, length, loop, inclusive)
            : FireBackward(run, clip, from, to, length, loop, inclusive);
    }

    private bool FireForward(StateRun run, AnimationClip clip, float from, float to, float length, bool loop, bool inclusive)
    {
        var events = clip.Events;
        if (!loop)
        {
            // The start is excluded and the end included: moving 0.2 to 0.5 fires an event at 0.5,
            // and the next step from 0.5 does not repeat it.
            foreach (var e in events)
            {
                var at = MathF.Min(e.Time, length);
                if ((at > from || (inclusive && at >= from)) && at <= to && !Fire(run, e, at))
                {
                    return false;
                }
            }

            return true;
        }

        // With length 2, moving 1.5 to 4.5 covers passes 0 to 2, so an event at 0.5 fires at 2.5
        // and 4.5.
        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        // Only the latest passes are kept; events of older ones are dropped although the time
        // still moves the whole step.
        first = Math.Max(first, last - MaxLoopsPerStep);
        for (var k = first; k <= last; k++)
        {
            foreach (var e in events)
            {
                var at = (k * length) + MathF.Min(e.Time, length);
                if ((at > from || (inclusive && at >= from)) && at <= to && !Fire(run, e, at))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool FireBackward(StateRun run, AnimationClip clip, float from, float to, float length, bool loop, bool inclusive)
    {
        var events = clip.Events;
        if (!loop)
        {
            for (var j = events.Count - 1; j >= 0; j--)
            {
                var at = MathF.Min(events[j].Time, length);
                if ((at < from || (inclusive && at <= from)) && at >= to && !Fire(run, events[j], at))
                {
                    return false;
                }
            }

            return true;
        }

        // Floor keeps passes right below zero: with length 2, moving 0.5 to -0.5 visits passes 0
        // and -1, and an event at 1.8 fires at -0.2.
        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        last = Math.Max(last, first - MaxLoopsPerStep);
        for (var k = first; k >= last; k--)
        {
            for (var j = events.Count - 1; j >= 0; j--)
            {
                var at = (k * length) + MathF.Min(events[j].Time, length);
                if ((at < from || (inclusive && at <= from)) && at >= to && !Fire(run, events[j], at))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Sends one event to the object's behaviours. A handler may stop the animator (speed 0 holds the pose at the
    /// event's time, so a lever rests exactly where its clip says), switch state, or switch the object off.
    /// </summary>
    private bool Fire(StateRun run, AnimationEvent e, float at)
    {
        // Every state entry raises the generation, so comparing it afterwards detects a switch
        // even into the same state.
        var generation = _generation;
        var o = SceneObject;
        if (o.ActiveInHierarchy)
        {
            var received = false;
            // Handlers may add or remove components, so the loop walks a copy and skips those
            // destroyed meanwhile.
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed)
                {
                    received |= MessageCache.Invoke(b, e.FunctionName, e.Argument);
                }
            }

            if (!received)
            {
                if (FirstWarning("event", e.FunctionName))
                {
                    TheWorld.Log.Warning($"Animation event '{e.FunctionName}' on {o.Name} has no receiver.");
                }
            }
        }

        if (IsDestroyed || (World is not null && !IsActiveAndEnabled) || generation != _generation)
        {
            return false;
        }

        // A step from 0.4 to 0.6 stopped by an event at 0.5 rests at 0.5.
        if (Speed == 0f)
        {
            run.Time = at;
            return false;
        }

        return true;
    }
}
