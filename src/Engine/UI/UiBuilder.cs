using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// Makes UI objects in code: rectangles placed by anchor, position and size, canvases, images and texts.
/// An element is laid out before it goes under its parent, so one put under a live parent wakes in place.
/// Positions are in the parent's canvas units; with one anchor the pivot sits at that anchor (a corner or
/// an edge), so the position is the offset from there, unless a pivot is given.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>An element anchored at one point of its parent, the pivot at that point.</summary>
    public static SceneObject Element(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(name, parent, anchor, anchor, position, size, anchor);

    /// <summary>An element anchored at one point of its parent, with its own pivot (0.5, 0.5 places it by its centre).</summary>
    public static SceneObject Element(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) =>
        Element(name, parent, anchor, anchor, position, size, pivot);

    /// <summary>An element between two anchors; the pivot sits midway between them and the size adds to their span.</summary>
    public static SceneObject Span(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta) =>
        Element(name, parent, anchorMin, anchorMax, position, sizeDelta, (anchorMin + anchorMax) / 2f);

    private static SceneObject Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Vector2 pivot)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        Attach(o, parent);
        return o;
    }

    /// <summary>An element that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Stretch(string name, Transform? parent, float inset = 0f)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.Stretch();
        if (inset != 0f)
        {
            rt.OffsetMin = new Vector2(inset, inset);
            rt.OffsetMax = new Vector2(-inset, -inset);
        }

        Attach(o, parent);
        return o;
    }

    /// <summary>A screen of its own: an overlay canvas drawn above lower orders.</summary>
    public static SceneObject CanvasRoot(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        Attach(o, parent);
        return o;
    }

    /// <summary>An image on the object: a colour, or a sprite tinted by it (a 9-sliced one when <paramref name="sliced"/>).</summary>
    public static Image AddImage(SceneObject o, Color colour, Sprite? sprite = null, bool sliced = false)
    {
        ArgumentNullException.ThrowIfNull(o);
        var image = o.AddComponent<Image>();
        image.Color = colour;
        image.Sprite = sprite;
        if (sliced)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>A text filling its parent; it never catches a pointer.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Configure(Stretch(name, parent), value, size, colour, alignment);

    /// <summary>A text in a box of its own, anchored and placed as <see cref="Element(string, Transform?, Vector2, Vector2, Vector2)"/>.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color colour, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Configure(Element(name, parent, anchor, position, box), value, size, colour, alignment);

    private static Text Configure(SceneObject o, string value, float size, Color colour, TextAnchor alignment)
    {
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static void Attach(SceneObject o, Transform? parent)
    {
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
    }
}
