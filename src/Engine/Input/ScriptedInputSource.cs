using System.Numerics;

namespace QiaoKuai.Engine.Input;

/// <summary>
/// Plays a timed input script: tests, level solutions and demos drive the game with it.
/// <code>
/// One event per line:   &lt;time&gt; &lt;command&gt; [arguments]      # comment
///
/// &lt;time&gt;  seconds of unscaled time since the run started (1.25), or +seconds after the previous
///         line's time (+0.5). Times never go backwards, and no time (nor the end of a hold or a
///         drag) lies past 86400 s, a day. An event takes effect at the first frame
///         whose time is at or after it. Blank lines and everything after '#' are ignored.
///         Commands, key names and axis names are case-insensitive.
///
/// Keys    key down &lt;Key&gt;                 hold a key until "key up"
///         key up &lt;Key&gt;
///         key press &lt;Key&gt; [seconds]       hold it that long (default 0.05); a press shorter than
///                                         a frame still shows one down frame and one up frame
///         hold &lt;Key&gt; &lt;seconds&gt;            the same as key press with a duration
///         &lt;Key&gt;: A..Z, 0..9 (or Alpha0..Alpha9), Space, Return (Enter), Escape (Esc),
///         LeftShift (Shift), RightShift, LeftControl (Ctrl), Tab, Backspace, UpArrow (Up),
///         DownArrow (Down), LeftArrow (Left), RightArrow (Right), F1..F12, JoystickButton0..9, and the
///         other key names of KeyCode (Comma, Delete, Keypad0 …)
/// Pad     pad down &lt;Button&gt; | pad up &lt;Button&gt; | pad press &lt;Button&gt; [seconds]
///         &lt;Button&gt;: A, B, X, Y, LB, RB, Back, Start, LS, RS (stick presses), Up, Down, Left, Right (d-pad)
///         stick left|right &lt;x&gt; &lt;y&gt;        a stick's deflection -1..1 (y up), held until changed
///         trigger left|right &lt;value&gt;      a trigger pulled 0..1, held until changed
/// Buttons button down &lt;name&gt; | button up &lt;name&gt; | button press &lt;name&gt; [seconds]
///         named source buttons, e.g. Jump
/// Axes    axis &lt;Horizontal|Vertical&gt; &lt;value&gt;   stick value -1..1, held until changed; keys add to it
/// Touch   touch down &lt;id&gt; &lt;x&gt; &lt;y&gt;        finger ids 0 and up (0 is the mouse); pixels, origin
///         touch move &lt;id&gt; &lt;x&gt; &lt;y&gt;        bottom-left, y up
///         touch up &lt;id&gt;
///         tap &lt;x&gt; &lt;y&gt; [seconds]            finger 0 down and up (default at once: one Began frame,
///                                         then one Ended frame)
///         drag &lt;id&gt; &lt;x1&gt; &lt;y1&gt; &lt;x2&gt; &lt;y2&gt; &lt;seconds&gt;   down at the first point, along the line
///                                         every frame, up at the second point
///         mouse &lt;x&gt; &lt;y&gt;                  pointer position without a press
///         wheel &lt;steps&gt; [&lt;x&gt; &lt;y&gt;]         wheel steps (+ away from you), played as a two-finger
///                                         pinch about x y (default: PinchCentre)
/// Device  accel &lt;x&gt; &lt;y&gt; &lt;z&gt;              acceleration in g, held until changed
///         gyro on|off                     whether the device has a gyroscope
/// Text    type &lt;text&gt;                   text typed (into a text field being edited), spaces kept as one
///         drop &lt;path&gt;                   a file dropped on the window
/// Run     end                             ask the host to stop; must be the last event
///
/// Example
///   # walk right, jump on the way, then press pause
///   0.5   key down D
///   +1    key press Space
///   +0.5  key up D
///   3     tap 1850 1000
///   +1    end
/// </code>
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    /// <summary>Frame times come from summed frame durations; this keeps 30 × (1/30) from landing a hair before 1.</summary>
    public const double TimeTolerance = 1e-6;

    private readonly List<ScriptAction> _actions;
    private readonly HashSet<KeyCode> _keys = [];
    private readonly HashSet<string> _buttons = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Vector2> _contacts = [];
    private readonly Dictionary<int, ScriptAction> _drags = [];
    private WheelPinch _pinch = WheelPinch.ForZoom();
    private int _next;
    private float _wheel;
    private Vector2? _mouse;
    private Vector3? _accel;
    private bool _gyro;

    private ScriptedInputSource(List<ScriptAction> actions, double? endTime)
    {
        _actions = actions;
        EndTime = endTime;
    }

    /// <summary>The time of the script's "end" line, if it has one.</summary>
    public double? EndTime { get; }

    /// <summary>True once the "end" line has been played: the host should stop.</summary>
    public bool Ended { get; private set; }

    /// <summary>True when every event has been played.</summary>
    public bool Finished => _next >= _actions.Count;

    /// <summary>Script time zero, in unscaled seconds of the run; for a script started part-way through.</summary>
    public double TimeOrigin { get; set; }

    /// <summary>Where "wheel" pinches when the line gives no point (set it to the screen centre).</summary>
    public Vector2 PinchCentre { get; set; } = new(640, 360);

    /// <summary>How wheel steps become a pinch; shared with the desktop source's settings.</summary>
    public WheelPinch Pinch
    {
        get => _pinch;
        set => _pinch = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reads a script. Throws <see cref="ScriptParseException"/> naming the first bad line.</summary>
    public static ScriptedInputSource Parse(string text) => Parse(text, null);

    /// <summary>Reads a script; <paramref name="sourceName"/> goes into error messages.</summary>
    public static ScriptedInputSource Parse(string text, string? sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var (actions, endTime) = InputScriptParser.Parse(text, sourceName);
        return new ScriptedInputSource(actions, endTime);
    }

    public static ScriptedInputSource Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>The script grammar, for tool help texts; the same as this class's documentation.</summary>
    public static string Describe() =>
        """
        Input script: one event per line.   <time> <command> [arguments]   # comment

        <time>  seconds of unscaled time since the run started (1.25), or +seconds after the previous
                line's time (+0.5). Times never go backwards, and no time (nor the end of a hold or a
                drag) lies past 86400 s, a day. An event takes effect at the first frame
                whose time is at or after it. Blank lines and everything after '#' are ignored.
                Commands, key names and axis names are case-insensitive.

        Keys    key down <Key>                 hold a key until "key up"
                key up <Key>
                key press <Key> [seconds]      hold it that long (default 0.05); a press shorter than a
                                               frame still shows one down frame and one up frame
                hold <Key> <seconds>           the same as key press with a duration
                <Key>: A..Z, 0..9 (or Alpha0..Alpha9), Space, Return (Enter), Escape (Esc),
                LeftShift (Shift), RightShift, LeftControl (Ctrl), Tab, Backspace, UpArrow (Up),
                DownArrow (Down), LeftArrow (Left), RightArrow (Right), F1..F12, JoystickButton0..9, and the
                other key names of KeyCode (Comma, Delete, Keypad0 …)
        Pad     pad down <Button> | pad up <Button> | pad press <Button> [seconds]
                <Button>: A, B, X, Y, LB, RB, Back, Start, LS, RS (stick presses), Up, Down, Left, Right (d-pad)
                stick left|right <x> <y>       a stick's deflection -1..1 (y up), held until changed
                trigger left|right <value>     a trigger pulled 0..1, held until changed
        Buttons button down <name> | button up <name> | button press <name> [seconds]
                named source buttons, e.g. Jump
        Axes    axis <Horizontal|Vertical> <value>   stick value -1..1, held until changed; keys add to it
        Touch   touch down <id> <x> <y>        finger ids 0 and up (0 is the mouse); pixels, origin
                touch move <id> <x> <y>        bottom-left, y up
                touch up <id>
                tap <x> <y> [seconds]          finger 0 down and up (default at once: one Began frame,
                                               then one Ended frame)
                drag <id> <x1> <y1> <x2> <y2> <seconds>   down at the first point, along the line
                                               every frame, up at the second point
                mouse <x> <y>                  pointer position without a press
                wheel <steps> [<x> <y>]        wheel steps (+ away from you), played as a two-finger
                                               pinch about x y (default: the screen centre)
        Device  accel <x> <y> <z>              acceleration in g, held until changed
                gyro on|off                    whether the device has a gyroscope
        Text    type <text>                    text typed (into a text field being edited), spaces kept as one
                drop <path>                    a file dropped on the window
        Run     end                            ask the host to stop; must be the last event

        Example
          # walk right, jump on the way, then press pause
          0.5   key down D
          +1    key press Space
          +0.5  key up D
          3     tap 1850 1000
          +1    end
        """;

    /// <summary>Rewinds to the start with nothing held.</summary>
    public void Reset()
    {
        _next = 0;
        _keys.Clear();
        _buttons.Clear();
        _axes.Clear();
        _contacts.Clear();
        _drags.Clear();
        _pinch = new WheelPinch(_pinch.SpreadPerStep, _pinch.MoveFrames, _pinch.StartGap, _pinch.MinGap);
        _wheel = 0;
        _mouse = null;
        _accel = null;
        _gyro = false;
        Ended = false;
    }

    public void Sample(RawInput into, double unscaledTime)
    {
        var t = unscaledTime - TimeOrigin;
        while (_next < _actions.Count && _actions[_next].Time <= t + TimeTolerance)
        {
            Apply(_actions[_next++], into);
        }

        foreach (var (id, drag) in _drags)
        {
            var progress = drag.Seconds <= 0 ? 1 : Math.Clamp((t - drag.Time) / drag.Seconds, 0, 1);
            _contacts[id] = Vector2.Lerp(drag.From, drag.To, (float)progress);
        }

        into.KeysHeld.UnionWith(_keys);
        into.ButtonsHeld.UnionWith(_buttons);
        foreach (var (name, value) in _axes)
        {
            into.AddAxis(name, value);
        }

        foreach (var (id, at) in _contacts)
        {
            into.Contacts[id] = at;
        }

        if (_contacts.TryGetValue(0, out var first))
        {
            _mouse = first;
        }

        if (_mouse is { } mouse)
        {
            into.MousePosition = mouse;
        }

        into.WheelDelta += _wheel;
        _wheel = 0;
        _pinch.Sample(into);

        if (_accel is { } accel)
        {
            into.Acceleration = accel;
        }

        into.GyroscopePresent |= _gyro;
    }

    private void Apply(ScriptAction a, RawInput into)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.KeyDown:
                if (_keys.Add(a.Key))
                {
                    into.PressKey(a.Key);
                }

                break;
            case ScriptActionKind.KeyUp:
                if (_keys.Remove(a.Key))
                {
                    into.ReleaseKey(a.Key);
                }

                break;
            case ScriptActionKind.ButtonDown:
                if (_buttons.Add(a.Name))
                {
                    into.PressButton(a.Name);
                }

                break;
            case ScriptActionKind.ButtonUp:
                if (_buttons.Remove(a.Name))
                {
                    into.ReleaseButton(a.Name);
                }

                break;
            case ScriptActionKind.Axis:
                _axes[a.Name] = a.Value;
                break;
            case ScriptActionKind.TouchDown:
                _contacts[a.FingerId] = a.From;
                into.ContactDown(a.FingerId, a.From);
                break;
            case ScriptActionKind.TouchMove:
                _contacts[a.FingerId] = a.From;
                break;
            case ScriptActionKind.TouchUp:
                if (_contacts.Remove(a.FingerId, out var last))
                {
                    into.ContactUp(a.FingerId, last);
                }

                break;
            case ScriptActionKind.DragStart:
                _drags[a.FingerId] = a;
                _contacts[a.FingerId] = a.From;
                into.ContactDown(a.FingerId, a.From);
                break;
            case ScriptActionKind.DragEnd:
                _drags.Remove(a.FingerId);
                _contacts.Remove(a.FingerId);
                into.ContactUp(a.FingerId, a.From);
                break;
            case ScriptActionKind.Mouse:
                _mouse = a.From;
                break;
            case ScriptActionKind.Wheel:
                _wheel += a.Value;
                _pinch.AddSteps(a.Value, a.HasPoint ? a.From : PinchCentre);
                break;
            case ScriptActionKind.Accel:
                _accel = a.Vector;
                break;
            case ScriptActionKind.Gyro:
                _gyro = a.On;
                break;
            case ScriptActionKind.Type:
                into.Typed.Append(a.Name);
                break;
            case ScriptActionKind.Drop:
                into.DroppedFiles.Add(a.Name);
                break;
            case ScriptActionKind.End:
                Ended = true;
                break;
        }
    }
}
