namespace QiaoKuai.Engine;

/// <summary>Marks a private field that cloning copies, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Something a scene object carries: a transform, a renderer, a collider, a behaviour.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this component lives in; null for template objects stored outside any world.</summary>
    public World? World => _sceneObject?.World;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order within the world; decides the order of callbacks.</summary>
    internal long Sequence { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public IReadOnlyList<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    /// <summary>
    /// Copies this component's state from a component of the same type while a tree is cloned.
    /// The default copies what the engine treats as saved state (public fields, [SerializeField] fields
    /// and auto-properties with a public getter and setter), remapping references into the copied tree.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneContext context) => FieldCopier.Copy(source, this, context);

    /// <summary>Called once the component is attached to its object (the engine's own components set themselves up here).</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called for engine components when their object is destroyed or the component removed.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
