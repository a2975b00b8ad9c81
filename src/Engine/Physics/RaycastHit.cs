using System.Numerics;

namespace QiaoKuai.Engine.Physics;

/// <summary>What a ray or shape cast hit: the point, the surface normal there, how far along the cast, and the collider.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        _collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The collider hit (null only in a default value, as left by a cast that hit nothing).</summary>
    public Collider Collider => _collider!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public override string ToString() => _collider is null ? "no hit" : $"{_collider} at {Point} ({Distance:0.###})";
}
