namespace QiaoKuai.Engine;

/// <summary>
/// Runs a world without a window: frames of a fixed duration, so the same inputs give the same run every time.
/// It stops when the game quits, when <see cref="StopWhen"/> says so (an input script's end) or at the frame limit.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultDeltaTime = 1.0 / 60.0;

    private readonly World _world;

    public HeadlessHost(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Checked after every frame; true ends the run as <see cref="RunOutcome.InputEnd"/>.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>Called after every frame with its number (1 for the first).</summary>
    public event Action<int>? FrameDone;

    public RunResult Run(int maxFrames, double deltaTime = DefaultDeltaTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        if (!(deltaTime > 0) || !double.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame must last a positive, finite time.");
        }

        var frames = 0;
        while (frames < maxFrames)
        {
            _world.Tick(deltaTime);
            frames++;
            FrameDone?.Invoke(frames);
            if (_world.QuitRequested)
            {
                return new RunResult(RunOutcome.Quit, frames, _world.Time.UnscaledTime);
            }

            if (StopWhen?.Invoke() == true)
            {
                return new RunResult(RunOutcome.InputEnd, frames, _world.Time.UnscaledTime);
            }
        }

        return new RunResult(RunOutcome.Frames, frames, _world.Time.UnscaledTime);
    }
}
