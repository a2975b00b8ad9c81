using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Services;

/// 按钮事件 — keeps its button pressable only while the chosen advert of the ad service is loaded.
public sealed class AnNiuShiJian : Behaviour
{
    public TuoZhan? tuoZhan;

    /// <summary>0 interstitial loaded, 1 rewarded video loaded, 2 either; other values leave the button alone.</summary>
    public int i;

    protected override void Update()
    {
        if (tuoZhan is null || GetComponent<Button>() is not { } button)
        {
            return;
        }

        bool ready;
        switch (i)
        {
            case 0:
                ready = tuoZhan.interstitial_bool;
                break;
            case 1:
                ready = tuoZhan.rewardBasedVideo_bool;
                break;
            case 2:
                ready = tuoZhan.interstitial_bool || tuoZhan.rewardBasedVideo_bool;
                break;
            default:
                return;
        }

        if (button.Interactable != ready)
        {
            button.Interactable = ready;
        }
    }
}
