using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>Editing the state a mechanic carries in the level file, and the movers' waypoints.</summary>
public sealed partial class EditorSession
{
    // ---- behaviour state ----

    /// <summary>Changes the selected object's behaviour of that class through the game's own behaviour.</summary>
    public bool EditState<T>(string what, Action<T> change) where T : Behaviour, ISerialisableBehaviour, new()
    {
        if (Selected is not { } node)
        {
            return false;
        }

        var i = EditorStates.IndexOf<T>(node);
        if (i < 0)
        {
            return false;
        }

        if (EditorStates.Read<T>(node.Records[i]) is null)
        {
            Message = "这个设置读不出来，先重置";
            return false;
        }

        return Change(what, () => node.Records[i] = EditorStates.Edit(node.Records[i], change));
    }

    /// <summary>Gives the selected object's record of that class the state a fresh part of its model has.</summary>
    public bool ResetState<T>() where T : Behaviour
    {
        if (Selected is not { } node || EditorStates.IndexOf<T>(node) is not (var i and >= 0))
        {
            return false;
        }

        var fresh = EditorStates.Default<T>(OriginalOf(node.Name)) ?? EditorStates.Default<T>(OriginalFor<T>());
        return fresh is not null && Change("重置设置", () => node.Records[i] = fresh);
    }

    private SceneObject? OriginalFor<T>() where T : Behaviour =>
        Parts.Select(p => p.Original).FirstOrDefault(o => o?.GetComponent<T>() is not null);

    private bool EditMover(EditorNode node, string what, Action<WuTiYIDongXiaoGuo> change)
    {
        var i = EditorStates.IndexOf<WuTiYIDongXiaoGuo>(node);
        return i >= 0 && EditorStates.Read<WuTiYIDongXiaoGuo>(node.Records[i]) is not null
            && Change(what, () => node.Records[i] = EditorStates.Edit(node.Records[i], change));
    }

    // ---- waypoints ----

    /// <summary>The indices of an object's waypoints (none when it is no moving block).</summary>
    public static IEnumerable<int> Waypoints(EditorNode node) =>
        Enumerable.Range(0, EditorStates.Of<WuTiYIDongXiaoGuo>(node)?.yiDongBianLiangs.Length ?? 0);

    /// <summary>A waypoint where the world has it: waypoints are in the block's parent's space.</summary>
    public Vector3? WaypointWorld(EditorNode node, int k)
    {
        var block = EditorStates.Of<WuTiYIDongXiaoGuo>(node);
        return block is not null && k >= 0 && k < block.yiDongBianLiangs.Length ? ToWorld(node, block.yiDongBianLiangs[k].zongDianZuoBiao) : null;
    }

    /// <summary>Adds a waypoint after the selected one (or the last), a grid step on from it; it becomes selected.</summary>
    public bool AddWaypoint()
    {
        if (Selected is not { } node || EditorStates.Of<WuTiYIDongXiaoGuo>(node) is not { } block)
        {
            Message = "只有移动块有路点";
            return false;
        }

        var after = Selection.Waypoint >= 0 ? Selection.Waypoint : block.yiDongBianLiangs.Length - 1;
        var from = after >= 0 ? block.yiDongBianLiangs[after] : new YiDongBianLiang(1f, FromWorld(node, node.Position));
        var point = Clamp(from.zongDianZuoBiao + ToParentVector(node, new Vector3(0f, 0f, 2f)));
        var done = EditMover(node, "添加路点", b =>
        {
            var list = b.yiDongBianLiangs.ToList();
            list.Insert(after + 1, new YiDongBianLiang(from.runSpeed, point));
            b.yiDongBianLiangs = [.. list];
        });
        if (done)
        {
            Select(node.Id, after + 1);
        }

        return done;
    }

    public bool SetWaypointSpeed(float speed)
    {
        if (Selected is not { } node || Selection.Waypoint < 0)
        {
            return false;
        }

        var k = Selection.Waypoint;
        var value = Math.Clamp(float.IsFinite(speed) ? speed : 1f, 0.1f, 20f);
        return EditMover(node, "缓动速度", b =>
        {
            if (k < b.yiDongBianLiangs.Length)
            {
                b.yiDongBianLiangs[k] = new YiDongBianLiang(value, b.yiDongBianLiangs[k].zongDianZuoBiao);
            }
        });
    }

    /// <summary>Selects the next (or previous) waypoint of the selected block; past the ends, the block itself.</summary>
    public void StepWaypoint(int direction)
    {
        if (Selected is not { } node)
        {
            return;
        }

        var count = Waypoints(node).Count();
        var next = Selection.Waypoint + direction;
        Select(node.Id, next < -1 ? count - 1 : next >= count ? -1 : next);
    }
}
