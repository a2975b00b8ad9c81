using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Mechanics;

/// 基础代码 — a teleporter's pad: painted in the pair's colour, spinning, sending the player to the partner.
public class JiCuDaiMa : Behaviour
{
    public const string TargetName = "Cube";

    /// <summary>Spin per frame, degrees about the pad's own axes.</summary>
    public Vector3 rot;

    /// <summary>The partner teleporter, found at the first physics step with the player on the pad.</summary>
    public Transform? tf;

    protected override void Start()
    {
        if (Transform.Parent?.SceneObject.GetComponent<ChuanSongClass>() is { } teleporter)
        {
            KongZhiSheCai(teleporter.color);
        }
    }

    /// <summary>Paints the pad's own material.</summary>
    public void KongZhiSheCai(Color C) => GetComponent<MeshRenderer>()?.Material?.SetColor(Material.ColorProperty, C);

    protected override void LateUpdate() => Transform.Rotate(rot);

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        if (tf is null || tf.IsDestroyed)
        {
            tf = FindPartner();
            return;
        }

        if (tf.Find(TargetName) is { } target)
        {
            var from = other.Transform.Position;
            other.Transform.Position = target.Position;
            if (Vector3.DistanceSquared(from, target.Position) > 0.25f)
            {
                var colour = Transform.Parent?.SceneObject.GetComponent<ChuanSongClass>()?.color ?? Color.White;
                Juice.Teleported(TheWorld, from, target.Position, LevelPalette.Pair(TheWorld, colour));
                RunRecorder.Of(TheWorld)?.Checkpoint();
            }
        }
    }

    private Transform? FindPartner()
    {
        var own = Transform.Parent?.SceneObject;
        if (own?.GetComponent<ChuanSongClass>() is not { } mine || World is not { } world)
        {
            return null;
        }

        Transform? found = null;
        foreach (var o in world.FindAllWithTag(ChuanSongClass.Tag_ChuanSong))
        {
            if (o != own && o.GetComponent<ChuanSongClass>() is { } other && other.id == mine.id)
            {
                found = o.Transform;
            }
        }

        return found;
    }
}
