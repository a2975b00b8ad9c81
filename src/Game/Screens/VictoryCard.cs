using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The victory card "BJ_Victory" of the result holder: three stars, the level's name, the run's time and best
/// time, the par times, the first finish's money, then 下一关 over 再玩一次 and 选择关卡; on the last level the
/// game's summary and 再玩一次, 选择关卡 and 返回主菜单 instead. <see cref="VictoryPanel"/> fills it as it shows.
/// </summary>
public static class VictoryCard
{
    public const string NextName = "XiaYiGuan";
    public const string RowName = "AnNiu";
    public const string FinalRowName = "AnNiu_ZuiHou";
    public const string RewardName = "JiangLi";
    public const string SummaryName = "ZongJie";
    public const string NewBestName = "XinJiLu";
    public const string GapName = "ChaJu";
    public const string GemsName = "BaoShi";

    private static readonly Vector2 CardSize = new(900f, 800f);

    /// <summary>The line naming the assists used.</summary>
    public const string AssistName = "YongGuoFuZhu";

    /// <summary>Builds the card under the result holder; returns it and its next-level button.</summary>
    public static (SceneObject Card, Button Next) Build(Transform results, SpriteLibrary sprites, SIWangZhanTing buttons, RunClock clock)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var victory = Dialog(GuoGuan.VictoryName, results, sprites, VictoryPanel.Title, CardSize, Green, out var card);
        var face = victory.AddComponent<VictoryPanel>();
        face.jiShi = clock;
        face.BiaoTi = card.Transform.Find("Title")?.Find("Text")?.SceneObject.GetComponent<Text>();
        face.XingXing = Stars(card, sprites);
        (face.BaoShi, face.BaoShiText) = Gems(card, sprites);
        // Below the side stars: a larger text size grows the name between them and the time, never over them.
        face.MingZi = Label("MingZi", card.Transform, "", 46f, Ink, Centre, new Vector2(0f, 138f), new Vector2(820f, 64f));
        face.ShiJian = Label("ShiJian", card.Transform, "", 42f, Ink, Centre, new Vector2(-200f, 82f), new Vector2(400f, 64f));
        face.ZuiJia = Label("ZuiJia", card.Transform, "", 42f, DeepSky, Centre, new Vector2(200f, 82f), new Vector2(420f, 64f));
        face.BiaoZhun = Label("BiaoZhun", card.Transform, "", 32f, SoftInk, Centre, new Vector2(0f, 32f), new Vector2(820f, 48f));
        (face.JiangLi, face.JiangLiText) = Reward(card, sprites);
        var record = Label(NewBestName, card.Transform, VictoryPanel.NewBestText, 46f, Orange, Centre, new Vector2(0f, -25f), new Vector2(620f, 64f));
        record.ShadowColor = new Color(0f, 0f, 0f, 0.12f);
        face.XinJiLu = record.SceneObject;
        face.XinJiLu.SetActive(false);
        face.ChaJu = Label(GapName, card.Transform, "", 40f, Ink, Centre, new Vector2(0f, -25f), new Vector2(620f, 64f));
        face.ChaJu.SceneObject.SetActive(false);
        // Between the gap line and 下一关 (a little lower for it): the assists the run used, when it used any.
        victory.AddComponent<AssistNote>().Line = Label(AssistName, card.Transform, "", 28f, SoftInk, Centre, new Vector2(0f, -78f), new Vector2(820f, 36f));
        face.ZongJie = Label(SummaryName, card.Transform, "", 42f, Ink, Centre, new Vector2(0f, -140f), new Vector2(820f, 70f));

        var next = TextButton(NextName, card.Transform, sprites, "下一关", Centre, new Vector2(0f, -160f), new Vector2(560f, 112f), Green);
        next.OnClick.AddListener(buttons, z => z.XiaYiGuan());
        face.XiaYiGuan = next.SceneObject;

