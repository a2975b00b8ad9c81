using QiaoKuai.Engine;

namespace QiaoKuai.Game.Mechanics;

/// <summary>Where a death reaches the music player for its sting.</summary>
// One per world. The music player plugs itself in here; until it has, the call does nothing and is logged,
// rather than pretending that the sting played.
public sealed class DeathMusic
{
    /// <summary>The music player's PlaySting(track).</summary>
    public Action<int>? PlaySting { get; set; }

    public static DeathMusic For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new DeathMusic());
    }

    /// <summary>Plays the sting of a track through the music player, when the world has one.</summary>
    public static void Play(World world, int track)
    {
        if (For(world).PlaySting is { } play)
        {
            play(track);
        }
        else
        {
            world.Log.Info($"No music player: PlaySting({track}) skipped.");
        }
    }
}
