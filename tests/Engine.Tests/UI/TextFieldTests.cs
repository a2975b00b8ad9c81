/*
 * Tests text editing at two levels. Some tests call the field's own methods, such as MoveCaret and
 * Type, to check the text and the caret. Others feed keys, typed text and taps through the
 * fixture's input and step the interface, to check focus, who receives the input and how an edit
 * ends. An edit ends by being confirmed, which submits the text, or by being cancelled or switched
 * off, which brings back the text from before it.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>A text field: editing at the caret, and the keys, pointer and pad that start and end the editing.</summary>
public class TextFieldTests
{
    /// <summary>
    /// A panel over the whole canvas with a field above a button. Listeners collect what was
    /// submitted and count cancels and clicks, so tests can also show that something did not
    /// happen.
    /// </summary>
    private sealed class Form
    {
        public Form(UiFixture ui)
        {
            Root = UiFixture.Element("Panel", ui.Canvas.Transform, 0, 0, 1920, 1080);
            Root.AddComponent<Image>();
            Panel = Root.AddComponent<UiPanel>();
            var box = ui.Image("Field", 400, 600, 600, 100, Root.Transform);
            Label = UiFixture.Element("Text", box.Transform, 0, 0, 600, 100).AddComponent<QiaoKuai.Engine.UI.Text>();
            Field = box.SceneObject.AddComponent<TextField>();
            Field.Label = Label;
            Field.OnSubmit.AddListener(v => Submitted.Add(v));
            Field.OnCancel.AddListener(() => Cancelled++);
            Other = ui.Button("Other", 400, 200, 300, 150, Root.Transform);
            Other.OnClick.AddListener(() => OtherClicks++);
            // The field is the panel's Main, and the key tests expect it to hold the focus after
            // the first Step.
            Panel.Main = [Field];
        }

        public SceneObject Root { get; }

        public UiPanel Panel { get; }

        public TextField Field { get; }

        public QiaoKuai.Engine.UI.Text Label { get; }

        public Button Other { get; }

        public List<string> Submitted { get; } = [];

        public int Cancelled;

        public int OtherClicks;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next. Without the released frame, a
    /// second Press of the same key would look like one long hold.
    /// </summary>
    private static void Press(UiFixture ui, KeyCode key)
    {
        ui.Input.Keys.Add(key);
        ui.Step();
        ui.Input.Keys.Remove(key);
        ui.Step();
    }

    /// <summary>
    /// Sends text by way of the input, so it reaches a field only through the event system, unlike
    /// a direct call to Field.Type.
    /// </summary>
    private static void Type(UiFixture ui, string text)
    {
        ui.Input.Typed = text;
        ui.Step();
    }

    // Each case: the text at the start, the steps ("<" left, ">" right, "^" home, "$" end, "B" backspace,
    // "D" delete, "'x" type x), the text and caret after.
    [Theory]
    [InlineData("abc", "B", "ab", 2)]
    [InlineData("abc", "^D", "bc", 0)]
    [InlineData("abc", "<<'X", "aXbc", 2)]
    [InlineData("abc", "^B<", "abc", 0)]
    [InlineData("abc", "$D>", "abc", 3)]
    [InlineData("", "'关卡'一", "关卡一", 3)]
    [InlineData("a😀b", "<B", "ab", 1)]
    [InlineData("a😀b", "<<", "a😀b", 1)]
    [InlineData("a😀b", "^>D", "ab", 1)]
    public void Editing_WorksAtTheCaret(string start, string steps, string after, int caret)
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        form.Field.SetValueWithoutNotify(start);
        // Editing begins with the caret at the end, so "B" on "abc" removes the c. The caret
        // counts UTF-16 units but never stops inside a pair: in "a😀b" it goes from 4 to 3 to 1.
        form.Field.BeginEdit();
        for (var i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case '<': form.Field.MoveCaret(-1); break;
                case '>': form.Field.MoveCaret(1); break;
                case '^': form.Field.Home(); break;
                case '$': form.Field.End(); break;
                case 'B': form.Field.Backspace(); break;
                case 'D': form.Field.DeleteForward(); break;
                case '\'':
                    // A typed run goes up to the next quote or the end of the steps. In "'关卡'一"
                    // the first run is 关卡.
                    var end = steps.IndexOf('\'', i + 1);
                    end = end < 0 ? steps.Length : end;
                    form.Field.Type(steps[(i + 1)..end]);
                    // Leaves the loop on the next quote, which then opens another run; that is how
                    // 一 gets typed. No editing step can therefore follow a typed run.
                    i = end - 1;
                    break;
            }
        }

        Assert.Equal(after, form.Field.Value);
        Assert.Equal(caret, form.Field.Caret);
        // The label shows the caret as a mark inside the text, while Value stays free of it.
        Assert.Equal(after.Insert(caret, TextField.CaretMark), form.Label.Value);
    }

    [Fact]
    public void WhatMayNotBeTyped_AndWhatRunsPastTheLongest_IsLeftOut()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        form.Field.Accepts = c => char.IsAsciiDigit(c) || c is '-' or '.';
        form.Field.MaxLength = 5;
        form.Field.BeginEdit();
        form.Field.Type("-1a2.\t3456");
        // The letter and the tab are dropped first and use up no length; the remaining "-12.3456"
        // is then cut to five characters.
        Assert.Equal("-12.3", form.Field.Value);
    }

    [Fact]
    public void TheKeys_FocusStartTypeAndConfirm_WhileTheGameSeesNoKey()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        Assert.Same(form.Field, ui.Events.Focused);
        Press(ui, KeyCode.Return);
        Assert.True(form.Field.IsEditing);
        Assert.Same(form.Field, ui.Events.Editing);

        Type(ui, "桥 2");
        // A held key without typed text: it must add nothing to the field, and the game must not
        // see it either.
        ui.Input.Keys.Add(KeyCode.W);
        ui.Step();
        Assert.True(ui.World.Input.GameInputBlocked);
        Assert.False(ui.World.Input.GetKey(KeyCode.W));
        ui.Input.Keys.Remove(KeyCode.W);
        Press(ui, KeyCode.Backspace);
        Press(ui, KeyCode.DownArrow); // no move of the focus while typing
        Assert.Same(form.Field, ui.Events.Focused);
        Press(ui, KeyCode.Return);

        Assert.False(form.Field.IsEditing);
        // Backspace took the 2 and left the space, which is submitted untrimmed. Confirming must
        // not click the other button as well.
        Assert.Equal(["桥 "], form.Submitted);
        Assert.Equal(0, form.OtherClicks);
        Assert.Null(ui.Events.Editing);
    }

    [Fact]
    public void Esc_PutsBackTheOldText_AndGoesNoFurther()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        var backs = 0;
        // Escape would normally press the panel's Back button. Here the field has to use up the
        // key, so backs stays 0.
        form.Panel.Back = form.Other;
        form.Other.OnClick.AddListener(() => backs++);
        ui.Step();
        form.Field.SetValueWithoutNotify("旧名");
        form.Field.BeginEdit();
        Type(ui, "新");
        Assert.Equal("旧名新", form.Field.Value);
        Press(ui, KeyCode.Escape);
        Assert.Equal("旧名", form.Field.Value);
        Assert.Equal(1, form.Cancelled);
        Assert.Empty(form.Submitted);
        Assert.Equal(0, backs);
    }

    [Fact]
    public void AClick_StartsEditing_AndAPressElsewhereKeepsTheText()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        // The middle of the field, which spans 400 to 1000 across and 600 to 700 in height.
        ui.Tap(700, 650);
        Assert.True(form.Field.IsEditing);
        Type(ui, "12");
        // This one tap does two things: it ends the edit, submitting the text, and it still clicks
        // the button beneath it.
        ui.Tap(500, 250);
        Assert.False(form.Field.IsEditing);
        Assert.Equal(["12"], form.Submitted);
        Assert.Equal(1, form.OtherClicks);
    }

    [Fact]
    public void ThePadsA_StartsNoTyping_AndAFieldThatGoesAwayKeepsNothingHalfTyped()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        Press(ui, InputActions.PadA);
        Assert.False(form.Field.IsEditing);

        form.Field.SetValueWithoutNotify("1.5");
        form.Field.BeginEdit();
        Type(ui, "9");
        // Hiding the panel in the middle of an edit counts as giving up: 1.5 comes back, not 1.59,
        // and the event system lets go of the field.
        form.Root.SetActive(false);
        ui.Step();
        Assert.Equal("1.5", form.Field.Value);
        Assert.Null(ui.Events.Editing);
    }

    [Fact]
    public void AHeldBackspace_Repeats()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        form.Field.SetValueWithoutNotify(new string('x', 20));
        form.Field.BeginEdit();
        ui.Input.Keys.Add(KeyCode.Backspace);
        for (var k = 0; k < 60; k++)
        {
            ui.Step();
        }

        ui.Input.Keys.Remove(KeyCode.Backspace);
        ui.Step();
        // A single deletion would leave 19 characters. The wide range asks for at least six in 60
        // frames without fixing the exact repeat rate.
        Assert.InRange(form.Field.Value.Length, 0, 14);
    }

    [Fact]
    public void TypingOnAFocusedField_StartsEditingWithWhatWasTyped_AndTheArrowsStillLeaveAFieldNotEdited()
    {
        using var ui = new UiFixture();
        var form = new Form(ui);
        ui.Step();
        form.Field.SetValueWithoutNotify("ab");
        // No BeginEdit here: typing opens the edit by itself and adds to the old text instead of
        // replacing it.
        Type(ui, "c");
        Assert.True(form.Field.IsEditing);
        Assert.Equal("abc", form.Field.Value);
        Press(ui, KeyCode.Return);

        // The edit was just confirmed, so this Backspace both opens a new one and deletes the c.
        // Escape then goes back to "abc", the text at the start of this second edit.
        Press(ui, KeyCode.Backspace);
        Assert.Equal("ab", form.Field.Value);
        Press(ui, KeyCode.Escape);
        Assert.Equal("abc", form.Field.Value);

        // With no edit open, the arrows move the focus again, and it ends on the button below.
        Press(ui, KeyCode.DownArrow);
        Press(ui, KeyCode.DownArrow);
        Assert.Same(form.Other, ui.Events.Focused);
    }
}
