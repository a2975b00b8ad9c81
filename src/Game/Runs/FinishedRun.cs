using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Runs;

/// 关卡记录 — one finished run as the victory card shows it.
/// <param name="Level">The level's number, name and par times.</param>
/// <param name="Seconds">This run's time, or null when it was not timed.</param>
/// <param name="BestBefore">The level's best time before this run, or null when no run of it had been timed.</param>
/// <param name="Stars">This run's stars, 1 to 3.</param>
/// <param name="BestStars">The most stars the level has earned, this run included.</param>
/// <param name="FirstClear">The level had never been finished before.</param>
/// <param name="Money">Money this run paid into the wallet (the first finish only).</param>
public sealed record FinishedRun(LevelInfo Level, float? Seconds, float? BestBefore, int Stars, int BestStars, bool FirstClear, int Money)
{
    /// <summary>This run set the best time (the first timed finish does too).</summary>
    public bool NewBest => Seconds is { } s && (BestBefore is null || s < BestBefore);

    /// <summary>The level's best time after this run, or null when no run of it was ever timed.</summary>
    public float? Best => NewBest ? Seconds : BestBefore;
}
