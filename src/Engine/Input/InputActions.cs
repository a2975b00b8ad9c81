namespace QiaoKuai.Engine.Input;

/// <summary>
/// One control the player has: its name, the keyboard keys it starts with, the pad buttons that work it, and the
/// places it works in (play, the level editor, or both): one key on two actions is a clash only where both work.
/// </summary>
public sealed record InputAction(string Name, IReadOnlyList<KeyCode> DefaultKeys, IReadOnlyList<KeyCode> PadButtons, IReadOnlyList<string>? Contexts = null)
{
    /// <summary>Where the action works; play unless it says otherwise.</summary>
    public IReadOnlyList<string> WorksIn => Contexts ?? InputActions.PlayOnly;

    public bool WorksInContext(string context) => WorksIn.Contains(context);
}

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

    // The level editor's own controls.
    public const string EditorPlace = "EditorPlace";
    public const string EditorGrab = "EditorGrab";
    public const string EditorRotate = "EditorRotate";
    public const string EditorRaise = "EditorRaise";
    public const string EditorLower = "EditorLower";
    public const string EditorScaleUp = "EditorScaleUp";
    public const string EditorScaleDown = "EditorScaleDown";
    public const string EditorDuplicate = "EditorDuplicate";
    public const string EditorDelete = "EditorDelete";
    public const string EditorUndo = "EditorUndo";
    public const string EditorRedo = "EditorRedo";
    public const string EditorNext = "EditorNext";
    public const string EditorFrame = "EditorFrame";
    public const string EditorTestPlay = "EditorTestPlay";
    public const string EditorSave = "EditorSave";
    public const string EditorCheck = "EditorCheck";
    public const string EditorPalette = "EditorPalette";
    public const string EditorInspector = "EditorInspector";

    /// <summary>Where an action works: in a level being played, and in the level editor.</summary>
    public const string PlayContext = "play";
    public const string EditorContext = "editor";

    public static IReadOnlyList<string> PlayOnly { get; } = [PlayContext];

    public static IReadOnlyList<string> EditorOnly { get; } = [EditorContext];

    /// <summary>Moving, turning and zooming, and the pause key: the editor's cursor, camera and menu use them too.</summary>
    public static IReadOnlyList<string> PlayAndEditor { get; } = [PlayContext, EditorContext];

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

    /// <summary>The left stick's press.</summary>
    public const KeyCode PadLeftStick = KeyCode.JoystickButton8;

    /// <summary>The right stick's press.</summary>
    public const KeyCode PadRightStick = KeyCode.JoystickButton9;

    /// <summary>Every action in the order the controls screen lists them: play's first, then the editor's.</summary>
    public static IReadOnlyList<InputAction> Defaults { get; } =
    [
        new(MoveForward, [KeyCode.W, KeyCode.UpArrow], [KeyCode.JoystickDpadUp], PlayAndEditor),
        new(MoveBack, [KeyCode.S, KeyCode.DownArrow], [KeyCode.JoystickDpadDown], PlayAndEditor),
        new(MoveLeft, [KeyCode.A, KeyCode.LeftArrow], [KeyCode.JoystickDpadLeft], PlayAndEditor),
        new(MoveRight, [KeyCode.D, KeyCode.RightArrow], [KeyCode.JoystickDpadRight], PlayAndEditor),
        new(Walk, [KeyCode.LeftShift], [PadLeftShoulder]),
        new(Jump, [KeyCode.Space], [PadA]),
        new(Crouch, [KeyCode.C], [PadB, PadRightShoulder]),
        new(Use, [KeyCode.E], [PadX]),
        new(Pause, [KeyCode.Escape], [PadStart], PlayAndEditor),
        new(TurnLeft, [KeyCode.Q], [], PlayAndEditor),
        new(TurnRight, [KeyCode.R], [], PlayAndEditor),
        new(ZoomIn, [KeyCode.Z], [], PlayAndEditor),
        new(ZoomOut, [KeyCode.X], [], PlayAndEditor),
        new(EditorPlace, [KeyCode.Space], [PadA], EditorOnly),
        new(EditorGrab, [KeyCode.G], [PadX], EditorOnly),
        new(EditorRotate, [KeyCode.E], [PadY], EditorOnly),
        new(EditorRaise, [KeyCode.PageUp], [PadRightShoulder], EditorOnly),
        new(EditorLower, [KeyCode.PageDown], [PadLeftShoulder], EditorOnly),
        new(EditorScaleUp, [KeyCode.Equals], [], EditorOnly),
        new(EditorScaleDown, [KeyCode.Minus], [], EditorOnly),
        new(EditorDuplicate, [KeyCode.V], [], EditorOnly),
        new(EditorDelete, [KeyCode.Delete, KeyCode.Backspace], [], EditorOnly),
        new(EditorUndo, [KeyCode.U], [], EditorOnly),
        new(EditorRedo, [KeyCode.Y], [], EditorOnly),
        new(EditorNext, [KeyCode.Tab], [], EditorOnly),
        new(EditorFrame, [KeyCode.F], [], EditorOnly),
        new(EditorTestPlay, [KeyCode.F5], [PadBack], EditorOnly),
        new(EditorSave, [KeyCode.F2], [], EditorOnly),
        new(EditorCheck, [KeyCode.F7], [], EditorOnly),
        new(EditorPalette, [KeyCode.B], [PadLeftStick], EditorOnly),
        new(EditorInspector, [KeyCode.I], [PadRightStick], EditorOnly),
    ];

    /// <summary>The actions that work in a context, in table order.</summary>
    public static IReadOnlyList<InputAction> In(string context) => [.. Defaults.Where(a => a.WorksInContext(context))];
}
