namespace QiaoKuai.Engine;

/// <summary>
/// An engine subsystem that the world drives at fixed points of its frame (physics, UI events,
/// animation, audio, drawing). The core knows nothing of them beyond these hooks.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>After input is sampled.</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>Each fixed step, after every behaviour's FixedUpdate: the physics step and its callbacks.</summary>
    protected internal virtual void FixedStep()
    {
    }

    /// <summary>After Start, before Update: UI pointer events.</summary>
    protected internal virtual void BeforeUpdate()
    {
    }

    /// <summary>After Update and stepped tasks, before LateUpdate: animators, audio.</summary>
    protected internal virtual void AfterTasks()
    {
    }

    /// <summary>After LateUpdate: drawing (desktop host only).</summary>
    protected internal virtual void Render()
    {
    }

    /// <summary>After end-of-frame destruction and scene loads.</summary>
    protected internal virtual void EndFrame()
    {
    }

    protected internal virtual void ComponentAdded(Component component)
    {
    }

    /// <summary>A component is destroyed (alone or with its object).</summary>
    protected internal virtual void ComponentRemoved(Component component)
    {
    }

    /// <summary>An object's effective active flag changed.</summary>
    protected internal virtual void ActiveChanged(SceneObject sceneObject, bool active)
    {
    }

    protected internal virtual void Shutdown()
    {
    }
}
