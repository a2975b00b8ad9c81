using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Editor;

// The editor's input in the scene, read while no panel in front has the keys:
// - the move keys (or the left stick and the d-pad) step the cursor on the grid, as the camera faces; a grab
//   carries the selection along; the raise and lower keys step it up and down;
// - the turn keys and the right stick orbit, the zoom keys, the triggers and the wheel zoom;
// - the mouse: a click selects (or puts the part in hand down), a drag on the selection moves it, a drag
//   elsewhere or with the right button orbits, the middle button (or Shift and the right one) pans;
// - Esc and pad B give up the grab, then the part in hand, then the selection, then open the menu; pad Start
//   opens it at once; Ctrl with Z, Y, S or D undoes, redoes, saves or copies.
// The other editor keys press their toolbar buttons (the event system does that for every button with an action).
public sealed partial class LevelEditor
{
    /// <summary>A held move key repeats after this long, then this often.</summary>
    public const float RepeatDelay = 0.35f;

    public const float RepeatEvery = 0.09f;

    /// <summary>Mouse orbit, in degrees per pixel; the turn keys' rate as the play camera's.</summary>
    public const float DragTurn = 0.3f;

    public const float KeyTurnRate = ZhuCamera.KeyTurnRate;

    public const float ZoomRate = 1.2f;

    private const float DragThreshold = 6f;

    private readonly Dictionary<string, float> _repeat = new(StringComparer.Ordinal);
    private Vector2 _lastMouse;
    private Vector2 _pressAt;
    private bool _pressed;
    private bool _dragging;
    private (int NodeId, int Waypoint, Vector3 Point, bool OnTop)? _pressHit;
    private Vector3 _dragOffset;
    private float _dragHeight;
    private float _stickRepeat;

