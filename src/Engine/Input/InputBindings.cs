using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Input;

/// <summary>
/// Which keyboard keys work each action. Every action starts with its default keys; the player may change them,
/// and a key may end up on two actions at once, which <see cref="Conflicts"/> lists so a screen can show it.
/// Kept in the preference store as one text, "Jump=Space;MoveForward=W UpArrow;…": an entry that does not read
/// (an unknown key name, no key at all) gives that action its default keys, an entry for an action that does
/// not exist is left out, each with a warning, and nothing about it stops the game.
/// </summary>
public sealed class InputBindings
{
    private static readonly FrozenDictionary<string, KeyCode> KeyByName =
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToFrozenDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    private readonly Dictionary<string, InputAction> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KeyCode[]> _keys = new(StringComparer.Ordinal);

    public InputBindings(IEnumerable<InputAction>? actions = null)
    {
        Actions = [.. actions ?? InputActions.Defaults];
        foreach (var a in Actions)
        {
            _actions[a.Name] = a;
            _keys[a.Name] = [.. a.DefaultKeys];
        }
    }

    public IReadOnlyList<InputAction> Actions { get; }

    /// <summary>Goes up with every change, so whoever shows the keys knows when to show them again.</summary>
    public int Version { get; private set; }

    public bool Has(string action) => _actions.ContainsKey(action);

    /// <summary>The action's keys, first the main one; none for an action this table does not know.</summary>
    public IReadOnlyList<KeyCode> KeysOf(string action) => _keys.TryGetValue(action, out var keys) ? keys : [];

    public IReadOnlyList<KeyCode> PadButtonsOf(string action) => _actions.TryGetValue(action, out var a) ? a.PadButtons : [];

    /// <summary>Whether the key or pad button works the action.</summary>
    public bool Binds(string action, KeyCode key) => KeysOf(action).Contains(key) || PadButtonsOf(action).Contains(key);

    /// <summary>Puts <paramref name="key"/> in slot <paramref name="slot"/> of the action (0 the main key, 1 the second); None clears the slot.</summary>
    public void SetKey(string action, int slot, KeyCode key)
    {
        if (!_keys.TryGetValue(action, out var keys))
        {
            throw new ArgumentException($"There is no action \"{action}\".", nameof(action));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        var list = keys.ToList();
        if (slot < list.Count)
        {
            list[slot] = key;
        }
        else if (key != KeyCode.None)
        {
            list.Add(key);
        }

        list.RemoveAll(k => k == KeyCode.None);
        _keys[action] = [.. list.Distinct()];
        Version++;
    }

    public void Reset(string action)
    {
        if (_actions.TryGetValue(action, out var a))
        {
            _keys[action] = [.. a.DefaultKeys];
            Version++;
        }
    }

    public void ResetAll()
    {
        foreach (var a in Actions)
        {
            _keys[a.Name] = [.. a.DefaultKeys];
        }

        Version++;
    }

    public bool IsDefault(string action) => _actions.TryGetValue(action, out var a) && a.DefaultKeys.SequenceEqual(_keys[action]);

    /// <summary>
    /// Keys bound to more than one action that work in the same place (play, the editor), each with those actions
    /// in table order; a key clashing in two places is listed once for each.
    /// </summary>
    public IReadOnlyList<(KeyCode Key, IReadOnlyList<string> Actions)> Conflicts()
    {
        var result = new List<(KeyCode, IReadOnlyList<string>)>();
        var seen = new HashSet<KeyCode>();
        var contexts = Actions.SelectMany(a => a.WorksIn).Distinct(StringComparer.Ordinal).ToArray();
        foreach (var a in Actions)
        {
            foreach (var key in _keys[a.Name])
            {
                if (!seen.Add(key))
                {
                    continue;
                }

                var listed = new List<string[]>();
                foreach (var context in contexts)
                {
                    var users = Actions.Where(b => b.WorksInContext(context) && _keys[b.Name].Contains(key)).Select(b => b.Name).ToArray();
                    if (users.Length > 1 && !listed.Any(l => l.SequenceEqual(users)))
                    {
                        listed.Add(users);
                        result.Add((key, users));
                    }
                }
            }
        }

        return result;
    }

    /// <summary>The table as the preference store keeps it.</summary>
    public string Write()
    {
        var text = new StringBuilder();
        foreach (var a in Actions)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }

            text.Append(a.Name).Append('=').Append(string.Join(' ', _keys[a.Name]));
        }

        return text.ToString();
    }

    /// <summary>
    /// Takes the keys from a stored text; actions it does not name keep their defaults. What cannot be read is
    /// said in <paramref name="log"/> and falls back as the class describes.
    /// </summary>
    public void Read(string? stored, Log? log = null)
    {
        ResetAll();
        if (string.IsNullOrWhiteSpace(stored))
        {
            return;
        }

        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = entry.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? entry : entry[..equals].Trim();
            if (!_actions.ContainsKey(name))
            {
                log?.Warning($"Key bindings: no action \"{name}\"; the entry \"{entry}\" is left out.");
                continue;
            }

            var keys = equals < 0 ? [] : entry[(equals + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var parsed = new List<KeyCode>();
            foreach (var word in keys)
            {
                if (!KeyByName.TryGetValue(word, out var key))
                {
                    parsed.Clear();
                    break;
                }

                parsed.Add(key);
            }

            if (parsed.Count == 0)
            {
                log?.Warning($"Key bindings: \"{entry}\" does not name keys; {name} keeps its default {string.Join(' ', _actions[name].DefaultKeys)}.");
                continue;
            }

            _keys[name] = [.. parsed.Distinct()];
        }

        Version++;
    }

    public void Load(IPreferenceStore prefs, string key, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Read(prefs.GetString(key, ""), log);
    }

    public void Save(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetString(key, Write());
    }

    /// <summary>How a key is written on a button or a help page: "Space", "Esc", "↑", "Pad A".</summary>
    public static string Describe(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + ((int)(key - KeyCode.Keypad0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.BackQuote => "`",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        InputActions.PadA => "Pad A",
        InputActions.PadB => "Pad B",
        InputActions.PadX => "Pad X",
        InputActions.PadY => "Pad Y",
        InputActions.PadLeftShoulder => "Pad LB",
        InputActions.PadRightShoulder => "Pad RB",
        InputActions.PadBack => "Pad Back",
        InputActions.PadStart => "Pad Start",
        KeyCode.JoystickButton8 => "Pad LS",
        KeyCode.JoystickButton9 => "Pad RS",
        KeyCode.JoystickDpadUp => "D-pad ↑",
        KeyCode.JoystickDpadDown => "D-pad ↓",
        KeyCode.JoystickDpadLeft => "D-pad ←",
        KeyCode.JoystickDpadRight => "D-pad →",
        _ => key.ToString(),
    };
}
