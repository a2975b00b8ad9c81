/*
 * Builds the weekly sign-in dialog as a hidden tree of scene objects around the QianDaoShiJian
 * component it puts on the dialog. Build makes the card, has Slot make each day, then adds the
 * text lines and the buttons, and hands the marks, faces, status line and two sign-in buttons to
 * the calendar. No week is read here: amounts and status start empty, and the calendar fills them
 * from its OnEnable when the dialog is shown.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// The weekly sign-in (签到): a dialog with the seven days in a row (amount, signed mark, the next day's distinct
/// face), a status line, 签到 and 看视频双倍签到, and 关闭. The calendar reads the week every time it opens.
/// </summary>
public static class SignInScreen
{
    public const string Name = "QianDaoMianBan";
    /// <summary>
    /// Followed by the slot's index from 0, so the seven slots are "Tian0" to "Tian6".
    /// </summary>
    public const string SlotPrefix = "Tian";
    public const string MarkName = "YiQian";

    private static readonly Vector2 CardSize = new(1640f, 900f);
    private static readonly Vector2 SlotSize = new(200f, 280f);

    /// <summary>Builds the dialog under parent, hidden.</summary>
    public static SceneObject Build(Transform parent, SpriteLibrary sprites)
    {
        var dialog = Dialog(Name, parent, sprites, "每周签到", CardSize, Purple, out var card);
        var calendar = dialog.AddComponent<QianDaoShiJian>();
        // The calendar picks a face by its position in this list, so the order must match what its
        // ShuaXin asks for.
        calendar.image_Sprite =
        [
            Tinted(sprites, "panel", Yellow, "signin_next"),
            Tinted(sprites, "panel", Orange, "signin_next_last"),
            Tinted(sprites, "panel", Color.ParseHex("E3F2FD"), "signin_plain"),
        ];
        var marks = new Image?[QianDaoShiJian.Days];
        for (var k = 0; k < marks.Length; k++)
        {
            // Only the mark is kept: the calendar reaches a slot's face and amount through the
            // mark's parent, so the mark must stay a direct child of its slot.
            marks[k] = Slot(card, sprites, k, calendar.image_Sprite[2]!);
        }

        calendar.image = marks;
        calendar.ZhuangTai = Label("ZhuangTai", card.Transform, "", 44f, Ink, Centre, new Vector2(0f, -60f), new Vector2(1500f, 70f));
        Label("ShuoMing", card.Transform, "每天签到一次，按顺序领取；每周一从第1天重新开始", 34f, SoftInk, Centre, new Vector2(0f, -120f), new Vector2(1500f, 56f));

        var sign = TextButton("QianDao", card.Transform, sprites, "签到", Centre, new Vector2(-290f, -230f), new Vector2(480f, 120f), Green);
        sign.OnClick.AddListener(calendar, c => Musice_BaoLiu.Click(c.World));
        sign.OnClick.AddListener(calendar, c => c.OnSignClick());
        var twice = TextButton("ShuangBei", card.Transform, sprites, "看视频双倍签到", Centre, new Vector2(290f, -230f), new Vector2(480f, 120f), Orange);
        var doubled = twice.SceneObject.AddComponent<SuangBeiQiangDao>();
        doubled.QiangDao = dialog;
        twice.OnClick.AddListener(doubled, d => Musice_BaoLiu.Click(d.World));
        twice.OnClick.AddListener(doubled, d => d.GuangGao());
        // Position decides the rule: the first button follows the day alone, the second also waits
        // for a loaded video.
        calendar.QianDaoAnJian = [sign, twice];

        var close = TextButton("GuanBi", card.Transform, sprites, "关闭", Centre, new Vector2(0f, -370f), new Vector2(360f, 100f), SoftInk);
        close.OnClick.AddListener(dialog.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        // Closing only hides the dialog; OnSignClick has already put the day and the count in the
        // store.
        close.OnClick.AddListener(dialog.Transform, t => t.SceneObject.SetActive(false));
        EconomyScreens.Wallet(card, sprites);
        Keys(dialog, close, sign, twice, close);
        dialog.SetActive(false);
        return dialog;
    }

    // One day: its face, "第k天", a coin, the amount in "Text", and the signed mark over it all.
    private static Image Slot(SceneObject card, SpriteLibrary sprites, int k, Sprite face)
    {
        // Slot 3 is the middle one. With a step of 200 + 20 = 220 the centres run from -660 to
        // 660, so the row is 1520 wide and leaves 60 free at each side of the 1640 card.
        var x = (k - 3) * (SlotSize.X + 20f);
        var slot = Element(SlotPrefix + k.ToString(CultureInfo.InvariantCulture), card.Transform, Centre, new Vector2(x, 150f), SlotSize, Centre);
        var image = slot.AddComponent<Image>();
        image.Sprite = face;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        Label("Day", slot.Transform, "第" + (k + 1).ToString(CultureInfo.InvariantCulture) + "天", 40f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(190f, 60f));
        var coin = Element("Coin", slot.Transform, Centre, new Vector2(0f, 0f), new Vector2(90f, 90f), Centre);
        AddImage(coin, Color.White, sprites.Get("coin")).RaycastTarget = false;
        // The calendar looks this label up by name under the slot and writes the amount into it,
        // so the name must remain TextChild.
        Label(QianDaoShiJian.TextChild, slot.Transform, "", 44f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(190f, 60f));

        var mark = Stretch(MarkName, slot.Transform, inset: 6f);
        var shade = Panel(mark, sprites, Green.WithAlpha(0.82f));
        shade.RaycastTarget = false;
        Label("Text", mark.Transform, "已签到", 46f, Color.White).ShadowColor = TextShadow;
        // Hidden until the calendar's ShuaXin shows the marks of the slots signed this week.
        mark.SetActive(false);
        return shade;
    }
}
