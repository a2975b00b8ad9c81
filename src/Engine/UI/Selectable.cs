using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

public enum SelectionState
{
    Normal,
    Pressed,
    Disabled,
}

/// <summary>
/// A control that can be pressed: tints its target graphic for its state and, with <see cref="Key"/> or
/// <see cref="Action"/>, is pressed by a key or the keys and pad buttons of an action too. It can hold the
/// focus of the keys and the pad (<see cref="EventSystem"/>). A non-interactable control ignores every event
/// (and still catches them, so nothing behind it is pressed instead).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly HashSet<int> _down = [];
    private readonly HashSet<int> _inside = [];

    [SerializeField]
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _down.Clear();
            }

            RefreshTint();
        }
    }

    /// <summary>The graphic that shows the state; the first graphic of this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>A key that presses this control while it is active and interactable.</summary>
    public KeyCode? Key { get; set; }

    /// <summary>A second key that presses it too (a pad button beside a keyboard key).</summary>
    public KeyCode? AltKey { get; set; }

    /// <summary>An input action whose keys and pad buttons press this control (held as long as they are).</summary>
    public string? Action { get; set; }

    /// <summary>The keys and the pad are on this control now (the event system keeps it).</summary>
    public bool IsFocused { get; internal set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>A pointer that went down on this control is still over it.</summary>
    public bool IsPressed => _down.Overlaps(_inside);

    public SelectionState CurrentState => !IsInteractable() ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : SelectionState.Normal;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Its own flag and every enclosing canvas group allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _down.Add(eventData.PointerId);
        if (eventData.IsFromKey)
        {
            _inside.Add(eventData.PointerId);
        }

        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _down.Remove(eventData.PointerId);
        if (eventData.IsFromKey)
        {
            _inside.Remove(eventData.PointerId);
        }

        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _inside.Add(eventData.PointerId);
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _inside.Remove(eventData.PointerId);
        RefreshTint();
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        RefreshTint();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        _down.Clear();
        _inside.Clear();
        if (TargetGraphic is { } g)
        {
            g.Tint = Color.White;
        }
    }

    /// <summary>Applies the state's colour to the target graphic (the event system also does it each frame).</summary>
    public void RefreshTint()
    {
        if (TargetGraphic is not { IsDestroyed: false } g)
        {
            return;
        }

        var color = CurrentState switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        g.Tint = color * ColorMultiplier;
    }
}
