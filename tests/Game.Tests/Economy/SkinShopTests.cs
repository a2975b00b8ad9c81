/*
 * Checks the skin shop from the title page on: the faces of its cards, buying with money or for an
 * advert, trying on and wearing an outfit, and the lists it saves. The tests build a ShopWorld,
 * seeding the store where they need a starting state, open the shop, press a card and then work in
 * the purchase window that an unowned card brings up. Results are read back from the saved
 * strings, from the card faces and, for outfits, from the materials on the figures. Ownership and
 * wearing are separate lists, so a purchase alone does not dress the character.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

public class SkinShopTests
{
    /// <summary>
    /// Looks at the image inside the face and at its own switch only, so parents that are inactive
    /// do not change the answer.
    /// </summary>
    private static bool Shown(SceneObject card, string face) => card.Transform.Find(face)!.Find(GouMai.ImageName)!.SceneObject.ActiveSelf;

    /// <summary>
    /// Gives one letter per card in card order: W worn, u owned and usable, $ for sale, ? none of
    /// these. The checks run in that order, so a card showing two faces reads as the earlier one.
    /// </summary>
    private static string Faces(ShopWorld w) => string.Concat(w.SkinShop.Che.Select(c =>
        Shown(c!, GouMai.InUseName) ? "W" : Shown(c!, GouMai.UseFaceName) ? "u" : Shown(c!, GouMai.PriceTagName) ? "$" : "?"));

    /// <summary>
    /// Builds a saved list of eight entries with the given indexes true; Flags(0, 2) is
    /// "true,false,true,false,false,false,false,false". Flags() without arguments would give eight
    /// times false, which differs from a missing key.
    /// </summary>
    private static string Flags(params int[] on) => string.Join(",", Enumerable.Range(0, 8).Select(k => on.Contains(k) ? "true" : "false"));

    [Fact]
    public void AFreshInstall_WearsOutfitZero_AndPricesEveryOther()
    {
        using var w = new ShopWorld();

        w.Open(EconomyScreens.SkinEntry);

        Assert.Equal("W$$$$$$$", Faces(w));
        Assert.Equal(Outfits.Prices.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            w.SkinShop.Che.Select(c => c!.Transform.Find($"{GouMai.PriceTagName}/{GouMai.TextName}")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value));
        Assert.False(w.Window.ActiveSelf);
        // The showcase counts from 1 while characters count from 0, so character 0 has ID 1.
        Assert.Equal(1, w.Showcase.ID); // the character in use, character 0, is on show
    }

    [Theory]
    [InlineData(300, 2, 0, true)] // exactly the price
    [InlineData(5000, 7, 2500, true)]
    [InlineData(299, 2, 299, false)]
    public void TheWindowsBuyButton_BuysTheCardWhenTheWalletHoldsItsPrice_ElseTheWindowStaysOpen(int money, int card, int left, bool bought)
    {
        // Only the money is seeded. Outfit 0 counts as owned without a saved list, and the other
        // cards are for sale.
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, money));
        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(card);
        Assert.True(w.Window.ActiveSelf);

        w.PressInWindow(SkinShopScreen.BuyName);

        Assert.Equal(left, w.Money);
        // The first purchase writes the whole list, and outfit 0, until then owned without being
        // saved, is written along with the new card. A failed purchase writes nothing, so the key
        // stays absent.
        Assert.Equal(bought ? Flags(0, card) : "(none)", w.SkinOwned);
        Assert.Equal(!bought, w.Window.ActiveSelf);
        Assert.Equal(bought ? 0 : 1, w.Toasts.Count(t => t == GouMai.ShortText));
        Assert.Equal("(none)", w.SkinInUse); // bought, not yet worn
        Assert.Equal(bought ? 'u' : '$', Faces(w)[card]);
        // The wallet label on the screen must agree with the store after a purchase and after a
        // refusal alike.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), w.SkinScreen.GetComponentInChildren<JiBiShiJian>()!.text!.Value);
    }

    [Fact]
    public void AnOwnedCard_IsPutOnAtAPress_AndExactlyOneIsWorn()
    {
        using var w = new ShopWorld(seed: p => p.SetString(SavedKeys.SkinOwned, Flags(0, 3, 5)));
        w.Open(EconomyScreens.SkinEntry);
        // No worn outfit is saved, so outfit 0 shows as worn while 3 and 5 are merely owned.
        Assert.Equal("W$$u$u$$", Faces(w));

        w.PressSkinCard(5);
        Assert.Equal(Flags(5), w.SkinInUse);
        Assert.False(w.Window.ActiveSelf); // an owned card opens nothing
        w.PressSkinCard(3);

        // Putting on 3 replaces the whole list, so the true at 5 is gone and there is again a
        // single worn entry.
        Assert.Equal(Flags(3), w.SkinInUse);
        Assert.Equal("u$$W$u$$", Faces(w));
        Assert.Equal("(none)", w.InUse); // the character shop's choice is untouched
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)] // the last two cannot be had for an advert
    [InlineData(7, false)]
    public void ThePurchaseWindow_OffersTheAdvert_ForAllButTheLastTwo(int card, bool offered)
    {
        // A saved list naming only outfit 1 leaves card 0 unowned. On a fresh install card 0 would
        // be owned and worn, and pressing it would not open the window.
        using var w = new ShopWorld(seed: p => p.SetString(SavedKeys.SkinOwned, Flags(1)));
        w.Open(EconomyScreens.SkinEntry);

        w.PressSkinCard(card);

        Assert.True(w.Window.ActiveSelf);
        Assert.Equal(offered, ScreensWorld.Find(w.Window, GouMai.AdvertButtonName).ActiveInHierarchy);
        Assert.Equal(Outfits.Names[card], w.SkinShop.MingZi!.Value);
    }

    [Fact]
    public void AWatchedAdvert_UnlocksTheOpenCardOnce_AndAnAnswerNobodyAskedForGrantsNothing()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(4);

        w.PressInWindow(GouMai.AdvertButtonName);
        // Entry 3 of the host's target names must match the class of the component on the advert's
        // target, since the two are tied together by name only.
        Assert.Equal(DesktopHostActivity.RewardTargets[3], w.Host.Open!.Target!.GetComponent<GuangGaoGoumai>()!.GetType().Name);
        w.Host.ClickAdvert();
        w.Fx.Tick();

        Assert.Equal(Flags(0, 4), w.SkinOwned);
        Assert.False(w.Window.ActiveSelf);
        Assert.Contains(GuangGaoGoumai.GrantedText, w.Toasts);
        Assert.Equal(0, w.Money);

        // A second grant for the same advert (a host that answers twice) finds nothing asked for.
        w.PressSkinCard(6);
        var button = ScreensWorld.Find(w.Window, GouMai.AdvertButtonName);
        // Card 6 does not offer the advert, so its button is switched on by hand before the stray
        // grant is sent to it.
        button.SetActive(true);
        button.SendMessage(DesktopHostActivity.GrantCallback);
        w.Fx.Tick();

        // Card 6 stays locked because its button never asked for an advert; the request made for
        // card 4 was used up by the first grant.
        Assert.Equal(Flags(0, 4), w.SkinOwned);
        Assert.Single(w.Toasts, t => t == GuangGaoGoumai.GrantedText);
    }

    [Fact]
    public void AGrantFromAnotherThread_UnlocksTheCardOnTheGamesThread_OnceAtTheNextFrame()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(2);
        w.PressInWindow(GouMai.AdvertButtonName);
        var button = ScreensWorld.Find(w.Window, GouMai.AdvertButtonName).GetComponent<GuangGaoGoumai>()!;

        // Two grants arrive from another thread before any frame runs, and Join makes sure both
        // are in before the next check.
        var host = new Thread(() =>
        {
            button.AnZuoHuiDiao();
            button.AnZuoHuiDiao();
        });
        host.Start();
        host.Join();
        // The callback itself must not touch the store; the unlocking waits for a frame on the
        // game's thread.
        Assert.Equal("(none)", w.SkinOwned);
        // One frame would be enough for the grant; the further ones would show a second grant if
        // both calls had been counted.
        w.Fx.Tick(3);

        Assert.Equal(Flags(0, 2), w.SkinOwned);
        Assert.Single(w.Toasts, t => t == GuangGaoGoumai.GrantedText);
    }

    [Fact]
    public void ARefusedAdvert_GrantsNothing_AndTheWindowStaysOpen()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(2);

        w.PressInWindow(GouMai.AdvertButtonName);
        // Closing the advert without a click is the refusal; the tick lets the button react to it.
        w.Host.CloseAdvert();
        w.Fx.Tick();

        Assert.Equal("(none)", w.SkinOwned);
        Assert.True(w.Window.ActiveSelf);
        Assert.Contains(GuangGaoGoumai.RefusedText, w.Toasts);
        Assert.DoesNotContain(GuangGaoGoumai.GrantedText, w.Toasts);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 1)]
    [InlineData(3, true, 1)] // the host's video
    [InlineData(4, true, 1)]
    public void TheAdvertButton_ShowsAndAsksOnlyUnderPolicies2To4(int policy, bool shown, int adverts)
    {
        using var w = new ShopWorld(policy: policy);
        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(1);
        // Opening the shop may already have shown a plain advert, so the test compares with this
        // count and not with zero.
        var before = w.Host.AdvertsShown;
        var button = ScreensWorld.Find(w.Window, GouMai.AdvertButtonName);

        Assert.Equal(shown, button.ActiveInHierarchy);
        // Calls the button's method directly, so policies 0 and 1 are tested even though the
        // button is hidden and could not be pressed.
        button.GetComponent<GuangGaoGoumai>()!.GuangGao();

        Assert.Equal(before + adverts, w.Host.AdvertsShown);
        Assert.Equal(adverts == 1, w.Host.Open is { Reward: true, Kind: 3 });
    }

    [Fact]
    public void TheWindow_TriesTheOutfitOn_AndClosingPutsBackWhatIsWorn()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.SkinEntry);
        var outfits = Outfits.For(w.World);
        // Finds the body of the figure on show: m_Player[1] belongs to showcase ID 1, which is
        // character 0, and the parent test leaves out the bodies of the other figures.
        var body = w.World.FindObjectsOfType<GenHuan>().First(g => g.Name == "Body" && g.Transform.IsChildOf(w.Showcase.m_Player[1]!.Transform.Parent!));
        // Kept by reference, so the last check can require the very same material back and not
        // just one that looks alike.
        var own = Assert.Single(body.GetComponent<MeshRenderer>()!.Materials);

        w.PressSkinCard(5);
        Assert.Same(outfits.Shirts[5], Assert.Single(body.GetComponent<MeshRenderer>()!.Materials));
        w.PressInWindow(SkinShopScreen.CloseName);

        Assert.False(w.Window.ActiveSelf);
        Assert.Same(own, Assert.Single(body.GetComponent<MeshRenderer>()!.Materials));
    }

    [Fact]
    public void TheOutfitWorn_IsTheMaterialOnThePlayersFigureInPlay()
    {
        using var w = new ShopWorld(seed: p =>
        {
            p.SetString(SavedKeys.SkinOwned, Flags(0, 3));
            p.SetString(SavedKeys.InUse, "false,false,true,false,false");
        });
        w.Open(EconomyScreens.SkinEntry);
        Assert.Equal(3, w.Showcase.ID); // character 2 is in use: the shop shows it
        w.PressSkinCard(3);
        ScreensWorld.Press(w.SkinScreen, "FanHui");
        w.Fx.Tick();

        w.Fx.EnterLevel(1);
        w.Fx.UntilBuilt();
        w.Fx.Tick();

        var outfits = Outfits.For(w.World);
        var body = w.Fx.Player.GetComponent<JiaoSheXuanZhe>()!.JiaoSheTi[2]!;
        // Collects the blocks that carry the outfit by their names. JiaoSheTi counts from 0, so
        // index 2 is the character in use that the showcase gave as ID 3.
        var renderers = body.SelfAndDescendants().Where(o => Outfits.ShirtBlocks.Contains(o.Name) || Outfits.TrouserBlocks.Contains(o.Name))
            .Select(o => o.GetComponent<MeshRenderer>()!.Materials.Single()).ToList();
        Assert.Equal(6, renderers.Count);
        // Sorting puts the trouser material last, so the order of the blocks in the tree does not
        // matter. A wrong material would sort among the first entries and fail the comparison.
        Assert.Equal([outfits.Shirts[3], outfits.Shirts[3], outfits.Shirts[3], outfits.Trousers[3], outfits.Trousers[3], outfits.Trousers[3]],
            renderers.OrderBy(m => m == outfits.Trousers[3] ? 1 : 0));
    }

    [Fact]
    public void TheShop_FlushesTheStore_AndReadsItsListsEachTimeItOpens()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.SkinEntry);
        var saves = w.Fx.Store.Saves;
        ScreensWorld.Press(w.SkinScreen, "FanHui");
        w.Fx.Tick();
        // Written straight to the store while the shop is closed; only a fresh read at the next
        // opening can make card 1 show as owned.
        w.Prefs.SetString(SavedKeys.SkinOwned, Flags(0, 1));

        w.Open(EconomyScreens.SkinEntry);

        Assert.True(w.Fx.Store.Saves > saves);
        Assert.Equal("Wu$$$$$$", Faces(w));
    }

    [Fact]
    public void ADamagedList_CountsItsUnreadableEntriesAsNotOwned_AndTheShopStillWorks()
    {
        using var w = new ShopWorld(seed: p =>
        {
            // Three entries instead of eight, the middle one unreadable: card 1 and the missing
            // cards 3 to 7 count as not owned, while cards 0 and 2 are kept.
            p.SetString(SavedKeys.SkinOwned, "true,ja,true");
            p.SetInt(SavedKeys.Money, 200);
        });

        w.Open(EconomyScreens.SkinEntry);
        w.PressSkinCard(1);
        w.PressInWindow(SkinShopScreen.BuyName);

        Assert.Empty(w.World.Log.Errors);
        // The purchase repairs the list: it comes back at full length, with card 1 now true and
        // card 2 still owned.
        Assert.Equal("true,true,true,false,false,false,false,false", w.SkinOwned);
    }
}
