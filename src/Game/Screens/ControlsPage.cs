using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The controls page of the settings: one row per action with two key slots. Pressing a slot waits for the next
/// key, which takes that slot (Esc leaves it as it was, Backspace or Delete empties a second slot); a key on two
/// actions shows red on both rows and in the line below the rows; "恢复默认" gives every action its own keys back.
/// Changes are kept between runs, and the HUD hints and the help page show them at once.
/// </summary>
public class ControlsPage : Behaviour
{
    public const string WaitingText = "按下新按键…";
    public const string NoConflictText = "没有冲突的按键";
    public const string ConflictPrefix = "冲突：";

    public static readonly Color SlotColour = Color.ParseHex("42A5F5");
    public static readonly Color ConflictColour = Color.ParseHex("EF5350");
    public static readonly Color WaitingColour = Color.ParseHex("FFA726");

    /// <summary>The slots, in row order: action i's main key is slot 2i, its second key 2i + 1.</summary>
    public Button?[] Slots = [];

    /// <summary>The actions of the rows, in order.</summary>
    public string[] Actions = [];

    /// <summary>The line that lists the conflicts.</summary>
    public Text? ConflictLine;

    private int _shown = -1;
    private int _waiting = -1;

    /// <summary>The slot waiting for a key, or -1.</summary>
    public int Waiting => _waiting;

    protected override void OnEnable()
    {
        _shown = -1;
        _waiting = -1;
        Show();
    }

    protected override void OnDisable()
    {
        if (_waiting >= 0)
        {
            World?.GetSystem<EventSystem>()?.CancelKeyCapture();
            _waiting = -1;
        }
    }

    protected override void Update()
    {
        if (Input.Bindings.Version != _shown)
        {
            Show();
        }
    }

    /// <summary>Waits for the key of slot i (bound to its button).</summary>
    public void Rebind(int slot)
    {
        if (slot < 0 || slot / 2 >= Actions.Length || TheWorld.GetSystem<EventSystem>() is not { } events)
        {
            return;
        }

        Musice_BaoLiu.Click(World);
        _waiting = slot;
        events.CaptureNextKey(key => Take(slot, key));
        Show();
    }

    /// <summary>Every action's own keys again.</summary>
    public void ResetAll()
    {
        Musice_BaoLiu.Click(TheWorld);
        TheWorld.GetSystem<EventSystem>()?.CancelKeyCapture();
        _waiting = -1;
        Input.Bindings.ResetAll();
        PlayerSettings.Save(TheWorld);
        Show();
    }

    private void Take(int slot, KeyCode key)
    {
        _waiting = -1;
        var action = Actions[slot / 2];
        switch (key)
        {
            case KeyCode.Escape:
                break; // left as it was
            case KeyCode.Backspace or KeyCode.Delete when slot % 2 == 1:
                Input.Bindings.SetKey(action, 1, KeyCode.None);
                break;
            default:
                Input.Bindings.SetKey(action, Math.Min(slot % 2, Input.Bindings.KeysOf(action).Count), key);
                break;
        }

        PlayerSettings.Save(TheWorld);
        Show();
    }

    private void Show()
    {
        var bindings = Input.Bindings;
        _shown = bindings.Version;
        // The clashes of this page's actions: a key may be free in play and taken in the editor.
        var conflicts = bindings.Conflicts().Where(c => c.Actions.Any(a => Actions.Contains(a))).ToList();
        for (var slot = 0; slot < Slots.Length && slot / 2 < Actions.Length; slot++)
        {
            if (Slots[slot] is not { } button)
            {
                continue;
            }

            var action = Actions[slot / 2];
            var keys = bindings.KeysOf(action);
            var key = slot % 2 < keys.Count ? keys[slot % 2] : KeyCode.None;
            var waiting = slot == _waiting;
            if (button.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } caption)
            {
                caption.Value = waiting ? WaitingText : InputBindings.Describe(key);
            }

            if (button.TargetGraphic is Image face)
            {
                var clashes = conflicts.Any(c => c.Key == key && c.Actions.Contains(action));
                face.Color = waiting ? WaitingColour : clashes ? ConflictColour : SlotColour;
            }
        }

        if (ConflictLine is not null)
        {
            ConflictLine.Value = conflicts.Count == 0
                ? NoConflictText
                : ConflictPrefix + string.Join("；", conflicts.Select(c => $"{InputBindings.Describe(c.Key)} 同时用于 {string.Join("、", c.Actions.Select(ActionNames.Of))}"));
            ConflictLine.Color = conflicts.Count == 0 ? GameUi.SoftInk : ConflictColour;
        }
    }
}
