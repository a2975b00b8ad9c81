using System.Text;
using System.Text.RegularExpressions;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>A string literal of the game's source that holds Chinese, as the player would see its fixed parts.</summary>
/// <param name="Text">The literal with every interpolation hole and every "{Name}" mark written "{}".</param>
/// <param name="Piece">It is joined to other strings with + (so it is a piece of a longer text, not a whole one).</param>
internal readonly record struct SourceText(string Text, bool Piece, string File, int Line, string Code);

/// <summary>
/// Reads the C# string literals of source files: plain, verbatim and interpolated (holes and nested strings
/// included), skipping comments and character literals. Enough of C#'s lexing for the game's own sources.
/// </summary>
internal static partial class SourceTexts
{
    public static IEnumerable<SourceText> Chinese(string root)
    {
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var code = File.ReadAllText(file);
            var lines = code.Split('\n');
            foreach (var (text, start, end) in Literals(code))
            {
                if (!Game.Foundation.TextTable.HasCjk(text))
                {
                    continue;
                }

                var line = code.AsSpan(0, start).Count('\n');
                var piece = Neighbour(code, start - 1, -1) == '+' || Neighbour(code, end, 1) == '+';
                yield return new SourceText(Normalise(text), piece, Path.GetRelativePath(root, file), line + 1, lines[line].Trim());
            }
        }
    }

    /// <summary>Marks and holes as "{}", a run of them as one, so a table key and a literal compare.</summary>
    public static string Normalise(string text) => Runs().Replace(Marks().Replace(text, "{}"), "{}");

    [GeneratedRegex(@"\{\w*\}")]
    private static partial Regex Marks();

    [GeneratedRegex(@"(\{\})+")]
    private static partial Regex Runs();

    private static char Neighbour(string code, int i, int step)
    {
        for (; i >= 0 && i < code.Length; i += step)
        {
            if (!char.IsWhiteSpace(code[i]))
            {
                return code[i];
            }
        }

        return '\0';
    }

    /// <summary>Every top-level literal: its text (holes as "{}") and where it starts and ends in the code.</summary>
    private static IEnumerable<(string Text, int Start, int End)> Literals(string code)
    {
        var i = 0;
        while (i < code.Length)
        {
            var c = code[i];
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                i = code.IndexOf('\n', i) is var n and >= 0 ? n : code.Length;
            }
            else if (c == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                i = code.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n and >= 0 ? n + 2 : code.Length;
            }
            else if (c == '\'')
            {
                i = SkipChar(code, i);
            }
            else if (StringStart(code, i) is var (interpolated, verbatim, open) && open > 0)
            {
                var start = i;
                var text = new StringBuilder();
                i = ReadString(code, i + open, interpolated, verbatim, text);
                yield return (text.ToString(), start, i);
            }
            else
            {
                i++;
            }
        }
    }

    private static (bool Interpolated, bool Verbatim, int Open) StringStart(string code, int i)
    {
        var prefix = 0;
        bool interpolated = false, verbatim = false;
        while (i + prefix < code.Length && code[i + prefix] is '$' or '@')
        {
            interpolated |= code[i + prefix] == '$';
            verbatim |= code[i + prefix] == '@';
            prefix++;
        }

        if (i + prefix >= code.Length || code[i + prefix] != '"' || (prefix > 0 && i > 0 && (char.IsLetterOrDigit(code[i - 1]) || code[i - 1] == '_')))
        {
            return default;
        }

        return (interpolated, verbatim, prefix + 1);
    }

    private static int SkipChar(string code, int i)
    {
        i++;
        while (i < code.Length && code[i] != '\'')
        {
            i += code[i] == '\\' ? 2 : 1;
        }

        return i + 1;
    }

    /// <summary>Reads a string body from just after its opening quote; returns the index after its closing quote.</summary>
    private static int ReadString(string code, int i, bool interpolated, bool verbatim, StringBuilder text)
    {
        while (i < code.Length)
        {
            var c = code[i];
            if (c == '"')
            {
                if (verbatim && i + 1 < code.Length && code[i + 1] == '"')
                {
                    text.Append('"');
                    i += 2;
                    continue;
                }

                return i + 1;
            }

            if (c == '\\' && !verbatim && i + 1 < code.Length)
            {
                text.Append(code[i + 1] switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', var e => e });
                i += code[i + 1] == 'u' ? 6 : 2;
                continue;
            }

            if (interpolated && c == '{')
            {
                if (i + 1 < code.Length && code[i + 1] == '{')
                {
                    text.Append('{');
                    i += 2;
                    continue;
                }

                text.Append("{}");
                i = SkipHole(code, i + 1);
                continue;
            }

            if (interpolated && c == '}' && i + 1 < code.Length && code[i + 1] == '}')
            {
                text.Append('}');
                i += 2;
                continue;
            }

            text.Append(c);
            i++;
        }

        return i;
    }

    /// <summary>Skips an interpolation hole (nested braces and strings inside) from just after its "{".</summary>
    private static int SkipHole(string code, int i)
    {
        var depth = 1;
        while (i < code.Length && depth > 0)
        {
            var c = code[i];
            if (c == '\'')
            {
                i = SkipChar(code, i);
                continue;
            }

            if (StringStart(code, i) is var (interpolated, verbatim, open) && open > 0)
            {
                i = ReadString(code, i + open, interpolated, verbatim, new StringBuilder());
                continue;
            }

            depth += c == '{' ? 1 : c == '}' ? -1 : 0;
            i++;
        }

        return i;
    }
}
