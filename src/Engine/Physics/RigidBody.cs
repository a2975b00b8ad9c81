using System.Numerics;

namespace QiaoKuai.Engine.Physics;

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="RigidBody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force,

    /// <summary>An acceleration, applied over the next step whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes the colliders on this object and below it move as one body. A dynamic body is simulated and writes
/// its pose back to the transform; a kinematic body follows its transform, reaching each new pose through
/// velocity so that what stands on it is carried.
/// </summary>
public sealed class RigidBody : Component
{
    [SerializeField]
    private bool _isKinematic;

    [SerializeField]
    private float _mass = 1f;

    [SerializeField]
    private bool _useGravity = true;

    [SerializeField]
    private RigidBodyConstraints _constraints;

    [SerializeField]
    private float _drag;

    [SerializeField]
    private float _angularDrag = 0.05f;

    [SerializeField]
    private float _friction = 0.5f;

    [SerializeField]
    private float _bounciness;

    [SerializeField]
    private Vector3 _velocity;

    [SerializeField]
    private Vector3 _angularVelocity;

    private Vector3 _pendingForce;
    private Vector3 _pendingImpulse;

    /// <summary>Set while the physics system holds a body for this component.</summary>
    internal PhysicsBody? Body;

    public bool IsKinematic
    {
        get => _isKinematic;
        set => Set(ref _isKinematic, value);
    }

    /// <summary>Mass in kilograms (at least 0.001).</summary>
    public float Mass
    {
        get => _mass;
        set => Set(ref _mass, MathF.Max(0.001f, value));
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => Set(ref _useGravity, value);
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set => Set(ref _constraints, value);
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => Set(ref _drag, MathF.Max(0f, value));
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => Set(ref _angularDrag, MathF.Max(0f, value));
    }

    public float Friction
    {
        get => _friction;
        set => Set(ref _friction, MathF.Max(0f, value));
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Mathf.Clamp01(value));
    }

    /// <summary>World velocity in m/s. For a kinematic body, the velocity it moved with in the last step.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Jitter.Velocity = value.ToJ();
                b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Jitter.AngularVelocity = value.ToJ();
                b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's world position as the simulation last left it (the transform's before the first step).</summary>
    public Vector3 Position => Body is { } b ? b.Jitter.Position.ToV() : Transform.Position;

    public Quaternion Rotation => Body is { } b ? b.Jitter.Orientation.ToQ() : Transform.Rotation;

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                _pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                _pendingImpulse += force * _mass;
                break;
        }

        Body?.ApplyPending(this);
    }

    /// <summary>Moves the body to a world position: kinematic bodies travel there during the next step, dynamic ones jump.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal (Vector3 Force, Vector3 Impulse) TakePending()
    {
        var pending = (_pendingForce, _pendingImpulse);
        _pendingForce = Vector3.Zero;
        _pendingImpulse = Vector3.Zero;
        return pending;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        World?.GetSystem<PhysicsSystem>()?.MarkDirty(this);
    }
}
