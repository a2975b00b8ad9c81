namespace QiaoKuai.Engine.Input;

/// <summary>One control the player has: its name, the keyboard keys it starts with and the pad buttons that work it.</summary>
public sealed record InputAction(string Name, IReadOnlyList<KeyCode> DefaultKeys, IReadOnlyList<KeyCode> PadButtons);

/// <summary>
/// The player's controls by name, with their defaults. The keys are the player's to change (<see cref="InputBindings"/>);
/// the pad buttons stay as they are. Menus are worked by fixed keys besides these: arrows, Tab, Enter, Space and
/// Esc, or the d-pad, A and B.
/// </summary>
public static class InputActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Walk = "Walk";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Use = "Use";
    public const string Pause = "Pause";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string ZoomIn = "ZoomIn";
    public const string ZoomOut = "ZoomOut";

    /// <summary>Pad A: jump in play, and presses what has the focus in a menu.</summary>
    public const KeyCode PadA = KeyCode.JoystickButton0;

    /// <summary>Pad B: crouch while held in play, and back in a menu.</summary>
    public const KeyCode PadB = KeyCode.JoystickButton1;

    public const KeyCode PadX = KeyCode.JoystickButton2;
    public const KeyCode PadY = KeyCode.JoystickButton3;
    public const KeyCode PadLeftShoulder = KeyCode.JoystickButton4;
    public const KeyCode PadRightShoulder = KeyCode.JoystickButton5;
    public const KeyCode PadBack = KeyCode.JoystickButton6;
    public const KeyCode PadStart = KeyCode.JoystickButton7;

    /// <summary>Every action in the order the controls screen lists them.</summary>
    public static IReadOnlyList<InputAction> Defaults { get; } =
    [
        new(MoveForward, [KeyCode.W, KeyCode.UpArrow], [KeyCode.JoystickDpadUp]),
        new(MoveBack, [KeyCode.S, KeyCode.DownArrow], [KeyCode.JoystickDpadDown]),
        new(MoveLeft, [KeyCode.A, KeyCode.LeftArrow], [KeyCode.JoystickDpadLeft]),
        new(MoveRight, [KeyCode.D, KeyCode.RightArrow], [KeyCode.JoystickDpadRight]),
        new(Walk, [KeyCode.LeftShift], [PadLeftShoulder]),
        new(Jump, [KeyCode.Space], [PadA]),
        new(Crouch, [KeyCode.C], [PadB, PadRightShoulder]),
        new(Use, [KeyCode.E], [PadX]),
        new(Pause, [KeyCode.Escape], [PadStart]),
        new(TurnLeft, [KeyCode.Q], []),
        new(TurnRight, [KeyCode.R], []),
        new(ZoomIn, [KeyCode.Z], []),
        new(ZoomOut, [KeyCode.X], []),
    ];
}
