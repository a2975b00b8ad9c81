using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// The keys' and the pad's side of the event system: the panel in front, the focus inside it and its highlight.
/// Each frame, after the pointers:
/// 1. a moved mouse or a new touch hides the highlight;
/// 2. while a key capture waits, the next key that goes down is handed to it and nothing else happens;
/// 3. a panel that has just come to the front gets its focus (the selectable it had, else its main action,
///    else its first selectable in reading order); a focus that went away moves to the main action;
/// 4. Esc or pad B presses the panel's back action;
/// 5. Page Up / Page Down, pad LB / RB and the wheel (one no scroll handler under the pointer took) press the
///    panel's page buttons;
/// 6. Enter, Space or pad A presses the focused selectable;
/// 7. the arrows, the d-pad and the left stick move the focus to the nearest selectable that way (left and right
///    move a focused slider instead), Tab and Shift+Tab in reading order; a held direction repeats.
/// Any of 4 to 7 by a key or the pad shows the highlight; the first move after it was hidden only shows it. A direction held while a
/// panel comes to the front does nothing until it is let go.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>How far the left stick goes before it moves the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>A direction held this long starts to repeat, every <see cref="RepeatSeconds"/>.</summary>
    public const double RepeatDelaySeconds = 0.4;

    public const double RepeatSeconds = 0.12;

    private static readonly KeyCode[] NavigationKeys =
    [
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.JoystickDpadUp, KeyCode.JoystickDpadDown, KeyCode.JoystickDpadLeft, KeyCode.JoystickDpadRight,
        KeyCode.Tab,
    ];

    private static readonly KeyCode[] PageKeys =
        [KeyCode.PageUp, KeyCode.PageDown, InputActions.PadLeftShoulder, InputActions.PadRightShoulder];

    private static readonly KeyCode[] CapturableKeys =
        [.. Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !IsPadKey(k) && !InputSystem.IsMouseKey(k))];

    private readonly List<Selectable> _candidates = [];

    // Keys the focus used this frame: a control's own shortcut on the same key does not fire again.
    private readonly HashSet<KeyCode> _consumed = [];
    private readonly List<Canvas> _panelCanvases = [];
    private UiPanel? _lastTop;
    private Vector2? _lastMouse;
    private Action<KeyCode>? _capture;
    private Move _held;
    private double _repeatAt;

    private enum Move
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
    }

    /// <summary>The active panel drawn last: the one the keys and the pad work.</summary>
    public UiPanel? TopPanel { get; private set; }

    /// <summary>The selectable the keys and the pad are on, inside <see cref="TopPanel"/>.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus highlight shows: keys or the pad are in use, and the mouse has not moved since.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>A key capture waits for the next key (a controls screen taking a new binding).</summary>
    public bool KeyCaptureActive => _capture is not null;

    /// <summary>Puts the focus on a selectable now (it must be inside the panel in front to stay there).</summary>
    public void Focus(Selectable? selectable) => SetFocus(selectable);

    /// <summary>
    /// Hands the next keyboard key that goes down to <paramref name="onKey"/> instead of the UI or the game (Esc
    /// included: the caller decides what it means). Pointers still work; a new capture replaces one that waits.
    /// </summary>
    public void CaptureNextKey(Action<KeyCode> onKey) => _capture = onKey ?? throw new ArgumentNullException(nameof(onKey));

    public void CancelKeyCapture() => _capture = null;

    private static bool IsPadKey(KeyCode k) => k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickDpadRight;

    private void FindTopPanel()
    {
        UiPanel? top = null;
        if (_panels.Count > 0)
        {
            UiTree.CollectCanvases(World, _panelCanvases);
            foreach (var canvas in _panelCanvases)
            {
                top = Deepest(canvas.SceneObject, top);
            }
        }

        TopPanel = top;

        static UiPanel? Deepest(SceneObject o, UiPanel? found)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                return found;
            }

            if (o.GetComponent<UiPanel>() is { IsActiveAndEnabled: true } panel)
            {
                found = panel;
            }

            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                found = Deepest(children[i].SceneObject, found);
            }

            return found;
        }
    }

    private void ProcessFocus()
    {
        _consumed.Clear();
        var input = World.Input;
        if ((_lastMouse is { } mouse && input.MousePosition != mouse)
            || input.UiTouches.Any(static t => t.Phase == TouchPhase.Began && !WheelPinch.IsPinchFinger(t.FingerId)))
        {
            FocusVisible = false;
        }

        _lastMouse = input.MousePosition;
        if (ProcessTyping())
        {
            return;
        }

        if (_capture is { } capture)
        {
            foreach (var key in CapturableKeys)
            {
                if (input.UiKeyDown(key))
                {
                    _capture = null;
                    _consumed.Add(key);
                    capture(key);
                    break;
                }
            }

            return;
        }

        var top = TopPanel;
        if (top != _lastTop)
        {
            if (_lastTop is { IsDestroyed: false } old && Focused is { IsDestroyed: false } had && had.Transform.IsChildOf(old.Transform))
            {
                old.LastFocused = had;
            }

            _lastTop = top;
            SetFocus(top is null ? null : Usable(top.LastFocused, top) ?? top.CurrentMain() ?? First(top));

            // A direction still held from before (the stick pushed while walking into the goal) waits to be let go.
            _held = HeldMove();
            _repeatAt = double.PositiveInfinity;
        }
        else if (top is not null && Usable(Focused, top) is null)
        {
            SetFocus(top.CurrentMain() ?? First(top));
        }

        if (top is null)
        {
            _held = Move.None;
            return;
        }

        if (input.UiKeyDown(KeyCode.Escape) || input.UiKeyDown(InputActions.PadB))
        {
            _consumed.UnionWith([KeyCode.Escape, InputActions.PadB]);
            FocusVisible |= top.TakesKeys;
            if (top.Back is { IsDestroyed: false, IsActiveAndEnabled: true } back && back.IsInteractable())
            {
                back.Press();
            }

            return;
        }

        if (!top.TakesKeys)
        {
            return;
        }

        if (StartTypingOnFocus(top) || TurnPage(top))
        {
            return;
        }

        foreach (var key in new[] { KeyCode.Return, KeyCode.Space, InputActions.PadA })
        {
            if (input.UiKeyDown(key))
            {
                _consumed.Add(key);
                FocusVisible = true;
                if (Usable(Focused, top) is { } focused)
                {
                    Press(focused, key, null);
                }

                return;
            }
        }

        var move = ReadMove();
        if (move == Move.None)
        {
            return;
        }

        if (!FocusVisible)
        {
            FocusVisible = true;
            if (Focused is not null)
            {
                return;
            }
        }

        if (Focused is Slider slider && move is Move.Left or Move.Right)
        {
            slider.Nudge(move == Move.Right ? 1 : -1);
            return;
        }

        var next = move is Move.Next or Move.Previous ? InReadingOrder(top, move == Move.Next) : Nearest(top, move);
        if (next is not null)
        {
            SetFocus(next);
        }
    }

    /// <summary>Presses the panel's page button that a page key, a shoulder button or the wheel asks for; true when one asked.</summary>
    private bool TurnPage(UiPanel top)
    {
        if (top.PreviousPage is null && top.NextPage is null)
        {
            return false;
        }

        var input = World.Input;
        var key = PageKeys.FirstOrDefault(input.UiKeyDown);
        var wheel = _scrollTaken ? 0f : input.UiScrollDelta.Y;
        if (key == KeyCode.None && wheel == 0f)
        {
            return false;
        }

        var back = key is KeyCode.PageUp or InputActions.PadLeftShoulder || (key == KeyCode.None && wheel > 0f);
        if (key != KeyCode.None)
        {
            _consumed.UnionWith(PageKeys);
            FocusVisible = true;
        }

        if ((back ? top.PreviousPage : top.NextPage) is { IsDestroyed: false, IsActiveAndEnabled: true } page && page.IsInteractable())
        {
            Press(page, key, null);
        }

        return true;
    }

    /// <summary>A direction that starts this frame, or one held long enough to repeat.</summary>
    private Move ReadMove()
    {
        var input = World.Input;
        var now = World.Time.UnscaledTime;
        var held = HeldMove();
        if (held == Move.None)
        {
            _held = Move.None;
            return Move.None;
        }

        if (held != _held)
        {
            _held = held;
            _repeatAt = now + RepeatDelaySeconds;
            return held;
        }

        if (NavigationKeys.Any(input.UiKeyDown))
        {
            _repeatAt = now + RepeatDelaySeconds;
            return held;
        }

        if (now + 1e-9 >= _repeatAt)
        {
            _repeatAt = now + RepeatSeconds;
            return held;
        }

        return Move.None;
    }

    private Move HeldMove()
    {
        var input = World.Input;
        if (input.UiKey(KeyCode.Tab))
        {
            return input.UiKey(KeyCode.LeftShift) || input.UiKey(KeyCode.RightShift) ? Move.Previous : Move.Next;
        }

        var stick = input.UiStick(right: false);
        if (input.UiKey(KeyCode.UpArrow) || input.UiKey(KeyCode.JoystickDpadUp) || stick.Y >= StickThreshold)
        {
            return Move.Up;
        }

        if (input.UiKey(KeyCode.DownArrow) || input.UiKey(KeyCode.JoystickDpadDown) || stick.Y <= -StickThreshold)
        {
            return Move.Down;
        }

        if (input.UiKey(KeyCode.LeftArrow) || input.UiKey(KeyCode.JoystickDpadLeft) || stick.X <= -StickThreshold)
        {
            return Move.Left;
        }

        if (input.UiKey(KeyCode.RightArrow) || input.UiKey(KeyCode.JoystickDpadRight) || stick.X >= StickThreshold)
        {
            return Move.Right;
        }

        return Move.None;
    }

    private void SetFocus(Selectable? selectable)
    {
        if (Focused == selectable)
        {
            return;
        }

        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = selectable;
        if (selectable is not null)
        {
            selectable.IsFocused = true;
        }
    }

    private static Selectable? Usable(Selectable? s, UiPanel panel) =>
        s is { IsDestroyed: false, IsActiveAndEnabled: true } live && live.IsInteractable() && live.Transform.IsChildOf(panel.Transform) ? live : null;

    /// <summary>The panel's shown, pressable selectables with a place on screen.</summary>
    private List<Selectable> Candidates(UiPanel panel)
    {
        _candidates.Clear();
        foreach (var s in _selectables)
        {
            if (Usable(s, panel) is not null && s.Transform is RectTransform rt && rt.GetScreenRect() is { Width: > 0f, Height: > 0f })
            {
                _candidates.Add(s);
            }
        }

        return _candidates;
    }

    // Centres this close in height (screen pixels), or within the focused control's own height, are one row for up and down.
    private const float RowTolerance = 24f;

    private readonly List<(Selectable Selectable, Rendering.Rect Rect, float Ahead)> _ahead = [];

    private static Vector2 CentreOf(Selectable s) => ((RectTransform)s.Transform).GetScreenRect().Center;

    private Selectable? First(UiPanel panel) => Candidates(panel).OrderBy(ReadingRow).ThenBy(s => CentreOf(s).X).FirstOrDefault();

    // Rows a few pixels apart still read as one row.
    private static float ReadingRow(Selectable s) => -MathF.Round(CentreOf(s).Y / 24f);

    private Selectable? InReadingOrder(UiPanel panel, bool forward)
    {
        var order = Candidates(panel).OrderBy(ReadingRow).ThenBy(s => CentreOf(s).X).ToList();
        if (order.Count == 0)
        {
            return null;
        }

        var at = Focused is null ? -1 : order.IndexOf(Focused);
        if (at < 0)
        {
            return order[0];
        }

        return order[(at + (forward ? 1 : -1) + order.Count) % order.Count];
    }

    /// <summary>
    /// The nearest selectable that lies that way: how far ahead it is, plus four times how far it lies off to the
    /// side of the focused one's edges (nothing when the two overlap across the move), so a wide slider under a
    /// narrow tab is nearer than a small button straight below it further down.
    /// </summary>
    private Selectable? Nearest(UiPanel panel, Move move)
    {
        var candidates = Candidates(panel);
        if (Focused is null || !candidates.Contains(Focused))
        {
            return panel.CurrentMain() ?? First(panel);
        }

        var from = ((RectTransform)Focused.Transform).GetScreenRect();
        var vertical = move is Move.Up or Move.Down;
        var sign = move is Move.Up or Move.Right ? 1f : -1f;
        _ahead.Clear();
        var nearestRow = float.MaxValue;
        foreach (var s in candidates)
        {
            if (s == Focused)
            {
                continue;
            }

            // Only what starts beyond the focused one's centre lies that way: a tab above a row does not lie to the
            // right of the row's first slot just because its centre does.
            var to = ((RectTransform)s.Transform).GetScreenRect();
            var ahead = sign * (vertical ? to.Center.Y - from.Center.Y : to.Center.X - from.Center.X);
            var nearEdge = vertical ? (sign > 0f ? to.Y - from.Center.Y : from.Center.Y - to.YMax) : (sign > 0f ? to.X - from.Center.X : from.Center.X - to.XMax);
            if (ahead <= 1f || nearEdge < 0f)
            {
                continue;
            }

            _ahead.Add((s, to, ahead));
        }

        // The next row counts from what is not further off to the side than the nearest control straight that way
        // is ahead: from the level list's ▶ a locked row's one open icon far to the left does not hide the button
        // straight above.
        var straight = float.MaxValue;
        foreach (var (_, to, ahead) in _ahead)
        {
            if (Aside(from, to, vertical) == 0f)
            {
                straight = MathF.Min(straight, ahead);
            }
        }

        foreach (var (_, to, ahead) in _ahead)
        {
            if (Aside(from, to, vertical) <= straight)
            {
                nearestRow = MathF.Min(nearestRow, ahead);
            }
        }

        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var (s, to, ahead) in _ahead)
        {
            // Up and down go to the next row, as a page is read: a control far off to the side of it is still
            // nearer than one straight below it two rows down (a page's close button under a short column).
            if (vertical && ahead > nearestRow + MathF.Max(RowTolerance, from.Height))
            {
                continue;
            }

            var aside = Aside(from, to, vertical);
            var score = ahead + (4f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;

        static float Aside(Rendering.Rect from, Rendering.Rect to, bool vertical) => vertical ? Gap(from.X, from.XMax, to.X, to.XMax) : Gap(from.Y, from.YMax, to.Y, to.YMax);

        static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));
    }
}
