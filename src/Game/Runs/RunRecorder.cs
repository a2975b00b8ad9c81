using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// 录制 — records the run of this play copy, races it against the level's best run and keeps it when it is faster.
// It sits on the play canvas beside the run's clock. The player's controller hands it every fixed step's pose
// and command while the clock runs; the use presses, the checkpoints and the real frame times come between.
// At the goal the clock hands it the finish. While the best run is replayed it records nothing.
public class RunRecorder : Behaviour
{
    /// <summary>How long a split stays up, in real seconds.</summary>
    public const float SplitSeconds = 2.5f;

    public static readonly Color AheadColour = Color.ParseHex("2E9E4F");
    public static readonly Color BehindColour = Color.ParseHex("E53935");

    /// <summary>The run's clock, on the same canvas.</summary>
    public RunClock? jiShi;

    /// <summary>The split against the best run, shown at each checkpoint.</summary>
    public Text? FenDuan;

    /// <summary>The pill the split stands on, shown and hidden with it.</summary>
    public SceneObject? FenDuanKuang;

    /// <summary>The copy of the play template this run belongs to (the ghost goes under it).</summary>
    public SceneObject? Geng;

    private RunRecording? _run;
    private bool _pendingUse;
    private float _splitLeft;
    private bool _started;

    /// <summary>The level's best run when this copy started, or null.</summary>
    public RunRecording? Best { get; private set; }

    /// <summary>The run being recorded (null before the clock starts, and in a replay).</summary>
    public RunRecording? Run => _run;

    /// <summary>The ghost of the best run, when one runs.</summary>
    public GhostFigure? Ghost { get; private set; }

    /// <summary>The split last shown, in seconds against the best (negative: ahead), or null.</summary>
    public float? LastSplit { get; private set; }

    /// <summary>This run was kept as the level's best run.</summary>
    public bool Kept { get; private set; }

