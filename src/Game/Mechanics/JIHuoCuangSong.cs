using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;

namespace QiaoKuai.Game.Mechanics;

/// 激活传送 — a volume in front of an animated object (a door) that opens it while the player is inside.
public class JIHuoCuangSong : Behaviour
{
    public const string OpenParameter = "open";

    /// <summary>The object whose animator has the bool parameter "open".</summary>
    public SceneObject? WuTiKongZi;

    /// <summary>The player is inside.</summary>
    public bool Kai;

    protected override void Start()
    {
        Kai = false;
        KongZhi(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Kai = true;
            KongZhi(true);
            Juice.Door(TheWorld, Transform.Position, opening: true);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && Kai)
        {
            KongZhi(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Kai = false;
            KongZhi(false);
            Juice.Door(TheWorld, Transform.Position, opening: false);
        }
    }

    /// <summary>Sets "open" to Kai; the argument is not used.</summary>
    public void KongZhi(bool b) => WuTiKongZi?.GetComponent<Animator>()?.SetBool(OpenParameter, Kai);
}