    private bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    private void ReadInput()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Input.GameInputBlocked)
        {
            _repeat.Clear();
            ReadMouse();
            return;
        }

        if (Ctrl)
        {
            ReadShortcuts();
        }
        else
        {
            ReadKeys(dt);
            ReadPad(dt);
        }

        ReadMouse();
    }

    private void ReadShortcuts()
    {
        if (Shortcut(KeyCode.Z, Fine ? InputActions.EditorRedo : InputActions.EditorUndo))
        {
            if (Fine)
            {
                Redo();
            }
            else
            {
                Undo();
            }
        }
        else if (Shortcut(KeyCode.Y, InputActions.EditorRedo))
        {
            Redo();
        }
        else if (Shortcut(KeyCode.S, InputActions.EditorSave))
        {
            Save();
        }
        else if (Shortcut(KeyCode.D, InputActions.EditorDuplicate))
        {
            Duplicate();
        }

    }

    // A key that already works the action through its toolbar button (Y for redo) is not pressed twice.
    private bool Shortcut(KeyCode key, string action) => Input.GetKeyDown(key) && !Input.Bindings.Binds(action, key);

    private void ReadKeys(float dt)
    {
        if (Input.GetActionDown(InputActions.Pause) || Input.GetKeyDown(InputActions.PadB))
        {
            Back(Input.GetKeyDown(InputActions.PadStart));
            return;
        }

        var forward = ViewCamera?.GridForward ?? Vector3.UnitZ;
        var right = ViewCamera?.GridRight ?? Vector3.UnitX;
        Repeat(InputActions.MoveForward, dt, () => StepCursor(forward));
        Repeat(InputActions.MoveBack, dt, () => StepCursor(-forward));
        Repeat(InputActions.MoveLeft, dt, () => StepCursor(-right));
        Repeat(InputActions.MoveRight, dt, () => StepCursor(right));
        Repeat(InputActions.EditorRaise, dt, () => StepCursor(Vector3.UnitY));
        Repeat(InputActions.EditorLower, dt, () => StepCursor(-Vector3.UnitY));
        Repeat(InputActions.EditorScaleUp, dt, () => Grow(1));
        Repeat(InputActions.EditorScaleDown, dt, () => Grow(-1));

        if (ViewCamera is { } camera)
        {
            var settings = CameraSettings.Of(TheWorld);
            var turn = (Input.GetAction(InputActions.TurnRight) ? 1f : 0f) - (Input.GetAction(InputActions.TurnLeft) ? 1f : 0f);
            camera.Orbit(turn * KeyTurnRate * dt * settings.TurnSpeed * (settings.InvertX ? -1f : 1f), 0f);
            var zoom = (Input.GetAction(InputActions.ZoomOut) ? 1f : 0f) - (Input.GetAction(InputActions.ZoomIn) ? 1f : 0f);
            camera.Zoom(zoom * ZoomRate * dt);
        }
    }

    /// <summary>Esc: the grab, the part in hand, the selection go first; then the menu opens.</summary>
    private void Back(bool menu)
    {
        if (!menu && Grabbing)
        {
            CancelGrab();
        }
        else if (!menu && Session.Brush is not null)
        {
            Session.SetBrush(null);
        }
        else if (!menu && Session.Selected is not null)
        {
            Session.ClearSelection();
        }
        else if (!menu && Session.TargetRoot is not null)
        {
            Session.ClearTarget();
            Session.Message = "新放的模型又各自成组";
        }
        else
        {
            OpenMenu();
        }
    }

    /// <summary>Runs a step when the action goes down, and again while it is held, after the delay.</summary>
    private void Repeat(string action, float dt, Action step)
    {
        if (Input.GetActionDown(action))
        {
            _repeat[action] = RepeatDelay;
            step();
            return;
        }

        if (!Input.GetAction(action))
        {
            _repeat.Remove(action);
            return;
        }

        var left = _repeat.GetValueOrDefault(action, RepeatDelay) - dt;
        if (left <= 0f)
        {
            step();
            left += RepeatEvery;
        }

        _repeat[action] = left;
    }

    /// <summary>One grid step of the cursor; what is grabbed goes with it, and the camera follows.</summary>
    public void StepCursor(Vector3 direction)
    {
        var step = direction * Step;
        if (Grabbing)
        {
            Session.MoveSelection(step);
            MoveOthers(step, "搬动");
        }

        // Kept on the fine grid, so steps of 0.1 add up to tenths and not to tenths and a little.
        Session.SetCursor(EditorSession.Snap(Session.Cursor + step, EditorSession.FineStep));
        if (ViewCamera is not null)
        {
            ViewCamera.Target = Session.Cursor;
        }
    }

    private void ReadPad(float dt)
    {
        var stick = Input.GetStick(right: false);
        if (stick.Length() >= EventSystem.StickThreshold)
        {
            _stickRepeat -= dt;
            if (_stickRepeat <= 0f)
            {
                var forward = ViewCamera?.GridForward ?? Vector3.UnitZ;
                var right = ViewCamera?.GridRight ?? Vector3.UnitX;
                StepCursor(MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? forward * MathF.Sign(stick.Y) : right * MathF.Sign(stick.X));
                _stickRepeat = _stickRepeat < -1f ? RepeatDelay : RepeatEvery * 1.6f;
            }
        }
        else
        {
            _stickRepeat = 0f;
        }

        if (ViewCamera is { } camera)
        {
            var settings = CameraSettings.Of(TheWorld);
            var look = Input.GetStick(right: true);
            camera.Orbit(look.X * KeyTurnRate * dt * settings.TurnSpeed * (settings.InvertX ? -1f : 1f),
                -look.Y * ZhuCamera.StickTiltRate * dt * settings.TurnSpeed * (settings.InvertY ? -1f : 1f));
            camera.Zoom((Input.GetTrigger(right: false) - Input.GetTrigger(right: true)) * ZoomRate * dt);
        }
    }

    // ---- the mouse ----

    private EventSystem? Events => TheWorld.GetSystem<EventSystem>();

    private void ReadMouse()
    {
        // A press and its drag go where finger 0 (the left button) is; the pointer itself hovers and turns the
        // camera with the other buttons. The two are followed apart: a finger that lifts is no pointer move.
        var finger = Input.Touches.Where(t => t.FingerId == 0).Select(t => (Touch?)t).FirstOrDefault();
        var pointer = Input.MousePosition;
        var pointerMoved = pointer - _lastMouse;
        _lastMouse = pointer;
        var mouse = finger?.Position ?? pointer;
        var moved = finger is { } f ? f.DeltaPosition : Vector2.Zero;
        var overUi = finger is not null ? Events?.IsPointerOverUi(0) ?? false : Events?.IsPointerOverUi(pointer) ?? false;
        var camera = ViewCamera;
        if (camera is null || Input.GamePointerBlocked)
        {
            _pressed = false;
            return;
        }

        // The wheel zooms, the right button orbits (with Shift it pans, as the middle one does).
        if (!overUi && Input.MouseScrollDelta.Y != 0f)
        {
            camera.Zoom(-Input.MouseScrollDelta.Y * 0.12f);
        }

        var pan = Input.GetKey(KeyCode.MouseMiddle) || (Input.GetKey(KeyCode.MouseRight) && Fine);
        if (pan && pointerMoved != Vector2.Zero)
        {
            var scale = camera.Distance / MathF.Max(300f, TheWorld.Screen.Height);
            camera.Pan(-pointerMoved.X * scale * 1.6f, -pointerMoved.Y * scale * 1.6f);
            Session.SetCursor(EditorSession.Snap(camera.Target with { Y = Session.Cursor.Y }, EditorSession.FineStep));
        }
        else if (Input.GetKey(KeyCode.MouseRight) && pointerMoved != Vector2.Zero)
        {
            OrbitBy(pointerMoved);
        }

        LeftButton(mouse, moved, overUi, pointerMoved);
    }

    private void OrbitBy(Vector2 moved)
    {
        var settings = CameraSettings.Of(TheWorld);
        ViewCamera!.Orbit(moved.X * DragTurn * settings.TurnSpeed * (settings.InvertX ? -1f : 1f), -moved.Y * DragTurn * settings.TurnSpeed * (settings.InvertY ? -1f : 1f));
    }

    private void LeftButton(Vector2 mouse, Vector2 moved, bool overUi, Vector2 pointerMoved)
    {
        if (Input.GetMouseButtonDown(0) && !overUi)
        {
            _pressed = true;
            _dragging = false;
            _pressAt = mouse;
            _pressHit = Ray(mouse) is { } ray ? Preview.Pick(ray) : null;
            // A waypoint's marker is its own target, even where an arrow of the handles crosses it.
            _pressHandle = _pressHit is { Waypoint: >= 0 } ? EditorHandle.None : HandleAt(mouse);
            return;
        }

        if (!_pressed)
        {
            // With a part in hand the cursor follows the mouse over the scene, so its ghost shows where it would go.
            if (Session.Brush is not null && !overUi && !Grabbing && pointerMoved != Vector2.Zero && PointUnder(mouse) is { } hover)
            {
                Session.SetCursor(hover);
            }

            return;
        }

        if (Input.GetMouseButton(0))
        {
            if (!_dragging && Vector2.Distance(mouse, _pressAt) >= DragThreshold)
            {
                _dragging = true;
                StartDrag();
            }

            if (_dragging && moved != Vector2.Zero)
            {
                Drag(mouse, moved);
            }

            return;
        }

        // Let go.
        _pressed = false;
        if (_boxSelecting)
        {
            _boxSelecting = false;
            ShowBox(null, mouse);
        }

        if (_dragging && EndHandleDrag())
        {
            _dragging = false;
            return;
        }

        if (_dragging)
        {
            if (Session.InGesture && !Grabbing)
            {
                Session.EndGesture(Session.Selection.Waypoint >= 0 ? "拖动路点" : "拖动");
            }

            _dragging = false;
            return;
        }

        Click(mouse);
    }

    private bool _draggingSelection;

    private bool _boxSelecting;

    private void StartDrag()
    {
        _draggingSelection = false;
        // Ctrl with a drag: the box it spans selects what lies in it.
        _boxSelecting = Ctrl && Session.Brush is null && !Grabbing;
        if (_boxSelecting || StartHandleDrag())
        {
            return;
        }

        if (Session.Brush is not null || Grabbing || _pressHit is not { } hit || Session.Selected is not { } node)
        {
            return;
        }

        // A drag that starts on the selection (or on one of its waypoints) moves it over its own height.
        var onWaypoint = hit.Waypoint >= 0 && hit.NodeId == node.Id;
        if (!onWaypoint && (hit.NodeId != node.Id || hit.Waypoint >= 0))
        {
            return;
        }

        if (onWaypoint)
        {
            Session.Select(node.Id, hit.Waypoint);
        }

        var at = onWaypoint ? Session.WaypointWorld(node, hit.Waypoint)!.Value : node.Position;
        _dragHeight = at.Y;
        _dragOffset = at - (PlaneHit(_pressAt, _dragHeight) ?? at);
        _draggingSelection = true;
        Session.BeginGesture();
    }

    private void Drag(Vector2 mouse, Vector2 moved)
    {
        if (_boxSelecting)
        {
            SelectMany(InScreenBox(_pressAt, mouse));
            ShowBox(_pressAt, mouse);
            return;
        }

        if (_handleDragging != EditorHandle.None)
        {
            DragHandle(mouse);
            return;
        }

        if (!_draggingSelection)
        {
            OrbitBy(moved);
            return;
        }

        if (PlaneHit(mouse, _dragHeight) is not { } point || Session.Selected is not { } node)
        {
            return;
        }

        var step = Fine ? EditorSession.FineStep : EditorSession.GridStep;
        var wanted = EditorSession.Snap(point + _dragOffset, step) with { Y = _dragHeight };
        // An object dragged over another goes on its top; a waypoint keeps its height.
        if (Session.Selection.Waypoint < 0 && TopUnder(mouse) is { } top)
        {
            wanted = EditorSession.Snap(top + (_dragOffset with { Y = 0f }), step) with { Y = MathF.Round(top.Y * 100f) / 100f };
        }

        var now = Session.Selection.Waypoint >= 0 ? Session.WaypointWorld(node, Session.Selection.Waypoint)!.Value : node.Position;
        var delta = Session.Selection.Waypoint < 0 ? wanted - now : (wanted - now) with { Y = 0f };
        Session.MoveSelection(delta, "拖动");
        if (Session.Selection.Waypoint < 0)
        {
            MoveOthers(delta, "拖动");
        }
    }

    private void Click(Vector2 mouse)
    {
        if (Grabbing)
        {
            Drop();
            return;
        }

        // A click on a handle without a drag keeps the selection as it is.
        if (_pressHandle != EditorHandle.None && Session.Brush is null)
        {
            return;
        }

        if (Session.Brush is not null)
        {
            if (PointUnder(mouse) is { } at)
            {
                Session.SetCursor(at);
                PlaceAt(at);
            }

            return;
        }

        if (_pressHit is { NodeId: > 0, Waypoint: < 0 } added && Fine && Session.Brush is null)
        {
            // Shift+click: into the selection, or out of it.
            ToggleSelected(added.NodeId);
            return;
        }

        if (_pressHit is { } hit)
        {
            if (EditorPreview.ImpliedName(hit.NodeId) is { } fixedName)
            {
                TakeFixedPiece(fixedName);
                return;
            }

            Session.Select(hit.NodeId, hit.Waypoint);
            return;
        }

        Session.ClearSelection();
        if (PlaneHit(mouse, Session.Cursor.Y) is { } ground)
        {
            Session.SetCursor(EditorSession.Snap(ground, Step) with { Y = Session.Cursor.Y });
        }
    }

    /// <summary>Where a part goes under the mouse: on top of what it points at, else on the cursor's height, on the grid.</summary>
    private Vector3? PointUnder(Vector2 mouse)
    {
        if (Ray(mouse) is not { } ray)
        {
            return null;
        }

        var step = Fine ? EditorSession.FineStep : EditorSession.GridStep;
        if (Preview.Pick(ray) is { OnTop: true } hit)
        {
            return EditorSession.Snap(hit.Point, step) with { Y = MathF.Round(hit.Point.Y * 100f) / 100f };
        }

        return PlaneHit(mouse, Session.Cursor.Y) is { } point ? EditorSession.Snap(point, step) with { Y = Session.Cursor.Y } : null;
    }

    private Ray? Ray(Vector2 mouse) => ViewCamera?.GetComponent<Camera>() is { } lens ? lens.ScreenPointToRay(mouse) : null;

    private Vector3? PlaneHit(Vector2 mouse, float height)
    {
        if (Ray(mouse) is not { } ray || MathF.Abs(ray.Direction.Y) < 1e-4f)
        {
            return null;
        }

        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f && t < 2000f ? ray.GetPoint(t) : null;
    }
}
