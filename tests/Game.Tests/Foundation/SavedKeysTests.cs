using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Foundation;

public class SavedKeysTests
{
    [Fact]
    public void All_ListsEveryKeyOnce()
    {
        // Two readers sharing a key text by a slip would silently share saved state.
        var texts = typeof(SavedKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Default", StringComparison.Ordinal))
            .ToList();
        var keys = texts.Where(f => !f.Name.EndsWith("Prefix", StringComparison.Ordinal)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var prefixes = texts.Where(f => f.Name.EndsWith("Prefix", StringComparison.Ordinal)).Select(f => (string)f.GetRawConstantValue()!).ToList();

        Assert.Equal(keys.Order(StringComparer.Ordinal), SavedKeys.All.Order(StringComparer.Ordinal));
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(prefixes.Order(StringComparer.Ordinal), SavedKeys.Prefixes.Order(StringComparer.Ordinal));

        // A per-level key must never read as another key, nor one prefix's keys as another's.
        Assert.DoesNotContain(keys, k => prefixes.Any(p => k.StartsWith(p, StringComparison.Ordinal)));
        Assert.DoesNotContain(prefixes, p => prefixes.Any(q => q != p && p.StartsWith(q, StringComparison.Ordinal)));
        Assert.Equal(["GuanKa_ZuiJia_12", "GuanKa_XingXing_12"], [SavedKeys.BestTime(12), SavedKeys.Stars(12)]);
    }

    [Fact]
    public void FirstRun_TheGamesReadersGiveTheirDefaults_WithoutWritingThemBack()
    {
        using var fx = new PlayStateWorld(withGlobal: false);

        Assert.Equal(0, JingTaiLei.GetQian());
        Assert.Equal(DateTime.MinValue, JingTaiLei.ReadDateTime(SavedKeys.SignData));
        Assert.Equal([true, false, false, false, false], JingTaiLei.ReadFlagList(SavedKeys.Owned, SavedKeys.FiveItemDefault));
        Assert.Equal(
            [true, false, false, false, false, false, false, false],
            JingTaiLei.ReadFlagList(SavedKeys.InUse, SavedKeys.EightItemDefault));

        // A reader that stored its default would freeze today's default into every player's save.
        Assert.All(SavedKeys.All, key => Assert.False(fx.Prefs.HasKey(key), key));
    }
}
