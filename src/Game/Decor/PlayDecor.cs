using QiaoKuai.Engine;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The dressing of a play copy: the player's dust and footsteps, the highlight of what is at hand, the screen's
/// flash, the sound captions, the moment at the flag before the victory card, the grass that makes way for the player, the
/// world's colours, ground and dressing, and the merge of the level's static scenery once it is built.
/// </summary>
public static class PlayDecor
{
    public static void AddTo(SceneObject root, SceneObject player, ZhuCamera follow, SceneObject builder)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(builder);
        player.AddComponent<PlayerFeedback>();

        var highlight = root.AddComponent<UseHighlight>();
        highlight.Interaction = player.GetComponent<ChuFaShiJian>();
        highlight.Marker = UseHighlight.BuildMarker(root.Transform);

        ScreenFlash.Build(root.Transform);
        SoundCaptions.Build(root.Transform);
        root.AddComponent<VictoryMoment>().Follow = follow;
        root.AddComponent<Cao>().objects = [player];

        // The world's colours and dressing go in before the merge, so they merge with the rest.
        builder.AddComponent<WorldDressing>().Player = player;
        var merge = builder.AddComponent<CombineMeshAndMaterials>();
        merge.WaitForLevel = true;
    }
}
