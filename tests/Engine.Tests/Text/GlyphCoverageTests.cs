/*
 * Compares the characters of the game's texts with the list of codepoints in the shipped font, and
 * fails with the text and the characters it lacks. Texts come from three places: literals that
 * StringLiterals.Extract finds in the source tree, a fixed list, and the level table in the data
 * folder. They all go through MissingCharacters, which drops escapes and looks each character up
 * in FontCodepoints. Extract is a small hand-written scanner that returns literals as written in
 * the source, and two tests cover it with samples.
 */
using System.Globalization;
using System.Text;

namespace QiaoKuai.Engine.Tests.Text;

/// <summary>
/// Every text the game can show must draw with real glyphs, never "?": each string literal with Chinese
/// in it, anywhere under src/, is checked against the codepoints the shipped font subset holds.
/// When this fails, rebuild the font subset (tools/make-font.sh) so it takes in the new characters.
/// </summary>
public class GlyphCoverageTests
{
    /// <summary>Texts shown by the showcase and the engine's own screens, whatever file they end up in.</summary>
    private static readonly string[] ShowcaseTexts =
    [
        "巧块 · 展示",
        "方块、灯光、雾与影子",
        "开始",
        "你好！欢迎来到巧块",
    ];

    /// <summary>
    /// Read once, on first use, and shared by the tests. Each line holds one bare hexadecimal
    /// number; blank lines and lines starting with '#' are skipped. Any other text makes int.Parse
    /// throw, and Lazy then throws the same exception again on later uses.
    /// </summary>
    private static readonly Lazy<HashSet<int>> FontCodepoints = new(() =>
    {
        var path = Path.Combine(RepositoryRoot.Path, "assets", "fonts", "WenQuanYiMicroHei-subset.codepoints.txt");
        var set = new HashSet<int>();
        foreach (var line in File.ReadLines(path))
        {
            var trimmed = line.Trim();
            if (trimmed.Length > 0 && !trimmed.StartsWith('#'))
            {
                set.Add(int.Parse(trimmed, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            }
        }

        return set;
    });

    [Fact]
    public void EveryChineseStringLiteralUnderSrc_HasGlyphsInTheFont()
    {
        var missing = new List<string>();
        var checkedLiterals = 0;
        foreach (var file in SourceFiles())
        {
            var relative = Path.GetRelativePath(RepositoryRoot.Path, file);
            foreach (var literal in StringLiterals.Extract(File.ReadAllText(file)))
            {
                // One CJK character is enough to have the whole literal checked, its Latin letters
                // and punctuation included. Literals without any are left out, since most likely
                // they are keys, paths or messages for developers.
                if (!literal.EnumerateRunes().Any(IsCjk))
                {
                    continue;
                }

                checkedLiterals++;
                var gaps = MissingCharacters(literal);
                if (gaps.Length > 0)
                {
                    missing.Add($"{relative}: \"{literal}\" lacks {gaps}");
                }
            }
        }

        // With nothing scanned the list of gaps would be empty and the test would pass for no
        // reason, so at least one literal must have been checked.
        Assert.True(checkedLiterals > 0, "no Chinese string literal was found under src/: the scan is looking in the wrong place");
        Assert.True(missing.Count == 0, "characters the font cannot draw:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void ShowcaseTexts_HaveGlyphsInTheFont()
    {
        var missing = ShowcaseTexts.Select(t => (Text: t, Gaps: MissingCharacters(t))).Where(x => x.Gaps.Length > 0).ToList();

        Assert.True(missing.Count == 0, string.Join('\n', missing.Select(m => $"\"{m.Text}\" lacks {m.Gaps}")));
    }

    /// <summary>The level names the screens show come from the data folder's level table, not from src/.</summary>
    [Fact]
    public void LevelNamesInTheShippedTable_HaveGlyphsInTheFont()
    {
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(RepositoryRoot.Combine("data", "levels.json")));
        var names = table.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("name").GetString()!).ToList();

        var missing = names.Select(n => (Name: n, Gaps: MissingCharacters(n))).Where(x => x.Gaps.Length > 0).ToList();

        // An empty level table would pass the glyph check without testing anything.
        Assert.NotEmpty(names);
        Assert.True(missing.Count == 0, string.Join('\n', missing.Select(m => $"\"{m.Name}\" lacks {m.Gaps}")));
    }

    [Fact]
    public void Extract_FindsStringsButNotCommentsOrCharacters()
    {
        // Four quotes delimit this sample because the line for b ends in three quotes, which would
        // close an ordinary raw string.
        const string source = """"
            // "注释里的" is not a text
            /* "块注释" neither */
            var a = "第一\"引号\"";
            var b = @"逐字""双引号""";
            var c = '字';
            var d = $"插值{x}文字";
            var e = "url://not/a/comment"; var f = "后面";
            """";

        var literals = StringLiterals.Extract(source).ToList();

        // Results keep their source form: \" stays two characters and a doubled quote stays
        // doubled. The "//" inside the address must not be taken for a comment, or "后面" on the
        // same line would be lost.
        Assert.Equal(["第一\\\"引号\\\"", "逐字\"\"双引号\"\"", "插值{x}文字", "url://not/a/comment", "后面"], literals);
    }

    [Fact]
    public void Extract_ReadsRawStringLiterals()
    {
        var source = "var s = \"\"\"\n    多行\n    文字\n    \"\"\";\nvar t = \"之后\";";

        var literals = StringLiterals.Extract(source).ToList();

        Assert.Equal(2, literals.Count);
        // The raw text keeps its line breaks and indentation, so only a part of it is compared.
        // The second literal shows that scanning goes on properly after the closing quotes.
        Assert.Contains("多行", literals[0], StringComparison.Ordinal);
        Assert.Equal("之后", literals[1]);
    }

    /// <summary>
    /// Returns an empty string when the font has everything, otherwise entries such as "'你'
    /// (U+4F60)" joined by commas. It walks runes and not chars, so a character outside the basic
    /// plane is looked up as one codepoint.
    /// </summary>
    private static string MissingCharacters(string text)
    {
        var font = FontCodepoints.Value;
        var gaps = new StringBuilder();
        foreach (var rune in Unescape(text).EnumerateRunes())
        {
            // Real control characters, such as line breaks inside raw strings, are never drawn and
            // need no glyph.
            if (rune.Value < 0x20 || font.Contains(rune.Value))
            {
                continue;
            }

            var entry = $"'{rune}' (U+{rune.Value:X4})";
            // Lists each missing character once, however often the text uses it. The closing
            // bracket in the entry keeps a short code from matching the start of a longer one.
            if (!gaps.ToString().Contains(entry, StringComparison.Ordinal))
            {
                gaps.Append(gaps.Length > 0 ? ", " : "").Append(entry);
            }
        }

        return gaps.ToString();
    }

    // Escapes stand for control characters or quotes, never for something the font must draw.
    private static string Unescape(string literal) =>
        System.Text.RegularExpressions.Regex.Replace(literal, @"\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)", "");

    /// <summary>
    /// The ranges take in more than ideographs: 0x2E80 to 0x9FFF includes kana and CJK punctuation
    /// such as "。", and 0xFF00 to 0xFFEF holds full-width forms such as "！". Both ends of each
    /// range count.
    /// </summary>
    private static bool IsCjk(Rune rune)
    {
        var v = rune.Value;
        return (v >= 0x2E80 && v <= 0x9FFF) || (v >= 0xF900 && v <= 0xFAFF) || (v >= 0xFF00 && v <= 0xFFEF) || (v >= 0x20000 && v <= 0x2FFFF);
    }

    /// <summary>
    /// Skips build output, which can hold generated sources. The separators on both sides make only
    /// whole folder names match, so a folder called "objects" is still read. Ordinal sorting keeps
    /// the failure report in the same order on every machine.
    /// </summary>
    private static IEnumerable<string> SourceFiles()
    {
        var src = Path.Combine(RepositoryRoot.Path, "src");
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }
}

/// <summary>Pulls the string literals out of C# source, skipping comments and character literals.</summary>
internal static class StringLiterals
{
    /// <summary>
    /// Walks the source once, with each branch moving i past what it recognised. The order matters:
    /// comments and character literals go first so that quotes inside them open no string, and
    /// three quotes are tested before one.
    /// </summary>
    public static IEnumerable<string> Extract(string source)
    {
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '/' && At(source, i + 1) == '/')
            {
                // Stops on the line break itself, which the last branch then steps over. A comment
                // on the last line has no break and ends the scan.
                i = source.IndexOf('\n', i) is var end and >= 0 ? end : source.Length;
            }
            else if (c == '/' && At(source, i + 1) == '*')
            {
                i = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : source.Length;
            }
            else if (c == '\'')
            {
                i = SkipCharLiteral(source, i);
            }
            else if (c == '"' && At(source, i + 1) == '"' && At(source, i + 2) == '"')
            {
                // The number of opening quotes decides how many are needed to close, which lets a
                // raw string opened with four contain three in a row.
                var quotes = 0;
                while (At(source, i + quotes) == '"')
                {
                    quotes++;
                }

                var close = new string('"', quotes);
                var start = i + quotes;
                var end = source.IndexOf(close, start, StringComparison.Ordinal);
                // An unclosed raw string runs to the end of the source; the Math.Min below then
                // keeps i within it.
                end = end < 0 ? source.Length : end;
                yield return source[start..end];
                i = Math.Min(source.Length, end + quotes);
            }
            else if (c == '"')
            {
                var verbatim = IsVerbatim(source, i);
                var sb = new StringBuilder();
                var j = i + 1;
                while (j < source.Length)
                {
                    var d = source[j];
                    if (verbatim && d == '"' && At(source, j + 1) == '"')
                    {
                        sb.Append("\"\"");
                        j += 2;
                        continue;
                    }

                    // A backslash is taken together with the character after it, so \" does not
                    // end the string, while in \\" the quote does.
                    if (!verbatim && d == '\\' && j + 1 < source.Length)
                    {
                        sb.Append(d).Append(source[j + 1]);
                        j += 2;
                        continue;
                    }

                    // An ordinary string cannot span lines, so a stray quote spoils the rest of
                    // its line at most. Verbatim strings go on across line breaks.
                    if (d == '"' || (!verbatim && d == '\n'))
                    {
                        break;
                    }

                    sb.Append(d);
                    j++;
                }

                yield return sb.ToString();
                i = j + 1;
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// Gives '\0' past the end, so looking ahead needs no length check. The index must not be
    /// negative.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    /// <summary>
    /// Looks at no more than two characters before the quote, enough for @", $@" and @$". With $"
    /// alone, the character before the dollar sign ends the search.
    /// </summary>
    private static bool IsVerbatim(string s, int quote)
    {
        for (var k = quote - 1; k >= 0 && k >= quote - 2; k--)
        {
            if (s[k] == '@')
            {
                return true;
            }

            if (s[k] != '$')
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the index after the closing quote, or i + 1 when no character literal is found, so a
    /// lone apostrophe costs one character. For '\'' at index 0, j goes from 1 to 3, finds the
    /// quote there, and 4 is returned.
    /// </summary>
    private static int SkipCharLiteral(string s, int i)
    {
        // '\'' and '"' are the cases that matter; anything longer than an escape is not a char literal.
        var j = i + 1;
        if (At(s, j) == '\\')
        {
            j += 2;
            while (j < s.Length && s[j] != '\'' && j - i < 12)
            {
                j++;
            }
        }
        else
        {
            // A surrogate pair takes two chars, so both are stepped over before looking for the
            // closing quote.
            j += char.IsHighSurrogate(At(s, j)) ? 2 : 1;
        }

        return At(s, j) == '\'' ? j + 1 : i + 1;
    }
}
