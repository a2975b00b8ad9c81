namespace QiaoKuai.Engine.UI;

/// <summary>A graphic in drawing order with what its canvas groups add: alpha, and whether it may catch pointers.</summary>
public readonly record struct UiElement(Graphic Graphic, float Alpha, bool BlocksRaycasts);

/// <summary>Walks the canvases of a world in drawing order; shared by the event system and the drawing.</summary>
public static class UiTree
{
    /// <summary>Active root canvases, bottom first: by sorting order, then in creation order.</summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        into.Clear();
        IEnumerable<Canvas> all = world.GetSystem<EventSystem>() is { } events ? events.Canvases : world.FindObjectsOfType<Canvas>();
        foreach (var c in all)
        {
            if (c is { IsDestroyed: false, IsActiveAndEnabled: true, IsRootCanvas: true })
            {
                into.Add(c);
            }
        }

        // List.Sort is not stable; the creation order breaks ties explicitly.
        into.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>
    /// The live graphics of a canvas in drawing order (parents before children, earlier siblings before later
    /// ones), skipping inactive objects and disabled nested canvases.
    /// </summary>
    public static void CollectElements(Canvas canvas, List<UiElement> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Walk(canvas.SceneObject, 1f, true, into, isRoot: true);
    }

    /// <summary>Lays out every active canvas of the world.</summary>
    public static void Layout(IReadOnlyList<Canvas> canvases)
    {
        foreach (var c in canvases)
        {
            c.UpdateLayout();
        }
    }

    private static void Walk(SceneObject o, float alpha, bool blocks, List<UiElement> into, bool isRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot && !nested.Enabled:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    break;
                default:
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(new UiElement(g, alpha, blocks));
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, alpha, blocks, into, isRoot: false);
        }
    }
}
