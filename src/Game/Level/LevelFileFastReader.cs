using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace QiaoKuai.Game.Level;

/// <summary>
/// The quick way through a well-formed level file: one forward pass with <see cref="Utf8JsonReader"/>, members
/// taken by position, the repeated second half of every record skipped unread. It accepts only what the
/// document reader accepts; on anything it does not expect it gives up, and the document reader reads the
/// file instead and says what is wrong. A large level so costs no document tree.
/// </summary>
internal static class LevelFileFastReader
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 16 };

    /// <summary>The entries, or false when the document reader has to look at this file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> json, out WuTiZu[] entries)
    {
        entries = [];
        if (!System.Text.Unicode.Utf8.IsValid(json))
        {
            return false;
        }

        try
        {
            var r = new Utf8JsonReader(json, Options);
            if (!r.Read() || r.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }

            var list = new List<WuTiZu>();
            while (Next(ref r) != JsonTokenType.EndArray)
            {
                list.Add(ReadEntry(ref r));
            }

            // One document only, as the document reader requires.
            if (r.Read())
            {
                return false;
            }

            entries = [.. list];
            return true;
        }
        catch (Exception ex) when (ex is JsonException or GiveUp or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private sealed class GiveUp : Exception;

    private static JsonTokenType Next(ref Utf8JsonReader r) => r.Read() ? r.TokenType : throw new GiveUp();

    /// <summary>True for an object, false for an array; anything else is left to the document reader.</summary>
    private static bool Open(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.StartObject => true,
        JsonTokenType.StartArray => false,
        _ => throw new GiveUp(),
    };

    /// <summary>Moves onto the value of the next member (object) or item (array).</summary>
    private static void Member(ref Utf8JsonReader r, bool isObject)
    {
        var token = Next(ref r);
        if (isObject)
        {
            if (token != JsonTokenType.PropertyName)
            {
                throw new GiveUp();
            }

            Next(ref r);
        }
        else if (token == JsonTokenType.EndArray)
        {
            throw new GiveUp();
        }
    }

    /// <summary>Skips the members after the ones read, up to and including the container's end.</summary>
    private static void Close(ref Utf8JsonReader r)
    {
        while (true)
        {
            switch (Next(ref r))
            {
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    return;
                case JsonTokenType.PropertyName:
                    Next(ref r);
                    r.Skip();
                    break;
                default:
                    r.Skip();
                    break;
            }
        }
    }

    private static WuTiZu ReadEntry(ref Utf8JsonReader r)
    {
        var isObject = Open(ref r);
        Member(ref r, isObject);
        var record = ReadObjectRecord(ref r);
        Member(ref r, isObject);
        var group = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var g) ? g : throw new GiveUp();
        Member(ref r, isObject);
        if (r.TokenType != JsonTokenType.StartArray)
        {
            throw new GiveUp();
        }

        var behaviours = new List<WuTiLei>();
        while (Next(ref r) != JsonTokenType.EndArray)
        {
            behaviours.Add(ReadBehaviour(ref r));
        }

        Close(ref r);
        return new WuTiZu(record, group, [.. behaviours]);
    }

    private static FangKuai ReadObjectRecord(ref Utf8JsonReader r)
    {
        var isObject = Open(ref r);
        Member(ref r, isObject);
        var position = ReadVector(ref r);
        Member(ref r, isObject);
        var rotation = ReadQuaternion(ref r);
        Member(ref r, isObject);
        var scale = ReadVector(ref r);
        Member(ref r, isObject);
        var name = String(ref r);
        Member(ref r, isObject);
        var active = r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.String when bool.TryParse(r.GetString(), out var b) => b,
            _ => throw new GiveUp(),
        };
        Member(ref r, isObject);
        var tag = String(ref r);
        Close(ref r);
        return new FangKuai(position, rotation, scale, name, active, tag);
    }

    private static WuTiLei ReadBehaviour(ref Utf8JsonReader r)
    {
        var isObject = Open(ref r);
        Member(ref r, isObject);
        var className = Class_Piass.LeiMing(String(ref r));
        if (className.Length == 0)
        {
            throw new GiveUp();
        }

        Member(ref r, isObject);
        string[]? state = null;
        if (r.TokenType == JsonTokenType.StartArray)
        {
            var strings = new List<string>();
            while (Next(ref r) != JsonTokenType.EndArray)
            {
                strings.Add(String(ref r));
            }

            state = [.. strings];
        }
        else if (r.TokenType != JsonTokenType.Null)
        {
            throw new GiveUp();
        }

        Close(ref r);
        return new WuTiLei(className, state);
    }

    private static string String(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.String ? r.GetString()! : throw new GiveUp();

    private static float Float(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }

        // Numeric strings read as the document reader reads them; it also says why a value is not finite.
        return r.TokenType == JsonTokenType.String
            && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            && float.IsFinite(parsed)
            ? parsed
            : throw new GiveUp();
    }

    private static Vector3 ReadVector(ref Utf8JsonReader r)
    {
        var isObject = Open(ref r);
        Member(ref r, isObject);
        var x = Float(ref r);
        Member(ref r, isObject);
        var y = Float(ref r);
        Member(ref r, isObject);
        var z = Float(ref r);
        Close(ref r);
        return new Vector3(x, y, z);
    }

    private static Quaternion ReadQuaternion(ref Utf8JsonReader r)
    {
        var isObject = Open(ref r);
        Member(ref r, isObject);
        var x = Float(ref r);
        Member(ref r, isObject);
        var y = Float(ref r);
        Member(ref r, isObject);
        var z = Float(ref r);
        Member(ref r, isObject);
        var w = Float(ref r);
        Close(ref r);
        var q = new Quaternion(x, y, z, w);
        return LevelFile.IsNormalisable(q) ? q : throw new GiveUp();
    }
}
