namespace QiaoKuai.Engine.UI;

/// <summary>An on/off control: a click flips it, its mark graphic shows while on, listeners hear the new value.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool _isOn;

    /// <summary>Shown while on (a tick or a knob).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowMark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (Graphic is { IsDestroyed: false } g)
        {
            g.Enabled = _isOn;
        }
    }
}
