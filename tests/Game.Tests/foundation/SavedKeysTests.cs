/*
 * Pins the contract of the saved-state keys. One test reflects over the constants of SavedKeys so
 * that they and the All list can't drift apart; the others read a PlayStateWorld store to fix what
 * a missing key gives.
 */
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Foundation;

public class SavedKeysTests
{
    /// <summary>
    /// String constants whose names end in "Default" are left out as values, not keys, so a new
    /// default needs that suffix or this test takes it for a key.
    /// </summary>
    [Fact]
    public void All_ListsEveryKeyOnce()
    {
        // Two readers sharing a key text by a slip would silently share saved state.
        var keys = typeof(SavedKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Default", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // Both sides are sorted, so the order of All is free, but a missing or repeated entry
        // fails.
        Assert.Equal(keys.Order(StringComparer.Ordinal), SavedKeys.All.Order(StringComparer.Ordinal));
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void SignNum_AfterDelete_ReadsMinusOneNotZero()
    {
        using var fx = new PlayStateWorld();
        fx.Prefs.SetInt(SavedKeys.SignNum, 3);

        fx.Prefs.DeleteKey(SavedKeys.SignNum);

        // The -1 comes from the default passed here, once the stored 3 is gone.
        Assert.Equal(-1, fx.Prefs.GetInt(SavedKeys.SignNum, SavedKeys.SignNumDefault));
    }

    [Fact]
    public void FirstRun_EveryKeyReadsItsDefault()
    {
        using var fx = new PlayStateWorld(withGlobal: false);

        Assert.Equal(0, JingTaiLei.GetQian());
        Assert.Equal(0, fx.Prefs.GetInt(SavedKeys.HighestLevel, 0));
        Assert.Equal(-1, fx.Prefs.GetInt(SavedKeys.SignNum, SavedKeys.SignNumDefault));
        Assert.Equal(0, fx.Prefs.GetInt(SavedKeys.FreeMoneyCount, 0));
        Assert.Equal(0, fx.Prefs.GetInt(SavedKeys.LotteryAdCount, 0));
        Assert.Equal(0f, fx.Prefs.GetFloat(SavedKeys.TiltHorizontal, 0f));
        Assert.Equal(0f, fx.Prefs.GetFloat(SavedKeys.TiltVertical, 0f));
        Assert.Equal("", fx.Prefs.GetString(SavedKeys.Scores));
        Assert.Equal(DateTime.MinValue, JingTaiLei.ReadDateTime(SavedKeys.SignData));
        Assert.Equal([true, false, false, false, false], JingTaiLei.ReadFlagList(SavedKeys.Owned, SavedKeys.FiveItemDefault));
        Assert.Equal(
            [true, false, false, false, false, false, false, false],
            JingTaiLei.ReadFlagList(SavedKeys.InUse, SavedKeys.EightItemDefault));
    }
}
