/*
 * Exercises the saved-data helpers of JingTaiLei: money, flag lists stored as comma-separated
 * text, dates stored as text, and calendar comparisons. Tests that touch storage open a
 * PlayStateWorld, act through JingTaiLei, and often read fx.Prefs to check the raw value left
 * behind. SetQian and GetBool also depend on the play state, so some tests tick before using
 * fx.State, while others leave the global object out to see the failure. The calendar tests need
 * no world, since they only compare dates.
 */
using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Foundation;

public class WalletTests
{
    [Fact]
    public void GetQian_OnFirstRun_ReadsZero()
    {
        using var fx = new PlayStateWorld();

        Assert.Equal(0, JingTaiLei.GetQian());
    }

    [Fact]
    public void SetQian_StoresTheMoneyAndRaisesTheMoneyFlag()
    {
        using var fx = new PlayStateWorld();
        fx.Tick();

        JingTaiLei.SetQian(350);

        Assert.Equal(350, JingTaiLei.GetQian());
        // The fallback of -1 tells a missing key apart from a stored amount, and the literal key
        // makes this fail if the key's text changes, which would cut players off from their saved
        // money.
        Assert.Equal(350, fx.Prefs.GetInt("JinQian_int", -1));
        Assert.True(fx.State!.GetBool()[0]);
    }

    [Fact]
    public void SetQian_WithTheValueAlreadyHeld_StillRaisesTheMoneyFlag()
    {
        using var fx = new PlayStateWorld();
        fx.Tick();

        // A first run already reads 0, so this call changes no amount and the flag can only come
        // from the call itself.
        JingTaiLei.SetQian(0);

        Assert.True(fx.State!.GetBool()[0]);
    }

    [Fact]
    public void SetQian_WithoutPlayState_StoresTheMoneyBeforeFailing()
    {
        using var fx = new PlayStateWorld(withGlobal: false);

        Assert.Throws<InvalidOperationException>(() => JingTaiLei.SetQian(90));
        // The money is stored before the play state is needed, so a caller that catches this
        // exception must not assume the amount was left alone.
        Assert.Equal(90, JingTaiLei.GetQian());
    }

    [Fact]
    public void GetBool_ReturnsThePlayStateArrayItself()
    {
        using var fx = new PlayStateWorld();
        fx.Tick();

        var flags = JingTaiLei.GetBool();
        flags[0] = true;
        // Callers share one array with the play state. Handing out a copy would break code that
        // lowers a flag in place.
        Assert.Same(fx.State!.GetBool(), flags);
        Assert.True(JingTaiLei.GetBool()[0]);

        // A money display lowers it in place; the next reader sees it lowered.
        JingTaiLei.GetBool()[0] = false;
        Assert.False(flags[0]);
    }

    [Fact]
    public void GetBool_DoesNotTakeThePlayStateFromTheAdvertTag()
    {
        // "QuanJu" is the advert policy holder's tag, one letter shorter than the global object's.
        using var fx = new PlayStateWorld(withGlobal: false);
        // The lookalike carries a real ShuJuCuLi, so a lookup by component type alone would find
        // it and not throw.
        var lookalike = new SceneObject("GgHolder") { Tag = "QuanJu" };
        lookalike.AddComponent<ShuJuCuLi>();
        fx.World.Spawn(lookalike);

        Assert.Throws<InvalidOperationException>(() => JingTaiLei.GetBool());
    }

    [Theory]
    [InlineData(SavedKeys.FiveItemDefault, 5)]
    [InlineData(SavedKeys.EightItemDefault, 8)]
    public void ReadFlagList_OnFirstRun_OwnsAndUsesOnlyTheFirstItem(string defaultText, int length)
    {
        using var fx = new PlayStateWorld();

        foreach (var key in new[] { SavedKeys.Owned, SavedKeys.InUse })
        {
            // Nothing is stored yet, so the length comes from defaultText alone: the same key
            // gives 5 entries with one default and 8 with the other.
            var flags = JingTaiLei.ReadFlagList(key, defaultText);
            Assert.Equal(length, flags.Length);
            Assert.True(flags[0]);
            Assert.All(flags[1..], Assert.False);
        }
    }

