using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>How a text is drawn: whether its lines spill out of its rectangle and how tall its glyphs are on screen.</summary>
/// <param name="Overflows">A line runs past the sides, or the lines do not all fit the height (some are cut).</param>
/// <param name="GlyphHeight">The glyphs' height in screen pixels at the world's screen size (after best fit).</param>
/// <param name="Lines">Lines the text needs at that size.</param>
public readonly record struct TextSight(bool Overflows, float GlyphHeight, int Lines);

/// <summary>
/// What the player can see of the UI, as the window would draw it: a graphic is seen when it is active in the
/// hierarchy, its colour's alpha times every canvas group above it is over <see cref="AlphaThreshold"/>, its
/// rectangle lies on the screen and no modal panel drawn after it covers it. Tests and checks ask this rather
/// than active flags, which say nothing of a box faded to nothing or hidden behind a dialog.
/// </summary>
public static class UiSight
{
    /// <summary>Below this effective alpha a graphic counts as not drawn.</summary>
    public const float AlphaThreshold = 0.05f;

    /// <summary>The alpha the graphic is drawn with: its colour's alpha and tint times every enabled canvas group above it.</summary>
    public static float EffectiveAlpha(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var alpha = graphic.DrawColor.A;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    alpha *= group.Alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>The screen rectangle of the graphic with the tree laid out now.</summary>
    public static Rect ScreenRect(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Canvas?.UpdateLayout();
        return graphic.RectTransform.ScreenRectUnsynced();
    }

    /// <summary>True when most of the rectangle (at least half of each side) lies on the world's screen.</summary>
    public static bool IsOnScreen(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (graphic.World is not { } world)
        {
            return false;
        }

        var r = ScreenRect(graphic);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        var visibleWidth = Math.Min(r.XMax, world.Screen.Width) - Math.Max(r.XMin, 0f);
        var visibleHeight = Math.Min(r.YMax, world.Screen.Height) - Math.Max(r.YMin, 0f);
        return visibleWidth >= r.Width * 0.5f && visibleHeight >= r.Height * 0.5f;
    }

    /// <summary>The modal panel drawn after the graphic whose rectangle covers the graphic's centre, if any.</summary>
    public static UiPanel? CoveredBy(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (graphic.World is not { } world)
        {
            return null;
        }

        var order = DrawingOrder(world);
        var index = order.FindIndex(e => e.Graphic == graphic);
        if (index < 0)
        {
            return null;
        }

        var centre = ScreenRect(graphic).Center;
        var checkedPanels = new HashSet<UiPanel>();
        for (var i = index + 1; i < order.Count; i++)
        {
            var above = order[i];
            if (above.Alpha * above.Graphic.DrawColor.A <= AlphaThreshold)
            {
                continue;
            }

            for (var t = above.Graphic.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiPanel>() is { IsActiveAndEnabled: true, Modal: true } panel && checkedPanels.Add(panel)
                    && !graphic.Transform.IsChildOf(panel.Transform) && t is RectTransform rt && rt.GetScreenRect().Contains(centre))
                {
                    return panel;
                }
            }
        }

        return null;
    }

    /// <summary>Why the graphic is not seen ("inactive", "alpha 0.00", "off screen", "covered by …"), or null when it is seen.</summary>
    public static string? WhyNotSeen(Graphic? graphic)
    {
        if (graphic is null || graphic.IsDestroyed)
        {
            return "gone";
        }

        if (!graphic.IsActiveAndEnabled)
        {
            return "inactive";
        }

        var alpha = EffectiveAlpha(graphic);
        if (alpha <= AlphaThreshold)
        {
            return $"alpha {alpha:0.00}";
        }

        if (!IsOnScreen(graphic))
        {
            return $"off screen at {ScreenRect(graphic)}";
        }

        return CoveredBy(graphic) is { } panel ? $"covered by {panel.SceneObject.Name}" : null;
    }

    /// <summary>True when the player sees the graphic.</summary>
    public static bool IsSeen(Graphic? graphic) => WhyNotSeen(graphic) is null;

    /// <summary>True when some graphic on the object or below it is seen (a button is seen by its picture or its caption).</summary>
    public static bool IsSeen(SceneObject? o) => o is { IsDestroyed: false } && o.GetComponentsInChildren<Graphic>().Any(IsSeen);

    /// <summary>How the text is laid out at the world's screen size with these glyph advances.</summary>
    public static TextSight Measure(Text text, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        var rect = ScreenRect(text);
        var scale = MathF.Max(1e-4f, MathF.Abs(text.Transform.LossyScale.Y));
        // As the renderer lays it out: in the world's language, at the player's text size.
        var textScale = text.World is { } world && world.Services.TryGet<TextSize>(out var sized) ? sized.Scale : 1f;
        var block = TextSize.Layout(text, rect, scale, textScale, metrics);
        var shown = text.ShownValue;
        if (shown.Length == 0)
        {
            return new TextSight(false, block.FontSize, 0);
        }

        var size = block.FontSize;
        var wrapWidth = text.HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        var lines = TextLayout.BreakLines(shown, size, wrapWidth, metrics);
        const float slack = 1f;
        var tooWide = lines.Any(l => l.Width > rect.Width + slack);
        var lineHeight = size * metrics.LineHeight * text.LineSpacing;
        var height = ((lines.Count - 1) * lineHeight) + size;
        var tooHigh = height > rect.Height + slack;
        return new TextSight(tooWide || tooHigh, size, lines.Count);
    }

    private static List<UiElement> DrawingOrder(World world)
    {
        var canvases = new List<Canvas>();
        UiTree.CollectCanvases(world, canvases);
        UiTree.Layout(canvases);
        var order = new List<UiElement>();
        foreach (var c in canvases)
        {
            UiTree.CollectElements(c, order);
        }

        return order;
    }

    /// <summary>The centre of a rectangle, for callers that point at what they found.</summary>
    public static Vector2 Centre(Graphic graphic) => ScreenRect(graphic).Center;
}
