using System.Numerics;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

// More than one object selected: Shift+click adds an object to the selection (or takes it out), Ctrl+drag over the
// scene selects every object whose place falls in the box, Ctrl+Tab adds the next object. Moving (drag, grab,
// nudge), turning, copying and deleting then act on all of them as one change, undone in one step.
public sealed partial class LevelEditor
{
    private readonly List<int> _also = [];
    private int _alsoFor;

    /// <summary>The rectangle shown while a Ctrl+drag box is drawn; set up in the scene.</summary>
    public Engine.UI.RectTransform? BoxMark;

    /// <summary>Shows the box between two screen points (pixels, from the bottom left), or hides it.</summary>
    private void ShowBox(Vector2? from, Vector2 to)
    {
        if (BoxMark is null)
        {
            return;
        }

        BoxMark.SceneObject.SetActive(from is not null);
        if (from is { } a && BoxMark.SceneObject.GetComponentInParent<Engine.UI.Canvas>() is { } canvas)
        {
            var scale = Math.Max(1e-3f, canvas.ScaleFactor);
            BoxMark.AnchoredPosition = Vector2.Min(a, to) / scale;
            BoxMark.SizeDelta = Vector2.Abs(to - a) / scale;
        }
    }

    /// <summary>The other selected objects, beside the session's selection.</summary>
    public IReadOnlyList<int> AlsoSelected
    {
        get
        {
            // Anything that selects another way (a plain click, Tab, undo) leaves the others out.
            if (_also.Count > 0 && Session.Selection.Node != _alsoFor)
            {
                _also.Clear();
            }

            return _also;
        }
    }

    /// <summary>Every selected object: the session's first, then the others.</summary>
    public IReadOnlyList<int> SelectedAll => Session.Selection.Node == 0 ? [] : [Session.Selection.Node, .. AlsoSelected];

    /// <summary>Adds an object to the selection, or takes it out when it is in.</summary>
    public void ToggleSelected(int id)
    {
        if (Session.Level.Find(id) is null)
        {
            return;
        }

        var all = SelectedAll.ToList();
        if (!all.Remove(id))
        {
            all.Add(id);
        }

        SelectMany(all);
    }

    /// <summary>Selects these objects, the first as the session's selection.</summary>
    public void SelectMany(IReadOnlyList<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        // A member whose root is selected too goes with its root: it is not moved twice.
        var found = ids.Where(id => Session.Level.Find(id) is { } f && (f.Node == f.Root || !ids.Contains(f.Root.Id))).Distinct().ToList();
        if (found.Count == 0)
        {
            Session.ClearSelection();
            _also.Clear();
            return;
        }

        Session.Select(found[0]);
        _also.Clear();
        _also.AddRange(found.Skip(1));
        _alsoFor = found[0];
        Session.Message = found.Count > 1 ? $"选中了 {found.Count} 个物体" : Session.Message;
        Session.Touch();
    }

    /// <summary>Adds the next object in file order to the selection (Ctrl+Tab).</summary>
    public void SelectAlsoNext()
    {
        // The next after the last selected, in file order, round to the start; the fixed pieces are left out.
        var all = SelectedAll;
        var order = Session.Level.All().Where(n => LevelParts.FixedName(n.Name) is null).Select(n => n.Id).ToList();
        var from = all.Count == 0 ? -1 : order.IndexOf(all[^1]);
        var next = order.Skip(from + 1).Concat(order.Take(from + 1)).FirstOrDefault(id => !all.Contains(id));
        if (next != 0)
        {
            SelectMany([.. all, next]);
        }
    }

    /// <summary>The objects whose places show inside a box of the screen (the Ctrl+drag box).</summary>
    public IReadOnlyList<int> InScreenBox(Vector2 a, Vector2 b)
    {
        if (ViewCamera?.GetComponent<Engine.Rendering.Camera>() is not { } lens)
        {
            return [];
        }

        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        var ids = new List<int>();
        foreach (var node in Session.Level.All())
        {
            if (LevelParts.FixedName(node.Name) is null && lens.WorldToScreenPoint(node.Position) is var p && p.Z > 0f
                && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
            {
                ids.Add(node.Id);
            }
        }

        return ids;
    }

    /// <summary>
    /// Does an edit to every selected object as one change: each in turn is the session's selection while the
    /// edit runs, then the first is selected again (an object that went with an earlier one is skipped).
    /// </summary>
    private bool ForEachSelected(string what, Action each)
    {
        var all = SelectedAll;
        if (all.Count < 2)
        {
            return false;
        }

        var inGesture = Session.InGesture;
        Session.BeginGesture();
        foreach (var id in all)
        {
            if (Session.Level.Find(id) is not null)
            {
                Session.Select(id);
                each();
            }
        }

        var kept = all.Where(id => Session.Level.Find(id) is not null).ToList();
        if (!inGesture)
        {
            Session.EndGesture(what);
        }

        SelectMany(kept);
        return true;
    }

    /// <summary>Moves the others as the session's selection moved (a drag, a grab, a nudge moves all of them).</summary>
    private void MoveOthers(Vector3 delta, string what)
    {
        var first = Session.Selection;
        foreach (var id in AlsoSelected.ToArray())
        {
            if (Session.Level.Find(id) is not null)
            {
                Session.Select(id);
                Session.MoveSelection(delta, what);
            }
        }

        Session.Select(first.Node, first.Waypoint);
        _alsoFor = first.Node;
    }
}