    [Fact]
    public void ReadFlagList_AfterTheVehicleShopStoredEight_GivesTheFiveEntryReaderEight()
    {
        using var fx = new PlayStateWorld();
        // OnlyFlag(8, 6) marks the seventh of eight entries. Once a list is stored, its own length
        // wins over the default's, so a reader that passes the five-entry default can still meet
        // index 6 and must not assume five entries.
        JingTaiLei.WriteFlagList(SavedKeys.InUse, JingTaiLei.OnlyFlag(8, 6));

        var flags = JingTaiLei.ReadFlagList(SavedKeys.InUse, SavedKeys.FiveItemDefault);

        Assert.Equal(8, flags.Length);
        Assert.Equal(6, Array.IndexOf(flags, true));
    }

    [Fact]
    public void WriteFlagList_WritesLowerCaseWithoutSpaces_AndReadingIgnoresCase()
    {
        using var fx = new PlayStateWorld();
        JingTaiLei.WriteFlagList(SavedKeys.Owned, [true, false, true]);
        Assert.Equal("true,false,true", fx.Prefs.GetString(SavedKeys.Owned));

        fx.Prefs.SetString(SavedKeys.Owned, "TRUE,False,tRuE");
        Assert.Equal([true, false, true], JingTaiLei.ReadFlagList(SavedKeys.Owned, SavedKeys.FiveItemDefault));
    }

    [Theory]
    [InlineData("true,,false")]
    [InlineData("true,yes")]
    [InlineData("")]
    public void ReadFlagList_WithDamagedEntry_FailsAndLeavesTheStoredText(string damaged)
    {
        using var fx = new PlayStateWorld();
        fx.Prefs.SetString(SavedKeys.Owned, damaged);

        Assert.Throws<FormatException>(() => JingTaiLei.ReadFlagList(SavedKeys.Owned, SavedKeys.FiveItemDefault));
        // The "?" fallback would come back if the failed read had removed the key, so equality
        // proves the text is still stored.
        Assert.Equal(damaged, fx.Prefs.GetString(SavedKeys.Owned, "?"));
    }

    /// <summary>
    /// An index past the end marks nothing and does not throw: count 3 with index 5 gives three
    /// false entries.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "true,false,false,false,false")]
    [InlineData(8, 7, "false,false,false,false,false,false,false,true")]
    [InlineData(3, 5, "false,false,false")]
    public void OnlyFlag_MarksOneItemInUse(int count, int index, string expected)
    {
        Assert.Equal(expected, JingTaiLei.FlagListText(JingTaiLei.OnlyFlag(count, index)));
    }

    [Theory]
    [InlineData(SavedKeys.SignData)]
    [InlineData(SavedKeys.FreeMoneyDate)]
    [InlineData(SavedKeys.LotteryAdDate)]
    public void ReadDateTime_OnFirstRun_ReadsAsNever(string key)
    {
        using var fx = new PlayStateWorld();

        Assert.Equal(DateTime.MinValue, JingTaiLei.ReadDateTime(key));
    }

    [Theory]
    [InlineData("zh-CN", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "zh-CN")]
    [InlineData("", "ar-SA")]
    public void WriteDateTime_ReadsBackTheSameSecond_WhenTheCultureChangesBetweenRuns(string writtenIn, string readIn)
    {
        using var fx = new PlayStateWorld();
        // The test changes the current culture, so the finally block puts it back for whatever
        // runs next on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var when = new DateTime(2024, 12, 30, 21, 5, 9);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writtenIn);
            JingTaiLei.WriteDateTime(SavedKeys.SignData, when);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readIn);

