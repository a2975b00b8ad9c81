using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// A text that shows the main key of an action ("Space" under 跳), or a sentence with the main keys of several
/// ("{Jump} 跳" becomes "Space 跳"), kept up to date when the player rebinds them.
/// </summary>
public class KeyHint : Behaviour
{
    public string Action = "";

    /// <summary>When set, the text is this with every "{Action}" mark written as that action's main key.</summary>
    public string Template = "";

    private Text? _text;
    private int _shown = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        var bindings = Input.Bindings;
        if (_text is null || bindings.Version == _shown)
        {
            return;
        }

        _shown = bindings.Version;
        _text.Value = Template.Length > 0 ? Fill(Template, bindings) : MainKey(bindings, Action);
    }

    /// <summary>The template with each "{Action}" mark replaced by the action's main key ("—" when it has none).</summary>
    public static string Fill(string template, InputBindings bindings) =>
        Marks.Replace(template, m => MainKey(bindings, m.Groups[1].Value) is { Length: > 0 } key ? key : "—");

    private static string MainKey(InputBindings bindings, string action) =>
        bindings.KeysOf(action) is [var first, ..] ? InputBindings.Describe(first) : "";

    private static readonly System.Text.RegularExpressions.Regex Marks = new(@"\{(\w+)\}");
}
