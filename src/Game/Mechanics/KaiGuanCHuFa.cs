using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 开关触发 — a proximity volume at a switch's seat or around a loose handle, telling the player what is at hand.
// Which kind it is comes from the volume's own name: "ShouBing" (a handle lying in the level) or "KaiGuangZuo" (a seat).
public class KaiGuanCHuFa : Behaviour
{
    public readonly string[] ZhuJianMing = ["ShouBing", "KaiGuangZuo"];

    protected override void OnTriggerEnter(Collider other)
    {
        if (Player(other) is { } player)
        {
            Show(player);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // The mark comes back after something else hid it (a pick-up elsewhere) while the player stays here.
        if (Player(other) is { } player && !player.GanTanHaoZHuangTai())
        {
            Show(player);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Player(other) is { } player && (IsSeat || IsLooseHandle))
        {
            player.GangTanHaoXianShi(false, null);
        }
    }

    private bool IsSeat => Class_Piass.DuiBiString(Name, ZhuJianMing[1]);

    private bool IsLooseHandle => Class_Piass.DuiBiString(Name, ZhuJianMing[0]);

    private void Show(ChuFaShiJian player)
    {
        if (IsSeat)
        {
            player.GangTanHaoXianShi(true, Transform.Parent?.Find(KaiGuanShiJian.HandleName)?.SceneObject);
        }
        else if (IsLooseHandle)
        {
            player.GangTanHaoXianShi(true, Transform.Parent?.SceneObject);
        }
    }

    private static ChuFaShiJian? Player(Collider other) =>
        other.SceneObject.CompareTag("Player") ? other.SceneObject.GetComponent<ChuFaShiJian>() : null;
}
