namespace QiaoKuai.Engine.Rendering;

/// <summary>The shaders the renderer knows by name, and the names of the values they read.</summary>
public static class ShaderNames
{
    /// <summary>Lit by the sun and ambient, shadowed, fogged: everything unless it says otherwise.</summary>
    public const string Standard = Material.DefaultShader;

    /// <summary>Colour and texture as they are, fogged; any shader name that starts with this draws unlit.</summary>
    public const string UnlitPrefix = "Unlit";

    /// <summary>
    /// Standard lighting on tufts that sway in the wind and lean away from the positions in the global array
    /// <see cref="Positions"/> (the first <see cref="PositionCount"/> of them). A vertex bends by its height above
    /// the mesh's origin; the material's <see cref="SwayProperty"/>, <see cref="PushRadiusProperty"/> and
    /// <see cref="WindSpeedProperty"/> shape it. Grass throws no shadow.
    /// </summary>
    public const string Grass = "QiaoKuai/Grass";

    /// <summary>Global vector array of world positions (x, y, z, unused) that grass leans away from.</summary>
    public const string Positions = "_Positions";

    /// <summary>Global float: how many of <see cref="Positions"/> are in use.</summary>
    public const string PositionCount = "_PositionArray";

    /// <summary>Grass material float: how far a tuft sways per unit of height (default 0.08).</summary>
    public const string SwayProperty = "_Sway";

    /// <summary>Grass material float: how near, in world units, a listed position must come to push a tuft (default 0.9).</summary>
    public const string PushRadiusProperty = "_PushRadius";

    /// <summary>Grass material float: sway cycles in radians per second (default 1.8).</summary>
    public const string WindSpeedProperty = "_WindSpeed";

    public static bool IsUnlit(string shader) => shader.StartsWith(UnlitPrefix, StringComparison.Ordinal);
}
