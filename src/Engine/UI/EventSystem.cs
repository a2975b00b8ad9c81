using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// Routes the world's touches (the mouse is finger 0) to the UI, before the behaviours update:
/// each finger on its own, to the topmost raycast target under it, then up the hierarchy to the first
/// object with a handler. Down and up go to the pressed object, a click only when released over the
/// same object, enter and exit as the finger moves over objects (a lifted finger exits), and a drag
/// once the finger moved <see cref="DragThreshold"/> pixels from where it went down; the mouse wheel goes to the
/// scroll handler under the mouse pointer.
/// Buttons with a key are pressed by that key, and those with an action by its keys and pad buttons.
/// <para>
/// The keys and the pad also work the topmost <see cref="UiPanel"/> (focus, press, back; see
/// EventSystem.Focus.cs), and a modal panel in front takes every pointer: nothing outside it is hit.
/// </para>
/// </summary>
public sealed partial class EventSystem : WorldSystem
{
    /// <summary>Pointer ids of key presses are this and below, so they never meet a finger id.</summary>
    public const int KeyPointerId = -1000;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly HashSet<int> _overUi = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<UiElement> _elements = [];
    private readonly List<UiElement> _scratch = [];
    private readonly List<Component> _handlers = [];
    private readonly List<HeldKey> _heldKeys = [];
    private readonly List<UiPanel> _panels = [];

    // A scroll handler under the pointer took this frame's wheel: the panel in front does not turn a page with it too.
    private bool _scrollTaken;

    /// <summary>How far, in pixels, a finger moves from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Every canvas in the world (active or not), as the drawing needs them too.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when this finger's touch lies on a raycast target this frame (its last frame included).</summary>
    public bool IsPointerOverUi(int fingerId) => _overUi.Contains(fingerId);

    /// <summary>True when a raycast target lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The pointer state of a finger that is down, or null.</summary>
    public PointerEventData? GetPointer(int fingerId) => _pointers.GetValueOrDefault(fingerId);

