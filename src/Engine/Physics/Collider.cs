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
    /// Builds the Jitter shape for this collider at the given world scale: the shape itself, its centre
    /// in the object's (scaled) local frame and the extra rotation of its axis.
    /// </summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, out Vector3 center, out Quaternion axis);

    protected static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);
}
