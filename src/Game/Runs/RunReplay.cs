using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// 回放 — plays the level's best run back in the level itself: the recorded command of every step drives the
/// player, so switches, plates, doors, teleporters, sounds and effects happen as they did, and the recorded pose
/// keeps the player exactly where the run had it. Pause, four speeds, one step at a time, a time bar to scrub,
/// the play camera or a free orbit camera; 返回 (Esc, pad B) goes back to the level select.
// A scrub forward runs the steps fast; a scrub back starts the level again and runs fast to the step asked for
// (the level's own state cannot run backwards). The choices are kept in RunModeChoice across that restart.
public class RunReplay : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    /// <summary>The face of the speed playing now, and of the others.</summary>
    public static readonly Color SpeedOn = GameUi.DeepSky;
    public static readonly Color SpeedOff = GameUi.Orange;

    /// <summary>Steps a frame a fast run may take: under the frame's cap, so game time and the steps stay together.</summary>
    private const float SeekStepsPerFrame = 4f;

    public RunRecorder? luZhi;

    public RunClock? jiShi;

    /// <summary>The panel with the buttons and the bar; hidden unless the best run is replayed.</summary>
    public SceneObject? MianBan;

    public Slider? ShiJianTiao;

    public Text? ShiJianText;

    public Text? SuDuText;

    /// <summary>The speed buttons' faces, in the order of <see cref="Speeds"/>: the one playing shows lit.</summary>
    public Image?[] SuDuAnNiu = [];

    public Text? BoFangText;

    public Text? JingTouText;

    /// <summary>"回放 · 最佳 11.2 秒".</summary>
    public Text? BiaoTiText;

    /// <summary>The free orbit camera on the play camera (the play camera's own follow is switched off while it runs).</summary>
    public FreeOrbitCamera? ZiYou;

    /// <summary>The play camera's follow.</summary>
    public ZhuCamera? GenSui;

    /// <summary>The play HUD's panels, hidden while the run plays itself (touch controls, the pause bar).</summary>
    public SceneObject?[] YinCang = [];

    /// <summary>The pause key's shortcut: in a replay it goes back instead.</summary>
    public PauseShortcut? ZanTing;

    public Button? FanHuiAnNiu;

    private RunModeChoice? _mode;
    private ThirdPersonUserControl? _control;
    private bool _atGoal;
    private bool _ownChange;
    private int _scrubBack = -1;
    private int _queuedFor = -1;
    private double _scrubBackAt;

    /// <summary>Real seconds a scrub back waits for the bar to rest.</summary>
    private const double ScrubBackWait = 0.25;

    /// <summary>The replay has reached the goal (the level stands frozen there).</summary>
    public bool AtGoal => _atGoal;

    /// <summary>The step at which the replay reached the goal, or −1.</summary>
    public int GoalStep { get; private set; } = -1;

    /// <summary>Steps of the run played so far.</summary>
    public int Step { get; private set; }

    public RunRecording? Run => luZhi?.Best;

    /// <summary>This copy plays the best run back.</summary>
    public bool Active { get; private set; }

    public bool Seeking => _mode is { SeekStep: >= 0 };

    public int Length => Math.Max(0, Run?.FinishStep ?? 0);

    /// <summary>The replay of the play screens in front, if there is one.</summary>
    public static RunReplay? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<RunReplay>();
    }

    protected override void Start()
    {
        _mode = RunModeChoice.Of(TheWorld);
        Active = RunModeChoice.In(TheWorld) == RunMode.Replay;
        MianBan?.SetActive(Active);
        if (!Active)
        {
            Enabled = false;
            return;
        }

        foreach (var hidden in YinCang)
        {
            hidden?.SetActive(false);
        }

        if (ZanTing is not null)
        {
            ZanTing.Back = FanHuiAnNiu;
        }

        if (Run is null)
        {
            Log.Warning($"{nameof(RunReplay)}: the level has no best run to replay; back to the level select.");
            FanHui();
            return;
        }

        if (BiaoTiText is not null)
        {
            BiaoTiText.Value = "回放 · 最佳 " + VictoryPanel.SecondsText(Run.Seconds);
        }

        ShiJianTiao?.OnValueChanged.AddListener(this, static (h, v) => h.Scrubbed(v));
        ShowCamera();
        Show();
    }

    protected override void Update()
    {
        if (_mode is null || Run is null)
        {
            return;
        }

        if (_control is null or { IsDestroyed: true })
        {
            _control = TheWorld.FindWithTag(PlayerTemplate.PlayerTag)?.GetComponent<ThirdPersonUserControl>();
            if (_control is not null)
            {
                _control.Replay = this;
            }
        }

        if (_scrubBack >= 0 && Time.UnscaledTime >= _scrubBackAt)
        {
            var target = _scrubBack;
            _scrubBack = -1;
            SeekTo(target);
            return;
        }

        if (_mode.SeekStep >= 0 && (Step >= _mode.SeekStep || _atGoal))
        {
            _mode.SeekStep = -1;
        }

        // The goal froze the level; the bar still scrubs back.
        if (!_atGoal)
        {
            var left = _mode.SeekStep - Step;
            if (_mode.SeekStep >= 0 && left <= SeekStepsPerFrame && jiShi is { IsRunning: true })
            {
                // The last few steps of a seek go one by one, so it stops on the very step asked for.
                Time.TimeScale = 0f;
                if (_queuedFor != _mode.SeekStep)
                {
                    _queuedFor = _mode.SeekStep;
                    for (var k = 0; k < left; k++)
                    {
                        Time.QueueFixedStep();
                    }
                }
            }
            else
            {
                _queuedFor = -1;
                Time.TimeScale = _mode.SeekStep >= 0
                    ? Math.Clamp(SeekStepsPerFrame * Time.FixedDeltaTime / Math.Max(Time.UnscaledDeltaTime, 1e-3f), 1f, 10f)
                    : _mode.Paused ? 0f : _mode.Speed;
            }
        }

        Show();
    }

    /// <summary>The command of the next step, with the player put where the run had it; null before the clock runs and after the end.</summary>
    internal LuXiangZhen? NextStep(ThirdPersonUserControl control)
    {
        if (Run is not { } run || jiShi is not { IsRunning: true } || Step >= run.FinishStep)
        {
            return null;
        }

        var frame = run.Frames[Step];
        Step++;
        control.Transform.Position = frame.Position;
        control.Transform.Rotation = frame.Rotation;
        if (frame.Use)
        {
            control.GetComponent<ChuFaShiJian>()?.DianJiShiJian();
        }

        return frame;
    }

    /// <summary>The goal was reached in the replay: the level stays frozen there and the bar shows the end.</summary>
    internal void ZhongDian()
    {
        _atGoal = true;
        GoalStep = Step;
        if (_mode is not null)
        {
            _mode.SeekStep = -1;
            _mode.Paused = true;
        }

        Show();
    }

    /// <summary>Pause and play.</summary>
    public void BoFang()
    {
        Click();
        if (_mode is null)
        {
            return;
        }

        if (_atGoal)
        {
            // Played to the end: play again from the start.
            SeekTo(0);
            _mode.Paused = false;
            return;
        }

        _mode.Paused = !_mode.Paused;
        Show();
    }

    /// <summary>Plays at Speeds[i].</summary>
    public void SuDu(int i)
    {
        Click();
        if (_mode is not null && i >= 0 && i < Speeds.Length)
        {
            _mode.Speed = Speeds[i];
            Show();
        }
    }

    /// <summary>One fixed step on, paused.</summary>
    public void DanBu()
    {
        Click();
        if (_mode is null || _atGoal)
        {
            return;
        }

        _mode.Paused = true;
        Time.TimeScale = 0f;
        Time.QueueFixedStep();
    }

    /// <summary>Plays from step n: on by running fast, back by starting the level again.</summary>
    public void SeekTo(int step)
    {
        if (_mode is null || Run is null)
        {
            return;
        }

        var target = Math.Clamp(step, 0, Length);
        if (target >= Step && !_atGoal)
        {
            _mode.SeekStep = target > Step ? target : -1;
            return;
        }

        _mode.SeekStep = target;
        Time.TimeScale = 1f;
        // The play holder makes a fresh copy of the level; this copy goes at the end of the frame.
        luZhi?.Geng?.Transform.Parent?.SceneObject.GetComponent<ChangJingCSh>()?.ShuaXin();
    }

    /// <summary>The play camera or the free orbit camera.</summary>
    public void JingTou()
    {
        Click();
        if (_mode is null)
        {
            return;
        }

        _mode.FreeCamera = !_mode.FreeCamera;
        ShowCamera();
        Show();
    }

    /// <summary>Back to the level select.</summary>
    public void FanHui()
    {
        Click();
        if (_mode is not null)
        {
            _mode.MoShi = RunMode.Play;
            _mode.SeekStep = -1;
            _mode.Paused = false;
        }

        Time.TimeScale = 1f;
        luZhi?.Geng?.Transform.Parent?.Parent?.SceneObject.GetComponent<ChangJingGuanLi>()?.GuanQia(1);
    }

    private void Scrubbed(float value)
    {
        if (_ownChange)
        {
            return;
        }

        var target = (int)MathF.Round(value * Length);
        if (target >= Step && !_atGoal)
        {
            SeekTo(target);
            return;
        }

        // Back means building the level again: a drag back waits until it rests a moment, and goes once.
        _scrubBack = target;
        _scrubBackAt = Time.UnscaledTime + ScrubBackWait;
    }

    private void ShowCamera()
    {
        var free = _mode?.FreeCamera ?? false;
        if (ZiYou is not null)
        {
            ZiYou.Enabled = free;
        }

        if (GenSui is not null)
        {
            GenSui.Enabled = !free;
        }

        // The bar takes the keys and the pad for its focus; the free camera needs the turn keys, the right stick
        // and the triggers, so while it flies the bar answers only its own shortcut keys.
        if (MianBan?.GetComponent<UiPanel>() is { } panel)
        {
            panel.TakesKeys = !free;
        }
    }

    private void Show()
    {
        if (_mode is null)
        {
            return;
        }

        var dt = Run?.StepSeconds ?? Time.FixedDeltaTime;
        if (ShiJianTiao is not null && Length > 0 && _scrubBack < 0)
        {
            _ownChange = true;
            ShiJianTiao.SetValueWithoutNotify(Math.Clamp((float)Step / Length, 0f, 1f));
            _ownChange = false;
        }

        if (ShiJianText is not null)
        {
            ShiJianText.Value = (Step * dt).ToString("0.00", CultureInfo.InvariantCulture) + " / " + (Length * dt).ToString("0.00", CultureInfo.InvariantCulture) + " 秒";
        }

        if (SuDuText is not null)
        {
            SuDuText.Value = "×" + _mode.Speed.ToString("0.##", CultureInfo.InvariantCulture);
        }

        for (var k = 0; k < SuDuAnNiu.Length && k < Speeds.Length; k++)
        {
            if (SuDuAnNiu[k] is { } face)
            {
                face.Color = Speeds[k] == _mode.Speed ? SpeedOn : SpeedOff;
            }
        }

        if (BoFangText is not null)
        {
            BoFangText.Value = _atGoal ? "重播" : _mode.Paused ? "播放" : "暂停";
        }

        if (JingTouText is not null)
        {
            JingTouText.Value = _mode.FreeCamera ? "自由视角" : "跟随视角";
        }
    }

    private void Click() => Musice_BaoLiu.Click(TheWorld);
}
