/*
 * Walks through copying and deleting a user level by pressing the open dialog's own buttons. It
 * starts from a saved level that has been cleared, copies it, deletes the copy after first backing
 * out, and ends with the question for unsaved changes. After the steps it looks at the level list,
 * the table and the files on disk.
 */
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>Looking after the user's levels in the open dialog: copy one (cleared stays cleared), delete one after asking.</summary>
public sealed class EditorManageTests
{
    [Fact]
    public void TheOpenDialog_CopiesAClearedLevelCleared_AndDeletesOneOnlyOnceConfirmed_WithItsSolutionAndEntry()
    {
        using var w = EditorClearingTests.ClearedLevel();
        var saved = Assert.Single(w.UserLevels.List());
        var table = new UserLevelTable(w.UserLevels);

        w.Editor.OpenFiles(game: false);
        w.Tick();
        ScreensWorld.Press(w.Editor.FilesPanel!, "ZhengLi");
        w.Tick();
        ScreensWorld.Press(w.Editor.FilesPanel!, "Hang0");
        w.Tick();
        Assert.Equal(saved, w.Editor.ChosenFile);
        Assert.False(w.Editor.ConfirmPanel!.ActiveSelf);
        ScreensWorld.Press(w.Editor.FilesPanel!, "FuZhiGuanKa");
        w.Tick();

        // Single also proves that copying added exactly one level.
        var copy = w.UserLevels.List().Single(l => l != saved);
        Assert.Equal(saved.Title + " 副本", copy.Title);
        // The clearing is checked against the bytes of the copy's own file, so an entry that
        // merely carried over a mark without fitting this file would not do.
        Assert.True(table.IsCleared(table.Get(copy), File.ReadAllBytes(w.UserLevels.PathOf(copy.FileName))));
        Assert.Equal(copy.Title, table.Get(copy).Name);

        // Delete the copy: asked first; Esc keeps it, 删除 deletes it with its solution and entry.
        var row = w.UserLevels.List().ToList().IndexOf(copy);
        // Rows are numbered in the order of the list, and the copy may stand before or after its
        // source, so its row is looked up again.
        ScreensWorld.Press(w.Editor.FilesPanel!, "Hang" + row);
        w.Tick();
        Assert.Equal(copy, w.Editor.ChosenFile);
        ScreensWorld.Press(w.Editor.FilesPanel!, "ShanChuGuanKa");
        w.Tick();
        Assert.True(w.Editor.ConfirmPanel.ActiveSelf);
        Assert.Same(w.Editor.ConfirmPanel.GetComponent<UiPanel>(), w.Front);
        Assert.StartsWith("删除“" + copy.Title + "”", w.Editor.ConfirmText, StringComparison.Ordinal);
        // Escape must close the question without deleting, so both levels are still there and the
        // button has to be pressed a second time.
        w.Press(KeyCode.Escape);
        Assert.Equal(2, w.UserLevels.List().Count);

        ScreensWorld.Press(w.Editor.FilesPanel!, "ShanChuGuanKa");
        w.Tick();
        ScreensWorld.Press(w.Editor.ConfirmPanel, "FangQi");
        w.Tick();
        Assert.Equal([saved], w.UserLevels.List());
        Assert.False(File.Exists(table.SolutionPath(copy.FileName)));
        Assert.DoesNotContain(copy.FileName, table.Read().Keys);
        // Deleting the copy must leave the source's entry and solution intact.
        Assert.True(table.IsCleared(table.Get(saved), File.ReadAllBytes(w.UserLevels.PathOf(saved.FileName))));

        // Unsaved changes still ask with their own words.
        w.Session.MoveSelection(System.Numerics.Vector3.Zero);
        // A newly placed part makes the level differ from its file, so New has to ask, and the
        // text must no longer be the one about deleting.
        w.Session.Place(System.Numerics.Vector3.One, ModelTemplates.MuKuai);
        w.Editor.New();
        Assert.Equal(LevelEditor.UnsavedText, w.Editor.ConfirmText);
    }
}
