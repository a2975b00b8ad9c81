using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// <summary>
/// The level being edited and everything that changes it: placing parts, moving, turning, scaling, copying and
/// deleting them, grouping, their behaviour state and a moving block's waypoints, each change kept for undo and
/// redo. What is selected, the cursor new parts go to and the part in hand live here too. It has no window and
/// no scene: the editor's behaviours show it and turn input into these calls, and tests make the calls directly.
/// </summary>
public sealed class EditorSession
{
    /// <summary>The grid step, and the fine step used while Shift is held.</summary>
    public const float GridStep = 1f;

    public const float FineStep = 0.1f;

    public const float TurnStep = 90f;

    public const float FineTurnStep = 15f;

    public const float ScaleStep = 0.5f;

    public const float FineScaleStep = 0.1f;

    public const float MinScale = 0.1f;

    public const float MaxScale = 100f;

    /// <summary>How far the cursor and the pieces may go from the origin.</summary>
    public const float Reach = 1000f;

    private (EditorLevel Level, EditorSelection Selection)? _gesture;
    private IReadOnlyList<LevelProblem>? _problems;
    private string? _lastMerge;

    public EditorSession(FanBianLi builder)
    {
        Builder = builder ?? throw new ArgumentNullException(nameof(builder));
        Parts = LevelParts.All(builder);
    }

    /// <summary>The play template's builder: what every name stands for.</summary>
    public FanBianLi Builder { get; }

    /// <summary>Everything that may be placed, as the builder resolves names: the player, the fixed pieces, every template.</summary>
    public IReadOnlyList<(string Name, LevelPart Part, SceneObject? Original)> Parts { get; }

    public EditorLevel Level { get; private set; } = new();

    public EditorHistory History { get; } = new();

    public EditorSelection Selection { get; private set; } = EditorSelection.None;

    /// <summary>Where new parts go and what the camera looks at.</summary>
    public Vector3 Cursor { get; private set; }

    /// <summary>The part placing puts down, or null when clicks select.</summary>
    public string? Brush { get; private set; }

    /// <summary>The turn new parts get, in degrees about the vertical.</summary>
    public float BrushYaw { get; private set; }

    /// <summary>Goes up with every change of the level or the selection, so what shows them knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>True when the level has changed since it was opened or saved.</summary>
    public bool Modified { get; private set; }

    /// <summary>What the status line says about the last thing done.</summary>
    public string Message { get; set; } = "";

    public EditorNode? Selected => Selection.Node == 0 ? null : Level.Find(Selection.Node)?.Node;

    public EditorNode? SelectedRoot => Selection.Node == 0 ? null : Level.Find(Selection.Node)?.Root;

    public EditorNode? TargetRoot => Selection.TargetRoot == 0 ? null : Level.Find(Selection.TargetRoot) is { } found && found.Node == found.Root ? found.Node : null;

    /// <summary>The level checks of the level as it is now.</summary>
    public IReadOnlyList<LevelProblem> Problems => _problems ??= LevelCheck.Run(Builder, Level.ToEntries());

    public int ErrorCount => Problems.Count(p => p.IsError);

    public SceneObject? OriginalOf(string name) => LevelParts.Resolve(Builder, name) switch
    {
        (LevelPart.Fixed, _) => LevelParts.FixedOriginal(Builder, name),
        var (_, original) => original,
    };

    // ---- the level as a whole ----

    /// <summary>Starts over with this level (a new one, or one opened): no history, nothing selected.</summary>
    public void Load(EditorLevel level)
    {
        Level = level ?? throw new ArgumentNullException(nameof(level));
        History.Clear();
        Selection = EditorSelection.None;
        _gesture = null;
        Modified = false;
        Changed();
    }

    /// <summary>Something the editor shows changed (a message, a dialog's page): whatever shows the session looks again.</summary>
    public void Touch() => Changed(_lastMerge);

    /// <summary>The level has been written: it counts as unchanged from here.</summary>
    public void MarkSaved() => Modified = false;

    private void Changed(string? merge = null)
    {
        _problems = null;
        // Anything else between two changes with one key makes them two steps.
        _lastMerge = merge;
        Version++;
    }

    /// <summary>
    /// One change: the level before it goes to the history. A change that leaves the level as it was is no change
    /// and leaves no step to undo.
    /// </summary>
    /// <param name="merge">
    /// Changes with the same key, one right after the other, are one step to undo: a slider dragged or nudged
    /// along is one change.
    /// </param>
    public bool Change(string what, Action edit, string? merge = null)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var before = Level.Copy();
        var selection = Selection;
        var json = before.ToJson();
        edit();
        if (Level.ToJson() == json)
        {
            Changed(_lastMerge);
            return false;
        }

        if (_gesture is null && (merge is null || merge != _lastMerge))
        {
            History.Record(before, selection, what);
        }

