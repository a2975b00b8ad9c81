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
/// The economy's screens of the menu. The reward screens (签到, 抽奖, 免费钞票) are dialogs under the menu's canvas
/// with their entries in a column at the right edge of the title page; the character and skin screens (角色,
/// 皮肤) are pages over the showcase stage, with their entries on the title page's row.
/// </summary>
public static class EconomyScreens
{
    public const string SignInEntry = "QianDaoRuKou";
    public const string LotteryEntry = "ChouJiangRuKou";
    public const string FreeMoneyEntry = "MianFeiRuKou";
    public const string CharacterEntry = "JueSe";
    public const string SkinEntry = "PiFu";

    private static readonly Vector2 EntrySize = new(300f, 116f);

    /// <summary>Builds the three dialogs under canvas and their entries on the title page.</summary>
    public static void AddTo(SceneObject titlePage, Transform canvas, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(titlePage);
        Entry(titlePage, sprites, SignInEntry, "签到", 150f, Purple, SignInScreen.Build(canvas, sprites));
        Entry(titlePage, sprites, LotteryEntry, "抽奖", 0f, Red, LotteryScreen.Build(canvas, sprites));
        Entry(titlePage, sprites, FreeMoneyEntry, "免费钞票", -150f, Green, FreeMoneyScreen.Build(canvas, sprites));
    }

    /// <summary>Builds the showcase stage and camera, the character and skin screens and their entries.</summary>
    public static void AddShopsTo(World world, SceneObject menu, SceneObject menuCanvas, SceneObject titlePage, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(menuCanvas);
        var camera = menu.Transform.Find(MainScene.MenuCameraName)?.SceneObject
            ?? throw new InvalidOperationException($"The menu has no camera \"{MainScene.MenuCameraName}\" to show the characters with.");
        var stage = Showcase.Build(menu, camera, world);
        var characters = CharacterScreen.Build(menuCanvas.Transform, sprites, stage, titlePage);
        var skins = SkinShopScreen.Build(menuCanvas.Transform, sprites, stage, titlePage, Outfits.For(world));
        TitleRow.Entry(titlePage, sprites, CharacterEntry, "角色", Purple).OnClick.AddListener(characters.GetComponent<EconomyScreen>()!, s => s.Open());
        TitleRow.Entry(titlePage, sprites, SkinEntry, "皮肤", Blue).OnClick.AddListener(skins.GetComponent<EconomyScreen>()!, s => s.Open());
    }

    /// <summary>A screen's wallet label, in the card's lower left corner.</summary>
    public static JiBiShiJian Wallet(SceneObject card, SpriteLibrary sprites) =>
        WalletBadge.Build(card.Transform, sprites, Vector2.Zero, new Vector2(40f, 30f));

    private static void Entry(SceneObject page, SpriteLibrary sprites, string name, string caption, float y, Color colour, SceneObject screen)
    {
        var button = TextButton(name, page.Transform, sprites, caption, new Vector2(1f, 0.5f), new Vector2(-60f, y), EntrySize, new Vector2(1f, 0.5f), colour);
        button.OnClick.AddListener(screen.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        button.OnClick.AddListener(screen.Transform, t => t.SceneObject.SetActive(true));
    }
}
