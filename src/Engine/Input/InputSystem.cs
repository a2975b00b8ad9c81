using System.Numerics;

namespace QiaoKuai.Engine.Input;

/// <summary>
/// The world's input for the current frame. <see cref="BeginFrame"/> runs first in every frame: it
/// samples the sources and derives touches, key and button edges, actions and virtual axes, which then stay
/// fixed for the rest of the frame. The virtual axes "Horizontal"/"Vertical" and the button "Jump" follow the
/// player's <see cref="Bindings"/>, with the left stick added to the axes.
/// <para>
/// While the UI owns the keys and the pad (<see cref="GameInputBlocked"/>: a menu, a dialog or an advert in
/// front), they read as nothing pressed, and while it owns the pointer (<see cref="GamePointerBlocked"/>) there
/// is no touch; the UI itself reads past both.
/// </para>
/// </summary>
public sealed class InputSystem
{
    /// <summary>Keyboard axis rise toward its target, per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Keyboard axis fall back to zero when no key is held, per second.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Source axes of the gamepad's sticks (−1 … 1, y up) and triggers (0 … 1).</summary>
    public const string LeftStickX = "LeftStickX";
    public const string LeftStickY = "LeftStickY";
    public const string RightStickX = "RightStickX";
    public const string RightStickY = "RightStickY";
    public const string LeftTrigger = "LeftTrigger";
    public const string RightTrigger = "RightTrigger";

    private static readonly VirtualAxis[] AxisTable =
    [
        new("Horizontal", InputActions.MoveRight, InputActions.MoveLeft, LeftStickX),
        new("Vertical", InputActions.MoveForward, InputActions.MoveBack, LeftStickY),
    ];

    private static readonly VirtualButton[] ButtonTable =
    [
        new("Jump", InputActions.Jump, "Jump"),
    ];

    private readonly List<IInputSource> _sources = [];
    private readonly RawInput _raw = new();
    private readonly HeldTracker<KeyCode> _keys = new();
    private readonly HeldTracker<string> _buttons = new(StringComparer.OrdinalIgnoreCase);
    private readonly SortedDictionary<int, Finger> _fingers = [];
    private readonly List<Finger> _reported = [];
    private readonly List<Touch> _touches = [];
    private readonly List<int> _scratchIds = [];
    private readonly float[] _axisKeys = new float[AxisTable.Length];
    private readonly float[] _axisSmoothed = new float[AxisTable.Length];
    private readonly float[] _axisSource = new float[AxisTable.Length];
    private readonly bool[] _buttonHeld = new bool[ButtonTable.Length];
    private readonly bool[] _buttonWasHeld = new bool[ButtonTable.Length];
    // The actions by index, made again when the bindings change: a frame reads arrays, not a table by name per key.
    private readonly Dictionary<string, int> _actionIndex = new(StringComparer.Ordinal);
    private KeyCode[][] _actionKeys = [];
    private bool[] _actionHeld = [];
    private bool[] _actionWasHeld = [];
    private InputBindings? _indexedBindings;
    private int _indexedVersion = -1;
    private long _beganSequence;
    private InputBindings _bindings = new();
    private Vector2 _scroll;
    private bool _gameInputBlocked;

    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>The keys of the player's actions; the virtual axes and "Jump" follow it from the next frame.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set => _bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Set by the UI for the frame while it owns the keys and the pad: keys, actions, axes, buttons and sticks read
    /// as idle, and the keyboard axes ease in from rest afterwards (a key held behind a dialog builds up nothing).
    /// </summary>
    public bool GameInputBlocked
    {
        get => _gameInputBlocked;
        set
        {
            _gameInputBlocked = value;
            if (value)
            {
                Array.Clear(_axisSmoothed);
            }
        }
    }

    /// <summary>Set by the UI for the frame while a modal panel owns the pointer: no touch, no mouse button, no wheel.</summary>
    public bool GamePointerBlocked { get; set; }

    public int TouchCount => GamePointerBlocked ? 0 : _touches.Count;

