using System.Globalization;
using System.Text;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>How wide each character is: advances as fractions of the font size, and the line height.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of the codepoint at font size 1.</summary>
    float Advance(int codepoint);

    /// <summary>Distance between baselines at font size 1.</summary>
    float LineHeight { get; }
}

/// <summary>One laid-out line: its text and where it sits, in the same units as the rectangle given.</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);

/// <summary>A laid-out text: its lines top to bottom, the size used and the line height.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float FontSize, float LineHeight);

/// <summary>
/// Breaks and places text inside a rectangle (y up). Chinese text may break between any two characters;
/// Latin words break at spaces; closing punctuation never starts a line and opening punctuation never
/// ends one. Pure, so the drawing and the tests share it.
/// </summary>
public static class TextLayout
{
    // Characters that must not begin a line (they stay with the one before).
    private const string NoLineStart = ",.!?;:)]}%，。！？、；：）」』》〉】〕”’…—～·";

    // Characters that must not end a line (they go with the one after).
    private const string NoLineEnd = "([{（「『《〈【〔“‘";

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> with the text component's settings at the given size.</summary>
    public static TextBlock Layout(string text, Rect rect, float fontSize, TextAnchor alignment, float lineSpacing,
        HorizontalWrapMode horizontal, VerticalWrapMode vertical, IGlyphMetrics metrics, bool bestFit = false, float minFontSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        text ??= "";
        var size = Math.Max(0f, fontSize);
        var lines = BreakLines(text, size, horizontal == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity, metrics);
        if (bestFit && size > minFontSize)
        {
            (size, lines) = FitSize(text, rect, size, Math.Max(1f, minFontSize), lineSpacing, horizontal, metrics);
        }

        var lineHeight = size * metrics.LineHeight * lineSpacing;
        var count = lines.Count;
        if (vertical == VerticalWrapMode.Truncate && lineHeight > 0f)
        {
            // Keep the lines that fit fully, but never hide the text altogether.
            count = Math.Clamp((int)MathF.Floor((rect.Height + 1e-3f) / lineHeight), 1, Math.Max(1, lines.Count));
            count = Math.Min(count, lines.Count);
        }

        var blockHeight = count * lineHeight;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (blockHeight * 0.5f),
            _ => rect.YMin + blockHeight,
        };

