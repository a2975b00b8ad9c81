namespace QiaoKuai.Engine.Audio;

/// <summary>Which of the player's volumes a source answers to besides the master volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// What the player hears, one per world: a master volume over every source (independent of their mute
/// flags), a volume for music and one for effects, and a pause for all sources that do not ignore it.
/// </summary>
public sealed class AudioListener
{
    private float _volume = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 to 1, over the sources of <see cref="AudioGroup.Music"/>.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 to 1, over the sources of <see cref="AudioGroup.Effects"/>.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The master volume times the group's.</summary>
    public float VolumeOf(AudioGroup group) => _volume * (group == AudioGroup.Music ? _music : _effects);

    public bool Pause { get; set; }

    /// <summary>The listener of the world ticking on this thread.</summary>
    public static AudioListener Current => Of(World.Current);

    public static AudioListener Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new AudioListener());
    }
}
