using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Level;

namespace QiaoKuai.LevelTool;

/// <summary>One object of a level source: a root or a root's child.</summary>
public sealed record SourceObject(
    string Name,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    bool Active,
    string Tag,
    IReadOnlyList<SourceBehaviour> Behaviours,
    IReadOnlyList<SourceObject> Children);

/// <summary>The saved state of one behaviour in a level source: its class and its state strings (null for none).</summary>
public sealed record SourceBehaviour(string Class, string[]? State);

/// <summary>
/// The readable level source: JSON (comments and trailing commas allowed) with a "roots" array. Each object has
/// "name" (the template or fixed child), optional "position" [x, y, z] (world), "rotation" [x, y, z] in degrees
/// or [x, y, z, w], "scale" [x, y, z] (relative to the parent), "active" (its own flag, default true), "tag"
/// (default "Untagged"), "behaviours" [{"class": …, "state": [strings] or null}] and, on roots only, "children".
/// The roots' order gives the group numbers, as the exporter numbers them.
/// </summary>
public static class LevelSource
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The roots of a source text.</summary>
    /// <exception cref="FormatException">Not JSON, or not the shape above; the message names where.</exception>
    public static IReadOnlyList<SourceObject> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The level source is not JSON: {ex.Message}", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("The level source must be an object with a \"roots\" array.");
            }

            return [.. roots.EnumerateArray().Select((r, i) => ReadObject(r, $"roots[{i}]", allowChildren: true))];
        }
    }

    /// <summary>The most bytes a level source may have: its indented text is larger than the level file it makes.</summary>
    public const int MaxSourceBytes = 4 * LevelLimits.MaxFileBytes;

    /// <exception cref="IOException">Not a regular file, too large or unreadable (one line).</exception>
    public static IReadOnlyList<SourceObject> Load(string path)
    {
        var bytes = GuardedFile.ReadAllBytes(path, MaxSourceBytes, "level source");
        try
        {
            return Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'));
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("The level source is not UTF-8 text.");
        }
    }

    private static SourceObject ReadObject(JsonElement o, string where, bool allowChildren)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} must be an object.");
        }

        string? name = null;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        var active = true;
        var tag = SceneObject.Untagged;
        var behaviours = new List<SourceBehaviour>();
        var children = new List<SourceObject>();
        foreach (var member in o.EnumerateObject())
        {
            var at = where + "." + member.Name;
            var value = member.Value;
            switch (member.Name)
            {
                case "name":
                    name = Text(value, at);
                    break;
                case "position":
                    position = Vector(value, at);
                    break;
                case "rotation":
                    rotation = RotationOf(value, at);
                    break;
                case "scale":
                    scale = Vector(value, at);
                    break;
                case "active":
                    active = value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException($"{at} must be true or false."),
                    };
                    break;
                case "tag":
                    tag = Text(value, at);
                    break;
                case "behaviours":
                    behaviours.AddRange(Array(value, at).Select((b, i) => ReadBehaviour(b, $"{at}[{i}]")));
                    break;
                case "children" when allowChildren:
                    children.AddRange(Array(value, at).Select((c, i) => ReadObject(c, $"{at}[{i}]", allowChildren: false)));
                    break;
                case "children":
                    throw new FormatException($"{at}: a level keeps two levels only; a child cannot have children.");
                default:
                    throw new FormatException($"{at} is not a member of a level object.");
            }
        }

        if (string.IsNullOrEmpty(name))
        {
            throw new FormatException($"{where} needs a \"name\".");
        }

        return new SourceObject(name, position, rotation, scale, active, tag, behaviours, children);
    }

    private static SourceBehaviour ReadBehaviour(JsonElement b, string where)
    {
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("class", out var type))
        {
            throw new FormatException($"{where} must be an object with a \"class\".");
        }

        string[]? state = null;
        if (b.TryGetProperty("state", out var s) && s.ValueKind != JsonValueKind.Null)
        {
            state = [.. Array(s, where + ".state").Select((v, i) => v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new FormatException($"{where}.state[{i}] must be a string: state travels as text."))];
        }

        return new SourceBehaviour(Text(type, where + ".class"), state);
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException($"{where} must be an array.");

    private static string Text(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{where} must be a string.");

    private static float[] Numbers(JsonElement value, string where) =>
        [.. Array(value, where).Select(v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"{where} must hold numbers."))];

    private static Vector3 Vector(JsonElement value, string where)
    {
        var n = Numbers(value, where);
        return n.Length == 3 ? new Vector3(n[0], n[1], n[2]) : throw new FormatException($"{where} must be [x, y, z].");
    }

    private static Quaternion RotationOf(JsonElement value, string where)
    {
        var n = Numbers(value, where);
        return n.Length switch
        {
            3 => Rotation.Euler(n[0], n[1], n[2]),
            4 => Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3])),
            _ => throw new FormatException($"{where} must be [x, y, z] in degrees or a quaternion [x, y, z, w]."),
        };
    }

    /// <summary>"V7.json" gives "V7": the level file a source is exported to.</summary>
    public static string LevelNameOf(string sourcePath) => Path.GetFileNameWithoutExtension(sourcePath);

    /// <summary>The level number of a file name "V7" or "V7.txt", or null.</summary>
    public static int? LevelNumberOf(string fileName)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        return name.Length > 1 && name[0] == 'V' && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
