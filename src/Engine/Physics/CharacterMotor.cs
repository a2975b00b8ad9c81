using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// Walks a capsule (the <see cref="CapsuleCollider"/> on the same object) by its own sweeps against the physics
/// world. The game's controller calls <see cref="Move"/> once per fixed step; the physics system then moves the
/// character after Jitter's step: it turns toward the move, walks, falls, jumps only from the ground (with a short
/// grace after an edge and a short memory of an early press), crouches, keeps off steep slopes, steps up small
/// ledges, stays on the ground over bumps and rides what it stands on, whether or not it is parented to it.
/// </summary>
public sealed partial class CharacterMotor : Behaviour
{
    /// <summary>Walking speed at full input, in m/s.</summary>
    public float MoveSpeed = 4f;

    /// <summary>Speed multiplier the game may lower for walking (left Shift).</summary>
    public float Walk = 1f;

    public float CrouchSpeedMultiplier = 0.5f;

    /// <summary>Degrees per second the character turns toward the move.</summary>
    public float TurnSpeed = 720f;

    /// <summary>Vertical speed at take-off in m/s; 5 gives a jump of about 1.2 m.</summary>
    public float JumpPower = 5f;

    /// <summary>Downward acceleration in m/s².</summary>
    public float Gravity = 9.81f;

    public float MaxFallSpeed = 40f;

    /// <summary>Steepest ground, in degrees, the character stands and walks on.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Highest ledge the character walks up without jumping.</summary>
    public float StepOffset = 0.35f;

    /// <summary>How far down the character follows the ground while walking (down steps, over bumps).</summary>
    public float GroundSnapDistance = 0.35f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>A jump still works this long after walking off an edge.</summary>
    public float CoyoteTime = 0.1f;

    /// <summary>A jump pressed this long before landing happens on landing.</summary>
    public float JumpBufferTime = 0.1f;

    public float GroundAcceleration = 60f;

    /// <summary>How fast input steers the character in the air; without input it keeps its momentum.</summary>
    public float AirAcceleration = 20f;

    /// <summary>Capsule height while crouching, as a fraction of the standing height.</summary>
    public float CrouchHeightFactor = 0.5f;

    public bool CanJumpWhileCrouching;

    /// <summary>A move of the transform by the game farther than this from where the ground would carry it is a teleport.</summary>
    public float TeleportDistance = 0.5f;

    private const int MaxSlides = 4;
    private const float ContactMargin = 0.02f;

    private readonly List<(ColliderRecord Record, RigidBodyShape Shape)> _nearby = [];
    private CapsuleCollider? _capsule;
    private bool _warned;
    private Vector3 _move;
    private bool _crouch;
    private float _jumpPressedAt = float.NegativeInfinity;
    private float _clock;
    private float _lastGroundedAt = float.NegativeInfinity;
    private bool _jumpedSinceGround;
    private Vector3 _ownVelocity;
    private bool _hasLast;
    private Vector3 _lastPosition;
    private Transform? _carryFrame;
    private Vector3 _carryPoint;
    private Vector3 _carryForward;
    private bool _dimensionsTaken;
    private float _standHeight;
    private Vector3 _standCenter;
    private int _animatorSearch;

    // Per-step working values.
    private PhysicsSystem _physics = null!;
    private PhysicsBody _body = null!;
    private float _radius;
    private float _halfLength;
    private Vector3 _centerOffset;

    public bool IsGrounded { get; private set; }

    public bool IsCrouching { get; private set; }

    /// <summary>World velocity of the last step, the ride on a moving platform included.</summary>
    public Vector3 Velocity { get; private set; }

    public Collider? GroundCollider { get; private set; }

    public SceneObject? GroundObject => GroundCollider?.SceneObject;

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>Forward speed as a fraction of <see cref="MoveSpeed"/>, for the walk animation.</summary>
    public float ForwardAmount { get; private set; }

    /// <summary>Turn still to make toward the move, in radians (signed, positive to the right).</summary>
    public float TurnAmount { get; private set; }

    /// <summary>Where the animation values go; found on this object or its children when left empty.</summary>
    public IAnimatorParameters? Animator { get; set; }

    public CapsuleCollider? Capsule => _capsule is { IsDestroyed: false } ? _capsule : _capsule = GetComponent<CapsuleCollider>();

