using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// 角色, the character screen: the showcase above, a paged row of the five character cards along the bottom
/// (drag, wheel, arrows and pad), and the character shop's action button under it, which buys the character on
/// show for its price or puts it in use. It reads the shop's lists each time it opens and every frame.
/// </summary>
public static class CharacterScreen
{
    public const string Name = "JueSeYeMian";
    public const string PageName = "JueSeLie";
    public const string ActionName = "AnNiu";

    public static readonly Vector2 CardSize = new(280f, 200f);

    public static SceneObject Build(Transform canvas, SpriteLibrary sprites, Showcase.Stage stage, SceneObject titlePage)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(stage);
        var screen = Stretch(Name, canvas);
        // Clear, but it catches the pointer for the wheel and keeps it from the title page.
        Flat(screen, new Color(1f, 1f, 1f, 0f));
        var back = Header(screen, sprites, "选择角色", Purple);

        var page = Element(PageName, screen.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1920f, 280f), Centre);
        Flat(page, new Color(1f, 1f, 1f, 0f));
        var content = Element("Content", page.Transform, Centre, Vector2.Zero, Vector2.Zero);
        var shop = screen.AddComponent<ShangCheng>();
        var markers = new Image?[6];
        var lines = new Text?[Characters.Count];
        var cards = new FScrollItem[Characters.Count];
        for (var k = 0; k < Characters.Count; k++)
        {
            var card = Element("Ka" + k, content.Transform, Centre, Vector2.Zero, CardSize);
            var face = Panel(card, sprites, Cream);
            var item = card.AddComponent<FScrollItem>();
            item.TargetGraphic = face;
            item.cameraRenWuXuaZhe = stage.Camera;
            item.animators = stage.Animators;
            cards[k] = item;
            var name = Label("MingZi", card.Transform, Characters.Names[k], 58f, Ink, Centre, new Vector2(0f, 30f), new Vector2(260f, 80f));
            name.ShadowColor = new Color(0f, 0f, 0f, 0.08f);
            lines[k] = Label("ZhuangTai", card.Transform, "", 38f, SoftInk, Centre, new Vector2(0f, -50f), new Vector2(260f, 60f));
            var marker = Element("BiaoJi", card.Transform, new Vector2(1f, 1f), new Vector2(18f, 18f), new Vector2(70f, 70f), Centre);
            markers[k] = AddImage(marker, Color.White);
            markers[k]!.RaycastTarget = false;
        }

        var scroll = page.AddComponent<FScrollPage>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.ScrollSize = CardSize;
        scroll.Margin = new Vector2(50f, 0f);
        scroll.PicthScale = 0.22f;
        scroll.SlideCoefficient = 0.2f;
        screen.AddComponent<WheelRelay>().Page = scroll;

        var action = TextButton(ActionName, screen.Transform, sprites, "", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(460f, 130f), Centre, Color.White);
        var actionImage = action.SceneObject.GetComponent<Image>()!;
        var coin = Element("JinBi", action.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(76f, 76f), Centre);
        AddImage(coin, Color.White, sprites.Get("coin")).RaycastTarget = false;
        markers[5] = actionImage;
        var inUse = Element("ShiYongZhong", screen.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(460f, 130f), Centre);
        Panel(inUse, sprites, SoftInk.WithAlpha(0.85f)).RaycastTarget = false;
        Label("Text", inUse.Transform, ShangCheng.InUseText, 56f, Color.White).ShadowColor = TextShadow;

        shop.sprites =
        [
            sprites.Get("lock"),
            Tinted(sprites, "star", Yellow, "star_in_use"),
            Tinted(sprites, "button", Orange, "buy_face"),
            Tinted(sprites, "button", Green, ShangCheng.UseFaceName),
        ];
        shop.images = markers;
        shop.JiaGe = [.. Characters.Prices];
        shop.cameraRenWuXuaZhe = stage.Camera;
        shop.text = action.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        shop.coin = coin;
        shop.inUseLine = inUse;
        shop.cardLines = lines;
        action.OnClick.AddListener(shop, s => Musice_BaoLiu.Click(s.World));
        action.OnClick.AddListener(shop, s => s.ShiYongGouMai());

        var economy = screen.AddComponent<EconomyScreen>();
        economy.TitlePage = titlePage;
        economy.Showcase = stage.Camera;
        back.OnClick.AddListener(economy, e => e.Close());
        // The centred card holds the focus: the arrows and the pad step along the row, down reaches the button.
        Keys(screen, back, cards[0]);
        MainScene.Placement(screen, 2);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The top of an economy screen: 返回 on the left, the title in the middle, the wallet on the right.</summary>
    internal static Button Header(SceneObject screen, SpriteLibrary sprites, string title, Color colour)
    {
        var back = TextButton("FanHui", screen.Transform, sprites, "返回", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(240f, 110f), SoftInk);
        back.OnClick.AddListener(back, b => Musice_BaoLiu.Click(b.World));
        var band = Element("BiaoTi", screen.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 120f));
        Panel(band, sprites, colour).RaycastTarget = false;
        Label("Text", band.Transform, title, 62f, Color.White).ShadowColor = TextShadow;
        WalletBadge.Build(screen.Transform, sprites, new Vector2(1f, 1f), new Vector2(-40f, -45f));
        return back;
    }
}
