using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// The level being edited and everything that changes it: placing parts, moving, turning, scaling, copying and
/// deleting them, grouping, their behaviour state and a moving block's waypoints, each change kept for undo and
/// redo. What is selected, the cursor new parts go to and the part in hand live here too. It has no window and
/// no scene: the editor's behaviours show it and turn input into these calls, and tests make the calls directly.
/// </summary>
public sealed partial class EditorSession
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
        _savedJson = Level.ToJson();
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
        _savedJson = level.ToJson();
        Changed();
    }

    /// <summary>Something the editor shows changed (a message, a dialog's page): whatever shows the session looks again.</summary>
    public void Touch() => Changed(_lastMerge);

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
