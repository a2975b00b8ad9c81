/*
 * Feeds the reward screens saved values that normal play would not leave behind, and checks what
 * they make of them. Each test seeds the preferences before the scene loads, opens a dialog from
 * the title page and reads its labels, counts and buttons. A count outside its range is taken as
 * the nearest end of it, and a date far ahead is taken as now, so a lock it causes ends with the
 * next day.
 */
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>Saved counts outside their range and dates far ahead of the clock (a hand-edited file, a clock once set to 2099).</summary>
public class CountsAndDatesTests
{
    /// <summary>
    /// The game's own formatter writes the date, so the seeded count belongs to the clock's current
    /// day or week and is not dropped as an old one.
    /// </summary>
    private static string Today => JingTaiLei.DateTimeText(EconomyWorld.Monday);

    /// <summary>
    /// The quotes around the key make it match as a whole name, not as part of a longer one.
    /// </summary>
    private static int Warnings(EconomyWorld w, string key) =>
        w.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"", StringComparison.Ordinal));

    [Fact]
    public void ANegativeAdvertCount_DatedToday_CountsAsNone_AndCountsOnFromOne()
    {
        using var w = new EconomyWorld(seed: p =>
        {
            p.SetInt(SavedKeys.FreeMoneyCount, -1000);
            p.SetString(SavedKeys.FreeMoneyDate, Today);
        });

        var dialog = w.Open(EconomyScreens.FreeMoneyEntry);
        Assert.Equal(MianFeiJinBi.LeftPrefix + MianFeiJinBi.PerDay + MianFeiJinBi.LeftSuffix, EconomyWorld.TextOf(ScreensWorld.Find(dialog, "ShengYu")));
        EconomyWorld.Press(ScreensWorld.Find(dialog, "MianFeiJinBi"), "AnNiu");
        w.Host.ClickAdvert();
        w.Tick();

        // Counting goes on from 0, so 1 is stored and not -999.
        Assert.Equal(1, w.World.Prefs.GetInt(SavedKeys.FreeMoneyCount));
        Assert.Equal(500, w.Money);
        Assert.Equal(1, Warnings(w, SavedKeys.FreeMoneyCount));
    }

    [Fact]
    public void ALotteryCountPastItsWeek_CountsAsUsedUp()
    {
        using var w = new EconomyWorld(seed: p =>
        {
            p.SetInt(SavedKeys.LotteryAdCount, 99);
            p.SetString(SavedKeys.LotteryAdDate, Today);
        });

        w.Open(EconomyScreens.LotteryEntry);

        // 99 is cut down to the weekly limit, which leaves no advert spin.
        Assert.Equal(ChouJiang.PerWeek, w.AdvertSpin.TakenThisWeek);
        Assert.Equal(1, Warnings(w, SavedKeys.LotteryAdCount));
    }

    [Fact]
    public void ANegativeWallet_ReadsAsEmpty_SoASignInPaysInFull()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, -1000));

        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        // The wallet counts from 0, so the first day's 100 arrives whole and is not swallowed by
        // the stored -1000.
        Assert.Equal(100, w.Money);
        Assert.Equal(1, Warnings(w, SavedKeys.Money));
    }

    [Fact]
    public void ASignInDatedFarAhead_CountsAsNow_WithAWarning_AndLocksOutNoMoreThanADay()
    {
        using var w = new EconomyWorld(seed: p =>
        {
            p.SetInt(SavedKeys.SignNum, 2);
            p.SetString(SavedKeys.SignData, "2099-01-01T12:00:00");
        });

        var dialog = w.Open(EconomyScreens.SignInEntry);
        // Taken as now, the stored date means that today is already signed.
        Assert.False(EconomyWorld.Pressable(dialog, "QianDao"));
        Assert.Equal(QianDaoShiJian.SignedLine, EconomyWorld.TextOf(ScreensWorld.Find(dialog, "ZhuangTai")));
        Assert.Equal(1, Warnings(w, SavedKeys.SignData));
        w.Close(dialog);

        // One day on the clock is enough to sign again, although the stored text named 2099.
        w.Clock.Now = EconomyWorld.Monday.AddDays(1);
        dialog = w.Open(EconomyScreens.SignInEntry);
        Assert.True(EconomyWorld.Pressable(dialog, "QianDao"));
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        // Had the stored 2 been dropped with the date, the pay would be the first day's 100.
        Assert.Equal(250, w.Money); // the fourth day of the week it kept
    }

    [Fact]
    public void FreeMoneyUsedUpOnADateFarAhead_IsBackTheNextDay()
    {
        using var w = new EconomyWorld(seed: p =>
        {
            p.SetInt(SavedKeys.FreeMoneyCount, MianFeiJinBi.PerDay);
            p.SetString(SavedKeys.FreeMoneyDate, "2099-06-03T10:00:00");
        });

        var dialog = w.Open(EconomyScreens.FreeMoneyEntry);
        // The full count still holds for today, so the button stays hidden until the clock moves
        // on.
        Assert.False(EconomyWorld.Shown(ScreensWorld.Find(dialog, "MianFeiJinBi"), "AnNiu"));
        w.Close(dialog);

        w.Clock.Now = EconomyWorld.Monday.AddDays(1);
        dialog = w.Open(EconomyScreens.FreeMoneyEntry);

        Assert.True(EconomyWorld.Shown(ScreensWorld.Find(dialog, "MianFeiJinBi"), "AnNiu"));
        Assert.Equal(0, w.FreeMoneyRow.TakenToday);
    }
}
