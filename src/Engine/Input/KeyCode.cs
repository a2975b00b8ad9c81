namespace QiaoKuai.Engine.Input;

/// <summary>
/// Keys and gamepad buttons the game and its hosts can ask about, by the names scripts, level solutions and
/// the preference file use. On a gamepad, JoystickButton0 … 9 are A, B, X, Y, the left and right shoulders,
/// Back, Start and the two stick presses; the d-pad has codes of its own.
/// </summary>
public enum KeyCode
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M,
    N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    Space,
    Return,
    Escape,
    LeftShift,
    RightShift,
    LeftControl,
    Tab,
    Backspace,

    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    JoystickButton0,
    JoystickButton1,
    JoystickButton2,
    JoystickButton3,
    JoystickButton4,
    JoystickButton5,
    JoystickButton6,
    JoystickButton7,
    JoystickButton8,
    JoystickButton9,

    // The gamepad's d-pad, held like keys.
    JoystickDpadUp,
    JoystickDpadDown,
    JoystickDpadLeft,
    JoystickDpadRight,

    // More keyboard keys a player may bind an action to.
    RightControl,
    LeftAlt,
    RightAlt,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    Comma,
    Period,
    Slash,
    Semicolon,
    Quote,
    Minus,
    Equals,
    LeftBracket,
    RightBracket,
    Backslash,
    BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,

    // The mouse's other buttons, held like keys (the left one is finger 0); the editor's camera uses them.
    MouseRight,
    MouseMiddle,
}
