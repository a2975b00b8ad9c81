namespace QiaoKuai.Game.Editor;

/// <summary>What is selected in the editor: an object (by id), one of its waypoints, and the group new pieces join.</summary>
/// <param name="Node">The selected object's id, or 0 for none.</param>
/// <param name="Waypoint">The selected waypoint of a moving block, or -1.</param>
/// <param name="TargetRoot">The root of the group new pieces join, or 0 for none.</param>
public readonly record struct EditorSelection(int Node, int Waypoint = -1, int TargetRoot = 0)
{
    public static readonly EditorSelection None = new(0);
}

/// <summary>
/// Undo and redo for every change: the whole level (and what was selected) as it was before each change. Copies
/// of a level are small next to a player's patience, and a whole copy comes back exactly as it was.
/// </summary>
public sealed class EditorHistory
{
    /// <summary>Changes kept for undo; the oldest go first.</summary>
    public const int Limit = 500;

    private readonly LinkedList<(EditorLevel Level, EditorSelection Selection, string What)> _undo = new();
    private readonly Stack<(EditorLevel Level, EditorSelection Selection, string What)> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public int UndoCount => _undo.Count;

    /// <summary>What the next undo takes back, for the status line.</summary>
    public string? NextUndo => _undo.Last?.Value.What;

    public string? NextRedo => _redo.Count > 0 ? _redo.Peek().What : null;

    /// <summary>Keeps the state before a change; a new change makes the undone ones unreachable.</summary>
    public void Record(EditorLevel before, EditorSelection selection, string what)
    {
        ArgumentNullException.ThrowIfNull(before);
        _undo.AddLast((before.Copy(), selection, what));
        if (_undo.Count > Limit)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
    }

    /// <summary>The state before the last change, keeping the current one for redo; null when there is nothing to undo.</summary>
    public (EditorLevel Level, EditorSelection Selection, string What)? Undo(EditorLevel current, EditorSelection selection)
    {
        if (_undo.Last is not { } last)
        {
            return null;
        }

        _undo.RemoveLast();
        _redo.Push((current.Copy(), selection, last.Value.What));
        return (last.Value.Level.Copy(), last.Value.Selection, last.Value.What);
    }

    /// <summary>The state an undo left, keeping the current one for undo; null when there is nothing to redo.</summary>
    public (EditorLevel Level, EditorSelection Selection, string What)? Redo(EditorLevel current, EditorSelection selection)
    {
        if (_redo.Count == 0)
        {
            return null;
        }

        var next = _redo.Pop();
        _undo.AddLast((current.Copy(), selection, next.What));
        return (next.Level.Copy(), next.Selection, next.What);
    }

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
