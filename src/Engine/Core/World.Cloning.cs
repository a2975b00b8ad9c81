using System.Numerics;

namespace QiaoKuai.Engine;

// Instantiate: deep copies of object trees, spawned into the world.
public sealed partial class World
{
    /// <summary>
    /// Deep-copies an object tree (a template or a live object) under parent, keeping the original's local pose.
    /// References inside the tree point to the copies, lists are new, assets shared. The copy's root is
    /// named original + "(Clone)".
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        using var current = MakeCurrent();
        var (copy, _) = Copy(original);
        return Spawn(copy, parent);
    }

    /// <summary>
    /// Like <see cref="Instantiate(SceneObject, Transform?)"/>, with the copy's root placed at a world position and
    /// rotation, its world scale the original's own scale. The local pose that puts it there is
    /// worked out first and the copy is spawned under the parent in one go: Awake already sees its parent, and
    /// under an inactive parent nothing wakes until the parent does.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (parent is not null && parent.SceneObject.World != this)
        {
            throw new InvalidOperationException($"Parent {parent.SceneObject.Name} is not in this world.");
        }

        using var current = MakeCurrent();
        var (copy, _) = Copy(original);
        copy.Transform.SetLocalPoseFor(parent, position, rotation, copy.Transform.LocalScale);
        return Spawn(copy, parent);
    }

    /// <summary>Clones the object that carries this component and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        using var current = MakeCurrent();
        var (copy, context) = Copy(original.SceneObject);
        Spawn(copy, parent);
        return context.Remap(original);
    }

    private static (SceneObject Copy, CloneContext Context) Copy(SceneObject original)
    {
        var context = new CloneContext();
        var pairs = new List<(Component Source, Component Target)>();
        var root = CopyNode(original, null, context, pairs);
        root.Name = original.Name + "(Clone)";
        foreach (var (source, target) in pairs)
        {
            target.CopyFrom(source, context);
            if (source is Behaviour sb && target is Behaviour tb)
            {
                tb.Enabled = sb.Enabled;
            }
        }

        return (root, context);
    }

    private static SceneObject CopyNode(SceneObject source, Transform? parent, CloneContext context, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = new SceneObject(source.Name, transform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        context.Add(source, copy);
        context.Add(source.Transform, transform);
        pairs.Add((source.Transform, transform));
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentRaw(cc);
            context.Add(c, cc);
            pairs.Add((c, cc));
        }

        if (parent is not null)
        {
            transform.SetParentRaw(parent);
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyNode(child.SceneObject, transform, context, pairs);
            }
        }

        return copy;
    }
}
