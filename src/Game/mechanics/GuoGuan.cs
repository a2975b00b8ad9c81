using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Game;

/// 过关 — the goal volume: the player entering it wins the level.
public class GuoGuan : Behaviour
{
    public const string VictoryName = "BJ_Victory";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        Time.TimeScale = 0f;
        // The run's time ends here, whatever comes before the victory card shows.
        GuanKaJiShi.Of(TheWorld)?.WanCheng();

        // The card comes after a short moment at the flag (sparkles, fanfare, the camera's glide); the level is
        // frozen from the touch on.
        VictoryMoment.Begin(TheWorld, Transform.Position, IPlayScreenPanels.ResultChild(TheWorld, VictoryName));
    }
}
