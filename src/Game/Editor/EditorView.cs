using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// Keeps the editor's panels showing the session: each text, each row that shows or hides, each slider's value
/// and each button's colour is bound to what it shows when the panels are built, and all of them are brought up to
/// date after every change of the session, a grab or the panel that has the keys.
/// </summary>
public sealed class EditorView : Behaviour
{
    public LevelEditor? Editor;

    private readonly List<Action> _bindings = [];
    private (int Version, bool Grabbing, UiPanel? Focused, int Bindings) _shown = (-1, false, null, -1);

    public void Text(Text text, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(text);
        _bindings.Add(() => text.Value = value());
    }

    /// <summary>The caption of a button made by <c>GameUi.TextButton</c>.</summary>
    public void Caption(Button button, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } text)
        {
            Text(text, value);
        }
    }

    public void Shown(SceneObject o, Func<bool> when)
    {
        ArgumentNullException.ThrowIfNull(o);
        _bindings.Add(() =>
        {
            var show = when();
            if (o.ActiveSelf != show)
            {
                o.SetActive(show);
            }
        });
    }

    public void Value(Slider slider, Func<float> value)
    {
        ArgumentNullException.ThrowIfNull(slider);
        _bindings.Add(() => slider.SetValueWithoutNotify(value()));
    }

    public void Colour(Graphic graphic, Func<Color> value)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        _bindings.Add(() => graphic.Color = value());
    }

    public void Interactable(Selectable selectable, Func<bool> when)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        _bindings.Add(() => selectable.Interactable = when());
    }

    protected override void LateUpdate()
    {
        if (Editor is null || !Editor.IsActiveAndEnabled)
        {
            return;
        }

        var now = (Editor.Session.Version, Editor.Grabbing, Editor.FocusedPanel, Input.Bindings.Version);
        if (now == _shown)
        {
            return;
        }

        _shown = now;
        foreach (var binding in _bindings)
        {
            binding();
        }
    }
}
