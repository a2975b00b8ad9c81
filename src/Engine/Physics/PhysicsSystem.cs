using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// The world's physics: keeps one Jitter body per rigid body, character motor or static collider, pushes
/// transforms moved by the game into the bodies before each step, steps Jitter, writes simulated poses back,
/// drives character motors and sends trigger and collision enter/stay/exit to the behaviours of both objects.
/// Add it with <c>world.AddSystem(new PhysicsSystem())</c>.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    /// <summary>Smallest shape extent; degenerate sizes are clamped to it.</summary>
    public const float MinimumExtent = 1e-3f;

    /// <summary>A kinematic body asked to move farther than this in one step jumps there instead.</summary>
    public const float KinematicTeleportDistance = 5f;

    private readonly JWorld _jitter;
    // Level geometry and moving bodies are kept apart: most per-step work only concerns the few that move.
    private readonly List<PhysicsBody> _statics = [];
    private readonly List<PhysicsBody> _movers = [];
    private readonly Dictionary<Component, PhysicsBody> _bodyByOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RigidBodyShape, ColliderRecord> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, ColliderRecord> _byShapeId = [];
    private readonly List<ColliderRecord> _triggers = [];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly List<Component> _dirty = [];
    private readonly HashSet<Component> _dirtySet = new(ReferenceEqualityComparer.Instance);
    private readonly int[] _layerCollides = new int[32];
    private long _bodyOrder;
    private bool _needsCompact;
    private bool _flushing;
    private bool _disposed;

    public PhysicsSystem()
    {
        _jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
        };
        _jitter.Gravity = new Vector3(0f, -9.81f, 0f).ToJ();
        _jitter.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(_layerCollides, ~0);
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToV();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies held now (static colliders, rigid bodies, character motors).</summary>
    public int BodyCount => _statics.Count(b => !b.Removed) + _movers.Count(b => !b.Removed);

    internal JWorld Jitter => _jitter;

    // ---- layers ----

    /// <summary>Makes colliders on two layers pass through each other (or collide again), for this world only.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            _layerCollides[layerA] &= ~(1 << layerB);
            _layerCollides[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1 << layerB;
            _layerCollides[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int layerA, int layerB) => (_layerCollides[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The layers a collider on this layer collides with, as a mask.</summary>
    public int GetCollisionMask(int layer) => _layerCollides[layer & 31];

    // ---- world hooks ----

    protected internal override void ComponentAdded(Component component)
    {
        if (component is Collider or RigidBody or CharacterMotor)
        {
            MarkDirty(component);
            if (component is not Collider)
            {
                // The other body component on the same object may gain or lose its body.
                foreach (var c in component.SceneObject.Components)
                {
                    if (c is RigidBody or CharacterMotor)
                    {
                        MarkDirty(c);
                    }
                }

                MarkSubtree(component.SceneObject);
            }
        }
    }

    protected internal override void ComponentRemoved(Component component) => ComponentAdded(component);

    protected internal override void ActiveChanged(SceneObject sceneObject, bool active)
    {
        foreach (var c in sceneObject.Components)
        {
            if (c is Collider or RigidBody or CharacterMotor)
            {
                MarkDirty(c);
            }
        }
    }

    protected internal override void Shutdown()
    {
        if (!_disposed)
        {
            _disposed = true;
            _jitter.Dispose();
        }
    }

    internal void MarkDirty(Component component)
    {
        if (_dirtySet.Add(component))
        {
            _dirty.Add(component);
        }
    }

    private void MarkSubtree(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            MarkDirty(c);
        }
    }

    // ---- the step ----

    protected internal override void FixedStep()
    {
        if (_disposed)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        StepCount++;
        Compact();
        Flush();
        SyncBodies(dt);
        _jitter.Step(dt, multiThread: false);
        WriteBack();
        RunMotors(dt);
        DetectTriggers();
        GatherCollisions();
        Dispatch();
    }

    /// <summary>Game moves since the last step reach the bodies: statics jump, kinematics get the velocity that takes them there.</summary>
    private void SyncBodies(float dt)
    {
        var count = _statics.Count;
        for (var i = 0; i < count; i++)
        {
            var body = _statics[i];
            var t = body.Transform;
            if (body.Removed || t.Version == body.Version)
            {
                continue;
            }

            body.Version = t.Version;
            SyncColliders(body);
            var j = body.Jitter;
            var p = t.Position;
            var q = t.Rotation;
            if (!Close(p, j.Position.ToV()) || !Close(q, j.Orientation.ToQ()))
            {
                j.Position = p.ToJ();
                j.Orientation = q.ToJ();
                body.EverMoved = true;
            }
        }

        count = _movers.Count;
        for (var i = 0; i < count; i++)
        {
            var body = _movers[i];
            if (body.Removed)
            {
                continue;
            }

            SyncColliders(body);
            var t = body.Transform;
            var j = body.Jitter;
            switch (body.Kind)
            {
                case BodyKind.Kinematic:
                    DriveKinematic(body, dt);
                    break;
                case BodyKind.Dynamic:
                    if (t.Version != body.Version)
                    {
                        body.Version = t.Version;
                        j.Position = t.Position.ToJ();
                        j.Orientation = t.Rotation.ToJ();
                    }

                    if (body.Owner is RigidBody rb)
                    {
                        body.ApplyPending(rb);
                    }

                    break;
                case BodyKind.Character:
                    if (t.Version != body.Version && body.Motor is not { IsActiveAndEnabled: true })
                    {
                        body.Version = t.Version;
                        j.Position = t.Position.ToJ();
                        j.Orientation = t.Rotation.ToJ();
                        j.Velocity = default;
                    }

                    break;
            }
        }

        Flush();
    }

    /// <summary>Colliders whose transforms changed may need new shapes (moved relative to the body, rescaled, re-parented).</summary>
    private void SyncColliders(PhysicsBody body)
    {
        foreach (var rec in body.Colliders)
        {
            var ct = rec.Collider.Transform;
            if (ct.Version != rec.TransformVersion)
            {
                rec.TransformVersion = ct.Version;
                if (NeedsRebuild(rec))
                {
                    MarkDirty(rec.Collider);
                }
            }
        }
    }

    private static void DriveKinematic(PhysicsBody body, float dt)
    {
        var t = body.Transform;
        var j = body.Jitter;
        body.Version = t.Version;
        var target = t.Position;
        var targetRotation = t.Rotation;
        var delta = target - j.Position.ToV();
        if (delta.Length() > KinematicTeleportDistance)
        {
            j.Position = target.ToJ();
            j.Orientation = targetRotation.ToJ();
            j.Velocity = default;
            j.AngularVelocity = default;
            return;
        }

        j.Velocity = (delta / dt).ToJ();
        if (!j.IsActive && delta.LengthSquared() > 0f)
        {
            // A resting kinematic body falls asleep; one the game moves again must wake to move.
            j.SetActivationState(true);
        }

        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(j.Orientation.ToQ()));
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (angle < 1e-6f)
        {
            j.AngularVelocity = default;
            return;
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z) / MathF.Sin(angle * 0.5f);
        j.AngularVelocity = (axis * (angle / dt)).ToJ();
        if (!j.IsActive)
        {
            j.SetActivationState(true);
        }
    }

    private void WriteBack()
    {
        foreach (var body in _movers)
        {
            // A sleeping body has not moved; leaving its transform alone keeps it from looking changed.
            if (body.Removed || body.Kind != BodyKind.Dynamic || !body.Jitter.IsActive)
            {
                continue;
            }

            var t = body.Transform;
            t.SetPositionAndRotation(body.Jitter.Position.ToV(), body.Jitter.Orientation.ToQ());
            MarkSynced(body);
        }
    }

    /// <summary>The body's transform (and its colliders') now match the body; the versions are taken as seen.</summary>
    internal static void MarkSynced(PhysicsBody body)
    {
        body.Version = body.Transform.Version;
        foreach (var rec in body.Colliders)
        {
            rec.TransformVersion = rec.Collider.Transform.Version;
        }
    }

    private void RunMotors(float dt)
    {
        var count = _movers.Count;
        for (var i = 0; i < count; i++)
        {
            var body = _movers[i];
            if (body.Removed || body.Kind != BodyKind.Character || body.Motor is not { } motor || !motor.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                motor.Simulate(this, body, dt);
            }
            catch (Exception ex)
            {
                World.LogException(ex, motor);
            }
        }
    }

    // ---- building and removing bodies ----

    /// <summary>Brings bodies and shapes in line with the components added, removed, switched or changed since the last call.</summary>
    internal void Flush()
    {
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
            _statics.RemoveAll(static b => b.Removed);
            _movers.RemoveAll(static b => b.Removed);
        }
    }

    // A rigid body beside a character motor is left to the motor: the motor moves that object.
    private bool IsOwnerLive(Component owner) =>
        !owner.IsDestroyed && owner.World == World && !owner.SceneObject.IsDestroyed && owner.SceneObject.ActiveInHierarchy
        && Collider.OwnerOn(owner.SceneObject) == owner;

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
                j.Velocity = rb.StoredVelocity.ToJ();
                j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            }

            body.ApplyPending(rb);
        }

        return body;
    }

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
                j.MotionType = MotionType.Kinematic;
            }

            j.AffectedByGravity = false;
        }
    }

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
        body.Removed = true;
        _needsCompact = true;
    }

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
        var ownerBody = owner is null ? null : _bodyByOwner.GetValueOrDefault(owner) ?? ReconcileOwner(owner);
        if (rec is not null)
        {
            var sameBody = ownerBody is null ? rec.Body.Owner is null : rec.Body == ownerBody;
            if (sameBody && rec.GeometryVersion == collider.GeometryVersion && !NeedsRebuild(rec))
            {
                return;
            }

            RemoveRecord(rec);
        }

        CreateRecord(collider, ownerBody);
    }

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
            _shapeBuffer.Clear();
        }

        var shapes = _shapeBuffer.ToArray();
        _shapeBuffer.Clear();
        if (shapes.Length == 1)
        {
            body.Jitter.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        }
        else if (shapes.Length > 1)
        {
            body.Jitter.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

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

    private void DetachRecord(ColliderRecord rec)
    {
        rec.Body.Colliders.Remove(rec);
        foreach (var shape in rec.Shapes)
        {
            _byShape.Remove(shape);
            _byShapeId.Remove(shape.ShapeId);
        }

        _triggers.Remove(rec);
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

    private static (Vector3 Position, Quaternion Rotation) RelativePose(Transform body, Transform child)
    {
        var inverse = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(child.Position - body.Position, inverse), Quaternion.Normalize(inverse * child.Rotation));
    }

    private static bool Close(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Close(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    // Relative poses come out of world matrices, so they carry rounding noise that must not rebuild shapes every step.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * MathF.Max(1f, a.LengthSquared());

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    internal ColliderRecord? RecordOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape, out var rec) ? rec : null;

    /// <summary>Keeps triggers out of Jitter's contacts (the engine finds their overlaps) and honours ignored layer pairs.</summary>
    private sealed class PairFilter(PhysicsSystem owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.RecordOf(proxyA);
            var b = owner.RecordOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }

            return !a.IsTrigger && !b.IsTrigger && owner.LayersCollide(a.Layer, b.Layer);
        }
    }
}
