using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The colours that carry meaning in a level, and what each becomes in the palettes for the three common kinds of
/// colour vision. Teleporter pairs take one of six hues (the level's own blue, orange, yellow, red, green and
/// purple); the once plate and the toggle plate have their own. A palette keeps every colour of a group apart for
/// the eyes it is made for (the palette tests hold each pair of them to a colour difference), while staying near
/// enough to the level's own colour that "the orange pair" is still orange-ish.
/// </summary>
public static class LevelPalette
{
    /// <summary>The six pair hues as the levels and the editor's swatches write them.</summary>
    public static IReadOnlyList<Color> PairHues { get; } =
    [
        Color.ParseHex("3399FF"), Color.ParseHex("FF9922"), Color.ParseHex("FFDD33"),
        Color.ParseHex("EE3344"), Color.ParseHex("4CAF50"), Color.ParseHex("AB47BC"),
    ];

    /// <summary>The once plate's yellow and the toggle plate's cyan.</summary>
    public static IReadOnlyList<Color> PlateHues { get; } = [new Color(1f, 0.85f, 0.1f), new Color(0.2f, 0.85f, 0.9f)];

    private static readonly Dictionary<ColourVision, Color[]> Pairs = new()
    {
        [ColourVision.Protan] = Hex("0072D5", "F28D16", "FFEC3D", "CF1D3B", "00B06D", "CF84B8"),
        [ColourVision.Deutan] = Hex("007BDF", "DF9A15", "FFFF31", "C40013", "0AB461", "CF7CE8"),
        [ColourVision.Tritan] = Hex("215FA0", "EA9600", "FFF34E", "E70637", "74EE8A", "AB48FA"),
    };

    // A colour further than this (in 0 … 1 RGB) from every pair hue is not a pair hue: it is left alone.
    private const float NearEnough = 0.35f;

    /// <summary>The six pair colours of a palette, in the order of <see cref="PairHues"/>.</summary>
    public static IReadOnlyList<Color> PairsOf(ColourVision palette) => Pairs.TryGetValue(palette, out var shifted) ? shifted : PairHues;

    /// <summary>The two plate colours of a palette; the yellow and the cyan stay apart for every kind of eye.</summary>
    public static IReadOnlyList<Color> PlatesOf(ColourVision palette) => PlateHues;

    /// <summary>A teleporter pair's colour as the palette shows it; alpha is kept, a colour that is no pair hue is kept.</summary>
    public static Color Pair(ColourVision palette, Color colour)
    {
        if (palette == ColourVision.Normal)
        {
            return colour;
        }

        var best = -1;
        var bestDistance = NearEnough * NearEnough;
        for (var k = 0; k < PairHues.Count; k++)
        {
            var h = PairHues[k];
            var d = Square(h.R - colour.R) + Square(h.G - colour.G) + Square(h.B - colour.B);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }

        return best < 0 ? colour : PairsOf(palette)[best].WithAlpha(colour.A);
    }

    /// <summary>The pair colour as the world's palette shows it.</summary>
    public static Color Pair(World world, Color colour) => Pair(AccessSettings.Of(world).Palette, colour);

    private static float Square(float v) => v * v;

    private static Color[] Hex(params string[] hex) => [.. hex.Select(h => Color.ParseHex(h))];
}
