/*
 * Checks that the money labels follow the stored money, whether it changes through
 * JingTaiLei.SetQian, which raises a shared flag, or is written straight to the store. The tests
 * put labels into a small world, change the money and tick one frame before reading the texts. The
 * last one looks for the label on the real title page.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

public class WalletLabelTests
{
    /// <summary>
    /// Builds a label by hand. Its text field is assigned after the component is added and before
    /// the first tick, so tick once before reading the value.
    /// </summary>
    private static JiBiShiJian Label(PlayStateWorld fx, string name)
    {
        var o = fx.World.Spawn(new SceneObject(name, new RectTransform()));
        var label = o.AddComponent<JiBiShiJian>();
        label.text = o.AddComponent<Text>();
        return label;
    }

    [Fact]
    public void SetQian_WithThreeLabelsLive_EveryLabelShowsTheMoney_AndTheFlagGoesDown()
    {
        using var fx = new PlayStateWorld(seed: p => p.SetInt(SavedKeys.Money, 40));
        var labels = new[] { Label(fx, "a"), Label(fx, "b"), Label(fx, "c") };
        fx.Tick();
        Assert.All(labels, l => Assert.Equal("40", l.text!.Value));

        JingTaiLei.SetQian(250);
        fx.Tick();

        Assert.All(labels, l => Assert.Equal("250", l.text!.Value));
        // The flag may only go down once every label has read the money; a label that cleared it
        // too early would leave the others on 40.
        Assert.False(JingTaiLei.GetBool()[0]);
    }

    [Fact]
    public void MoneyWrittenPastTheFlag_ShowsOnEveryLabelByTheNextFrame()
    {
        using var fx = new PlayStateWorld();
        var labels = new[] { Label(fx, "a"), Label(fx, "b") };
        fx.Tick();

        // The skin shop and the free money write the key without raising the flag.
        fx.Prefs.SetInt(SavedKeys.Money, 777);
        fx.Tick();

        Assert.All(labels, l => Assert.Equal("777", l.text!.Value));
    }

    [Fact]
    public void SetQian_ToTheSameMoney_StillRaisesTheFlag_AndALabelShowsIt()
    {
        using var fx = new PlayStateWorld();
        var label = Label(fx, "a");
        fx.Tick();
        // Overwrites the text behind the label's back, so only a real refresh can bring back the
        // 0.
        label.text!.Value = "stale";

        // The money is already 0, so no change of value could trigger the refresh; the raised flag
        // has to.
        JingTaiLei.SetQian(0);
        Assert.True(JingTaiLei.GetBool()[0]);
        fx.Tick();

        Assert.Equal("0", label.text.Value);
    }

    [Fact]
    public void GengXingQian_ShowsTheMoneyEveryFrame_OnItsOwnText()
    {
        using var fx = new PlayStateWorld(seed: p => p.SetInt(SavedKeys.Money, 5));
        var o = fx.World.Spawn(new SceneObject("qian", new RectTransform()));
        var text = o.AddComponent<Text>();
        // This component is given no text field; it has to find the Text on its own object.
        o.AddComponent<GengXingQian>();
        fx.Tick();
        Assert.Equal("5", text.Value);

        fx.Prefs.SetInt(SavedKeys.Money, 1200);
        fx.Tick();

        Assert.Equal("1200", text.Value);
    }

    [Fact]
    public void TitlePage_CarriesAWalletLabel_ShowingTheStoredMoney()
    {
        using var fx = new ScreensWorld(seed: p => p.SetInt(SavedKeys.Money, 321));
        fx.Tick();

        var label = fx.TitlePage.GetComponentInChildren<JiBiShiJian>();

        Assert.NotNull(label);
        Assert.Equal("321", label.text!.Value);
    }
}
