using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// The event system's side of typing: while a <see cref="TextField"/> is being edited it has every key. What is
/// typed goes in, the editing keys work it (held, they repeat as the focus's directions do), Enter and Esc end it,
/// and a press outside the field keeps what was typed; the panels' keys, the buttons' shortcuts and the game wait.
/// </summary>
public sealed partial class EventSystem
{
    private static readonly KeyCode[] EditingKeys =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End];

    private TextField? _editing;
    private KeyCode _editHeld;
    private double _editRepeatAt;

    /// <summary>The text field being edited, or null.</summary>
    public TextField? Editing => _editing is { IsDestroyed: false, IsEditing: true } edited ? edited : null;

    internal void BeginTextEdit(TextField field)
    {
        if (_editing is { } other && other != field)
        {
            other.Submit();
        }

        _editing = field;
        _editHeld = KeyCode.None;
        // The game's keys stop at once, not from the next frame.
        World.Input.GameInputBlocked = true;
    }

    internal void EndTextEdit(TextField field)
    {
        if (_editing == field)
        {
            _editing = null;
        }
    }

    /// <summary>Works the field being edited with this frame's keys and text; true while one is (nothing else then reads the keys).</summary>
    private bool ProcessTyping()
    {
        if (_editing is not { } field)
        {
            return false;
        }

        if (field.IsDestroyed || !field.IsEditing || !field.IsActiveAndEnabled)
        {
            _editing = null;
            return false;
        }

        var input = World.Input;
        foreach (var touch in input.UiTouches)
        {
            if (touch.Phase != TouchPhase.Began || WheelPinch.IsPinchFinger(touch.FingerId)
                || (Raycast(touch.Position) is { } hit && hit.Transform.IsChildOf(field.Transform)))
            {
                continue;
            }

            field.Submit();
            return true;
        }

        _consumed.UnionWith(EditingKeys);
        if (input.UiKeyDown(KeyCode.Return))
        {
            _consumed.Add(KeyCode.Return);
            field.Submit();
            return true;
        }

        if (input.UiKeyDown(KeyCode.Escape))
        {
            _consumed.Add(KeyCode.Escape);
            field.Cancel();
            return true;
        }

        if (input.TypedText.Length > 0)
        {
            field.Type(input.TypedText);
        }

        var now = World.Time.UnscaledTime;
        var down = EditingKeys.FirstOrDefault(input.UiKeyDown);
        if (down != KeyCode.None)
        {
            _editHeld = down;
            _editRepeatAt = now + RepeatDelaySeconds;
            Edit(field, down);
        }
        else if (_editHeld != KeyCode.None && input.UiKey(_editHeld))
        {
            if (now + 1e-9 >= _editRepeatAt)
            {
                _editRepeatAt = now + (RepeatSeconds / 2);
                Edit(field, _editHeld);
            }
        }
        else
        {
            _editHeld = KeyCode.None;
        }

        return true;
    }

    /// <summary>Typing, Backspace or Delete on a focused field that is not being edited starts its editing with them.</summary>
    private bool StartTypingOnFocus(UiPanel top)
    {
        var input = World.Input;
        // Space alone presses the field as it presses a button: it starts editing with no space typed.
        if (Usable(Focused, top) is not TextField field || field.IsEditing || (input.TypedText == " " && input.UiKeyDown(KeyCode.Space))
            || (input.TypedText.Length == 0 && !input.UiKeyDown(KeyCode.Backspace) && !input.UiKeyDown(KeyCode.Delete)))
        {
            return false;
        }

        field.BeginEdit();
        if (!field.IsEditing)
        {
            return false;
        }

        FocusVisible = true;
        _consumed.UnionWith(EditingKeys);
        field.Type(input.TypedText);
        _editHeld = KeyCode.None;
        foreach (var key in (KeyCode[])[KeyCode.Backspace, KeyCode.Delete])
        {
            if (input.UiKeyDown(key))
            {
                // Held on, it repeats as it does once the editing is on.
                (_editHeld, _editRepeatAt) = (key, World.Time.UnscaledTime + RepeatDelaySeconds);
                Edit(field, key);
                break;
            }
        }

        return true;
    }

    private static void Edit(TextField field, KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                field.Backspace();
                break;
            case KeyCode.Delete:
                field.DeleteForward();
                break;
            case KeyCode.LeftArrow:
                field.MoveCaret(-1);
                break;
            case KeyCode.RightArrow:
                field.MoveCaret(1);
                break;
            case KeyCode.Home:
                field.Home();
                break;
            case KeyCode.End:
                field.End();
                break;
        }
    }
}
