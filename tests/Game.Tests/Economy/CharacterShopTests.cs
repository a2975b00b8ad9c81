/*
 * Drives the character shop, and briefly the skin shop, through ShopWorld by button presses, keys
 * and pad, then reads back the labels, the stored lists and the wallet. Characters are numbered
 * from 0 in the cards, prices and lists, but the showcase counts from 1 and keeps 0 for nobody on
 * show. One action button serves both steps: it buys the character on show, then on a second press
 * puts it in use, and it is hidden while that character is the one in use. Each press is followed
 * by a frame before the results are read.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

public class CharacterShopTests
{
    /// <summary>
    /// The index is the character's own number, 0 to 4, not the showcase ID, which is one higher.
    /// </summary>
    private static string CardLine(ShopWorld w, int k) => w.CharacterShop.cardLines[k]!.Value;

    [Fact]
    public void AFreshInstall_ShowsCharacterZeroInUse_AndEveryOtherLockedWithItsPrice()
    {
        using var w = new ShopWorld();

        w.Open(EconomyScreens.CharacterEntry);

        Assert.Equal(1, w.Showcase.ID); // the first card is centred: the camera shows character 0
        Assert.False(w.Action.SceneObject.ActiveSelf); // in use: nothing to buy or use
        // Character 0 shows the in-use text where its price would stand; the four prices belong to
        // characters 1 to 4.
        Assert.Equal([ShangCheng.InUseText, "300", "600", "900", "1500"], Enumerable.Range(0, 5).Select(k => CardLine(w, k)));
        Assert.Equal([true, true, true, true, true], w.CharacterShop.images.Take(5).Select(m => m!.SceneObject.ActiveSelf)); // in-use star, then locks
        Assert.Equal("(none)", w.Owned); // nothing is written by looking
    }

    /// <summary>
    /// Each row gives the money, the character, the money left and whether the purchase goes
    /// through. With 1000 and character 1 the price is 300, so 700 stays; with 599 and character 2
    /// the price is 600, so all 599 stays.
    /// </summary>
    [Theory]
    [InlineData(600, 2, 0, true)] // exactly the price is enough and leaves 0
    [InlineData(1000, 1, 700, true)]
    [InlineData(599, 2, 599, false)] // one short: nothing changes
    [InlineData(0, 4, 0, false)]
    public void TheActionButton_BuysTheCharacterOnShow_WhenTheWalletHoldsItsPrice(int money, int k, int left, bool bought)
    {
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, money));
        w.Open(EconomyScreens.CharacterEntry);
        w.Show(k);
        // Before the press the button bears the price itself. The invariant culture keeps the
        // expected digits independent of the machine's settings.
        Assert.Equal(Characters.Prices[k].ToString(System.Globalization.CultureInfo.InvariantCulture), w.CharacterShop.text!.Value);

        w.Action.Press();
        w.Fx.Tick();

        Assert.Equal(left, w.Money);
        // A purchase writes the whole list, with character 0 owned as well: buying 2 gives
        // "true,false,true,false,false". A refused one leaves the list unwritten.
        var owned = Enumerable.Range(0, 5).Select(i => i == 0 || (bought && i == k) ? "true" : "false");
        Assert.Equal(bought ? string.Join(",", owned) : "(none)", w.Owned);
        Assert.Equal("(none)", w.InUse); // buying does not put it in use
        Assert.Equal(bought ? ShangCheng.UseText : Characters.Prices[k].ToString(System.Globalization.CultureInfo.InvariantCulture), w.CharacterShop.text!.Value);
        // The message about too little money comes once for a refused press and not at all after a
        // purchase.
        Assert.Equal(bought ? 0 : 1, w.Toasts.Count(t => t == ShangCheng.ShortText));
        Assert.Equal(bought ? ShangCheng.OwnedText : Characters.Prices[k].ToString(System.Globalization.CultureInfo.InvariantCulture), CardLine(w, k));
    }

    [Fact]
    public void BuyThenUse_LeavesExactlyTheChosenCharacterInUse_AndTheWalletLabelsShowTheMoney()
    {
        // Character 3 costs 900, so 100 is left for the labels to show.
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, 1000));
        w.Open(EconomyScreens.CharacterEntry);
        w.Show(3);

        w.Action.Press(); // buy
        w.Fx.Tick();
        Assert.Equal("true,false,false,true,false", w.Owned);
        // The first five images belong to the cards; index 5 is the face of the action button,
        // which changes from buying to using.
        Assert.Equal(ShangCheng.UseFaceName, w.CharacterShop.images[5]!.Sprite!.Name);
        w.Action.Press(); // use
        w.Fx.Tick();

        Assert.Equal("false,false,false,true,false", w.InUse);
        Assert.False(w.Action.SceneObject.ActiveSelf);
        Assert.Equal(ShangCheng.InUseText, CardLine(w, 3));
        Assert.Equal(ShangCheng.OwnedText, CardLine(w, 0));
        Assert.All(w.World.FindObjectsOfType<JiBiShiJian>(), l => Assert.Equal("100", l.text!.Value));

        w.Show(0); // character 0 is still owned: the button offers to use it again
        w.Action.Press();
        w.Fx.Tick();
        // Using character 0 must also clear character 3's entry, since just one may be in use.
        Assert.Equal("true,false,false,false,false", w.InUse);
    }

    [Fact]
    public void WithNoCharacterOnShow_TheActionButtonChangesNothing()
    {
        // 5000 is more than the dearest price, 1500, so only the missing character can stop the
        // purchase.
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, 5000));
        w.Open(EconomyScreens.CharacterEntry);
        w.Show(2);
        // ID 0 takes the character off show after the row was moved to 2; the handler is then
        // called directly, so the button's visibility plays no part.
        w.Showcase.SetId(0);

        w.CharacterShop.ShiYongGouMai();
        w.Fx.Tick();

        Assert.Equal(5000, w.Money);
        Assert.Equal("(none)", w.Owned);
    }

    [Theory]
    [InlineData("true,maybe,false,true,false", "false,false,false,true,false", 3)] // a damaged entry counts as not owned; the rest holds
    [InlineData("true,true", "false,true", 1)] // a short list: the missing entries are not owned
    [InlineData("true,false,true,false,false,false,false,false", "false,false,true,false,false,false,false,false", 2)] // an old eight-entry list
    [InlineData("true,true,true,true,false", "false,false,garbage,true,false", 3)] // the same character play shows
    [InlineData("", "", 0)] // nothing readable: the first character is in use, as play shows it, and the screen still works
    public void StoredLists_AreReadAsTheyStand_ADamagedEntryCostingOnlyItself(string owned, string inUse, int shownInUse)
    {
        using var w = new ShopWorld(seed: p =>
        {
            p.SetString(SavedKeys.Owned, owned);
            p.SetString(SavedKeys.InUse, inUse);
        });

        w.Open(EconomyScreens.CharacterEntry);
        // The action button is hidden for the character in use, so bringing the expected one
        // forward lets the last assertion tell whether the lists were read as intended.
        w.Show(shownInUse);
        w.Fx.Tick(30);

        Assert.Empty(w.World.Log.Errors);
        // The owned list is reported once, for "maybe" and for the empty text, even after thirty
        // frames. Short and eight-entry lists pass without a warning, and "garbage" is not counted
        // here because it stands in the in-use list, under another key.
        Assert.Equal(owned.Contains("maybe", StringComparison.Ordinal) || owned.Length == 0 ? 1 : 0,
            w.World.Log.Entries.Count(e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(nameof(ShangCheng), StringComparison.Ordinal) && e.Message.Contains($"\"{SavedKeys.Owned}\"", StringComparison.Ordinal)));
        Assert.False(w.Action.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheScreen_ReadsItsStateEachTimeItOpens()
    {
        using var w = new ShopWorld();
        w.Open(EconomyScreens.CharacterEntry);
        // The screen has to be closed first: it is the next opening that must pick up the values
        // written below.
        ScreensWorld.Press(w.CharacterScreen, "FanHui");
        w.Fx.Tick();

        // Written elsewhere while the screen was closed (another screen, a reward).
        w.Prefs.SetString(SavedKeys.Owned, "true,true,false,false,false");
        w.Prefs.SetInt(SavedKeys.Money, 42);
        w.Open(EconomyScreens.CharacterEntry);

        Assert.Equal(ShangCheng.OwnedText, CardLine(w, 1));
        Assert.Equal("42", w.CharacterScreen.GetComponentInChildren<JiBiShiJian>()!.text!.Value);
    }

    [Fact]
    public void TheCharacterBought_IsTheBodyShownInTheNextLevel()
    {
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, 900));
        w.Open(EconomyScreens.CharacterEntry);
        w.Show(3);
        // The first press buys for exactly 900 and the second puts the character in use, which is
        // what the level goes by.
        w.Action.Press();
        w.Fx.Tick();
        w.Action.Press();
        w.Fx.Tick();
        ScreensWorld.Press(w.CharacterScreen, "FanHui");
        w.Fx.Tick();

        w.Fx.EnterLevel(1);
        // The level must be built before its player and the picker on it can be looked up.
        w.Fx.UntilBuilt();

        var picker = w.Fx.Player.GetComponent<JiaoSheXuanZhe>()!;
        Assert.Equal([false, false, false, true, false], picker.JiaoSheTi.Select(b => b!.ActiveSelf));
        // The body on the start pad is the one the showcase showed: the same hair and skirt.
        Assert.NotNull(picker.JiaoSheTi[3]!.SelfAndDescendants().FirstOrDefault(o => o.Name == "QunZi"));
    }

    [Fact]
    public void ByKeysAlone_TheTitleReachesTheCharacters_StepsAlongTheRow_AndEscGoesBackToTheEntry()
    {
        using var w = new ShopWorld();
        var fx = w.Fx;
        var entry = ScreensWorld.Find(fx.TitlePage, EconomyScreens.CharacterEntry).GetComponent<Button>()!;
        // The first key press only makes the focus visible; the two after it move down to the
        // entry.
        fx.Press(KeyCode.DownArrow); // shows the focus on 开始游戏
        fx.Press(KeyCode.DownArrow);
        fx.Press(KeyCode.DownArrow);
        Assert.Same(entry, fx.Focused);

        fx.Press(KeyCode.Return);
        // Opening the shop brought up the host's advert, so it is closed before the shop is given
        // any keys.
        w.Host.CloseAdvert();
        fx.Tick(30);
        Assert.True(w.CharacterScreen.ActiveInHierarchy);
        fx.Press(KeyCode.RightArrow);
        fx.Press(KeyCode.RightArrow);
        fx.Tick(40);
        // Two steps to the right centre card 2, which the showcase knows as ID 3.
        Assert.Equal(2, w.Page.NowItemID);
        Assert.Equal(3, w.Showcase.ID);
        fx.Press(KeyCode.DownArrow);
        Assert.Same(w.Action, fx.Focused);

        fx.Press(KeyCode.Escape);
        fx.Tick();

        Assert.False(w.CharacterScreen.ActiveInHierarchy);
        Assert.Same(entry, fx.Focused);
        Assert.Equal(0, w.Showcase.ID); // the camera is home
    }

    [Fact]
    public void ByKeys_BuyAndUse_ThenTheFocusFallsOnTheCentredCard_AndTheRowStays()
    {
        using var w = new ShopWorld(seed: p => p.SetInt(SavedKeys.Money, 600));
        var fx = w.Fx;
        w.Open(EconomyScreens.CharacterEntry);
        // This shop was opened by a click, so the first press only shows the focus and three
        // presses move two cards.
        fx.Press(KeyCode.RightArrow); // shows the focus
        fx.Press(KeyCode.RightArrow);
        fx.Press(KeyCode.RightArrow);
        fx.Tick(40);
        fx.Press(KeyCode.DownArrow);
        Assert.Same(w.Action, fx.Focused);

        fx.Press(KeyCode.Return); // buy
        fx.Press(KeyCode.Return); // use: the button goes
        // The second Return hides the button that held the focus. It must pass to the centred
        // card, and these frames would reveal a row that slides away from card 2 as a result.
        fx.Tick(40);

        Assert.Equal("false,false,true,false,false", w.InUse);
        Assert.Equal(2, w.Page.NowItemID);
        Assert.Same(w.Page.Content!.GetChild(2).SceneObject.GetComponent<FScrollItem>(), fx.Focused);
    }

    [Fact]
    public void ByPadAlone_TheSkinShopOpens_AndPadBCloses()
    {
        using var w = new ShopWorld();
        var fx = w.Fx;
        var entry = ScreensWorld.Find(fx.TitlePage, EconomyScreens.SkinEntry).GetComponent<Button>()!;
        // The first press down only shows the focus; two more reach the row of the character
        // entry, and one to the right reaches the skin entry.
        foreach (var key in new[] { KeyCode.JoystickDpadDown, KeyCode.JoystickDpadDown, KeyCode.JoystickDpadDown, KeyCode.JoystickDpadRight })
        {
            fx.Press(key);
        }

        Assert.Same(entry, fx.Focused);
        fx.Press(InputActions.PadA);
        w.Host.CloseAdvert();
        fx.Tick(30);
        Assert.True(w.SkinScreen.ActiveInHierarchy);
        Assert.Same(w.SkinShop.Che[0]!.GetComponent<Button>(), fx.Focused);

        fx.Press(InputActions.PadB);

        Assert.False(w.SkinScreen.ActiveInHierarchy);
        Assert.Same(entry, fx.Focused);
    }

    [Fact]
    public void WhileAShopIsOpen_TheTitlePageIsHidden_AndTheShopsPlacementRuns()
    {
        using var w = new ShopWorld();
        // Adverts may have been shown before the shop opens, so the count is taken now and only
        // the difference is checked.
        var shown = w.Host.AdvertsShown;

        w.Open(EconomyScreens.CharacterEntry);

        var cover = w.Fx.TitlePage.GetComponent<CanvasGroup>()!;
        // The title page must be invisible and also stop taking input, or it could still be
        // pressed behind the shop.
        Assert.Equal((0f, false, false), (cover.Alpha, cover.Interactable, cover.BlocksRaycasts));
        Assert.Equal(shown + 1, w.Host.AdvertsShown); // the shop's placement under policy 2: every showing
        ScreensWorld.Press(w.CharacterScreen, "FanHui");
        w.Fx.Tick();
        Assert.Equal((1f, true, true), (cover.Alpha, cover.Interactable, cover.BlocksRaycasts));
    }
}
