using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Look;

/// <summary>The game's bright toy daylight, shared by the menu, the play template, the test room and the showcase.</summary>
public static class GameLook
{
    /// <summary>
    /// Sky gradient with the sun and a few clouds, fog between the two distances, sky-tinted ambient light, sun
    /// shadows, and the sea out to the horizon at <paramref name="seaHeight"/> (under the menu's island; far
    /// below a level, under its land).
    /// </summary>
    public static RenderSettings Apply(World world, float fogStart = 25f, float fogEnd = 140f, float seaHeight = -1.2f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var look = RenderSettings.Of(world);
        look.SkyTopColor = Color.ParseHex("5B9BE6");
        look.SkyBottomColor = Color.ParseHex("D6E8F7");
        look.FogColor = Color.ParseHex("D6E8F7");
        look.Fog = true;
        look.FogStartDistance = fogStart;
        look.FogEndDistance = fogEnd;
        look.AmbientSkyColor = Color.ParseHex("9DB4D6");
        look.AmbientEquatorColor = Color.ParseHex("8A8F99");
        look.AmbientGroundColor = Color.ParseHex("6B625A");
        look.AmbientIntensity = 0.85f;
        look.SunInSky = true;
        look.SunColor = Color.ParseHex("FFF6DA");
        look.CloudCount = 9;
        look.CloudColor = Color.White;
        look.CloudShadeColor = Color.ParseHex("C9D8EC");
        look.SeaHeight = seaHeight;
        look.SeaColor = Color.ParseHex("5AA9D6");
        look.ShadowDistance = 60f;
        look.ShadowStrength = 0.8f;
        return look;
    }

    /// <summary>The one sun of play scenes: warm, high and from the left behind the start view.</summary>
    public static SceneObject AddSun(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.ParseHex("FFF4E0");
        light.Intensity = 0.8f;
        return world.Spawn(sun);
    }
}
