using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// The world's physics: keeps one Jitter body per rigid body, character motor or static collider, pushes
/// transforms moved by the game into the bodies before each step, steps Jitter, writes simulated poses back,
/// drives character motors and sends trigger and collision enter/stay/exit to the behaviours of both objects.
/// Add it with <c>world.AddSystem(new PhysicsSystem())</c>.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, IDisposable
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

    protected internal override void Shutdown() => Dispose();

    /// <summary>Releases the physics world; the world does this at its end. Bodies added afterwards are ignored.</summary>
    public void Dispose()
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
