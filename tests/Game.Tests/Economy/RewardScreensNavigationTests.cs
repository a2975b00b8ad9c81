/*
 * Drives the reward screens by scripted key and pad presses instead of pressing buttons by name,
 * so that focus order and panel order are tested as a player meets them. The round trip runs once
 * per input device, with Controls supplying the script words for each. It walks down the title
 * page's column, opening and leaving each screen in turn. The other two tests use the focused
 * button of an open screen to sign in and to spin and collect.
 */
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>签到, 抽奖 and 免费钞票 are reached from the title page by keys alone and by the pad alone, and left again the same way.</summary>
public class RewardScreensNavigationTests
{
    /// <summary>
    /// The strings are the event part of a script line; Press adds the time in front. ToString
    /// gives the bare name, which keeps the test case titles short.
    /// </summary>
    public sealed record Controls(string Name, string Confirm, string Back, string Up, string Down, string Right)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Controls> Both =>
    [
        new("keyboard", "key press Return", "key press Escape", "key press Up", "key press Down", "key press Right"),
        new("pad", "pad press A", "pad press B", "pad press Up", "pad press Down", "pad press Right"),
    ];

    [Theory]
    [MemberData(nameof(Both))]
    public void EachRewardScreen_OpensFromTheTitlePage_AndItsBackActionReturnsThere(Controls c)
    {
        using var w = new EconomyWorld();
        var fx = w.Fx;
        void Press(string what) => fx.Play("0 " + what);
        Assert.Equal("KaiShi", fx.Focused?.Name);

        // From 开始游戏 right into the column of entries, then up to its top.
        Press(c.Right);
        Press(c.Up);
        Press(c.Up);
        Assert.Equal(EconomyScreens.SignInEntry, fx.Focused?.Name);

        // The order must be that of the column from top to bottom, since the Down that ends each
        // round has to land on the next entry.
        var screens = new[] { (EconomyScreens.SignInEntry, w.SignIn, "QianDao"), (EconomyScreens.LotteryEntry, w.Lottery, "KaiShi"), (EconomyScreens.FreeMoneyEntry, w.FreeMoney, "AnNiu") };
        foreach (var (entry, screen, main) in screens)
        {
            Assert.Equal(entry, fx.Focused?.Name);
            Press(c.Confirm);
            Assert.True(screen.ActiveSelf, entry);
            Assert.Same(screen.GetComponent<UiPanel>(), fx.Front);
            Assert.Equal(main, fx.Focused?.Name);

            Press(c.Back);
            Assert.False(screen.ActiveSelf, entry);
            // Going back must restore the focus to the entry it came from, or the Down below would
            // start from the wrong place.
            Assert.Equal(entry, fx.Focused?.Name);
            Press(c.Down);
        }
    }

    [Fact]
    public void SignInByKeys_PaysTheDay_AndTheFocusMovesToWhatIsLeft()
    {
        using var w = new EconomyWorld();
        w.Open(EconomyScreens.SignInEntry);

        w.Fx.Play("0 key press Return");

        Assert.Equal(100, w.Money);
        // The focus was on the sign-in button, which has done its work for the day, so it passes
        // to the close button.
        Assert.Equal("GuanBi", w.Fx.Focused?.Name);
    }

    [Fact]
    public void WheelByPad_SpinsAndCollects()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 500));
        var wheel = w.Open(EconomyScreens.LotteryEntry);

        w.Fx.Play("0 pad press A");
        Assert.True(w.Fx.RunUntil(() => w.Wheel.PrizeWaiting, 60 * 15));
        // The focus is on the collect button only after a further frame; pressing A before that
        // could miss it.
        w.Tick();
        Assert.Equal("LingQu", w.Fx.Focused?.Name);
        w.Fx.Play("0 pad press A");

        // 500 less the price of 200 leaves 300. The lit cell stays readable after the wheel has
        // closed.
        Assert.Equal(300 + LotteryScreen.Amounts[w.Wheel.HighlightedCell], w.Money);
        Assert.False(wheel.ActiveSelf);
    }
}
