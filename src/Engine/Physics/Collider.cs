using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// A collision shape on an object; a trigger reports overlaps instead of pushing. Colliders on an object
/// without a <see cref="RigidBody"/> (or a character motor) above them are static; otherwise they move with
/// the nearest one up the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private bool _enabled = true;

    [SerializeField]
    private Vector3 _center;

    /// <summary>Set while the physics system holds a shape for this collider.</summary>
    internal ColliderRecord? Record;

    /// <summary>Bumped by every change that needs a new shape; the physics system compares it.</summary>
    internal int GeometryVersion;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                GeometryChanged();
            }
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Record?.Body.Owner as RigidBody ?? FindOwner() as RigidBody;

    /// <summary>Taking part in physics now: enabled, on an active object, not destroyed.</summary>
    public bool IsLive => !IsDestroyed && _enabled && World is not null && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    protected void GeometryChanged()
    {
        GeometryVersion++;
        World?.GetSystem<PhysicsSystem>()?.MarkDirty(this);
    }

    /// <summary>The nearest character motor or rigid body on this object or above it (a motor wins on the same object).</summary>
    internal Component? FindOwner()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var owner = OwnerOn(t.SceneObject);
            if (owner is not null)
            {
                return owner;
            }
        }

        return null;
    }

    internal static Component? OwnerOn(SceneObject o)
    {
        RigidBody? rigidBody = null;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is CharacterMotor)
            {
                return c;
            }

            rigidBody ??= c as RigidBody;
        }

        return rigidBody;
    }

    /// <summary>
    /// Builds the Jitter shapes for this collider at the given world scale, placed in the body's frame where
    /// the collider's object sits at <paramref name="position"/> with <paramref name="rotation"/>.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>A primitive shape whose own centre and axis are offset within the object, placed in the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape core, Vector3 center, Quaternion axis, Vector3 position, Quaternion rotation)
    {
        var translation = position + Vector3.Transform(center, rotation);
        var turn = Quaternion.Normalize(rotation * axis);
        var straight = MathF.Abs(Quaternion.Dot(turn, Quaternion.Identity)) > 1f - 1e-7f;
        return translation.LengthSquared() < 1e-12f && straight ? core : new TransformedShape(core, translation.ToJ(), turn.ToJMatrix());
    }

    protected static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);
}
