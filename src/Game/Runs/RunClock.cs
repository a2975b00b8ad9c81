using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// 关卡计时 — the run's clock: game time from the end of the start countdown to the goal, and the finish's record.
// It sits on the play canvas ("MainCanvas"), so every copy of the play template times its own run. Game time
// stands still while the time scale is 0 (pause, a result panel) and while an advert holds the app, so neither
// counts. While it runs it hands the time to the player's body, whose score list takes it on a death; at the
// goal it stops and records the finish once (LevelProgress), for the victory card to show.
public class RunClock : Behaviour
{
    private double? _start;
    private double? _end;
    private ZhuJiao? _body;

    /// <summary>The clock runs: the countdown is over and the goal not reached.</summary>
    public bool IsRunning => _start is not null && _end is null;

    /// <summary>Seconds of game time since the countdown ended (until the goal); not a number before it ended.</summary>
    public float Seconds => _start is { } start ? (float)((_end ?? Time.ScaledTime) - start) : float.NaN;

    /// <summary>The finish of this run, once the goal has been reached.</summary>
    public FinishedRun? JieGuo { get; private set; }

    /// <summary>The clock of the play screens in front (on "MainCanvas"), if there is one.</summary>
    public static RunClock? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<RunClock>();
    }

    /// <summary>Starts the clock (the countdown's last tick); a second call changes nothing.</summary>
    public void KaiShi()
    {
        if (_start is not null)
        {
            return;
        }

        _start = Time.ScaledTime;
        _body = TheWorld.FindWithTag(PlayerTemplate.PlayerTag)?.GetComponent<ZhuJiao>();
    }

    protected override void Update()
    {
        if (IsRunning && _body is { IsDestroyed: false } body)
        {
            body.TimeSpend(Seconds);
        }
    }

    /// <summary>
    /// The goal: stops the clock and records the finish of the level being played, once; later calls give the
    /// same record. A run whose countdown never ended is recorded without a time.
    /// </summary>
    public FinishedRun? WanCheng()
    {
        if (JieGuo is not null)
        {
            return JieGuo;
        }

        if (TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is not { } state)
        {
            Log.Error($"{nameof(RunClock)}: no play state; the finish is not recorded.");
            return null;
        }

        if (_start is not null)
        {
            _end ??= Time.ScaledTime;
            _body?.TimeSpend(Seconds);
        }

        // The recording goes first: a user level's best run is kept with its finish.
        var bestRun = GetComponent<RunRecorder>()?.WanCheng(Seconds);

        // A test play that reaches the goal clears the level: its recording becomes the level's solution.
        if (state.GivenLevel is { FromEditor: true })
        {
            GetComponent<SolutionRun>()?.Finish(Seconds);
        }

        // A user level or a test play is no level of the game: nothing is kept under a level number it does not
        // have (no progress, no first-clear money). A cleared user level keeps its own best time and stars; any
        // user level keeps its best run.
        JieGuo = state.GivenLevel switch
        {
            { FromEditor: false, Info: { } info, RecordKey: { } key } => UserLevelRecords.Record(TheWorld.Prefs, info with { Name = state.GivenLevel.Title }, key, Seconds),
            { } given => new FinishedRun(given.Info ?? new LevelInfo(0, given.Title, null, null), float.IsFinite(Seconds) ? Seconds : null, given.FromEditor ? null : bestRun, 1, 1, FirstClear: false, Money: 0),
            null => LevelProgress.Record(TheWorld, state.GuanShu, Seconds),
        };

        // The gems the run took count now that it reached the goal.
        GetComponent<BaoShiJiShu>()?.WanCheng();
        return JieGuo;
    }
}
