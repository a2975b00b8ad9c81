using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Mechanics;

/// 死亡 — a death volume: the player inside it vanishes and the game-over panel shows; time keeps running.
public class SiWang : Behaviour
{
    public const string GameOverName = "BJ_GameOver";

    /// <summary>The game-over panel, looked up again at every contact.</summary>
    public SceneObject? SiWang_UI;

    protected override void OnTriggerStay(Collider other)
    {
        SiWang_UI = IPlayScreenPanels.ResultChild(TheWorld, GameOverName);
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        // The character switched off leaves the volume, so this happens once.
        Juice.Died(TheWorld, other.Transform.Position, Juice.Death.Pit);
        other.SceneObject.SetActive(false);
        SiWang_UI?.SetActive(true);
        TuoZhan.Instance.ShowInterstitial(false);
    }
}