    /// <summary>The recorder of the play screens in front, if there is one.</summary>
    public static RunRecorder? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<RunRecorder>();
    }

    /// <summary>Whether ghosts run beside the player (the 画面 page's switch; on by default).</summary>
    public static bool GhostsOn(World world) => world.Prefs.GetInt(SavedKeys.Ghosts, 1) != 0;

    private bool Replaying => RunModeChoice.In(TheWorld) == RunMode.Replay;

    protected override void Start()
    {
        (FenDuanKuang ?? FenDuan?.SceneObject)?.SetActive(false);
        if (RunModeChoice.LevelKey(TheWorld) is { } key)
        {
            Best = BestRuns.Of(TheWorld).Get(key);
        }

        // A time trial races the ghost whatever the setting says.
        if (Best is not null && !Replaying && (GhostsOn(TheWorld) || RunModeChoice.In(TheWorld) == RunMode.TimeTrial))
        {
            Ghost = GhostFigure.Make(TheWorld, Best, Geng?.Transform);
        }
    }

    protected override void Update()
    {
        if (_splitLeft > 0f)
        {
            _splitLeft -= Time.UnscaledDeltaTime;
            if (_splitLeft <= 0f)
            {
                (FenDuanKuang ?? FenDuan?.SceneObject)?.SetActive(false);
            }
        }

        if (jiShi is null)
        {
            return;
        }

        if (jiShi.IsRunning && !_started)
        {
            Begin();
        }

        if (Ghost is { IsDestroyed: false } ghost)
        {
            // The ghost keeps to the run clock: still before the countdown ends and once the goal is reached.
            ghost.ShowAt(jiShi.IsRunning || jiShi.JieGuo is not null ? jiShi.Seconds : 0f);
        }

        if (_run is not null && jiShi.IsRunning)
        {
            _run.FrameTimes.Add(Time.UnscaledDeltaTime);
        }
    }

    private void Begin()
    {
        _started = true;
        if (Replaying || RunModeChoice.LevelKey(TheWorld) is not { } key)
        {
            return;
        }

        _run = new RunRecording
        {
            LevelKey = key,
            Character = CharacterInUse(),
            Outfit = OutfitInUse(),
            StepSeconds = Time.FixedDeltaTime,
        };
    }

    /// <summary>One fixed step of the player: its pose at the step's start and the command handed to the motor.</summary>
    internal void Record(Transform player, CharacterMotor? motor, Vector3 move, bool jump, bool crouch)
    {
        if (jiShi is not { IsRunning: true })
        {
            return;
        }

        if (!_started)
        {
            Begin();
        }

        if (_run is null)
        {
            return;
        }

        _run.Frames.Add(new LuXiangZhen(
            player.Position, player.Rotation, motor?.ForwardAmount ?? 0f, motor?.TurnAmount ?? 0f, motor?.Velocity.Y ?? 0f,
            motor?.IsGrounded ?? true, motor?.IsCrouching ?? false, new Vector2(move.X, move.Z), jump, crouch, _pendingUse));
        _pendingUse = false;
    }

    /// <summary>The use key was pressed: the next recorded step carries it.</summary>
    internal void Used()
    {
        if (_run is not null)
        {
            _pendingUse = true;
        }
    }

    /// <summary>A checkpoint passed (a switch pulled, a teleport): its time is kept and the split shown.</summary>
    public void Checkpoint()
    {
        if (jiShi is not { IsRunning: true } clock || Replaying)
        {
            return;
        }

        var index = _run?.Checkpoints.Count ?? 0;
        _run?.Checkpoints.Add(clock.Seconds);
        if (Best is { } best && index < best.Checkpoints.Count)
        {
            ShowSplit(clock.Seconds - best.Checkpoints[index]);
        }
    }

    /// <summary>The goal: the finish is kept when it beats the best run. Returns the best run's time before this run, or null.</summary>
    internal float? WanCheng(float seconds)
    {
        var before = Best?.Seconds;
        if (Best is { } best && float.IsFinite(seconds) && !Replaying)
        {
            ShowSplit(seconds - best.Seconds);
        }

        if (_run is null || Kept || !float.IsFinite(seconds))
        {
            return before;
        }

        _run.Seconds = seconds;
        _run.FinishStep = _run.Frames.Count;
        // The pose the goal was touched in ends the run: the ghost stops there and a replay is held to it.
        if (TheWorld.FindWithTag(PlayerTemplate.PlayerTag) is { } player)
        {
            var motor = player.GetComponent<CharacterMotor>();
            _run.Frames.Add(new LuXiangZhen(
                player.Transform.Position, player.Transform.Rotation, motor?.ForwardAmount ?? 0f, motor?.TurnAmount ?? 0f,
                motor?.Velocity.Y ?? 0f, motor?.IsGrounded ?? true, motor?.IsCrouching ?? false, Vector2.Zero, false, false, false));
        }
        else
        {
            _run.Frames.Add(_run.Frames.Count > 0 ? _run.Frames[^1] : default);
        }

        Kept = BestRuns.Of(TheWorld).Offer(_run);
        return before;
    }

    /// <summary>"-0.8 秒" ahead of the best, "+1.2 秒" behind it, "0.0 秒" level with it (no sign on a tenth that rounds to nothing).</summary>
    public static string SplitText(float seconds)
    {
        var tenths = MathF.Round(MathF.Abs(seconds) * 10f, MidpointRounding.AwayFromZero);
        var sign = tenths == 0f ? "" : seconds < 0f ? "-" : "+";
        return sign + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " 秒";
    }

    private void ShowSplit(float seconds)
    {
        LastSplit = seconds;
        if (FenDuan is null)
        {
            return;
        }

        FenDuan.Value = SplitText(seconds);
        FenDuan.Color = seconds <= 0f ? AheadColour : BehindColour;
        (FenDuanKuang ?? FenDuan.SceneObject).SetActive(true);
        _splitLeft = SplitSeconds;
    }

    private int CharacterInUse()
    {
        var picker = TheWorld.FindWithTag(PlayerTemplate.PlayerTag)?.GetComponent<JiaoSheXuanZhe>();
        var bodies = picker?.JiaoSheTi ?? [];
        for (var k = 0; k < bodies.Length; k++)
        {
            if (bodies[k] is { ActiveSelf: true })
            {
                return k;
            }
        }

        return 0;
    }

    private int OutfitInUse()
    {
        try
        {
            var inUse = JingTaiLei.ParseFlagList(TheWorld.Prefs.GetString(SavedKeys.SkinInUse, SavedKeys.EightItemDefault));
            return Math.Max(0, Array.LastIndexOf(inUse, true));
        }
        catch (FormatException)
        {
            return 0;
        }
    }
}