    /// <summary>
    /// This step's input: a world-space move (its length capped at 1), crouch held, and a one-shot jump.
    /// The last call before the physics step counts; a step without a call stands still.
    /// </summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        _move = float.IsFinite(move.X + move.Y + move.Z) ? move : Vector3.Zero;
        _crouch = crouch;
        if (jump)
        {
            _jumpPressedAt = _clock;
        }
    }

    protected internal override void OnEnable()
    {
        // A re-enabled motor starts from wherever the transform is now.
        _hasLast = false;
        _carryFrame = null;
    }

    /// <summary>
    /// One physics step of the character, in its phases: ride the ground's motion, make room (out of overlaps,
    /// crouch or stand), turn and walk, jump or fall, move across then up or down, find the ground, then write
    /// the pose back and report contacts and animation values.
    /// </summary>
    internal void Simulate(PhysicsSystem physics, PhysicsBody body, float dt)
    {
        var capsule = Capsule;
        if (capsule is null || capsule.Record?.Body != body)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{this} needs a CapsuleCollider on the same object.");
            }

            return;
        }

        _physics = physics;
        _body = body;
        if (!_dimensionsTaken)
        {
            _dimensionsTaken = true;
            _standHeight = capsule.Height;
            _standCenter = capsule.Center;
        }

        var t = Transform;
        var pos = t.Position;
        var yaw = YawOf(t.Rotation);
        var start = Ride(ref pos, ref yaw, dt, out var platformVelocity);

        _carryFrame = null;
        Measure(capsule, t);
        pos = Depenetrate(pos);
        UpdateCrouch(capsule, t, ref pos);

        var horizontal = TurnAndWalk(ref yaw, dt, out var turnLeft);
        var jumped = TryJump(platformVelocity);
        var wasGrounded = IsGrounded && !jumped;
        Fall(wasGrounded, dt);

        // Moving: across first (stepping up what is low enough), then up or down.
        var feetY = pos.Y;
        pos = MoveAcross(pos, new Vector3(_ownVelocity.X, 0f, _ownVelocity.Z) * dt, wasGrounded, feetY);
        if (!wasGrounded)
        {
            pos = MoveVertically(pos, _ownVelocity.Y * dt);
        }

        var grounded = FindGround(ref pos, wasGrounded, platformVelocity);
        var rotation = WriteBack(t, body, pos, yaw, start, grounded, dt);

        ReportContacts(capsule, _lastPosition);
        ForwardAmount = MoveSpeed > 0f ? Vector3.Dot(horizontal, Vector3.Transform(Vector3.UnitZ, rotation)) / MoveSpeed : 0f;
        TurnAmount = turnLeft;
        Animate();
        _clock += dt;
    }

    /// <summary>
    /// The ground's motion since the last step carries the character, unless the game already moved it along
    /// (it is parented to the moving block) or moved it away (a teleport). Returns where this step's travel
    /// counts from, for the velocity.
    /// </summary>
    private Vector3 Ride(ref Vector3 pos, ref float yaw, float dt, out Vector3 platformVelocity)
    {
        platformVelocity = Vector3.Zero;
        if (!_hasLast)
        {
            return pos;
        }

        var teleported = false;
        var movedByGame = Vector3.DistanceSquared(pos, _lastPosition) > 1e-10f;
        if (_carryFrame is { } frame && frame.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            var expected = frame.TransformPoint(_carryPoint);
            if (movedByGame && Vector3.Distance(expected, pos) > TeleportDistance)
            {
                teleported = true;
            }
            else
            {
                platformVelocity = (expected - _lastPosition) / dt;
                pos = expected;
                var forward = frame.TransformDirection(_carryForward);
                if (forward.X * forward.X + forward.Z * forward.Z > 1e-8f)
                {
                    yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
                }
            }
        }
        else if (movedByGame)
        {
            teleported = true;
        }

        return teleported ? pos : _lastPosition;
    }

    /// <summary>Turns toward the move and brings the horizontal speed toward it; returns the new horizontal velocity.</summary>
    private Vector3 TurnAndWalk(ref float yaw, float dt, out float turnLeft)
    {
        var move = new Vector3(_move.X, 0f, _move.Z);
        move = Mathf.ClampMagnitude(move, 1f);
        turnLeft = 0f;
        if (move.LengthSquared() > 1e-4f)
        {
            var target = MathF.Atan2(move.X, move.Z) * Mathf.Rad2Deg;
            yaw = Mathf.MoveTowardsAngle(yaw, target, TurnSpeed * dt);
            turnLeft = Mathf.DeltaAngle(yaw, target) * Mathf.Deg2Rad;
        }

        var speed = MoveSpeed * MathF.Max(0f, Walk) * (IsCrouching ? CrouchSpeedMultiplier : 1f);
        var desired = move * speed;
        var horizontal = new Vector3(_ownVelocity.X, 0f, _ownVelocity.Z);
        if (IsGrounded)
        {
            horizontal = Mathf.MoveTowards(horizontal, desired, GroundAcceleration * dt);
        }
        else if (move.LengthSquared() > 1e-4f)
        {
            // In the air the character keeps its momentum (a platform's included) unless steered.
            horizontal = Mathf.MoveTowards(horizontal, desired, AirAcceleration * dt);
        }

        _ownVelocity = new Vector3(horizontal.X, _ownVelocity.Y, horizontal.Z);
        return horizontal;
    }

    /// <summary>Jumps from the ground, or just after leaving it, if the press is recent.</summary>
    private bool TryJump(Vector3 platformVelocity)
    {
        var pressRecent = _clock - _jumpPressedAt <= JumpBufferTime + 1e-4f;
        var groundRecent = IsGrounded || (!_jumpedSinceGround && _clock - _lastGroundedAt <= CoyoteTime + 1e-4f);
        if (!pressRecent || !groundRecent || (IsCrouching && !CanJumpWhileCrouching))
        {
            return false;
        }

        _jumpedSinceGround = true;
        _jumpPressedAt = float.NegativeInfinity;
        // Leaving a moving platform keeps its motion.
        _ownVelocity += IsGrounded ? platformVelocity : Vector3.Zero;
        _ownVelocity.Y = JumpPower + (IsGrounded ? MathF.Max(0f, platformVelocity.Y) : 0f);
        return true;
    }

    /// <summary>On the ground nothing falls; in the air gravity pulls, up to the fastest fall.</summary>
    private void Fall(bool grounded, float dt)
    {
        if (grounded)
        {
            _ownVelocity.Y = 0f;
        }
        else
        {
            _ownVelocity.Y = MathF.Max(_ownVelocity.Y - (Gravity * dt), -MaxFallSpeed);
        }
    }

    /// <summary>The ground: followed down while walking, found just below after a fall. Returns whether the character stands.</summary>
    private bool FindGround(ref Vector3 pos, bool wasGrounded, Vector3 platformVelocity)
    {
        var grounded = false;
        if (_ownVelocity.Y <= 0f)
        {
            var probe = wasGrounded ? GroundSnapDistance : SkinWidth;
            if (Sweep(pos, -Vector3.UnitY, probe + SkinWidth, out var hit) && Walkable(hit, pos.Y, out var groundNormal))
            {
                pos.Y -= Travel(hit, -Vector3.UnitY, allowBack: true);
                grounded = true;
                GroundCollider = hit.Collider;
                GroundNormal = groundNormal;
            }
        }

        if (grounded)
        {
            _ownVelocity.Y = 0f;
            _jumpedSinceGround = false;
            _lastGroundedAt = _clock;
        }
        else
        {
            if (wasGrounded)
            {
                // Walked off (or the ground went away): keep the platform's motion.
                _ownVelocity += platformVelocity;
            }

            GroundCollider = null;
            GroundNormal = Vector3.UnitY;
        }

        IsGrounded = grounded;
        return grounded;
    }

    /// <summary>Writes the pose back, remembers where the ground will carry it next, and brings the body along.</summary>
    private Quaternion WriteBack(Transform t, PhysicsBody body, Vector3 pos, float yaw, Vector3 start, bool grounded, float dt)
    {
        var rotation = Rotation.Euler(0f, yaw, 0f);
        t.SetPositionAndRotation(pos, rotation);
        _lastPosition = t.Position;
        _hasLast = true;
        Velocity = (_lastPosition - start) / dt;
        if (grounded && GroundCollider is { } ground)
        {
            _carryFrame = ground.Transform;
            _carryPoint = _carryFrame.InverseTransformPoint(_lastPosition);
            _carryForward = _carryFrame.InverseTransformDirection(Vector3.Transform(Vector3.UnitZ, rotation));
        }

        body.Jitter.Position = _lastPosition.ToJ();
        body.Jitter.Orientation = t.Rotation.ToJ();
        body.Jitter.Velocity = Velocity.ToJ();
        PhysicsSystem.MarkSynced(body);
        return rotation;
    }

    private void ReportContacts(CapsuleCollider capsule, Vector3 pos)
    {
        var center = pos + _centerOffset;
        var margin = SkinWidth + ContactMargin;
        _physics.NearbySolids(_body, Layer, _radius, _halfLength, center, margin, _nearby);
        foreach (var (rec, shape) in _nearby)
        {
            if (PhysicsSystem.Separation(rec, shape, _radius, _halfLength, center, out var distance, out var point, out var normal) && distance <= margin)
            {
                _physics.ReportMotorContact(capsule, rec.Collider, point, normal, Velocity);
            }
        }
    }

    private void Animate()
    {
        if (Animator is Component { IsDestroyed: true })
        {
            Animator = null;
        }

        if (Animator is null && _animatorSearch-- <= 0)
        {
            _animatorSearch = 25;
            Animator = SceneObject.GetComponentInChildren<IAnimatorParameters>(includeInactive: true);
        }

        if (Animator is not { } animator)
        {
            return;
        }

        try
        {
            animator.SetFloat("Forward", ForwardAmount);
            animator.SetFloat("Turn", TurnAmount);
            animator.SetBool("OnGround", IsGrounded);
            animator.SetBool("Crouch", IsCrouching);
            animator.SetFloat("Jump", Velocity.Y);
        }
        catch (Exception ex)
        {
            World?.LogException(ex, this);
        }
    }
}
