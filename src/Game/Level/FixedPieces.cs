using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Level;

/// <summary>Where one of the play template's fixed pieces stands in play: the level's entry for it, or the template's own pose.</summary>
/// <param name="Entry">The root entry that moves it (the last one, as the builder moves it twice), or -1 when the level leaves it where the template has it.</param>
public sealed record FixedPiecePose(string Name, int Entry, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active, string Tag);

/// <summary>
/// The play template's fixed pieces (the floor "DiBan", the door, the bystander and the cube) as a level will
/// have them in play. Every copy of the play template holds them, whether the level names them or not: a level
/// that does not move them plays with the 20 × 20 floor at the origin under the path, the door and the bystander
/// where the player starts. The shipped levels move them out of the way, and a new level in the editor starts
/// with them where the shipped levels put them.
/// </summary>
public static class FixedPieces
{
    /// <summary>Standing room over a piece of the path: what a fixed piece must keep out of.</summary>
    public const float Headroom = 2f;

    /// <summary>Where the shipped levels put the fixed pieces (level 1's places): the floor far below as land, the door hidden.</summary>
    public static IReadOnlyList<FangKuai> ShippedPlaces { get; } =
    [
        new(new Vector3(0f, PlayTemplate.LandHeight, 10f), Quaternion.Identity, new Vector3(20f, 1f, 20f), "DiBan", true, "BuBeiDang"),
        new(new Vector3(-2.2f, 0.3f, 4.2f), Settled(Rotation.Euler(0f, 25f, 0f)), new Vector3(0.6f, 0.6f, 0.6f), "Cube", true, SceneObject.Untagged),
        new(new Vector3(17.2f, 2f, 13.4f), Settled(Rotation.Euler(0f, 220f, 0f)), Vector3.One, "MobileMaleFreeSimpleMovement1", true, SceneObject.Untagged),
        new(new Vector3(0f, -30f, 0f), Quaternion.Identity, Vector3.One, "Brasko_Door", false, SceneObject.Untagged),
    ];

    // A turn as a scene object holds it, so that a level saved with it and built again writes the same bits.
    private static Quaternion Settled(Quaternion q)
    {
        var probe = new SceneObject("Probe");
        for (var k = 0; k < 3; k++)
        {
            probe.Transform.Rotation = q;
            q = probe.Transform.Rotation;
        }

        return q;
    }

    /// <summary>Each fixed piece as play will have it, in the builder's order of fixed names.</summary>
    public static IReadOnlyList<FixedPiecePose> InPlay(FanBianLi builder, IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(entries);
        var poses = new List<FixedPiecePose>();
        foreach (var name in FanBianLi.FixedChildren)
        {
            var entry = -1;
            for (var i = 0; i < entries.Count; i++)
            {
                // Only a root moves the builder's own piece; a member of a group moves its root's child of that name.
                var root = i == 0 || entries[i].guangXi != entries[i - 1].guangXi;
                if (root && entries[i].fangKuais is { } f && Class_Piass.DuiBiString(f.name, name))
                {
                    entry = i;
                }
            }

            if (entry >= 0)
            {
                var f = entries[entry].fangKuais!;
                poses.Add(new(name, entry, f.position, f.rotation, f.localScale, f.setActive, f.tag));
            }
            else if (LevelParts.FixedOriginal(builder, name) is { } original)
            {
                var t = original.Transform;
                poses.Add(new(name, -1, t.LocalPosition, t.LocalRotation, t.LocalScale, original.ActiveSelf, original.Tag));
            }
        }

        return poses;
    }

    /// <summary>The box round a part's meshes when it stands at a pose (the part's own pose in its template left out), or null when it shows nothing.</summary>
    public static Bounds? BoxAt(SceneObject original, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!Matrix4x4.Invert(original.Transform.LocalToWorldMatrix, out var toOwn))
        {
            return null;
        }

        var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Bounds? box = null;
        foreach (var renderer in original.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.SceneObject.ActiveSelf || renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
            {
                continue;
            }

            var b = mesh.Bounds.Transformed(renderer.Transform.LocalToWorldMatrix * toOwn * pose);
            if (box is { } so)
            {
                so.Encapsulate(b);
                box = so;
            }
            else
            {
                box = b;
            }
        }

        return box;
    }

    /// <summary>Does a part stand on the path: something solid the player walks on, or the player, the start pad or the goal.</summary>
    public static bool IsPath(LevelPart part, SceneObject? original, string name) =>
        part == LevelPart.Player
        || (part == LevelPart.Template && original is not null
            && (Class_Piass.DuiBiString(name, LevelCheck.StartPadName) || Class_Piass.DuiBiString(name, LevelCheck.GoalName)
                || original.GetComponentsInChildren<Collider>().Any(c => !c.IsTrigger)));

    /// <summary>
    /// The switched-on fixed pieces in the player's way, each with the entry of the path it meets: any of them in
    /// the room over the start pad or the player, where play starts (the camera would start inside it); and the
    /// floor "DiBan" cutting into something solid of the path or lying under the path above the death height,
    /// where it catches every fall and floors every gap.
    /// </summary>
    public static IEnumerable<(FixedPiecePose Piece, int PathEntry)> OnPath(FanBianLi builder, IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(entries);
        var path = new List<(int Entry, Bounds Body, bool Ends)>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].fangKuais is not { setActive: true } f)
            {
                continue;
            }

            var (part, original) = LevelParts.Resolve(builder, f.name);
            if (IsPath(part, original, f.name) && BoxAt(original!, f.position, f.rotation, f.localScale) is { } box)
            {
                // Where the player starts needs standing room over it; the rest is shrunk a little, so that standing on
                // a tile or leaning on a wall is not cutting in.
                var ends = part == LevelPart.Player || Class_Piass.DuiBiString(f.name, LevelCheck.StartPadName);
                var body = Bounds.FromMinMax(box.Min, box.Max + (ends ? new Vector3(0f, Headroom, 0f) : Vector3.Zero));
                body.Expand(ends ? -0.04f : -0.3f);
                path.Add((i, body, ends));
            }
        }

        foreach (var piece in InPlay(builder, entries))
        {
            if (!piece.Active || LevelParts.FixedOriginal(builder, piece.Name) is not { } original
                || BoxAt(original, piece.Position, piece.Rotation, piece.Scale) is not { } box)
            {
                continue;
            }

            var floor = piece.Name == FloorName && box.Max.Y > DeathHeight;
            var isFloor = piece.Name == FloorName;
            foreach (var (entry, body, ends) in path)
            {
                var under = floor && box.Max.Y <= body.Max.Y + 0.05f
                    && box.Min.X < body.Max.X && box.Max.X > body.Min.X && box.Min.Z < body.Max.Z && box.Max.Z > body.Min.Z;
                // The cube, the door and the bystander are scenery beside the path; in the start they hold the camera and the player.
                if (under || ((isFloor || ends) && box.Intersects(body)))
                {
                    yield return (piece, entry);
                    break;
                }
            }
        }
    }

    /// <summary>The fixed floor.</summary>
    public const string FloorName = "DiBan";

    /// <summary>The height below which the player dies (the player's own default): a floor above it catches falls.</summary>
    public const float DeathHeight = ZhuJiao.DefaultSiWangGao;
}
