using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace QiaoKuai.Engine.Physics;

internal enum BodyKind
{
    /// <summary>Colliders with no rigid body: one Jitter body per collider, moved only when the game moves it.</summary>
    Static,

    /// <summary>A kinematic rigid body: follows its transform through velocity.</summary>
    Kinematic,

    /// <summary>A simulated rigid body: its pose is written back to the transform.</summary>
    Dynamic,

    /// <summary>A character motor's capsule: the motor moves it with its own sweeps.</summary>
    Character,
}

/// <summary>One Jitter body and the engine objects it stands for.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody jitter, BodyKind kind, Transform transform, Component? owner, long order)
    {
        Jitter = jitter;
        Kind = kind;
        Transform = transform;
        Owner = owner;
        Order = order;
        Version = transform.Version;
    }

    public JBody Jitter { get; }

    public BodyKind Kind { get; set; }

    /// <summary>The transform whose pose the body takes: the owner's, or the static collider's own.</summary>
    public Transform Transform { get; }

    /// <summary>The RigidBody or CharacterMotor behind the body; null for a static collider.</summary>
    public Component? Owner { get; }

    public List<ColliderRecord> Colliders { get; } = [];

    /// <summary>The transform version the body last matched.</summary>
    public int Version { get; set; }

    /// <summary>A static body the game has moved at least once since it was built.</summary>
    public bool EverMoved { get; set; }

    /// <summary>Creation order, for deterministic walks.</summary>
    public long Order { get; }

    public bool Removed { get; set; }

    public CharacterMotor? Motor => Owner as CharacterMotor;

    public bool IsMoving => Kind != BodyKind.Static || EverMoved;

    public Vector3 Velocity => Jitter.Velocity.ToV();

    public void ApplyPending(RigidBody rigidBody)
    {
        var (force, impulse) = rigidBody.TakePending();
        if (Kind != BodyKind.Dynamic)
        {
            return;
        }

        if (force != Vector3.Zero)
        {
            Jitter.AddForce(force.ToJ());
        }

        if (impulse != Vector3.Zero)
        {
            Jitter.ApplyImpulse(impulse.ToJ());
        }
    }
}

/// <summary>One collider's shapes on its body.</summary>
internal sealed class ColliderRecord
{
    public ColliderRecord(Collider collider, PhysicsBody body, RigidBodyShape[] shapes)
    {
        Collider = collider;
        Body = body;
        Shapes = shapes;
    }

    public Collider Collider { get; }

    public PhysicsBody Body { get; }

    /// <summary>One shape for a primitive, one per triangle for a mesh; none for an empty mesh.</summary>
    public RigidBodyShape[] Shapes { get; }

    public int GeometryVersion { get; set; }

    public int TransformVersion { get; set; }

    /// <summary>World scale the shape was built at.</summary>
    public Vector3 Scale { get; set; }

    /// <summary>Pose of the collider's transform relative to the body when the shape was built.</summary>
    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public bool IsTrigger => Collider.IsTrigger;

    public int Layer => Collider.SceneObject.Layer;
}