        var row = Element(RowName, card.Transform, Centre, new Vector2(0f, -290f), new Vector2(820f, 110f));
        var retry = TextButton("ChongLai", row.Transform, sprites, "再玩一次", Centre, new Vector2(-150f, 0f), new Vector2(270f, 110f), Orange);
        var levels = TextButton("FanHui", row.Transform, sprites, "选择关卡", Centre, new Vector2(150f, 0f), new Vector2(270f, 110f), Blue);
        retry.OnClick.AddListener(buttons, z => z.FanHui(2));
        levels.OnClick.AddListener(buttons, z => z.FanHui(1));
        face.PuTong = row;
        face.PuTongFanHui = levels;

        var finalRow = Element(FinalRowName, card.Transform, Centre, new Vector2(0f, -290f), new Vector2(840f, 100f));
        var finalRetry = TextButton("ChongLai", finalRow.Transform, sprites, "再玩一次", Centre, new Vector2(-280f, 0f), new Vector2(260f, 100f), Orange);
        var finalLevels = TextButton("FanHui", finalRow.Transform, sprites, "选择关卡", Centre, new Vector2(0f, 0f), new Vector2(260f, 100f), Blue);
        var finalMenu = TextButton("ZhuCaiDan", finalRow.Transform, sprites, "返回主菜单", Centre, new Vector2(280f, 0f), new Vector2(260f, 100f), SoftInk);
        finalRetry.OnClick.AddListener(buttons, z => z.FanHui(2));
        finalLevels.OnClick.AddListener(buttons, z => z.FanHui(1));
        finalMenu.OnClick.AddListener(buttons, z => z.FanHui(0));
        face.ZuiHou = finalRow;
        face.ZuiHouFanHui = finalLevels;
        finalRow.SetActive(false);
        face.ZongJie.SceneObject.SetActive(false);

        // The card focuses 下一关, or on the last level 选择关卡; Esc goes to the level select either way.
        Keys(victory, levels, next, finalLevels, retry);
        victory.SetActive(false);
        return (victory, next);
    }

    private static Image?[] Stars(SceneObject card, SpriteLibrary sprites)
    {
        var stars = new Image?[LevelProgress.MaxStars];
        for (var k = 0; k < stars.Length; k++)
        {
            var middle = k == 1;
            var size = middle ? 140f : 110f;
            var star = Element("XingXing" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform, Centre,
                new Vector2((k - 1) * 160f, middle ? 240f : 222f), new Vector2(size, size));
            var image = AddImage(star, VictoryPanel.DarkStar, sprites.Get("star"));
            image.RaycastTarget = false;
            stars[k] = image;
        }

        return stars;
    }

    // The level's gems found, at the stars' right: a stone and "宝石 2/3"; hidden for a level without gems.
    private static (SceneObject Row, Text Line) Gems(SceneObject card, SpriteLibrary sprites)
    {
        var row = Element(GemsName, card.Transform, Centre, new Vector2(330f, 232f), new Vector2(200f, 60f));
        var stone = Element("Shi", row.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        AddImage(stone, LevelIcons.LitGem, sprites.Get("gem")).RaycastTarget = false;
        var line = Label("Text", row.Transform, "", 40f, Ink, Centre, new Vector2(32f, 0f), new Vector2(160f, 60f), TextAnchor.MiddleLeft);
        row.SetActive(false);
        return (row, line);
    }

    private static (SceneObject Reward, Text Line) Reward(SceneObject card, SpriteLibrary sprites)
    {
        var reward = Element(RewardName, card.Transform, Centre, new Vector2(0f, -25f), new Vector2(620f, 64f));
        Panel(reward, sprites, Yellow.WithAlpha(0.35f)).RaycastTarget = false;
        var coin = Element("JinBi", reward.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(54f, 54f), new Vector2(0f, 0.5f));
        AddImage(coin, Color.White, sprites.Get("coin")).RaycastTarget = false;
        var line = Label("Text", reward.Transform, "", 40f, Ink, Centre, new Vector2(30f, 0f), new Vector2(520f, 64f));
        reward.SetActive(false);
        return (reward, line);
    }
}
