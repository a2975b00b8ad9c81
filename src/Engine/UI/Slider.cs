using System.Numerics;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along it, or,
/// while it has the focus, by left and right in steps of <see cref="Step"/>. Its fill image shows how far it is.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField]
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>How far one press of left or right moves it.</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>A filled image whose fill amount follows the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>A knob placed along the slider at the value.</summary>
    public RectTransform? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Moves the value by whole steps (negative: down); ignored while not interactable.</summary>
    public void Nudge(int steps)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Value += steps * Step;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!eventData.IsFromKey)
        {
            Follow(eventData);
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    private void Follow(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        var rect = RectTransform.GetScreenRect();
        if (rect.Width <= 0f)
        {
            return;
        }

        var t = Math.Clamp((eventData.Position.X - rect.X) / rect.Width, 0f, 1f);
        Value = MinValue + (t * (MaxValue - MinValue));
    }

    private void Set(float value, bool notify)
    {
        var clamped = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
        // Steps of a twentieth land on 0.05, 0.1 … rather than drifting by rounding.
        clamped = MathF.Round(clamped, 4);
        if (clamped == _value)
        {
            Show();
            return;
        }

        _value = clamped;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void Show()
    {
        var t = NormalizedValue;
        if (Fill is { IsDestroyed: false } fill)
        {
            fill.FillAmount = t;
        }

        if (Handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
