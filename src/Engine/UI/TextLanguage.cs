namespace QiaoKuai.Engine.UI;

/// <summary>Turns a text as the game writes it into the text shown in the player's language.</summary>
public interface ITextTranslator
{
    /// <summary>The shown text for <paramref name="source"/>; the source itself when there is nothing to change.</summary>
    string Translate(string source);
}

/// <summary>
/// The language texts are shown in. The game writes every text in its own language; what is drawn and
/// measured goes through <see cref="ShownOf(Text)"/>, so a change of language reaches every text at once,
/// the ones of panels built long ago included, and switching back shows the game's own texts again. One per
/// world. Lookups are remembered: a text that stays the same costs a comparison a frame and no allocation.
/// </summary>
public sealed class TextLanguage
{
    // A clock or a countdown makes a new string every frame; past this many remembered ones the memory starts over.
    private const int MaxRemembered = 4096;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _remembered = new(StringComparer.Ordinal);
    private ITextTranslator? _translator;

    /// <summary>Goes up with every change of translator, so what keeps a shown text knows to ask again.</summary>
    public int Version { get; private set; }

    /// <summary>The translator in use; null shows the game's own texts.</summary>
    public ITextTranslator? Translator => _translator;

    public static TextLanguage Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new TextLanguage());
    }

    /// <summary>Shows every text through <paramref name="translator"/> from now on (null: the game's own texts).</summary>
    public void Use(ITextTranslator? translator)
    {
        lock (_gate)
        {
            if (ReferenceEquals(translator, _translator))
            {
                return;
            }

            _translator = translator;
            _remembered.Clear();
            Version++;
        }
    }

    /// <summary>The shown form of any string (a toast's, a caption's).</summary>
    public string Show(string? source)
    {
        if (string.IsNullOrEmpty(source))
        {
            return "";
        }

        lock (_gate)
        {
            if (_translator is not { } translator)
            {
                return source;
            }

            if (_remembered.TryGetValue(source, out var shown))
            {
                return shown;
            }

            if (_remembered.Count >= MaxRemembered)
            {
                _remembered.Clear();
            }

            shown = translator.Translate(source);
            _remembered[source] = shown;
            return shown;
        }
    }

    /// <summary>What the text draws: its value in the world's language (its own value outside a world).</summary>
    public static string ShownOf(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = text.Value;
        if (value.Length == 0 || text.World is not { } world || !world.Services.TryGet<TextLanguage>(out var language) || language._translator is null)
        {
            return value;
        }

        // The kept form is good only for the same value, shown by the same language at the same version.
        if (ReferenceEquals(value, text.ShownFrom) && ReferenceEquals(language, text.ShownBy) && text.ShownVersion == language.Version && text.Shown is { } kept)
        {
            return kept;
        }

        var shown = language.Show(value);
        text.Remember(value, language, language.Version, shown);
        return shown;
    }
}
