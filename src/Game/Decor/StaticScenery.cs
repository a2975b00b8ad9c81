using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Which renderers a merge may take: those that never move, never switch and never change their look. A renderer
/// stays its own when its object or any object above it (up to the merging root) carries a behaviour or a rigid
/// body below the root (switch-controlled bridges, moving blocks, teleporters, doors, the goal and its flag, animators), when it
/// sits on the start pad or the player (both disappear), or when its material moves its vertices (grass).
/// </summary>
public static class StaticScenery
{
    /// <summary>Tags of objects that go away during play, with everything below them.</summary>
    private static readonly string[] Transient = [ZhuJiao.Tag_QiDian, PlayTemplate.PlayerTag];

    public static bool IsStatic(Renderer renderer, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(root);
        foreach (var material in renderer.Materials)
        {
            if (material is { Shader: ShaderNames.Grass })
            {
                return false;
            }
        }

        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            // The root is the merge's owner (the level builder, a group): what runs there holds the group, not moves it.
            if (o == root)
            {
                return true;
            }

            if (Array.IndexOf(Transient, o.Tag) >= 0 || o.GetComponent<RigidBody>() is not null)
            {
                return false;
            }

            foreach (var behaviour in o.GetComponents<Behaviour>())
            {
                // A group below that merges itself is still still; anything else that runs may move or switch it.
                if (behaviour is not HeBingWangGe)
                {
                    return false;
                }
            }
        }

        // Not below the root at all.
        return false;
    }

    /// <summary>Whether anything in and below the object is solid (a collider the player can stand on or bump into).</summary>
    public static bool HasSolid(SceneObject o) =>
        o.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => !c.IsTrigger);
}
