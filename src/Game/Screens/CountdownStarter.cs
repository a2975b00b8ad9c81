using QiaoKuai.Engine;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// 定时启动 — starts the start countdown once the level is built and the tutorial panel is closed.
// It sits on the countdown panel, so it stops with the panel once the count is over.
public class CountdownStarter : Behaviour
{
    public YouXiKaiShiDingShi? dingShi;

    /// <summary>The countdown waits while this panel (the tutorial) is shown.</summary>
    public SceneObject? DengDai;

    private ShuJuCuLi? _state;
    private bool _started;

    protected override void Start() => _state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();

    protected override void Update()
    {
        if (_started || _state is not { ChushiHua_bool: true } || DengDai is { ActiveInHierarchy: true })
        {
            return;
        }

        _started = true;
        dingShi?.DinShi();
    }
}
