using System.Numerics;

namespace QiaoKuai.Engine.Input;

internal enum ScriptActionKind
{
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
    Axis,
    TouchDown,
    TouchMove,
    TouchUp,
    DragStart,
    DragEnd,
    Mouse,
    Wheel,
    Accel,
    Gyro,
    Type,
    Drop,
    End,
}

/// <summary>One primitive step of a script; a line such as "key press" or "drag" becomes two.</summary>
internal sealed record ScriptAction(double Time, int Line, ScriptActionKind Kind)
{
    public KeyCode Key { get; init; }

    /// <summary>Button or axis name.</summary>
    public string Name { get; init; } = "";

    public int FingerId { get; init; }

    public Vector2 From { get; init; }

    public Vector2 To { get; init; }

    public float Value { get; init; }

    public Vector3 Vector { get; init; }

    public double Seconds { get; init; }

    /// <summary>gyro: on or off.</summary>
    public bool On { get; init; }

    /// <summary>wheel: <see cref="From"/> holds the pinch centre.</summary>
    public bool HasPoint { get; init; }
}
