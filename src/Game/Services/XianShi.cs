using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Services;

/// 显示 — a diagnostic display of the ad service's two loaded flags in its child texts.
public sealed class XianShi : Behaviour
{
    public TuoZhan? tuoZhan;

    protected override void Update()
    {
        if (tuoZhan is null)
        {
            return;
        }

        Show("Text", "interstitial_bool = ", tuoZhan.interstitial_bool);
        Show("Text (1)", "rewardBasedVideo_bool = ", tuoZhan.rewardBasedVideo_bool);
    }

    private void Show(string child, string label, bool flag)
    {
        if (Transform.Find(child)?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.Value = label + (flag ? "True" : "False");
        }
    }
}
