/*
 * Answers ray, overlap and sweep questions against Jitter's dynamic tree, for game code and for
 * the character motor. Public entry points call Flush, validate their input and store the filter
 * settings through BeginQuery; the motor's internal ones use BeginSolidQuery and leave Flush and
 * input checks to the caller. The tree then finds shapes, Accepts decides which may count, and
 * RecordOf turns a shape back into its collider. The filter settings and the _candidates list are
 * shared by the whole system, so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QiaoKuai.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Filter delegates are built on first use and kept. The pre-filters capture only the system
    /// and read the query fields when invoked, so one instance serves queries with different
    /// settings.
    /// </summary>
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    /// <summary>
    /// One bit per layer; all bits set lets every layer through.
    /// </summary>
    private int _queryMask = ~0;
    private bool _queryTriggers;
    private PhysicsBody? _queryIgnore;
    /// <summary>
    /// A negative value switches the layer collision matrix off, leaving only _queryMask to choose
    /// layers.
    /// </summary>
    private int _queryLayer = -1;

    // ---- rays ----

    /// <summary>The first collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        Flush();
        // Written as !(x > 0) rather than x <= 0 so that a NaN distance is rejected along with
        // zero and negative ones. Infinity passes and is capped later by Limit.
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        BeginQuery(layerMask, hitTriggers);
        _rayPre ??= proxy => RecordOf(proxy) is { } r && Accepts(r);
        // A result with zero distance and a zero normal means the ray began inside the shape, so
        // it is dropped. Zero distance with a real normal is a start on the surface and still
        // counts.
        _rayPost ??= static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
        var found = _jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        if (!found || RecordOf(proxy) is not { } rec)
        {
            return false;
        }

        // Because dir has unit length, lambda is already a world distance. From (0, 5, 0) along
        // (0, -2, 0), dir becomes (0, -1, 0), and a floor at height 0 gives lambda 5 and the point
        // (0, 0, 0).
        hit = new RaycastHit(origin + (dir * lambda), normal.ToV(), lambda, rec.Collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, hitTriggers);

    /// <summary>The first collider on the segment from one point to another.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        var delta = to - from;
        var length = delta.Length();
        // Points closer than this give no usable direction, so a near-zero segment reports no hit
        // even when it lies on a surface.
        if (!(length > 1e-6f))
        {
            hit = default;
            return false;
        }

        // The segment's length becomes the maximum distance, which keeps colliders beyond the end
        // point out.
        return Raycast(from, delta / length, length, out hit, layerMask, hitTriggers);
    }

    public bool Linecast(Vector3 from, Vector3 to, int layerMask = ~0, bool hitTriggers = false) => Linecast(from, to, out _, layerMask, hitTriggers);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        Flush();
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return [];
        }

        BeginQuery(layerMask, hitTriggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        // The list is shared between queries, so leftovers from the last one would otherwise be
        // tested again here.
        _candidates.Clear();
        // This tree query takes no length limit and no filter, so the loop below has to apply
        // Accepts, the distance limit and the start-inside rule itself.
        _jitter.DynamicTree.Query(_candidates, in o, in d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _candidates)
        {
            if (RecordOf(proxy) is not { } rec || !Accepts(rec))
            {
                continue;
            }

            // The cast holds because RecordOf returns a record only for proxies that are a
            // RigidBodyShape.
            var shape = (RigidBodyShape)proxy;
            if (shape.RayCast(in o, in d, out var normal, out var lambda) && lambda <= maxDistance && (lambda > 0f || normal.LengthSquared() > 0f))
            {
                // One hit per collider (a mesh is many triangles): the nearest.
                var index = hits.FindIndex(h => h.Collider == rec.Collider);
                var hit = new RaycastHit(origin + (dir * lambda), normal.ToV(), lambda, rec.Collider);
                if (index < 0)
                {
                    hits.Add(hit);
                }
                else if (lambda < hits[index].Distance)
                {
                    // If one triangle of a mesh was hit at 4 and another is now hit at 2.5, the
                    // entry at 4 is replaced, so the result doesn't depend on the order of
                    // candidates.
                    hits[index] = hit;
                }
            }
        }

        // List.Sort isn't stable, so equal distances fall back to the collider's Sequence to keep
        // the order repeatable.
        hits.Sort(static (a, b) =>
        {
            var c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider.Sequence.CompareTo(b.Collider.Sequence);
        });
        return [.. hits];
    }

    // ---- overlaps ----

    /// <summary>Colliders touching a sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = false)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, MinimumExtent));
        return Overlap(sphere, center, Quaternion.Identity, layerMask, hitTriggers);
    }

    /// <summary>Colliders touching a box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0, bool hitTriggers = false)
    {
        // Negative half extents are mirrored and tiny ones raised to MinimumExtent: (-1, 0, 2)
        // becomes (1, 0.001, 2).
        var box = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinimumExtent)).ToJ());
        return Overlap(box, center, orientation, layerMask, hitTriggers);
    }

    /// <summary>Colliders touching a capsule whose end spheres are centred on point0 and point1.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = ~0, bool hitTriggers = false)
    {
        var (center, halfLength, orientation) = CapsuleFrame(point0, point1);
        var capsule = SupportPrimitives.CreateCapsule(MathF.Max(radius, MinimumExtent), halfLength);
        return Overlap(capsule, center, orientation, layerMask, hitTriggers);
    }

    /// <summary>
    /// Runs the complete overlap query, sorting included, and looks only at the count, so it costs
    /// as much as OverlapSphere.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = false) =>
        OverlapSphere(center, radius, layerMask, hitTriggers).Length > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0, bool hitTriggers = false) =>
        OverlapBox(center, halfExtents, orientation, layerMask, hitTriggers).Length > 0;

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = ~0, bool hitTriggers = false) =>
        OverlapCapsule(point0, point1, radius, layerMask, hitTriggers).Length > 0;

    /// <summary>
    /// Works in two stages: the tree returns shapes whose bounds meet the query shape's world box,
    /// then NarrowPhase tests the real geometry. The first stage alone would report colliders that
    /// are near but not touching.
    /// </summary>
    private Collider[] Overlap<T>(T shape, Vector3 center, Quaternion orientation, int layerMask, bool hitTriggers)
        where T : struct, ISupportMappable
    {
        Flush();
        if (_disposed || !IsFinite(center))
        {
            return [];
        }

        BeginQuery(layerMask, hitTriggers);
        var q = Quaternion.Normalize(orientation).ToJ();
        var p = center.ToJ();
        var box = Bounds(in shape, in q, in p);
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);
        var found = new List<Collider>();
        foreach (var proxy in _candidates)
        {
            // A collider with several shapes is listed once; after its first touching shape the
            // others skip the costlier exact test.
            if (RecordOf(proxy) is not { } rec || !Accepts(rec) || found.Contains(rec.Collider))
            {
                continue;
            }

            // The exact test takes the candidate in its body's space, so the body's current pose
            // is passed along with the query shape's own.
            var body = rec.Body.Jitter;
            JQuaternion bq = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(in shape, (RigidBodyShape)proxy, in q, in bq, in p, in bp))
            {
                found.Add(rec.Collider);
            }
        }

        found.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        return [.. found];
    }

    /// <summary>
    /// Builds the world-space box of a rotated convex shape. A cube with half extents of 1, turned
    /// 45 degrees about Y, reaches about 1.414 along X and Z but still 1 along Y.
    /// </summary>
    private static JBoundingBox Bounds<T>(in T shape, in JQuaternion orientation, in JVector position)
        where T : struct, ISupportMappable
    {
        // Support points along the six world axes bound any convex shape.
        var min = JVector.Zero;
        var max = JVector.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = axis switch { 0 => JVector.UnitX, 1 => JVector.UnitY, _ => JVector.UnitZ };
            // The support function works in the shape's own space, so the world axis is rotated
            // into it first, and the point found is rotated back before being measured along that
            // axis.
            var local = JVector.ConjugatedTransform(d, orientation);
            shape.SupportMap(in local, out var s);
            var up = JVector.Dot(JVector.Transform(s, orientation), d);
            // The opposite side is measured separately, since a support shape need not be
            // symmetric about its origin.
            var negative = -local;
            shape.SupportMap(in negative, out s);
            var down = JVector.Dot(JVector.Transform(s, orientation), d);
            switch (axis)
            {
                case 0:
                    min.X = down;
                    max.X = up;
                    break;
                case 1:
                    min.Y = down;
                    max.Y = up;
                    break;
                default:
                    min.Z = down;
                    max.Z = up;
                    break;
            }
        }

        return new JBoundingBox(min + position, max + position);
    }

    // ---- shape casts ----

    /// <summary>Sweeps a sphere along a direction; colliders it starts inside are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, MinimumExtent));
        return ShapeCast(sphere, origin, Quaternion.Identity, direction, maxDistance, out hit, layerMask, hitTriggers);
    }

    /// <summary>Sweeps a capsule (end spheres centred on point0 and point1) along a direction.</summary>
    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        var (center, halfLength, orientation) = CapsuleFrame(point0, point1);
        var capsule = SupportPrimitives.CreateCapsule(MathF.Max(radius, MinimumExtent), halfLength);
        return ShapeCast(capsule, center, orientation, direction, maxDistance, out hit, layerMask, hitTriggers);
    }

    /// <summary>Sweeps a box (centre, half extents, rotation) along a direction.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        var box = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinimumExtent)).ToJ());
        return ShapeCast(box, center, orientation, direction, maxDistance, out hit, layerMask, hitTriggers);
    }

    private bool ShapeCast<T>(T shape, Vector3 center, Quaternion orientation, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers)
        where T : struct, ISupportMappable
    {
        hit = default;
        Flush();
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f) || !IsFinite(center))
        {
            return false;
        }

        BeginQuery(layerMask, hitTriggers);
        // Sweep uses the rotation and direction exactly as given, so both must be of unit length
        // by this point.
        return Sweep(in shape, center, Quaternion.Normalize(orientation), dir, maxDistance, out hit, out _);
    }

    /// <summary>The sweep under the current query settings; the hit normal faces the moving shape.</summary>
    private bool Sweep<T>(in T shape, Vector3 center, Quaternion orientation, Vector3 dir, float maxDistance, out RaycastHit hit, out ColliderRecord? record)
        where T : struct, ISupportMappable
    {
        hit = default;
        record = null;
        _sweepPre ??= proxy => RecordOf(proxy) is { } r && Accepts(r);
        _sweepPost ??= static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
        var q = orientation.ToJ();
        var p = center.ToJ();
        var d = dir.ToJ();
        if (!_jitter.DynamicTree.SweepCast(in shape, in q, in p, in d, Limit(maxDistance), _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || RecordOf(proxy) is not { } rec)
        {
            return false;
        }

        record = rec;
        // The reported point lies on the collider that was hit, while lambda is how far the moving
        // shape travels; its centre at contact is center + dir * lambda.
        hit = new RaycastHit(pointB.ToV(), -normal.ToV(), lambda, rec.Collider);
        return true;
    }

    // ---- what the character motor uses ----

    /// <summary>Sweeps the motor's capsule against solid colliders that collide with its layer, ignoring its own body.</summary>
    internal bool SweepSolid(PhysicsBody self, int layer, float radius, float halfLength, Vector3 center, Vector3 dir, float distance, out RaycastHit hit)
    {
        // The caller must supply a unit-length dir, or the returned distance won't be in world
        // units. The capsule is swept upright, along Y.
        BeginSolidQuery(self, layer);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        return Sweep(in capsule, center, Quaternion.Identity, dir, distance, out hit, out _);
    }

    /// <summary>A ray against solid colliders that collide with the motor's layer, ignoring its own body.</summary>
    internal bool RaycastSolid(PhysicsBody self, int layer, Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        BeginSolidQuery(self, layer);
        _rayPre ??= proxy => RecordOf(proxy) is { } r && Accepts(r);
        _rayPost ??= static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
        if (!_jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), distance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            || RecordOf(proxy) is not { } rec)
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), normal.ToV(), lambda, rec.Collider);
        return true;
    }

    /// <summary>Shapes of solid colliders whose bounds come within <paramref name="margin"/> of the motor's capsule.</summary>
    internal void NearbySolids(PhysicsBody self, int layer, float radius, float halfLength, Vector3 center, float margin, List<(ColliderRecord Record, RigidBodyShape Shape)> into)
    {
        // The caller's list is emptied and refilled, so it can be reused between calls but keeps
        // no earlier entries.
        into.Clear();
        BeginSolidQuery(self, layer);
        // Half size of the upright capsule's box, where halfLength excludes the round caps. Radius
        // 0.5, halfLength 0.5 and margin 0.1 give (0.6, 1.1, 0.6).
        var extent = new Vector3(radius + margin, radius + halfLength + margin, radius + margin);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            // Only bounds are compared, so an entry may turn out not to touch; Separation gives
            // the exact distance. Several shapes of one collider are all kept here.
            if (RecordOf(proxy) is { } rec && Accepts(rec))
            {
                into.Add((rec, (RigidBodyShape)proxy));
            }
        }

        // ShapeId orders shapes within one collider, so the result doesn't follow the tree's
        // traversal order.
        into.Sort(static (a, b) =>
        {
            var c = a.Record.Collider.Sequence.CompareTo(b.Record.Collider.Sequence);
            return c != 0 ? c : a.Shape.ShapeId.CompareTo(b.Shape.ShapeId);
        });
    }

    /// <summary>
    /// Separation between the motor's capsule and one shape: the distance (negative when they overlap),
    /// the closest point on the shape and the direction that pushes the capsule away.
    /// </summary>
    internal static bool Separation(ColliderRecord rec, RigidBodyShape shape, float radius, float halfLength, Vector3 center, out float distance, out Vector3 point, out Vector3 normal)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var q = JQuaternion.Identity;
        var p = center.ToJ();
        // Succeeds while the two are apart. Its normal points from the capsule towards the shape,
        // hence the sign change below.
        if (shape.Distance(in capsule, in q, in p, out _, out var pointB, out var n, out var d))
        {
            distance = d;
            point = pointB.ToV();
            normal = -n.ToV();
            return true;
        }

        var body = rec.Body.Jitter;
        JQuaternion bq = body.Orientation;
        JVector bp = body.Position;
        // Handles the overlapping case. The shape is passed first here and the capsule second, so
        // the point on the shape is pa and the normal already pushes the capsule away.
        if (NarrowPhase.MprEpa(shape, in capsule, in bq, in q, in bp, in p, out var pa, out _, out n, out var penetration))
        {
            // Depth is reported as negative distance: 0.02 of penetration gives -0.02.
            distance = -penetration;
            point = pa.ToV();
            normal = n.ToV();
            return true;
        }

        // Neither test gave an answer. Callers must check the return value, because a distance of
        // 0 would otherwise read as touching.
        distance = 0f;
        point = default;
        normal = default;
        return false;
    }

    /// <summary>
    /// Sets all four filter fields, so the ignored body and layer of an earlier motor query can't
    /// carry over.
    /// </summary>
    private void BeginQuery(int layerMask, bool hitTriggers)
    {
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = null;
        _queryLayer = -1;
    }

    /// <summary>
    /// Lets every layer through the mask and relies on the collision matrix instead, which applies
    /// only when layer is not negative.
    /// </summary>
    private void BeginSolidQuery(PhysicsBody self, int layer)
    {
        _queryMask = ~0;
        _queryTriggers = false;
        _queryIgnore = self;
        _queryLayer = layer;
    }

    private bool Accepts(ColliderRecord rec)
    {
        if (rec.Body == _queryIgnore || (!_queryTriggers && rec.IsTrigger) || !rec.Collider.IsLive)
        {
            return false;
        }

        var layer = rec.Layer;
        // Layer 3 tests bit 8 of the mask, so a mask of 8 accepts it and ~8 refuses it. The matrix
        // is consulted only for motor queries.
        return ((1 << (layer & 31)) & _queryMask) != 0 && (_queryLayer < 0 || LayersCollide(_queryLayer, layer));
    }

    /// <summary>
    /// Turns two end points into a Y-aligned capsule's pose. (0, 1, 0) and (4, 1, 0) give centre
    /// (2, 1, 0), half length 2 and a rotation taking Y to X.
    /// </summary>
    private static (Vector3 Center, float HalfLength, Quaternion Orientation) CapsuleFrame(Vector3 point0, Vector3 point1)
    {
        var axis = point1 - point0;
        var length = axis.Length();
        // Coinciding end points have no axis, so the capsule is left unrotated and is in effect a
        // sphere.
        var orientation = length > 1e-6f ? Rotation.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return ((point0 + point1) * 0.5f, length * 0.5f, orientation);
    }

    /// <summary>
    /// Swaps an infinite distance for a large finite one before it reaches Jitter; finite values
    /// pass unchanged, even larger ones.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e9f;

    private static bool Direction(Vector3 direction, out Vector3 normalized)
    {
        var length = direction.Length();
        // Rejects zero, NaN and infinite vectors, and also finite ones so large that their length
        // overflows. (0, 3, 4) passes and becomes (0, 0.6, 0.8).
        if (!(length > 1e-9f) || !float.IsFinite(length))
        {
            normalized = default;
            return false;
        }

        normalized = direction / length;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
