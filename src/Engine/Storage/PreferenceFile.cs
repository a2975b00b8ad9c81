using System.Text.Encodings.Web;
using System.Text.Json;

namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The preference file's format:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "GuanQia": { "t": "int", "v": 3 },
///     "YinLiang": { "t": "float", "v": 0.8 },
///     "MingZi": { "t": "string", "v": "巧块" }
///   }
/// }
/// </code>
/// Each value carries its type so a whole float stays a float and reads back through GetFloat only.
/// Floats are written in their shortest exact form; NaN and the infinities, which JSON has no numbers for,
/// are written as the strings "NaN", "Infinity" and "-Infinity". A file that is not this shape is damaged; one
/// value that does not read (an int past 32 bits, an unknown type) is skipped alone and named.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep Chinese text readable in the file; JSON syntax characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // The file may be edited by hand; forgive comments and a trailing comma.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            foreach (var (key, value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("t", "int");
                        writer.WriteNumber("v", value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("t", "float");
                        if (float.IsFinite(value.Float))
                        {
                            writer.WriteNumber("v", value.Float);
                        }
                        else
                        {
                            writer.WriteString("v", NonFiniteName(value.Float));
                        }

                        break;
                    default:
                        writer.WriteString("t", "string");
                        writer.WriteString("v", value.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong, for the log.</summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        out List<KeyValuePair<string, PreferenceValue>> values,
        out string problem) => TryParse(bytes, out values, out _, out problem);

    /// <summary>
    /// Reads a whole file; the values that do not read go to <paramref name="skipped"/> with what is wrong with
    /// each, and the rest load. False only when the file as a whole is not the format.
    /// </summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        out List<KeyValuePair<string, PreferenceValue>> values,
        out List<KeyValuePair<string, string>> skipped,
        out string problem)
    {
        values = [];
        skipped = [];
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // Editors on some systems add a byte order mark; the JSON reader refuses it.
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {root.ValueKind}, not an object";
                return false;
            }

            if (!root.TryGetProperty("version", out var version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var number)
                || number != Version)
            {
                problem = $"\"version\" is missing or not {Version}";
                return false;
            }

            if (!root.TryGetProperty("values", out var table) || table.ValueKind != JsonValueKind.Object)
            {
                problem = "\"values\" is missing or not an object";
                return false;
            }

            foreach (var entry in table.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value, out var why))
                {
                    skipped.Add(new(entry.Name, why));
                    continue;
                }

                values.Add(new(entry.Name, value));
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = "";
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var type)
            || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var v))
        {
            problem = "expected an object with \"t\" and \"v\"";
            return false;
        }

        switch (type.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out var f):
                value = PreferenceValue.Of(f);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            case "int" or "float" or "string":
                var raw = v.GetRawText();
                problem = $"\"{(raw.Length <= 40 ? raw : raw[..40] + "…")}\" is not a valid {type.GetString()}";
                return false;
            default:
                problem = $"unknown type \"{type.GetString()}\"";
                return false;
        }
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
