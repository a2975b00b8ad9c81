using System.Numerics;

namespace QiaoKuai.Engine.Physics;

/// <summary>What a collision callback receives: the other collider and the contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing away from the other collider, toward the object receiving the callback.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other collider's velocity relative to the object receiving the callback.</summary>
    public Vector3 RelativeVelocity { get; }
}
