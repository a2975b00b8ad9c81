using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

// Looking after the user's levels from the open dialog: 整理 makes a row's press choose it, then 复制一份 copies
// it (with its table entry and solution, so a cleared level stays cleared) and 删除 deletes it after asking.
public sealed partial class LevelEditor
{
    public const string UnsavedText = "这个关卡的改动还没保存，要放弃这些改动吗？";

    /// <summary>What the confirmation dialog asks, its title and its yes button, for the question being asked.</summary>
    public string ConfirmText { get; private set; } = UnsavedText;

    public string ConfirmTitle { get; private set; } = "还没保存";

    public string ConfirmYes { get; private set; } = "放弃改动";

    /// <summary>The open dialog's rows choose a level to copy or delete instead of opening it.</summary>
    public bool Managing { get; private set; }

    /// <summary>The chosen row of the page, or null.</summary>
    public int? ChosenRow { get; private set; }

    /// <summary>The level the chosen row stands for, or null.</summary>
    public UserLevel? ChosenFile =>
        ChosenRow is { } row && !FilesShowGame && !FilesShowShared && (FilesPage * FilesPerPage) + row < UserFiles.Count ? UserFiles[(FilesPage * FilesPerPage) + row] : null;

    public void ToggleManage()
    {
        Managing = !Managing;
        ChosenRow = null;
        Session.Touch();
    }

    /// <summary>Asks a question first (the confirmation dialog), then does it.</summary>
    public void Ask(string title, string text, string yes, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        (ConfirmTitle, ConfirmText, ConfirmYes) = (title, text, yes);
        _confirmed = then;
        ConfirmPanel?.SetActive(true);
        Session.Touch();
        if (ConfirmPanel is null)
        {
            Confirm();
        }
    }

    /// <summary>A row pressed while managing: it is the chosen one.</summary>
    private bool ChooseRow(int row)
    {
        if (!Managing || FilesShowGame || FilesShowShared)
        {
            return false;
        }

        ChosenRow = row;
        Session.Touch();
        return true;
    }

    /// <summary>Copies the chosen level under the next free name.</summary>
    public UserLevel? DuplicateChosen()
    {
        if (ChosenFile is not { } file)
        {
            return null;
        }

        var levels = UserLevels.Of(TheWorld);
        try
        {
            var copy = new UserLevelTable(levels, Log).Duplicate(file);
            UserFiles = levels.List();
            Session.Message = "复制了：" + copy.Title;
            Session.Touch();
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Session.Message = "复制失败：" + ex.Message;
            Session.Touch();
            return null;
        }
    }

    /// <summary>Deletes the chosen level, its solution and its table entry, after asking.</summary>
    public void DeleteChosen()
    {
        if (ChosenFile is not { } file)
        {
            return;
        }

        Ask("删除关卡", $"删除“{file.Title}”？它的解法和记录也会删掉，不能撤销。", "删除", () =>
        {
            var levels = UserLevels.Of(TheWorld);
            try
            {
                new UserLevelTable(levels, Log).Delete(file, Runs.BestRuns.Of(TheWorld));
                if (CurrentFile == file)
                {
                    // The level stays open as a new one: saving it makes a new file.
                    CurrentFile = null;
                }

                Session.Message = "删除了：" + file.Title;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Session.Message = "删除失败：" + ex.Message;
            }

            UserFiles = levels.List();
            ChosenRow = null;
            FilesPage = Math.Clamp(FilesPage, 0, FilesPages - 1);
            FilesPanel?.SetActive(true);
            Session.Touch();
        });
    }
}
