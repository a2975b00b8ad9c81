/*
 * Holds colours in two forms, four floats for arithmetic and four bytes for compact storage, with
 * implicit conversions between them. Going to bytes clamps and rounds, so it loses detail; going
 * to floats divides by 255. The byte form does the reading and writing of hex text, and the float
 * form's hex methods convert and delegate to it. Both are mutable value types, so assignment
 * copies the channels.
 */
using System.Globalization;
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>A colour with float channels, normally 0..1 (lighting maths may go above 1).</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha defaults to opaque only through this constructor; default(Color) has every channel at
    /// zero and is fully transparent.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Grey => Gray;

    /// <summary>Perceived brightness (the usual luma weights).</summary>
    public readonly float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// With t outside 0..1 the result runs past the ends: from 0.2 to 0.6 at t = 1.5 a channel
    /// gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled with the rest, so White * 0.5f is half transparent, not just darker; use
    /// WithAlpha afterwards to keep it opaque.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public static Color operator *(float s, Color a) => a * s;

    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Clamps first, because a channel above 1 would not fit a byte. MathF.Round takes ties to the
    /// even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    internal static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    /// <summary>"RRGGBBAA", upper case, each channel rounded to a byte.</summary>
    public readonly string ToHex()
    {
        Color32 c = this;
        return c.ToHex();
    }

    /// <summary>Reads "RRGGBB" or "RRGGBBAA", with or without a leading '#'; six digits mean opaque.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        if (Color32.TryParseHex(text, out var c))
        {
            color = c;
            return true;
        }

        color = default;
        return false;
    }

    public static Color ParseHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour in RRGGBB or RRGGBBAA form.");

    /// <summary>Converts hue, saturation and value (all 0..1) to an opaque colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Wraps the hue and splits the circle into six sectors: i is the sector, f the position
        // within it. Hue 0.5 becomes 3, so i = 3 and f = 0; at full saturation and value, p = 0
        // and q = 1, which gives (0, 1, 1), cyan.
        h = Mathf.Repeat(h, 1f) * 6f;
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Compares exactly, with no tolerance: 0.5 sent through Color32 comes back as 128/255, about
    /// 0.502, and is no longer equal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A colour with byte channels: texture pixels and vertex colours as the GPU takes them.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

        // The byte difference is computed as an int, so it can be negative: from 200 to 100 at t =
        // 0.25 gives 175.
        static byte Mix(byte x, byte y, float t) => (byte)MathF.Round(x + ((y - x) * t));
    }

    public readonly string ToHex() => string.Create(CultureInfo.InvariantCulture, $"{R:X2}{G:X2}{B:X2}{A:X2}");

    public static bool TryParseHex(string? text, out Color32 color)
    {
        color = default;
        if (text is null)
        {
            return false;
        }

        // Outer white space and one '#' are dropped before the length check, so the count of 6 or
        // 8 covers digits alone.
        var s = text.AsSpan().Trim();
        if (s.StartsWith("#"))
        {
            s = s[1..];
        }

        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Moves RRGGBB up one byte and fills the low byte with opaque alpha, so both forms
            // unpack alike: "FF8000" becomes FF8000FF, then 255, 128, 0, 255.
            v = (v << 8) | 0xFF;
        }

        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// TryParseHex can read this text back to the same value.
    /// </summary>
    public override readonly string ToString() => $"#{ToHex()}";
}
