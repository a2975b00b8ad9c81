using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 免费金币 — free money: a clicked host advert pays 500, at most five times a calendar day.
// It sits on the free-money row, which shows or hides its button (AnNiu): a button that hid itself would never
// be enabled again to see the next day. At every opening the day is read afresh (OpenPeriod).
public sealed class MianFeiJinBi : HostReward
{
    public const int Kind = 1;
    public const int Amount = 500;
    public const int PerDay = 5;

    public const string Prompt = "点击广告免费领取500钞票";
    public const string GrantedText = "已成功获得500钞票";
    public const string RefusedText = "未成功点击广告无法领取奖励";
    public const string LeftPrefix = "今天还能领取 ";
    public const string LeftSuffix = " 次";
    public const string UsedUpLine = "今天的次数用完了，明天再来";
    public const string NoAdvertsLine = "暂时没有可看的广告";

    /// <summary>The button that asks for the advert.</summary>
    public SceneObject? AnNiu;

    /// <summary>The line that says how many rewards are left today.</summary>
    public Text? ShengYu;

    /// <summary>Rewards taken today.</summary>
    public int TakenToday => JingTaiLei.ReadCount(TheWorld, SavedKeys.FreeMoneyCount, 0, PerDay);

    protected override void OnEnable()
    {
        OpenPeriod(SavedKeys.FreeMoneyCount, SavedKeys.FreeMoneyDate, JingTaiLei.IsOneDay);
        ShuaXin();
    }

    /// <summary>The click: the host's reward advert for free money, and its prompt.</summary>
    public void GuangGao() => AskHost(Kind, Prompt);

    protected override void JiangLi()
    {
        Payout.Add(Amount);
        new GuangGaoTool().TuShi(GrantedText);
        var count = RecordReward(SavedKeys.FreeMoneyCount, SavedKeys.FreeMoneyDate);
        Log.Debug(count.ToString(CultureInfo.InvariantCulture));
        TheWorld.Prefs.Save();
        ShuaXin();
    }

    protected override void JuJue() => SuiJiShu.MakeToast(RefusedText);

    private void ShuaXin()
    {
        var count = TakenToday;
        Log.Debug(count.ToString(CultureInfo.InvariantCulture));
        var policy = PolicyAllows;
        AnNiu?.SetActive(policy && count < PerDay);
        if (ShengYu is not null)
        {
            ShengYu.Value = LeftLine(policy, PerDay - count, LeftPrefix, LeftSuffix, UsedUpLine);
        }
    }
}
