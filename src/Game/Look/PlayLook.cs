using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Audio;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Look;

/// <summary>
/// Gives a level its world's look and music while its play copy is up: the world's sky, sun (colour, strength and
/// angle), ambient light and fog, and its variation of the theme. When the last play copy goes, the look and
/// theme from before the first come back (the menu's island on its shallow sea). A retry's fresh copy starts
/// before the old one goes, so the look never flickers back.
/// </summary>
public sealed class PlayLook : Behaviour
{
    /// <summary>
    /// No flat sea while a level plays: the world's far ground (laid by the level's dressing) covers everything
    /// below out past the far clip, and a sea under it would only be drawn over.
    /// </summary>
    public float? SeaHeight;

    /// <summary>Sun shadows reach over the level, not down to the land far below, which would only pay for them.</summary>
    public float ShadowDistance = 42f;

    /// <summary>The world whose look is up: that of the level being played, set when the copy comes up.</summary>
    public WorldLook Current { get; private set; } = Worlds.All[0];

    protected override void OnEnable()
    {
        var world = World!;
        var look = RenderSettings.Of(world);
        var sun = Light.FindSun(world);
        var saved = world.Services.GetOrAdd(static () => new Saved());
        saved.Before ??= Before.Of(look, sun);

        var level = world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>()?.GuanShu ?? 1;
        Current = Worlds.Of(level);
        Apply(Current, look, sun);
        Musice_BaoLiu.SetTheme(world, MusicTracks.WorldTheme(world, Current.Index, Current.Transpose, Current.Tempo, Current.LeadVoice));
        look.SeaHeight = SeaHeight;
        look.ShadowDistance = ShadowDistance;
    }

    protected override void OnDisable()
    {
        var world = World!;
        foreach (var other in world.FindObjectsOfType<PlayLook>())
        {
            if (!ReferenceEquals(other, this) && other.IsActiveAndEnabled)
            {
                return;
            }
        }

        if (world.Services.TryGet<Saved>(out var saved) && saved.Before is { } before)
        {
            saved.Before = null;
            before.Restore(RenderSettings.Of(world), Light.FindSun(world));
            Musice_BaoLiu.SetTheme(world, MusicTracks.For(world).Tracks[0]);
        }
    }

    /// <summary>Puts a world's sky, sun, ambient light and fog into the render settings and the sun.</summary>
    public static void Apply(WorldLook w, RenderSettings look, Light? sun)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(look);
        look.SkyTopColor = w.SkyTop;
        look.SkyBottomColor = w.SkyBottom;
        look.FogColor = w.Fog;
        look.FogStartDistance = w.FogStart;
        look.FogEndDistance = w.FogEnd;
        look.AmbientSkyColor = w.AmbientSky;
        look.AmbientEquatorColor = w.AmbientEquator;
        look.AmbientGroundColor = w.AmbientGround;
        look.AmbientIntensity = w.AmbientIntensity;
        look.PointLightIntensity = w.LampIntensity;
        look.SunColor = w.SunDisc;
        look.SunSize = w.SunSize;
        look.CloudCount = w.CloudCount;
        look.CloudColor = w.CloudColor;
        look.CloudShadeColor = w.CloudShade;
        look.SeaColor = w.Sea;
        if (sun is not null)
        {
            sun.Color = w.SunColor;
            sun.Intensity = w.SunIntensity;
            sun.Transform.EulerAngles = w.SunAngles;
        }
    }

    private sealed record Before(WorldLook Look, float? SeaHeight, float ShadowDistance)
    {
        public static Before Of(RenderSettings look, Light? sun) => new(
            new WorldLook
            {
                Index = -1,
                Name = "",
                SkyTop = look.SkyTopColor,
                SkyBottom = look.SkyBottomColor,
                Fog = look.FogColor,
                FogStart = look.FogStartDistance,
                FogEnd = look.FogEndDistance,
                AmbientSky = look.AmbientSkyColor,
                AmbientEquator = look.AmbientEquatorColor,
                AmbientGround = look.AmbientGroundColor,
                AmbientIntensity = look.AmbientIntensity,
                LampIntensity = look.PointLightIntensity,
                SunColor = sun?.Color ?? Color.White,
                SunIntensity = sun?.Intensity ?? 1f,
                SunAngles = sun?.Transform.EulerAngles ?? default,
                SunDisc = look.SunColor,
                SunSize = look.SunSize,
                CloudCount = look.CloudCount,
                CloudColor = look.CloudColor,
                CloudShade = look.CloudShadeColor,
                Sea = look.SeaColor,
                Ground = GroundKind.HillsAndSea,
                GroundLow = Color.White,
                GroundHigh = Color.White,
                Tints = new Dictionary<string, Color>(),
                PageTint = Color.White,
                TitleTint = Color.White,
            },
            look.SeaHeight, look.ShadowDistance);

        public void Restore(RenderSettings look, Light? sun)
        {
            Apply(Look, look, sun);
            look.SeaHeight = SeaHeight;
            look.ShadowDistance = ShadowDistance;
        }
    }

    /// <summary>The world's look from before its first play copy, while one is up.</summary>
    private sealed class Saved
    {
        public Before? Before { get; set; }
    }
}
