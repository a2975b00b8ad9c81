using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 广告购买 — the purchase window's advert button: a watched host advert makes the open outfit yours.
// Policies 2 and 4 ask for the host's reward advert of kind 3, policy 3 for its video; any other policy hides
// the button. The answer is taken once, against an advert asked for, on the game's thread (HostReward).
public sealed class GuangGaoGoumai : HostReward
{
    public const string PromptText = "点击广告免费获取";

    /// <summary>The desktop's card is an outfit, not the phone's bus: the success text says so.</summary>
    public const string GrantedText = "已成功领取皮肤";

    public const string RefusedText = "未点击广告无法领取奖励";

    /// <summary>The host's reward kind for this button.</summary>
    public const int RewardKind = 3;

    /// <summary>The scene object that carries the skin shop.</summary>
    public SceneObject? GouMai;

    private int GgType;

    protected override void OnEnable()
    {
        GgType = GuangGao_QuanJu.Find(TheWorld)?.GgType ?? 0;
        if (GgType is not (2 or 3 or 4))
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The button: policies 2 and 4 ask for a reward advert, 3 for the host's video; then the prompt.</summary>
    public void GuangGao()
    {
        switch (GgType)
        {
            case 2 or 4:
                AskHost(RewardKind, null);
                break;
            case 3:
                AskHost(() => new GuangGaoTool().VideoAd(), null);
                break;
            default:
                break;
        }

        SuiJiShu.MakeToast(PromptText);
    }

    protected override void JiangLi()
    {
        GouMai?.GetComponent<GouMai>()?.OnGouMaiGuangGao();
        SuiJiShu.MakeToast(GrantedText);
    }

    protected override void JuJue() => SuiJiShu.MakeToast(RefusedText);
}
