/*
 * Checks three things a player sees in the editor: that a menu entry's panel opens in front with
 * the focus, that the title's star follows the saved state, and that a missing tag is shown in the
 * game's language. Each test builds its own world, places a tile and reads the result from the
 * editor or from the texts on screen.
 */
using System.Numerics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>What an entry of the editor's menu opens is in front of the menu, seen and focused.</summary>
public class EditorMenuTests
{
    [Theory]
    [InlineData("AnJian", "AnJianShuoMing")]
    [InlineData("SheZhi", "SheZhiMianBan")]
    [InlineData("FanHui", "QueRenMianBan")]
    [InlineData("DaKai", "DaKaiMianBan")]
    public void AMenuEntry_OpensItsPanelInFront_WithTheFocus(string entry, string opened)
    {
        using var w = new EditorWorld();
        // An unsaved change, so 返回标题 asks first.
        w.Session.Place(new Vector3(0f, 0f, 0f), "DiZhuan");
        w.Tick();
        w.Editor.OpenMenu();
        w.Tick(2);
        // The menu must be in front first; otherwise the later check could pass on a panel that
        // was there all along.
        Assert.Equal("BianJiCaiDan", w.Front?.Name);

        w.World.GetSystem<EventSystem>()!.Focus(w.Button(entry));
        w.Press(KeyCode.Return);
        w.Tick(2);

        var front = w.Front;
        Assert.NotNull(front);
        Assert.StartsWith(opened, front.Name);
        Assert.NotNull(w.Focused);
        // Focus left on the menu behind would send the next key press to the wrong panel, so the
        // focused control has to lie inside the front one.
        Assert.True(w.Focused.Transform.IsChildOf(front.Transform));
        Assert.Null(UiSight.WhyNotSeen(w.Focused.TargetGraphic));
    }
}

/// <summary>The title's "*" says whether the level differs from the saved one, whatever way it got there.</summary>
public class EditorSavedMarkTests
{
    /// <summary>
    /// The level is saved with one tile, and a second is then placed. The first undo returns to the
    /// saved level and clears the star. The next goes back to the empty level, older than the save
    /// but still different, so the star returns until a redo brings back the one tile.
    /// </summary>
    [Fact]
    public void UndoAndRedo_BackToTheSavedLevel_ClearTheStar()
    {
        using var w = new EditorWorld();
        w.Session.Place(new Vector3(0f, 0f, 0f), "DiZhuan");
        w.Editor.Save();
        w.Tick();
        Assert.DoesNotContain("*", w.Editor.Title, StringComparison.Ordinal);

        w.Session.Place(new Vector3(2f, 0f, 0f), "DiZhuan");
        Assert.EndsWith("*", w.Editor.Title, StringComparison.Ordinal);
        w.Editor.Undo();
        Assert.DoesNotContain("*", w.Editor.Title, StringComparison.Ordinal);
        w.Editor.Redo();
        Assert.EndsWith("*", w.Editor.Title, StringComparison.Ordinal);
        w.Editor.Undo();
        w.Editor.Undo();
        Assert.EndsWith("*", w.Editor.Title, StringComparison.Ordinal);
        w.Editor.Redo();
        Assert.DoesNotContain("*", w.Editor.Title, StringComparison.Ordinal);
    }
}

/// <summary>The inspector speaks the game's language.</summary>
public class EditorInspectorWordsTests
{
    [Fact]
    public void APartWithoutATag_ShowsNoEnglishWord()
    {
        using var w = new EditorWorld();
        var node = w.Session.Place(new Vector3(0f, 0f, 0f), "DiZhuan")!;
        w.Session.Select(node.Id);
        w.Editor.FocusInspector();
        w.Tick(3);

        Assert.Equal(LevelEditor.NoTagText, w.Editor.TagText);
        Assert.Contains(w.World.FindObjectsOfType<Engine.UI.Text>(), t => t.IsActiveAndEnabled && t.Value == LevelEditor.NoTagText);
        // Contains, unlike the equality above, also catches the engine's word inside a longer
        // label. Only texts that are active count, since hidden ones are not read by the player.
        Assert.DoesNotContain(w.World.FindObjectsOfType<Engine.UI.Text>(), t => t.IsActiveAndEnabled && t.Value.Contains(Engine.SceneObject.Untagged, StringComparison.Ordinal));
    }
}
