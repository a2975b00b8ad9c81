using System.Numerics;
using QiaoKuai.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The desktop's input: keyboard keys, the first gamepad (buttons as JoystickButton0..9, the d-pad as its own
/// codes, both sticks and triggers as the source axes the input system names), the left mouse button as
/// contact 0 and the wheel as a short two-finger pinch.
/// Positions go to the engine's bottom-left origin. The desktop has no accelerometer or gyroscope.
/// Reads raylib's state, so it needs the window; the host adds it to the world's input.
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyTable = BuildKeyTable();

    // The usual pad layout: A, B, X, Y, bumpers, back, start, stick presses.
    private static readonly (GamepadButton Raylib, KeyCode Engine)[] PadTable =
    [
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0),
        (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2),
        (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4),
        (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6),
        (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8),
        (GamepadButton.RightThumb, KeyCode.JoystickButton9),
        (GamepadButton.LeftFaceUp, KeyCode.JoystickDpadUp),
        (GamepadButton.LeftFaceDown, KeyCode.JoystickDpadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.JoystickDpadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.JoystickDpadRight),
    ];

    private static readonly Dictionary<int, KeyCode> KeyByRaylib = KeyTable.ToDictionary(k => (int)k.Raylib, k => k.Engine);

    /// <summary>Turns wheel steps into the pinch the camera code zooms with.</summary>
    public WheelPinch Pinch { get; set; } = WheelPinch.ForZoom();

    // The X server's own word on the left button, for clicks raylib misses (press and release inside one frame).
    private readonly RawClicks? _rawClicks = RawClicks.Open();
    private int _pressesPending;

    public void Dispose() => _rawClicks?.Dispose();
    /// <summary>
    /// Reads the keyboard and the pad once without keeping anything (raylib's queue of presses is left as it is),
    /// so the first frame does not pay for the tables, the pad's discovery and the first calls.
    /// </summary>
    public static void Warm()
    {
        var scratch = new RawInput();
        foreach (var (key, code) in KeyTable)
        {
            if (IsKeyDown(key))
            {
                scratch.KeysHeld.Add(code);
            }
        }

        SampleGamepad(scratch);
        _ = KeyByRaylib.Count;
        _ = GetMousePosition();
    }

    public void Sample(RawInput into, double unscaledTime)
    {
        ArgumentNullException.ThrowIfNull(into);
        SampleKeys(into);
        SampleGamepad(into);
        SampleMouse(into);
        SampleDrops(into);
        into.Acceleration = Vector3.Zero;
        into.GyroscopePresent = false;
    }

    private static unsafe void SampleDrops(RawInput into)
    {
        if (!IsFileDropped())
        {
            return;
        }

        var files = LoadDroppedFiles();
        try
        {
            for (var k = 0; k < files.Count; k++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[k]) is { } path)
                {
                    into.DroppedFiles.Add(path);
                }
            }
        }
        finally
        {
            UnloadDroppedFiles(files);
        }
    }

    private static void SampleKeys(RawInput into)
    {
        foreach (var (key, code) in KeyTable)
        {
            if (IsKeyDown(key))
            {
                into.KeysHeld.Add(code);
            }
        }

        // What was typed, as the keyboard layout and the input method made it (Chinese included).
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
            {
                into.Typed.Append(new System.Text.Rune(c).ToString());
            }
        }

        // A tap shorter than a frame is gone from the held state but still in raylib's queue.
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if (KeyByRaylib.TryGetValue(k, out var code) && !into.KeysHeld.Contains(code))
            {
                into.PressKey(code);
                into.ReleaseKey(code);
            }
        }
    }

    private static void SampleGamepad(RawInput into)
    {
        if (!IsGamepadAvailable(0))
        {
            return;
        }

        // raylib's stick y grows downward; the engine's grows up.
        Stick(into, InputSystem.LeftStickX, InputSystem.LeftStickY, GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        Stick(into, InputSystem.RightStickX, InputSystem.RightStickY, GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));

        // A trigger rests at -1 and is fully pulled at 1; some drivers say 0 until first touched, so only the upper half counts.
        Trigger(into, InputSystem.LeftTrigger, GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        Trigger(into, InputSystem.RightTrigger, GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));

        foreach (var (button, code) in PadTable)
        {
            if (IsGamepadButtonDown(0, button))
            {
                into.KeysHeld.Add(code);
            }
        }
    }

    private static void Stick(RawInput into, string xName, string yName, float x, float y)
    {
        if (MathF.Abs(x) > StickDeadZone)
        {
            into.AddAxis(xName, Math.Clamp(x, -1f, 1f));
        }

        if (MathF.Abs(y) > StickDeadZone)
        {
            into.AddAxis(yName, Math.Clamp(y, -1f, 1f));
        }
    }

    private static void Trigger(RawInput into, string name, float value)
    {
        if (value > StickDeadZone)
        {
            into.AddAxis(name, Math.Min(value, 1f));
        }
    }

    private void SampleMouse(RawInput into)
    {
        var position = RaylibConvert.ToEngineScreen(GetMousePosition(), GetScreenHeight());
        into.MousePosition = position;
        var (presses, releases) = (0, 0);
        if (_rawClicks is not null)
        {
            _rawClicks.Poll();
            (presses, releases) = _rawClicks.Take();
        }

        if (IsMouseButtonDown(MouseButton.Left))
        {
            into.Contacts[0] = position;
            _pressesPending = 0;
        }
        else if (IsMouseButtonPressed(MouseButton.Left) || ClickInsideOneFrame(presses, releases))
        {
            // Pressed and released between two frames: still one down frame and one up frame.
            into.ContactDown(0, position);
            into.ContactUp(0, position);
            _pressesPending = 0;
        }

        if (IsMouseButtonDown(MouseButton.Right))
        {
            into.KeysHeld.Add(KeyCode.MouseRight);
        }

        if (IsMouseButtonDown(MouseButton.Middle))
        {
            into.KeysHeld.Add(KeyCode.MouseMiddle);
        }

        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            into.WheelDelta += wheel;
            Pinch.AddSteps(wheel, position);
        }

        Pinch.Sample(into);
    }

    // raylib keeps only the button's state at each frame, so a press and release between two frames leaves no
    // trace there; the X server's raw events still show both. Counted only over our focused window.
    private bool ClickInsideOneFrame(int presses, int releases)
    {
        _pressesPending += presses;
        if (releases == 0 || _pressesPending == 0)
        {
            return false;
        }

        _pressesPending = 0;
        var mouse = GetMousePosition();
        return IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < GetScreenWidth() && mouse.Y < GetScreenHeight();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        table.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Grave, KeyCode.BackQuote),
        ]);
        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        return [.. table];
    }
}
