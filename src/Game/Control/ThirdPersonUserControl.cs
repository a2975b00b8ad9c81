using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Control;

/// <summary>第三人称操控 — turns joystick, tilt, keyboard and gamepad input into a camera-relative move for the character motor.</summary>
public class ThirdPersonUserControl : Behaviour
{
    /// <summary>Tilt of a quarter g already gives a full-speed move.</summary>
    public const float TiltGain = 4f;

    internal CharacterMotor? m_Character;

    internal Transform? m_Cam;

    internal Vector3 m_CamForward;

    internal Vector3 m_Move;

    /// <summary>A jump request held until the next physics step hands it to the motor.</summary>
    internal bool m_Jump;

    internal bool crouch;

    internal bool gyroBool;

    /// <summary>Whether the gyroscope was switched on; the game never reads it again.</summary>
    internal bool m_Gyro;

    /// <summary>Calibrated neutral tilt: the acceleration x and y that count as level.</summary>
    internal float horizontal;

    internal float vertical;

    /// <summary>Movement enabled; the start countdown clears it while it counts.</summary>
    public bool GuangBi = true;

    internal ShuJuCuLi? shuJuCuLi;

    /// <summary>Right and forward input; the joystick writes them in its scheme.</summary>
    public float h;

    public float v;

    /// <summary>Jump requests handed to the motor so far: one per latched press.</summary>
    internal int JumpsHanded;

    internal bool LastCrouchHanded;

    /// <summary>While the best run is replayed: its recorded commands take the place of the player's input.</summary>
    internal RunReplay? Replay;

    private RunRecorder? _recorder;

    /// <summary>How much longer the grace for jumps is with the forgiving assist, and the least it then is.</summary>
    public const float ForgivingFactor = 2.5f;
    public const float ForgivingAtLeast = 0.25f;

    /// <summary>With walk as a toggle: walking since the last press.</summary>
    internal bool walkLatched;

    // The motor's own grace for jumps, as the template set it, for the forgiving assist to lengthen.
    private float _coyote = -1f;
    private float _buffer = -1f;

    protected override void Start()
    {
        shuJuCuLi = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        if (shuJuCuLi is null)
        {
            // Without the play state there is no scheme flag; steer as on a device without a gyroscope.
            Log.Warning($"{nameof(ThirdPersonUserControl)}: no {nameof(ShuJuCuLi)} on an object tagged \"{JingTaiLei.GlobalTag}\"; using the tilt scheme.");
        }

        gyroBool = Input.GyroscopeSupported;
        if (gyroBool)
        {
            m_Gyro = true;
            LoadCalibration();
        }

        if (Camera.Main(TheWorld) is { } main)
        {
            m_Cam = main.Transform;
        }
        else
        {
            Log.Warning($"{nameof(ThirdPersonUserControl)}: no main camera found; moving along the world axes.");
        }

        m_Character = GetComponent<CharacterMotor>();
    }

