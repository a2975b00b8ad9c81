using QiaoKuai.Engine;

namespace QiaoKuai.Game.Mechanics;

/// 人物界面 — relays the play screen's interaction button to the player character.
public class RenWuUI : Behaviour
{
    private SceneObject? Player;

    protected override void Start() => Player = World?.FindWithTag("Player");

    /// <summary>Bound to the interaction button.</summary>
    public void ChuFaShiJian()
    {
        // The character may appear after the HUD starts (the level is still building): look again then.
        if (Player is null || Player.IsDestroyed)
        {
            Player = World?.FindWithTag("Player");
        }

        Player?.GetComponent<global::QiaoKuai.Game.Mechanics.ChuFaShiJian>()?.DianJiShiJian();
    }
}
