using QiaoKuai.Engine;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// The random source of the lottery's draws, one per world: seeded from the clock unless a test puts in a
/// seeded one, so the draws of a test run are the same every run.
/// </summary>
public sealed class EconomyRandom(Random random)
{
    public Random Random { get; } = random ?? throw new ArgumentNullException(nameof(random));

    public static Random Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new EconomyRandom(new Random())).Random;
    }
}
