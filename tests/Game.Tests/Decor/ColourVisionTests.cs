using System.Numerics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>
/// Every pair of meaning-carrying colours stays apart in every palette, for the eyes the palette is made for:
/// each colour is put through a simulation of that kind of colour vision (the full-strength matrices of
/// Machado, Oliveira and Fernandes, 2009, on linear RGB) and the two are compared in CIELAB (CIE76 ΔE).
/// </summary>
public class ColourVisionTests
{
    /// <summary>ΔE76 of 20 is a difference no one misses at a glance; the palettes keep at least this much.</summary>
    private const double Threshold = 20.0;

    /// <summary>A mark on a tile is told from the tile at a smaller difference than two marks from each other.</summary>
    private const double TileThreshold = 12.0;

    private static readonly Dictionary<ColourVision, double[,]> Simulation = new()
    {
        [ColourVision.Normal] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [ColourVision.Protan] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [ColourVision.Deutan] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [ColourVision.Tritan] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    public static TheoryData<ColourVision> Palettes => [.. Enum.GetValues<ColourVision>()];

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>The colour as an eye of that kind sees it, in CIELAB (D65).</summary>
    private static Vector3 Seen(Color colour, ColourVision eye)
    {
        double[] l = [Linear(colour.R), Linear(colour.G), Linear(colour.B)];
        var m = Simulation[eye];
        var s = new double[3];
        for (var r = 0; r < 3; r++)
        {
            s[r] = Math.Clamp((m[r, 0] * l[0]) + (m[r, 1] * l[1]) + (m[r, 2] * l[2]), 0, 1);
        }

        var x = ((0.4124 * s[0]) + (0.3576 * s[1]) + (0.1805 * s[2])) / 0.95047;
        var y = (0.2126 * s[0]) + (0.7152 * s[1]) + (0.0722 * s[2]);
        var z = ((0.0193 * s[0]) + (0.1192 * s[1]) + (0.9505 * s[2])) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return new Vector3((float)((116 * F(y)) - 16), (float)(500 * (F(x) - F(y))), (float)(200 * (F(y) - F(z))));
    }

    private static IEnumerable<string> TooClose(IReadOnlyList<Color> colours, ColourVision eye, string group)
    {
        for (var i = 0; i < colours.Count; i++)
        {
            for (var j = i + 1; j < colours.Count; j++)
            {
                var delta = Vector3.Distance(Seen(colours[i], eye), Seen(colours[j], eye));
                if (delta < Threshold)
                {
                    yield return $"{group} {colours[i].ToHex()} and {colours[j].ToHex()}: ΔE {delta:0.0}";
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void EveryPairOfMeaningCarryingColours_StaysApart_ForTheEyesThePaletteIsMadeFor(ColourVision palette)
    {
        var close = TooClose(LevelPalette.PairsOf(palette), palette, "teleporter pairs")
            .Concat(TooClose(LevelPalette.PlatesOf(palette), palette, "plates"))
            .ToList();
        Assert.True(close.Count == 0, string.Join('\n', close));
    }

    public static TheoryData<ColourVision, int> PalettesInWorlds()
    {
        var data = new TheoryData<ColourVision, int>();
        foreach (var palette in Enum.GetValues<ColourVision>())
        {
            foreach (var world in Game.Look.Worlds.All)
            {
                data.Add(palette, world.Index);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PalettesInWorlds))]
    public void EveryMeaningCarryingColour_StandsApartFromTheWorldsTiles_InEveryWorld(ColourVision palette, int world)
    {
        // Teleporter pads and plates stand on the world's floor tiles: every world keeps them apart from the tile
        // they stand on, for the eyes each palette is made for.
        var look = Game.Look.Worlds.All[world];
        var tile = look.Tile;
        var close = LevelPalette.PairsOf(palette).Concat(LevelPalette.PlatesOf(palette))
            .Select(c => (c, delta: Vector3.Distance(Seen(c, palette), Seen(tile, palette))))
            .Where(p => p.delta < TileThreshold)
            .Select(p => $"{look.Name} {palette}: tile {tile.ToHex()} and {p.c.ToHex()}: ΔE {p.delta:0.0}")
            .ToList();

        Assert.True(close.Count == 0, string.Join('\n', close));
    }

    [Fact]
    public void TheLevelsOwnPairColours_DoRunTogether_ForAGreenWeakEye()
    {
        // Why the palettes are there at all: the normal palette fails the deutan eye (red and green).
        Assert.NotEmpty(TooClose(LevelPalette.PairsOf(ColourVision.Normal), ColourVision.Deutan, "pairs"));
    }

    [Theory]
    [InlineData("3399FFFF", 0)] // the levels' blue
    [InlineData("33D9FFFF", 0)] // the editor's blue swatch
    [InlineData("FF9922FF", 1)]
    [InlineData("FF9800FF", 1)]
    [InlineData("FFDD33FF", 2)]
    [InlineData("EE3344FF", 3)]
    [InlineData("F44336FF", 3)]
    [InlineData("4CAF50FF", 4)]
    [InlineData("AB47BCFF", 5)]
    public void ALevelsPairColour_TakesItsHuesPlace_InEachPalette(string level, int hue)
    {
        var colour = Color.ParseHex(level);
        Assert.Equal(colour, LevelPalette.Pair(ColourVision.Normal, colour));
        foreach (var palette in new[] { ColourVision.Protan, ColourVision.Deutan, ColourVision.Tritan })
        {
            Assert.Equal(LevelPalette.PairsOf(palette)[hue].ToHex(), LevelPalette.Pair(palette, colour).ToHex());
        }
    }

    [Fact]
    public void AColourThatIsNoPairHue_IsLeftAlone_AndAlphaIsKept()
    {
        Assert.Equal(Color.White, LevelPalette.Pair(ColourVision.Deutan, Color.White));
        Assert.Equal(0.5f, LevelPalette.Pair(ColourVision.Tritan, Color.ParseHex("3399FF").WithAlpha(0.5f)).A);
    }
}
