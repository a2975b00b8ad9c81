using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>A text that shows the main key of an action ("Space" under 跳), kept up to date when the player rebinds it.</summary>
public class KeyHint : Behaviour
{
    public string Action = "";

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
        var keys = bindings.KeysOf(Action);
        _text.Value = keys.Count > 0 ? InputBindings.Describe(keys[0]) : "";
    }
}