            // The stored text must be the same whichever culture wrote it. The ar-SA row matters
            // for reading, because that culture's default calendar is not Gregorian and would take
            // the year 2024 differently.
            Assert.Equal("2024-12-30T21:05:09", fx.Prefs.GetString(SavedKeys.SignData));
            Assert.Equal(when, JingTaiLei.ReadDateTime(SavedKeys.SignData));
            Assert.Equal(DateTime.MinValue, JingTaiLei.ReadDateTime(SavedKeys.FreeMoneyDate));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ReadDateTime_OfAnOlderSaveInTheCulturesOwnForm_StillReads()
    {
        using var fx = new PlayStateWorld();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("zh-CN");
            var when = new DateTime(2024, 6, 5, 8, 30, 0);
            // Writes straight to Prefs to get zh-CN's own date format instead of the fixed form
            // that WriteDateTime stores. The reader has to accept both while zh-CN is current.
            fx.Prefs.SetString(SavedKeys.LotteryAdDate, when.ToString(CultureInfo.CurrentCulture));

            Assert.Equal(when, JingTaiLei.ReadDateTime(SavedKeys.LotteryAdDate));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("2024-13-45T99:00:00")]
    public void ReadDateTime_WithDamagedText_ReadsAsNever_WithAWarning_AndLeavesTheStoredText(string damaged)
    {
        using var fx = new PlayStateWorld();
        fx.Prefs.SetString(SavedKeys.SignData, damaged);

        Assert.Equal(DateTime.MinValue, JingTaiLei.ReadDateTime(SavedKeys.SignData));
        // A damaged date gives DateTime.MinValue where a damaged flag list throws, so this
        // warning, which names the key, is what tells the two causes of "never" apart.
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SavedKeys.SignData, StringComparison.Ordinal));
        Assert.Equal(damaged, fx.Prefs.GetString(SavedKeys.SignData));
    }

    // 2024-06-03 is a Monday.
    [Theory]
    [InlineData("2024-06-03 00:00", "2024-06-09 23:59", true)] // Sunday belongs to the week that began six days earlier
    [InlineData("2024-06-09 23:59", "2024-06-10 00:00", false)] // the next Monday starts a new week
    [InlineData("2024-06-05 10:00", "2024-06-07 18:00", true)]
    [InlineData("2024-06-05 10:00", "2023-06-07 10:00", false)]
    [InlineData("2024-12-31 08:00", "2025-01-05 08:00", true)] // a week across the new year
    [InlineData("0001-01-01 00:00", "2024-06-03 00:00", false)] // never is never this week
    public void IsSameWeek_UsesMondayBasedWeeks(string a, string b, bool expected)
    {
        Assert.Equal(expected, JingTaiLei.IsSameWeek(Parse(a), Parse(b)));
        // The order of the two dates must not matter, so each row is also checked the other way
        // round.
        Assert.Equal(expected, JingTaiLei.IsSameWeek(Parse(b), Parse(a)));
    }

    /// <summary>
    /// Sunday closes the week, so 2024-06-09 goes back six days to 2024-06-03. .NET numbers Sunday
    /// as 0, which makes it the case a plain subtraction gets wrong. 0001-01-01 is itself a Monday,
    /// so DateTime.MinValue moves back zero days and does not fall out of range.
    /// </summary>
    [Theory]
    [InlineData("2024-06-03 07:30", "2024-06-03 07:30")]
    [InlineData("2024-06-09 22:15", "2024-06-03 22:15")]
    [InlineData("2024-06-06 12:00", "2024-06-03 12:00")]
    [InlineData("0001-01-01 00:00", "0001-01-01 00:00")]
    public void GetMonday_GoesBackToMonday_KeepingTheTimeOfDay(string day, string monday)
    {
        Assert.Equal(Parse(monday), JingTaiLei.GetMonday(Parse(day)));
    }

    /// <summary>
    /// The last two rows keep day number 3 but change the month or the year, so comparing the day
    /// number alone would fail them. The second row is one minute apart yet spans midnight.
    /// </summary>
    [Theory]
    [InlineData("2024-06-03 00:00", "2024-06-03 23:59", true)]
    [InlineData("2024-06-03 23:59", "2024-06-04 00:00", false)]
    [InlineData("2024-06-03 12:00", "2024-07-03 12:00", false)]
    [InlineData("2024-06-03 12:00", "2023-06-03 12:00", false)]
    public void IsOneDay_ComparesTheCalendarDayOnly(string a, string b, bool expected)
    {
        Assert.Equal(expected, JingTaiLei.IsOneDay(Parse(a), Parse(b)));
    }

    /// <summary>
    /// The exact format and invariant culture make the rows mean the same on any machine, and a
    /// mistyped row throws.
    /// </summary>
    private static DateTime Parse(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
