namespace QiaoKuai.Engine.Rendering;

/// <summary>How the shadows are drawn: none, the usual ones, or the finest the renderer has.</summary>
public enum ShadowQuality
{
    Off,
    On,
    High,
}

/// <summary>
/// How the player wants the window drawn: full screen or windowed, multisampling, shadow quality. One per world;
/// the game keeps it between runs and the desktop host applies it at the start of every frame, so a change shows
/// at once, without a restart. <see cref="Version"/> goes up with every change, for whoever stores it.
/// </summary>
public sealed class DisplaySettings
{
    private bool _fullscreen;
    private bool _msaa;
    private ShadowQuality _shadows = ShadowQuality.On;

    public bool Fullscreen
    {
        get => _fullscreen;
        set => Change(ref _fullscreen, value);
    }

    /// <summary>4× multisampling of the 3D view; off by default, since on a software rasteriser it costs about 2.5× a frame.</summary>
    public bool Msaa
    {
        get => _msaa;
        set => Change(ref _msaa, value);
    }

    public ShadowQuality Shadows
    {
        get => _shadows;
        set => Change(ref _shadows, Enum.IsDefined(value) ? value : ShadowQuality.On);
    }

    public int Version { get; private set; }

    /// <summary>The world's settings, made with the defaults on first use.</summary>
    public static DisplaySettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new DisplaySettings());
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
