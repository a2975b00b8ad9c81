using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

// Opening, saving, test play and leaving: levels are saved to the user's levels folder, whole or not at all, as
// the exporter writes them; a level of the game is opened as a copy, whose first save makes a new user level;
// test play writes the level to a temporary file and builds it as the level select builds a level.
public sealed partial class LevelEditor
{
    /// <summary>The file name test play writes, in a folder of the editor's own under the system's temporary folder.</summary>
    public const string TestFileName = Leftovers.TestFileName;

    /// <summary>The dialog asking whether unsaved changes may go; set up in the scene.</summary>
    public SceneObject? ConfirmPanel;

    /// <summary>The dialog that lists the levels to open; set up in the scene.</summary>
    public SceneObject? FilesPanel;

    /// <summary>Rows the open dialog shows on a page.</summary>
    public const int FilesPerPage = 8;

    private Action? _confirmed;
    private string? _testFolder;

    /// <summary>The user level being edited, once it has been saved or opened; null for a new level or a game level's copy.</summary>
    public UserLevel? CurrentFile { get; private set; }

    /// <summary>The game level this one is a copy of, until it is saved.</summary>
    public int? CopyOf { get; private set; }

    /// <summary>The level's title as the editor shows it, with a star while it has unsaved changes.</summary>
    public string Title => (CurrentFile?.Title ?? (CopyOf is { } n ? $"第 {n} 关（副本）" : "新关卡")) + (Session.Modified ? " *" : "");

    /// <summary>For tests: called once a save's bytes are on disk, before they take the file's name.</summary>
    internal Action<string>? BeforeSaveRename { get; set; }

    /// <summary>The open dialog shows the user's levels (false) or the game's (true).</summary>
    public bool FilesShowGame { get; private set; }

    public int FilesPage { get; private set; }

    public IReadOnlyList<UserLevel> UserFiles { get; private set; } = [];

    /// <summary>The game's levels that may be opened as copies.</summary>
    public int GameLevels => MainScene.CountLevels(TheWorld);

    public int FilesCount => FilesShowShared ? SharedFiles.Count : FilesShowGame ? GameLevels : UserFiles.Count;

    public int FilesPages => Math.Max(1, (FilesCount + FilesPerPage - 1) / FilesPerPage);

    /// <summary>What row k of the open dialog's page shows, or null for an empty row.</summary>
    public string? FileRow(int k)
    {
        var i = (FilesPage * FilesPerPage) + k;
        if (i >= FilesCount)
        {
            return null;
        }

        return FilesShowShared ? "导入 " + Path.GetFileName(SharedFiles[i])
            : FilesShowGame ? GameLevelRow(i + 1)
            : UserFileRow(UserFiles[i]);
    }

    // ---- saving ----

    /// <summary>Saves over the user level being edited, or as a new one when there is none yet.</summary>
    public void Save() => SaveTo(CurrentFile);

    /// <summary>Saves as a new user level, whatever was opened.</summary>
    public void SaveAsNew() => SaveTo(null);

    private void SaveTo(UserLevel? file)
    {
        if (Grabbing)
        {
            Drop();
        }

        var levels = UserLevels.Of(TheWorld);
        var title = file?.Title ?? levels.FreeTitle();
        var target = file ?? new UserLevel(title + JingTaiLei.LevelExtension, title);
        var bytes = BianLi.BianMa(Session.Level.ToEntries());
        try
        {
            levels.Save(target.FileName, bytes, BeforeSaveRename);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{nameof(LevelEditor)}: {title} could not be saved to {levels.Root}: {ex.Message}");
            Session.Message = "保存失败，原来的文件没有变：" + ex.Message;
            Session.Touch();
            return;
        }

        CurrentFile = target;
        CopyOf = null;
        Session.MarkSaved();
        SaveClearing(target, bytes);
        var errors = Session.ErrorCount;
        Session.Message = "已保存：" + title + (errors > 0 ? $"（还有 {errors} 个问题，见“检查”）" : "") + " · " + ClearedText;
        Session.Touch();
    }

    // ---- opening ----

    /// <summary>Asks first when the level has unsaved changes, then does it.</summary>
    public void Guard(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (!Session.Modified)
        {
            then();
            return;
        }

        Ask("还没保存", UnsavedText, "放弃改动", then);
    }

    /// <summary>The unsaved changes may go: what was asked for happens.</summary>
    public void Confirm()
    {
        ConfirmPanel?.SetActive(false);
        var then = _confirmed;
        _confirmed = null;
        then?.Invoke();
    }

    public void CancelConfirm()
    {
        ConfirmPanel?.SetActive(false);
        _confirmed = null;
    }

    /// <summary>A new level: nothing but the play template's fixed pieces, where the shipped levels put them.</summary>
    public void New() => Guard(() =>
    {
        MenuPanel?.SetActive(false);
        Start(EditorLevel.NewLevel(), null, null);
        Session.Message = "新关卡：先放起点、玩家和终点";
    });

    /// <summary>Shows the open dialog on the user's levels (or the game's).</summary>
    public void OpenFiles(bool game)
    {
        UserFiles = UserLevels.Of(TheWorld).List();
        FilesShowGame = game;
        FilesShowShared = false;
        FilesPage = 0;
        MenuPanel?.SetActive(false);
        FilesPanel?.SetActive(true);
        Session.Touch();
    }

    public void FilesStep(int pages)
    {
        FilesPage = Math.Clamp(FilesPage + pages, 0, FilesPages - 1);
        Session.Touch();
    }

