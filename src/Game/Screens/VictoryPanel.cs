using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// 过关卡 — the victory card: the run's stars, time and best time, the first finish's money, and on the last level the end of the game.
// It reads the finish the run's clock recorded at the goal; a card shown without one records the finish itself,
// so the card never shows a run that was not kept. On the last level the next-level button gives way to the
// game's summary and a row with the level select and the menu.
public class VictoryPanel : Behaviour
{
    public const string Title = "过关！";
    public const string FinalTitle = "全部通关！";
    public const string LastLevelTitle = "最后一关通过！";
    public const string NewBestText = "新纪录！";

    public static readonly Color LitStar = GameUi.Yellow;
    public static readonly Color DarkStar = new(0.74f, 0.77f, 0.8f, 0.7f);

    /// <summary>The run's clock, in the same copy of the play template.</summary>
    public RunClock? jiShi;

    public Text? BiaoTi;

    /// <summary>The three stars, left to right.</summary>
    public Image?[] XingXing = [];

    /// <summary>"第 3 关 缺少的把手".</summary>
    public Text? MingZi;

    /// <summary>"用时 12.4 秒".</summary>
    public Text? ShiJian;

    /// <summary>"最佳 11.8 秒", or the new record.</summary>
    public Text? ZuiJia;

    /// <summary>"新纪录！", shown when the run beat the level's best time (in the reward's place; the first finish has no old time to beat).</summary>
    public SceneObject? XinJiLu;

    /// <summary>By how much the run beat or missed the best time before it ("比原最佳快 0.8 秒"), beside 新纪录！ when it beat it.</summary>
    public Text? ChaJu;

    /// <summary>The level's gems found, "宝石 2/3", beside the stars; shown for a level with gems.</summary>
    public SceneObject? BaoShi;

    public Text? BaoShiText;

    /// <summary>The par times the stars are earned against.</summary>
    public Text? BiaoZhun;

    /// <summary>The first finish's money: shown only then.</summary>
    public SceneObject? JiangLi;

    public Text? JiangLiText;

    /// <summary>The game's summary on the last level: levels cleared and stars together.</summary>
    public Text? ZongJie;

    /// <summary>The next-level button, hidden on the last level.</summary>
    public SceneObject? XiaYiGuan;

    /// <summary>The buttons under it on every other level, and their back action.</summary>
    public SceneObject? PuTong;

    public Button? PuTongFanHui;

    /// <summary>The last level's buttons (retry, level select, menu), and their back action (the level select).</summary>
    public SceneObject? ZuiHou;

    public Button? ZuiHouFanHui;

    /// <summary>The card shows the last level's ending.</summary>
    public bool IsFinal { get; private set; }

    protected override void OnEnable() => ChuShiHua();

    /// <summary>Fills the card from the run's finish.</summary>
    public void ChuShiHua()
    {
        var state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        var record = jiShi?.WanCheng();
        var given = state?.GivenLevel;
        IsFinal = state is not null && given is null && state.GuanShu >= state.GuanShu_Zong;
        // A user level or a test play has no next level.
        // A time trial stays on its level: the next one may have no finish to race.
        XiaYiGuan?.SetActive(!IsFinal && given is null && RunModeChoice.In(TheWorld) == RunMode.Play);
        PuTong?.SetActive(!IsFinal);
        ZuiHou?.SetActive(IsFinal);
        ZongJie?.SceneObject.SetActive(IsFinal);
        if (GetComponent<UiPanel>() is { } panel)
        {
            panel.Back = IsFinal ? ZuiHouFanHui : PuTongFanHui;
        }

        var totals = state is null ? (Cleared: 0, Stars: 0) : LevelProgress.Totals(TheWorld.Prefs, state.GuanShu_Zong);
        var allCleared = state is not null && totals.Cleared >= state.GuanShu_Zong;
        Set(BiaoTi, !IsFinal ? Title : allCleared ? FinalTitle : LastLevelTitle);
        if (IsFinal && state is not null)
        {
            Set(ZongJie, Summary(totals.Cleared, state.GuanShu_Zong, totals.Stars));
        }

        var stars = record?.Stars ?? 0;
        for (var k = 0; k < XingXing.Length; k++)
        {
            if (XingXing[k] is { } star)
            {
                star.Color = k < stars ? LitStar : DarkStar;
            }
        }

        ShowGems();
        var level = record?.Level ?? (state is null ? null : LevelCatalogue.For(TheWorld).Get(state.GuanShu));
        Set(MingZi, given is not null ? given.Title : level is null ? "" : LevelLine(level));
        Set(ShiJian, "用时 " + SecondsText(record?.Seconds));
        // A test play keeps no best time, so it shows none; a user level shows the one it keeps.
        var showsBest = given is not { FromEditor: true };
        Set(ZuiJia, showsBest ? "最佳 " + SecondsText(record?.Best) : "");
        ZuiJia?.SceneObject.SetActive(showsBest);
        var newRecord = record is { NewBest: true, BestBefore: not null, Money: 0 };
        XinJiLu?.SetActive(newRecord);
        ShowGap(record, newRecord);
        Set(BiaoZhun, level is { HasPar: true } ? ParLine(level) : "");
        JiangLi?.SetActive(record is { Money: > 0 });
        if (record is { Money: > 0 })
        {
            Set(JiangLiText, "首次通关奖励 +" + record.Money.ToString(CultureInfo.InvariantCulture));
        }
    }

