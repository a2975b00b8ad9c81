using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>Placing, moving, turning, sizing, duplicating and deleting objects in the level.</summary>
public sealed partial class EditorSession
{
    // ---- placing and editing objects ----

    /// <summary>
    /// Puts the part in hand (or the given one) at a point: it becomes selected, and it joins the target group when
    /// there is one. The player and the fixed pieces are single objects of the play template: placing one that is
    /// already in the level moves it instead.
    /// </summary>
    /// <param name="into">A root the part goes under (and whose group becomes the target), instead of the target group.</param>
    public EditorNode? Place(Vector3 at, string? part = null, EditorNode? into = null)
    {
        part ??= Brush;
        if (part is null || Parts.FirstOrDefault(p => p.Name == part) is not { Name: not null } found)
        {
            Message = "先在模型库里选一个模型";
            return null;
        }

        at = Vector3.Clamp(at, new Vector3(-Reach), new Vector3(Reach));
        if (found.Part is LevelPart.Player or LevelPart.Fixed && Level.All().FirstOrDefault(n => LevelParts.Resolve(Builder, n.Name).Part == found.Part && Class_Piass.DuiBiString(n.Name, part)) is { } single)
        {
            Change("移动" + LevelParts.DisplayName(part), () => MoveNode(single, at - single.Position));
            Select(single.Id);
            return single;
        }

        var newGroup = into is null && (TargetRoot is null || found.Part != LevelPart.Template) ? 1 : 0;
        if (Level.NoRoomFor(1, newGroup) is { } full)
        {
            Message = full;
            Changed();
            return null;
        }

        EditorNode? placed = null;
        Change("放置" + LevelParts.DisplayName(part), () =>
        {
            placed = new EditorNode(Level.NewId(), part)
            {
                Position = at,
                Rotation = Rotation.Euler(0f, BrushYaw, 0f),
                Tag = found.Original?.Tag ?? SceneObject.Untagged,
            };
            placed.Records.AddRange(found.Part == LevelPart.Template ? EditorStates.Defaults(found.Original) : []);
            if (into is not null && found.Part == LevelPart.Template && Level.Roots.Contains(into))
            {
                into.Children.Add(placed);
                Selection = Selection with { TargetRoot = into.Id };
            }
            else if (TargetRoot is { } target && found.Part == LevelPart.Template)
            {
                target.Children.Add(placed);
            }
            else
            {
                Level.Roots.Add(placed);
            }

            Selection = Selection with { Node = placed.Id, Waypoint = -1 };
        });
        return placed;
    }

    /// <summary>Moves the selection by a step: the selected waypoint, or the object with its group and its waypoints.</summary>
    public bool MoveSelection(Vector3 delta, string what = "移动")
    {
        if (Selected is not { } node || delta == Vector3.Zero)
        {
            return false;
        }

        if (Selection.Waypoint >= 0)
        {
            var k = Selection.Waypoint;
            var inParent = ToParentVector(node, delta);
            return EditMover(node, "移动路点", b =>
            {
                if (k < b.yiDongBianLiangs.Length)
                {
                    var w = b.yiDongBianLiangs[k];
                    b.yiDongBianLiangs[k] = new YiDongBianLiang(w.runSpeed, Clamp(w.zongDianZuoBiao + inParent));
                }
            });
        }

        return Change(what + LevelParts.DisplayName(node.Name), () => MoveNode(node, delta));
    }

    /// <summary>Puts the selection at a point (a drag): the waypoint, or the object with its group and waypoints.</summary>
    public bool MoveSelectionTo(Vector3 at)
    {
        if (Selected is not { } node)
        {
            return false;
        }

        if (Selection.Waypoint >= 0)
        {
            return WaypointWorld(node, Selection.Waypoint) is { } now && MoveSelection(at - now, "移动路点");
        }

        return MoveSelection(at - node.Position);
    }

    private void MoveNode(EditorNode node, Vector3 delta)
    {
        var root = Level.Find(node.Id)?.Root;
        var parentDelta = ToParentVector(node, delta);
        Shift(node, delta, parentDelta);
        if (root == node)
        {
            foreach (var child in node.Children)
            {
                // The children's waypoints are in the root's space, which moves with it.
                child.Position = Clamp(child.Position + delta);
            }
        }
    }

    private static void Shift(EditorNode node, Vector3 delta, Vector3 parentDelta)
    {
        node.Position = Clamp(node.Position + delta);
        // A block's path goes where the block goes.
        var i = EditorStates.IndexOf<WuTiYIDongXiaoGuo>(node);
        if (i >= 0)
        {
            node.Records[i] = EditorStates.Edit<WuTiYIDongXiaoGuo>(node.Records[i], b =>
            {
                for (var k = 0; k < b.yiDongBianLiangs.Length; k++)
                {
                    var w = b.yiDongBianLiangs[k];
                    b.yiDongBianLiangs[k] = new YiDongBianLiang(w.runSpeed, Clamp(w.zongDianZuoBiao + parentDelta));
                }
            });
        }
    }

