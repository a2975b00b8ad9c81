using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// The player's text size: every text is drawn this many times its own size (1 … 2) and shrinks back, no
/// further than its own size, where the larger one would not fit its box (a text that already fits itself to
/// its box keeps its own smallest size). One per world; the renderer and the tests lay text out through
/// <see cref="Layout"/>, so what is checked is what is drawn.
/// </summary>
public sealed class TextSize
{
    public const float MinScale = 1f;
    public const float MaxScale = 2f;

    private float _scale = 1f;

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    public static TextSize Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new TextSize());
    }

    /// <summary>
    /// A text laid out in its rectangle (in the same units as <paramref name="pixelsPerUnit"/> turns its font size
    /// into) at the given text size.
    /// </summary>
    public static TextBlock Layout(Text text, Rect rect, float pixelsPerUnit, float scale, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(text);
        scale = float.IsFinite(scale) ? Math.Clamp(scale, MinScale, MaxScale) : 1f;
        var grown = scale > 1f + 1e-4f;
        var smallest = text.BestFit ? text.MinFontSize : text.FontSize;
        return TextLayout.Layout(text.ShownValue, rect, text.FontSize * scale * pixelsPerUnit, text.Alignment, text.LineSpacing,
            text.HorizontalOverflow, text.VerticalOverflow, metrics, text.BestFit || grown, smallest * pixelsPerUnit);
    }
}
