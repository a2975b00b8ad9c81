using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// 广告购买 — the purchase window's advert button: watch the host's advert and the outfit is yours.
// The host answers each advert it was asked for with exactly one of AnZuoHuiDiao (watched: grant) or
// AnZuoHuiDiaoOV (not: refuse). The button grants only an advert it asked for, once: a second answer, or one
// nobody asked for, changes nothing.
public class GuangGaoGoumai : Behaviour
{
    public const string PromptText = "点击广告免费获取";
    public const string GrantedText = "已成功领取皮肤";
    public const string RefusedText = "未点击广告无法领取奖励";

    /// <summary>The host's reward kind for this button.</summary>
    public const int RewardKind = 3;

    /// <summary>The scene object that carries the skin shop.</summary>
    public SceneObject? GouMai;

    private int GgType;
    private bool _asked;

    /// <summary>An advert was asked for and not yet answered.</summary>
    public bool Waiting => _asked;

    protected override void OnEnable()
    {
        GgType = GuangGao_QuanJu.Find(TheWorld)?.GgType ?? 0;
        if (GgType is not (2 or 3 or 4))
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The button: policies 2 and 4 ask for a reward advert, 3 for the host's video.</summary>
    public void GuangGao()
    {
        switch (GgType)
        {
            // A host call that fails ends the click here: nothing is waited for, no prompt shows.
            case 2 or 4:
                new GuangGaoTool().JiHuoGuangGao(true, RewardKind);
                _asked = true;
                break;
            case 3:
                new GuangGaoTool().VideoAd();
                _asked = true;
                break;
            default:
                break;
        }

        SuiJiShu.MakeToast(PromptText);
    }

    /// <summary>The host: the advert was watched.</summary>
    public void AnZuoHuiDiao()
    {
        if (!_asked)
        {
            Log.Warning($"{nameof(GuangGaoGoumai)}: a reward came that was not asked for, or came twice; nothing is granted.");
            return;
        }

        _asked = false;
        GouMai?.GetComponent<GouMai>()?.OnGouMaiGuangGao();
        SuiJiShu.MakeToast(GrantedText);
    }

    /// <summary>The host: the advert was not watched.</summary>
    public void AnZuoHuiDiaoOV()
    {
        _asked = false;
        SuiJiShu.MakeToast(RefusedText);
    }
}
