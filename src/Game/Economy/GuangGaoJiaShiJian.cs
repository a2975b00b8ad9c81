using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 广告加时 — extra time: a clicked host advert says ten seconds were added; nothing else changes.
// Like the free money it sits on its row and shows or hides its button (AnNiu) at every opening.
public sealed class GuangGaoJiaShiJian : HostReward
{
    public const int Kind = 2;
    public const string Prompt = "点击广告免费加时10秒";
    public const string GrantedText = "已成功加时10秒";

    /// <summary>The button that asks for the advert.</summary>
    public SceneObject? AnNiu;

    protected override void OnEnable() => AnNiu?.SetActive(PolicyAllows);

    public void GuangGao() => AskHost(Kind, Prompt);

    protected override void JiangLi() => new GuangGaoTool().TuShi(GrantedText);

    protected override void JuJue() => SuiJiShu.MakeToast(MianFeiJinBi.RefusedText);
}
