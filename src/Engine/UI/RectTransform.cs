using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), the pivot's offset from the anchors and the size beyond the anchors' span.
/// <para>
/// The local position stays the source of where the element is, so game code that moves an element moves it
/// the way it moves any other object: the layout
/// writes it from the anchored position when the parent's size or the element's anchors change, and a local
/// or world position set by game code (a joystick knob following a finger) is read back into the anchored
/// position. Under an overlay canvas, world positions are screen pixels.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // Local x, y as the layout last wrote them; any other value was set from outside.
    private Vector2 _placed;
    private bool _attached;

    /// <summary>The canvas on this object, if any (kept by the canvas itself).</summary>
    internal Canvas? OwnCanvas { get; set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Size beyond the span between the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor point (the anchors' span at the pivot's fraction), in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            PlaceSelf();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
            SyncChildren();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            AnchoredPosition += delta * _pivot;
            SyncChildren();
        }
    }

    /// <summary>Width and height in own units.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The rectangle in own units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in its canvas's units, origin at the canvas's lower-left corner.</summary>
    public Rect Rect
    {
        get
        {
            var screen = GetScreenRect();
            var scale = RootCanvas?.ScaleFactor ?? 1f;
            return new Rect(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale);
        }
    }

    /// <summary>The root canvas this element draws on, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                if (t is RectTransform { OwnCanvas: { IsDestroyed: false } c })
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up); the bounds when rotated.</summary>
    public Rect GetScreenRect()
    {
        SyncChain();
        return ScreenRectUnsynced();
    }

    /// <summary>True when the screen point lies inside this rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>The four corners in world space (screen pixels under an overlay canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        SyncChain();
        var r = LocalRect;
        var m = LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m),
        ];
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Relayout();
    }

    /// <summary>Fills the parent: anchors at its corners, no size beyond them, centred.</summary>
    public void Stretch()
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentLayout().Size;
        var sizeDelta = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            sizeDelta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = sizeDelta;
    }

    /// <summary>Lays out this element and everything under it now.</summary>
    public void ForceUpdate()
    {
        SyncChain();
        SyncChildren();
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        _attached = true;
    }

    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        base.CopyFrom(source, context);
        var s = (RectTransform)source;
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _sizeDelta = s._sizeDelta;
        _anchoredPosition = s._anchoredPosition;
        _placed = s._placed;
    }

    // ---- layout ----

    /// <summary>The root canvas on this very object, which sizes and places it instead of the anchors.</summary>
    private Canvas? DrivingCanvas => OwnCanvas is { IsDestroyed: false, IsRootCanvas: true } c ? c : null;

    internal Vector2 ComputeSize()
    {
        if (DrivingCanvas is { } canvas)
        {
            return canvas.Size;
        }

        var parentSize = Parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;
        return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
    }

    private (Vector2 Size, Vector2 Pivot) ParentLayout() =>
        Parent is RectTransform p ? (p.ComputeSize(), p._pivot) : (Vector2.Zero, Vector2.Zero);

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var min = parentMin + (parentSize * _anchorMin);
        var max = parentMin + (parentSize * _anchorMax);
        return min + ((max - min) * _pivot);
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Read back an outside move with the old layout before the layout changes.
        Sync();
        field = value;
        Relayout();
    }

    private void Relayout()
    {
        PlaceSelf();
        SyncChildren();
    }

    private void PlaceSelf()
    {
        if (!_attached)
        {
            return;
        }

        if (DrivingCanvas is { } canvas)
        {
            canvas.PlaceRoot();
        }
        else
        {
            var (parentSize, parentPivot) = ParentLayout();
            Place(AnchorReference(parentSize, parentPivot));
        }
    }

    /// <summary>Brings this element's local position in line with its layout.</summary>
    internal void Sync()
    {
        if (!_attached)
        {
            return;
        }

        if (DrivingCanvas is { } canvas)
        {
            canvas.PlaceRoot();
            return;
        }

        var (parentSize, parentPivot) = ParentLayout();
        SyncWith(parentSize, parentPivot);
    }

    private void SyncWith(Vector2 parentSize, Vector2 parentPivot)
    {
        if (OwnCanvas is { DroveScale: true } nested)
        {
            // Placed as a root canvas before it was put under another: it lays out as a plain element now.
            nested.DroveScale = false;
            LocalScale = Vector3.One;
            LocalRotation = Quaternion.Identity;
        }

        var reference = AnchorReference(parentSize, parentPivot);
        var local = LocalPosition;
        if (local.X != _placed.X || local.Y != _placed.Y)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        }

        Place(reference);
    }

    private void Place(Vector2 reference)
    {
        var local = LocalPosition;
        var x = reference.X + _anchoredPosition.X;
        var y = reference.Y + _anchoredPosition.Y;
        _placed = new Vector2(x, y);
        if (local.X != x || local.Y != y)
        {
            LocalPosition = new Vector3(x, y, local.Z);
        }
    }

    /// <summary>Called by the canvas after it placed its root: what the layout wrote is not an outside move.</summary>
    internal void MarkPlaced(Vector2 size)
    {
        _sizeDelta = size;
        var local = LocalPosition;
        _placed = new Vector2(local.X, local.Y);
    }

    /// <summary>Syncs the ancestors top-down, then this element.</summary>
    internal void SyncChain()
    {
        if (Parent is RectTransform p)
        {
            p.SyncChain();
        }

        Sync();
    }

    /// <summary>Lays out this element and its subtree, top-down; the per-frame pass of every canvas.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    private void SyncChildren()
    {
        if (!_attached)
        {
            return;
        }

        var size = ComputeSize();
        foreach (var child in Children)
        {
            SyncUnder(child, size, _pivot);
        }
    }

    private static void SyncUnder(Transform t, Vector2 parentSize, Vector2 parentPivot)
    {
        if (t is not RectTransform rt)
        {
            // A plain transform gives its children no rectangle to lay out in.
            foreach (var child in t.Children)
            {
                SyncUnder(child, Vector2.Zero, Vector2.Zero);
            }

            return;
        }

        Vector2 size;
        if (rt.DrivingCanvas is { } canvas)
        {
            canvas.PlaceRoot();
            size = canvas.Size;
        }
        else
        {
            rt.SyncWith(parentSize, parentPivot);
            size = (parentSize * (rt._anchorMax - rt._anchorMin)) + rt._sizeDelta;
        }

        foreach (var child in rt.Children)
        {
            SyncUnder(child, size, rt._pivot);
        }
    }

    /// <summary>
    /// Screen rectangle from the current local positions, without laying anything out: for a drawer that has
    /// laid out the whole canvas once this frame and reads thousands of rectangles after it.
    /// </summary>
    public Rect ScreenRectUnsynced()
    {
        var r = LocalRect;
        var m = LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        if (m.M12 == 0f && m.M21 == 0f)
        {
            return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }

        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
