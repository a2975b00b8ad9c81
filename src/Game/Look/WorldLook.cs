using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Look;

/// <summary>
/// One world's look: its sky and sun, its fog and ambient light, the ground far below, the colours of the level's
/// tiles and blocks, the dressing it places, its music and the tint of its page in the level select. The sun's
/// colour and intensity and the ambient intensity are the knobs a night turns down so the lamps carry the path.
/// </summary>
public sealed record WorldLook
{
    public required int Index { get; init; }

    /// <summary>The world's name as the level select shows it ("青青草原").</summary>
    public required string Name { get; init; }

    public required Color SkyTop { get; init; }

    public required Color SkyBottom { get; init; }

    public required Color Fog { get; init; }

    public float FogStart { get; init; } = 35f;

    public float FogEnd { get; init; } = 190f;

    public required Color AmbientSky { get; init; }

    public required Color AmbientEquator { get; init; }

    public required Color AmbientGround { get; init; }

    public float AmbientIntensity { get; init; } = 0.85f;

    /// <summary>The sun's light: colour, intensity and where it points (Euler degrees; the disc shows where it comes from).</summary>
    public required Color SunColor { get; init; }

    public float SunIntensity { get; init; } = 0.8f;

    /// <summary>How strongly the lamps light what is near them: a touch by day, the path's light at night.</summary>
    public float LampIntensity { get; init; } = 0.35f;

    public required Vector3 SunAngles { get; init; }

    /// <summary>The disc drawn in the sky, and its angular radius.</summary>
    public required Color SunDisc { get; init; }

    public float SunSize { get; init; } = 2.2f;

    public int CloudCount { get; init; } = 9;

    public Color CloudColor { get; init; } = Color.White;

    public Color CloudShade { get; init; } = Color.ParseHex("C9D8EC");

    public required Color Sea { get; init; }

    public required GroundKind Ground { get; init; }

    /// <summary>The ground's colour in its hollows and on its tops.</summary>
    public required Color GroundLow { get; init; }

    public required Color GroundHigh { get; init; }

    /// <summary>The colours of the level's pieces, by material name (a tile, a block, a wall, the land, grass…); others keep theirs.</summary>
    public required IReadOnlyDictionary<string, Color> Tints { get; init; }

    /// <summary>The level select's page: its card and its title band.</summary>
    public required Color PageTint { get; init; }

    public required Color TitleTint { get; init; }

    /// <summary>The music's variation: semitones up or down, a tempo factor, and the lead's voice.</summary>
    public int Transpose { get; init; }

    public double Tempo { get; init; } = 1.0;

    public int LeadVoice { get; init; }

    /// <summary>The tile colour meaning-carrying pieces sit on (pairs, plates): the colour tests hold them apart from it.</summary>
    public Color Tile => Tints.TryGetValue("DiZhuan", out var c) ? c : Color.White;
}
