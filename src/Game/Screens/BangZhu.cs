using QiaoKuai.Engine;

namespace QiaoKuai.Game.Screens;

/// 帮助 — the help page: places one of its help pictures on the page.
public class BangZhu : Behaviour
{
    /// <summary>The help pictures, model templates.</summary>
    public SceneObject?[] BangZhu_Tu = [];

    /// <summary>Clones help picture i onto the page.</summary>
    internal SceneObject? ChuShiHua(int i)
    {
        if (i < 0 || i >= BangZhu_Tu.Length || BangZhu_Tu[i] is not { } picture)
        {
            Log.Warning($"{nameof(BangZhu)}: no help picture {i}.");
            return null;
        }

        return Instantiate(picture, Transform);
    }
}
