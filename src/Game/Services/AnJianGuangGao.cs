using QiaoKuai.Engine;

namespace QiaoKuai.Game.Services;

/// 按键广告 — the floating balloon button: shown exactly while the advert holder allows it.
public sealed class AnJianGuangGao : Behaviour
{
    private GuangGao_QuanJu? _holder;

    protected override void Start()
    {
        _holder = GuangGao_QuanJu.Find(World);
        _holder?.GetQiQiu();
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (_holder is null || _holder.IsDestroyed)
        {
            return;
        }

        var shown = _holder.QiQiu;
        if (SceneObject.ActiveSelf == shown)
        {
            return;
        }

        if (!shown)
        {
            // Hidden, this behaviour gets no frames; the holder shows the balloon again when it may.
            _holder.BalloonHidden(this);
        }

        SceneObject.SetActive(shown);
    }
}