    /// <summary>Opens row k of the open dialog's page.</summary>
    public void OpenRow(int k)
    {
        var i = (FilesPage * FilesPerPage) + k;
        if (i >= FilesCount)
        {
            return;
        }

        if (ChooseRow(k))
        {
            return;
        }

        if (FilesShowShared)
        {
            Import(SharedFiles[i]);
        }
        else if (FilesShowGame)
        {
            Guard(() => OpenGameLevel(i + 1));
        }
        else
        {
            var file = UserFiles[i];
            Guard(() => OpenUserLevel(file));
        }
    }

    /// <summary>Opens a user level to edit it; saving writes over it.</summary>
    public bool OpenUserLevel(UserLevel file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var levels = UserLevels.Of(TheWorld);
        var bytes = new DataFolder(levels.Root, Log).ReadAllBytes(file.FileName);
        return Open(bytes, file.Title, () =>
        {
            Start(Decoded!, file, null);
            ClearingOpened(file, bytes);
        });
    }

    /// <summary>Opens a level of the game as a copy: the game's data stays as it is, the first save makes a user level.</summary>
    public bool OpenGameLevel(int level)
    {
        var bytes = TheWorld.Data.ReadAllBytes(JingTaiLei.LevelRelativePath(JingTaiLei.LevelFileName(level)));
        return Open(bytes, $"第 {level} 关", () => Start(Decoded!, null, level));
    }

    private EditorLevel? Decoded { get; set; }

    private bool Open(byte[]? bytes, string what, Action start)
    {
        FilesPanel?.SetActive(false);
        MenuPanel?.SetActive(false);
        if (bytes is null)
        {
            Session.Message = what + "打不开：读不到文件";
            Session.Touch();
            return false;
        }

        if (!LevelFile.TryDecode(bytes, GameSettings.Current.LevelKey, out var entries, out var error))
        {
            Log.Warning($"{nameof(LevelEditor)}: {what}: {error}");
            Session.Message = what + (error.StartsWith(LevelFile.TooLargeMessage, StringComparison.Ordinal) ? "打不开：关卡太大了" : "打不开：不是关卡文件");
            Session.Touch();
            return false;
        }

        Decoded = EditorLevel.FromEntries(entries);
        start();
        Decoded = null;
        Session.Message = "打开了" + what;
        return true;
    }

    private void Start(EditorLevel level, UserLevel? file, int? copyOf)
    {
        if (Grabbing)
        {
            CancelGrab();
        }

        CurrentFile = file;
        CopyOf = copyOf;
        Session.Load(level);
        ClearingOpened(null, null);
        Session.SetBrush(null);
        Session.SetCursor(System.Numerics.Vector3.Zero);
        Refresh();
        Frame();
        ViewCamera?.Snap();
    }

    // ---- test play and leaving ----

    /// <summary>
    /// Plays the level as it is now: written to a temporary file and built by the real builder, as the level
    /// select builds a level. The editor waits, as it was, until the play screens bring the player back.
    /// </summary>
    public void TestPlay() => TestPlay(fromCursor: Input.GetKey(Engine.Input.KeyCode.LeftShift) || Input.GetKey(Engine.Input.KeyCode.RightShift));

    /// <summary>
    /// Test play with the player put at the cursor instead of where the level starts them (Shift with the test
    /// play key, or the menu's 从光标试玩): a way to try one part of a level. Such a run does not clear the level.
    /// </summary>
    public void TestPlay(bool fromCursor)
    {
        if (Grabbing)
        {
            Drop();
        }

        Unfocus();
        var state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        var switcher = TheWorld.FindObjectOfType<ChangJingGuanLi>();
        if (state is null || switcher is null)
        {
            Log.Error($"{nameof(LevelEditor)}: test play needs the play state and the screen switcher of the editor's scene.");
            Session.Message = "现在不能试玩";
            Session.Touch();
            return;
        }

        try
        {
            AtomicFile.Write(Path.Combine(TestFolder(), TestFileName), BianLi.BianMa(fromCursor ? FromCursor(Session.Level.ToEntries()) : Session.Level.ToEntries()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{nameof(LevelEditor)}: the test play file could not be written: {ex.Message}");
            Session.Message = "试玩文件写不了：" + ex.Message;
            Session.Touch();
            return;
        }

        MenuPanel?.SetActive(false);
        ProblemsPanel?.SetActive(false);
        TestPlayStarted(fromCursor);
        state.GivenLevel = new LevelFileRef(new DataFolder(TestFolder(), Log), TestFileName, Title.TrimEnd(' ', '*'), FromEditor: true);
        state.GuanShu = 0;
        if (state.GuoDu is { ActiveSelf: false })
        {
            state.JiaZaiJieMian();
        }

        switcher.GuanQia(2);
    }

    // The level with its player standing at the cursor (a little above it, as on a start pad).
    private List<WuTiZu> FromCursor(List<WuTiZu> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].fangKuais is { } f && LevelParts.Resolve(Session.Builder, f.name).Part == LevelPart.Player)
            {
                entries[i] = new WuTiZu(new FangKuai(Session.Cursor + new System.Numerics.Vector3(0f, 0.3f, 0f), f.rotation, f.localScale, f.name, f.setActive, f.tag), entries[i].guangXi, entries[i].wuTiLei ?? []);
            }
        }

        return entries;
    }

    private string TestFolder()
    {
        // Named with this process's number: the next run removes it if this one stops before it can.
        _testFolder ??= Path.Combine(Path.GetTempPath(), Leftovers.NewTestFolderName());
        Directory.CreateDirectory(_testFolder);
        return _testFolder;
    }

    private void DropTestFolder()
    {
        if (_testFolder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_testFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }

        _testFolder = null;
    }

    /// <summary>Back to the title page (asking first about unsaved changes).</summary>
    public void Leave() => Guard(() => TheWorld.Scenes.Load(MainScene.BuildIndex));
}
