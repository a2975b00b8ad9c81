/*
 * Turns recorded input into text and back so that a run can be replayed. SolutionFrame.Of copies
 * one frame out of a RawInput, and WriteTo puts such a frame into another RawInput. A
 * LevelSolution holds the frames in order; ToText writes them and Parse rebuilds them, each
 * walking the list with the previous frame in hand. Held state carries over from line to line,
 * while events and the wheel belong to one frame alone. The two directions share one token
 * grammar, so a token changed in ToText needs the same change in ParseFrame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Game.Level;

/// <summary>
/// One frame of a recorded run: its duration as the host gave it, and everything the input sources wrote for it
/// (held keys, pad buttons, sticks, pointer contacts, the pointer and the wheel, and the presses and releases
/// queued within the frame). Fed back frame by frame with the same durations, it is the same input to the game.
/// </summary>
public sealed class SolutionFrame
{
    /// <summary>
    /// Kept as a double and written in round-trip form, so the replayed duration is bit for bit the
    /// recorded one. Parse accepts 0 to 1.
    /// </summary>
    public double Seconds { get; set; }

    public HashSet<KeyCode> Keys { get; } = [];

    /// <summary>
    /// Case is ignored here, so "Fire" and "fire" are one entry; axis names below are compared
    /// exactly.
    /// </summary>
    public HashSet<string> Buttons { get; } = new(StringComparer.OrdinalIgnoreCase);

    public SortedDictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<int, Vector2> Contacts { get; } = [];

    /// <summary>
    /// Null means the frame has no pointer position, and WriteTo then leaves the target's own
    /// position alone.
    /// </summary>
    public Vector2? Mouse { get; set; }

    public float Wheel { get; set; }

    /// <summary>
    /// A list, not a set, because order and repeats matter: a key pressed and released within one
    /// frame can be missing from Keys and still show here as two entries.
    /// </summary>
    public List<(KeyCode Key, bool Down)> KeyEvents { get; } = [];

    public List<(string Name, bool Down)> ButtonEvents { get; } = [];

    public List<ContactEvent> ContactEvents { get; } = [];

    /// <summary>What the sources wrote this frame.</summary>
    public static SolutionFrame Of(RawInput raw, double seconds)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var frame = new SolutionFrame { Seconds = seconds, Mouse = raw.MousePosition, Wheel = raw.WheelDelta };
        // Contents are copied into the frame's own collections, so a RawInput that is cleared or
        // refilled for the next frame does not alter what was recorded.
        frame.Keys.UnionWith(raw.KeysHeld);
        frame.Buttons.UnionWith(raw.ButtonsHeld);
        foreach (var (name, value) in raw.Axes)
        {
            frame.Axes[name] = value;
        }

        foreach (var (id, at) in raw.Contacts)
        {
            frame.Contacts[id] = at;
        }

        frame.KeyEvents.AddRange(raw.KeyEvents);
        frame.ButtonEvents.AddRange(raw.ButtonEvents);
        frame.ContactEvents.AddRange(raw.ContactEvents);
        return frame;
    }

    /// <summary>Writes this frame into what the input system reads (after whatever other sources wrote).</summary>
    public void WriteTo(RawInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Events are replayed one by one in their recorded order, so a press followed by a release
        // is not turned round.
        foreach (var (key, down) in KeyEvents)
        {
            if (down)
            {
                into.PressKey(key);
            }
            else
            {
                into.ReleaseKey(key);
            }
        }

        foreach (var (name, down) in ButtonEvents)
        {
            if (down)
            {
                into.PressButton(name);
            }
            else
            {
                into.ReleaseButton(name);
            }
        }

        foreach (var e in ContactEvents)
        {
            switch (e.Kind)
            {
                case ContactEventKind.Down:
                    // A touch recorded without a position goes down at (0, 0), while an Up passes
                    // the missing position on as null.
                    into.ContactDown(e.FingerId, e.Position ?? Vector2.Zero);
                    break;
                case ContactEventKind.Up:
                    into.ContactUp(e.FingerId, e.Position);
                    break;
                default:
                    into.ContactCancel(e.FingerId);
                    break;
            }
        }

        // Held keys and buttons are merged with what the target already holds: this step adds and
        // never releases, so a key another source holds stays held.
        into.KeysHeld.UnionWith(Keys);
        into.ButtonsHeld.UnionWith(Buttons);
        foreach (var (name, value) in Axes)
        {
            into.AddAxis(name, value);
        }

        foreach (var (id, at) in Contacts)
        {
            // Unlike the merged keys, a contact with the same id replaces the one already in the
            // target.
            into.Contacts[id] = at;
        }

        if (Mouse is { } mouse)
        {
            into.MousePosition = mouse;
        }

        // The wheel is a movement, not a state, so it is added to what other sources wrote for the
        // frame.
        into.WheelDelta += Wheel;
    }
}

/// <summary>
/// A run that reached a level's goal, kept beside the level as its solution: every frame's duration and input
/// from the first frame after the play copy was made to the frame the goal was touched, and the run's time on the
/// level's clock. Replayed from the same start (<see cref="SolutionRun"/>) it reaches the goal on the same frame.
/// Its text form lists one frame a line, each naming only what changed since the frame before.
/// </summary>
public sealed class LevelSolution
{
    /// <summary>
    /// Parse compares the whole first line with this text, so changing it makes every solution
    /// already saved unreadable.
    /// </summary>
    public const string Header = "QiaoKuai solution 1";

    /// <summary>The longest run a solution may hold: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public LevelSolution(IEnumerable<SolutionFrame> frames, float seconds)
    {
        // The sequence is copied into a new list, so adding to the caller's collection later has
        // no effect; the frame objects themselves are shared with the caller.
        ArgumentNullException.ThrowIfNull(frames);
        Frames = [.. frames];
        Seconds = seconds;
    }

    public IReadOnlyList<SolutionFrame> Frames { get; }

    /// <summary>The run's time on the level's clock, from the end of the countdown to the goal.</summary>
    public float Seconds { get; }

    /// <summary>★★★ at the run's time rounded up to a whole second, ★★ at 1.6 times that, rounded up.</summary>
    public (int ThreeStars, int TwoStars) Pars()
    {
        // The small allowance keeps float noise from costing a second: 12.00005 gives 12, while
        // 12.3 gives 13. A run of 0 seconds still gets 1.
        var three = Math.Max(1, (int)Math.Ceiling(Seconds - 1e-4));
        // Worked from the rounded three-star time: 13 gives 20.8, so 21. The 1e-9 stops a product
        // that should be whole, such as 5 × 1.6 = 8, from rounding up to 9 through a tiny excess.
        return (three, (int)Math.Ceiling((three * 1.6) - 1e-9));
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append("seconds ").Append(Seconds.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        // The first frame is compared with an empty one, so its line lists everything held at the
        // start; Parse begins from the same empty frame.
        var before = new SolutionFrame();
        foreach (var frame in Frames)
        {
            text.Append(frame.Seconds.ToString("R", CultureInfo.InvariantCulture));
            foreach (var (key, down) in frame.KeyEvents)
            {
                // Lower-case k and b mark events, written in full and in order; upper-case K and B
                // mark changes to the held sets. The reader tells them apart by case alone.
                text.Append(down ? " k+" : " k-").Append(key);
            }

            foreach (var (name, down) in frame.ButtonEvents)
            {
                // Escaping keeps a space or "=" in a name from being read as the end of a token or
                // the start of a value.
                text.Append(down ? " b+" : " b-").Append(Uri.EscapeDataString(name));
            }

            foreach (var e in frame.ContactEvents)
            {
                text.Append(e.Kind switch { ContactEventKind.Down => " cd", ContactEventKind.Up => " cu", _ => " cc" }).Append(':').Append(e.FingerId.ToString(CultureInfo.InvariantCulture));
                if (e.Position is { } at)
                {
                    text.Append('=').Append(Point(at));
                }
            }

            // Sets have no fixed order, so the differences are sorted to make the same run give
            // the same text each time.
            foreach (var key in frame.Keys.Except(before.Keys).Order())
            {
                text.Append(" K+").Append(key);
            }

            foreach (var key in before.Keys.Except(frame.Keys).Order())
            {
                text.Append(" K-").Append(key);
            }

            // Except needs the comparer passed in, as it does not take the set's own. Without it,
            // "Fire" becoming "fire" would write "B+fire B-Fire", and the reader, which ignores
            // case, would end with the button released.
            foreach (var name in frame.Buttons.Except(before.Buttons, StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal))
            {
                text.Append(" B+").Append(Uri.EscapeDataString(name));
            }

            foreach (var name in before.Buttons.Except(frame.Buttons, StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal))
            {
                text.Append(" B-").Append(Uri.EscapeDataString(name));
            }

            foreach (var name in frame.Axes.Keys.Union(before.Axes.Keys).Order(StringComparer.Ordinal))
            {
                var now = frame.Axes.GetValueOrDefault(name);
                // A missing axis reads as 0, so presence is compared as well as value: an axis
                // that appears at 0 writes "a:name=0", and one that disappears writes "a-:name".
                if (now != before.Axes.GetValueOrDefault(name) || frame.Axes.ContainsKey(name) != before.Axes.ContainsKey(name))
                {
                    text.Append(frame.Axes.ContainsKey(name) ? " a:" : " a-:").Append(Uri.EscapeDataString(name));
                    if (frame.Axes.ContainsKey(name))
                    {
                        text.Append('=').Append(now.ToString("R", CultureInfo.InvariantCulture));
                    }
                }
            }

            foreach (var id in frame.Contacts.Keys.Union(before.Contacts.Keys).Order())
            {
                // With contact 1 at (5,5) before, moving to (6,5) writes "t:1=6,5", lifting writes
                // "t-:1", and staying put writes nothing.
                if (!frame.Contacts.TryGetValue(id, out var at))
                {
                    text.Append(" t-:").Append(id.ToString(CultureInfo.InvariantCulture));
                }
                else if (!before.Contacts.TryGetValue(id, out var was) || was != at)
                {
                    text.Append(" t:").Append(id.ToString(CultureInfo.InvariantCulture)).Append('=').Append(Point(at));
                }
            }

            if (frame.Mouse != before.Mouse)
            {
                text.Append(" m:").Append(frame.Mouse is { } mouse ? Point(mouse) : "-");
            }

            // Compared with zero, not with the frame before: a parsed frame starts with a wheel of
            // 0, so two equal turns in a row must both be written.
            if (frame.Wheel != 0f)
            {
                text.Append(" w:").Append(frame.Wheel.ToString("R", CultureInfo.InvariantCulture));
            }

            text.Append('\n');
            before = frame;
        }

        return text.ToString();

        // The invariant culture keeps the decimal mark a full stop, which leaves the comma free to
        // separate X from Y.
        static string Point(Vector2 p) => p.X.ToString("R", CultureInfo.InvariantCulture) + "," + p.Y.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a solution's text.</summary>
    /// <exception cref="FormatException">It is not a solution, naming the first line that does not read.</exception>
    public static LevelSolution Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        // Trimming the carriage return here and below lets text with Windows line ends be read
        // too.
        if (lines.Length < 2 || lines[0].TrimEnd('\r') != Header)
        {
            throw new FormatException("not a solution: the first line is not \"" + Header + "\".");
        }

        var head = lines[1].TrimEnd('\r').Split(' ');
        if (head.Length != 2 || head[0] != "seconds" || !float.TryParse(head[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0f)
        {
            throw new FormatException("line 2: expected \"seconds\" and the run's time.");
        }

        var frames = new List<SolutionFrame>();
        var before = new SolutionFrame();
        for (var n = 2; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            // Blank lines, such as the one after the final line break, make no frame but still
            // count in the line numbers of error messages.
            if (line.Length == 0)
            {
                continue;
            }

            if (frames.Count >= MaxFrames)
            {
                throw new FormatException($"more than {MaxFrames} frames.");
            }

            try
            {
                // Each parsed frame becomes the base for the next, so lines must be read in order
                // and none can be read alone.
                frames.Add(before = ParseFrame(line, before));
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
            {
                // Parsing failures of several kinds come out as one FormatException; n counts from
                // zero, hence the n + 1.
                throw new FormatException($"line {n + 1}: {ex.Message}", ex);
            }
        }

        return new LevelSolution(frames, seconds);
    }

    private static SolutionFrame ParseFrame(string line, SolutionFrame before)
    {
        var parts = line.Split(' ');
        var seconds = double.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > 1)
        {
            throw new FormatException("a frame lasts from 0 to 1 second.");
        }

        // Starts from the previous frame's held state, copied into new collections because that
        // frame is already in the list and must not change. Events and wheel are left empty.
        var frame = new SolutionFrame { Seconds = seconds, Mouse = before.Mouse };
        frame.Keys.UnionWith(before.Keys);
        frame.Buttons.UnionWith(before.Buttons);
        foreach (var (name, value) in before.Axes)
        {
            frame.Axes[name] = value;
        }

        foreach (var (id, at) in before.Contacts)
        {
            frame.Contacts[id] = at;
        }

        foreach (var token in parts.Skip(1))
        {
            if (token.StartsWith("k+", StringComparison.Ordinal) || token.StartsWith("k-", StringComparison.Ordinal))
            {
                frame.KeyEvents.Add((Key(token[2..]), token[1] == '+'));
            }
            else if (token.StartsWith("K+", StringComparison.Ordinal))
            {
                frame.Keys.Add(Key(token[2..]));
            }
            else if (token.StartsWith("K-", StringComparison.Ordinal))
            {
                frame.Keys.Remove(Key(token[2..]));
            }
            else if (token.StartsWith("b+", StringComparison.Ordinal) || token.StartsWith("b-", StringComparison.Ordinal))
            {
                frame.ButtonEvents.Add((Uri.UnescapeDataString(token[2..]), token[1] == '+'));
            }
            else if (token.StartsWith("B+", StringComparison.Ordinal))
            {
                frame.Buttons.Add(Uri.UnescapeDataString(token[2..]));
            }
            else if (token.StartsWith("B-", StringComparison.Ordinal))
            {
                frame.Buttons.Remove(Uri.UnescapeDataString(token[2..]));
            }
            else if (token.StartsWith("a-:", StringComparison.Ordinal))
            {
                frame.Axes.Remove(Uri.UnescapeDataString(token[3..]));
            }
            else if (token.StartsWith("a:", StringComparison.Ordinal))
            {
                var (name, value) = Split(token[2..]);
                frame.Axes[Uri.UnescapeDataString(name)] = Number(value);
            }
            else if (token.StartsWith("t-:", StringComparison.Ordinal))
            {
                frame.Contacts.Remove(Id(token[3..]));
            }
            else if (token.StartsWith("t:", StringComparison.Ordinal))
            {
                var (id, at) = Split(token[2..]);
                frame.Contacts[Id(id)] = Point(at);
            }
            else if (token.StartsWith("cd:", StringComparison.Ordinal) || token.StartsWith("cu:", StringComparison.Ordinal) || token.StartsWith("cc:", StringComparison.Ordinal))
            {
                var kind = token[1] switch { 'd' => ContactEventKind.Down, 'u' => ContactEventKind.Up, _ => ContactEventKind.Cancel };
                var rest = token[3..];
                // "cd:3=10,20" gives finger 3 at (10, 20); "cc:3" has no "=", so its position is
                // null.
                var at = rest.Contains('=', StringComparison.Ordinal) ? Point(Split(rest).Value) : (Vector2?)null;
                frame.ContactEvents.Add(new ContactEvent(Id(rest.Split('=')[0]), kind, at));
            }
            else if (token.StartsWith("m:", StringComparison.Ordinal))
            {
                // Only a lone "-" clears the pointer; "-3,4" is still read as a point with a
                // negative X.
                frame.Mouse = token[2..] == "-" ? null : Point(token[2..]);
            }
            else if (token.StartsWith("w:", StringComparison.Ordinal))
            {
                frame.Wheel = Number(token[2..]);
            }
            else
            {
                // Unknown tokens stop the reading, and so does a doubled space, which splits into
                // an empty token.
                throw new FormatException($"\"{token}\" is no part of a frame.");
            }
        }

        return frame;

        // TryParse also takes numbers, so a name starting with a digit is refused. An empty name
        // fails TryParse first, so name[0] is not reached.
        static KeyCode Key(string name) => Enum.TryParse<KeyCode>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && !char.IsDigit(name[0])
            ? key
            : throw new FormatException($"\"{name}\" is no key.");

        static (string Name, string Value) Split(string s)
        {
            // Cuts at the first "=", and an empty name is refused like a missing "=": "Speed=0.5"
            // gives "Speed" and "0.5", while "=0.5" throws.
            var at = s.IndexOf('=', StringComparison.Ordinal);
            return at <= 0 ? throw new FormatException($"\"{s}\" has no value.") : (s[..at], s[(at + 1)..]);
        }

        // The finite check is needed because float.Parse accepts "NaN" and "Infinity" without an
        // error.
        static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) is var v && float.IsFinite(v) ? v : throw new FormatException($"\"{s}\" is not a finite number.");

        static int Id(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

        static Vector2 Point(string s)
        {
            var xy = s.Split(',');
            return xy.Length == 2 ? new Vector2(Number(xy[0]), Number(xy[1])) : throw new FormatException($"\"{s}\" is not a point.");
        }
    }
}