    /// <summary>This frame's touches, in the order their fingers came down.</summary>
    public IReadOnlyList<Touch> Touches => GamePointerBlocked ? [] : _touches;

    /// <summary>This frame's touches whether or not the UI owns them.</summary>
    internal IReadOnlyList<Touch> UiTouches => _touches;

    /// <summary>True when a source wrote any key, pad button, stick or trigger this frame (not the mouse).</summary>
    public bool AnyKeyOrPad { get; private set; }

    /// <summary>Pointer position in pixels (bottom-left origin): the mouse, else finger 0, else where it was last.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame; y is the vertical wheel in steps, positive away from the user.</summary>
    public Vector2 MouseScrollDelta => GamePointerBlocked ? Vector2.Zero : _scroll;

    /// <summary>This frame's wheel whether or not the UI owns the pointer.</summary>
    internal Vector2 UiScrollDelta => _scroll;

    /// <summary>Device acceleration in g; zero on a device without an accelerometer.</summary>
    public Vector3 Acceleration { get; private set; }

    public bool GyroscopeSupported { get; private set; }

    public double UnscaledTime { get; private set; }

    public void AddSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    /// <summary>Removes a source; what it was holding is released on the next frame.</summary>
    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    private string[] _dropped = [];

    /// <summary>Files dropped on the window this frame (whatever panel is in front: a drop is no key of the game's).</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>
    /// The text typed this frame, for a text field that is being edited (whatever panel is in front: typing is
    /// no key of the game's); control characters are left out.
    /// </summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Called each frame with what every source wrote, before it becomes the frame's input (a recorder of runs listens here).</summary>
    public event Action<RawInput>? Sampled;

    /// <summary>Samples every source and builds this frame's input. The world calls it once per frame, first.</summary>
    public void BeginFrame(double unscaledTime, double unscaledDelta)
    {
        UnscaledTime = unscaledTime;
        _raw.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Sample(_raw, unscaledTime);
        }

        Sampled?.Invoke(_raw);

        _keys.Update(_raw.KeysHeld, _raw.KeyEvents);
        _buttons.Update(_raw.ButtonsHeld, _raw.ButtonEvents);
        UpdateTouches();
        IndexActions();
        UpdateAxes((float)Math.Max(0, unscaledDelta));
        UpdateButtons();

