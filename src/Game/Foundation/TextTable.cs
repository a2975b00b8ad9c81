using System.Text;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Foundation;

/// <summary>
/// The game's texts in another language, read from a table of lines "中文 => English". A line whose Chinese
/// holds marks {0}, {1} … is a pattern for texts made of pieces ("宝石 {0}/{1} => Gems {0}/{1}"): each mark
/// stands for any piece, and the piece is itself shown translated, so a level's name inside a sentence comes
/// out in English too. Lines starting with # are notes. A text the table does not know is shown as it is.
/// </summary>
public sealed class TextTable : ITextTranslator
{
    public const string Separator = " => ";

    private readonly Dictionary<string, string> _exact;
    private readonly Pattern[] _patterns;

    private TextTable(Dictionary<string, string> exact, List<Pattern> patterns)
    {
        _exact = exact;
        // The pattern with the most written-out text is the most particular: it is tried first.
        _patterns = [.. patterns.OrderByDescending(p => p.Fixed)];
    }

    /// <summary>The English table shipped inside the game.</summary>
    public static TextTable English { get; } = Parse(ReadResource("QiaoKuai.Game.english.txt"));

    /// <summary>Every Chinese side of the table, marks as written.</summary>
    public IEnumerable<string> Keys => _exact.Keys.Concat(_patterns.Select(p => p.Key));

    /// <summary>Every English side of the table.</summary>
    public IEnumerable<string> Values => _exact.Values.Concat(_patterns.Select(p => p.English));

    /// <summary>Reads a table; a line that does not read (no separator, a key twice, marks that do not match) throws with its number.</summary>
    public static TextTable Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var exact = new Dictionary<string, string>(StringComparer.Ordinal);
        var patterns = new List<Pattern>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var at = line.IndexOf(Separator, StringComparison.Ordinal);
            if (at <= 0)
            {
                throw new FormatException($"line {number}: no \"{Separator}\" between the text and its translation: {line}");
            }

            var key = Unescape(line[..at]);
            var english = Unescape(line[(at + Separator.Length)..]);
            if (!keys.Add(key))
            {
                throw new FormatException($"line {number}: \"{key}\" is in the table twice");
            }

            if (key.Contains('{', StringComparison.Ordinal))
            {
                patterns.Add(Pattern.Read(key, english, number));
            }
            else
            {
                exact[key] = english;
            }
        }

        return new TextTable(exact, patterns);
    }

    /// <summary>True when the text has a character of the CJK scripts (a text still in Chinese).</summary>
    public static bool HasCjk(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (IsCjk(c))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsCjk(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF01' and <= '\uFF60');

    public string Translate(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!HasCjk(source))
        {
            return source;
        }

        if (_exact.TryGetValue(source, out var english))
        {
            return english;
        }

        foreach (var pattern in _patterns)
        {
            if (pattern.TryFill(source, this) is { } filled)
            {
                return filled;
            }
        }

        // Texts put together from lines, or from parts kept apart by " · " or listed with "、", show each part translated.
        foreach (var (chinese, shown) in PartSeparators)
        {
            if (source.Contains(chinese, StringComparison.Ordinal))
            {
                return string.Join(shown, source.Split(chinese).Select(Translate));
            }
        }

        return source;
    }

    private static readonly (string Chinese, string Shown)[] PartSeparators = [("\n", "\n"), (" · ", " · "), ("、", ", "), ("；", "; ")];

    private static string Unescape(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    private static string ReadResource(string name)
    {
        using var stream = typeof(TextTable).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The game has no resource {name}.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>One line with marks: the written-out pieces around them, and the English with the same marks.</summary>
    private sealed class Pattern
    {
        private readonly string[] _pieces;
        private readonly int[] _marks;

        private Pattern(string key, string english, string[] pieces, int[] marks)
        {
            Key = key;
            English = english;
            _pieces = pieces;
            _marks = marks;
            Fixed = pieces.Sum(p => p.Length);
        }

        public string Key { get; }

        public string English { get; }

        public int Fixed { get; }

        public static Pattern Read(string key, string english, int line)
        {
            var pieces = new List<string>();
            var marks = new List<int>();
            var start = 0;
            while (true)
            {
                var open = key.IndexOf('{', start);
                if (open < 0)
                {
                    pieces.Add(key[start..]);
                    break;
                }

                var close = key.IndexOf('}', open);
                if (close < 0 || !int.TryParse(key.AsSpan(open + 1, close - open - 1), out var mark) || mark is < 0 or > 9)
                {
                    throw new FormatException($"line {line}: a mark in \"{key}\" is not {{0}} … {{9}}");
                }

                pieces.Add(key[start..open]);
                marks.Add(mark);
                start = close + 1;
            }

            for (var i = 1; i < pieces.Count - 1; i++)
            {
                if (pieces[i].Length == 0)
                {
                    throw new FormatException($"line {line}: two marks side by side in \"{key}\" cannot be told apart; write one");
                }
            }

            foreach (var mark in marks)
            {
                if (!english.Contains("{" + mark + "}", StringComparison.Ordinal))
                {
                    throw new FormatException($"line {line}: the English of \"{key}\" drops {{{mark}}}");
                }
            }

            return new Pattern(key, english, [.. pieces], [.. marks]);
        }

        /// <summary>The English with every mark filled, or null when the text is not of this pattern.</summary>
        public string? TryFill(string text, TextTable table)
        {
            var first = _pieces[0];
            var last = _pieces[^1];
            if (!text.StartsWith(first, StringComparison.Ordinal) || !text.EndsWith(last, StringComparison.Ordinal)
                || text.Length < first.Length + last.Length)
            {
                return null;
            }

            // A part may be empty (a name left out of a message); the written pieces between marks never are.
            var parts = new string[_marks.Length];
            var at = first.Length;
            var end = text.Length - last.Length;
            for (var i = 0; i < _marks.Length; i++)
            {
                var next = i + 1 < _marks.Length ? text.IndexOf(_pieces[i + 1], at, StringComparison.Ordinal) : end;
                if (next < 0 || next < at || next > end)
                {
                    return null;
                }

                parts[i] = text[at..next];
                at = next + _pieces[i + 1].Length;
            }

            var filled = new StringBuilder(English);
            for (var i = 0; i < _marks.Length; i++)
            {
                filled.Replace("{" + _marks[i] + "}", table.Translate(parts[i]));
            }

            return filled.ToString();
        }
    }
}
