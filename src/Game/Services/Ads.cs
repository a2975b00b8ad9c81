using QiaoKuai.Engine;

namespace QiaoKuai.Game.Services;

/// 广告 — shows its object g exactly while the ad service has a rewarded video loaded.
public sealed class Ads : Behaviour
{
    public SceneObject? g;

    protected override void Update()
    {
        if (g is null)
        {
            return;
        }

        var loaded = TuoZhan.Instance.rewardBasedVideo_bool;
        if (g.ActiveSelf != loaded)
        {
            g.SetActive(loaded);
        }
    }
}
