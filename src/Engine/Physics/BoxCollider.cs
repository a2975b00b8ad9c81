/*
 * Turns a local size and center into one Jitter box shape, and reports a geometry change only when
 * the size really differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QiaoKuai.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                GeometryChanged();
            }
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Mirroring scales would give negative edges, hence Abs: size 1 under scale -2 becomes 2,
        // unless MinimumExtent is larger.
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(PhysicsSystem.MinimumExtent));
        // Unlike the size, the center keeps the scale's sign, so mirroring also flips the offset.
        into.Add(Place(new BoxShape(size.ToJ()), Center * scale, Quaternion.Identity, position, rotation));
    }
}
