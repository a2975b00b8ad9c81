/*
 * Parses a font's bytes once, in the constructor, into two lookups: codepoint to glyph index from
 * cmap, and glyph index to advance from hmtx. After that, Has and Advance only consult those
 * lookups, and the font bytes are not kept. Table offsets must be found first, since the other
 * reads start from them. Numbers in the file are big-endian, and widths come back as fractions of
 * the font size rather than pixels.
 */
using System.Buffers.Binary;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// Character advances read straight from a TrueType file, without a window: the same figures the window's font
/// atlas gives (an advance scaled for a 64-pixel line, cut to whole pixels, as the rasteriser does), so a text's
/// layout can be measured in a headless run and in tests. Reads the tables head, hhea, hmtx and cmap (formats 4
/// and 12); a character the font lacks measures as '?'.
/// </summary>
public sealed class TrueTypeMetrics : IGlyphMetrics
{
    private const int AtlasSize = 64;

    private readonly Dictionary<int, int> _glyphOfCodepoint = [];
    private readonly ushort[] _advanceWidths;
    private readonly float _scale;

    private TrueTypeMetrics(byte[] font)
    {
        var tables = ReadTables(font);
        var hhea = tables["hhea"];
        var ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        // Descent is normally negative, so subtracting it gives the full height: 1900 and -500
        // make 2400 units, a scale of about 0.0267. The floor of 1 prevents a zero or negative
        // divisor.
        _scale = AtlasSize / (float)Math.Max(1, ascent - descent);
        var hmtx = tables["hmtx"];
        _advanceWidths = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
        {
            // Each record is four bytes, the advance and then a side bearing, which is skipped.
            _advanceWidths[i] = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + (4 * i)));
        }

        ReadCmap(font, tables["cmap"]);
    }

    /// <summary>The advances of the font file at <paramref name="path"/>.</summary>
    public static TrueTypeMetrics Load(string path) => new(File.ReadAllBytes(path));

    public float LineHeight => 1.25f;

    /// <summary>True when the font has a glyph for the codepoint.</summary>
    public bool Has(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        // When neither the character nor '?' is mapped, the width is half the font size.
        if (!_glyphOfCodepoint.TryGetValue(codepoint, out var glyph) && !_glyphOfCodepoint.TryGetValue('?', out glyph))
        {
            return 0.5f;
        }

        // Glyphs past the last record share its advance, as in monospaced fonts: with 3 records,
        // glyph 10 uses index 2.
        var width = _advanceWidths.Length == 0 ? 0 : _advanceWidths[Math.Min(glyph, _advanceWidths.Length - 1)];
        // With a scale of 0.0267, a width of 1000 gives 26.67, cut to 26, and returns 26/64 =
        // 0.40625.
        return MathF.Floor(width * _scale) / AtlasSize;
    }

    private static Dictionary<string, int> ReadTables(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }

        // Checked here so that a missing table gives a clear error instead of a failed dictionary
        // lookup in the constructor.
        foreach (var needed in (string[])["hhea", "hmtx", "cmap"])
        {
            if (!tables.ContainsKey(needed))
            {
                throw new InvalidDataException($"The font has no {needed} table.");
            }
        }

        return tables;
    }

    private void ReadCmap(byte[] font, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int? format4 = null, format12 = null;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            // Subtable offsets count from the start of cmap, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
            if (format == 12)
            {
                format12 ??= offset;
            }
            else if (format == 4)
            {
                format4 ??= offset;
            }
        }

        // Format 12 can reach codepoints above 0xFFFF, so when present it is used alone and format
        // 4 is ignored.
        if (format12 is { } f12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(f12 + 12));
            for (var g = 0; g < groups; g++)
            {
                var at = f12 + 16 + (12 * g);
                var start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
                var end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
                var glyph = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
                // The Unicode limit also ends the loop when a group's end is the largest uint,
                // where c would otherwise wrap round.
                for (var c = start; c <= end && c < 0x110000; c++)
                {
                    _glyphOfCodepoint[(int)c] = (int)(glyph + (c - start));
                }
            }

            return;
        }

        if (format4 is not { } f4)
        {
            return;
        }

        // The file stores twice the segment count.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(f4 + 6)) / 2;
        var ends = f4 + 14;
        // The extra 2 skips a padding word between the end and start arrays.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (2 * s)));
            var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (2 * s)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + (2 * s)));
            var rangeAt = rangeOffsets + (2 * s);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: 40000 + 30000 becomes 4464.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file, hence rangeAt.
                    var at = rangeAt + rangeOffset + (2 * (c - start));
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    // Zero means no glyph, and adding delta would turn it into a real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                // Unmapped characters stay out, so Has returns false and Advance falls back to
                // '?'.
                if (glyph != 0)
                {
                    _glyphOfCodepoint[c] = glyph;
                }
            }
        }
    }
}
