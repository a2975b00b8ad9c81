using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// A small dialog over a page that asks one thing: a text to type (a level's new name, a path to write to), or a
/// yes or no. The field has the focus: typing, Backspace, Enter or a click starts editing it. Its yes button (or Enter in the field) hands the text to the caller, which does the thing and
/// gives back null, or a reason it cannot; the reason shows under the field and the dialog stays, the text kept.
/// 取消, Esc and pad B close it and change nothing. A pad has no letters, so under the field a row of keys puts a
/// character at the end of the text (<see cref="PadCharacters"/>) and 删 takes the last one out; the d-pad reaches
/// them like any button, and A presses them.
/// </summary>
public sealed class NameDialog : Behaviour
{
    public TextField? Field;

    public Text? Title;

    public Text? Question;

    public Text? Problem;

    public Button? Yes;

    public Button? No;

    /// <summary>The characters of the row under the field, one key each.</summary>
    public const string PadCharacters = "0123456789ABC";

    /// <summary>The row of character keys and 删, shown while the dialog asks for a text.</summary>
    public SceneObject? KeyRow;

    /// <summary>The character keys, in the order of <see cref="PadCharacters"/>, then 删.</summary>
    public Button[] CharacterKeys { get; private set; } = [];

    public Button? BackspaceKey;

    private Func<string, string?>? _apply;

    /// <summary>Is the dialog asking for a text (else for a yes or no).</summary>
    public bool AsksText => Field is { SceneObject.ActiveSelf: true };

    /// <summary>What the dialog said was wrong with the last text it was given, or "".</summary>
    public string ProblemText => Problem?.Value ?? "";

    /// <summary>Asks for a text, starting from <paramref name="initial"/>; the field has the focus, and typing (or a click) edits it.
    /// The pad's key row shows unless <paramref name="padKeys"/> is false (a place to write to, which starts filled in).</summary>
    public void AskText(string title, string question, string initial, string yes, Func<string, string?> apply, bool padKeys = true)
    {
        Open(title, question, yes, apply, field: true);
        KeyRow?.SetActive(padKeys);
        Field!.SetValueWithoutNotify(initial);
    }

    /// <summary>Asks a yes or no; yes does <paramref name="then"/>.</summary>
    public void Ask(string title, string question, string yes, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        Open(title, question, yes, _ =>
        {
            then();
            return null;
        }, field: false);
    }

    /// <summary>The yes button, and Enter in the field: the caller does it, and the dialog closes unless it says why not.</summary>
    public void Confirm()
    {
        if (_apply is not { } apply || !SceneObject.ActiveSelf)
        {
            return;
        }

        var problem = apply(Field?.Value ?? "");
        if (problem is null)
        {
            // What the caller did may have opened another question: close only if it did not.
            if (_apply == apply)
            {
                Close();
            }

            return;
        }

        if (Problem is not null)
        {
            Problem.Value = problem;
        }
    }

    /// <summary>A character key: the character goes at the end of the text, as far as the field takes it.</summary>
    public void AddCharacter(char c)
    {
        if (Field is not { } field || field.IsEditing)
        {
            return;
        }

        field.End();
        field.Type(c.ToString());
    }

    /// <summary>删: the last character of the text goes.</summary>
    public void RemoveCharacter()
    {
        if (Field is not { } field || field.IsEditing)
        {
            return;
        }

        field.End();
        field.Backspace();
    }

    public void Close()
    {
        _apply = null;
        SceneObject.SetActive(false);
    }

    private void Open(string title, string question, string yes, Func<string, string?> apply, bool field)
    {
        _apply = apply ?? throw new ArgumentNullException(nameof(apply));
        SceneObject.SetActive(true);
        SceneObject.Transform.SetAsLastSibling();
        Set(Title, title);
        Set(Question, question);
        Set(Problem, "");
        if (Yes?.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } caption)
        {
            caption.Value = yes;
        }

        Field?.SceneObject.SetActive(field);
        KeyRow?.SetActive(field);
        if (SceneObject.GetComponent<UiPanel>() is { } panel)
        {
            panel.Main = field ? [Field, Yes, No] : [No, Yes];
            // Opened again while it shows (a second question after the first): the focus goes to the new question.
            TheWorld.GetSystem<EventSystem>()?.Focus(field ? Field : No);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    /// <summary>Builds the dialog (hidden) on a page or a canvas.</summary>
    public static NameDialog Build(string name, Transform parent, SpriteLibrary sprites)
    {
        var dialog = Dialog(name, parent, sprites, "", new Vector2(1200f, 780f), DeepSky, out var card);
        var d = dialog.AddComponent<NameDialog>();
        d.Title = dialog.SelfAndDescendants().Select(o => o.GetComponent<Text>()).First(t => t is not null);
        d.Question = Label("WenTi", card.Transform, "", 40f, Ink, Centre, new Vector2(0f, 190f), new Vector2(1100f, 110f));
        d.Question.BestFit = true;
        d.Question.MinFontSize = 26f;
        d.Field = TextEntry("ShuRu", card.Transform, sprites, Centre, new Vector2(0f, 80f), new Vector2(1080f, 90f), Centre, 40f);
        d.Field.OnSubmit.AddListener(d, (x, _) => x.Confirm());
        d.Problem = Label("WenTiShuoMing", card.Transform, "", 32f, Red, Centre, new Vector2(0f, -10f), new Vector2(1100f, 70f));
        d.Problem.BestFit = true;
        d.Problem.MinFontSize = 24f;
        BuildKeyRow(d, card, sprites);
        d.Yes = TextButton("QueDing", card.Transform, sprites, "确定", Centre, new Vector2(-190f, -310f), new Vector2(340f, 100f), Green);
        d.Yes.OnClick.AddListener(d, x => x.Confirm());
        d.No = TextButton("QuXiao", card.Transform, sprites, "取消", Centre, new Vector2(190f, -310f), new Vector2(340f, 100f), SoftInk);
        d.No.OnClick.AddListener(d, x => x.Close());
        Keys(dialog, d.No, d.Field, d.Yes, d.No);
        dialog.SetActive(false);
        return d;
    }

    // One row under the field: a key for each of the pad's characters, then a wider 删. It stands well above 确定 and
    // 取消, so the d-pad's left and right between those two stay on their row.
    private static void BuildKeyRow(NameDialog d, SceneObject card, SpriteLibrary sprites)
    {
        const float key = 70f, gap = 6f, wide = 110f, y = -100f;
        var row = Element("JianPan", card.Transform, Centre, new Vector2(0f, y), new Vector2(1100f, 80f));
        var width = (PadCharacters.Length * (key + gap)) + wide;
        var x = -width / 2f;
        var keys = new List<Button>();
        foreach (var c in PadCharacters)
        {
            var button = TextButton("Zi" + c, row.Transform, sprites, c.ToString(), Centre, new Vector2(x + (key / 2f), 0f), new Vector2(key, 80f), Blue);
            button.OnClick.AddListener(d, n => n.AddCharacter(c));
            keys.Add(button);
            x += key + gap;
        }

        d.BackspaceKey = TextButton("TuiGe", row.Transform, sprites, "删", Centre, new Vector2(x + (wide / 2f), 0f), new Vector2(wide, 80f), Orange);
        d.BackspaceKey.OnClick.AddListener(d, n => n.RemoveCharacter());
        keys.Add(d.BackspaceKey);
        d.KeyRow = row;
        d.CharacterKeys = [.. keys];
    }
}