        Modified = true;
        Message = what;
        Changed(merge);
        return true;
    }

    /// <summary>A drag begins: the moves that follow are one change, kept when it ends.</summary>
    public void BeginGesture()
    {
        _gesture ??= (Level.Copy(), Selection);
    }

    public bool InGesture => _gesture is not null;

    /// <summary>The drag is over; the level before it goes to the history when the drag changed it.</summary>
    public void EndGesture(string what)
    {
        if (_gesture is not { } start)
        {
            return;
        }

        _gesture = null;
        if (start.Level.ToJson() != Level.ToJson())
        {
            History.Record(start.Level, start.Selection, what);
            Modified = true;
            Message = what;
        }

        Changed();
    }

    /// <summary>The drag is called off: everything is as it was before it.</summary>
    public void CancelGesture()
    {
        if (_gesture is not { } start)
        {
            return;
        }

        _gesture = null;
        Level = start.Level;
        Selection = start.Selection;
        Changed();
    }

    public bool Undo()
    {
        if (_gesture is not null || History.Undo(Level, Selection) is not { } back)
        {
            Message = "没有可以撤销的";
            return false;
        }

        (Level, Selection) = (back.Level, back.Selection);
        Modified = true;
        Message = "撤销：" + back.What;
        Changed();
        return true;
    }

    public bool Redo()
    {
        if (_gesture is not null || History.Redo(Level, Selection) is not { } again)
        {
            Message = "没有可以重做的";
            return false;
        }

        (Level, Selection) = (again.Level, again.Selection);
        Modified = true;
        Message = "重做：" + again.What;
        Changed();
        return true;
    }

    // ---- selection, cursor and brush ----

    public void Select(int nodeId, int waypoint = -1)
    {
        Selection = Selection with { Node = Level.Find(nodeId) is null ? 0 : nodeId, Waypoint = waypoint };
        Changed();
    }

    public void SelectEntry(int entry)
    {
        if (Level.AtEntry(entry) is { } node)
        {
            Select(node.Id);
        }
    }

    public void ClearSelection()
    {
        Selection = Selection with { Node = 0, Waypoint = -1 };
        Changed();
    }

    /// <summary>The next (or previous) object in file order; the first when nothing is selected.</summary>
    public void SelectNext(int direction)
    {
        var all = Level.All().ToList();
        if (all.Count == 0)
        {
            return;
        }

        var at = all.FindIndex(n => n.Id == Selection.Node);
        var next = at < 0 ? (direction >= 0 ? 0 : all.Count - 1) : (((at + direction) % all.Count) + all.Count) % all.Count;
        Select(all[next].Id);
        Cursor = Snap(all[next].Position, FineStep);
    }

    public void SetBrush(string? part)
    {
        Brush = part is not null && Parts.Any(p => p.Name == part) ? part : null;
        Message = Brush is null ? "" : "放置：" + LevelParts.DisplayName(Brush);
        Changed();
    }

    public void MoveCursor(Vector3 delta) => SetCursor(Cursor + delta);

    public void SetCursor(Vector3 at)
    {
        Cursor = Vector3.Clamp(at, new Vector3(-Reach), new Vector3(Reach));
        Changed();
    }

    public static Vector3 Snap(Vector3 v, float step) =>
        new(MathF.Round(v.X / step) * step, MathF.Round(v.Y / step) * step, MathF.Round(v.Z / step) * step);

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

    // ---- spaces ----

    private (Vector3 Position, Quaternion Rotation, Vector3 Scale)? ParentPose(EditorNode node) =>
        Level.Find(node.Id) is { } found && found.Root != node ? (found.Root.Position, found.Root.Rotation, found.Root.Scale) : null;

    /// <summary>A point in the block's parent's space (the root's, for a member of a group) in the world.</summary>
    public Vector3 ToWorld(EditorNode node, Vector3 inParent) =>
        ParentPose(node) is { } p ? p.Position + Vector3.Transform(inParent * p.Scale, p.Rotation) : inParent;

    public Vector3 FromWorld(EditorNode node, Vector3 world) =>
        ParentPose(node) is { } p ? Vector3.Transform(world - p.Position, Quaternion.Inverse(p.Rotation)) / SafeScale(p.Scale) : world;

    private Vector3 ToParentVector(EditorNode node, Vector3 world) =>
        ParentPose(node) is { } p ? Vector3.Transform(world, Quaternion.Inverse(p.Rotation)) / SafeScale(p.Scale) : world;

    // A file may hold a root scaled to nothing on one axis; its members' points then keep that axis as it is.
    private static Vector3 SafeScale(Vector3 s) =>
        new(MathF.Abs(s.X) < 1e-6f ? 1f : s.X, MathF.Abs(s.Y) < 1e-6f ? 1f : s.Y, MathF.Abs(s.Z) < 1e-6f ? 1f : s.Z);

    private static Vector3 Clamp(Vector3 v) => Vector3.Clamp(v, new Vector3(-Reach), new Vector3(Reach));
}
