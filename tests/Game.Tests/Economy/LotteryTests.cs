/*
 * Checks the lottery wheel through a whole game world: a cell is drawn when the wheel opens, a
 * spin runs a fast phase and then a slow one on fixed physics steps, and the prize is paid only
 * when it is collected. The first tests call the draw functions directly; the others open the
 * wheel, press its buttons by name, step frames until a prize waits, then collect and compare the
 * money. UntilPrize, SeedDrawing and AdvertSpin carry the shared steps. Expected values depend on
 * the draw, so DrawnCell is read after opening or forced by a seed.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>The lottery wheel: its weights, its spins frame by frame, the paid spin and the weekly advert spins.</summary>
public class LotteryTests
{
    /// <summary>
    /// Indexed by cell, and adding up to 999, the largest draw. A cell owns the draws after the sum
    /// of the weights before it: cells 0 and 1 take 160, so cell 2 with weight 20 owns 161 to 180.
    /// </summary>
    private static readonly int[] Weights = [150, 10, 20, 150, 150, 150, 150, 10, 150, 59];

    /// <summary>
    /// Each cell appears with the first and the last draw of its range, so a boundary that is off
    /// by one fails on one side or the other. For example 790 is the last draw of cell 7 and 791
    /// the first of cell 8.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(150, 0)]
    [InlineData(151, 1)]
    [InlineData(160, 1)]
    [InlineData(161, 2)]
    [InlineData(180, 2)]
    [InlineData(181, 3)]
    [InlineData(330, 3)]
    [InlineData(331, 4)]
    [InlineData(480, 4)]
    [InlineData(481, 5)]
    [InlineData(630, 5)]
    [InlineData(631, 6)]
    [InlineData(780, 6)]
    [InlineData(781, 7)]
    [InlineData(790, 7)]
    [InlineData(791, 8)]
    [InlineData(940, 8)]
    [InlineData(941, 9)]
    [InlineData(999, 9)]
    public void WeightTable_MapsEachDrawToItsCell(int r, int cell)
    {
        Assert.Equal(cell, kaishichouJiang.ZhongJiangHao1(r));
    }

    [Fact]
    public void ManyDraws_WithAFixedSeed_FallOnTheCellsByTheirWeights()
    {
        // Enough draws for the rarest cells to be measured: weight 10 of 999 gives about 300 hits
        // expected.
        const int draws = 30_000;
        // The fixed seed makes the run repeatable, so the statistical check below cannot fail now
        // and then by chance.
        var random = new Random(20240603);
        var counts = new int[kaishichouJiang.Cells];
        var fast = new HashSet<int>();
        for (var k = 0; k < draws; k++)
        {
            counts[kaishichouJiang.DrawWinner(random)]++;
            fast.Add(kaishichouJiang.DrawFastMoves(random));
        }

        for (var cell = 0; cell < counts.Length; cell++)
        {
            var p = Weights[cell] / 999.0;
            var expected = draws * p;
            // Five standard deviations of a binomial count. For weight 10 that is 5 × √(300.3 ×
            // 0.99), about 86, so cell 1 must be hit between about 214 and 386 times.
            var spread = 5 * Math.Sqrt(draws * p * (1 - p));
            Assert.InRange(counts[cell], expected - spread, expected + spread);
        }

        // The second argument of Range is a count, so this is 60 to 79. Equality demands that each
        // of the twenty values came up and that nothing outside them did.
        Assert.Equal(Enumerable.Range(60, 20), fast.Order());
    }

    /// <summary>Steps frames until the spin has ended on its prize (at most 15 s).</summary>
    private static void UntilPrize(EconomyWorld w) =>
        Assert.True(w.Fx.RunUntil(() => w.Wheel.PrizeWaiting, 60 * 15), "the spin did not end");

    [Fact]
    public void PaidSpin_TakesThePrice_StopsOnTheDrawnCell_AndTheCollectPaysItsPrize()
    {
        // The price of a spin is 200, so 1000 leaves the 800 expected below.
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 1000));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        // The cell is drawn when the wheel opens, before any press, so it can be noted here and
        // compared with where the spin ends.
        var drawn = w.Wheel.DrawnCell;
        Assert.Equal("KaiShi", w.Fx.Focused?.Name);

        EconomyWorld.Press(wheel, "KaiShi");
        Assert.Equal(800, w.Money);
        // Half a second is well inside the fast phase: at least 60 moves, one every two steps of
        // 0.02 s, take more than 2.4 s.
        w.Tick(30);
        Assert.True(w.Wheel.IsSpinning);
        Assert.False(EconomyWorld.Pressable(wheel, "KaiShi"));
        Assert.False(EconomyWorld.Pressable(wheel, "GuanBi")); // no way out with the price paid
        // The highlight is read once and then used to find its cell object; cells 4 and 9 have a
        // lit picture of their own.
        var lit = w.Wheel.HighlightedCell;
        Assert.Equal("lottery_lit" + (lit is 4 or 9 ? "_special" : ""), w.FaceOf(ScreensWorld.Find(wheel, "Ge" + lit))?.Name);

        UntilPrize(w);
        // Amounts is indexed by cell, so the cell noted before the spin gives the expected prize.
        var prize = LotteryScreen.Amounts[drawn];
        Assert.Equal(drawn, w.Wheel.HighlightedCell);
        var reward = ScreensWorld.Find(wheel, LotteryScreen.RewardName);
        Assert.True(reward.ActiveInHierarchy);
        Assert.Equal(kaishichouJiang.PrizePrefix + prize, EconomyWorld.TextOf(ScreensWorld.Find(reward, "Card").Transform.Find("Text")!.SceneObject));
        Assert.Equal(800, w.Money); // the prize comes with the collect only
        // The panel in front is read only after one more frame has run.
        w.Tick();
        Assert.Same(reward.GetComponent<UiPanel>(), w.Fx.Front);

        w.Fx.Press(KeyCode.Escape); // the reward panel's back collects too
        Assert.Equal(800 + prize, w.Money);
        // Collecting closes both the reward panel and the wheel beneath it.
        Assert.False(wheel.ActiveSelf);
        Assert.False(reward.ActiveSelf);
        Assert.Equal(kaishichouJiang.CollectedToastPrefix + prize + QianDaoShiJian.ToastSuffix, w.Toast);

        // The next opening has a fresh draw and no prize left on screen.
        w.Open(EconomyScreens.LotteryEntry);
        Assert.False(reward.ActiveInHierarchy);
        Assert.False(w.Wheel.IsSpinning);
    }

    /// <summary>
    /// The cases sit on both sides of the price: 199 is refused and left untouched, while exactly
    /// 200 is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(199, false, 199)]
    [InlineData(200, true, 0)]
    [InlineData(5000, true, 4800)]
    public void PaidSpin_BelowThePrice_SaysSo_AndAboveIt_Spins(int money, bool spins, int left)
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, money));
        var wheel = w.Open(EconomyScreens.LotteryEntry);

        EconomyWorld.Press(wheel, "KaiShi");
        w.Tick();

        Assert.Equal(spins, w.Wheel.IsSpinning);
        Assert.Equal(left, w.Money);
        // A spin that starts shows no toast at all, hence null.
        Assert.Equal(spins ? null : kaishichouJiang.NotEnoughMoney, w.Toast);
    }

    [Fact]
    public void Spin_StandsStillWhileTheTimeScaleIs0()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 1000));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        EconomyWorld.Press(wheel, "KaiShi");
        // Some way into the fast phase, so that there is a moving state to freeze.
        w.Tick(20);
        var lit = w.Wheel.HighlightedCell;
        var left = w.Wheel.FastMovesLeft;

        w.World.Time.TimeScale = 0f;
        // Two seconds of frames go by with no game time, and neither the lit cell nor the count of
        // moves may change.
        w.Tick(120);
        Assert.Equal((lit, left, true), (w.Wheel.HighlightedCell, w.Wheel.FastMovesLeft, w.Wheel.IsSpinning));

        w.World.Time.TimeScale = 1f;
        // Two frames of 1/60 s hold only one or two physics steps, enough for the count to go on
        // from where it froze.
        w.Tick(2);
        Assert.NotEqual(left, w.Wheel.FastMovesLeft);
        UntilPrize(w);
    }

    [Fact]
    public void FastPhase_MovesEveryTwoSteps_AfterThreeForTheFirstMove()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 1000));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        // Taken before the press, as the number of fast moves is already drawn; the moves made are
        // this number less what is left.
        var fast = w.Wheel.FastMovesLeft;
        EconomyWorld.Press(wheel, "KaiShi");

        // One frame of 1/60 s holds at most one physics step of 0.02 s: step by step, by the fixed time itself.
        var moves = new List<int>();
        for (var step = 1; step <= 9; step++)
        {
            w.Fx.Tick(1, 0.02);
            moves.Add(fast - w.Wheel.FastMovesLeft);
        }

        // Moves fall on steps 3, 5, 7 and 9. The first needs three steps and the others two, so
        // four have been made after step 9.
        Assert.Equal([0, 0, 1, 1, 2, 2, 3, 3, 4], moves);
    }

    /// <summary>
    /// A seed whose draw as the wheel opens (the fast moves, then the cell) gives what the test needs; the wheel
    /// takes its draws from the world's seeded source and from nothing else.
    /// </summary>
    private static int SeedDrawing(Func<int, bool> cellWanted) => Enumerable.Range(1, 100_000).First(seed =>
    {
        // The draws must be taken in the wheel's own order. With the cell drawn first, the same
        // seed would give another cell than the wheel gets. The number of fast moves is thrown
        // away here, but drawing it moves the source on. If no seed up to 100,000 fits, First
        // throws.
        var random = new Random(seed);
        kaishichouJiang.DrawFastMoves(random);
        return cellWanted(kaishichouJiang.DrawWinner(random));
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void EveryCell_CanBeDrawn_AndItsSpinEndsOnIt_AndPaysItsAmount(int cell)
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 1000), randomSeed: SeedDrawing(c => c == cell));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        // Confirms that the seed search and the wheel draw alike; if their order drifted apart,
        // this would fail before the spin is judged.
        Assert.Equal(cell, w.Wheel.DrawnCell);

        EconomyWorld.Press(wheel, "KaiShi");
        UntilPrize(w);

        Assert.Equal(cell, w.Wheel.HighlightedCell);
        Assert.Equal("lottery_lit" + (cell is 4 or 9 ? "_special" : ""), w.FaceOf(ScreensWorld.Find(wheel, "Ge" + cell))?.Name);
        EconomyWorld.Press(wheel, "LingQu");
        w.Tick();
        // 1000 less the price of 200, plus the amount of the cell.
        Assert.Equal(800 + LotteryScreen.Amounts[cell], w.Money);
        Assert.False(wheel.ActiveSelf);
    }

    [Fact]
    public void SlowPhase_MovesOneCellEveryTenSteps_AndEndsTheStepAfterItReachesTheDrawnCell()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 1000));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        EconomyWorld.Press(wheel, "KaiShi");
        for (var step = 0; w.Wheel.FastMovesLeft > 0; step++)
        {
            // A guard against an endless loop. The longest fast phase, 79 moves, ends on step 3 +
            // 78 × 2 = 159, under the limit.
            Assert.True(step < 200, "the fast phase did not end");
            w.Fx.Tick(1, 0.02);
        }

        // Steps counted from the one that made the last fast move; a move shows as a new highlighted cell.
        var moves = new List<(int Step, int Cell)>();
        // The cell lit by the last fast move; the first slow move is seen as a change from it.
        var lit = w.Wheel.HighlightedCell;
        var steps = 0;
        while (!w.Wheel.PrizeWaiting)
        {
            Assert.True(steps < 200, "the slow phase did not end");
            w.Fx.Tick(1, 0.02);
            steps++;
            if (w.Wheel.HighlightedCell != lit)
            {
                lit = w.Wheel.HighlightedCell;
                moves.Add((steps, lit));
            }
        }

        Assert.True(moves.Count >= 2, $"this seed makes {moves.Count} slow moves; the cadence needs two or more");
        // Move k, counted from 0, must fall on step 10 × (k + 1): 10, 20, 30 and so on.
        Assert.Equal(moves.Select((_, k) => 10 * (k + 1)), moves.Select(m => m.Step));
        // Skip(1) zipped with the full list pairs each move with the one before it, so First is
        // the later of the two. The remainder takes the highlight from cell 9 round to cell 0.
        Assert.All(moves.Skip(1).Zip(moves), p => Assert.Equal((p.Second.Cell + 1) % kaishichouJiang.Cells, p.First.Cell));
        Assert.Equal(w.Wheel.DrawnCell, moves[^1].Cell);
        // Arriving does not end the spin at once; if the last move falls on step 30, the prize
        // waits from step 31.
        Assert.Equal(moves[^1].Step + 1, steps);
    }

    /// <summary>The weekly advert spin's button and the spins it gives when the host's advert is clicked.</summary>
    private static void AdvertSpin(EconomyWorld w, bool click)
    {
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        EconomyWorld.Press(wheel, "AnNiu");
        Assert.NotNull(w.Host.Open);
        if (click)
        {
            w.Host.ClickAdvert();
        }
        else
        {
            w.Host.CloseAdvert();
        }

        w.Tick();
        if (click)
        {
            UntilPrize(w);
            EconomyWorld.Press(wheel, "LingQu");
            w.Tick();
        }
        else
        {
            w.Close(wheel);
        }
    }

    [Fact]
    public void AdvertSpins_AreThreeAWeek_AndANewWeekGivesThreeMore_ButAClockSetBackDoesNot()
    {
        // A Wednesday, so that the clock can go back and forward across the bounds of the week.
        using var w = new EconomyWorld(now: EconomyWorld.Monday.AddDays(2));
        for (var k = 0; k < ChouJiang.PerWeek; k++)
        {
            Assert.True(EconomyWorld.Shown(w.Open(EconomyScreens.LotteryEntry), "AnNiu"));
            AdvertSpin(w, click: true);
        }

        Assert.True(w.Money > 0);
        Assert.Equal(3, w.World.Prefs.GetInt(SavedKeys.LotteryAdCount, 0));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        Assert.False(EconomyWorld.Shown(wheel, "AnNiu"));
        Assert.Equal(ChouJiang.UsedUpLine, EconomyWorld.TextOf(ScreensWorld.Find(wheel, "ShengYu")));
        w.Close(wheel);

        // Monday less five days is the Wednesday of the week before. A different week alone must
        // not renew the spins; it has to be a later one.
        w.Clock.Now = EconomyWorld.Monday.AddDays(-5); // set back into the week before
        Assert.False(EconomyWorld.Shown(w.Open(EconomyScreens.LotteryEntry), "AnNiu"));
        w.Close(w.Lottery);

        w.Clock.Now = EconomyWorld.Monday.AddDays(7); // the next Monday
        wheel = w.Open(EconomyScreens.LotteryEntry);
        Assert.True(EconomyWorld.Shown(wheel, "AnNiu"));
        Assert.Equal(ChouJiang.LeftPrefix + "3" + ChouJiang.LeftSuffix, EconomyWorld.TextOf(ScreensWorld.Find(wheel, "ShengYu")));
        // The stored count is already back at 0 on opening the wheel in the new week, before any
        // spin is taken.
        Assert.Equal(0, w.World.Prefs.GetInt(SavedKeys.LotteryAdCount, 0));
    }

    [Fact]
    public void RefusedAdvertSpin_SaysSo_AndSpinsNothing()
    {
        using var w = new EconomyWorld();

        AdvertSpin(w, click: false);

        // The click's prompt shows first; the refusal comes after it.
        Assert.Equal(ChouJiang.Prompt, w.Toast);
        // Toasts show one after another, so time must pass the first one's full duration before
        // the refusal can be read.
        ToastQueue.Of(w.World).Advance(ToastQueue.LongSeconds + 0.01);
        Assert.Equal(ChouJiang.RefusedText, w.Toast);
        Assert.False(w.Wheel.IsSpinning);
        // A refused advert does not use up one of the week's three spins.
        Assert.Equal(0, w.World.Prefs.GetInt(SavedKeys.LotteryAdCount, 0));
    }

    [Fact]
    public void VideoSpin_SpinsFree_OnceTheVideoHasPaid()
    {
        // 30 is below the price of 200, so a spin that starts here cannot have been a paid one.
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 30));
        var wheel = w.Open(EconomyScreens.LotteryEntry);
        // The video button stays unusable until a video has loaded.
        Assert.False(EconomyWorld.Pressable(wheel, "ShiPin"));
        w.VideoLoads();
        w.Tick();
        Assert.True(EconomyWorld.Pressable(wheel, "ShiPin"));

        EconomyWorld.Press(wheel, "ShiPin");
        w.WatchVideoToTheEnd();
        // Closes an overlay if one is still up after the video; the null check lets the test go on
        // when there is none.
        w.Fx.Sdk.CurrentOverlay?.Skip();
        w.Tick();

        Assert.True(w.Wheel.IsSpinning);
        Assert.Equal(30, w.Money);
    }

    [Fact]
    public void LotteryPlacement_BringsAHostAdvert_OnlyUnderPolicy4()
    {
        foreach (var (policy, advert) in new[] { (2, false), (4, true) })
        {
            using var w = new EconomyWorld(policy: policy);
            // Comparing with the count just before the opening leaves out adverts shown earlier,
            // such as at the start.
            var before = w.Host.AdvertsShown;
            w.Open(EconomyScreens.LotteryEntry);
            Assert.Equal(advert, w.Host.AdvertsShown > before);
        }
    }
}