    protected override void Update()
    {
        if (!m_Jump && Replay is null)
        {
            m_Jump = Input.GetButtonDown("Jump");
        }

        if (AccessSettings.Of(TheWorld).ToggleWalk)
        {
            if (Input.GetActionDown(InputActions.Walk))
            {
                walkLatched = !walkLatched;
            }
        }
        else
        {
            walkLatched = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (Replay is { IsDestroyed: false } replay)
        {
            var step = replay.NextStep(this);
            m_Move = step is { } s ? new Vector3(s.Move.X, 0f, s.Move.Y) : Vector3.Zero;
            crouch = step?.Crouch ?? false;
            m_Jump = step?.Jump ?? false;
            Hand();
            return;
        }

        var joystickScheme = shuJuCuLi is { JiHuo_YaoGan: true };
        // On the desktop the keys and the pad steer in every scheme: the stick or the tilt adds to them.
        var keysH = Input.GetAxis("Horizontal");
        var keysV = Input.GetAxis("Vertical");
        float moveH, moveV;
        if (!GuangBi)
        {
            h = 0f;
            v = 0f;
            moveH = 0f;
            moveV = 0f;
        }
        else if (gyroBool && !joystickScheme)
        {
            var a = Input.Acceleration;
            h = (a.X - horizontal) * TiltGain;
            v = (a.Y - vertical) * TiltGain;
            moveH = h + keysH;
            moveV = v + keysV;
        }
        else if (!joystickScheme)
        {
            h = keysH;
            v = keysV;
            moveH = h;
            moveV = v;
        }
        else
        {
            // The joystick scheme keeps h and v as the joystick last wrote them.
            moveH = Math.Clamp(h + keysH, -1f, 1f);
            moveV = Math.Clamp(v + keysV, -1f, 1f);
        }

        if (m_Cam is { IsDestroyed: false } cam)
        {
            m_CamForward = Mathf.NormalizedOrZero(cam.Forward * new Vector3(1f, 0f, 1f));
            m_Move = (moveV * m_CamForward) + (moveH * cam.Right);
        }
        else
        {
            m_Move = (moveV * Vector3.UnitZ) + (moveH * Vector3.UnitX);
        }

        var access = AccessSettings.Of(TheWorld);
        access.NoteInEffect();
        if (access.ToggleWalk ? walkLatched : Input.GetAction(InputActions.Walk))
        {
            m_Move *= 0.5f;
        }

        if (m_Character is { } motor)
        {
            Forgive(motor, access.Forgiving);
        }

        if (_recorder is null or { IsDestroyed: true })
        {
            _recorder = RunRecorder.Of(TheWorld);
        }

        // The pose at the step's start and the command of the step: what a replay needs to play it again.
        _recorder?.Record(Transform, m_Character, m_Move, m_Jump, crouch);
        Hand();
    }

    private void Hand()
    {
        if (m_Jump)
        {
            JumpsHanded++;
        }

        LastCrouchHanded = crouch;
        m_Character?.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }

    /// <summary>Latches a jump; a false while one is latched does not cancel it. Received as the message "JumpButton".</summary>
    public void JumpButton(bool b)
    {
        if (!m_Jump)
        {
            m_Jump = b;
        }
    }

    /// <summary>
    /// Crouch held while true. Received as the message "DunButton". With crouch as a toggle, each press (a true)
    /// crouches or stands and the release does nothing.
    /// </summary>
    public void DunButton(bool b)
    {
        if (World is { } world && AccessSettings.Of(world).ToggleCrouch)
        {
            if (b)
            {
                crouch = !crouch;
            }

            return;
        }

        crouch = b;
    }

    /// <summary>The motor's grace after an edge and its memory of an early press: its own, or longer.</summary>
    private void Forgive(CharacterMotor motor, bool forgiving)
    {
        if (_coyote < 0f)
        {
            _coyote = motor.CoyoteTime;
            _buffer = motor.JumpBufferTime;
        }

        motor.CoyoteTime = forgiving ? Math.Max(ForgivingAtLeast, _coyote * ForgivingFactor) : _coyote;
        motor.JumpBufferTime = forgiving ? Math.Max(ForgivingAtLeast, _buffer * ForgivingFactor) : _buffer;
    }

    /// <summary>Takes the current tilt as level and keeps it across restarts; nothing happens without a gyroscope.</summary>
    public void TuoLuo()
    {
        if (!gyroBool)
        {
            return;
        }

        var a = Input.Acceleration;
        var prefs = TheWorld.Prefs;
        prefs.SetFloat(SavedKeys.TiltHorizontal, a.X);
        prefs.SetFloat(SavedKeys.TiltVertical, a.Y);
        LoadCalibration();
    }

    private void LoadCalibration()
    {
        var prefs = TheWorld.Prefs;
        horizontal = prefs.GetFloat(SavedKeys.TiltHorizontal, 0f);
        vertical = prefs.GetFloat(SavedKeys.TiltVertical, 0f);
    }
}