    // The finish has kept this run's gems by now (the clock's record does it), so the count is the level's own.
    private void ShowGems()
    {
        var gems = jiShi?.GetComponent<BaoShiJiShu>();
        var shown = gems is { InLevel: > 0 };
        BaoShi?.SetActive(shown);
        if (shown)
        {
            Set(BaoShiText, GemProgress.Line(System.Numerics.BitOperations.PopCount((uint)gems!.Found), gems.InLevel));
        }
    }

    /// <summary>"比原最佳快 0.8 秒" for a run that beat the best time, "比最佳慢 1.2 秒" for one that missed it.</summary>
    public static string GapText(float seconds, float best)
    {
        var gap = MathF.Abs(seconds - best).ToString("0.0", CultureInfo.InvariantCulture);
        return seconds < best ? "比原最佳快 " + gap + " 秒" : seconds > best ? "比最佳慢 " + gap + " 秒" : "与最佳成绩相同";
    }

    private void ShowGap(FinishedRun? record, bool besideNewRecord)
    {
        if (ChaJu is null)
        {
            return;
        }

        // Against the best time the card shows (a user level's is its best run's); the best run's when no time was kept.
        var best = record?.BestBefore ?? jiShi?.GetComponent<RunRecorder>()?.Best?.Seconds;
        var shown = record is { Seconds: { } seconds, Money: 0 } && float.IsFinite(seconds) && best is not null;
        ChaJu.SceneObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        var time = record!.Seconds!.Value;
        ChaJu.Value = GapText(time, best!.Value);
        ChaJu.Color = time < best ? RunRecorder.AheadColour : time > best ? RunRecorder.BehindColour : GameUi.Ink;
        // Beside 新纪录！ when the run set one, in its place otherwise.
        ((RectTransform)ChaJu.Transform).AnchoredPosition = new System.Numerics.Vector2(besideNewRecord ? 190f : 0f, -25f);
        if (XinJiLu?.Transform is RectTransform badge)
        {
            badge.AnchoredPosition = new System.Numerics.Vector2(besideNewRecord ? -200f : 0f, -25f);
        }
    }

    /// <summary>"第 3 关 缺少的把手", or "第 9 关" for a level the table does not name.</summary>
    public static string LevelLine(LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var numbered = LevelCatalogue.NumberedName(level.Number);
        return level.Name == numbered ? numbered : numbered + " " + level.Name;
    }

    /// <summary>Seconds with one decimal ("12.4 秒"), or "--" for a run that was not timed.</summary>
    public static string SecondsText(float? seconds) =>
        seconds is { } s && float.IsFinite(s) ? s.ToString("0.0", CultureInfo.InvariantCulture) + " 秒" : "--";

    public static string ParLine(LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return "三星 " + Whole(level.ThreeStars) + " 秒内 · 两星 " + Whole(level.TwoStars) + " 秒内";
    }

    /// <summary>"全部 16 关都已通过，共获得 40 / 48 颗星", or "已通过 12 / 16 关，…" while some are not.</summary>
    public static string Summary(int cleared, int levels, int stars)
    {
        var most = levels * LevelProgress.MaxStars;
        return cleared >= levels
            ? string.Create(CultureInfo.InvariantCulture, $"全部 {levels} 关都已通过，共获得 {stars} / {most} 颗星")
            : string.Create(CultureInfo.InvariantCulture, $"已通过 {cleared} / {levels} 关，共获得 {stars} / {most} 颗星");
    }

    private static string Whole(float? seconds) => (seconds ?? 0f).ToString("0.#", CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
