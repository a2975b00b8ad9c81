using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Watches the player's motor and answers its moves: dust and a hop for a jump, a thud and dust for a landing
/// after a real fall, footsteps while walking on the ground. It also warms the sounds of play in the background
/// as the level starts, so the first of them is ready when it comes.
/// </summary>
// Hooks: Awake warms the sounds; Update compares this frame's ground state with the last one's.
public sealed class PlayerFeedback : Behaviour
{
    /// <summary>Metres walked between two footsteps.</summary>
    public float StepLength = 1.15f;

    /// <summary>A landing that is not the end of a jump counts from this falling speed (metres per second): a walk off a low step does not thud.</summary>
    public float LandSpeed = 3f;

    /// <summary>Rising faster than this as the feet leave the ground is a jump, not a walk off an edge.</summary>
    public float JumpSpeed = 1.5f;

    private CharacterMotor? _motor;
    private bool _wasGrounded = true;
    private float _fallSpeed;
    private bool _jumped;
    private float _walked;

    protected override void Awake()
    {
        _motor = GetComponent<CharacterMotor>();
        _ = SoundBank.Of(TheWorld).WarmUp();
    }

    protected override void Update()
    {
        if (_motor is not { IsDestroyed: false } motor || Time.TimeScale == 0f)
        {
            return;
        }

        var feet = Transform.Position;
        var velocity = motor.Velocity;
        var grounded = motor.IsGrounded;
        if (_wasGrounded && !grounded && velocity.Y > JumpSpeed)
        {
            _jumped = true;
            Juice.Jumped(TheWorld, feet);
        }

        if (!grounded)
        {
            _fallSpeed = Math.Max(_fallSpeed, -velocity.Y);
        }
        else if (!_wasGrounded)
        {
            // The end of a jump always lands, softly when it comes down on a step at the top of its arc.
            if (_fallSpeed >= LandSpeed || _jumped)
            {
                Juice.Landed(TheWorld, feet, _fallSpeed);
            }

            _fallSpeed = 0f;
            _jumped = false;
            _walked = 0f;
        }

        if (grounded)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z).Length();
            _walked += flat > 0.8f ? flat * Time.DeltaTime : 0f;
            if (_walked >= StepLength)
            {
                _walked -= StepLength;
                Juice.Footstep(TheWorld, motor.IsCrouching);
            }
        }

        _wasGrounded = grounded;
    }
}
