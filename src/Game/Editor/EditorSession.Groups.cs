using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>Groups: the target a selection joins, joining and leaving it.</summary>
public sealed partial class EditorSession
{
    // ---- groups ----

    /// <summary>New pieces join the group of the selected object (its root) from now on; none when nothing is selected.</summary>
    public void SetTargetToSelection()
    {
        Selection = Selection with { TargetRoot = SelectedRoot?.Id ?? 0 };
        Message = SelectedRoot is { } root ? $"新放的模型加入“{LevelParts.DisplayName(root.Name)}”的组" : "新放的模型各自成组";
        Changed();
    }

    public void ClearTarget()
    {
        Selection = Selection with { TargetRoot = 0 };
        Changed();
    }

    /// <summary>The selected object joins the target group; a root with members of its own cannot.</summary>
    public bool JoinTarget()
    {
        if (Selected is not { } node || Level.Find(node.Id) is not { } found || TargetRoot is not { } target)
        {
            Message = "先选一个物体，再设好目标组";
            return false;
        }

        if (found.Root == target || node == target)
        {
            Message = "它已经在这个组里";
            return false;
        }

        if (found.Root == node && node.Children.Count > 0)
        {
            Message = "带着组员的根不能加入别的组";
            return false;
        }

        if (LevelParts.Resolve(Builder, node.Name).Part != LevelPart.Template)
        {
            Message = LevelParts.DisplayName(node.Name) + "不能放进组里";
            return false;
        }

        return Change($"加入“{LevelParts.DisplayName(target.Name)}”的组", () =>
        {
            var worldWaypoints = Waypoints(node).Select(k => WaypointWorld(node, k)!.Value).ToArray();
            Detach(found, node);
            target.Children.Add(node);
            KeepWaypoints(node, worldWaypoints);
        });
    }

    /// <summary>A member of a group becomes a root of its own, right after its old group.</summary>
    public bool LeaveGroup()
    {
        if (Selected is not { } node || Level.Find(node.Id) is not { } found || found.Root == node)
        {
            Message = "只有组员能离开组";
            return false;
        }

        return Change("离开组", () =>
        {
            var worldWaypoints = Waypoints(node).Select(k => WaypointWorld(node, k)!.Value).ToArray();
            found.Root.Children.Remove(node);
            Level.Roots.Insert(Level.Roots.IndexOf(found.Root) + 1, node);
            KeepWaypoints(node, worldWaypoints);
        });
    }

    private void Detach((EditorNode Node, EditorNode Root) found, EditorNode node)
    {
        if (found.Root == node)
        {
            Level.Roots.Remove(node);
        }
        else
        {
            found.Root.Children.Remove(node);
        }
    }

    // A block's waypoints are in its parent's space: when the parent changes, they stay where they were in the world.
    private void KeepWaypoints(EditorNode node, Vector3[] world)
    {
        var i = EditorStates.IndexOf<WuTiYIDongXiaoGuo>(node);
        if (i < 0 || world.Length == 0)
        {
            return;
        }

        node.Records[i] = EditorStates.Edit<WuTiYIDongXiaoGuo>(node.Records[i], b =>
        {
            for (var k = 0; k < b.yiDongBianLiangs.Length && k < world.Length; k++)
            {
                b.yiDongBianLiangs[k] = new YiDongBianLiang(b.yiDongBianLiangs[k].runSpeed, Clamp(FromWorld(node, world[k])));
            }
        });
    }
}
