namespace QiaoKuai.Engine.Audio;

/// <summary>
/// What the player hears, one per world: a master volume over every source (independent of their mute
/// flags) and a pause for all sources that do not ignore it.
/// </summary>
public sealed class AudioListener
{
    private float _volume = 1f;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Pause { get; set; }

    /// <summary>The listener of the world ticking on this thread.</summary>
    public static AudioListener Current => Of(World.Current);

    public static AudioListener Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new AudioListener());
    }
}
