using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The level select's page of user levels (自制关卡): one icon per level file in the user's levels folder, listed
/// afresh each time the page shows, and a press plays that level as a numbered level's icon plays its own: the
/// loading overlay goes up and the play holder builds it. A level made in the editor shows here once saved.
/// </summary>
public partial class UserLevelList : Behaviour
{
    /// <summary>What the page says when the folder holds no level.</summary>
    public const string EmptyText = "还没有自制关卡：在标题页的“关卡编辑”里做一个并保存";

    public PagedLevelList? Pages;

    public ChangJingGuanLi? Geng;

    /// <summary>The line shown while there is no user level.</summary>
    public SceneObject? Empty;

    /// <summary>"另有 2 个关卡的文件名无法使用…": the files in the folder left out for their names, so none vanishes unexplained.</summary>
    public Text? Skipped;

    public static string SkippedLine(int count) => "另有 " + count.ToString(CultureInfo.InvariantCulture) + " 个关卡的文件名无法使用（详见日志），改名后才能列出";

    /// <summary>The way back, the panel's stand-in main action while there is no icon.</summary>
    public Button? Back;

    private IReadOnlyList<UserLevel> _levels = [];
    private IReadOnlyList<UserLevelEntry?> _cleared = [];

    /// <summary>The table's entry of each level on the page while its author's clearing still holds, else null.</summary>
    public IReadOnlyList<UserLevelEntry?> Cleared => _cleared;

    /// <summary>The user levels on the page, in its order.</summary>
    public IReadOnlyList<UserLevel> Levels => _levels;

    protected override void OnEnable()
    {
        Managing = false;
        Chosen = null;
        ShuaXin();
    }

    /// <summary>Lists the folder again and shows its levels.</summary>
    public void ShuaXin()
    {
        var levels = UserLevels.Of(TheWorld);
        _levels = levels.List();
        var table = new UserLevelTable(levels, Log);
        var entries = table.Read();
        _cleared = [.. _levels.Select(l => entries.TryGetValue(l.FileName, out var e) && table.IsCleared(e, ReadQuietly(levels, l)) ? e : null)];
        // A cleared level shows its tick and the stars this player has earned on it; one its author never finished
        // shows neither. A level opens for the way chosen (a time trial or a replay needs its best run).
        Pages?.Show([.. _levels.Select((l, k) => _cleared[k] is { Cleared: { } key }
            ? new LevelIconEntry((k + 1).ToString(CultureInfo.InvariantCulture), l.Title, Open: CanStart(l), Completed: true, Stars: UserLevelRecords.Stars(TheWorld.Prefs, key), ShowsStars: true, Picture(table, l))
            : new LevelIconEntry((k + 1).ToString(CultureInfo.InvariantCulture), l.Title, Open: CanStart(l), Completed: HasBest(l), Stars: 0, ShowsStars: false, Picture(table, l)))]);
        _painted = null;
        Empty?.SetActive(_levels.Count == 0);
        if (Skipped is not null)
        {
            var skipped = levels.SkippedCount;
            Skipped.Value = skipped > 0 ? SkippedLine(skipped) : "";
            Skipped.SceneObject.SetActive(skipped > 0);
        }
        if (GetComponentInParent<UiPanel>() is { } panel && Pages is not null)
        {
            Pages.ShowPage(Chosen is { } chosen ? chosen / Pages.PerPage : 0);
            panel.Main = [_levels.Count > 0 ? Pages.Items[Math.Min(Chosen ?? 0, _levels.Count - 1)]?.GetComponent<Button>() : null, Back];
        }

        ShowManaging();
    }

    // The pictures read once each, while the file stays as it was.
    private readonly Dictionary<string, (DateTime Written, Engine.Rendering.Sprite? Sprite)> _pictures = [];

    private Engine.Rendering.Sprite? Picture(UserLevelTable table, UserLevel level)
    {
        var path = table.ThumbnailPath(level.FileName);
        var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        if (!_pictures.TryGetValue(level.FileName, out var seen) || seen.Written != written)
        {
            seen = (written, table.Thumbnail(level.FileName) is { } texture ? Engine.Rendering.Sprite.Create(level.Title, texture) : null);
            _pictures[level.FileName] = seen;
        }

        return seen.Sprite;
    }

    private byte[]? ReadQuietly(UserLevels levels, UserLevel level)
    {
        try
        {
            return File.ReadAllBytes(levels.PathOf(level.FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{nameof(UserLevelList)}: {level.FileName} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Plays the user level of icon <paramref name="index"/> (while managing: chooses it).</summary>
    public void Play(int index)
    {
        if (index < 0 || index >= _levels.Count || Choose(index))
        {
            return;
        }

        if (!CanStart(_levels[index]))
        {
            Log.Warning($"{nameof(UserLevelList)}: {_levels[index].Title} has no best run for the way chosen; it is not started.");
            return;
        }

        RunModeChoice.Of(TheWorld).SeekStep = -1;
        var state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        if (state is null || Geng is null)
        {
            Log.Error($"{nameof(UserLevelList)}: no play state or screen switcher; {_levels[index].Title} is not started.");
            return;
        }

        var given = UserLevels.Of(TheWorld).Ref(_levels[index], Log);
        state.GivenLevel = index < _cleared.Count && _cleared[index] is { Cleared: { } key } entry ? given with { Info = entry.Info, RecordKey = key } : given;
        state.GuanShu = 0;
        if (state.GuoDu is { ActiveSelf: false })
        {
            state.JiaZaiJieMian();
        }

        Geng.GuanQia(2);
    }

    // A user level's finish is its best run: a time trial and a replay need one.
    private bool HasBest(UserLevel level) => BestRuns.Of(TheWorld).Get(BestRuns.KeyOf(level)) is not null;

    private bool CanStart(UserLevel level) => RunModeRow.CanStart(TheWorld, BestRuns.KeyOf(level), HasBest(level));
}
