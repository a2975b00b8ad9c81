using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// A line of text the player types. A click, or Enter, Space, typing, Backspace or Delete while it has the focus,
/// starts editing (a pad's A does not: a pad has no letters, so a field for a number sits between − and + buttons). While it is being edited
/// the event system hands it every key: what is typed goes in at the caret (Chinese too, as the input method
/// gives it), Backspace and Delete take out a character, Left, Right, Home and End move the caret; Enter keeps the
/// text (<see cref="OnSubmit"/>), Esc puts back what was there before (<see cref="OnCancel"/>), and so does a
/// press anywhere else, which keeps it. The game's keys wait until the editing ends.
/// </summary>
public class TextField : Selectable, IPointerClickHandler
{
    private string _value = "";
    private string _before = "";

    /// <summary>The text that shows the value (and the caret while editing).</summary>
    public Text? Label { get; set; }

    /// <summary>Shown, greyed by the caller's colours, while the value is empty and not being edited.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The longest value, in characters (a character outside the first plane counts as two).</summary>
    public int MaxLength { get; set; } = 80;

    /// <summary>Which characters may be typed; all but control characters when not set.</summary>
    public Func<char, bool>? Accepts { get; set; }

    /// <summary>The mark drawn at the caret while editing.</summary>
    public const string CaretMark = "|";

    public string Value => _value;

    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int Caret { get; private set; }

    public bool IsEditing { get; private set; }

    /// <summary>Called with the text when Enter (or a press elsewhere) ends the editing.</summary>
    public UiEvent<string> OnSubmit { get; set; } = new();

    /// <summary>Called when Esc ends the editing and the old text is back.</summary>
    public UiEvent OnCancel { get; set; } = new();

    /// <summary>Sets the text without calling anyone; ignored while the player is editing it.</summary>
    public void SetValueWithoutNotify(string value)
    {
        if (IsEditing)
        {
            return;
        }

        _value = Clip(value ?? "");
        Caret = _value.Length;
        Show();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A key's press carries the key in its pointer id; a pad button starts no typing.
        var key = eventData.IsFromKey ? (KeyCode)(EventSystem.KeyPointerId - eventData.PointerId) : KeyCode.None;
        if (key is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickDpadRight)
        {
            return;
        }

        BeginEdit();
    }

    /// <summary>Starts editing with the caret at the end; nothing happens while it is inactive or not interactable.</summary>
    public void BeginEdit()
    {
        if (IsEditing || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _before = _value;
        Caret = _value.Length;
        IsEditing = true;
        SceneObject.World?.GetSystem<EventSystem>()?.BeginTextEdit(this);
        Show();
    }

    /// <summary>Ends the editing and keeps the text.</summary>
    public void Submit()
    {
        if (!IsEditing)
        {
            return;
        }

        Stop();
        OnSubmit.Invoke(_value);
    }

    /// <summary>Ends the editing and puts back the text it started with.</summary>
    public void Cancel()
    {
        if (!IsEditing)
        {
            return;
        }

        _value = _before;
        Caret = _value.Length;
        Stop();
        OnCancel.Invoke();
    }

    /// <summary>Puts text in at the caret, leaving out what may not be typed and what runs past the longest value.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var pair = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var piece = pair ? text.Substring(i, 2) : text[i].ToString();
            if (pair)
            {
                i++;
            }

            if (char.IsControl(piece[0]) || (!pair && char.IsSurrogate(piece[0])) || (Accepts is { } accepts && !accepts(piece[0]))
                || _value.Length + piece.Length > MaxLength)
            {
                continue;
            }

            _value = _value.Insert(Caret, piece);
            Caret += piece.Length;
        }

        Show();
    }

    /// <summary>Takes out the character before the caret.</summary>
    public void Backspace()
    {
        if (Caret == 0)
        {
            return;
        }

        var width = Width(Caret - 1, back: true);
        _value = _value.Remove(Caret - width, width);
        Caret -= width;
        Show();
    }

    /// <summary>Takes out the character after the caret.</summary>
    public void DeleteForward()
    {
        if (Caret >= _value.Length)
        {
            return;
        }

        _value = _value.Remove(Caret, Width(Caret, back: false));
        Show();
    }

    /// <summary>Moves the caret a character left (negative) or right, never inside a pair of surrogates.</summary>
    public void MoveCaret(int direction)
    {
        if (direction < 0 && Caret > 0)
        {
            Caret -= Width(Caret - 1, back: true);
        }
        else if (direction > 0 && Caret < _value.Length)
        {
            Caret += Width(Caret, back: false);
        }

        Show();
    }

    public void Home()
    {
        Caret = 0;
        Show();
    }

    public void End()
    {
        Caret = _value.Length;
        Show();
    }

    protected internal override void OnDisable()
    {
        // A field that goes away while edited keeps nothing half-typed.
        Cancel();
        base.OnDisable();
    }

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    private void Stop()
    {
        IsEditing = false;
        SceneObject.World?.GetSystem<EventSystem>()?.EndTextEdit(this);
        Show();
    }

    // One character, or two for a pair of surrogates, before (back) or at the index.
    private int Width(int at, bool back) =>
        back ? (at > 0 && char.IsLowSurrogate(_value[at]) && char.IsHighSurrogate(_value[at - 1]) ? 2 : 1)
            : (at + 1 < _value.Length && char.IsHighSurrogate(_value[at]) && char.IsLowSurrogate(_value[at + 1]) ? 2 : 1);

    private string Clip(string value) => value.Length <= MaxLength ? value : value[..MaxLength];

    private void Show()
    {
        if (Label is not { IsDestroyed: false } label)
        {
            return;
        }

        label.Value = IsEditing ? _value.Insert(Caret, CaretMark) : _value.Length == 0 ? Placeholder : _value;
    }
}
