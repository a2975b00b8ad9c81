using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// <summary>Which kind of colour vision the level's meaning-carrying colours are shifted for.</summary>
public enum ColourVision
{
    /// <summary>The level's own colours.</summary>
    Normal,

    /// <summary>Red-weak or red-blind: red and green run together, red looks dark.</summary>
    Protan,

    /// <summary>Green-weak or green-blind, the most common kind: red, orange, yellow and green run together.</summary>
    Deutan,

    /// <summary>Blue-yellow: blue and green, yellow and pink run together.</summary>
    Tritan,
}

/// <summary>The language the game's texts are shown in: its own Chinese, or English from the table beside them.</summary>
public enum GameLanguage
{
    Chinese,
    English,
}

/// <summary>The help for the platforming a run can have had; the victory card names the ones used.</summary>
[Flags]
public enum Assists
{
    None = 0,
    Speed80 = 1,
    Speed60 = 2,
    Forgiving = 4,
    ToggleCrouch = 8,
    ToggleWalk = 16,
}

/// <summary>
/// The settings that make the game playable by more people, on the 辅助 page of the settings: the shapes and
/// numerals beside every colour that carries meaning (on by default), the colour-vision palette, and fewer
/// flashes and less motion, and the assists for the platforming (game speed, a longer grace for jumps, crouch and
/// walk as toggles), captions for the sounds of play, the text size and the language. One per
/// world; <see cref="Version"/> goes up with every change, so what draws from them can follow at once.
/// </summary>
public sealed class AccessSettings
{
    private bool _marks = true;
    private ColourVision _palette;
    private bool _calm;
    private int _gameSpeed = 100;
    private bool _forgiving;
    private bool _toggleCrouch;
    private bool _toggleWalk;
    private bool _captions;
    private int _textSize = 100;
    private GameLanguage _language;

    /// <summary>A shape on both pads of a teleporter pair, the channel's numeral on a switch and its bridge, the plates' own marks.</summary>
    public bool Marks
    {
        get => _marks;
        set => Change(ref _marks, value);
    }

    public ColourVision Palette
    {
        get => _palette;
        set => Change(ref _palette, Enum.IsDefined(value) ? value : ColourVision.Normal);
    }

    /// <summary>
    /// Fewer flashes and less motion: the teleport's flash becomes a soft fade, the camera stays where it is at
    /// the flag instead of gliding to it.
    /// </summary>
    public bool Calm
    {
        get => _calm;
        set => Change(ref _calm, value);
    }

    /// <summary>The game's speeds a player may choose, in per cent.</summary>
    public static IReadOnlyList<int> GameSpeeds { get; } = [100, 80, 60];

    /// <summary>How fast play runs, in per cent: 100, 80 or 60; anything else reads as 100.</summary>
    public int GameSpeed
    {
        get => _gameSpeed;
        set => Change(ref _gameSpeed, GameSpeeds.Contains(value) ? value : 100);
    }

    /// <summary>The time scale of play while it runs.</summary>
    public float PlaySpeed => _gameSpeed / 100f;

    /// <summary>A jump still works longer after an edge, and a press made longer before landing still counts.</summary>
    public bool Forgiving
    {
        get => _forgiving;
        set => Change(ref _forgiving, value);
    }

    /// <summary>The crouch key or button crouches at one press and stands at the next, instead of being held.</summary>
    public bool ToggleCrouch
    {
        get => _toggleCrouch;
        set => Change(ref _toggleCrouch, value);
    }

    /// <summary>The walk key walks at one press and runs at the next, instead of being held.</summary>
    public bool ToggleWalk
    {
        get => _toggleWalk;
        set => Change(ref _toggleWalk, value);
    }

    /// <summary>Captions for the sounds of play that tell the player something.</summary>
    public bool Captions
    {
        get => _captions;
        set => Change(ref _captions, value);
    }

    /// <summary>The text sizes a player may choose, in per cent.</summary>
    public static IReadOnlyList<int> TextSizes { get; } = [100, 125, 150];

    /// <summary>How large every text is drawn, in per cent of its own size: 100, 125 or 150; anything else reads as 100.</summary>
    public int TextSize
    {
        get => _textSize;
        set => Change(ref _textSize, TextSizes.Contains(value) ? value : 100);
    }

    /// <summary>Puts the text size where the renderer reads it.</summary>
    public void ApplyTextSize(World world) => Engine.UI.TextSize.Of(world).Scale = _textSize / 100f;

