using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QiaoKuai.Engine.Physics;

/// <summary>A sphere; under non-uniform scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                GeometryChanged();
            }
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        var s = AbsScale(scale);
        center = Center * scale;
        axis = Quaternion.Identity;
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsSystem.MinimumExtent));
    }
}
