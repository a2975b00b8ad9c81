/*
 * Assembles the dialog once and leaves it inactive; whatever opens it later only has to activate
 * it. Each row carries a reward behaviour that is handed its own button, so a press runs from the
 * button to that behaviour's GuangGao, which asks for the advert. The screen itself grants nothing
 * and keeps no state.
 */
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
/// Free money (免费钞票): a dialog with the host-advert rewards, 看广告领500钞票 with the count left today and
/// 看广告加时10秒, and 关闭. Each row shows its button only while the advert policy allows it.
/// </summary>
public static class FreeMoneyScreen
{
    public const string Name = "MianFeiMianBan";

    private static readonly Vector2 CardSize = new(1240f, 800f);

    /// <summary>Builds the dialog under parent, hidden.</summary>
    public static SceneObject Build(Transform parent, SpriteLibrary sprites)
    {
        var dialog = Dialog(Name, parent, sprites, "免费钞票", CardSize, Green, out var card);
        Label("ShuoMing", card.Transform, "打开广告后点击广告，就能领取奖励", 38f, SoftInk, Centre, new Vector2(0f, 230f), new Vector2(1100f, 60f));

        var moneyRow = Row(card, "MianFeiJinBi", 80f);
        var money = moneyRow.AddComponent<MianFeiJinBi>();
        var moneyButton = TextButton("AnNiu", moneyRow.Transform, sprites, "看广告领500钞票", Centre, new Vector2(0f, 30f), new Vector2(600f, 120f), Orange);
        moneyButton.OnClick.AddListener(money, m => Musice_BaoLiu.Click(m.World));
        moneyButton.OnClick.AddListener(money, m => m.GuangGao());
        money.AnNiu = moneyButton.SceneObject;
        money.ShengYu = Label("ShengYu", moneyRow.Transform, "", 36f, Ink, Centre, new Vector2(0f, -72f), new Vector2(900f, 56f));

        var timeRow = Row(card, "GuangGaoJiaShiJian", -130f);
        // The behaviour sits on the row, not on the button it hides: on a hidden button its
        // OnEnable would not run at the next opening to show it again.
        var time = timeRow.AddComponent<GuangGaoJiaShiJian>();
        var timeButton = TextButton("AnNiu", timeRow.Transform, sprites, "看广告加时10秒", Centre, new Vector2(0f, 30f), new Vector2(600f, 120f), Blue);
        timeButton.OnClick.AddListener(time, t => Musice_BaoLiu.Click(t.World));
        timeButton.OnClick.AddListener(time, t => t.GuangGao());
        // Needed before the first opening: OnEnable skips a null AnNiu, and the button would then
        // stay visible whatever the policy.
        time.AnNiu = timeButton.SceneObject;

        var close = TextButton("GuanBi", card.Transform, sprites, "关闭", Centre, new Vector2(0f, -310f), new Vector2(360f, 100f), SoftInk);
        close.OnClick.AddListener(dialog.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        // Only deactivates, so the same dialog can be reopened and its rows check the policy
        // again.
        close.OnClick.AddListener(dialog.Transform, t => t.SceneObject.SetActive(false));
        EconomyScreens.Wallet(card, sprites);
        Keys(dialog, close, moneyButton, timeButton, close);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// With centred rows 190 high, y 80 spans 175 to -15 and y -130 spans -35 to -225, leaving a
    /// gap of 20.
    /// </summary>
    private static SceneObject Row(SceneObject card, string name, float y) =>
        Element(name, card.Transform, Centre, new Vector2(0f, y), new Vector2(1000f, 190f), Centre);
}
