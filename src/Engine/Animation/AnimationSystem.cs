namespace QiaoKuai.Engine.Animation;

/// <summary>
/// Advances every live animator once a frame, after Update and stepped tasks and before LateUpdate, so
/// LateUpdate (a following camera) sees this frame's pose. Game-time animators stand still at time scale 0.
/// The host adds one to each world: <c>world.AddSystem(new AnimationSystem())</c>.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{

    private readonly List<Animator> _animators = [];
    private Animator[] _scratch = [];

    /// <summary>Animators in creation order, live or not.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    protected internal override void ComponentAdded(Component component)
    {
        if (component is Animator animator)
        {
            _animators.Add(animator);
        }
    }

    protected internal override void ComponentRemoved(Component component)
    {
        if (component is Animator animator)
        {
            _animators.Remove(animator);
        }
    }

    protected internal override void AfterTasks()
    {
        var time = World.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var count = _animators.Count;
        if (_scratch.Length < count)
        {
            _scratch = new Animator[Math.Max(count, _scratch.Length * 2)];
        }

        // Event handlers may create or destroy animators; this frame runs the ones there were at its start.
        _animators.CopyTo(_scratch);
        for (var i = 0; i < count; i++)
        {
            var animator = _scratch[i];
            _scratch[i] = null!;
            if (animator.IsDestroyed || !animator.IsActiveAndEnabled)
            {
                continue;
            }

            var dt = animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled;
            if (dt <= 0f)
            {
                continue;
            }

            try
            {
                animator.Advance(dt);
            }
            catch (Exception ex)
            {
                World.Log.Error($"{animator} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Says once per world that animators there will stand still.</summary>
    internal static void WarnMissing(World world)
    {
        world.WarnOnce(nameof(AnimationSystem), "An animator woke in a world without an AnimationSystem; it will not play.");
    }
}
