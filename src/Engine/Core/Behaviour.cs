using System.Collections;
using QiaoKuai.Engine.Diagnostics;

namespace QiaoKuai.Engine;

/// <summary>
/// A game script. The engine calls its hooks in creation order:
/// <list type="number">
/// <item>Awake, once, when its object is first active in the hierarchy (a copy made under a parent wakes there);</item>
/// <item>OnEnable and OnDisable at every change of enabled flag or activation;</item>
/// <item>Start, once, before its first FixedUpdate or Update;</item>
/// <item>FixedUpdate at every physics step, then trigger and collision callbacks; Update and LateUpdate every frame;</item>
/// <item>OnDisable then OnDestroy at the end of the frame it is destroyed in, children before parents.</item>
/// </list>
/// While any of them runs, <see cref="World.Current"/> is this behaviour's world, whoever caused the call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;

    /// <summary>True while OnEnable has been called and OnDisable has not: enabled, active in hierarchy, alive.</summary>
    internal bool Live;

    internal bool StartQueued;

    internal BehaviourHooks Hooks = BehaviourHooks.None;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World?.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>
    /// The world this behaviour lives in, for code that runs only there (its hooks, its tasks, its buttons).
    /// Throws on a behaviour that is in no world, such as one on a stored template; <see cref="Component.World"/>
    /// is null there instead.
    /// </summary>
    public World TheWorld => World ?? throw new InvalidOperationException($"{this} is not in a world.");

    protected Time Time => TheWorld.Time;

    protected Input.InputSystem Input => TheWorld.Input;

    protected Log Log => TheWorld.Log;

    /// <summary>
    /// Once, when the object is first active in the hierarchy of a world: it is in a scene, the fields its template
    /// or scene builder set are in place and every component added before activation is there. Start has not run
    /// on this behaviour, and other behaviours woken in the same spawn may not have woken yet, so reach them in
    /// Start. Its world is <see cref="World.Current"/>.
    /// </summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>
    /// Each time the behaviour becomes enabled and active in the hierarchy (first right after its Awake):
    /// <see cref="IsActiveAndEnabled"/> is true and it will get its updates from the next step on.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Each time the behaviour stops being enabled and active in the hierarchy, and before OnDestroy: the object
    /// is still in its world; no update reaches the behaviour until OnEnable comes again.
    /// </summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, before the behaviour's first FixedUpdate or Update, and only while it is enabled and active: Awake
    /// and OnEnable have run on it and on every behaviour woken with it, so the others it looks up are awake.
    /// </summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>
    /// At every physics step of fixed length (<see cref="QiaoKuai.Engine.Time.FixedDeltaTime"/>), before the step moves the bodies;
    /// Start has run. The trigger and collision callbacks of that step come after it.
    /// </summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>
    /// Once a frame, after the frame's physics steps, while enabled and active; Start has run. Tasks resume
    /// after every Update of the frame.
    /// </summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Once a frame after every Update and the tasks: what moved this frame has moved, so cameras and followers
    /// read final poses here.
    /// </summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Once, at the end of the frame the behaviour or its object was destroyed in, after its OnDisable, children
    /// before parents: its object is still reachable but leaves the world right after; no hook runs again.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>After a physics step in which another collider started overlapping this object's trigger (or this object entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>After each physics step in which the overlap with a trigger goes on.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>After the physics step in which the overlap with a trigger ended, or the other collider went.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>After a physics step in which a solid contact with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    /// <summary>After each physics step in which the contact goes on.</summary>
    protected internal virtual void OnCollisionStay(Physics.Collision collision)
    {
    }

    /// <summary>After the physics step in which the contact ended.</summary>
    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    /// <summary>Starts a stepped task; it runs at once up to its first yield.</summary>
    public SteppedTask StartTask(IEnumerator routine, string? name = null) =>
        TheWorld.Tasks.Start(this, routine, name);

    /// <summary>Starts a task from a method of this behaviour by name, so it can be stopped by name.</summary>
    public SteppedTask StartTask(string methodName, object? argument = null)
    {
        var routine = MessageCache.InvokeRoutine(this, methodName, argument)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartTask(routine, methodName);
    }

    /// <summary>Stops one of this behaviour's tasks; a task another behaviour started is left running, as by name.</summary>
    public void StopTask(SteppedTask? task)
    {
        if (task is not null && task.Owner == this)
        {
            task.Stop();
        }
    }

    public void StopTask(string name) => World?.Tasks.StopByName(this, name);

    public void StopAllTasks() => World?.Tasks.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in scaled game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => StartTask(InvokeLater(methodName, delaySeconds), "Invoke:" + methodName);

    public void CancelInvoke(string methodName) => StopTask("Invoke:" + methodName);

    private IEnumerator InvokeLater(string methodName, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            yield return new WaitForSeconds(delaySeconds);
        }

        MessageCache.Invoke(this, methodName, null);
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => TheWorld.Instantiate(original, parent);

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component => TheWorld.Instantiate(original, parent);

    public void Destroy(SceneObject target, float delaySeconds = 0f) => TheWorld.Destroy(target, delaySeconds);

    public void Destroy(Component target) => TheWorld.Destroy(target);
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Physics = 8,
}
