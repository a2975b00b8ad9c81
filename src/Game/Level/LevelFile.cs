using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Level;

/// 关卡文件 — the level file codec: AES cipher text of compact UTF-8 JSON, entries read by member position.
// The writer puts every entry and object record twice (property names, then field names); readers take members
// by position in file order and ignore names, so they never look at the second copy. Floats are written as the
// shortest text that reads back as the same 32-bit float.
public static class LevelFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

    /// <summary>What a file that decrypts with valid padding but holds no UTF-8 text is called.</summary>
    public const string NotUtf8Message = "Level file decrypts, but to bytes that are not UTF-8 text (damaged, or written with another key).";

    /// <summary>How the refusal of a level past the size limits starts (<see cref="LevelLimits"/>).</summary>
    public const string TooLargeMessage = "Level file is too large: ";

    /// <summary>What the writer puts after the class name in "Type": the game assembly's identity.</summary>
    public static string TypeQualifier { get; } = typeof(LevelFile).Assembly.FullName ?? "QiaoKuai.Game";

    // ---- whole files ----

    /// <summary>
    /// The entries of a level file, or null when it cannot be read: the reason goes to the log (the given one,
    /// else the current world's) as an error, never with the key.
    /// </summary>
    public static WuTiZu[]? Decode(byte[] fileBytes, string key, Log? log = null)
    {
        if (TryDecode(fileBytes, key, out var entries, out var error))
        {
            return entries;
        }

        (log ?? World.CurrentOrNull?.Log)?.Error(error);
        return null;
    }

    /// <summary>Decodes with the level key of the current settings.</summary>
    public static WuTiZu[]? Decode(byte[] fileBytes, Log? log = null) => Decode(fileBytes, GameSettings.Current.LevelKey, log);

    public static bool TryDecode(byte[] fileBytes, string key, out WuTiZu[] entries, out string error)
    {
        entries = [];
        try
        {
            entries = Parse(DecryptBytes(fileBytes, key));
            error = "";
            return true;
        }
        catch (LevelFileException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The UTF-8 JSON bytes of a level file.</summary>
    /// <exception cref="LevelFileException">Wrong key or damaged cipher text.</exception>
    public static byte[] DecryptBytes(byte[] fileBytes, string key)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        if (fileBytes.Length > LevelLimits.MaxFileBytes)
        {
            throw new LevelFileException(LevelFileErrors.FileTooLarge(fileBytes.Length));
        }

        try
        {
            return JiaMi.Decrypt(fileBytes, key);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            throw new LevelFileException($"Level file does not decrypt: {ex.Message}", ex);
        }
    }

    /// <summary>The JSON text of a level file.</summary>
    /// <exception cref="LevelFileException">Wrong key, damaged cipher text or text that is not UTF-8.</exception>
    public static string DecryptText(byte[] fileBytes, string key)
    {
        var plain = DecryptBytes(fileBytes, key);
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException ex)
        {
            throw new LevelFileException(NotUtf8Message, ex);
        }
    }

    /// <summary>The level file of these entries, encrypted with the level key of the current settings.</summary>
    public static byte[] Encode(IReadOnlyList<WuTiZu> entries) => Encode(entries, GameSettings.Current.LevelKey);

    public static byte[] Encode(IReadOnlyList<WuTiZu> entries, string key) => JiaMi.Encrypt(ToJsonBytes(entries), key);

    // ---- JSON ----

    public static string ToJson(IReadOnlyList<WuTiZu> entries) => StrictUtf8.GetString(ToJsonBytes(entries));

    /// <summary>Compact UTF-8 JSON without byte order mark, members in the order of the format.</summary>
    public static byte[] ToJsonBytes(IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = false }))
        {
            writer.WriteStartArray();
            for (var i = 0; i < entries.Count; i++)
            {
                WriteEntry(writer, entries[i], i);
            }

            writer.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The entries of a level's JSON text, in file order.</summary>
    /// <exception cref="LevelFileException">Not JSON, or not the shape of a level.</exception>
    public static WuTiZu[] Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = json.AsMemory().TrimStart('\uFEFF');
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(text.ToArray());
        }
        catch (EncoderFallbackException)
        {
            // Broken UTF-16: the document reader says what it makes of it.
            return Parse(() => JsonDocument.Parse(text, ReadOptions), null);
        }

        return LevelFileFastReader.TryRead(utf8, out var entries) ? Checked(entries) : Parse(() => JsonDocument.Parse(text, ReadOptions), utf8);
    }

    /// <summary>The entries of a level's UTF-8 JSON, in file order (parsed as bytes: no detour through a string).</summary>
    /// <exception cref="LevelFileException">Not UTF-8 JSON, or not the shape of a level.</exception>
    public static WuTiZu[] Parse(ReadOnlyMemory<byte> utf8Json)
    {
        var json = utf8Json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? utf8Json[3..] : utf8Json;
        // One forward pass for a good file; the document reader only when something is off, for its messages.
        if (LevelFileFastReader.TryRead(json.Span, out var entries))
        {
            return Checked(entries);
        }

        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            throw new LevelFileException(NotUtf8Message);
        }

        return Parse(() => JsonDocument.Parse(json, ReadOptions), json);
    }

    /// <summary>Where a JSON error lies in these bytes (entry, byte offset) and what it is, without quoting them.</summary>
    public static string DescribeJsonError(JsonException error, ReadOnlyMemory<byte> utf8Json) => LevelFileErrors.Describe(error, utf8Json);

    /// <summary>The document reader alone: what the quick reader must agree with.</summary>
    internal static WuTiZu[] ParseDocument(ReadOnlyMemory<byte> utf8Json) => Parse(() => JsonDocument.Parse(utf8Json, ReadOptions), utf8Json);

    // The bytes, when at hand, only say where a syntax error lies: its message never quotes them.
    private static WuTiZu[] Parse(Func<JsonDocument> open, ReadOnlyMemory<byte>? utf8)
    {
        JsonDocument document;
        try
        {
            document = open();
        }
        catch (JsonException ex)
        {
            // Invalid UTF-8 lands here too: a wrong key that happened to leave valid padding.
            throw new LevelFileException("Level file is not JSON: " + LevelFileErrors.Describe(ex, utf8), ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw new LevelFileException($"Level file must hold a JSON array of entries; it holds {Kind(root)}.");
            }

            // Counted before any entry is read: a level of a hundred thousand entries is refused at once.
            if (root.GetArrayLength() > LevelLimits.MaxEntries)
            {
                throw new LevelFileException(TooLargeMessage + LevelLimits.TooLarge(root.GetArrayLength(), 0));
            }

            var entries = new WuTiZu[root.GetArrayLength()];
            var i = 0;
            try
            {
                foreach (var element in root.EnumerateArray())
                {
                    entries[i] = ReadEntry(element, i);
                    i++;
                }
            }
            catch (InvalidOperationException ex) when (ex.InnerException is DecoderFallbackException)
            {
                // The document reader only meets broken UTF-8 when it reads a string's text.
                throw new LevelFileException($"Level file entry {i} holds text that is not UTF-8 (wrong key?).", ex);
            }

            return Checked(entries);
        }
    }

    /// <summary>The entries, once they are within the size and the bounds a level may have.</summary>
    /// <exception cref="LevelFileException">Too many entries or groups, or a pose beyond the bounds, naming the entry.</exception>
    private static WuTiZu[] Checked(WuTiZu[] entries) =>
        LevelFileErrors.Refusal(entries) is { } why ? throw new LevelFileException(why) : entries;

    // ---- writing ----

    private static void WriteEntry(Utf8JsonWriter w, WuTiZu entry, int index)
    {
        var record = entry.fangKuais ?? throw new ArgumentException($"Entry {index} has no object record.", nameof(entry));
        var behaviours = entry.wuTiLei ?? [];
        w.WriteStartObject();
        w.WritePropertyName("FangKuais");
        WriteObjectRecord(w, record);
        w.WriteNumber("GuangXi", entry.guangXi);
        w.WritePropertyName("WuTiLei");
        WriteBehaviours(w, behaviours);
        w.WritePropertyName("fangKuais");
        WriteObjectRecord(w, record);
        w.WriteNumber("guangXi", entry.guangXi);
        w.WritePropertyName("wuTiLei");
        WriteBehaviours(w, behaviours);
        w.WriteEndObject();
    }

    private static void WriteObjectRecord(Utf8JsonWriter w, FangKuai f)
    {
        w.WriteStartObject();
        WriteObjectMembers(w, f, "Position", "Rotation", "LocalScale", "Name", "SetActive", "Tag");
        WriteObjectMembers(w, f, "position", "rotation", "localScale", "name", "setActive", "tag");
        w.WriteEndObject();
    }

    private static void WriteObjectMembers(
        Utf8JsonWriter w, FangKuai f, string position, string rotation, string localScale, string name, string setActive, string tag)
    {
        w.WritePropertyName(position);
        WriteVector(w, f.position);
        w.WritePropertyName(rotation);
        WriteQuaternion(w, f.rotation);
        w.WritePropertyName(localScale);
        WriteVector(w, f.localScale);
        w.WriteString(name, f.name);
        w.WriteBoolean(setActive, f.setActive);
        w.WriteString(tag, f.tag);
    }

    private static void WriteBehaviours(Utf8JsonWriter w, WuTiLei[] behaviours)
    {
        w.WriteStartArray();
        foreach (var b in behaviours)
        {
            w.WriteStartObject();
            w.WriteString("Type", b.type + ", " + TypeQualifier);
            w.WritePropertyName("ShuJu");
            if (b.shuJu is null)
            {
                w.WriteNullValue();
            }
            else
            {
                w.WriteStartArray();
                foreach (var s in b.shuJu)
                {
                    w.WriteStringValue(s ?? "");
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartObject();
        WriteFloat(w, "x", v.X);
        WriteFloat(w, "y", v.Y);
        WriteFloat(w, "z", v.Z);
        w.WriteEndObject();
    }

    private static void WriteQuaternion(Utf8JsonWriter w, Quaternion q)
    {
        w.WriteStartObject();
        WriteFloat(w, "x", q.X);
        WriteFloat(w, "y", q.Y);
        WriteFloat(w, "z", q.Z);
        WriteFloat(w, "w", q.W);
        w.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"A level file cannot hold {value} (member \"{name}\").", nameof(value));
        }

        w.WritePropertyName(name);
        w.WriteRawValue(FloatText(value), skipInputValidation: true);
    }

    /// <summary>The shortest decimal text that reads back as the same 32-bit float ("0.1", "1E-07", "-0").</summary>
    public static string FloatText(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // ---- reading, by position ----

    // Where a value sits, for error messages; only turned into text when something is wrong, so a good file
    // costs no string formatting per entry.
    private readonly record struct Spot(int Entry, int Record, string Part)
    {
        public Spot In(string part) => this with { Part = part };

        public override string ToString()
        {
            var text = Entry < 0 ? "" : "entry " + Entry.ToString(CultureInfo.InvariantCulture);
            if (Record >= 0)
            {
                text += ", behaviour record " + Record.ToString(CultureInfo.InvariantCulture);
            }

            return Part.Length == 0 ? text : text.Length == 0 ? Part : text + ", " + Part;
        }
    }

    private static WuTiZu ReadEntry(JsonElement element, int index)
    {
        var where = new Spot(index, -1, "");
        var members = Members(element, where, 3);

        var list = members[2];
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Shape($"{where.In("member 2 (behaviour records)")} must be an array; it is {Kind(list)}.");
        }

        var behaviours = new WuTiLei[list.GetArrayLength()];
        var k = 0;
        foreach (var record in list.EnumerateArray())
        {
            behaviours[k] = ReadBehaviour(record, where with { Record = k });
            k++;
        }

        var fangKuai = ReadObjectRecord(members[0], where.In("object record"));
        var group = ReadInt(members[1], where.In("member 1 (group number)"));
        return new WuTiZu(fangKuai, group, behaviours);
    }

    private static WuTiLei ReadBehaviour(JsonElement element, Spot where)
    {
        var members = Members(element, where, 2);
        var className = Class_Piass.LeiMing(Text(members[0], where.In("member 0 (class)")));
        if (className.Length == 0)
        {
            throw Shape($"{where.In("member 0 (class)")} names no class.");
        }

        string[]? state = null;
        var data = members[1];
        if (data.ValueKind == JsonValueKind.Array)
        {
            state = new string[data.GetArrayLength()];
            var i = 0;
            foreach (var s in data.EnumerateArray())
            {
                state[i] = s.ValueKind == JsonValueKind.String
                    ? s.GetString()!
                    : throw Shape($"{where}: state string {i} must be a string; it is {Kind(s)}.");
                i++;
            }
        }
        else if (data.ValueKind != JsonValueKind.Null)
        {
            throw Shape($"{where.In("member 1 (state)")} must be an array of strings or null; it is {Kind(data)}.");
        }

        return new WuTiLei(className, state);
    }

    private static FangKuai ReadObjectRecord(JsonElement element, Spot where)
    {
        var m = Members(element, where, 6);
        return new FangKuai(
            ReadVector(m[0], where.In("object record member 0 (position)")),
            ReadQuaternion(m[1], where.In("object record member 1 (rotation)")),
            ReadVector(m[2], where.In("object record member 2 (scale)")),
            Text(m[3], where.In("object record member 3 (name)")),
            ReadBool(m[4], where.In("object record member 4 (active flag)")),
            Text(m[5], where.In("object record member 5 (tag)")));
    }

    /// <summary>Members 0, 1 and 2 of a JSON object or array (names ignored), each read as a float.</summary>
    /// <exception cref="LevelFileException">Fewer members, or one that is no number.</exception>
    public static Vector3 ReadVector(JsonElement value) => ReadVector(value, new Spot(-1, -1, "vector"));

    /// <summary>Members 0 to 3 of a JSON object or array as x, y, z, w.</summary>
    /// <exception cref="LevelFileException">Fewer members, or one that is no number.</exception>
    public static Quaternion ReadQuaternion(JsonElement value) => ReadQuaternion(value, new Spot(-1, -1, "quaternion"));

    private static Vector3 ReadVector(JsonElement value, Spot where)
    {
        var m = Members(value, where, 3);
        return new Vector3(ReadFloat(m[0], where.In(where.Part + " x")), ReadFloat(m[1], where.In(where.Part + " y")), ReadFloat(m[2], where.In(where.Part + " z")));
    }

    private static Quaternion ReadQuaternion(JsonElement value, Spot where)
    {
        var m = Members(value, where, 4);
        var q = new Quaternion(
            ReadFloat(m[0], where.In(where.Part + " x")),
            ReadFloat(m[1], where.In(where.Part + " y")),
            ReadFloat(m[2], where.In(where.Part + " z")),
            ReadFloat(m[3], where.In(where.Part + " w")));
        return IsNormalisable(q) ? q : throw Shape($"{where} ({Fmt(q.X)}, {Fmt(q.Y)}, {Fmt(q.Z)}, {Fmt(q.W)}) is no rotation: its length is zero or cannot be normalised.");
    }

    /// <summary>
    /// A rotation the scene can use: its squared length neither underflows nor overflows a float. The transform
    /// normalises what it is given, so a stored rotation that is not quite unit length stays valid; a zero one
    /// would turn every pose below it into NaN.
    /// </summary>
    internal static bool IsNormalisable(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return float.IsFinite(lengthSquared) && lengthSquared >= MinRotationLengthSquared;
    }

    private const float MinRotationLengthSquared = 1e-12f;

    private static string Fmt(float value) => FloatText(value);

    /// <summary>
    /// The first members of a JSON object in file order (names ignored), or of an array; at least the given count.
    /// Stops there: the repeated second half of an entry is never walked.
    /// </summary>
    private static JsonElement[] Members(JsonElement element, Spot where, int needed)
    {
        var members = new JsonElement[needed];
        var count = 0;
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                members[count++] = property.Value;
                if (count == needed)
                {
                    return members;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                members[count++] = item;
                if (count == needed)
                {
                    return members;
                }
            }
        }
        else
        {
            throw Shape($"{where} must be a JSON object; it is {Kind(element)}.");
        }

        throw Shape($"{where} has {count} member(s); it needs at least {needed}.");
    }

    /// <summary>A value's text: a string's contents, or a number's or literal's JSON text.</summary>
    private static string Text(JsonElement value, Spot where) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => throw Shape($"{where} must be text; it is {Kind(value)}."),
    };

    private static float ReadFloat(JsonElement value, Spot where)
    {
        float f;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number))
        {
            f = number;
        }
        else
        {
            var text = Text(value, where);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f))
            {
                throw Shape($"{where}: '{LevelLimits.Quote(text)}' is not a number.");
            }
        }

        // 1e39 reads as infinity, and "NaN" parses: neither is a place the physics can put anything.
        return float.IsFinite(f) ? f : throw Shape($"{where}: '{LevelLimits.Quote(Text(value, where))}' is not a finite number.");
    }

    private static int ReadInt(JsonElement value, Spot where)
    {
        var text = Text(value, where);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : throw Shape($"{where}: '{LevelLimits.Quote(text)}' is not a decimal integer.");
    }

    private static bool ReadBool(JsonElement value, Spot where)
    {
        var text = Text(value, where);
        return bool.TryParse(text, out var b) ? b : throw Shape($"{where}: '{LevelLimits.Quote(text)}' is not true or false.");
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static LevelFileException Shape(string message) => new("Level file has the wrong shape: " + message);
}
