/*
 * Keeps a local radius, reports each change to it through GeometryChanged, and builds one Jitter
 * sphere from it, sized by the scale passed to BuildShapes.
 */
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

    internal override void BuildShapes(Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        var s = AbsScale(scale);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; a negative radius counts by its size, and
        // zero becomes MinimumExtent.
        var radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsSystem.MinimumExtent);
        into.Add(Place(new SphereShape(radius), Center * scale, Quaternion.Identity, position, rotation));
    }
}
