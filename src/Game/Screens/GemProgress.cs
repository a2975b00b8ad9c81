using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Screens;

/// 宝石进度 — the gems a player has found, level by level: one value of bits per level, raised by finishes only.
// A shipped level keeps its gems under its number, a cleared user level under its fingerprint (a changed level
// is a new level, with none found yet); a test play from the editor keeps none. A save from before gems has no
// such key, and reads as none found.
public static class GemProgress
{
    /// <summary>Gems in every shipped level.</summary>
    public const int PerLevel = 3;

    /// <summary>The key the gems of the level being played are kept under, or null when that play keeps none.</summary>
    public static string? KeyOf(ShuJuCuLi? state) => state switch
    {
        null => null,
        { GivenLevel: null } => SavedKeys.Gems(state.GuanShu),
        { GivenLevel: { FromEditor: false, RecordKey: { } key } } => SavedKeys.UserGems(key),
        _ => null,
    };

    /// <summary>The bits of the gems found under a key (0 when absent, or when what is stored is no such value).</summary>
    public static int Found(IPreferenceStore prefs, string? key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return key is null ? 0 : Math.Max(0, prefs.GetInt(key, 0)) & AllBits;
    }

    /// <summary>How many of level n's gems the player has found.</summary>
    public static int Count(IPreferenceStore prefs, int level) => BitOperations.PopCount((uint)Found(prefs, SavedKeys.Gems(level)));

    /// <summary>The gems found in levels 1 to <paramref name="levels"/> together.</summary>
    public static int Total(IPreferenceStore prefs, int levels)
    {
        var total = 0;
        for (var n = 1; n <= levels; n++)
        {
            total += Count(prefs, n);
        }

        return total;
    }

    /// <summary>
    /// Adds the gems a finished run took to those found before, and writes them at once when that found a new
    /// one (as a new level record is). Returns the bits found now.
    /// </summary>
    public static int Record(IPreferenceStore prefs, string? key, int taken)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var before = Found(prefs, key);
        var now = before | (taken & AllBits);
        if (key is not null && now != before)
        {
            prefs.SetInt(key, now);
            prefs.Save();
        }

        return now;
    }

    /// <summary>"宝石 2/3": the gems found of those the level holds.</summary>
    public static string Line(int found, int inLevel) => $"宝石 {found}/{inLevel}";

    private const int AllBits = (1 << BaoShi.MaxNumber) - 1;
}
