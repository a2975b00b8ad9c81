using QiaoKuai.Engine;

namespace QiaoKuai.Game.Services;

/// 弹广告 — a panel's advert placement: each showing runs placement i and shows the panel's advert objects.
public sealed class TanGuangGao : Behaviour
{
    public int i;

    public SceneObject[] gg = [];

    protected override void OnEnable()
    {
        if (GuangGao_QuanJu.Find(World) is { } holder)
        {
            holder.GuangGaoCheLue(i);
        }
        else
        {
            Log.Warning($"{SceneObject.Name}: no advert holder tagged \"{GuangGao_QuanJu.HolderTag}\"; placement {i} is skipped.");
        }

        foreach (var o in gg)
        {
            o?.SetActive(true);
        }
    }
}