        var placed = new List<TextLine>(count);
        for (var i = 0; i < count; i++)
        {
            var (lineText, width) = lines[i];
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - (width * 0.5f),
                _ => rect.XMax - width,
            };
            placed.Add(new TextLine(lineText, x, top - (i * lineHeight), width));
        }

        return new TextBlock(placed, size, lineHeight);
    }

    /// <summary>Splits text into lines no wider than <paramref name="maxWidth"/> (infinity: only at newlines).</summary>
    public static List<(string Text, float Width)> BreakLines(string text, float fontSize, float maxWidth, IGlyphMetrics metrics)
    {
        var result = new List<(string, float)>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            BreakParagraph(paragraph, fontSize, maxWidth, metrics, result);
        }

        return result;
    }

    /// <summary>The widest run of letters and digits that lines may not break inside, at size 1.</summary>
    private static float LongestWord(string text, IGlyphMetrics metrics)
    {
        var longest = 0f;
        var word = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x2E80 && Rune.IsLetterOrDigit(rune))
            {
                word += metrics.Advance(rune.Value);
                longest = MathF.Max(longest, word);
            }
            else
            {
                word = 0f;
            }
        }

        return longest;
    }

    /// <summary>Width of a single line of text at this size.</summary>
    public static float MeasureWidth(string text, float fontSize, IGlyphMetrics metrics)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += metrics.Advance(rune.Value) * fontSize;
        }

        return width;
    }

    private static (float Size, List<(string Text, float Width)> Lines) FitSize(string text, Rect rect, float maxSize, float minSize,
        float lineSpacing, HorizontalWrapMode horizontal, IGlyphMetrics metrics)
    {
        var wrapWidth = horizontal == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        // A size that fits only by cutting a Latin word in two does not fit ("Outfits" is not "Outfi" over "ts").
        var longestWord = LongestWord(text, metrics);
        bool Fits(float s, out List<(string, float)> lines)
        {
            lines = BreakLines(text, s, wrapWidth, metrics);
            var height = lines.Count * s * metrics.LineHeight * lineSpacing;
            var widest = lines.Count == 0 ? 0f : lines.Max(l => l.Item2);
            return height <= rect.Height + 1e-3f && widest <= rect.Width + 1e-3f && longestWord * s <= wrapWidth + 1e-3f;
        }

        if (Fits(maxSize, out var best))
        {
            return (maxSize, best);
        }

        // Whole sizes, largest that fits; the smallest when none does.
        var lo = (int)MathF.Ceiling(minSize);
        var hi = (int)MathF.Floor(maxSize);
        var found = (float)lo;
        Fits(lo, out best);
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid, out var lines))
            {
                found = mid;
                best = lines;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return (found, best);
    }

    private static void BreakParagraph(string paragraph, float size, float maxWidth, IGlyphMetrics metrics, List<(string, float)> into)
    {
        if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0)
        {
            into.Add((paragraph, MeasureWidth(paragraph, size, metrics)));
            return;
        }

        var line = new StringBuilder();
        var lineWidth = 0f; // trailing spaces included
        foreach (var token in Tokenize(paragraph))
        {
            var width = MeasureWidth(token, size, metrics);
            if (char.IsWhiteSpace(token[0]))
            {
                // Spaces never start a wrapped line.
                if (line.Length > 0)
                {
                    line.Append(token);
                    lineWidth += width;
                }

                continue;
            }

            var stickToPrevious = line.Length > 0 && NoLineStart.Contains(token[0], StringComparison.Ordinal);
            if (stickToPrevious || lineWidth + width <= maxWidth + 1e-3f)
            {
                line.Append(token);
                lineWidth += width;
                continue;
            }

            if (line.Length > 0)
            {
                // An opening bracket at the end of the line moves down with what it opens.
                var done = line.ToString().TrimEnd();
                var carried = "";
                if (done.Length > 1 && NoLineEnd.Contains(done[^1], StringComparison.Ordinal))
                {
                    carried = done[^1..];
                    done = done[..^1];
                }

                Emit(done);
                line.Clear().Append(carried);
                lineWidth = MeasureWidth(carried, size, metrics);
            }

            if (lineWidth + width <= maxWidth + 1e-3f)
            {
                line.Append(token);
                lineWidth += width;
                continue;
            }

            // A word wider than the whole line is cut where it must be.
            foreach (var rune in token.EnumerateRunes())
            {
                var runeWidth = metrics.Advance(rune.Value) * size;
                if (line.Length > 0 && lineWidth + runeWidth > maxWidth + 1e-3f)
                {
                    Emit(line.ToString());
                    line.Clear();
                    lineWidth = 0f;
                }

                line.Append(rune.ToString());
                lineWidth += runeWidth;
            }
        }

        Emit(line.ToString().TrimEnd());

        void Emit(string text) => into.Add((text, MeasureWidth(text, size, metrics)));
    }

    /// <summary>Runs of spaces, Latin words, and single characters of scripts written without spaces.</summary>
    private static List<string> Tokenize(string text)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        var currentKind = 0; // 1 word, 2 space
        foreach (var rune in text.EnumerateRunes())
        {
            var s = rune.ToString();
            if (Rune.IsWhiteSpace(rune))
            {
                if (currentKind != 2)
                {
                    Flush();
                }

                current.Append(s);
                currentKind = 2;
            }
            else if (BreaksAnywhere(rune))
            {
                Flush();
                tokens.Add(s);
            }
            else
            {
                if (currentKind != 1)
                {
                    Flush();
                }

                current.Append(s);
                currentKind = 1;
            }
        }

        Flush();
        return tokens;

        void Flush()
        {
            if (current.Length > 0)
            {
                tokens.Add(current.ToString());
                current.Clear();
            }

            currentKind = 0;
        }
    }

    /// <summary>CJK characters, kana, hangul and fullwidth forms: a line may break before or after any of them.</summary>
    public static bool BreaksAnywhere(Rune rune)
    {
        var v = rune.Value;
        return (v >= 0x2E80 && v <= 0x9FFF) || (v >= 0xAC00 && v <= 0xD7AF) || (v >= 0xF900 && v <= 0xFAFF)
            || (v >= 0xFE30 && v <= 0xFE4F) || (v >= 0xFF00 && v <= 0xFFEF) || (v >= 0x20000 && v <= 0x2FFFF)
            || v is 0x2014 or 0x2026 || Rune.GetUnicodeCategory(rune) == UnicodeCategory.OtherSymbol;
    }
}
