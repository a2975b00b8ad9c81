using System.Globalization;
using System.Numerics;

namespace QiaoKuai.Game.Level;

/// <summary>
/// 关卡上限 — the size and the numbers a level may hold. Each is far beyond what a level needs (the shipped ones
/// hold about 60 entries in 50 groups, 30 KB, within ±200 units), and each stops what would build without end
/// (a group a frame) or break the physics at run time (a tile a million units wide). The reader, the builder,
/// the level tool and the editor all refuse what lies beyond, naming the entry.
/// </summary>
public static class LevelLimits
{
    /// <summary>The most bytes a level file may have (the cipher text); a bigger one is not read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The most entries (objects) a level may hold.</summary>
    public const int MaxEntries = 5_000;

    /// <summary>The most groups a level may hold: the builder builds one a frame, so this many take about 17 s.</summary>
    public const int MaxGroups = 1_000;

    /// <summary>How far from the origin any position, waypoint or swing may reach, per axis.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The largest scale (or cube size) per axis.</summary>
    public const float MaxScale = 1_000f;

    /// <summary>The fastest rate (a swing's rate, a waypoint's easing speed).</summary>
    public const float MaxRate = 1_000f;

    /// <summary>How many characters of a value an error quotes: enough to recognise it, never a level's whole text.</summary>
    public const int QuotedCharacters = 40;

    /// <summary>Why a vector lies beyond the bound, or null when it does not: "x 1E+30 lies beyond ±10000".</summary>
    public static string? Beyond(Vector3 value, float bound)
    {
        return Axis(value.X, "x") ?? Axis(value.Y, "y") ?? Axis(value.Z, "z");

        string? Axis(float v, string name) => Beyond(v, bound) is { } why ? name + " " + why : null;
    }

    /// <summary>Why a number lies beyond the bound, or null when it does not.</summary>
    public static string? Beyond(float value, float bound) =>
        MathF.Abs(value) <= bound ? null : $"{LevelFile.FloatText(value)} lies beyond ±{bound.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>A float within ±bound, for behaviour states.</summary>
    /// <exception cref="FormatException">Not a finite number, or beyond the bound.</exception>
    public static float Within(float value, float bound, string what) =>
        Beyond(value, bound) is { } why ? throw new FormatException($"the {what} {why}, more than any level needs.") : value;

    /// <summary>A vector within ±bound per axis, for behaviour states.</summary>
    /// <exception cref="FormatException">An axis beyond the bound.</exception>
    public static Vector3 Within(Vector3 value, float bound, string what) =>
        Beyond(value, bound) is { } why ? throw new FormatException($"the {what} {why}, more than any level needs.") : value;

    /// <summary>A value as an error may show it: at most <see cref="QuotedCharacters"/> characters, an ellipsis when cut.</summary>
    public static string Quote(string? text)
    {
        text ??= "";
        return text.Length <= QuotedCharacters ? text : text[..QuotedCharacters] + "…";
    }

    /// <summary>Why a level of this size is refused, or null when it is within the limits.</summary>
    public static string? TooLarge(int entries, int groups)
    {
        if (entries > MaxEntries)
        {
            return $"it holds {Count(entries)} entries; a level holds at most {Count(MaxEntries)}.";
        }

        return groups > MaxGroups ? $"it holds {Count(groups)} groups (in {Count(entries)} entries); a level holds at most {Count(MaxGroups)}." : null;
    }

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
