using System.Globalization;
using System.Numerics;

namespace QiaoKuai.Game.Level;

/// 状态文本 — the text forms of behaviour state values in level files, and their parsers.
// Floats: general format, up to 7 significant digits. Integers: plain decimal. Bools: "True"/"False".
// Vectors: "(x.x, y.y, z.z)", one decimal each, so they keep 0.1 precision only. Colours: RRGGBBAA.
// All with "." as the decimal point whatever the device's culture.
public static class StateText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Float(float value) => value.ToString("G7", Invariant);

    public static string Int(int value) => value.ToString(Invariant);

    public static string Bool(bool value) => value ? "True" : "False";

    public static string Vector(Vector3 value) => $"({OneDecimal(value.X)}, {OneDecimal(value.Y)}, {OneDecimal(value.Z)})";

    /// <summary>Eight upper-case hex digits RRGGBBAA, each channel clamped to 0..1 and rounded to a byte.</summary>
    public static string Colour(Vector4 rgba) =>
        $"{ToByte(rgba.X):X2}{ToByte(rgba.Y):X2}{ToByte(rgba.Z):X2}{ToByte(rgba.W):X2}";

    /// <summary>
    /// The one check every SetZhi makes first: a state of at least <paramref name="count"/> strings, so a short
    /// record in a level file is a clear error rather than an index out of range.
    /// </summary>
    /// <exception cref="FormatException">Fewer strings than the class reads.</exception>
    public static void RequireCount(string[] values, int count, string className)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length < count)
        {
            throw new FormatException($"{className} needs at least {count} state strings; {values.Length} given.");
        }
    }

    /// <exception cref="FormatException">The text is not a number, or names one that is not finite ("NaN", "1e39").</exception>
    public static float ParseFloat(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!float.TryParse(s, NumberStyles.Float, Invariant, out var value))
        {
            throw new FormatException($"'{s}' is not a number.");
        }

        // Overflow reads as infinity: a block that moves at that rate or toward that point breaks the physics.
        return float.IsFinite(value) ? value : throw new FormatException($"'{s}' is not a finite number.");
    }

    public static int ParseInt(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return int.TryParse(s, NumberStyles.Integer, Invariant, out var value)
            ? value
            : throw new FormatException($"'{s}' is not an integer.");
    }

    /// <summary>"True"/"False" in any case, surrounding spaces allowed.</summary>
    public static bool ParseBool(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return bool.TryParse(s.Trim(), out var value) ? value : throw new FormatException($"'{s}' is not True or False.");
    }

    /// <summary>Drops every "(" and ")", splits at "," and reads the first three pieces; further pieces are ignored.</summary>
    public static Vector3 ParseVector(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var pieces = s.Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal).Split(',');
        if (pieces.Length < 3)
        {
            throw new FormatException($"'{s}' is not a vector of three numbers.");
        }

        return new Vector3(ParseFloat(pieces[0]), ParseFloat(pieces[1]), ParseFloat(pieces[2]));
    }

    /// <summary>Reads RRGGBBAA (or RRGGBB, alpha 1), with or without a leading "#"; each pair divided by 255.</summary>
    public static Vector4 ParseColour(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var hex = s.Trim().TrimStart('#');
        if ((hex.Length != 8 && hex.Length != 6) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, Invariant, out var packed))
        {
            throw new FormatException($"'{s}' is not an RRGGBBAA colour.");
        }

        if (hex.Length == 6)
        {
            packed = (packed << 8) | 0xFF;
        }

        return new Vector4((packed >> 24) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
    }

    /// <summary>
    /// One digit after the point, rounded half away from zero on the float's 7-digit decimal form, so 0.25 gives
    /// 0.3 and 0.35 gives 0.4 (plain "F1" rounds the exact binary value, and 0.25 would come out as 0.2).
    /// </summary>
    private static string OneDecimal(float value)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) >= 1e28f)
        {
            return value.ToString("F1", Invariant);
        }

        var shown = decimal.Parse(value.ToString("G7", Invariant), NumberStyles.Float, Invariant);
        return Math.Round(shown, 1, MidpointRounding.AwayFromZero).ToString("F1", Invariant);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
