/*
 * Drives the weekly sign-in calendar through its panel and checks the slots marked, the money paid
 * and the values saved. Most tests set the clock, open the panel from the title page, press the
 * plain or the doubled button, tick so the press takes effect, and close it again. The clock must
 * be set before the panel opens, because an open panel keeps the day it opened on.
 * SavedKeys.SignNum holds the index of the last slot signed, with -1 for none, and
 * SavedKeys.SignData the time of that sign-in; several tests seed these two to start in the middle
 * of a week.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>The weekly sign-in, opened from the title page as a player opens it, day after day on a set clock.</summary>
public class SignInTests
{
    /// <summary>
    /// Money by slot index, not by weekday: a first sign-in on a Wednesday still pays 100. The
    /// full-week row takes its total from here, 2200.
    /// </summary>
    private static readonly int[] Pays = [100, 150, 200, 250, 300, 400, 800];

    /// <summary>Opens the calendar on that day, presses 签到 and closes it again.</summary>
    private static void SignOn(EconomyWorld w, DateTime day)
    {
        // The clock moves before the panel opens, since the panel takes its day at opening and a
        // later change would not reach it.
        w.Clock.Now = day;
        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();
        w.Close(dialog);
    }

    /// <summary>
    /// Reads whether each slot's mark is active in the hierarchy, so the panel must be open when
    /// this is called; on a closed panel every mark would read false.
    /// </summary>
    private static bool[] Marks(EconomyWorld w) =>
        [.. Enumerable.Range(0, QianDaoShiJian.Days).Select(k =>
            ScreensWorld.Find(w.SignIn, SignInScreen.SlotPrefix + k).Transform.Find(SignInScreen.MarkName)!.SceneObject.ActiveInHierarchy)];

    /// <summary>
    /// The numbers are day offsets from Monday 2024-06-03, so 7 is the next Monday and 211 is
    /// Tuesday 2024-12-31. In the row with 0, 1 and 7 the third sign-in falls in a new week: it
    /// pays slot 0 again, and one mark is left although three payments were made.
    /// </summary>
    public static TheoryData<string, int[], int, int> Weeks => new()
    {
        // days after the first Monday on which the player signs → slots marked at the last opening, money
        { "first run, Monday", [0], 1, 100 },
        { "Monday, Wednesday, Friday fill slots 0 to 2", [0, 2, 4], 3, 100 + 150 + 200 },
        { "Sunday belongs to the week of the Monday before", [0, 6], 2, 100 + 150 },
        { "a second sign-in on one day is ignored", [0, 0], 1, 100 },
        { "every day of a week", [0, 1, 2, 3, 4, 5, 6], 7, Pays.Sum() },
        { "the next Monday starts the calendar again", [0, 1, 7], 1, 100 + 150 + 100 },
        { "a new year inside one week", [211, 212], 2, 100 + 150 }, // 2024-12-31 and 2025-01-01
    };

    [Theory]
    [MemberData(nameof(Weeks))]
    public void SigningOnTheseDays_MarksTheSlots_AndPaysTheirAmounts(string what, int[] days, int marked, int money)
    {
        // The world starts with nothing saved, so the expected money is exactly the sum of the
        // payments.
        using var w = new EconomyWorld();

        foreach (var day in days)
        {
            SignOn(w, EconomyWorld.Monday.AddDays(day));
        }

        // SignOn closed the panel, and marks can only be read on an open one. The clock still
        // stands on the last day signed, so reopening does not move the calendar on.
        w.Open(EconomyScreens.SignInEntry);
        Assert.True(marked == Marks(w).Count(m => m), what);
        // Beyond the count, the marks must run from slot 0 without a gap: three sign-ins give
        // slots 0, 1 and 2, whatever weekdays they fell on.
        Assert.Equal(Enumerable.Range(0, 7).Select(k => k < marked), Marks(w));
        Assert.Equal(money, w.Money);
    }

    [Fact]
    public void FirstRun_ShowsNoMark_AndSlot0AsNext_ThenSigningPaysItAndClosesTheDay()
    {
        using var w = new EconomyWorld();
        var dialog = w.Open(EconomyScreens.SignInEntry);

        // No sign-in is -1 and not 0, because 0 already means that slot 0 is signed.
        Assert.Equal(-1, w.World.Prefs.GetInt(SavedKeys.SignNum, SavedKeys.SignNumDefault));
        Assert.All(Marks(w), m => Assert.False(m));
        Assert.Equal("signin_next", w.FaceOf(ScreensWorld.Find(dialog, "Tian0"))?.Name);
        Assert.Equal("signin_plain", w.FaceOf(ScreensWorld.Find(dialog, "Tian1"))?.Name);
        // The plain sign-in button holds the focus when the panel opens, so it can be pressed
        // without being chosen first.
        Assert.Equal("QianDao", w.Fx.Focused?.Name);

        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        Assert.Equal(100, w.Money);
        Assert.True(Marks(w)[0]);
        Assert.Equal("signin_plain", w.FaceOf(ScreensWorld.Find(dialog, "Tian1"))?.Name); // today is done: no next slot
        Assert.False(EconomyWorld.Pressable(dialog, "QianDao"));
        Assert.Equal(QianDaoShiJian.SignedLine, EconomyWorld.TextOf(ScreensWorld.Find(dialog, "ZhuangTai")));
        Assert.Equal(QianDaoShiJian.SignedToastPrefix + "100" + QianDaoShiJian.ToastSuffix, w.Toast);
        // The date is saved with its time of day in a sortable form without a zone; the
        // stored-date tests seed the same form.
        Assert.Equal("2024-06-03T10:00:00", w.World.Prefs.GetString(SavedKeys.SignData));
        // The wallet badge inside the panel must follow the payment while the panel stays open.
        Assert.Equal("100", ScreensWorld.Find(dialog, WalletBadge.TextName).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void AfterSixSignIns_TheSeventhSlotShowsItsOwnFace()
    {
        using var w = new EconomyWorld();
        // Six sign-ins from Monday to Saturday mark slots 0 to 5, which leaves slot 6 as the next
        // on Sunday.
        for (var day = 0; day < 6; day++)
        {
            SignOn(w, EconomyWorld.Monday.AddDays(day));
        }

        w.Clock.Now = EconomyWorld.Monday.AddDays(6);
        var dialog = w.Open(EconomyScreens.SignInEntry);

        Assert.Equal("signin_next_last", w.FaceOf(ScreensWorld.Find(dialog, "Tian6"))?.Name);
    }

    [Fact]
    public void DoubledSignIn_PaysTwiceTheSlotOnce_OnTheFrameAfterTheSdksReward_AndTheNextDayPaysPlain()
    {
        using var w = new EconomyWorld();
        var dialog = w.Open(EconomyScreens.SignInEntry);
        Assert.False(EconomyWorld.Pressable(dialog, "ShuangBei")); // no video loaded yet
        w.VideoLoads();
        Assert.True(EconomyWorld.Pressable(dialog, "ShuangBei"));

        EconomyWorld.Press(dialog, "ShuangBei");
        w.WatchVideoToTheEnd();
        Assert.Equal(0, w.Money); // rewarded on the SDK's thread; paid on the game's
        w.Tick();
        Assert.Equal(200, w.Money);
        // Thirty more frames show that the reward is used up by its first payment and not paid
        // again on later frames.
        w.Tick(30);
        Assert.Equal(200, w.Money);
        // The advert's overlay may already be gone by now, hence the null-conditional call.
        w.Fx.Sdk.CurrentOverlay?.Skip();
        w.Tick();
        w.Close(dialog);

        SignOn(w, EconomyWorld.Monday.AddDays(1));

        // Slot 0 doubled gives 200 and slot 1 plain gives 150; a doubling carried over would have
        // made the second payment 300.
        Assert.Equal(200 + 150, w.Money);
    }

    [Fact]
    public void SkippedVideo_SignsNothing()
    {
        using var w = new EconomyWorld();
        var dialog = w.Open(EconomyScreens.SignInEntry);
        w.VideoLoads();

        EconomyWorld.Press(dialog, "ShuangBei");
        // Two seconds of video and then a skip, so the advert ends before its reward is earned.
        w.Fx.Seconds(2);
        w.Fx.Sdk.CurrentOverlay!.Skip();
        w.Fx.Sdk.AdvanceClock(1.0);
        // The SDK answers on its own thread. Without this wait the money could still be 0 merely
        // because the answer had not arrived yet.
        Assert.True(w.Fx.Sdk.WaitUntilIdle());
        w.Tick(5);

        Assert.Equal(0, w.Money);
        Assert.True(EconomyWorld.Pressable(dialog, "QianDao"));
    }

    [Fact]
    public void DoubledReward_ForADayAlreadySigned_PaysNothing_AndDoesNotDoubleTheNextDay()
    {
        using var w = new EconomyWorld();
        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        // Calls the reward callback directly, with no video, as if a reward came in after the
        // plain sign-in. It must neither pay today nor stay pending until the next sign-in, which
        // would bring 300 instead of 150.
        ScreensWorld.Find(dialog, "ShuangBei").GetComponent<SuangBeiQiangDao>()!.AnZuoHuiDiao();
        w.Close(dialog);
        SignOn(w, EconomyWorld.Monday.AddDays(1));

        Assert.Equal(100 + 150, w.Money);
    }

    /// <summary>
    /// The test's clock stands on Wednesday 2024-06-05, so 06-04 lies in the same week and 05-31, a
    /// Friday, in the week before.
    /// </summary>
    public static TheoryData<string, string?, bool, bool> StoredDates => new()
    {
        // the stored "SignData", with "SignNum" 1 → the week's two slots kept, a warning logged
        { "missing", null, false, false },
        { "damaged", "kein Datum", false, true },
        { "empty", "", false, true },
        { "this week", "2024-06-04T09:00:00", true, false },
        { "last week", "2024-05-31T09:00:00", false, false },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void StoredSignInDate_IsKeptInItsWeek_AndAnythingUnreadableCountsAsNever(string what, string? stored, bool kept, bool warns)
    {
        using var w = new EconomyWorld(now: EconomyWorld.Monday.AddDays(2), seed: p =>
        {
            p.SetInt(SavedKeys.SignNum, 1);
            // A null row leaves the key absent, which counts as never signed without a warning; an
            // empty string is present but unreadable and does warn.
            if (stored is not null)
            {
                p.SetString(SavedKeys.SignData, stored);
            }
        });

        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        // SignNum 1 means slots 0 and 1 are signed. If the week is kept, the press marks slot 2
        // and pays 200; otherwise the calendar restarts, slot 0 pays 100 and slot 2 stays
        // unmarked.
        Assert.True(kept == Marks(w)[2], what);
        Assert.Equal(kept ? 200 : 100, w.Money);
        Assert.Equal(warns, w.World.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(SavedKeys.SignData, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-7, 1, 100)] // below "none signed": the first slot is next
    [InlineData(99, 7, 0)] // past the week: every slot is signed and nothing more is paid
    public void DamagedSignInCount_ReadsAsTheNearestTheCalendarHas(int stored, int marked, int money)
    {
        using var w = new EconomyWorld(now: EconomyWorld.Monday.AddDays(2), seed: p =>
        {
            p.SetInt(SavedKeys.SignNum, stored);
            // The date lies in the current week, on the day before, so the outcome depends on the
            // damaged count alone and not on a change of week.
            p.SetString(SavedKeys.SignData, "2024-06-04T09:00:00");
        });

        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        Assert.Equal(marked, Marks(w).Count(m => m));
        Assert.Equal(money, w.Money);
    }

    [Fact]
    public void ClockSetBackByADay_NeverPaysADayTwice_AndTheCalendarWaitsForTheClockToCatchUp()
    {
        using var w = new EconomyWorld();
        SignOn(w, EconomyWorld.Monday.AddDays(2)); // Wednesday: slot 0

        // Tuesday 10:00 and Tuesday 16:00, both earlier than the Wednesday already signed.
        foreach (var back in new[] { EconomyWorld.Monday.AddDays(1), EconomyWorld.Monday.AddHours(30) })
        {
            w.Clock.Now = back;
            var dialog = w.Open(EconomyScreens.SignInEntry);
            Assert.False(EconomyWorld.Pressable(dialog, "QianDao"));
            Assert.Equal(QianDaoShiJian.SetBackLine, EconomyWorld.TextOf(ScreensWorld.Find(dialog, "ZhuangTai")));
            // The press on the disabled button and the direct reward callback try both ways of
            // being paid; neither may change the money or the count.
            EconomyWorld.Press(dialog, "QianDao");
            ScreensWorld.Find(dialog, "ShuangBei").GetComponent<SuangBeiQiangDao>()!.AnZuoHuiDiao();
            w.Tick();
            w.Close(dialog);
        }

        Assert.Equal(100, w.Money);
        // The fallback is -1, so reading 0 proves that the stored count is still there.
        Assert.Equal(0, w.World.Prefs.GetInt(SavedKeys.SignNum, -1));

        SignOn(w, EconomyWorld.Monday.AddDays(3)); // Thursday: slot 1
        Assert.Equal(100 + 150, w.Money);
    }

    [Fact]
    public void PanelLeftOpenAcrossMidnight_KeepsTheDayItOpenedOn()
    {
        // Monday 10:00 plus 13.99 hours is about 23:59 on Monday.
        using var w = new EconomyWorld(now: EconomyWorld.Monday.AddHours(13.99));
        var dialog = w.Open(EconomyScreens.SignInEntry);
        EconomyWorld.Press(dialog, "QianDao");
        w.Clock.Now = EconomyWorld.Monday.AddDays(1);
        w.Tick();

        // The clock now reads Tuesday, but the panel still counts as Monday, which is signed, so
        // this press pays nothing. Tuesday's 150 comes only after closing and reopening.
        EconomyWorld.Press(dialog, "QianDao");
        w.Tick();

        Assert.Equal(100, w.Money);
        w.Close(dialog);
        SignOn(w, EconomyWorld.Monday.AddDays(1));
        Assert.Equal(250, w.Money);
    }
}
