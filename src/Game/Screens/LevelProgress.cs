using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// 关卡进度 — the player's progress: which levels are open, and each level's own record (best time, stars, cleared).
// Level 1 is always open; level k opens once level k − 1 is finished (the highest finished level is raised at
// the goal, and only ever raised). The testers' setting unlockAllLevels opens every icon without writing
// anything. A level is cleared once its stars key exists: that key marks the first finish, which pays money.
public static class LevelProgress
{
    /// <summary>Money the first finish of level n pays: this times n.</summary>
    public const int FirstClearMoneyPerLevel = 100;

    public const int MaxStars = 3;

    /// <summary>The highest level finished (0 when none).</summary>
    public static int Highest(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(SavedKeys.HighestLevel, 0);
    }

    /// <summary>Level n may be started from its icon.</summary>
    public static bool IsOpen(World world, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        return level <= 1 || GameSettings.Of(world).UnlockAllLevels || Highest(world.Prefs) >= level - 1;
    }

    /// <summary>The most stars level n has earned, 0 while it has never been finished.</summary>
    public static int Stars(IPreferenceStore prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(SavedKeys.Stars(level), 0), 0, MaxStars);
    }

    public static bool IsCleared(IPreferenceStore prefs, int level) => Stars(prefs, level) > 0;

    /// <summary>Level n's best time in seconds, or null before its first timed finish (or when what is stored is no time).</summary>
    public static float? BestTime(IPreferenceStore prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var key = SavedKeys.BestTime(level);
        if (!prefs.HasKey(key))
        {
            return null;
        }

        var seconds = prefs.GetFloat(key, float.NaN);
        return IsTime(seconds) ? seconds : null;
    }

    /// <summary>Of levels 1 to <paramref name="levels"/>: how many are cleared, and their stars together.</summary>
    public static (int Cleared, int Stars) Totals(IPreferenceStore prefs, int levels)
    {
        var cleared = 0;
        var stars = 0;
        for (var n = 1; n <= levels; n++)
        {
            var s = Stars(prefs, n);
            cleared += s > 0 ? 1 : 0;
            stars += s;
        }

        return (cleared, stars);
    }

    /// <summary>
    /// Records a finish of level n in <paramref name="seconds"/> (not finite: the run was not timed): the stars
    /// against the level's par times, a better time, the highest level finished, and on the first finish the
    /// money. A record that changed anything is forced to disk at once, as a new level record is. Runs with the
    /// world current (the wallet's way).
    /// </summary>
    public static FinishedRun Record(World world, int level, float seconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var info = LevelCatalogue.For(world).Get(level);
        var storedStars = Stars(prefs, level);
        var firstClear = storedStars == 0;
        var stars = info.Stars(seconds);
        var before = BestTime(prefs, level);
        var timed = IsTime(seconds);
        var changed = false;
        if (timed && (before is null || seconds < before))
        {
            prefs.SetFloat(SavedKeys.BestTime(level), seconds);
            changed = true;
        }

        var bestStars = Math.Max(stars, storedStars);
        if (bestStars != storedStars)
        {
            prefs.SetInt(SavedKeys.Stars(level), bestStars);
            changed = true;
        }

        if (Highest(prefs) < level)
        {
            prefs.SetInt(SavedKeys.HighestLevel, level);
            changed = true;
        }

        var money = 0;
        if (firstClear)
        {
            money = (int)Math.Min(int.MaxValue, (long)FirstClearMoneyPerLevel * Math.Max(0, level));
            var wallet = Math.Max(0L, JingTaiLei.GetQian());
            JingTaiLei.SetQian((int)Math.Min(int.MaxValue, wallet + money));
        }

        if (changed)
        {
            prefs.Save();
        }

        return new FinishedRun(info, timed ? seconds : null, before, stars, bestStars, firstClear, money);
    }

    private static bool IsTime(float seconds) => float.IsFinite(seconds) && seconds >= 0f;
}
