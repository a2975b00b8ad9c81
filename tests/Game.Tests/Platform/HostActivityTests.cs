/*
 * Drives GuangGaoTool, the game's way into its host, inside an AdWorld and checks what comes back.
 * A test asks for an advert, answers it through w.Host.ClickAdvert or CloseAdvert, and then reads
 * which CallbackRecorder heard AnZuoHuiDiao (clicked) or AnZuoHuiDiaoOV (closed). The recorders
 * must exist in the world before the answer, so Buttons is called first wherever callbacks are
 * checked. The last tests go around GuangGaoTool and use w.Host.Call by name, to pin which calls
 * are refused.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Services;
using QiaoKuai.Game.Tests.Services;

namespace QiaoKuai.Game.Tests.Platform;

/// <summary>Stands in for a reward button: records which host callbacks reach it, and on which thread.</summary>
public abstract class CallbackRecorder : Behaviour
{
    /// <summary>
    /// Calls are kept in order and never merged, so a callback sent twice shows as two entries.
    /// </summary>
    public List<(string Callback, int Thread)> Heard { get; } = [];

    public void AnZuoHuiDiao() => Heard.Add((nameof(AnZuoHuiDiao), Environment.CurrentManagedThreadId));

    public void AnZuoHuiDiaoOV() => Heard.Add((nameof(AnZuoHuiDiaoOV), Environment.CurrentManagedThreadId));
}

// Named as the game's reward buttons, which is how the host picks who asked.
public sealed class MianFeiJinBi : CallbackRecorder;

public sealed class GuangGaoJiaShiJian : CallbackRecorder;

public sealed class GuangGaoGoumai : CallbackRecorder;

public class HostActivityTests
{
    /// <summary>
    /// Each recorder sits on an object bearing its class's name. The order of the tuple follows the
    /// kinds 1, 2 and 3 of JiHuoGuangGao.
    /// </summary>
    private static (CallbackRecorder Money, CallbackRecorder Time, CallbackRecorder Vehicle) Buttons(AdWorld w) => (
        w.World.CreateObject("MianFeiJinBi").AddComponent<MianFeiJinBi>(),
        w.World.CreateObject("GuangGaoJiaShiJian").AddComponent<GuangGaoJiaShiJian>(),
        w.World.CreateObject("GuangGaoGoumai").AddComponent<GuangGaoGoumai>());

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void GetGgType_AnswersThePolicyNumberOfTheSettings(int policy)
    {
        using var w = new AdWorld(policy);

        Assert.Equal(policy, new GuangGaoTool().GetGgType());
    }

    [Theory]
    [InlineData(1, false, true, "AnZuoHuiDiao")]
    [InlineData(1, false, false, "AnZuoHuiDiaoOV")]
    [InlineData(2, false, true, "AnZuoHuiDiao")]
    [InlineData(2, false, false, "AnZuoHuiDiaoOV")]
    [InlineData(3, false, true, "AnZuoHuiDiao")]
    [InlineData(3, true, false, "AnZuoHuiDiaoOV")]
    [InlineData(3, true, true, "AnZuoHuiDiao")]
    public void RewardAdvert_SendsExactlyOneCallback_ToTheButtonThatAsked_OnTheMainThread(int kind, bool videoAd, bool clicked, string expected)
    {
        using var w = new AdWorld(3);
        var (money, time, vehicle) = Buttons(w);
        // VideoAd takes no kind, so in its rows the 3 only selects the recorder: its answer is
        // expected at GuangGaoGoumai, the same button as for JiHuoGuangGao(true, 3).
        var asker = kind switch { 1 => money, 2 => time, _ => vehicle };

        if (videoAd)
        {
            new GuangGaoTool().VideoAd();
        }
        else
        {
            new GuangGaoTool().JiHuoGuangGao(true, kind);
        }

        // Asking alone must not pay out; the callback may come only with the click or the close.
        Assert.Empty(asker.Heard);
        if (clicked)
        {
            w.Host.ClickAdvert();
        }
        else
        {
            w.Host.CloseAdvert();
        }

        // Other tests here read the answer without a tick, so these two frames leave room for a
        // late second callback to be counted.
        w.Tick(2);
        Assert.Equal([(expected, w.MainThreadId)], asker.Heard);
        // The asker already has one entry, so a total of 1 means the two other buttons heard
        // nothing.
        Assert.Equal(1, money.Heard.Count + time.Heard.Count + vehicle.Heard.Count);
        Assert.Null(w.Host.Open);
    }

    [Fact]
    public void RewardAdvert_ButtonsOfTheOverlay_SendTheCallbacks()
    {
        using var w = new AdWorld(2);
        var (money, _, _) = Buttons(w);

        new GuangGaoTool().JiHuoGuangGao(true, 1);
        // Presses the real button instead of calling ClickAdvert, which covers the way from the
        // overlay to the callback. Single also fails if the canvas has no button named Click, or
        // two.
        var click = w.Host.Open!.Canvas.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Click");
        click.Press();

        Assert.Equal("AnZuoHuiDiao", Assert.Single(money.Heard).Callback);
    }

    [Fact]
    public void PlainAdvert_SendsNoCallback_WhicheverButtonIsPressed()
    {
        using var w = new AdWorld(2);
        var (money, time, vehicle) = Buttons(w);

        new GuangGaoTool().JiHuoGuangGao(false, 0);
        w.Host.ClickAdvert();
        new GuangGaoTool().JiHuoGuangGao(false, 0);
        w.Host.CloseAdvert();

        Assert.Empty(money.Heard.Concat(time.Heard).Concat(vehicle.Heard));
        // Shows that both adverts did open, so the silence above is not that of adverts that never
        // ran.
        Assert.Equal(2, w.Host.AdvertsShown);
    }

    [Fact]
    public void AskerGoneBeforeTheAnswer_GetsNothing_AndItIsLogged()
    {
        using var w = new AdWorld(2);
        var (money, _, _) = Buttons(w);

        new GuangGaoTool().JiHuoGuangGao(true, 1);
        // The object is only switched off, not destroyed: an inactive asker counts as gone too.
        money.SceneObject.SetActive(false);
        w.Host.ClickAdvert();

        Assert.Empty(money.Heard);
        Assert.Contains("is gone", w.AllLogText, StringComparison.Ordinal);
    }

    [Fact]
    public void SecondAdvertWhileOneIsOpen_AnswersTheFirstAsClosed()
    {
        using var w = new AdWorld(2);
        var (money, time, _) = Buttons(w);

        new GuangGaoTool().JiHuoGuangGao(true, 1);
        new GuangGaoTool().JiHuoGuangGao(true, 2);
        // Objects destroyed or about to be may still be listed, so they are left out; one live
        // overlay must remain, that of the second request.
        Assert.Single(w.World.Objects, o => o.Name == "HostAdvert" && !o.IsDestroyPending && !o.IsDestroyed);
        w.Host.ClickAdvert();

        // The click belongs to the second advert. The first asker got its closed answer when the
        // second request came in, so neither button is left waiting.
        Assert.Equal(["AnZuoHuiDiaoOV"], money.Heard.Select(h => h.Callback));
        Assert.Equal(["AnZuoHuiDiao"], time.Heard.Select(h => h.Callback));
    }

    [Theory]
    [InlineData(true, "Click")]
    [InlineData(false, "Close")]
    public void TheHostsAdvert_FocusesItsClick_OnlyWhenAClickEarnsAReward(bool reward, string focused)
    {
        using var w = new AdWorld(2);

        new GuangGaoTool().JiHuoGuangGao(reward, 0);
        w.Tick();
        w.Tick();

        // With no focus at all the name is null, which matches neither row and fails.
        Assert.Equal(focused, w.World.GetSystem<EventSystem>()!.Focused?.Name);
    }

    [Fact]
    public void JiHuoGuangGao_LogsTheAdvertLineBeforeTheHostIsCalled()
    {
        using var w = new AdWorld(2);

        new GuangGaoTool().JiHuoGuangGao(false, 0);

        var lines = w.Log.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("弹广告") < lines.FindIndex(l => l.StartsWith("host advert", StringComparison.Ordinal)));
    }

    [Fact]
    public void TuShi_ShowsItsTextOnScreen()
    {
        using var w = new AdWorld(2);

        new GuangGaoTool().TuShi("点击广告免费领取500钞票");

        Assert.Equal("点击广告免费领取500钞票", ToastQueue.Of(w.World).Current?.Text);
    }

    /// <summary>
    /// In row order: an unknown name, an argument too few, the right two in swapped order, a number
    /// where text belongs, and an argument too many. Arguments travel as plain objects, so the
    /// compiler cannot catch these and the call itself has to.
    /// </summary>
    public static TheoryData<string, object?[]> BadCalls() => new()
    {
        { "NoSuchMethod", [] },
        { "JiHuoGuangGao", [true] },
        { "JiHuoGuangGao", [1, true] },
        { "TuShi", [5] },
        { "VideoAd", [1] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void HostCall_ToAMissingMethodOrWithWrongArguments_Throws_AsTheBridgeDoes(string method, object?[] args)
    {
        using var w = new AdWorld(2);

        Assert.Throws<HostCallException>(() => w.Host.Call(method, args));
        Assert.Null(w.Host.Open);
    }

    [Fact]
    public void GetGgType_AskedForAnotherType_Throws()
    {
        using var w = new AdWorld(2);

        // GetGgType answers a number, so asking it for a string must fail. The final check matters
        // for VideoAd: a call refused for its result type must not leave an advert open.
        Assert.Throws<HostCallException>(() => w.Host.Call<string>("GetGgType"));
        Assert.Throws<HostCallException>(() => w.Host.Call<int>("VideoAd"));
        Assert.Throws<HostCallException>(() => w.Host.Call<int>("NoSuchMethod"));
        Assert.Null(w.Host.Open);
    }
}
