/*
 * Drives the page of the player's own levels, from a saved and cleared level to renamed, copied
 * and deleted ones. OpenPage leads from the editor through the title page to the list; both tests
 * then switch managing on, so that an icon chooses its level instead of starting it. Rename and
 * delete share one dialog, list.Asker, and results are checked both on the page and in the levels
 * folder. The first test mixes keys and direct presses; the second uses pad keys alone.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>The 自制关卡 page looks after its levels: each one's line, and rename, copy and delete (asked first).</summary>
public sealed class UserLevelsPageManageTests
{
    /// <summary>
    /// The world starts in the editor's scene, so the editor is left first. The ticks between the
    /// steps let each page come up before the next press looks for its button.
    /// </summary>
    private static UserLevelList OpenPage(EditorWorld w)
    {
        w.Editor.Leave();
        w.Tick(2);
        ScreensWorld.Press(w.Fx.TitlePage, "KaiShi");
        w.Tick();
        ScreensWorld.Press(w.Fx.LevelPage, UserLevelsPage.OpenName);
        w.Tick();
        return w.World.FindObjectOfType<UserLevelList>()!;
    }

    [Fact]
    public void ThePage_NamesTheFocusedLevelWithItsMark_AndManagingChoosesInsteadOfPlaying_ThenCopiesRenamesAndDeletes()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var list = OpenPage(w);
        var page = w.Fx.LevelPage.Transform.Find(UserLevelsPage.PageName)!.SceneObject;
        w.Tick(); // the focus is on the first icon
        // The line joins the title, the cleared mark and a note that the level hasn't been played
        // yet.
        Assert.Equal(saved.Title + " · 已过关 · 还没玩过", list.Detail!.Value);

        // 整理 by the keys: then Enter on an icon chooses it, and no level starts.
        w.Fx.World.GetSystem<EventSystem>()!.Focus(list.ManageButton);
        w.Press(KeyCode.Return);
        Assert.True(list.Managing);
        w.Fx.World.GetSystem<EventSystem>()!.Focus(list.Pages!.Items[0]!.GetComponent<Button>());
        w.Press(KeyCode.Return);
        Assert.Equal(0, list.Chosen);
        Assert.True(list.Tools!.ActiveInHierarchy);
        // Copies stays empty as long as no level has been started; the end of this test uses the
        // same list to see that one has.
        Assert.Empty(w.Fx.Copies);

        ScreensWorld.Press(page, "FuZhi");
        w.Tick();
        Assert.Equal(2, w.UserLevels.List().Count);
        // The copy becomes the chosen level, so the rename below applies to it and not to the
        // first level.
        var copy = list.ChosenLevel!;
        Assert.Equal(saved.Title + " 副本", copy.Title);
        // The copy keeps the cleared mark of the level it was made from.
        Assert.Equal(copy.Title + " · 已过关 · 还没玩过", list.Detail.Value);

        // Rename: a taken name is refused in the dialog, which stays; a free one renames.
        ScreensWorld.Press(page, "GaiMing");
        w.Tick();
        var asker = list.Asker!;
        Assert.Same(asker.GetComponent<UiPanel>(), w.Front);
        Assert.Same(asker.Field, w.Focused);
        // The first Return starts editing in the focused field, Home takes the caret to the front,
        // X goes in there, and the last Return confirms the dialog.
        w.Play("+0.1 key press Return\n+0.1 key press Home\n+0.1 type X\n+0.1 key press Return\n");
        Assert.Contains("X" + copy.Title, w.UserLevels.List().Select(l => l.Title));
        Assert.False(asker.SceneObject.ActiveSelf);
        var renamed = list.ChosenLevel!;
        Assert.Equal("X" + copy.Title, renamed.Title);

        ScreensWorld.Press(page, "GaiMing");
        w.Tick();
        Assert.Equal(renamed.Title, asker.Field!.Value);
        // The taken name is set directly, without a change notice, and Confirm is called by hand.
        // The dialog must stay open with its problem text until Escape closes it, and both levels
        // keep their names.
        asker.Field.SetValueWithoutNotify(saved.Title);
        asker.Confirm();
        Assert.True(asker.SceneObject.ActiveSelf);
        Assert.Contains("已经有", asker.ProblemText, StringComparison.Ordinal);
        w.Press(KeyCode.Escape);
        Assert.False(asker.SceneObject.ActiveSelf);
        Assert.Equal(2, w.UserLevels.List().Count);

        // Delete: asked first; 取消 keeps it, 删除 deletes it with its entry.
        ScreensWorld.Press(page, "ShanChu");
        w.Tick();
        Assert.Same(asker.GetComponent<UiPanel>(), w.Front);
        // The same dialog now only asks yes or no: it wants no text and hides its character keys.
        Assert.False(asker.AsksText);
        Assert.False(asker.KeyRow!.ActiveInHierarchy);
        // The focus starts on No, so a Return pressed in haste deletes nothing.
        Assert.Same(asker.No, w.Focused);
        w.Press(KeyCode.Return);
        Assert.Equal(2, w.UserLevels.List().Count);
        ScreensWorld.Press(page, "ShanChu");
        w.Tick();
        ScreensWorld.Press(asker.SceneObject, "QueDing");
        w.Tick();
        Assert.Equal([saved], w.UserLevels.List());
        // The level's table entry must go along with its file.
        Assert.DoesNotContain(renamed.FileName, new UserLevelTable(w.UserLevels).Read().Keys);
        // With the chosen level gone nothing is chosen, and the tools hide until another icon is
        // picked.
        Assert.Null(list.Chosen);
        Assert.False(list.Tools.ActiveInHierarchy);

        // Managing off: the icon plays again.
        ScreensWorld.Press(page, UserLevelsPage.ManageName);
        w.Tick();
        Assert.False(list.Managing);
        // With managing off, the same kind of press that only chose a level before now starts it.
        list.Pages.Items[0]!.GetComponent<Button>()!.Press();
        w.Tick(3);
        Assert.NotEmpty(w.Fx.Copies);
    }

    [Fact]
    public void ByThePadAlone_ALevelIsRenamed_WithTheDialogsCharacterKeys()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var list = OpenPage(w);
        w.Tick();
        // Records each pad key and where the focus went, so that a failed search can show its
        // whole path.
        var trail = new List<string>();
        void Pad(KeyCode key)
        {
            w.Press(key);
            trail.Add(key + " -> " + (w.Focused?.SceneObject.Name ?? "none"));
        }

        // The d-pad, these ways in turn, until the focus is there.
        void PadTo(Func<Selectable?, bool> there, params KeyCode[] ways)
        {
            // At most 16 presses, and none if the focus is already there. With Down and Left as
            // ways it presses Down, Left, Down and so on, checking the focus before each one.
            for (var k = 0; k < 16 && !there(w.Focused); k++)
            {
                Pad(ways[k % ways.Length]);
            }

            Assert.True(there(w.Focused), string.Join("\n", trail));
        }

        PadTo(f => f == list.ManageButton, KeyCode.JoystickDpadRight);
        Pad(KeyCode.JoystickButton0);
        Assert.True(list.Managing);
        var icon = list.Pages!.Items[0]!.GetComponent<Button>();
        // The ways are a direction to try, not an exact route, so small changes in the layout
        // don't break the test.
        PadTo(f => f == icon, KeyCode.JoystickDpadDown, KeyCode.JoystickDpadLeft);
        Pad(KeyCode.JoystickButton0);
        Assert.Equal(0, list.Chosen);
        PadTo(f => f?.SceneObject.Name == "GaiMing", KeyCode.JoystickDpadDown, KeyCode.JoystickDpadRight);
        Pad(KeyCode.JoystickButton0);
        var asker = list.Asker!;
        Assert.Same(asker.GetComponent<UiPanel>(), w.Front);
        Assert.Same(asker.Field, w.Focused);
        // The character keys show when the rename was opened by the pad, since there is no
        // keyboard to type with.
        Assert.True(asker.KeyRow!.ActiveInHierarchy);

        // A on the field starts no typing; the keys under it write: 0, 1, then 删 takes the 1 out again.
        Pad(KeyCode.JoystickButton0);
        Assert.False(asker.Field!.IsEditing);
        // The first character key writes 0 and its right neighbour 1, so the title gains "01"
        // before the backspace key takes the 1 off.
        PadTo(f => f == asker.CharacterKeys[0], KeyCode.JoystickDpadDown, KeyCode.JoystickDpadLeft);
        Pad(KeyCode.JoystickButton0);
        Pad(KeyCode.JoystickDpadRight);
        Pad(KeyCode.JoystickButton0);
        Assert.Equal(saved.Title + "01", asker.Field.Value);
        PadTo(f => f == asker.BackspaceKey, KeyCode.JoystickDpadRight);
        Pad(KeyCode.JoystickButton0);
        Assert.Equal(saved.Title + "0", asker.Field.Value);

        // Down to 取消, left to 确定 on the same row, A: renamed.
        Pad(KeyCode.JoystickDpadDown);
        Assert.Same(asker.No, w.Focused);
        Pad(KeyCode.JoystickDpadLeft);
        Assert.Same(asker.Yes, w.Focused);
        Pad(KeyCode.JoystickButton0);
        Assert.False(asker.SceneObject.ActiveSelf);
        // One level under the new name shows that the rename replaced the old one and left no
        // second file in the list.
        Assert.Equal([saved.Title + "0"], w.UserLevels.List().Select(l => l.Title));
        Assert.Equal(saved.Title + "0", list.ChosenLevel!.Title);
    }
}