    public GameLanguage Language
    {
        get => _language;
        set => Change(ref _language, Enum.IsDefined(value) ? value : GameLanguage.Chinese);
    }

    /// <summary>Shows every text of the world, the ones on screen already included, in the chosen language.</summary>
    public void ApplyLanguage(World world) =>
        TextLanguage.Of(world).Use(_language == GameLanguage.English ? TextTable.English : null);

    /// <summary>The assists on now.</summary>
    public Assists InEffect =>
        (_gameSpeed == 80 ? Assists.Speed80 : _gameSpeed == 60 ? Assists.Speed60 : Assists.None)
        | (_forgiving ? Assists.Forgiving : Assists.None)
        | (_toggleCrouch ? Assists.ToggleCrouch : Assists.None)
        | (_toggleWalk ? Assists.ToggleWalk : Assists.None);

    /// <summary>Every assist that was on at some step of the run now being played.</summary>
    public Assists Used { get; private set; }

    /// <summary>A level starts (or starts again): nothing used yet.</summary>
    public void BeginRun() => Used = Assists.None;

    /// <summary>Play stepped with the assists on now; the character's controls call it at every step.</summary>
    public void NoteInEffect() => Used |= InEffect;

    /// <summary>The assists in words, for the victory card: "游戏速度 60%、宽松起跳"; empty for none.</summary>
    public static string Describe(Assists assists)
    {
        var parts = new List<string>();
        if (assists.HasFlag(Assists.Speed60))
        {
            parts.Add("游戏速度 60%");
        }
        else if (assists.HasFlag(Assists.Speed80))
        {
            parts.Add("游戏速度 80%");
        }

        if (assists.HasFlag(Assists.Forgiving))
        {
            parts.Add("宽松起跳");
        }

        if (assists.HasFlag(Assists.ToggleCrouch))
        {
            parts.Add("蹲下切换");
        }

        if (assists.HasFlag(Assists.ToggleWalk))
        {
            parts.Add("慢走切换");
        }

        return string.Join('、', parts);
    }

    public int Version { get; private set; }

    public static AccessSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new AccessSettings());
    }

    /// <summary>Reads the stored values; one that does not read keeps its default.</summary>
    public void Load(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Marks = prefs.GetInt(SavedKeys.AccessMarks, 1) != 0;
        Palette = Enum.TryParse<ColourVision>(prefs.GetString(SavedKeys.AccessPalette, nameof(ColourVision.Normal)), out var palette) && Enum.IsDefined(palette)
            ? palette
            : ColourVision.Normal;
        Calm = prefs.GetInt(SavedKeys.AccessCalm, 0) == 1;
        GameSpeed = prefs.GetInt(SavedKeys.AccessGameSpeed, 100);
        Forgiving = prefs.GetInt(SavedKeys.AccessForgiving, 0) == 1;
        ToggleCrouch = prefs.GetInt(SavedKeys.AccessToggleCrouch, 0) == 1;
        ToggleWalk = prefs.GetInt(SavedKeys.AccessToggleWalk, 0) == 1;
        Captions = prefs.GetInt(SavedKeys.AccessCaptions, 0) == 1;
        TextSize = prefs.GetInt(SavedKeys.AccessTextSize, 100);
        Language = Enum.TryParse<GameLanguage>(prefs.GetString(SavedKeys.Language, nameof(GameLanguage.Chinese)), out var language) && Enum.IsDefined(language)
            ? language
            : GameLanguage.Chinese;
    }

    public void Save(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(SavedKeys.AccessMarks, Marks ? 1 : 0);
        prefs.SetString(SavedKeys.AccessPalette, Palette.ToString());
        prefs.SetInt(SavedKeys.AccessCalm, Calm ? 1 : 0);
        prefs.SetInt(SavedKeys.AccessGameSpeed, GameSpeed);
        prefs.SetInt(SavedKeys.AccessForgiving, Forgiving ? 1 : 0);
        prefs.SetInt(SavedKeys.AccessToggleCrouch, ToggleCrouch ? 1 : 0);
        prefs.SetInt(SavedKeys.AccessToggleWalk, ToggleWalk ? 1 : 0);
        prefs.SetInt(SavedKeys.AccessCaptions, Captions ? 1 : 0);
        prefs.SetInt(SavedKeys.AccessTextSize, TextSize);
        prefs.SetString(SavedKeys.Language, Language.ToString());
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
