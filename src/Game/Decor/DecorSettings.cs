using QiaoKuai.Engine;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// One world's switches for the scenery's dressing: whether static scenery is merged (off for a bench run that
/// measures the draws without it) and whether the effects of play (dust, flashes, sparkles) are shown.
/// </summary>
public sealed class DecorSettings
{
    public bool MergeScenery { get; set; } = true;

    public bool Effects { get; set; } = true;

    public static DecorSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new DecorSettings());
    }
}
