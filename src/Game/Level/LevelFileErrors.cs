using System.Globalization;
using System.Text.Json;

namespace QiaoKuai.Game.Level;

/// <summary>
/// What a level file that cannot be read is told as: where (the entry and the byte offset) and what, never the
/// level's own text. The JSON reader's own message quotes the rest of the document after a bad literal, which
/// for a level is tens of kilobytes of decrypted text in the console, the log and the run report.
/// </summary>
internal static class LevelFileErrors
{
    private static readonly JsonReaderOptions ScanOptions = new() { MaxDepth = 16 };

    public static string FileTooLarge(long bytes) =>
        string.Create(CultureInfo.InvariantCulture, $"{LevelFile.TooLargeMessage}{bytes:N0} bytes; a level file holds at most {LevelLimits.MaxFileBytes:N0}.");

    /// <summary>"entry 3, byte 1234: the text there is an invalid JSON literal. Expected the literal 'true'."</summary>
    public static string Describe(JsonException ex, ReadOnlyMemory<byte>? utf8)
    {
        var what = What(ex.Message);
        if (utf8 is not { } json)
        {
            return what;
        }

        var (entry, offset) = Locate(json.Span);
        var where = entry >= 0 ? $"entry {entry.ToString(CultureInfo.InvariantCulture)}, " : "";
        return $"{where}byte {offset.ToString(CultureInfo.InvariantCulture)}: {what}";
    }

    /// <summary>The reader's message without the text it quotes and without its line and column, which are given apart.</summary>
    internal static string What(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = cut >= 0 ? message[..cut] : message;
        if (text.StartsWith('\''))
        {
            // "'tree,"b":…' is an invalid JSON literal." quotes from the bad byte to the end of the file.
            var end = text.IndexOf("' is ", 1, StringComparison.Ordinal);
            text = end > 0 ? "the text there" + text[(end + 1)..] : "the text there is not JSON";
        }

        return text.Length <= 200 ? text : text[..200] + "…";
    }

    /// <summary>The entry (-1 before the first) and the byte offset where the reader stops on this JSON.</summary>
    internal static (int Entry, long Offset) Locate(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, ScanOptions);
        var entry = -1;
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray))
                {
                    entry++;
                }
            }
        }
        catch (JsonException ex)
        {
            // Level files are one line: the position in the line is the offset; else the last good token's end.
            return (entry, ex.LineNumber == 0 && ex.BytePositionInLine is { } inLine ? inLine : reader.BytesConsumed);
        }

        return (entry, reader.BytesConsumed);
    }

    /// <summary>Why entries that read are still no level: too many, or a pose beyond the bounds; null when they are one.</summary>
    public static string? Refusal(WuTiZu[] entries)
    {
        if (LevelLimits.TooLarge(entries.Length, LevelCheck.CountGroups(entries)) is { } size)
        {
            return LevelFile.TooLargeMessage + size;
        }

        for (var i = 0; i < entries.Length; i++)
        {
            if (PoseBeyond(entries[i]) is { } why)
            {
                return $"Level file has a value no level needs: entry {i.ToString(CultureInfo.InvariantCulture)} ({LevelLimits.Quote(entries[i].fangKuais?.name)}): {why}";
            }
        }

        return null;
    }

    /// <summary>Why an entry's position or scale lies beyond the bounds, or null.</summary>
    public static string? PoseBeyond(WuTiZu entry)
    {
        if (entry.fangKuais is not { } f)
        {
            return null;
        }

        if (LevelLimits.Beyond(f.position, LevelLimits.MaxCoordinate) is { } position)
        {
            return "its position " + position + ".";
        }

        return LevelLimits.Beyond(f.localScale, LevelLimits.MaxScale) is { } scale ? "its scale " + scale + "." : null;
    }
}
