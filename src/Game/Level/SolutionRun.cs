using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Level;

/// <summary>
/// Between a test play and the editor, and between whoever asks for a replay and the next play copy: the world's
/// one place for the run that cleared a level and for the solution the next level start is to replay.
/// </summary>
public sealed class LevelClearing
{
    /// <summary>The solution the next play copy replays, taken when it starts.</summary>
    public LevelSolution? NextReplay { get; set; }

    /// <summary>The last test play that reached its goal, until the editor takes it.</summary>
    public LevelSolution? Cleared { get; set; }

    public static LevelClearing Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new LevelClearing());
    }
}

/// <summary>
/// A run of a level as a solution: a test play from the editor is recorded (every frame's duration and input from
/// the first frame after the play copy is made), and a replay feeds a solution back, frame by frame with its own
/// durations, so it meets the goal on the same frame in a window as headless. Both start the fixed steps afresh
/// when the copy is made, so nothing before the run moves them. It sits on the play canvas beside the clock, and
/// stops with the copy.
/// </summary>
public sealed class SolutionRun : Behaviour, IInputSource
{
    private readonly List<SolutionFrame> _frames = [];
    private double _frameSeconds;
    private LevelSolution? _replay;
    private int _next;
    private bool _recording;
    private bool _fetchWaited;

    /// <summary>A recording is on: a test play from the editor.</summary>
    public bool Recording => _recording;

    /// <summary>A replay is on (until its last frame has been fed).</summary>
    public bool Replaying => _replay is not null && _next < _replay.Frames.Count;

    /// <summary>Frames replayed so far.</summary>
    public int Replayed => _next;

    /// <summary>The run on the play screens in front, if there is one.</summary>
    public static SolutionRun? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<SolutionRun>();
    }

    protected override void Awake()
    {
        var clearing = LevelClearing.Of(TheWorld);
        if (clearing.NextReplay is { } solution)
        {
            clearing.NextReplay = null;
            _replay = solution;
            TheWorld.Time.RestartFixedSteps();
            TheWorld.FrameTimes = ReplayFrameTime;
            TheWorld.Input.AddSource(this);
            return;
        }

        if (TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>()?.GivenLevel is { FromEditor: true })
        {
            _recording = true;
            TheWorld.Time.RestartFixedSteps();
            TheWorld.FrameTimes = RecordFrameTime;
            TheWorld.Input.Sampled += Record;
        }
    }

    protected override void OnDestroy() => Stop();

    // The level file is read in the background; a recorded run and its replay both wait for it on their first
    // frame, so the build takes the same frames in both whatever the disk does.
    protected override void Update()
    {
        if ((_recording || Replaying) && !_fetchWaited)
        {
            var builder = Transform.Parent?.SceneObject.GetComponentInChildren<FanBianLi>(includeInactive: true);
            if (builder?.Fetch is { } fetch)
            {
                _fetchWaited = true;
                if (!fetch.IsDone && !fetch.Completion.Wait(TimeSpan.FromSeconds(10)))
                {
                    Log.Warning($"{nameof(SolutionRun)}: the level file took more than 10 s to read; the run may not replay exactly.");
                }
            }
        }
    }

    /// <summary>The goal: a recording becomes the level's solution, with the run's time on the clock.</summary>
    public LevelSolution? Finish(float seconds)
    {
        if (!_recording)
        {
            return null;
        }

        Stop();
        if (!float.IsFinite(seconds) || _frames.Count > LevelSolution.MaxFrames)
        {
            return null;
        }

        var solution = new LevelSolution(_frames, seconds);
        LevelClearing.Of(TheWorld).Cleared = solution;
        return solution;
    }

    private double RecordFrameTime(double seconds)
    {
        _frameSeconds = seconds;
        return seconds;
    }

    private void Record(RawInput raw)
    {
        if (_recording && _frames.Count <= LevelSolution.MaxFrames)
        {
            _frames.Add(SolutionFrame.Of(raw, _frameSeconds));
        }
    }

    private double ReplayFrameTime(double seconds) =>
        _replay is { } solution && _next < solution.Frames.Count ? solution.Frames[_next].Seconds : seconds;

    void IInputSource.Sample(RawInput into, double unscaledTime)
    {
        if (_replay is not { } solution || _next >= solution.Frames.Count)
        {
            return;
        }

        solution.Frames[_next++].WriteTo(into);
        if (_next >= solution.Frames.Count)
        {
            // The last frame is fed: frames go back to the host's own durations.
            ReleaseClock();
        }
    }

    private void Stop()
    {
        if (_recording)
        {
            _recording = false;
            TheWorld.Input.Sampled -= Record;
        }

        if (_replay is not null)
        {
            TheWorld.Input.RemoveSource(this);
        }

        ReleaseClock();
    }

    private void ReleaseClock()
    {
        var world = TheWorld;
        if (world.FrameTimes is { } times && (times == RecordFrameTime || times == ReplayFrameTime))
        {
            world.FrameTimes = null;
        }
    }
}
