/*
 * Keeps Jitter's bodies and shapes matched to the engine's components. Changed components wait in
 * a dirty list until Flush walks it twice: owners (rigid bodies and character motors) get, update
 * or lose their body, then colliders get a ColliderRecord on the owner's body or on a static body
 * of their own. A record is not reshaped in place; a collider that no longer fits its record has
 * it removed and a new one built. Removal takes a body out of Jitter at once but just flags it in
 * the engine's lists, which Compact cleans later.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace QiaoKuai.Engine.Physics;

// Building and removing bodies: one per rigid body, character motor or static collider, with a shape per collider,
// rebuilt when a collider's size, pose or settings change.
public sealed partial class PhysicsSystem
{
    /// <summary>Brings bodies and shapes in line with the components added, removed, switched or changed since the last call.</summary>
    internal void Flush()
    {
        // The _flushing test stops a nested call from walking the list while an outer call is
        // still working on it.
        if (_dirty.Count == 0 || _flushing || _disposed)
        {
            return;
        }

        _flushing = true;
        try
        {
            // Bodies first, so that colliders find the body they belong to.
            for (var i = 0; i < _dirty.Count; i++)
            {
                // Both loops go by index and read Count again on each turn, because reconciling
                // can mark more components dirty, as RemoveOwnerBody does with its colliders.
                if (_dirty[i] is RigidBody or CharacterMotor)
                {
                    ReconcileOwner(_dirty[i]);
                }
            }

            for (var i = 0; i < _dirty.Count; i++)
            {
                if (_dirty[i] is Collider c)
                {
                    ReconcileCollider(c);
                }
            }

            // Reached only when both loops finish. If one throws, the finally block lowers the
            // flag but the queue stays for the next Flush.
            _dirty.Clear();
            _dirtySet.Clear();
        }
        finally
        {
            _flushing = false;
        }
    }

    /// <summary>Drops removed bodies from the list; only at the start of a step, so no walk over the list is cut short.</summary>
    private void Compact()
    {
        if (_needsCompact)
        {
            _needsCompact = false;
            // RemoveAll keeps the order of the remaining bodies, so the lists stay in creation
            // order.
            _statics.RemoveAll(static b => b.Removed);
            _movers.RemoveAll(static b => b.Removed);
        }
    }

    // A rigid body beside a character motor is left to the motor: the motor moves that object.
    private bool IsOwnerLive(Component owner) =>
        !owner.IsDestroyed && owner.World == World && !owner.SceneObject.IsDestroyed && owner.SceneObject.ActiveInHierarchy
        && Collider.OwnerOn(owner.SceneObject) == owner;

    /// <summary>
    /// Returns the owner's body, made or updated as needed, or null when the owner is not live; a
    /// body left from before is removed in that case. Also called from ReconcileCollider when a
    /// collider finds an owner that has no body yet.
    /// </summary>
    private PhysicsBody? ReconcileOwner(Component owner)
    {
        var live = IsOwnerLive(owner);
        _bodyByOwner.TryGetValue(owner, out var body);
        if (!live)
        {
            if (body is not null)
            {
                RemoveOwnerBody(body);
            }

            return null;
        }

        if (body is null)
        {
            body = CreateOwnerBody(owner);
            // Colliders on or below this object may so far have been static or on a body further
            // up, so they must look for their owner again.
            MarkSubtree(owner.SceneObject);
        }
        else
        {
            ApplySettings(body);
        }

        return body;
    }

    private PhysicsBody CreateOwnerBody(Component owner)
    {
        var t = owner.Transform;
        var j = _jitter.CreateRigidBody();
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        // A non-kinematic RigidBody gives Dynamic, another RigidBody gives Kinematic, and what is
        // left is a character motor.
        var kind = owner is RigidBody { IsKinematic: false } ? BodyKind.Dynamic : owner is RigidBody ? BodyKind.Kinematic : BodyKind.Character;
        var body = new PhysicsBody(j, kind, t, owner, ++_bodyOrder);
        j.Tag = body;
        _movers.Add(body);
        _bodyByOwner[owner] = body;
        ApplySettings(body);
        if (owner is RigidBody rb)
        {
            rb.Body = body;
            if (kind == BodyKind.Dynamic)
            {
                // Assigned before ApplyPending, because an impulse adds to the velocity and the
                // assignment would wipe it out. A stored speed of 3 with a pending impulse of 4 on
                // mass 2 starts at 3 + 4 / 2 = 5, with the mass already set by ApplySettings.
                j.Velocity = rb.StoredVelocity.ToJ();
                j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            }

            body.ApplyPending(rb);
        }

        return body;
    }

    /// <summary>
    /// Copies the component's settings to the Jitter body, for a new body and again when a live
    /// owner is marked dirty. Switching IsKinematic changes Kind and motion type on the same body,
    /// so its collider records survive.
    /// </summary>
    private void ApplySettings(PhysicsBody body)
    {
        var j = body.Jitter;
        if (body.Owner is RigidBody rb)
        {
            var kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
            var motion = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            body.Kind = kind;
            if (j.MotionType != motion)
            {
                j.MotionType = motion;
            }

            j.AffectedByGravity = rb.UseGravity;
            j.Friction = rb.Friction;
            j.Restitution = rb.Bounciness;
            var dt = World.Time.FixedDeltaTime;
            // Drag per second becomes a share per step, held between 0 and 1: a drag of 0.5 with a
            // step of 0.02 gives 0.01, and a drag of 50 or more gives 1. The step length is read
            // when this runs.
            j.Damping = (Mathf.Clamp01(rb.Drag * dt), Mathf.Clamp01(rb.AngularDrag * dt));
            j.AllowedMotion = AllowedMotion(rb.Constraints);
            if (kind == BodyKind.Dynamic)
            {
                j.SetMassInertia(rb.Mass);
            }
        }
        else
        {
            if (j.MotionType != MotionType.Kinematic)
            {
                // A motor moves its capsule itself, so the solver must not push it or pull it
                // down.
                j.MotionType = MotionType.Kinematic;
            }

            j.AffectedByGravity = false;
        }
    }

    /// <summary>
    /// Starts with all six axes free and clears one for each freeze flag. FreezeRotationX |
    /// FreezeRotationZ leaves all linear motion and AngularY, so the body can still turn about the
    /// vertical axis.
    /// </summary>
    private static MotionAxes AllowedMotion(RigidBodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    private void RemoveOwnerBody(PhysicsBody body)
    {
        // Walks a copy, because DetachRecord removes the record from body.Colliders.
        foreach (var rec in body.Colliders.ToArray())
        {
            DetachRecord(rec);
            RemoveShapes(body, rec);
            // The collider may live on without its body (a destroyed rigid body leaves static colliders).
            MarkDirty(rec.Collider);
        }

        if (body.Owner is RigidBody rb)
        {
            rb.Body = null;
        }

        if (body.Owner is { } owner)
        {
            _bodyByOwner.Remove(owner);
        }

        _jitter.Remove(body.Jitter);
        // The entry stays in _movers with this flag until Compact runs, so code walking the list
        // has to check Removed.
        body.Removed = true;
        _needsCompact = true;
    }

    /// <summary>
    /// Decides between keeping, dropping and rebuilding a collider's record. A collider that is not
    /// live, or now belongs to another world, loses its record here.
    /// </summary>
    private void ReconcileCollider(Collider collider)
    {
        var rec = collider.Record;
        if (!collider.IsLive || collider.World != World)
        {
            if (rec is not null)
            {
                RemoveRecord(rec);
            }

            return;
        }

        var owner = collider.FindOwner();
        // The owner's body may not exist yet, so it is made on demand. If that gives null,
        // CreateRecord puts the collider on a static body.
        var ownerBody = owner is null ? null : _bodyByOwner.GetValueOrDefault(owner) ?? ReconcileOwner(owner);
        if (rec is not null)
        {
            // Without an owner body, a record on an ownerless body counts as the same one, since a
            // static body belongs to a single collider.
            var sameBody = ownerBody is null ? rec.Body.Owner is null : rec.Body == ownerBody;
            if (sameBody && rec.GeometryVersion == collider.GeometryVersion && !NeedsRebuild(rec))
            {
                return;
            }

            RemoveRecord(rec);
        }

        CreateRecord(collider, ownerBody);
    }

    /// <summary>
    /// Builds the shapes, hooks them to the body and registers them for lookup. The local pose
    /// stays at zero and identity when the body sits on the collider's own transform, as for a
    /// static collider; otherwise it is the collider's pose relative to the body.
    /// </summary>
    private void CreateRecord(Collider collider, PhysicsBody? ownerBody)
    {
        var ct = collider.Transform;
        var scale = ct.LossyScale;
        PhysicsBody body;
        var localPosition = Vector3.Zero;
        var localRotation = Quaternion.Identity;
        if (ownerBody is null)
        {
            var j = _jitter.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Position = ct.Position.ToJ();
            j.Orientation = ct.Rotation.ToJ();
            body = new PhysicsBody(j, BodyKind.Static, ct, null, ++_bodyOrder);
            j.Tag = body;
            _statics.Add(body);
        }
        else
        {
            body = ownerBody;
            if (ct != body.Transform)
            {
                (localPosition, localRotation) = RelativePose(body.Transform, ct);
            }
        }

        _shapeBuffer.Clear();
        try
        {
            collider.BuildShapes(scale, localPosition, localRotation, _shapeBuffer);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // A broken mesh must not stop the rest of the level: the collider stays without a shape.
            World.Log.Error($"{collider} has no usable shape: {ex.Message}");
            // Drops shapes added before the exception, so the collider does not end up with part
            // of its geometry.
            _shapeBuffer.Clear();
        }

        var shapes = _shapeBuffer.ToArray();
        _shapeBuffer.Clear();
        if (shapes.Length == 1)
        {
            // Preserve leaves mass and inertia alone while shapes are added; the SetMassInertia
            // call at the end then sets them once for the full set, from the component's mass.
            body.Jitter.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        }
        else if (shapes.Length > 1)
        {
            body.Jitter.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        // Remembers what the shapes were built from, for NeedsRebuild to compare with. The record
        // is made even with no shapes, so a broken mesh is not tried again, and its error not
        // logged again, until something about the collider changes.
        var rec = new ColliderRecord(collider, body, shapes)
        {
            GeometryVersion = collider.GeometryVersion,
            TransformVersion = ct.Version,
            Scale = scale,
            LocalPosition = localPosition,
            LocalRotation = localRotation,
        };
        body.Colliders.Add(rec);
        collider.Record = rec;
        foreach (var shape in shapes)
        {
            // Two keys for one record: contacts in GatherCollisions carry shape ids, not shape
            // objects.
            _byShape[shape] = rec;
            _byShapeId[shape.ShapeId] = rec;
        }

        if (collider.IsTrigger)
        {
            _triggers.Add(rec);
        }

        if (body.Kind == BodyKind.Dynamic && body.Owner is RigidBody rb)
        {
            body.Jitter.SetMassInertia(rb.Mass);
        }
    }

    /// <summary>
    /// Undoes the engine's bookkeeping for a record but leaves the Jitter body and its shapes to
    /// the caller.
    /// </summary>
    private void DetachRecord(ColliderRecord rec)
    {
        rec.Body.Colliders.Remove(rec);
        foreach (var shape in rec.Shapes)
        {
            _byShape.Remove(shape);
            _byShapeId.Remove(shape.ShapeId);
        }

        _triggers.Remove(rec);
        // Clears the link only if it still points at this record, so a newer record is not lost.
        if (rec.Collider.Record == rec)
        {
            rec.Collider.Record = null;
        }
    }

    private void RemoveRecord(ColliderRecord rec)
    {
        DetachRecord(rec);
        var body = rec.Body;
        if (body.Removed)
        {
            return;
        }

        // A static body exists for this one collider, so it goes as a whole and its shapes need no
        // separate removal.
        if (body.Owner is null)
        {
            _jitter.Remove(body.Jitter);
            body.Removed = true;
            _needsCompact = true;
            return;
        }

        RemoveShapes(body, rec);
        if (body.Kind == BodyKind.Dynamic && body.Owner is RigidBody rb)
        {
            // The remaining shapes spread the same mass differently, so inertia is worked out
            // again.
            body.Jitter.SetMassInertia(rb.Mass);
        }
    }

    private static void RemoveShapes(PhysicsBody body, ColliderRecord rec)
    {
        if (rec.Shapes.Length == 1)
        {
            body.Jitter.RemoveShape(rec.Shapes[0], MassInertiaUpdateMode.Preserve);
        }
        else if (rec.Shapes.Length > 1)
        {
            body.Jitter.RemoveShapes(rec.Shapes, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>A collider whose transform changed needs a new shape when it left its body, changed scale, or moved relative to its body.</summary>
    private static bool NeedsRebuild(ColliderRecord rec)
    {
        var collider = rec.Collider;
        var ct = collider.Transform;
        // Shapes have the scale built in, so a new scale means new shapes. Near allows a distance
        // of 0.0001 for vectors up to length 1 and grows with length: at length 100 it allows
        // 0.01.
        if (!Near(ct.LossyScale, rec.Scale))
        {
            return true;
        }

        // A collider on its body's own object keeps its owner (component changes are seen as they happen),
        // unless it is a static one that has just been put under a rigid body.
        if (ct == rec.Body.Transform)
        {
            return rec.Body.Owner is null && collider.FindOwner() is not null;
        }

        if (collider.FindOwner() != rec.Body.Owner)
        {
            return true;
        }

        var (p, q) = RelativePose(rec.Body.Transform, ct);
        return !Near(p, rec.LocalPosition) || !Near(q, rec.LocalRotation);
    }

    /// <summary>
    /// Takes the body's rotation out of the offset, but not its scale, so the result is in world
    /// units. For a body turned 90 degrees about Y, a child at world offset (0, 0, -2) gets the
    /// local position (2, 0, 0).
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) RelativePose(Transform body, Transform child)
    {
        var inverse = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(child.Position - body.Position, inverse), Quaternion.Normalize(inverse * child.Rotation));
    }

    /// <summary>
    /// A fixed limit of 0.00001 units, stricter than Near and not growing with distance.
    /// </summary>
    private static bool Close(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Close(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    // Relative poses come out of world matrices, so they carry rounding noise that must not rebuild shapes every step.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * MathF.Max(1f, a.LengthSquared());

    /// <summary>
    /// Abs is needed because q and -q are the same rotation. The dot is the cosine of half the
    /// angle between them, so this limit allows about 0.16 degrees.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
