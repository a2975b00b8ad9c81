using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> with half-spheres on both ends, <see cref="Height"/> tall
/// in all (the ends included), along local x, y or z (<see cref="Direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>The axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            var clamped = Math.Clamp(value, 0, 2);
            if (_direction != clamped)
            {
                _direction = clamped;
                GeometryChanged();
            }
        }
    }

    /// <summary>World radius and half length of the straight part under a scale.</summary>
    internal void Measure(Vector3 scale, out float radius, out float halfLength)
    {
        var s = AbsScale(scale);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }

        radius = MathF.Max(MathF.Abs(_radius) * across, PhysicsSystem.MinimumExtent);
        var height = MathF.Max(MathF.Abs(_height) * along, 2f * radius);
        halfLength = (height * 0.5f) - radius;
    }

    /// <summary>Rotation taking the capsule's own y axis onto its direction.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        Measure(scale, out var radius, out var halfLength);
        into.Add(Place(new CapsuleShape(radius, 2f * halfLength), Center * scale, AxisRotation, position, rotation));
    }
}
