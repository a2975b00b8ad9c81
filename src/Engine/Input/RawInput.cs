using System.Numerics;

namespace QiaoKuai.Engine.Input;

public enum ContactEventKind
{
    Down,
    Up,
    Cancel,
}

/// <summary>A press, release or cancel of one pointer contact, queued by a source between two samples.</summary>
public readonly record struct ContactEvent(int FingerId, ContactEventKind Kind, Vector2? Position);

/// <summary>
/// What the sources report for one frame. The input system clears it, lets every source write into it,
/// then turns it into the frame's touches, keys, axes and buttons.
/// <para>
/// Held state (<see cref="KeysHeld"/>, <see cref="Contacts"/>, <see cref="ButtonsHeld"/>) is enough for a
/// source that polls. A source that knows about presses shorter than a frame also queues them as events
/// (<see cref="PressKey"/>, <see cref="ContactDown"/> …), in order; the input system then still shows one
/// down frame and one up frame for them. Queued events must agree with the held state written after them.
/// </para>
/// </summary>
public sealed class RawInput
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<(KeyCode Key, bool Down)> _keyEvents = [];
    private readonly List<(string Name, bool Down)> _buttonEvents = [];
    private readonly List<ContactEvent> _contactEvents = [];

    /// <summary>Keys held at sample time; the union over sources.</summary>
    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Pointer contacts held at sample time: finger id → position in pixels. Later sources win on a shared id.</summary>
    public Dictionary<int, Vector2> Contacts { get; } = [];

    /// <summary>Named gamepad buttons held ("Jump"); names compare without case.</summary>
    public HashSet<string> ButtonsHeld { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Analogue axes written by sources ("Horizontal", "Vertical"), summed over sources.</summary>
    public IReadOnlyDictionary<string, float> Axes => _axes;

    /// <summary>The pointer position, when a source knows it; otherwise the last known one stays.</summary>
    public Vector2? MousePosition { get; set; }

    /// <summary>Wheel steps this frame, positive away from the user; sources add to it.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Device acceleration in g, when a source has an accelerometer; zero otherwise.</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>True when any source has a gyroscope.</summary>
    public bool GyroscopePresent { get; set; }

    /// <summary>Paths of files dropped on the window this frame, in order.</summary>
    public List<string> DroppedFiles { get; } = [];

    /// <summary>Text typed this frame (characters as the keyboard layout and input method give them), in order.</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    public IReadOnlyList<(KeyCode Key, bool Down)> KeyEvents => _keyEvents;

    public IReadOnlyList<(string Name, bool Down)> ButtonEvents => _buttonEvents;

    public IReadOnlyList<ContactEvent> ContactEvents => _contactEvents;

    /// <summary>Adds <paramref name="value"/> to the named axis (sources sum, the system clamps).</summary>
    public void AddAxis(string name, float value)
    {
        _axes.TryGetValue(name, out var current);
        _axes[name] = current + value;
    }

    public void PressKey(KeyCode key) => _keyEvents.Add((key, true));

    public void ReleaseKey(KeyCode key) => _keyEvents.Add((key, false));

    public void PressButton(string name) => _buttonEvents.Add((name, true));

    public void ReleaseButton(string name) => _buttonEvents.Add((name, false));

    public void ContactDown(int fingerId, Vector2 position) =>
        _contactEvents.Add(new ContactEvent(fingerId, ContactEventKind.Down, position));

    /// <summary>Queues a release; without a position the contact ends where it was last seen.</summary>
    public void ContactUp(int fingerId, Vector2? position = null) =>
        _contactEvents.Add(new ContactEvent(fingerId, ContactEventKind.Up, position));

    public void ContactCancel(int fingerId) =>
        _contactEvents.Add(new ContactEvent(fingerId, ContactEventKind.Cancel, null));

    public void Clear()
    {
        KeysHeld.Clear();
        Contacts.Clear();
        ButtonsHeld.Clear();
        _axes.Clear();
        _keyEvents.Clear();
        _buttonEvents.Clear();
        _contactEvents.Clear();
        DroppedFiles.Clear();
        Typed.Clear();
        MousePosition = null;
        WheelDelta = 0;
        Acceleration = null;
        GyroscopePresent = false;
    }
}
