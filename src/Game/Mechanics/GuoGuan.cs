using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Mechanics;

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
        if (RunReplay.Of(TheWorld) is { Active: true } replay)
        {
            // A replay reaching the goal is no finish: nothing is recorded and no card comes; the flag still sparkles.
            replay.ZhongDian();
            EffectsPlayer.Play(TheWorld, SoundEffect.Victory);
            Puff.At(TheWorld, Transform.Position + new System.Numerics.Vector3(0f, 1.6f, 0f), Puff.Sparkles);
            return;
        }

        // The run's time ends here, whatever comes before the victory card shows.
        RunClock.Of(TheWorld)?.WanCheng();

        // The card comes after a short moment at the flag (sparkles, fanfare, the camera's glide); the level is
        // frozen from the touch on.
        VictoryMoment.Begin(TheWorld, Transform.Position, IPlayScreenPanels.ResultChild(TheWorld, VictoryName));
    }
}
