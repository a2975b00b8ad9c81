/*
 * Builds the skin shop's screen, hidden, and wires it to the GouMai component that answers its
 * presses. Build lays out one card per outfit, with MiniFigure drawing the outfit and CardFooter
 * the three faces at its foot, then has Window make the purchase window. Cards, prices and names
 * reach the shop as parallel lists, so index k must mean the same outfit in each. Many objects
 * take their names from GouMai's constants, which have to change together with the tree built
 * here. Leaving the screen goes through the EconomyScreen component instead.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// 皮肤, the skin shop: the character in use on the showcase stage and the eight outfit cards along the bottom.
/// An owned card is put on at a press; one not owned opens the purchase window (buy for its price, watch an
/// advert for all but the last two, or close), which tries the outfit on the character meanwhile.
/// </summary>
public static class SkinShopScreen
{
    public const string Name = "PiFuYeMian";
    public const string WindowName = "TanChang";
    public const string BuyName = "GouMai";
    public const string CloseName = "GuanBi";

    public static readonly Vector2 CardSize = new(196f, 300f);
    /// <summary>
    /// Neighbouring cards are therefore 196 + 18 = 214 apart, centre to centre.
    /// </summary>
    public const float CardGap = 18f;

    public static SceneObject Build(Transform canvas, SpriteLibrary sprites, Showcase.Stage stage, SceneObject titlePage, Outfits outfits)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(outfits);
        var screen = Stretch(Name, canvas);
        // A fully transparent backing, so the character on the stage stays in sight behind the
        // screen.
        Flat(screen, new Color(1f, 1f, 1f, 0f));
        // Header returns the back button, and the wallet badge is looked up under that button's
        // parent. If the header's layout changes so that the badge is no longer there, the lookup
        // below throws while the screen is being built.
        var back = CharacterScreen.Header(screen, sprites, "皮肤商店", Blue);
        // The vehicle shop's refresh writes the money into texts tagged "Qian"; the wallet's text is one.
        back.Transform.Parent!.Find(WalletBadge.Name)!.Find(WalletBadge.TextName)!.SceneObject.Tag = GouMai.MoneyTag;

        // Made before the cards and the window, because their listeners are bound to it.
        var shop = screen.AddComponent<GouMai>();
        var cards = new SceneObject?[Outfits.Count];
        var buttons = new Button[Outfits.Count];
        // Eight cards give 8 × 196 + 7 × 18 = 1694. There is one gap fewer than there are cards.
        var width = (Outfits.Count * CardSize.X) + ((Outfits.Count - 1) * CardGap);
        for (var k = 0; k < Outfits.Count; k++)
        {
            // The listener below needs its own copy: a for loop has a single k, and a lambda that
            // captured it would see its final value, Outfits.Count, at every press.
            var index = k;
            // The row is centred on the screen: with eight cards the first centre is at -847 + 98
            // = -749 and the last at -749 + 7 × 214 = 749.
            var x = (-width / 2f) + (CardSize.X / 2f) + (k * (CardSize.X + CardGap));
            var card = Element("Ka" + k, screen.Transform, new Vector2(0.5f, 0f), new Vector2(x, 200f), CardSize, Centre);
            var face = Panel(card, sprites, Cream);
            var button = card.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(shop, s => Musice_BaoLiu.Click(s.World));
            button.OnClick.AddListener(shop, s => s.OnKa(index));
            buttons[k] = button;
            MiniFigure(card, outfits, k, new Vector2(0f, 4f));
            Label("MingZi", card.Transform, Outfits.Names[k], 40f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(190f, 56f));
            CardFooter(card, sprites);
            cards[k] = card;
        }

        // Window also fills in shop.MingZi, so it needs the shop component and not only the
        // screen.
        var window = Window(screen, sprites, shop);
        shop.Che = cards;
        shop.TanChang = window;
        // The spread makes a new list, so the shop holds its own copy of the prices and of the
        // names below, not the tables in Outfits.
        shop.JiaGe = [.. Outfits.Prices];
        shop.Names = [.. Outfits.Names];
        shop.ZhanShi = stage.Root;

        var economy = screen.AddComponent<EconomyScreen>();
        economy.TitlePage = titlePage;
        economy.Showcase = stage.Camera;
        economy.ShowsCharacterInUse = true;
        economy.Figures = stage.Figures;
        // The back button calls Close on the economy component rather than hiding the screen
        // itself, so whatever leaving involves stays in one place.
        back.OnClick.AddListener(economy, e => e.Close());
        Keys(screen, back, buttons[0]);
        MainScene.Placement(screen, 2);
        screen.SetActive(false);
        return screen;
    }

    // The three faces at the foot of a card: the price tag, the use face and the in-use marker.
    private static void CardFooter(SceneObject card, SpriteLibrary sprites)
    {
        // All three faces get this same place and size and so cover one another; a card reads
        // properly only while one of them is shown. Nothing here chooses which.
        var foot = new Vector2(0f, 34f);
        var size = new Vector2(170f, 56f);
        var tag = Element(GouMai.PriceTagName, card.Transform, new Vector2(0.5f, 0f), foot, size, Centre);
        var tagImage = Element(GouMai.ImageName, tag.Transform, Centre, new Vector2(-58f, 0f), new Vector2(46f, 46f), Centre);
        AddImage(tagImage, Color.White, sprites.Get("coin")).RaycastTarget = false;
        Label(GouMai.TextName, tag.Transform, "0", 38f, Ink, Centre, new Vector2(32f, 0f), new Vector2(110f, 56f), TextAnchor.MiddleLeft);

        var use = Element(GouMai.UseFaceName, card.Transform, new Vector2(0.5f, 0f), foot, size, Centre);
        var useImage = Stretch(GouMai.ImageName, use.Transform);
        // Panel supplies the green image and only its sprite is replaced. The assignment does not
        // yield the image, so the next line fetches it again to turn its raycast off.
        Panel(useImage, sprites, Green).Sprite = sprites.Get("button");
        useImage.GetComponent<Image>()!.RaycastTarget = false;
        Label("Text", useImage.Transform, "穿上", 36f, Color.White).ShadowColor = TextShadow;

        var worn = Element(GouMai.InUseName, card.Transform, new Vector2(0.5f, 0f), foot, size, Centre);
        var wornImage = Stretch(GouMai.ImageName, worn.Transform);
        Panel(wornImage, sprites, Orange).RaycastTarget = false;
        Label("Text", wornImage.Transform, "穿着", 36f, Color.White).ShadowColor = TextShadow;
    }

    /// <summary>Outfit k on a little flat figure: face, shirt and arms, trousers.</summary>
    internal static void MiniFigure(SceneObject parent, Outfits outfits, int k, Vector2 centre)
    {
        // The parts meet edge to edge: the head ends at 58 - 20 = 38, where the body starts (12 +
        // 26), and the body ends at -14, where the legs start (-40 + 26). Changing one height
        // means moving its neighbours.
        var figure = Element("XiaoRen", parent.Transform, Centre, centre, new Vector2(120f, 160f), Centre);
        // The head has no sprite, so its own colour shows; the clothed parts are white, which
        // leaves the colours of their sprites unchanged.
        Part(figure, "Tou", new Vector2(0f, 58f), new Vector2(46f, 40f), Figure.Skin, null);
        Part(figure, "ShenTi", new Vector2(0f, 12f), new Vector2(56f, 52f), Color.White, outfits.ShirtSprites[k]);
        Part(figure, "ZuoBi", new Vector2(-38f, 14f), new Vector2(16f, 48f), Color.White, outfits.ShirtSprites[k]);
        Part(figure, "YouBi", new Vector2(38f, 14f), new Vector2(16f, 48f), Color.White, outfits.ShirtSprites[k]);
        Part(figure, "ZuoTui", new Vector2(-14f, -40f), new Vector2(22f, 52f), Color.White, outfits.TrouserSprites[k]);
        Part(figure, "YouTui", new Vector2(14f, -40f), new Vector2(22f, 52f), Color.White, outfits.TrouserSprites[k]);

        static void Part(SceneObject figure, string name, Vector2 at, Vector2 size, Color colour, Sprite? sprite)
        {
            var part = Element(name, figure.Transform, Centre, at, size, Centre);
            AddImage(part, colour, sprite).RaycastTarget = false;
        }
    }

    // The purchase window: a light shade (the character trying the outfit on stays in sight) and a card to the
    // right with the outfit's name, its price, and buy, advert and close.
    private static SceneObject Window(SceneObject screen, SpriteLibrary sprites, GouMai shop)
    {
        var window = Dialog(WindowName, screen.Transform, sprites, "购买皮肤", new Vector2(660f, 420f), Blue, out var card);
        window.GetComponent<Image>()!.Color = Shade.WithAlpha(0.25f);
        // Replaces the name Dialog gave the card with the one GouMai holds for it.
        card.Name = GouMai.WindowImageName;
        // Right of the character, between the header and the cards.
        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(540f, 30f);
        var panel = Stretch(GouMai.WindowPanelName, card.Transform);
        // The name label is handed to the shop directly, while the price beside it is only given
        // names from GouMai.
        shop.MingZi = Label("MingZi", panel.Transform, "", 60f, Ink, Centre, new Vector2(-120f, 75f), new Vector2(300f, 90f));
        var price = Element(GouMai.WindowPriceName, panel.Transform, Centre, new Vector2(140f, 75f), new Vector2(260f, 90f), Centre);
        AddImage(Element("JinBi", price.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(68f, 68f), Centre), Color.White, sprites.Get("coin")).RaycastTarget = false;
        Label(GouMai.TextName, price.Transform, "0", 58f, Ink, Centre, new Vector2(50f, 0f), new Vector2(170f, 90f), TextAnchor.MiddleLeft);

        // Buy spans -290 to -30 and the advert button 0 to 300, which leaves 30 between them; a
        // wider label on either uses up that gap.
        var buy = TextButton(BuyName, panel.Transform, sprites, "购买", Centre, new Vector2(-160f, -40f), new Vector2(260f, 100f), Centre, Green);
        buy.OnClick.AddListener(shop, s => Musice_BaoLiu.Click(s.World));
        buy.OnClick.AddListener(shop, s => s.OnGouMaiChangKou());
        // Built the same way for every outfit, including the last two, which are not offered for
        // an advert; that choice is not made here.
        var advert = TextButton(GouMai.AdvertButtonName, panel.Transform, sprites, "看广告领取", Centre, new Vector2(150f, -40f), new Vector2(300f, 100f), Centre, Purple);
        var reward = advert.SceneObject.AddComponent<GuangGaoGoumai>();
        // The reward is given the scene object that carries the shop, which is the whole screen,
        // not the component.
        reward.GouMai = shop.SceneObject;
        advert.OnClick.AddListener(reward, r => Musice_BaoLiu.Click(r.World));
        advert.OnClick.AddListener(reward, r => r.GuangGao());
        var close = TextButton(CloseName, panel.Transform, sprites, "关闭", Centre, new Vector2(0f, -148f), new Vector2(280f, 80f), Centre, SoftInk);
        close.OnClick.AddListener(shop, s => Musice_BaoLiu.Click(s.World));
        // Closing goes through the shop rather than just hiding the window, unlike the sign-in
        // dialog's close button, because an outfit may be on trial on the character.
        close.OnClick.AddListener(shop, s => s.GuanBi());
        Keys(window, close, buy);
        window.SetActive(false);
        return window;
    }
}
