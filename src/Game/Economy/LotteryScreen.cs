using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// The lottery (抽奖): a dialog with the ring of ten prize cells, the paid spin, the rewarded-video spin and the
/// weekly advert spin in the middle, 关闭, and the reward panel with 领取. The lottery placement (9) runs at
/// every opening.
/// </summary>
public static class LotteryScreen
{
    public const string Name = "ChouJiangMianBan";
    public const string CellPrefix = "Ge";
    public const string RewardName = "JiangLiMianBan";
    public const int Placement = 9;

    /// <summary>The cells' amounts, in the order the highlight travels, then the price of a paid spin.</summary>
    public static readonly int[] Amounts = [50, 2000, 1000, 80, 300, 60, 120, 3000, 70, 500, 200];

    private static readonly Vector2 CardSize = new(1640f, 980f);
    private static readonly Vector2 CellSize = new(210f, 140f);
    private static readonly Vector2 Ring = new(610f, 335f);

    /// <summary>Builds the dialog under parent, hidden.</summary>
    public static SceneObject Build(Transform parent, SpriteLibrary sprites)
    {
        var dialog = Dialog(Name, parent, sprites, "幸运抽奖", CardSize, Red, out var card);
        var wheel = dialog.AddComponent<kaishichouJiang>();
        wheel.QianShu = [.. Amounts];
        wheel.image_Sprite =
        [
            Tinted(sprites, "panel", Yellow, "lottery_lit"),
            Tinted(sprites, "panel", Orange, "lottery_lit_special"),
            Tinted(sprites, "panel", Color.ParseHex("E3F2FD"), "lottery_cell"),
            Tinted(sprites, "panel", Color.ParseHex("E1BEE7"), "lottery_cell_special"),
            null,
            null,
            null,
            Tinted(sprites, "star", Orange, "lottery_star"),
        ];
        for (var k = 0; k < kaishichouJiang.Cells; k++)
        {
            wheel.ShuJu.Add(Cell(card, sprites, k, wheel.image_Sprite[k is 4 or 9 ? 3 : 2]!));
        }

        var price = Amounts[kaishichouJiang.PriceIndex].ToString(CultureInfo.InvariantCulture);
        var paid = TextButton("KaiShi", card.Transform, sprites, "抽奖（" + price + " 钞票）", Centre, new Vector2(0f, 140f), new Vector2(480f, 110f), Green);
        paid.OnClick.AddListener(wheel, w => Musice_BaoLiu.Click(w.World));
        paid.OnClick.AddListener(wheel, w => w.KaiSiXuanZuan());
        var video = TextButton("ShiPin", card.Transform, sprites, "看视频抽奖", Centre, new Vector2(0f, 10f), new Vector2(480f, 100f), Orange);
        video.OnClick.AddListener(wheel, w => Musice_BaoLiu.Click(w.World));
        video.OnClick.AddListener(wheel, w => w.GuangGao());
        var advert = AdvertSpin(card, sprites, dialog);

        var close = TextButton("GuanBi", card.Transform, sprites, "关闭", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(220f, 96f), SoftInk);
        close.OnClick.AddListener(wheel, w => Musice_BaoLiu.Click(w.World));
        close.OnClick.AddListener(wheel, w => w.GuangBi());
        var collect = RewardPanel(dialog, sprites, wheel);
        wheel.button_Anjian = [paid, video, collect];
        wheel.DengDai = [close, advert];

        EconomyScreens.Wallet(card, sprites);
        Keys(dialog, close, paid, video, advert, close);
        MainScene.Placement(dialog, Placement);
        dialog.SetActive(false);
        return dialog;
    }

    // Cell k on an ellipse, clockwise from the top: its face, a coin or star icon "Image1" and its amount "Text".
    private static SceneObject Cell(SceneObject card, SpriteLibrary sprites, int k, Sprite face)
    {
        var angle = (MathF.PI / 2f) - (k * 2f * MathF.PI / kaishichouJiang.Cells);
        var at = new Vector2(Ring.X * MathF.Cos(angle), (Ring.Y * MathF.Sin(angle)) - 20f);
        var cell = Element(CellPrefix + k.ToString(CultureInfo.InvariantCulture), card.Transform, Centre, at, CellSize, Centre);
        var image = cell.AddComponent<Image>();
        image.Sprite = face;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var icon = Element(kaishichouJiang.IconChild, cell.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(62f, 62f), new Vector2(0f, 0.5f));
        AddImage(icon, Color.White, sprites.Get("coin")).RaycastTarget = false;
        // The amount keeps to the right of the icon, however large the text size draws it.
        Label(kaishichouJiang.TextChild, cell.Transform, "", 48f, Ink, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(CellSize.X - 92f, 80f), TextAnchor.MiddleRight);
        return cell;
    }

    // The weekly advert spin: its button (shown while spins are left and the advert policy allows) and its line.
    private static Button AdvertSpin(SceneObject card, SpriteLibrary sprites, SceneObject wheel)
    {
        var row = Element("GuangGaoChouJiang", card.Transform, Centre, new Vector2(0f, -140f), new Vector2(520f, 180f), Centre);
        var spins = row.AddComponent<ChouJiang>();
        spins.ChouJiang_ZhuanPan = wheel;
        var button = TextButton("AnNiu", row.Transform, sprites, "看广告免费抽奖", Centre, new Vector2(0f, 30f), new Vector2(480f, 100f), Purple);
        button.OnClick.AddListener(spins, s => Musice_BaoLiu.Click(s.World));
        button.OnClick.AddListener(spins, s => s.GuangGao());
        spins.AnNiu = button.SceneObject;
        spins.ShengYu = Label("ShengYu", row.Transform, "", 32f, SoftInk, Centre, new Vector2(0f, -55f), new Vector2(520f, 50f));
        return button;
    }

    // The reward panel: "获取钞票…" over 领取; Esc and pad B collect too, so no prize is left behind.
    private static Button RewardPanel(SceneObject dialog, SpriteLibrary sprites, kaishichouJiang wheel)
    {
        var panel = Dialog(RewardName, dialog.Transform, sprites, "恭喜中奖", new Vector2(820f, 480f), Orange, out var card);
        Label(kaishichouJiang.TextChild, card.Transform, "", 64f, Ink, Centre, new Vector2(0f, 40f), new Vector2(760f, 110f));
        var collect = TextButton("LingQu", card.Transform, sprites, "领取", Centre, new Vector2(0f, -130f), new Vector2(360f, 110f), Green);
        collect.OnClick.AddListener(wheel, w => Musice_BaoLiu.Click(w.World));
        collect.OnClick.AddListener(wheel, w => w.JiangLi());
        Keys(panel, collect, collect);
        panel.SetActive(false);
        return collect;
    }
}
