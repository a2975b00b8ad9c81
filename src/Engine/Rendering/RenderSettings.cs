using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// The look of one world: ambient light from sky, horizon and ground, distance fog, the sky gradient, where blob
/// shadows fall, and the global shader values. One per world, through <see cref="Of"/>.
/// </summary>
public sealed class RenderSettings
{
    private readonly Dictionary<string, Vector4> _globals = new(StringComparer.Ordinal);

    public static RenderSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new RenderSettings());
    }

    /// <summary>Light from above (surfaces facing up get this much).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.72f, 0.86f);

    public Color AmbientEquatorColor { get; set; } = new(0.55f, 0.58f, 0.62f);

    public Color AmbientGroundColor { get; set; } = new(0.38f, 0.36f, 0.34f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.80f, 0.88f, 0.96f);

    /// <summary>Linear fog from this distance from the camera…</summary>
    public float FogStartDistance { get; set; } = 25f;

    /// <summary>…to full fog at this one.</summary>
    public float FogEndDistance { get; set; } = 90f;

    /// <summary>The sky at the top of the screen.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.92f);

    /// <summary>The sky at the horizon (the bottom of the screen); best kept close to the fog colour.</summary>
    public Color SkyBottomColor { get; set; } = new(0.80f, 0.88f, 0.96f);

    /// <summary>The flat ground blob shadows fall on when there is no <see cref="GroundProbe"/>.</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>
    /// Finds the ground below a point: (origin, max distance) → hit point or null. The physics system sets it
    /// to a downward ray cast so shadows fall on blocks and platforms.
    /// </summary>
    public Func<Vector3, float, Vector3?>? GroundProbe { get; set; }

    public void SetGlobalFloat(string name, float value) => _globals[name] = new Vector4(value, 0, 0, 0);

    public float GetGlobalFloat(string name) => _globals.TryGetValue(name, out var v) ? v.X : 0f;

    public void SetGlobalColor(string name, Color value) => _globals[name] = value;

    /// <summary>The named colour, black when unset.</summary>
    public Color GetGlobalColor(string name) => _globals.TryGetValue(name, out var v) ? (Color)v : Color.Black;

    public void SetGlobalVector(string name, Vector4 value) => _globals[name] = value;

    public Vector4 GetGlobalVector(string name) => _globals.GetValueOrDefault(name);

    public bool HasGlobal(string name) => _globals.ContainsKey(name);

    public IReadOnlyDictionary<string, Vector4> Globals => _globals;
}
