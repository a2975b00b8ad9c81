using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

// A level's name and where it is shared to, typed in the editor's small dialog: 改名 on the open dialog's chosen
// level, and 分享（导出）, which asks where to write the shared file (asking again before it writes over one).
public sealed partial class LevelEditor
{
    /// <summary>The dialog that asks for a name or a place, and whether to write over a file; set up in the scene.</summary>
    public NameDialog? Asker;

    /// <summary>Asks for a new name of the open dialog's chosen level.</summary>
    public void RenameChosen()
    {
        if (ChosenFile is not { } file)
        {
            return;
        }

        if (Asker is null)
        {
            return;
        }

        Asker.AskText("改名", $"给“{file.Title}”起个新名字", file.Title, "改名", typed => Rename(file, typed));
    }

    /// <summary>Renames a user level; null when done, else why not (nothing changed then).</summary>
    public string? Rename(UserLevel file, string typed)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(typed);
        var levels = UserLevels.Of(TheWorld);
        var table = new UserLevelTable(levels, Log);
        if (table.RenameProblem(file, typed) is { } problem)
        {
            return problem;
        }

        try
        {
            var renamed = table.Rename(file, typed, Runs.BestRuns.Of(TheWorld));
            if (CurrentFile == file)
            {
                CurrentFile = renamed;
            }

            UserFiles = levels.List();
            Session.Message = $"“{file.Title}”改名为“{renamed.Title}”";
            Session.Touch();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{nameof(LevelEditor)}: {file.Title} could not be renamed: {ex.Message}");
            return "改名失败：" + ex.Message;
        }
    }

    /// <summary>分享（导出）: asks where the shared file goes, the player's documents offered first.</summary>
    public void AskExport()
    {
        if (Asker is null)
        {
            Export();
            return;
        }

        var title = CurrentFile?.Title ?? UserLevels.Of(TheWorld).FreeTitle();
        Asker.AskText("分享（导出）", "把关卡写成一个 .qklevel 文件，写到哪里？", ExportPlace.Default(title), "导出", ExportToTyped, padKeys: false);
    }

    /// <summary>Exports to a typed place: null when written (or when it asks first about a file already there), else why not.</summary>
    public string? ExportToTyped(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var title = CurrentFile?.Title ?? UserLevels.Of(TheWorld).FreeTitle();
        if (ExportPlace.Problem(typed, title, out var path) is { } problem)
        {
            return problem;
        }

        if (File.Exists(path))
        {
            if (Asker is null)
            {
                return "那里已经有这个文件";
            }

            Asker.Ask("文件已经有了", $"{Path.GetFileName(path)} 已经在那里了，要覆盖它吗？", "覆盖", () => ExportTo(path));
            return null;
        }

        return ExportTo(path) is null ? Session.Message : null;
    }
}
