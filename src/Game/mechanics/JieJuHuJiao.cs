using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// 结局呼叫 — where a death reaches the music player for its sting.
// One per world. The music player plugs itself in here; until it has, the call does nothing and is logged,
// rather than pretending that the sting played.
public sealed class JieJuHuJiao
{
    /// <summary>The music player's PlaySting(track).</summary>
    public Action<int>? PlaySting { get; set; }

    public static JieJuHuJiao For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new JieJuHuJiao());
    }

    public static void SiWangYinYue(World world, int changJing)
    {
        if (For(world).PlaySting is { } play)
        {
            play(changJing);
        }
        else
        {
            world.Log.Info($"No music player: PlaySting({changJing}) skipped.");
        }
    }
}
