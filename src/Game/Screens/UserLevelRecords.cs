using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// A cleared user level's own best time and stars, kept in the preference store apart from the shipped levels'
/// progress (no level number, no lock, no money), under the fingerprint of the level file its author cleared.
/// </summary>
public static class UserLevelRecords
{
    public static int Stars(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(SavedKeys.UserStars(key), 0), 0, LevelProgress.MaxStars);
    }

    public static float? BestTime(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var name = SavedKeys.UserBestTime(key);
        var seconds = prefs.HasKey(name) ? prefs.GetFloat(name, float.NaN) : float.NaN;
        return float.IsFinite(seconds) && seconds >= 0f ? seconds : null;
    }

    /// <summary>A finish of the level: its stars by the level's par times, the best time and the most stars kept; nothing paid.</summary>
    public static FinishedRun Record(IPreferenceStore prefs, LevelInfo info, string key, float seconds)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(info);
        var timed = float.IsFinite(seconds) && seconds >= 0f;
        var stars = timed ? info.Stars(seconds) : 1;
        var storedStars = Stars(prefs, key);
        var before = BestTime(prefs, key);
        var changed = false;
        if (timed && (before is null || seconds < before))
        {
            prefs.SetFloat(SavedKeys.UserBestTime(key), seconds);
            changed = true;
        }

        var bestStars = Math.Max(stars, storedStars);
        if (bestStars != storedStars)
        {
            prefs.SetInt(SavedKeys.UserStars(key), bestStars);
            changed = true;
        }

        if (changed)
        {
            prefs.Save();
        }

        return new FinishedRun(info, timed ? seconds : null, before, stars, bestStars, FirstClear: storedStars == 0, Money: 0);
    }
}
