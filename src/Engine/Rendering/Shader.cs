using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>Global shader values of the current world, named as the game's code calls them.</summary>
public static class Shader
{
    public static void SetGlobalFloat(string name, float value) => RenderSettings.Of(World.Current).SetGlobalFloat(name, value);

    public static float GetGlobalFloat(string name) => RenderSettings.Of(World.Current).GetGlobalFloat(name);

    public static void SetGlobalColor(string name, Color value) => RenderSettings.Of(World.Current).SetGlobalColor(name, value);

    public static Color GetGlobalColor(string name) => RenderSettings.Of(World.Current).GetGlobalColor(name);

    public static void SetGlobalVector(string name, Vector4 value) => RenderSettings.Of(World.Current).SetGlobalVector(name, value);

    public static Vector4 GetGlobalVector(string name) => RenderSettings.Of(World.Current).GetGlobalVector(name);
}
