using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// <summary>How the level being started is played.</summary>
public enum RunMode
{
    /// <summary>闯关: plain play, with the ghost of the best run when there is one.</summary>
    Play,

    /// <summary>计时赛: a finished level against the ghost, no tutorial pictures, instant retry.</summary>
    TimeTrial,

    /// <summary>回放: the best run played back in the level.</summary>
    Replay,
}

/// 跑法 — the way the next level start is played, chosen on the level select; one per world, kept across the
/// retries and restarts of the play template.
public sealed class RunModeChoice
{
    public RunMode MoShi { get; set; }

    /// <summary>During a replay: the step to reach at once after the level is (re)built, or −1.</summary>
    public int SeekStep { get; set; } = -1;

    /// <summary>During a replay: the speed to play at, and whether it is paused, kept across a restart for a scrub back.</summary>
    public float Speed { get; set; } = 1f;

    public bool Paused { get; set; }

    /// <summary>During a replay: the free orbit camera rather than the play camera.</summary>
    public bool FreeCamera { get; set; }

    public static RunModeChoice Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new RunModeChoice());
    }

    /// <summary>
    /// How the level being played is played: the way chosen, except for the editor's test play, which is always
    /// plain play (it has no best runs).
    /// </summary>
    public static RunMode In(World world) => LevelKey(world) is null ? RunMode.Play : Of(world).MoShi;

    /// <summary>The key of the level the play state will build, or null for a test play of the editor (no best runs).</summary>
    public static string? LevelKey(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is not { } state)
        {
            return null;
        }

        if (state.GivenLevel is { } given)
        {
            return given.FromEditor ? null : BestRuns.UserPrefix + given.FileName;
        }

        return BestRuns.KeyOf(state.GuanShu);
    }
}
