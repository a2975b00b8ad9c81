using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Economy;

/// 抽奖 — the weekly advert spin: a clicked host advert gives the wheel a free spin, three times a Monday-based week.
// It sits on the advert-spin row and shows or hides its button (AnNiu). At every opening the week is read
// afresh (OpenPeriod); a used-up week hides the button at the opening, not only after a grant.
public sealed class ChouJiang : HostReward
{
    /// <summary>The host's reward kind of the advert spin on the desktop.</summary>
    public const int Kind = 4;
    public const int PerWeek = 3;

    public const string Prompt = "点击广告免费抽奖";
    public const string RefusedText = "未成功点击广告无法抽奖";
    public const string LeftPrefix = "本周还能免费抽 ";
    public const string LeftSuffix = " 次";
    public const string UsedUpLine = "本周的免费抽奖用完了";

    /// <summary>The scene object carrying the wheel.</summary>
    public SceneObject? ChouJiang_ZhuanPan;

    /// <summary>The button that asks for the advert.</summary>
    public SceneObject? AnNiu;

    /// <summary>The line that says how many advert spins are left this week.</summary>
    public Text? ShengYu;

    /// <summary>Advert spins taken this week.</summary>
    public int TakenThisWeek => JingTaiLei.ReadCount(TheWorld, SavedKeys.LotteryAdCount, 0, PerWeek);

    protected override void OnEnable()
    {
        OpenPeriod(SavedKeys.LotteryAdCount, SavedKeys.LotteryAdDate, JingTaiLei.IsSameWeek);
        ShuaXin();
    }

    /// <summary>The click: "点击广告免费抽奖", and the host's reward advert.</summary>
    public void GuangGao()
    {
        SuiJiShu.MakeToast(Prompt);
        AskHost(Kind, null);
    }

    protected override void JiangLi()
    {
        RecordReward(SavedKeys.LotteryAdCount, SavedKeys.LotteryAdDate);
        ShuaXin();
        if (ChouJiang_ZhuanPan?.GetComponent<kaishichouJiang>() is { } wheel)
        {
            wheel.KaiSiXuanZuanGG();
        }
        else
        {
            Log.Error($"{nameof(ChouJiang)}: no wheel is set up; the advert spin is lost.");
        }
    }

    protected override void JuJue() => SuiJiShu.MakeToast(RefusedText);

    private void ShuaXin()
    {
        var count = TakenThisWeek;
        var policy = PolicyAllows;
        AnNiu?.SetActive(policy && count < PerWeek);
        if (ShengYu is not null)
        {
            ShengYu.Value = LeftLine(policy, PerWeek - count, LeftPrefix, LeftSuffix, UsedUpLine);
        }
    }
}
