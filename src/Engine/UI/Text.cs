using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines only break at newlines and may run past the sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped (the first line always shows).</summary>
    Truncate,

    /// <summary>Every line shows, past the top or bottom if need be.</summary>
    Overflow,
}

/// <summary>A string drawn with the game's CJK font inside its rectangle.</summary>
public sealed class Text : Graphic
{
    [SerializeField]
    private string _value = "";

    public Text() => Color = new Color(0.2f, 0.2f, 0.2f);

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Glyph size in canvas units (reference pixels at 1920×1080).</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Shrinks the size from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until the text fits.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>A drop shadow under the glyphs; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>The value as drawn, in the world's language (see <see cref="TextLanguage"/>).</summary>
    public string ShownValue => TextLanguage.ShownOf(this);

    // The last shown form and what it was made from, so an unchanged text costs no lookup.
    internal string? ShownFrom { get; private set; }

    internal TextLanguage? ShownBy { get; private set; }

    internal int ShownVersion { get; private set; }

    internal string? Shown { get; private set; }

    internal void Remember(string from, TextLanguage by, int version, string shown)
    {
        ShownFrom = from;
        ShownBy = by;
        ShownVersion = version;
        Shown = shown;
    }

    public override string ToString() => $"{base.ToString()} \"{_value}\"";
}
