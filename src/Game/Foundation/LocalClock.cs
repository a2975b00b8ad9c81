using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// <summary>
/// The local date and time the sign-in, the lottery and the free money go by: the world's
/// <see cref="TimeProvider"/>, the system clock unless a test or a tool puts another in.
/// </summary>
public static class LocalClock
{
    public static DateTime Now(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => TimeProvider.System).GetLocalNow().DateTime;
    }

    /// <summary>
    /// The clock reads a calendar day before the day last recorded: it was set back. A daily or weekly reward
    /// then waits for the clock to catch up instead of starting its day or week again, so nothing pays twice.
    /// </summary>
    public static bool IsSetBack(DateTime now, DateTime last) => now.Date < last.Date;
}
