namespace QiaoKuai.Engine;

/// <summary>
/// The world's clock. Game time is scaled by <see cref="TimeScale"/> (0 freezes a level); physics runs in
/// fixed steps of <see cref="FixedDeltaTime"/> of game time, at most <see cref="MaxFixedStepsPerFrame"/> a frame.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>A frame never counts for more than this much real time (a stall does not become a jump).</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    private float _timeScale = 1f;
    private double _accumulator;

    /// <summary>
    /// The app is held in the background (a full-screen advert in front of it): no game time passes, so there are
    /// no fixed steps and scaled waits stand still, while the time scale and the step remainder are kept as they
    /// are, so the game goes on exactly where it stopped. Unscaled time runs on.
    /// </summary>
    public bool Suspended { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled duration of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the world started; inside a fixed step, the fixed-step clock.</summary>
    public float ElapsedTime => InFixedStep ? (float)FixedTime : (float)ScaledTime;

    public double ScaledTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public int FrameCount { get; private set; }

    public int FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Runs one more fixed step in the next frame, whatever the time scale (a paused replay steps on by one); game
    /// time moves on by the step with it, so the clocks and the waits keep to the steps.
    /// </summary>
    public void QueueFixedStep()
    {
        ScaledTime += FixedDeltaTime;
        _accumulator += FixedDeltaTime;
    }

    internal void BeginFrame(double realDelta)
    {
        var unscaled = Math.Clamp(double.IsFinite(realDelta) ? realDelta : 0.0, 0.0, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        var scaled = Suspended ? 0.0 : unscaled * _timeScale;
        FrameDeltaTime = (float)scaled;
        ScaledTime += scaled;
        _accumulator += scaled;
    }

    /// <summary>Forgets the time waiting for the next fixed step, so fixed steps fall on the same frames from here on whatever came before (a recorded run and its replay).</summary>
    public void RestartFixedSteps() => _accumulator = 0;

    /// <summary>How many fixed steps this frame runs; the remainder waits for the next frame.</summary>
    internal int TakeFixedSteps()
    {
        var step = (double)FixedDeltaTime;
        var steps = (int)Math.Floor((_accumulator + 1e-9) / step);
        if (steps > MaxFixedStepsPerFrame)
        {
            // Too far behind: run the cap and forget the rest rather than spiral.
            steps = MaxFixedStepsPerFrame;
            _accumulator = 0;
            return steps;
        }

        _accumulator = Math.Max(0, _accumulator - (steps * step));
        return steps;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