    /// <summary>Turns the selection about the vertical; a root turns its group about itself. Without a selection it turns the part in hand.</summary>
    public bool Turn(float degrees)
    {
        if (Selected is not { } node || Selection.Waypoint >= 0)
        {
            BrushYaw = (((BrushYaw + degrees) % 360f) + 360f) % 360f;
            Message = $"新放的模型转到 {BrushYaw:0}°";
            Changed();
            return false;
        }

        var turn = Rotation.Euler(0f, degrees, 0f);
        return Change("旋转" + LevelParts.DisplayName(node.Name), () =>
        {
            node.Rotation = Quaternion.Normalize(turn * node.Rotation);
            if (Level.Find(node.Id)?.Root == node)
            {
                foreach (var child in node.Children)
                {
                    child.Position = Clamp(node.Position + Vector3.Transform(child.Position - node.Position, turn));
                    child.Rotation = Quaternion.Normalize(turn * child.Rotation);
                }
            }
        });
    }

    /// <summary>Sets the selection's turn about the vertical (its tilt, if any, is kept).</summary>
    public bool SetYaw(float degrees)
    {
        if (Selected is not { } node)
        {
            return false;
        }

        var now = Rotation.ToEuler(node.Rotation).Y;
        return Turn(degrees - now);
    }

    /// <summary>Grows (or shrinks) the selection by a step on every axis, or on one (0 x, 1 y, 2 z).</summary>
    public bool Grow(float step, int axis = -1)
    {
        if (Selected is not { } node || Selection.Waypoint >= 0)
        {
            return false;
        }

        var add = axis switch
        {
            0 => new Vector3(step, 0f, 0f),
            1 => new Vector3(0f, step, 0f),
            2 => new Vector3(0f, 0f, step),
            _ => new Vector3(step),
        };
        return Change(step > 0f ? "放大" : "缩小", () =>
            node.Scale = Vector3.Clamp(Snap(node.Scale + add, FineStep / 10f), new Vector3(MinScale), new Vector3(MaxScale)));
    }

    /// <summary>A copy of the selection (with its group, for a root) beside it; the copy is selected.</summary>
    public EditorNode? Duplicate(Vector3 offset)
    {
        if (Selected is not { } node || Level.Find(node.Id) is not { } found)
        {
            Message = "没有选中的物体";
            return null;
        }

        if (LevelParts.Resolve(Builder, node.Name).Part is LevelPart.Player or LevelPart.Fixed)
        {
            Message = LevelParts.DisplayName(node.Name) + "只能有一个";
            return null;
        }

        if (Level.NoRoomFor(1 + node.Children.Count, found.Root == node ? 1 : 0) is { } full)
        {
            Message = full;
            Changed();
            return null;
        }

        EditorNode? copy = null;
        Change("复制" + LevelParts.DisplayName(node.Name), () =>
        {
            copy = node.Copy(Level.NewId);
            MoveNodeTree(copy, offset, ToParentVector(node, offset));
            if (found.Root == node)
            {
                Level.Roots.Insert(Level.Roots.IndexOf(node) + 1, copy);
            }
            else
            {
                found.Root.Children.Insert(found.Root.Children.IndexOf(node) + 1, copy);
            }

            Selection = Selection with { Node = copy.Id, Waypoint = -1 };
        });
        return copy;
    }

    private static void MoveNodeTree(EditorNode node, Vector3 delta, Vector3 parentDelta)
    {
        Shift(node, delta, parentDelta);
        foreach (var child in node.Children)
        {
            child.Position = Clamp(child.Position + delta);
        }
    }

    /// <summary>Deletes the selected waypoint, or the selected object (a root with its whole group).</summary>
    public bool Delete()
    {
        if (Selected is not { } node || Level.Find(node.Id) is not { } found)
        {
            Message = "没有选中的物体";
            return false;
        }

        if (Selection.Waypoint >= 0)
        {
            var k = Selection.Waypoint;
            var done = EditMover(node, "删除路点", b =>
            {
                if (k < b.yiDongBianLiangs.Length)
                {
                    b.yiDongBianLiangs = [.. b.yiDongBianLiangs.Where((_, i) => i != k)];
                }
            });
            var left = EditorStates.Of<WuTiYIDongXiaoGuo>(node)?.yiDongBianLiangs.Length ?? 0;
            Select(node.Id, Math.Min(k, left - 1));
            return done;
        }

        var members = found.Root == node ? node.Children.Count : 0;
        var done2 = Change(members > 0 ? $"删除{LevelParts.DisplayName(node.Name)}和它组里的 {members} 个" : "删除" + LevelParts.DisplayName(node.Name), () =>
        {
            if (found.Root == node)
            {
                Level.Roots.Remove(node);
            }
            else
            {
                found.Root.Children.Remove(node);
            }

            Selection = Selection with { Node = 0, Waypoint = -1 };
        });
        return done2;
    }

    public bool SetActive(bool active) =>
        Selected is { } node && Change(active ? "显示" : "隐藏", () => node.Active = active);

    public bool SetTag(string tag) =>
        Selected is { } node && Change("标签：" + tag, () => node.Tag = string.IsNullOrEmpty(tag) ? SceneObject.Untagged : tag);
}
