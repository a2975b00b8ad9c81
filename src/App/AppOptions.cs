namespace QiaoKuai.App;

/// <summary>What the command line asked for; kept in the world's singletons for the game to read.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until quit, window close or the input script's end.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame; null means real time in the window and 1/60 headless.</summary>
    public double? FixedDeltaTime { get; init; }

    /// <summary>Start in this level as if its icon were pressed.</summary>
    public int? Level { get; init; }

    /// <summary>The first scene: main (default), loading, showcase, bench, testroom, night (the lamps at night) or editor.</summary>
    public string? Scene { get; init; }

    public string? InputScript { get; init; }

    /// <summary>A user level's solution to play from the main scene: a shared file, or a level file with its solution beside it.</summary>
    public string? Solution { get; init; }

    public string? Screenshot { get; init; }

    public string? DataFolder { get; init; }

    public string? PreferencesFile { get; init; }

    public string? DumpScene { get; init; }

    public string? Report { get; init; }

    public bool Bench { get; init; }

    /// <summary>With --bench: only the block scene, with this many blocks.</summary>
    public int? Blocks { get; init; }

    /// <summary>With --bench --blocks: the blocks merged in cells, as static scenery is.</summary>
    public bool Merge { get; init; }

    /// <summary>Static scenery merged in cells (the menu's and each level's); false draws every piece on its own.</summary>
    public bool MergeScenery { get; init; } = true;

    /// <summary>4× multisampling of the 3D view; null keeps the renderer's default.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Sun shadows: off, on or high; null keeps the renderer's default.</summary>
    public string? Shadows { get; init; }

    /// <summary>Frames per second to hold to, 0 for as fast as it can; null keeps the default (60, or none for --bench).</summary>
    public int? FpsCap { get; init; }

    /// <summary>A desktop advert to show over the scene (DesktopAdDemo's kinds).</summary>
    public string? DemoAd { get; init; }

    /// <summary>The least important log lines kept and shown; the game's diagnostics are debug.</summary>
    public Engine.Diagnostics.LogLevel LogLevel { get; init; } = Engine.Diagnostics.LogLevel.Info;

    public static AppOptions Of(Engine.World world) =>
        world.Services.TryGet<AppOptions>(out var options) ? options : new AppOptions();
}