    /// <summary>The topmost raycast target under the point, as of this frame's layout; inside the modal panel in front, if one is.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var modal = TopPanel is { Modal: true, IsDestroyed: false } top ? top.Transform : null;
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var g = e.Graphic;
            if (e.BlocksRaycasts && g.RaycastTarget && !g.IsDestroyed && g.IsActiveAndEnabled && g.Raycast(screenPoint))
            {
                return modal is null || g.Transform.IsChildOf(modal) ? g : null;
            }
        }

        return null;
    }

    protected internal override void ComponentAdded(Component component)
    {
        switch (component)
        {
            case Canvas canvas:
                _canvases.Add(canvas);
                break;
            case Selectable selectable:
                _selectables.Add(selectable);
                break;
            case UiPanel panel:
                _panels.Add(panel);
                break;
            case RectTransform rt:
                // A tree spawned under a canvas is laid out at once, so its positions read right this frame.
                rt.Sync();
                break;
            default:
                break;
        }
    }

    protected internal override void ComponentRemoved(Component component)
    {
        switch (component)
        {
            case Canvas canvas:
                _canvases.Remove(canvas);
                break;
            case Selectable selectable:
                _selectables.Remove(selectable);
                if (Focused == selectable)
                {
                    Focused = null;
                }

                break;
            case UiPanel panel:
                _panels.Remove(panel);
                break;
            default:
                break;
        }
    }

    /// <summary>Before the game's fixed steps: which panel is in front, and whether it holds the game's input this frame.</summary>
    protected internal override void BeginFrame()
    {
        FindTopPanel();
        World.Input.GameInputBlocked = TopPanel is { TakesKeys: true } || KeyCaptureActive || Editing is not null;
        World.Input.GamePointerBlocked = TopPanel is { Modal: true };
    }

    protected internal override void BeforeUpdate()
    {
        // Toasts run on real time even in a headless run, where nothing draws them.
        ToastQueue.Of(World).SetTime(World.Time.UnscaledTime);
        RebuildTargets();
        FindTopPanel();
        ProcessTouches();
        ProcessScroll();
        ProcessFocus();
        ProcessKeys();
        foreach (var s in _selectables)
        {
            if (s.IsActiveAndEnabled)
            {
                s.RefreshTint();
            }
        }
    }

    protected internal override void Shutdown()
    {
        _pointers.Clear();
        _heldKeys.Clear();
    }

    /// <summary>Lays out the canvases and lists their graphics in drawing order.</summary>
    private void RebuildTargets()
    {
        UiTree.CollectCanvases(World, _drawOrder);
        UiTree.Layout(_drawOrder);
        _elements.Clear();
        foreach (var canvas in _drawOrder)
        {
            _scratch.Clear();
            UiTree.CollectElements(canvas, _scratch);
            _elements.AddRange(_scratch);
        }
    }

    // ---- touches ----

    private void ProcessTouches()
    {
        _seen.Clear();
        _overUi.Clear();
        var touches = World.Input.UiTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var id = touch.FingerId;
            if (WheelPinch.IsPinchFinger(id))
            {
                // The wheel's pinch is a zoom, not two fingers: over a button it would press it.
                continue;
            }

            _seen.Add(id);
            var hit = Raycast(touch.Position);
            if (hit is not null)
            {
                _overUi.Add(id);
            }

            var over = hit?.SceneObject;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (_pointers.TryGetValue(id, out var data) && touch.Phase == TouchPhase.Began)
            {
                // A new press without the old one's end: close the old one first.
                Release(data, over, canceled: true);
                _pointers.Remove(id);
                data = null;
            }

            if (data is null)
            {
                if (released)
                {
                    continue; // the end of a touch that began before this system saw it
                }

                data = new PointerEventData(id) { Position = touch.Position, PressPosition = touch.Position };
                _pointers[id] = data;
            }

            data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.DeltaPosition;
            data.Position = touch.Position;
            data.Hit = hit;

            if (touch.Phase == TouchPhase.Began)
            {
                EnterExit(data, over);
                Press(data, over);
            }

            if (!released)
            {
                EnterExit(data, over);
                DragStep(data);
            }
            else
            {
                Release(data, over, canceled: touch.Phase == TouchPhase.Canceled);
                EnterExit(data, null);
                _pointers.Remove(id);
            }
        }

        // Fingers that vanished without an end (a source taken away) are cancelled.
        if (_pointers.Count > _seen.Count)
        {
            foreach (var id in _pointers.Keys.Where(k => !_seen.Contains(k)).ToArray())
            {
                var data = _pointers[id];
                Release(data, null, canceled: true);
                EnterExit(data, null);
                _pointers.Remove(id);
            }
        }
    }

    /// <summary>The wheel goes to the scroll handler under the mouse pointer.</summary>
    private void ProcessScroll()
    {
        _scrollTaken = false;
        var wheel = World.Input.UiScrollDelta;
        if (wheel == Vector2.Zero)
        {
            return;
        }

        var at = World.Input.MousePosition;
        var hit = Raycast(at);
        var data = new PointerEventData(0) { Position = at, PressPosition = at, ScrollDelta = wheel, Hit = hit, PointerEnter = hit?.SceneObject };
        _scrollTaken = ExecuteHierarchy<IScrollHandler>(hit?.SceneObject, data, static (h, d) => h.OnScroll(d)) is not null;
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.PressPosition = data.Position;
        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d));
        pressed ??= FindHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = FindHandler<IDragHandler>(over) ?? FindHandler<IBeginDragHandler>(over);
    }

    private void DragStep(PointerEventData data)
    {
        if (data.PointerDrag is not { IsDestroyed: false } target || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.IsDragging && (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            Execute<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
            data.IsDragging = true;
        }

        if (!data.IsDragging)
        {
            return;
        }

        // A drag taken by another object than the pressed one ends that press without a click.
        if (data.PointerPress is { } pressed && pressed != target)
        {
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, SceneObject? over, bool canceled)
    {
        if (data.PointerPress is { } pressed)
        {
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            if (!canceled && data.EligibleForClick && FindHandler<IPointerClickHandler>(over) == pressed)
            {
                Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
            }
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is { } dragged && data.IsDragging)
        {
            Execute<IEndDragHandler>(dragged, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsDragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Exits the objects the pointer left and enters the new ones, stopping at the ancestor both share.</summary>
    private void EnterExit(PointerEventData data, SceneObject? target)
    {
        var hovered = data.HoveredList;
        if (target is null || data.PointerEnter is null)
        {
            foreach (var o in hovered.ToArray())
            {
                Execute<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d));
            }

            hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        var common = CommonAncestor(data.PointerEnter, target);
        if (data.PointerEnter is { } old)
        {
            for (Transform? t = old.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
                hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
            hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (Transform? t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    // ---- keys ----

    private void ProcessKeys()
    {
        var input = World.Input;
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            var held = _heldKeys[i];
            var still = held.Action is { } action ? input.UiAction(action) : input.UiKey(held.Key);
            if (!still || held.Target.IsDestroyed)
            {
                _heldKeys.RemoveAt(i);
                Execute<IPointerUpHandler>(held.Target.SceneObject, held.Data, static (h, d) => h.OnPointerUp(d));
            }
        }

        if (KeyCaptureActive || Editing is not null || _consumed.Count > 0)
        {
            return;
        }

        // Most frames no key of any control goes down: look before copying the list.
        var anyDown = false;
        for (var i = 0; i < _selectables.Count && !anyDown; i++)
        {
            anyDown = ShortcutDown(_selectables[i]);
        }

        if (!anyDown)
        {
            return;
        }

        // A panel in front that takes the keys keeps the shortcuts of everything behind it. Who is pressed is
        // settled before any press, so a control a press brings up is not pressed by the same key.
        var front = TopPanel is { TakesKeys: true } top ? top.Transform : null;
        var pressed = _selectables.Where(s => ShortcutDown(s) && !s.IsDestroyed && s.IsActiveAndEnabled && s.IsInteractable()
            && (front is null || s.Transform.IsChildOf(front))).ToArray();
        foreach (var s in pressed)
        {
            if (s.IsDestroyed || !s.IsActiveAndEnabled)
            {
                continue;
            }

            var key = s.Key is { } k && k != KeyCode.None && input.UiKeyDown(k) ? k
                : s.AltKey is { } alt && alt != KeyCode.None && input.UiKeyDown(alt) ? alt : KeyCode.None;
            Press(s, key, key == KeyCode.None ? s.Action : null);
        }
    }

    private bool ShortcutDown(Selectable s)
    {
        var input = World.Input;
        return (s.Key is { } k && k != KeyCode.None && input.UiKeyDown(k)) || (s.AltKey is { } alt && alt != KeyCode.None && input.UiKeyDown(alt))
            || (s.Action is { } a && input.UiActionDown(a));
    }

    /// <summary>Presses a control as a key does: down and click now, up when the key (or every key of the action) is let go.</summary>
    private void Press(Selectable s, KeyCode key, string? action)
    {
        var rect = s.Transform is RectTransform rt ? rt.GetScreenRect() : default;
        var data = new PointerEventData(KeyPointerId - (int)key - (action is null ? 0 : 500))
        {
            Position = rect.Center,
            PressPosition = rect.Center,
            EligibleForClick = true,
            PointerPress = s.SceneObject,
            RawPointerPress = s.SceneObject,
        };
        Execute<IPointerDownHandler>(s.SceneObject, data, static (h, d) => h.OnPointerDown(d));
        Execute<IPointerClickHandler>(s.SceneObject, data, static (h, d) => h.OnPointerClick(d));
        _heldKeys.Add(new HeldKey(key, action, s, data));
    }

    private readonly record struct HeldKey(KeyCode Key, string? Action, Selectable Target, PointerEventData Data);

    // ---- delivery ----

    /// <summary>The first object from <paramref name="start"/> up that has a live behaviour implementing T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c is Behaviour { IsActiveAndEnabled: true })
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }

        return target;
    }

    /// <summary>Calls every live behaviour of the object that implements T; one that throws is logged and the rest still run.</summary>
    private void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        _handlers.Clear();
        foreach (var c in target.Components)
        {
            if (c is T && c is Behaviour { IsActiveAndEnabled: true })
            {
                _handlers.Add(c);
            }
        }

        if (_handlers.Count == 0)
        {
            return;
        }

        var handlers = _handlers.ToArray();
        foreach (var c in handlers)
        {
            if (c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                call((T)(object)c, data);
            }
            catch (Exception ex)
            {
                World.LogException(ex, c);
            }
        }
    }
}
