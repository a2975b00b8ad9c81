using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game;

/// <summary>The game's bright toy daylight, shared by the menu, the play template, the test room and the showcase.</summary>
public static class GameLook
{
    /// <summary>Sky gradient, fog between the two distances and sky-tinted ambient light.</summary>
    public static RenderSettings Apply(World world, float fogStart = 25f, float fogEnd = 140f)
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
        return look;
    }

    /// <summary>The one sun of play scenes: warm, high and from the left behind the start view.</summary>
    public static SceneObject AddSun(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.ParseHex("FFF4E0");
        light.Intensity = 0.8f;
        return sun;
    }
}
