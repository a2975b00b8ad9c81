/*
 * Checks what becomes of a button's listeners when the tree that holds it is instantiated. A
 * listener added with a target object is aimed at the matching component of the copy if the target
 * lies inside the tree, and keeps its target if it lies outside; a plain lambda is carried over as
 * it is. MakeTemplate builds the source tree without spawning it, and the tests then press a copy
 * and read the counters, or compare the copy's button with the template's.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class ClickBindingCloneTests
{
    /// <summary>A template: a root with a game behaviour and a button wired to it.</summary>
    private static (SceneObject Template, Counter Geng, Button Button) MakeTemplate()
    {
        var root = new SceneObject("UIDT", new RectTransform());
        var geng = root.AddComponent<Counter>();
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        var buttonObject = new SceneObject("Level2", new RectTransform());
        buttonObject.Transform.SetParent(root.Transform, keepWorld: false);
        var b = (RectTransform)buttonObject.Transform;
        // Anchors and pivot at zero pin the button to the corner of the stretched root. It covers
        // 0 to 100 on both axes, so a tap at (50, 50) hits the copy's button.
        b.AnchorMin = b.AnchorMax = b.Pivot = System.Numerics.Vector2.Zero;
        b.SizeDelta = new(100, 100);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        // The target is passed beside the callback, and the callback touches only its parameter.
        // If the lambda captured geng instead, cloning would have no target to swap and the copies
        // would go on calling the template.
        button.OnClick.AddListener(geng, g => g.GuanQia(2));
        return (root, geng, button);
    }

    [Fact]
    public void ClonedTemplate_ButtonCallsTheClonesBehaviourNotTheTemplates()
    {
        using var ui = new UiFixture();
        var (template, geng, _) = MakeTemplate();

        var copy = ui.World.Instantiate(template, ui.Canvas.Transform);
        ui.Tap(50, 50);

        var copyGeng = copy.GetComponent<Counter>()!;
        Assert.NotSame(geng, copyGeng);
        Assert.Equal([2], copyGeng.Levels);
        Assert.Empty(geng.Levels);
    }

    [Fact]
    public void TwoClones_EachCallTheirOwn()
    {
        using var ui = new UiFixture();
        var (template, _, _) = MakeTemplate();
        var first = ui.World.Instantiate(template, ui.Canvas.Transform);
        var second = ui.World.Instantiate(template, ui.Canvas.Transform);

        // Both copies fill the canvas and their buttons coincide, so a tap could not choose
        // between them. Press() addresses the second one directly.
        second.GetComponentInChildren<Button>()!.Press();

        Assert.Empty(first.GetComponent<Counter>()!.Levels);
        Assert.Equal([2], second.GetComponent<Counter>()!.Levels);
    }

    [Fact]
    public void BindingToSomethingOutsideTheTree_StillCallsThatObject()
    {
        using var ui = new UiFixture();
        var (template, _, button) = MakeTemplate();
        // Lives in the world but not under the template, so the copy holds no counterpart for it
        // and the binding must keep this very object.
        var global = ui.World.CreateObject("QuangJu").AddComponent<Counter>();
        button.OnClick.AddListener(global, g => g.Hit());
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("plain"));

        var copy = ui.World.Instantiate(template, ui.Canvas.Transform);
        // One press runs three listeners: the one from MakeTemplate, now aimed at the copy, the
        // global one, and the lambda that still writes to the same log.
        copy.GetComponentInChildren<Button>()!.Press();

        Assert.Equal(1, global.Hits);
        Assert.Equal(["plain"], log);
        Assert.Equal([2], copy.GetComponent<Counter>()!.Levels);
    }

    [Fact]
    public void CloningAButton_KeepsItsKeyColoursAndInteractableFlag()
    {
        using var ui = new UiFixture();
        var (template, _, button) = MakeTemplate();
        button.Key = KeyCode.Alpha2;
        button.Interactable = false;
        button.PressedColor = Color.Red;

        var copy = ui.World.Instantiate(template, ui.Canvas.Transform).GetComponentInChildren<Button>()!;

        Assert.Equal(KeyCode.Alpha2, copy.Key);
        Assert.False(copy.Interactable);
        Assert.Equal(Color.Red, copy.PressedColor);
        // MakeTemplate never assigns TargetGraphic, yet in the copy it must be the copy's own
        // Image, not the template's.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
        Assert.Equal(1, copy.OnClick.ListenerCount);
        Assert.NotSame(button.OnClick, copy.OnClick);
    }

    [Fact]
    public void AddingToTheClonesEvent_LeavesTheTemplatesAlone()
    {
        using var ui = new UiFixture();
        var (template, _, button) = MakeTemplate();
        var copy = ui.World.Instantiate(template, ui.Canvas.Transform).GetComponentInChildren<Button>()!;

        copy.OnClick.AddListener(() => { });

        // Each button starts with the one listener from MakeTemplate. A listener list shared
        // between them would show 2 on both sides.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(2, copy.OnClick.ListenerCount);
    }
}