        UpdateActions();
        // The mouse's buttons are held like keys, but using the mouse is not using the keys or the pad.
        AnyKeyOrPad = AnyKeyHeldOrPressed() || _raw.ButtonsHeld.Count > 0 || _raw.Axes.Values.Any(static v => v != 0f);
        _scroll = new Vector2(0, _raw.WheelDelta);
        _dropped = [.. _raw.DroppedFiles];
        TypedText = _raw.Typed.Length == 0 ? "" : string.Concat(_raw.Typed.ToString().Where(static c => !char.IsControl(c)));
        Acceleration = _raw.Acceleration ?? Vector3.Zero;
        GyroscopeSupported = _raw.GyroscopePresent;
        if (_raw.MousePosition is { } mouse)
        {
            MousePosition = mouse;
        }
        else if (FindTouch(0) is { } first)
        {
            MousePosition = first.Position;
        }
    }

    /// <summary>The mouse buttons that are held like keys (right, middle).</summary>
    public static bool IsMouseKey(KeyCode key) => key is KeyCode.MouseRight or KeyCode.MouseMiddle;

    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TouchCount);
        return _touches[index];
    }

    public bool GetKey(KeyCode key) => !GameInputBlocked && _keys.IsHeld(key);

    public bool GetKeyDown(KeyCode key) => !GameInputBlocked && _keys.WentDown(key);

    public bool GetKeyUp(KeyCode key) => !GameInputBlocked && _keys.WentUp(key);

    /// <summary>Held whatever the UI owns: for the UI itself.</summary>
    internal bool UiKey(KeyCode key) => _keys.IsHeld(key);

    internal bool UiKeyDown(KeyCode key) => _keys.WentDown(key);

    /// <summary>A key or pad button of the action is held.</summary>
    public bool GetAction(string action) => !GameInputBlocked && Held(action);

    /// <summary>The action began this frame: one of its keys went down while none was held before.</summary>
    public bool GetActionDown(string action) => !GameInputBlocked && Held(action) && !WasHeld(action);

    public bool GetActionUp(string action) => !GameInputBlocked && !Held(action) && WasHeld(action);

    internal bool UiActionDown(string action) => Held(action) && !WasHeld(action);

    internal bool UiAction(string action) => Held(action);

    /// <summary>A gamepad stick, x right and y up, each −1 … 1 (inside the dead zone 0).</summary>
    public Vector2 GetStick(bool right) => GameInputBlocked ? Vector2.Zero : UiStick(right);

    internal Vector2 UiStick(bool right) => right
        ? new Vector2(SourceAxis(RightStickX), SourceAxis(RightStickY))
        : new Vector2(SourceAxis(LeftStickX), SourceAxis(LeftStickY));

    /// <summary>A gamepad trigger, 0 released to 1 pulled.</summary>
    public float GetTrigger(bool right) => GameInputBlocked ? 0f : Math.Clamp(SourceAxis(right ? RightTrigger : LeftTrigger), 0f, 1f);

    private float SourceAxis(string name) => Math.Clamp(_raw.Axes.TryGetValue(name, out var v) ? v : 0f, -1f, 1f);

    /// <summary>The axis without smoothing: keys give −1, 0 or 1, plus the source axes, clamped to [−1, 1].</summary>
    public float GetAxisRaw(string axisName)
    {
        var i = AxisIndex(axisName);
        return GameInputBlocked ? 0f : Math.Clamp(_axisKeys[i] + _axisSource[i], -1f, 1f);
    }

    /// <summary>
    /// The smoothed axis: the keyboard part moves toward its target at <see cref="AxisSensitivity"/> per
    /// second, falls back at <see cref="AxisGravity"/> and snaps to 0 on reversing; the stick is added as is.
    /// </summary>
    public float GetAxis(string axisName)
    {
        var i = AxisIndex(axisName);
        return GameInputBlocked ? 0f : Math.Clamp(_axisSmoothed[i] + _axisSource[i], -1f, 1f);
    }

    public bool GetButton(string buttonName) => !GameInputBlocked && _buttonHeld[ButtonIndex(buttonName)];

    public bool GetButtonDown(string buttonName)
    {
        var i = ButtonIndex(buttonName);
        return !GameInputBlocked && _buttonHeld[i] && !_buttonWasHeld[i];
    }

    public bool GetButtonUp(string buttonName)
    {
        var i = ButtonIndex(buttonName);
        return !GameInputBlocked && !_buttonHeld[i] && _buttonWasHeld[i];
    }

    /// <summary>Mouse button 0 is finger 0; the game uses no other button, so those read as never pressed.</summary>
    public bool GetMouseButton(int button) =>
        CheckMouseButton(button) == 0 && !GamePointerBlocked && FindTouch(0) is { IsDown: true };

    public bool GetMouseButtonDown(int button) =>
        CheckMouseButton(button) == 0 && !GamePointerBlocked && FindTouch(0) is { Phase: TouchPhase.Began };

    public bool GetMouseButtonUp(int button) =>
        CheckMouseButton(button) == 0 && !GamePointerBlocked && FindTouch(0) is { Phase: TouchPhase.Ended or TouchPhase.Canceled };

    private static int CheckMouseButton(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        return button;
    }

    private static int AxisIndex(string name)
    {
        for (var i = 0; i < AxisTable.Length; i++)
        {
            if (AxisTable[i].Name == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));
    }

    private static int ButtonIndex(string name)
    {
        for (var i = 0; i < ButtonTable.Length; i++)
        {
            if (ButtonTable[i].Name == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"Input button '{name}' is not set up.", nameof(name));
    }

    private Touch? FindTouch(int fingerId)
    {
        foreach (var t in _touches)
        {
            if (t.FingerId == fingerId)
            {
                return t;
            }
        }

        return null;
    }

    private void UpdateAxes(float dt)
    {
        for (var i = 0; i < AxisTable.Length; i++)
        {
            var axis = AxisTable[i];
            var target = (ActionHeld(axis.Positive) ? 1f : 0f) - (ActionHeld(axis.Negative) ? 1f : 0f);
            _axisKeys[i] = target;
            _axisSource[i] = (_raw.Axes.TryGetValue(axis.Name, out var v) ? v : 0f) + (_raw.Axes.TryGetValue(axis.Stick, out var stick) ? stick : 0f);

            var value = _axisSmoothed[i];
            if (target != 0)
            {
                if (value != 0 && Math.Sign(value) != Math.Sign(target))
                {
                    value = 0;
                }

                value = MoveTowards(value, target, AxisSensitivity * dt);
            }
            else
            {
                value = MoveTowards(value, 0, AxisGravity * dt);
            }

            _axisSmoothed[i] = value;
        }
    }

    private bool Held(string action) => _actionIndex.TryGetValue(action, out var i) && _actionHeld[i];

    private bool WasHeld(string action) => _actionIndex.TryGetValue(action, out var i) && _actionWasHeld[i];

    /// <summary>Whether a key or pad button of the action is down now (not the frame's settled state).</summary>
    private bool ActionHeld(string action) => _actionIndex.TryGetValue(action, out var i) && ActionHeld(i);

    private bool ActionHeld(int index)
    {
        foreach (var k in _actionKeys[index])
        {
            if (_keys.IsHeld(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the action arrays again when the bindings were replaced or changed; what was held stays held.</summary>
    private void IndexActions()
    {
        if (ReferenceEquals(_indexedBindings, _bindings) && _indexedVersion == _bindings.Version)
        {
            return;
        }

        var actions = _bindings.Actions;
        var keys = new KeyCode[actions.Count][];
        var held = new bool[actions.Count];
        var wasHeld = new bool[actions.Count];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < actions.Count; i++)
        {
            var name = actions[i].Name;
            keys[i] = [.. _bindings.KeysOf(name), .. _bindings.PadButtonsOf(name)];
            if (_actionIndex.TryGetValue(name, out var old))
            {
                held[i] = _actionHeld[old];
                wasHeld[i] = _actionWasHeld[old];
            }

            index[name] = i;
        }

        _actionIndex.Clear();
        foreach (var (name, i) in index)
        {
            _actionIndex[name] = i;
        }

        (_actionKeys, _actionHeld, _actionWasHeld) = (keys, held, wasHeld);
        _indexedBindings = _bindings;
        _indexedVersion = _bindings.Version;
    }

    private void UpdateActions()
    {
        for (var i = 0; i < _actionKeys.Length; i++)
        {
            _actionWasHeld[i] = _actionHeld[i];
            _actionHeld[i] = ActionHeld(i);
        }
    }

    // Without LINQ's enumerators: this runs every frame.
    private bool AnyKeyHeldOrPressed()
    {
        foreach (var k in _raw.KeysHeld)
        {
            if (!IsMouseKey(k))
            {
                return true;
            }
        }

        var events = _raw.KeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            if (!IsMouseKey(events[i].Key))
            {
                return true;
            }
        }

        return false;
    }

    private static float MoveTowards(float value, float target, float maxStep) =>
        Math.Abs(target - value) <= maxStep ? target : value + (Math.Sign(target - value) * maxStep);

    private void UpdateButtons()
    {
        for (var i = 0; i < ButtonTable.Length; i++)
        {
            var b = ButtonTable[i];
            _buttonWasHeld[i] = _buttonHeld[i];
            _buttonHeld[i] = ActionHeld(b.Action) || _buttons.IsHeld(b.SourceName);
        }
    }

    private void UpdateTouches()
    {
        foreach (var e in _raw.ContactEvents)
        {
            GetFinger(e.FingerId).Backlog.Enqueue(e);
        }

        foreach (var id in _raw.Contacts.Keys)
        {
            GetFinger(id);
        }

        _reported.Clear();
        _scratchIds.Clear();
        _scratchIds.AddRange(_fingers.Keys);
        foreach (var id in _scratchIds)
        {
            var finger = _fingers[id];
            var held = _raw.Contacts.TryGetValue(id, out var heldAt);
            ReconcileHeldState(finger, held, heldAt);
            if (Report(finger, held, heldAt))
            {
                _reported.Add(finger);
            }

            if (!finger.Down && finger.Backlog.Count == 0)
            {
                _fingers.Remove(id);
            }
        }

        _reported.Sort(static (a, b) => a.BeganOrder.CompareTo(b.BeganOrder));
        _touches.Clear();
        foreach (var f in _reported)
        {
            _touches.Add(f.Current);
        }
    }

    // A polling source only says what is held: turn a difference from what we will have shown
    // once the queued events have played out into one more queued event.
    private static void ReconcileHeldState(Finger finger, bool held, Vector2 heldAt)
    {
        var downAfter = finger.Down;
        var lastPosition = finger.Current.Position;
        foreach (var e in finger.Backlog)
        {
            downAfter = e.Kind == ContactEventKind.Down;
            if (e.Position is { } p)
            {
                lastPosition = p;
            }
        }

        if (held && !downAfter)
        {
            finger.Backlog.Enqueue(new ContactEvent(finger.Id, ContactEventKind.Down, heldAt));
        }
        else if (!held && downAfter)
        {
            finger.Backlog.Enqueue(new ContactEvent(finger.Id, ContactEventKind.Up, lastPosition));
        }
    }

    // At most one phase change per frame, so every Began and every Ended is seen for a frame.
    private bool Report(Finger finger, bool held, Vector2 heldAt)
    {
        while (finger.Backlog.Count > 0)
        {
            var e = finger.Backlog.Dequeue();
            var last = finger.Current.Position;
            if (!finger.Down)
            {
                if (e.Kind != ContactEventKind.Down)
                {
                    continue; // a release of something never shown
                }

                var at = e.Position ?? heldAt;
                finger.Down = true;
                finger.BeganOrder = _beganSequence++;
                finger.Current = new Touch(finger.Id, at, Vector2.Zero, TouchPhase.Began);
                return true;
            }

            switch (e.Kind)
            {
                case ContactEventKind.Up:
                    var end = e.Position ?? last;
                    finger.Down = false;
                    finger.Current = new Touch(finger.Id, end, end - last, TouchPhase.Ended);
                    return true;
                case ContactEventKind.Cancel:
                    finger.Down = false;
                    finger.Current = new Touch(finger.Id, last, Vector2.Zero, TouchPhase.Canceled);
                    return true;
                default:
                    continue; // already down
            }
        }

        if (!finger.Down)
        {
            return false;
        }

        var previous = finger.Current.Position;
        var now = held ? heldAt : previous;
        var delta = now - previous;
        finger.Current = new Touch(finger.Id, now, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        return true;
    }

    private Finger GetFinger(int id)
    {
        if (!_fingers.TryGetValue(id, out var f))
        {
            f = new Finger(id);
            _fingers[id] = f;
        }

        return f;
    }

    private sealed class Finger(int id)
    {
        public int Id { get; } = id;

        public Queue<ContactEvent> Backlog { get; } = new();

        /// <summary>Down as far as the game has been told (Began and not yet Ended).</summary>
        public bool Down { get; set; }

        public long BeganOrder { get; set; }

        public Touch Current { get; set; }
    }

    /// <summary>An axis from two actions' keys, plus a source axis of its own name and a stick's axis.</summary>
    private sealed record VirtualAxis(string Name, string Positive, string Negative, string Stick);

    /// <summary>A button from an action's keys and pad buttons, plus a named source button.</summary>
    private sealed record VirtualButton(string Name, string Action, string SourceName);
}
