/*
 * Forwards reads and writes of global shader values to the render settings of whichever world is
 * current, keeping no state here. World.Current is looked up anew on each call, so a value set
 * under one world is not looked for there once another becomes current.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>Global shader values of the current world, named as the game's code calls them.</summary>
public static class Shader
{
    /// <summary>
    /// Grass takes its position count through here, as a float under "_PositionArray"; the
    /// positions themselves are a vector array under "_Positions".
    /// </summary>
    public static void SetGlobalFloat(string name, float value) => RenderSettings.Of(World.Current).SetGlobalFloat(name, value);

    public static float GetGlobalFloat(string name) => RenderSettings.Of(World.Current).GetGlobalFloat(name);

    public static void SetGlobalColor(string name, Color value) => RenderSettings.Of(World.Current).SetGlobalColor(name, value);

    public static Color GetGlobalColor(string name) => RenderSettings.Of(World.Current).GetGlobalColor(name);

    public static void SetGlobalVector(string name, Vector4 value) => RenderSettings.Of(World.Current).SetGlobalVector(name, value);

    public static Vector4 GetGlobalVector(string name) => RenderSettings.Of(World.Current).GetGlobalVector(name);

    /// <summary>See <see cref="RenderSettings.SetGlobalVectorArray(string, ReadOnlySpan{Vector4})"/>: the first set fixes the length.</summary>
    public static void SetGlobalVectorArray(string name, Vector4[] values) => RenderSettings.Of(World.Current).SetGlobalVectorArray(name, values);

    /// <summary>
    /// For grass, entries past the "_PositionArray" count are not in use, so lowering that float
    /// drops positions without a shorter list.
    /// </summary>
    public static void SetGlobalVectorArray(string name, List<Vector4> values) => RenderSettings.Of(World.Current).SetGlobalVectorArray(name, values);

    public static Vector4[] GetGlobalVectorArray(string name) => RenderSettings.Of(World.Current).GetGlobalVectorArray(name);
}
