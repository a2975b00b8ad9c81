using System.Numerics;

namespace QiaoKuai.Game.Mechanics;

/// 移动变量 — one waypoint of a moving block: where to go (in the parent's space) and how fast to ease there.
[Serializable]
public class YiDongBianLiang
{
    public float runSpeed = 1f;

    public Vector3 zongDianZuoBiao;

    public YiDongBianLiang()
    {
    }

    public YiDongBianLiang(float runSpeed, Vector3 zongDianZuoBiao)
    {
        this.runSpeed = runSpeed;
        this.zongDianZuoBiao = zongDianZuoBiao;
    }
}
