namespace QiaoKuai.Engine;

/// <summary>Something a stepped task can yield to wait on.</summary>
public interface IWaitCondition
{
    bool KeepWaiting(World world);

    /// <summary>Called each time a task yields this condition, so one instance can be yielded again.</summary>
    void Begin(World world)
    {
    }
}

/// <summary>Waits a span of scaled game time; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : IWaitCondition
{
    // Float spans like 0.1f sit a hair above their decimal value; a microsecond of slack keeps
    // a wait of 0.1 s from slipping a whole frame at 50 frames a second.
    internal const double WaitTolerance = 1e-6;

    private double? _until;

    public float Seconds { get; } = seconds;

    public void Begin(World world) => _until = world.Time.ScaledTime + Seconds;

    public bool KeepWaiting(World world)
    {
        _until ??= world.Time.ScaledTime + Seconds;
        return world.Time.ScaledTime + WaitTolerance < _until.Value;
    }
}

/// <summary>Waits a span of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IWaitCondition
{
    private const double WaitTolerance = WaitForSeconds.WaitTolerance;

    private double? _until;

    public float Seconds { get; } = seconds;

    public void Begin(World world) => _until = world.Time.UnscaledTime + Seconds;

    public bool KeepWaiting(World world)
    {
        _until ??= world.Time.UnscaledTime + Seconds;
        return world.Time.UnscaledTime + WaitTolerance < _until.Value;
    }
}

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting(World world) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting(World world) => condition();
}
