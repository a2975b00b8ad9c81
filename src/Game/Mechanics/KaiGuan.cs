using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Mechanics;

/// 开关 — a switch's lever handle: operating it swings the lever and operates the switch once per swing.
// The lever's clip calls ZhangTing at each rest point, which holds it there until the next operation.
public class KaiGuan : Behaviour
{
    public Animator? animator_TeXiao;

    protected override void Start() => animator_TeXiao = GetComponent<Animator>();

    /// <summary>Holds the lever where it is; called by its animation at rest.</summary>
    public void ZhangTing()
    {
        animator_TeXiao ??= GetComponent<Animator>();
        if (animator_TeXiao is not null)
        {
            animator_TeXiao.Speed = 0f;
        }
    }

    /// <summary>Operates the switch through the handle; ignored while the lever is still swinging.</summary>
    public void DongTai()
    {
        if (animator_TeXiao is null || animator_TeXiao.Speed != 0f)
        {
            return;
        }

        Juice.Switched(TheWorld, Transform.Position);
        RunRecorder.Of(TheWorld)?.Checkpoint();
        Transform.Parent?.SceneObject.GetComponent<KaiGuanShiJian>()?.JiHuo();
        animator_TeXiao.Speed = 1f;
    }
}
