using QiaoKuai.Engine;

namespace QiaoKuai.Game.Control;

/// <summary>
/// How the play camera answers the player: a turn speed for the mouse drag, the turn keys and the pad's right
/// stick, and whether each axis is turned round. One per world; the settings screen changes it and
/// <c>PlayerSettings</c> (the settings screen's behaviour) keeps it between runs.
/// </summary>
public sealed class CameraSettings
{
    public const float MinTurnSpeed = 0.25f;
    public const float MaxTurnSpeed = 2f;

    private float _turnSpeed = 1f;

    /// <summary>1 is the game's own speed; 0.25 … 2.</summary>
    public float TurnSpeed
    {
        get => _turnSpeed;
        set => _turnSpeed = float.IsFinite(value) ? Math.Clamp(value, MinTurnSpeed, MaxTurnSpeed) : 1f;
    }

    /// <summary>Turns the sideways orbit the other way.</summary>
    public bool InvertX { get; set; }

    /// <summary>Turns the up-and-down orbit the other way.</summary>
    public bool InvertY { get; set; }

    /// <summary>Play uses the follow camera (跟随), which trails behind the player, instead of the orbit camera (环绕).</summary>
    public bool Follow { get; set; }

    public static CameraSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new CameraSettings());
    }
}
