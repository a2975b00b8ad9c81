/*
 * Plays the advert rewards through the main scene that EconomyWorld loads, with its desktop host
 * standing for the phone's advert side. A test opens the dialog and presses a reward button, which
 * opens the host's advert; it then answers by ClickAdvert, CloseAdvert or a direct AnZuoHuiDiao
 * call. The answer is only taken up by the next Tick, so wallet, day count and toasts are read
 * after it. Toasts queue one behind another, so a result's text is read only once the prompt's
 * time has been advanced past.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>The host-advert rewards of 免费钞票: each clicked advert pays once, on the game's thread, within the day's limit.</summary>
public class AdvertRewardTests
{
    /// <summary>Opens 免费钞票 and presses the free-money button: the host's advert is open.</summary>
    private static SceneObject AskForMoney(EconomyWorld w)
    {
        var dialog = w.Open(EconomyScreens.FreeMoneyEntry);
        EconomyWorld.Press(ScreensWorld.Find(dialog, "MianFeiJinBi"), "AnNiu");
        // Without an open advert of this kind, the answers the tests give next would belong to no
        // request.
        Assert.Equal(MianFeiJinBi.Kind, w.Host.Open?.Kind);
        return dialog;
    }

    [Fact]
    public void ClickedAdvert_Pays500Once_HoweverOftenTheHostAnswers()
    {
        // Starting from 37 shows that the reward is added to the wallet: 37 + 500 = 537.
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 37));
        var dialog = AskForMoney(w);
        w.Tick();
        Assert.Same(w.Host.Open!.Canvas.SceneObject.GetComponent<UiPanel>(), w.Fx.Front);

        w.Host.ClickAdvert();
        w.FreeMoneyRow.AnZuoHuiDiao(); // a second answer to the same advert
        w.Tick();

        Assert.Equal(537, w.Money);
        Assert.Equal(1, w.FreeMoneyRow.TakenToday);
        Assert.Equal(MianFeiJinBi.Prompt, w.Toast);
        // The prompt still holds the front of the queue; going just beyond its time brings up the
        // text queued behind it.
        ToastQueue.Of(w.World).Advance(ToastQueue.LongSeconds + 0.01);
        Assert.Equal(MianFeiJinBi.GrantedText, w.Toast);
        Assert.Equal(1, w.Fx.Store.Saves);
        // One of the five daily adverts is used, so the row must say 4.
        Assert.Equal(MianFeiJinBi.LeftPrefix + "4" + MianFeiJinBi.LeftSuffix, EconomyWorld.TextOf(ScreensWorld.Find(dialog, "ShengYu")));
        Assert.Equal("537", EconomyWorld.TextOf(ScreensWorld.Find(dialog, WalletBadge.TextName)));
    }

    [Fact]
    public void ClosedAdvert_GrantsNothing_AndSaysSo()
    {
        using var w = new EconomyWorld();
        AskForMoney(w);

        w.Host.CloseAdvert();
        w.FreeMoneyRow.AnZuoHuiDiao(); // a grant after the refusal answers nothing that was asked
        w.Tick();

        Assert.Equal(0, w.Money);
        Assert.Equal(0, w.FreeMoneyRow.TakenToday);
        ToastQueue.Of(w.World).Advance(ToastQueue.LongSeconds + 0.01); // past the prompt
        Assert.Equal(MianFeiJinBi.RefusedText, w.Toast);
    }

    [Fact]
    public void GrantFromAnotherThread_IsPaidOnTheGamesThread_AtTheNextFrame()
    {
        using var w = new EconomyWorld();
        AskForMoney(w);
        // The row is looked up here so that the other thread makes no search of the scene, only
        // the two calls.
        var row = w.FreeMoneyRow;

        // An exception escaping a plain thread would end the test process, so it is carried back
        // and asserted here.
        Exception? failed = null;
        var host = new Thread(() =>
        {
            try
            {
                row.AnZuoHuiDiao();
                row.AnZuoHuiDiao();
            }
            catch (Exception ex)
            {
                failed = ex;
            }
        });
        host.Start();
        host.Join();

        Assert.Null(failed);
        // Join has returned, so both calls are over, yet nothing is paid until a frame runs.
        Assert.Equal(0, w.Money);
        w.Tick();
        Assert.Equal(500, w.Money);
        // Further frames show that the second call was not kept back for a later payment.
        w.Tick(10);
        Assert.Equal(500, w.Money);
    }

    [Fact]
    public void FiveGrants_HideTheButton_UntilTheNextDay_AndAClockSetBackDoesNotBringItBack()
    {
        // Starting on Thursday leaves room to set the clock back to Tuesday later in the test.
        using var w = new EconomyWorld(now: EconomyWorld.Monday.AddDays(3));
        for (var k = 0; k < MianFeiJinBi.PerDay; k++)
        {
            var dialog = AskForMoney(w);
            w.Host.ClickAdvert();
            w.Tick();
            w.Close(dialog);
        }

        Assert.Equal(2500, w.Money);
        var again = w.Open(EconomyScreens.FreeMoneyEntry);
        Assert.False(EconomyWorld.Shown(ScreensWorld.Find(again, "MianFeiJinBi"), "AnNiu"));
        Assert.Equal(MianFeiJinBi.UsedUpLine, EconomyWorld.TextOf(ScreensWorld.Find(again, "ShengYu")));
        Assert.Equal("AnNiu", w.Fx.Focused?.Name); // the extra-time button takes the focus instead
        w.Close(again);

        // Tuesday differs from the day of the grants but lies before it, so the used-up count must
        // stand.
        w.Clock.Now = EconomyWorld.Monday.AddDays(1);
        again = w.Open(EconomyScreens.FreeMoneyEntry);
        Assert.False(EconomyWorld.Shown(ScreensWorld.Find(again, "MianFeiJinBi"), "AnNiu"));
        w.Close(again);

        // Friday is the first day after the grants, and the count starts again from 0.
        w.Clock.Now = EconomyWorld.Monday.AddDays(4);
        again = w.Open(EconomyScreens.FreeMoneyEntry);
        Assert.True(EconomyWorld.Shown(ScreensWorld.Find(again, "MianFeiJinBi"), "AnNiu"));
        Assert.Equal(0, w.FreeMoneyRow.TakenToday);
    }

    [Fact]
    public void ExtraTime_SaysItsMessage_AndChangesNothing()
    {
        using var w = new EconomyWorld(seed: p => p.SetInt(SavedKeys.Money, 10));
        var dialog = w.Open(EconomyScreens.FreeMoneyEntry);

        EconomyWorld.Press(ScreensWorld.Find(dialog, "GuangGaoJiaShiJian"), "AnNiu");
        Assert.Equal(GuangGaoJiaShiJian.Kind, w.Host.Open?.Kind);
        Assert.Equal(GuangGaoJiaShiJian.Prompt, w.Toast);
        w.Host.ClickAdvert();
        w.Tick();

        ToastQueue.Of(w.World).Advance(ToastQueue.LongSeconds + 0.01);
        Assert.Equal(GuangGaoJiaShiJian.GrantedText, w.Toast);
        Assert.Equal(10, w.Money);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void RewardButtons_ShowOnlyUnderPolicies2To4(int policy, bool shown)
    {
        using var w = new EconomyWorld(policy: policy);
        var free = w.Open(EconomyScreens.FreeMoneyEntry);
        // Both values are read while the dialog is open: Shown asks for ActiveInHierarchy, which
        // closing the dialog would turn false.
        var buttons = new[]
        {
            EconomyWorld.Shown(ScreensWorld.Find(free, "MianFeiJinBi"), "AnNiu"),
            EconomyWorld.Shown(ScreensWorld.Find(free, "GuangGaoJiaShiJian"), "AnNiu"),
        };
        if (!shown)
        {
            Assert.Equal(MianFeiJinBi.NoAdvertsLine, EconomyWorld.TextOf(ScreensWorld.Find(free, "ShengYu")));
            Assert.Equal("GuanBi", w.Fx.Focused?.Name);
        }

        w.Close(free);
        var lottery = w.Open(EconomyScreens.LotteryEntry);

        Assert.Equal([shown, shown, shown], [.. buttons, EconomyWorld.Shown(lottery, "AnNiu")]);
    }
}
