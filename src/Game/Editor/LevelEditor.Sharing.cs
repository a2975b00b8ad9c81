using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

// Sharing: a saved level goes out as one file (its level, table entry and solution) and comes in the same way,
// by the open dialog's 导入分享 page or by a file dropped on the window; a file that fails the checks is refused
// whole, with the reason.
public sealed partial class LevelEditor
{
    /// <summary>The open dialog shows the shared files waiting in the shared folder.</summary>
    public bool FilesShowShared { get; private set; }

    /// <summary>Where shared files are written and looked for.</summary>
    public string SharedFolder => SharedLevel.FolderOf(UserLevels.Of(TheWorld));

    /// <summary>The shared files the open dialog's 导入分享 page lists.</summary>
    public IReadOnlyList<string> SharedFiles { get; private set; } = [];

    /// <summary>Writes the level (saved first) as a shared file in the shared folder; the status line names the file.</summary>
    public string? Export() => ExportTo(null);

    /// <summary>Writes the level (saved first) as a shared file at a path of the caller's choice, or in the shared folder.</summary>
    public string? ExportTo(string? path)
    {
        if (CurrentFile is null || Session.Modified)
        {
            Save();
            if (CurrentFile is null || Session.Modified)
            {
                return null;
            }
        }

        var levels = UserLevels.Of(TheWorld);
        var file = CurrentFile;
        try
        {
            var bytes = File.ReadAllBytes(levels.PathOf(file.FileName));
            var shared = SharedLevel.Of(levels, file, bytes);
            var target = path ?? Path.Combine(SharedLevel.FolderOf(levels), file.Title + SharedLevel.Extension);
            AtomicFile.Write(target, shared.ToBytes());
            // The file's name alone: the whole path runs past the status line; the 导入分享 page names the folder.
            Session.Message = "已导出：" + Path.GetFileName(target) + (shared.Cleared ? "" : "（还没过关：先试玩到终点更好）");
            Session.Touch();
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{nameof(LevelEditor)}: {file.Title} could not be exported: {ex.Message}");
            Session.Message = ex is UnauthorizedAccessException ? "导出失败：那里不能写" : "导出失败：" + ex.Message;
            Session.Touch();
            return null;
        }
    }

    /// <summary>Takes a shared file into the user's levels (refused whole when it does not read or fails the checks).</summary>
    public UserLevel? Import(string path)
    {
        FilesPanel?.SetActive(false);
        var imported = SharedLevelDrop.Import(TheWorld, path, out var message);
        UserFiles = UserLevels.Of(TheWorld).List();
        Session.Message = message;
        Session.Touch();
        return imported;
    }

    /// <summary>A file dropped on the window was imported (or refused): the status line says so, the open dialog's lists follow.</summary>
    public void SharedImported(string message)
    {
        UserFiles = UserLevels.Of(TheWorld).List();
        SharedFiles = SharedLevel.List(SharedLevel.FolderOf(UserLevels.Of(TheWorld)));
        Session.Message = message;
        Session.Touch();
    }

    /// <summary>A row of the open dialog's 游戏关卡 page: the level's number and name.</summary>
    private string GameLevelRow(int n) => VictoryPanel.LevelLine(LevelCatalogue.For(TheWorld).Get(n));

    /// <summary>A row of the 我的关卡 page: the name, whether it is cleared, and this player's stars and best time on it.</summary>
    private string UserFileRow(UserLevel level)
    {
        var levels = UserLevels.Of(TheWorld);
        var table = new UserLevelTable(levels);
        var entry = table.Get(level);
        byte[]? bytes = null;
        try
        {
            bytes = File.ReadAllBytes(levels.PathOf(level.FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read shows as not cleared; opening it says why.
        }

        if (!table.IsCleared(entry, bytes) || entry.Cleared is not { } key)
        {
            return entry.Name + " · 未过关";
        }

        var stars = UserLevelRecords.Stars(TheWorld.Prefs, key);
        var best = UserLevelRecords.BestTime(TheWorld.Prefs, key);
        return entry.Name + " · 已过关" + (stars > 0 ? $" · {stars} 星 · 最佳 {VictoryPanel.SecondsText(best)}" : "");
    }

    /// <summary>Shows the open dialog on the shared files waiting to be imported.</summary>
    public void OpenShared()
    {
        SharedFiles = SharedLevel.List(SharedLevel.FolderOf(UserLevels.Of(TheWorld)));
        UserFiles = UserLevels.Of(TheWorld).List();
        FilesShowShared = true;
        FilesShowGame = false;
        FilesPage = 0;
        MenuPanel?.SetActive(false);
        FilesPanel?.SetActive(true);
        Session.Touch();
    }
}
