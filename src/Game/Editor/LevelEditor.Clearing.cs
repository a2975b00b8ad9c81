using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

// Clearing: a level is cleared when its author has test-played it to the goal since its last change. The run that
// cleared it is its solution, kept beside the level when it is saved, with the par times it gives in the user
// levels' table; a change after it unclears the level until it is played to the goal again.
public sealed partial class LevelEditor
{
    private string? _testPlayJson;
    private (string Json, LevelSolution Solution)? _clearing;
    private (int Version, bool Cleared) _clearedAt = (-1, false);

    /// <summary>The level as it is now has been played to the goal (in a test play, or before it was last saved cleared).</summary>
    public bool IsCleared
    {
        get
        {
            if (_clearedAt.Version != Session.Version)
            {
                _clearedAt = (Session.Version, _clearing is { } c && c.Json == Session.Level.ToJson());
            }

            return _clearedAt.Cleared;
        }
    }

    /// <summary>The run that cleared the level as it is now, or null.</summary>
    public LevelSolution? Solution => IsCleared ? _clearing!.Value.Solution : null;

    /// <summary>What the status line says of clearing.</summary>
    public string ClearedText => IsCleared
        ? $"已过关（{VictoryPanel.SecondsText(Solution!.Seconds)}）"
        : "未过关：试玩到终点才算过关";

    /// <summary>A test play starts: the level it plays is the one a finish clears (never a play from the cursor).</summary>
    private void TestPlayStarted(bool fromCursor)
    {
        _testPlayJson = fromCursor ? null : Session.Level.ToJson();
        LevelClearing.Of(TheWorld).Cleared = null;
    }

    /// <summary>Back from a test play that reached the goal: the level it played is cleared.</summary>
    private void TakeClearing()
    {
        var clearing = LevelClearing.Of(TheWorld);
        if (clearing.Cleared is not { } run)
        {
            return;
        }

        clearing.Cleared = null;
        if (_testPlayJson is { } json)
        {
            _clearing = (json, run);
            _clearedAt = (-1, false);
            var (three, two) = run.Pars();
            // A level saved as it was played is cleared on disk at once; otherwise the next save keeps it.
            var kept = CurrentFile is { } file && !Session.Modified && IsCleared
                && SaveClearing(file, BianLi.BianMa(Session.Level.ToEntries())) is not null;
            Session.Message = $"过关了！用时 {VictoryPanel.SecondsText(run.Seconds)}，三星 {three} 秒 · 两星 {two} 秒" + (kept ? "，已记下" : "；保存后记下");
            Session.Touch();
        }
    }

    /// <summary>A level opened from the user's folder brings its clearing along, when the table still calls it cleared.</summary>
    private void ClearingOpened(UserLevel? file, byte[]? bytes)
    {
        _clearing = null;
        _clearedAt = (-1, false);
        if (file is null || bytes is null)
        {
            return;
        }

        var table = new UserLevelTable(UserLevels.Of(TheWorld), Log);
        if (table.IsCleared(table.Get(file), bytes) && table.Solution(file.FileName) is { } solution)
        {
            _clearing = (Session.Level.ToJson(), solution);
        }
    }

    /// <summary>After a save: the level's entry in the table, cleared with its solution or not.</summary>
    private UserLevelEntry? SaveClearing(UserLevel file, byte[] bytes)
    {
        try
        {
            // The picture the lists show, drawn from the level as saved.
            new UserLevelTable(UserLevels.Of(TheWorld), Log).SaveThumbnail(file.FileName, Session.Builder, Session.Level.ToEntries());
            return new UserLevelTable(UserLevels.Of(TheWorld), Log).Saved(file.FileName, file.Title, bytes, Solution);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{nameof(LevelEditor)}: the table of the user levels could not be written: {ex.Message}");
            return null;
        }
    }
}
