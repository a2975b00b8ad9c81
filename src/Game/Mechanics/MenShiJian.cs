using QiaoKuai.Engine;

namespace QiaoKuai.Game.Mechanics;

/// 门事件 — a door's light, switched by the door's own animation.
public class MenShiJian : Behaviour
{
    public SceneObject? Guang;

    public void Kai() => Guang?.SetActive(true);

    public void Guan() => Guang?.SetActive(false);
}
