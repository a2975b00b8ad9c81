/*
 * Turns script text into one flat list of actions sorted by time, plus the end time when the
 * script has an "end" line. Parse takes the lines in order: it cuts off the comment, splits the
 * words, wraps them in a Line, reads the time and passes the rest to ParseCommand, which adds one
 * or two actions. When the lines are read, it sorts the actions and has CheckFingers replay them
 * to refuse finger sequences that cannot happen. The first bad line ends the parse with a
 * ScriptParseException carrying its number and text. Nothing is kept between calls; the static
 * tables are only read once built.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;

namespace QiaoKuai.Engine.Input;

/// <summary>Reads the input script text into time-ordered primitive actions; see <see cref="ScriptedInputSource"/>.</summary>
internal static class InputScriptParser
{
    /// <summary>
    /// Used by Held for a press without a duration: "1 key press Space" gives a down at 1 and an up
    /// at 1.05. A tap without a duration does not use it and lasts 0 seconds.
    /// </summary>
    public const double DefaultPressSeconds = 0.05;

    /// <summary>
    /// The latest time a script may name: a day. Far past any test or demo, and far below where frame counts or
    /// summed frame times stop being exact, so a script always ends.
    /// </summary>
    public const double MaxSeconds = 86_400;

    /// <summary>
    /// Looked up by Line.Key, ignoring case.
    /// </summary>
    private static readonly FrozenDictionary<string, KeyCode> KeyNames = BuildKeyNames();

    /// <summary>
    /// Maps any casing to the one spelling stored in the action, so "axis horizontal 1" yields the
    /// name "Horizontal".
    /// </summary>
    private static readonly FrozenDictionary<string, string> AxisNames =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Horizontal"] = "Horizontal",
            ["Vertical"] = "Vertical",
        }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>Gamepad buttons by the names scripts use for them.</summary>
    public static readonly FrozenDictionary<string, KeyCode> PadNames =
        new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["A"] = KeyCode.JoystickButton0,
            ["B"] = KeyCode.JoystickButton1,
            ["X"] = KeyCode.JoystickButton2,
            ["Y"] = KeyCode.JoystickButton3,
            ["LB"] = KeyCode.JoystickButton4,
            ["RB"] = KeyCode.JoystickButton5,
            ["Back"] = KeyCode.JoystickButton6,
            ["Start"] = KeyCode.JoystickButton7,
            ["LS"] = KeyCode.JoystickButton8,
            ["RS"] = KeyCode.JoystickButton9,
            ["Up"] = KeyCode.JoystickDpadUp,
            ["Down"] = KeyCode.JoystickDpadDown,
            ["Left"] = KeyCode.JoystickDpadLeft,
            ["Right"] = KeyCode.JoystickDpadRight,
        }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// EndTime is null when the script has no "end" line. It does not trim the list: after "1 hold
    /// W 5" and "2 end", EndTime is 2 and the KeyUp at 6 is still there, sorted after the End
    /// action.
    /// </summary>
    public static (List<ScriptAction> Actions, double? EndTime) Parse(string text, string? sourceName)
    {
        var actions = new List<ScriptAction>();
        double previous = 0;
        double? endTime = null;
        // Windows line ends are reduced first, so no stray carriage return stays in the text an
        // error quotes.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // The first '#' starts a comment wherever it stands, even inside the words of a
            // command: "2 type a#b" types "a".
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var content = hash >= 0 ? raw[..hash] : raw;
            // A null separator splits on any white space, so tabs and runs of spaces count as one
            // gap.
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Blank and comment-only lines are skipped before the check for 'end', so they may
            // still follow it.
            if (words.Length == 0)
            {
                continue;
            }

            // Line numbers count from 1, and the raw text goes along so an error shows the line as
            // written, comment included.
            var line = new Line(i + 1, raw, words, sourceName);
            if (endTime is not null)
            {
                throw line.Error("nothing may follow 'end'");
            }

            var time = ReadTime(line, previous);
            // The next relative time counts from this line's start, not from the end of what it
            // began: after "1 hold W 2", a line at "+0.5" starts at 1.5, not 3.5.
            previous = time;
            if (words.Length < 2)
            {
                throw line.Error("expected a command after the time");
            }

            // Marks where this line's actions begin, so the loop below checks just those.
            var before = actions.Count;
            ParseCommand(line, time, actions);
            for (var k = before; k < actions.Count; k++)
            {
                // A hold or a drag ends after its start; that end must be in reach too.
                if (!(actions[k].Time <= MaxSeconds))
                {
                    // For example, "86399 hold W 5" starts in range, but its KeyUp at 86404 is
                    // refused here.
                    throw line.Error($"it ends at {Fmt(actions[k].Time)} s, past the latest time a script may name ({Fmt(MaxSeconds)} s)");
                }
            }

            // The list is never empty here, because each command either adds an action or throws.
            // It is still in line order, so its last entry belongs to this line.
            if (actions[^1].Kind == ScriptActionKind.End)
            {
                endTime = time;
            }
        }

        // Stable: equal times keep the order of the lines they came from.
        var ordered = actions.Select((a, index) => (a, index)).OrderBy(p => p.a.Time).ThenBy(p => p.index).Select(p => p.a).ToList();
        // Must run after the sort: the end of a tap or drag is added beside its start, but may
        // come later than actions from the lines below it.
        CheckFingers(ordered, lines, sourceName);
        return (ordered, endTime);
    }

    /// <summary>
    /// Reads the first word as an absolute time ("1.25") or as a step from the previous line's time
    /// ("+0.5"). A step on the first timed line counts from 0.
    /// </summary>
    private static double ReadTime(Line line, double previous)
    {
        var word = line.Words[0];
        var relative = word.StartsWith('+');
        var number = relative ? word[1..] : word;
        // One leading '+' is already cut off, and the number parser would accept a sign of its
        // own, so "++1" and "+-1" are refused by hand. An exponent such as "1e3" is allowed; NaN
        // and infinity are not.
        if (number.StartsWith('+') || number.StartsWith('-')
            || !double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds < 0)
        {
            throw line.Error($"expected a time in seconds such as 1.25 or +0.5, found '{word}'");
        }

        var time = relative ? previous + seconds : seconds;
        // Each time is checked, so relative steps never add up to infinity (1e308, then +1e308).
        if (!(time <= MaxSeconds))
        {
            throw line.Error($"time {Fmt(time)} is past the latest time a script may name ({Fmt(MaxSeconds)} s)");
        }

        // Only an absolute time can fail this, since a step is zero or more. An equal time passes,
        // so several lines may share one moment.
        if (time < previous)
        {
            throw line.Error($"time {Fmt(time)} is before the previous line's time {Fmt(previous)}");
        }

        return time;
    }

    /// <summary>
    /// Word 0 is the time and word 1 the command, so arguments start at index 2. The times added
    /// here are not yet checked against MaxSeconds; Parse does that on return.
    /// </summary>
    private static void ParseCommand(Line line, double t, List<ScriptAction> into)
    {
        var command = line.Words[1].ToLowerInvariant();
        switch (command)
        {
            case "key":
                ParseKey(line, t, into);
                break;
            case "hold":
            {
                line.Expect(4, "hold <Key> <seconds>");
                var key = line.Key(2);
                var seconds = line.Seconds(3);
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.KeyDown) { Key = key });
                // With a duration of 0, both actions share one time, and the sort's tie-break on
                // list position keeps the down before the up. The order of these two adds
                // therefore matters.
                into.Add(new ScriptAction(t + seconds, line.Number, ScriptActionKind.KeyUp) { Key = key });
                break;
            }

            case "button":
                ParseButton(line, t, into);
                break;
            case "axis":
            {
                line.Expect(4, "axis <Horizontal|Vertical> <value>");
                if (!AxisNames.TryGetValue(line.Words[2], out var axis))
                {
                    throw line.Error($"unknown axis '{line.Words[2]}' (Horizontal or Vertical)");
                }

                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Axis) { Name = axis, Value = line.Float(3) });
                break;
            }

            case "pad":
                ParsePad(line, t, into);
                break;
            case "stick":
            {
                line.Expect(5, "stick left|right <x> <y>");
                // One stick line becomes two Axis actions at the same time, one for each direction
                // of the stick.
                var (x, y) = line.Words[2].ToLowerInvariant() switch
                {
                    "left" => (InputSystem.LeftStickX, InputSystem.LeftStickY),
                    "right" => (InputSystem.RightStickX, InputSystem.RightStickY),
                    _ => throw line.Error($"unknown stick '{line.Words[2]}' (left or right)"),
                };
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Axis) { Name = x, Value = line.Stick(3) });
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Axis) { Name = y, Value = line.Stick(4) });
                break;
            }

            case "trigger":
            {
                line.Expect(4, "trigger left|right <value>");
                var name = line.Words[2].ToLowerInvariant() switch
                {
                    "left" => InputSystem.LeftTrigger,
                    "right" => InputSystem.RightTrigger,
                    _ => throw line.Error($"unknown trigger '{line.Words[2]}' (left or right)"),
                };
                var value = line.Float(3);
                // Both ends are allowed: 0 is released and 1 fully pulled.
                if (value is < 0f or > 1f)
                {
                    throw line.Error($"a trigger is pulled 0 to 1, not {line.Words[3]}");
                }

                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Axis) { Name = name, Value = value });
                break;
            }

            case "touch":
                ParseTouch(line, t, into);
                break;
            case "tap":
            {
                line.ExpectBetween(4, 5, "tap <x> <y> [seconds]");
                var at = line.Point(2);
                var seconds = line.Words.Length == 5 ? line.Seconds(4) : 0;
                // A tap uses finger 0, so it clashes with any touch or drag holding that finger:
                // "1 tap 5 5 0.5" followed by "1.2 tap 5 5" is refused by CheckFingers.
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.TouchDown) { FingerId = 0, From = at });
                into.Add(new ScriptAction(t + seconds, line.Number, ScriptActionKind.TouchUp) { FingerId = 0, From = at });
                break;
            }

            case "drag":
            {
                line.Expect(8, "drag <id> <x1> <y1> <x2> <y2> <seconds>");
                var id = line.FingerId(2);
                var from = line.Point(3);
                var to = line.Point(5);
                var seconds = line.Seconds(7);
                // The start carries the whole path and its duration, so whoever plays it can place
                // the finger at any moment between. The DragEnd below carries the final point as
                // its From.
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.DragStart) { FingerId = id, From = from, To = to, Seconds = seconds });
                into.Add(new ScriptAction(t + seconds, line.Number, ScriptActionKind.DragEnd) { FingerId = id, From = to });
                break;
            }

            case "mouse":
                line.Expect(4, "mouse <x> <y>");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Mouse) { From = line.Point(2) });
                break;
            case "wheel":
            {
                // Four words would be an x without a y, so the count must be exactly 3 or 5 and a
                // min-max range would not do.
                if (line.Words.Length != 3 && line.Words.Length != 5)
                {
                    throw line.Usage("wheel <steps> [<x> <y>]");
                }

                var steps = line.Float(2);
                // HasPoint tells a wheel turned at point 0 0 from one given no point.
                var action = new ScriptAction(t, line.Number, ScriptActionKind.Wheel) { Value = steps, HasPoint = line.Words.Length == 5 };
                into.Add(line.Words.Length == 5 ? action with { From = line.Point(3) } : action);
                break;
            }

            case "accel":
                line.Expect(5, "accel <x> <y> <z>");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Accel)
                {
                    Vector = new Vector3(line.Float(2), line.Float(3), line.Float(4)),
                });
                break;
            case "gyro":
                line.Expect(3, "gyro on|off");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.Gyro) { On = line.OnOff(2) });
                break;
            case "type" or "drop":
            {
                if (line.Words.Length < 3)
                {
                    throw line.Usage(command + (command == "type" ? " <text>" : " <path>"));
                }

                var kind = command == "type" ? ScriptActionKind.Type : ScriptActionKind.Drop;
                // The words are joined by single spaces, so "type a   b" types "a b". Their casing
                // is kept, as only the command word was lowered.
                into.Add(new ScriptAction(t, line.Number, kind) { Name = string.Join(' ', line.Words[2..]) });
                break;
            }

            case "end":
                line.Expect(2, "end");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.End));
                break;
            default:
                throw line.Error($"unknown command '{line.Words[1]}'");
        }
    }

    private static void ParseKey(Line line, double t, List<ScriptAction> into)
    {
        const string usage = "key down|up <Key> or key press <Key> [seconds]";
        line.ExpectBetween(4, 5, usage);
        var key = line.Key(3);
        // The key is word 3 for all three forms, so it is read once before Held looks at the verb.
        // Held replaces the time 0 given here with the real one.
        Held(line, t, into, usage, down => new ScriptAction(0, line.Number, down ? ScriptActionKind.KeyDown : ScriptActionKind.KeyUp) { Key = key });
    }

    private static void ParseButton(Line line, double t, List<ScriptAction> into)
    {
        const string usage = "button down|up <name> or button press <name> [seconds]";
        line.ExpectBetween(4, 5, usage);
        // The name is taken as written; unlike keys and pad buttons, it is not looked up in a
        // table.
        var name = line.Words[3];
        Held(line, t, into, usage, down => new ScriptAction(0, line.Number, down ? ScriptActionKind.ButtonDown : ScriptActionKind.ButtonUp) { Name = name });
    }

    // Pad buttons are held like keys, under their own codes.
    private static void ParsePad(Line line, double t, List<ScriptAction> into)
    {
        const string usage = "pad down|up <button> or pad press <button> [seconds]";
        line.ExpectBetween(4, 5, usage);
        // Pad names have their own table because some also name keyboard keys: "pad press A" is
        // JoystickButton0, while "key press A" is the A key.
        if (!PadNames.TryGetValue(line.Words[3], out var key))
        {
            throw line.Error($"unknown pad button '{line.Words[3]}' (A, B, X, Y, LB, RB, Back, Start, LS, RS, Up, Down, Left, Right)");
        }

        Held(line, t, into, usage, down => new ScriptAction(0, line.Number, down ? ScriptActionKind.KeyDown : ScriptActionKind.KeyUp) { Key = key });
    }

    /// <summary>"down", "up", or "press [seconds]": a down now, an up now, or a down now and an up that long after.</summary>
    private static void Held(Line line, double t, List<ScriptAction> into, string usage, Func<bool, ScriptAction> make)
    {
        switch (line.Words[2].ToLowerInvariant())
        {
            // A fifth word is a duration and fits only "press", so "key down W 0.5" falls through
            // to the usage error. Callers have already checked that there are 4 or 5 words.
            case "down" when line.Words.Length == 4:
                into.Add(make(true) with { Time = t });
                break;
            case "up" when line.Words.Length == 4:
                into.Add(make(false) with { Time = t });
                break;
            case "press":
                var seconds = line.Words.Length == 5 ? line.Seconds(4) : DefaultPressSeconds;
                into.Add(make(true) with { Time = t });
                into.Add(make(false) with { Time = t + seconds });
                break;
            default:
                throw line.Usage(usage);
        }
    }

    private static void ParseTouch(Line line, double t, List<ScriptAction> into)
    {
        const string usage = "touch down|move <id> <x> <y> or touch up <id>";
        // Parse guarantees only two words, and the verb must be read before its own word count is
        // known.
        if (line.Words.Length < 3)
        {
            throw line.Usage(usage);
        }

        switch (line.Words[2].ToLowerInvariant())
        {
            case "down":
                line.Expect(6, "touch down <id> <x> <y>");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.TouchDown) { FingerId = line.FingerId(3), From = line.Point(4) });
                break;
            case "move":
                line.Expect(6, "touch move <id> <x> <y>");
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.TouchMove) { FingerId = line.FingerId(3), From = line.Point(4) });
                break;
            case "up":
                line.Expect(4, "touch up <id>");
                // No point is given or stored here, whereas the TouchUp of a tap carries one in
                // From.
                into.Add(new ScriptAction(t, line.Number, ScriptActionKind.TouchUp) { FingerId = line.FingerId(3) });
                break;
            default:
                throw line.Usage(usage);
        }
    }

    // Walk the actions in play order and refuse finger sequences that cannot happen, pointing at the line.
    private static void CheckFingers(List<ScriptAction> actions, string[] lines, string? sourceName)
    {
        // Fingers now down, each with the line that put it down and whether a drag owns it. A
        // finger still down when the actions run out is accepted.
        var down = new Dictionary<int, (int Line, bool Drag)>();
        foreach (var a in actions)
        {
            string? problem = null;
            switch (a.Kind)
            {
                case ScriptActionKind.TouchDown or ScriptActionKind.DragStart:
                    // A finger can be put down only once until it is released, whether by a touch,
                    // a tap or a drag.
                    if (down.TryGetValue(a.FingerId, out var owner))
                    {
                        problem = $"finger {a.FingerId} is already down (since line {owner.Line})";
                    }
                    else
                    {
                        down[a.FingerId] = (a.Line, a.Kind == ScriptActionKind.DragStart);
                    }

                    break;
                case ScriptActionKind.TouchMove or ScriptActionKind.TouchUp:
                    if (!down.TryGetValue(a.FingerId, out var held))
                    {
                        problem = $"finger {a.FingerId} is not down";
                    }
                    else if (held.Drag)
                    {
                        // A drag moves and lifts its own finger, so a touch line may not move or
                        // lift it before the DragEnd.
                        problem = $"finger {a.FingerId} is being dragged (line {held.Line})";
                    }
                    else if (a.Kind == ScriptActionKind.TouchUp)
                    {
                        down.Remove(a.FingerId);
                    }

                    break;
                case ScriptActionKind.DragEnd:
                    // No check is needed: the matching DragStart came earlier in the list, and
                    // nothing else could have released the finger since.
                    down.Remove(a.FingerId);
                    break;
            }

            if (problem is not null)
            {
                // Action lines count from 1 and the array from 0, hence the minus one.
                throw new ScriptParseException(problem, a.Line, lines[a.Line - 1], sourceName);
            }
        }
    }

    private static FrozenDictionary<string, KeyCode> BuildKeyNames()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // None is left out, so a script that names it gets the unknown-key error.
            if (key != KeyCode.None)
            {
                // Set by index rather than Add, so names that repeat or differ only in case
                // replace each other instead of throwing.
                names[key.ToString()] = key;
            }
        }

        for (var d = 0; d <= 9; d++)
        {
            // Lets a script write "5" for Alpha5; this relies on Alpha0 to Alpha9 having
            // consecutive values.
            names[d.ToString(CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + d;
        }

        // These short names come last, so they win over an enum name spelled the same. Shift and
        // Ctrl mean the left-hand keys, and the four directions mean the arrow keys, not the
        // d-pad.
        names["Enter"] = KeyCode.Return;
        names["Esc"] = KeyCode.Escape;
        names["Shift"] = KeyCode.LeftShift;
        names["Ctrl"] = KeyCode.LeftControl;
        names["Up"] = KeyCode.UpArrow;
        names["Down"] = KeyCode.DownArrow;
        names["Left"] = KeyCode.LeftArrow;
        names["Right"] = KeyCode.RightArrow;
        return names.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Up to three decimals for ordinary times (1.23456 gives "1.235"). From 1e7 on it uses four
    /// significant digits, since a time like 1e308 would otherwise fill the message with hundreds
    /// of digits.
    /// </summary>
    private static string Fmt(double seconds) => seconds.ToString(Math.Abs(seconds) < 1e7 ? "0.###" : "G4", CultureInfo.InvariantCulture);

    /// <summary>
    /// One script line with its words, and readers that turn the word at an index into a value or
    /// throw an error pointing at this line. The readers do not check the index, so the word count
    /// must be checked first.
    /// </summary>
    private sealed record Line(int Number, string Text, string[] Words, string? SourceName)
    {
        public ScriptParseException Error(string reason) => new(reason, Number, Text, SourceName);

        public ScriptParseException Usage(string usage) => Error($"expected {usage}");

        /// <summary>
        /// The count includes the time and the command: "1 hold W 0.5" is 4 words.
        /// </summary>
        public void Expect(int count, string usage)
        {
            if (Words.Length != count)
            {
                throw Usage(usage);
            }
        }

        /// <summary>
        /// Both limits are inclusive.
        /// </summary>
        public void ExpectBetween(int min, int max, string usage)
        {
            if (Words.Length < min || Words.Length > max)
            {
                throw Usage(usage);
            }
        }

        public KeyCode Key(int index) =>
            KeyNames.TryGetValue(Words[index], out var key)
                ? key
                : throw Error($"unknown key '{Words[index]}'");

        /// <summary>
        /// The invariant culture keeps '.' as the decimal point on every machine. The finite check
        /// refuses "NaN" and numbers too large for a float, such as 1e39.
        /// </summary>
        public float Float(int index) =>
            float.TryParse(Words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
                ? value
                : throw Error($"expected a number, found '{Words[index]}'");

        /// <summary>
        /// Takes two words, at index and index + 1.
        /// </summary>
        public Vector2 Point(int index) => new(Float(index), Float(index + 1));

        public float Stick(int index)
        {
            var value = Float(index);
            return value is >= -1f and <= 1f ? value : throw Error($"a stick moves -1 to 1, not {Words[index]}");
        }

        /// <summary>
        /// Zero is allowed. There is no upper limit here, because Parse checks the start plus the
        /// duration.
        /// </summary>
        public double Seconds(int index) =>
            double.TryParse(Words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value >= 0
                ? value
                : throw Error($"expected a duration in seconds, found '{Words[index]}'");

        /// <summary>
        /// Digits only: a sign, a decimal point or a number beyond the int range is refused, so an
        /// id is never negative.
        /// </summary>
        public int FingerId(int index) =>
            int.TryParse(Words[index], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? id
                : throw Error($"expected a finger id (0, 1, …), found '{Words[index]}'");

        public bool OnOff(int index) => Words[index].ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => throw Error($"expected on or off, found '{Words[index]}'"),
        };
    }
}
