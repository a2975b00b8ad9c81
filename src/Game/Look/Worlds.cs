using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Look;

/// <summary>
/// The three worlds of eight levels each: levels 1 to 8 the meadow, 9 to 16 the dunes at sunset, 17 to 24 the
/// snowfield under the night sky. A level's world follows from its number alone; levels past the last world
/// (and the player's own levels, numbered 0) stand in the first or the last.
/// </summary>
public static class Worlds
{
    public const int LevelsPerWorld = 8;

    private static readonly Color MeadowSky = Color.ParseHex("D6E8F7");

    public static IReadOnlyList<WorldLook> All { get; } =
    [
        new WorldLook
        {
            Index = 0,
            Name = "青青草原",
            SkyTop = Color.ParseHex("5B9BE6"),
            SkyBottom = MeadowSky,
            Fog = MeadowSky,
            AmbientSky = Color.ParseHex("9DB4D6"),
            AmbientEquator = Color.ParseHex("8A8F99"),
            AmbientGround = Color.ParseHex("6B625A"),
            SunColor = Color.ParseHex("FFF4E0"),
            SunAngles = new Vector3(52f, -35f, 0f),
            SunDisc = Color.ParseHex("FFF6DA"),
            Sea = Color.ParseHex("4E9FD0"),
            Ground = GroundKind.HillsAndSea,
            GroundLow = Color.ParseHex("D9CF94"),
            GroundHigh = Color.ParseHex("6FB35A"),
            Tints = new Dictionary<string, Color>(StringComparer.Ordinal)
            {
                // The meadow's pieces as they always were; only the land far below becomes the sea.
                ["DiZhuan"] = new Color(0.55f, 0.78f, 0.42f),
                ["MuKuai"] = new Color(0.96f, 0.66f, 0.3f),
                ["QiangBi"] = new Color(0.82f, 0.8f, 0.86f),
                ["DiBan"] = Color.ParseHex("4E9FD0"),
            },
            PageTint = Color.ParseHex("F3F8E8"),
            TitleTint = Color.ParseHex("3E9B4F"),
        },
        new WorldLook
        {
            Index = 1,
            Name = "落日沙丘",
            SkyTop = Color.ParseHex("4B4F9C"),
            SkyBottom = Color.ParseHex("FFB98A"),
            Fog = Color.ParseHex("F7B58C"),
            AmbientSky = Color.ParseHex("B49AC0"),
            AmbientEquator = Color.ParseHex("C9987A"),
            AmbientGround = Color.ParseHex("7A5A44"),
            AmbientIntensity = 0.8f,
            SunColor = Color.ParseHex("FFC48A"),
            SunIntensity = 0.85f,
            // Low in front of the start view, so the sun sets over the level and the shadows fall long toward the player.
            SunAngles = new Vector3(9f, 200f, 0f),
            SunDisc = Color.ParseHex("FFD69A"),
            SunSize = 3.2f,
            CloudCount = 6,
            CloudColor = Color.ParseHex("FFD9C2"),
            CloudShade = Color.ParseHex("C98AA0"),
            Sea = Color.ParseHex("D9A36A"),
            Ground = GroundKind.Dunes,
            GroundLow = Color.ParseHex("C98A58"),
            GroundHigh = Color.ParseHex("F2C98A"),
            Tints = new Dictionary<string, Color>(StringComparer.Ordinal)
            {
                ["DiZhuan"] = Color.ParseHex("EEB76E"),
                ["MuKuai"] = Color.ParseHex("C8643E"),
                ["QiangBi"] = Color.ParseHex("D9BFA0"),
                ["DiBan"] = Color.ParseHex("D9A36A"),
                ["Cube"] = Color.ParseHex("5FA8C8"),
                ["Grass"] = Color.ParseHex("B8A64E"),
                ["Stem"] = Color.ParseHex("9C8E45"),
                ["Ye"] = Color.ParseHex("8E9A48"),
                ["Ye2"] = Color.ParseHex("A3A552"),
            },
            PageTint = Color.ParseHex("FCEBD9"),
            TitleTint = Color.ParseHex("D8703A"),
            Transpose = -3,
            Tempo = 0.9,
            LeadVoice = 1,
        },
        new WorldLook
        {
            Index = 2,
            Name = "星空雪原",
            SkyTop = Color.ParseHex("0A0F2E"),
            SkyBottom = Color.ParseHex("35407A"),
            Fog = Color.ParseHex("2E3870"),
            FogEnd = 200f,
            AmbientSky = Color.ParseHex("7F90D8"),
            AmbientEquator = Color.ParseHex("5A6092"),
            AmbientGround = Color.ParseHex("3A3C5A"),
            AmbientIntensity = 0.5f,
            // The moon: pale, weak and high; the lamps along the path carry the light.
            SunColor = Color.ParseHex("B8C8FF"),
            SunIntensity = 0.35f,
            LampIntensity = 1.6f,
            SunAngles = new Vector3(13f, 160f, 0f),
            SunDisc = Color.ParseHex("EEF2FF"),
            SunSize = 1.8f,
            CloudCount = 4,
            CloudColor = Color.ParseHex("4A5590"),
            CloudShade = Color.ParseHex("252C58"),
            Sea = Color.ParseHex("C9D6F2"),
            Ground = GroundKind.Snowfield,
            GroundLow = Color.ParseHex("A9B9E6"),
            GroundHigh = Color.ParseHex("F4F7FF"),
            Tints = new Dictionary<string, Color>(StringComparer.Ordinal)
            {
                ["DiZhuan"] = Color.ParseHex("8E90F8"),
                ["MuKuai"] = Color.ParseHex("C98FD8"),
                ["QiangBi"] = Color.ParseHex("8C96BE"),
                ["DiBan"] = Color.ParseHex("DCE5FA"),
                ["Cube"] = Color.ParseHex("F0C060"),
                ["Grass"] = Color.ParseHex("7FB0A8"),
                ["Stem"] = Color.ParseHex("5F8F88"),
                ["Ye"] = Color.ParseHex("3F7A6A"),
                ["Ye2"] = Color.ParseHex("EAF0FF"),
            },
            PageTint = Color.ParseHex("DDE2F6"),
            TitleTint = Color.ParseHex("3A4690"),
            Transpose = 2,
            Tempo = 0.8,
            LeadVoice = 2,
        },
    ];

    /// <summary>The world of level n, counted from 0 (the player's own levels and anything below 1 stand in the first).</summary>
    public static int IndexOf(int level) => level < 1 ? 0 : Math.Min((level - 1) / LevelsPerWorld, All.Count - 1);

    public static WorldLook Of(int level) => All[IndexOf(level)];

    /// <summary>The first level of world w (from 0).</summary>
    public static int FirstLevel(int world) => (world * LevelsPerWorld) + 1;

    /// <summary>The last level of world w: finishing it opens the next world.</summary>
    public static int LastLevel(int world) => (world + 1) * LevelsPerWorld;

    /// <summary>
    /// A world is open once the last level of the world before it is finished (the first always is): the same
    /// rule that opens level k once k − 1 is finished, seen a world at a time, so the saved highest level stays
    /// the only key.
    /// </summary>
    public static bool IsOpen(int world, int highestFinished) => world <= 0 || highestFinished >= LastLevel(world - 1);
}
