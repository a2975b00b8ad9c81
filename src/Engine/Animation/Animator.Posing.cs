/*
 * Turns the times of the running states into values on transforms, component members and active
 * flags. Advance calls SamplePose once time and events are done; Pose then evaluates each curve
 * into a channel, and ApplyChannels sends the collected values to their targets. Bind and Resolve
 * find the channels by path and cache them per clip, per binding key and per transform, until
 * Rebind clears the caches.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Animation;

// Posing: sampling the current state (and the one faded from) onto the targets its clips are bound to.
public sealed partial class Animator
{
    private void SamplePose()
    {
        var current = _current!;
        var previous = _previous;
        if (previous is null)
        {
            Pose(current, 1f);
            ApplyChannels();
            return;
        }

        // A fade 0.1 seconds into 0.4 gives w = 0.25, so the old state weighs 0.75 and the new one
        // 0.25.
        var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        // Both curve clips write before the single ApplyChannels, so a channel they share has both
        // weighted values when it is applied.
        if (previous.State.Clip is not ProceduralClip && current.State.Clip is not ProceduralClip)
        {
            Pose(previous, 1f - w);
            Pose(current, w);
            ApplyChannels();
            return;
        }

        // Code poses cannot be mixed value by value, so mix the resulting local poses instead.
        Pose(previous, 1f);
        ApplyChannels();
        // The old pose must be applied before this point, because the snapshot reads it back from
        // the transforms.
        _snapshot.Clear();
        foreach (var o in SceneObject.SelfAndDescendants())
        {
            var t = o.Transform;
            _snapshot.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        }

        // The current state is posed at full weight on top of the old pose. Only transforms are in
        // the snapshot, so members and active flags are not mixed here.
        Pose(current, 1f);
        ApplyChannels();
        foreach (var (t, p, r, s) in _snapshot)
        {
            // Posing the current state can run clip code, which may destroy an object recorded in
            // the snapshot.
            if (t.IsDestroyed)
            {
                continue;
            }

            var position = Vector3.Lerp(p, t.LocalPosition, w);
            var rotation = Quaternion.Slerp(r, t.LocalRotation, w);
            var scale = Vector3.Lerp(s, t.LocalScale, w);
            // A transform already at its blended value gets no setter call.
            if (position != t.LocalPosition)
            {
                t.LocalPosition = position;
            }

            if (rotation != t.LocalRotation)
            {
                t.LocalRotation = rotation;
            }

            if (scale != t.LocalScale)
            {
                t.LocalScale = scale;
            }
        }

        _snapshot.Clear();
    }

    /// <summary>
    /// Samples one run at its clip time. The weight reaches only curve channels; a procedural clip
    /// ignores it, which is why SamplePose mixes those by snapshot.
    /// </summary>
    private void Pose(StateRun run, float weight)
    {
        var clip = run.State.Clip;
        if (clip is null)
        {
            return;
        }

        var t = clip.SampleTime(run.Time);
        if (clip is ProceduralClip procedural)
        {
            // A throwing clip is logged once per clip name and the frame goes on, keeping whatever
            // the clip had already written.
            try
            {
                procedural.Sample(t, Transform, this);
            }
            catch (Exception ex)
            {
                if (FirstWarning("sample", clip.Name))
                {
                    TheWorld.Log.Warning($"Clip {clip.Name} on {this} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }

            return;
        }

        var bound = Bind(clip);
        var bindings = clip.Bindings;
        // Channels lie in the same order as the clip's bindings, so one index serves both; a null
        // channel is a binding that could not be resolved.
        for (var i = 0; i < bound.Channels.Length; i++)
        {
            if (bound.Channels[i] is not { } channel)
            {
                continue;
            }

            // The flag keeps a channel from being listed twice when both clips of a fade write to
            // it.
            if (!channel.Touched)
            {
                channel.Touched = true;
                _touched.Add(channel);
            }

            channel.Write(bindings[i].Curve.Evaluate(t), weight);
        }
    }

    /// <summary>
    /// Works in two stages: channels first, collecting each transform target once, then the
    /// targets, so a target is applied only after all its touched channels. Channels for members
    /// and active flags have no target and finish in the first stage.
    /// </summary>
    private void ApplyChannels()
    {
        foreach (var channel in _touched)
        {
            channel.Apply();
            if (channel.Target is { Touched: false } target)
            {
                target.Touched = true;
                _touchedTargets.Add(target);
            }
        }

        _touched.Clear();
        foreach (var target in _touchedTargets)
        {
            target.Apply();
        }

        _touchedTargets.Clear();
    }

    /// <summary>
    /// A clip is bound again only when its version changes. Channels are shared between clips by
    /// binding key, which is what lets two fading clips meet in one channel. Null results are
    /// cached too, so a missing child is not searched for again until Rebind.
    /// </summary>
    private BoundClip Bind(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var bound) && bound.Version == clip.Version)
        {
            return bound;
        }

        var bindings = clip.Bindings;
        var channels = new AnimationChannel?[bindings.Count];
        for (var i = 0; i < channels.Length; i++)
        {
            var key = bindings[i].Key;
            if (!_channels.TryGetValue(key, out var channel))
            {
                channel = Resolve(bindings[i], clip);
                _channels[key] = channel;
            }

            channels[i] = channel;
        }

        bound = new BoundClip(clip.Version, channels);
        _bound[clip] = bound;
        return bound;
    }

    /// <summary>
    /// An empty path means the animator's own transform. Any failure returns null after a warning
    /// given once per path or binding, and the clip's other bindings still play.
    /// </summary>
    private AnimationChannel? Resolve(CurveBinding binding, AnimationClip clip)
    {
        var target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
        if (target is null)
        {
            if (FirstWarning("path", binding.Path))
            {
                TheWorld.Log.Warning($"Clip {clip.Name} on {this}: no child at '{binding.Path}'.");
            }
            return null;
        }

        switch (binding.Kind)
        {
            case ClipProperty.Active:
                return new AnimationChannel { Kind = binding.Kind, Object = target.SceneObject };
            case ClipProperty.Member:
                {
                    var component = FindComponent(target.SceneObject, binding.ComponentType!);
                    if (component is null)
                    {
                        if (FirstWarning("component", binding))
                        {
                            TheWorld.Log.Warning($"Clip {clip.Name} on {this}: no {binding.ComponentType} at '{binding.Path}'.");
                        }
                        return null;
                    }

                    var member = MemberAccessor.For(component.GetType(), binding.Property);
                    if (member is null)
                    {
                        if (FirstWarning("member", binding))
                        {
                            TheWorld.Log.Warning($"Clip {clip.Name} on {this}: {binding.ComponentType} has no float or bool '{binding.Property}'.");
                        }
                        return null;
                    }

                    return new AnimationChannel { Kind = binding.Kind, Component = component, Member = member };
                }

            default:
                // One shared target per transform lets its separate channels end in a single
                // Apply.
                if (!_targets.TryGetValue(target, out var transformTarget))
                {
                    transformTarget = new TransformTarget(target);
                    _targets[target] = transformTarget;
                }

                return new AnimationChannel { Kind = binding.Kind, Target = transformTarget };
        }
    }

    /// <summary>
    /// Takes the first live component whose class or any base class matches by short or full name,
    /// so "Behaviour" would match an Animator. Component order decides between several matches.
    /// </summary>
    private static Component? FindComponent(SceneObject target, string typeName)
    {
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }
}
