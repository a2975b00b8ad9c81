using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// The look of one world: ambient light from sky, horizon and ground, distance fog, the sky gradient with its sun
/// and clouds, the sea to the horizon, sun shadows, where blob shadows fall, and the global shader values and
/// arrays. One per world, through <see cref="Of"/>.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>A global array holds at most this many vectors (longer ones are cut), as on the engine the game was written for.</summary>
    public const int MaxGlobalArrayLength = 1023;

    private readonly Dictionary<string, Vector4> _globals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> _arrays = new(StringComparer.Ordinal);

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

    /// <summary>
    /// How strongly the point lights (lamps) light the world, times each light's own intensity: in daylight a warm
    /// touch round each lamp, at night (a dim sun and ambient) set it to about 1 so the lamps light the way. 0 turns
    /// them off.
    /// </summary>
    public float PointLightIntensity { get; set; } = 0.35f;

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

    /// <summary>The sun drawn in the sky where the light comes from (the first directional light).</summary>
    public bool SunInSky { get; set; } = true;

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.84f);

    /// <summary>The sun disc's angular radius, degrees (its glow reaches further).</summary>
    public float SunSize { get; set; } = 2.2f;

    /// <summary>Low-poly clouds round the horizon; 0 for a clear sky.</summary>
    public int CloudCount { get; set; }

    /// <summary>Where the clouds go and how they are shaped: the same seed gives the same sky.</summary>
    public int CloudSeed { get; set; } = 7;

    public Color CloudColor { get; set; } = Color.White;

    /// <summary>The underside of the clouds.</summary>
    public Color CloudShadeColor { get; set; } = new(0.80f, 0.85f, 0.93f);

    /// <summary>Degrees per second the clouds drift round the sky.</summary>
    public float CloudDrift { get; set; } = 0.25f;

    /// <summary>A flat sea out to the horizon at this height, drawn lit and fogged under everything; null for none.</summary>
    public float? SeaHeight { get; set; }

    public Color SeaColor { get; set; } = new(0.36f, 0.66f, 0.84f);

    /// <summary>Sun shadows show out to this distance from the camera, fading over its last fifth.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <summary>How much of the sun a shadow takes away: 1 leaves only the ambient light.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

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

    public bool HasGlobal(string name) => _globals.ContainsKey(name) || _arrays.ContainsKey(name);

    public IReadOnlyDictionary<string, Vector4> Globals => _globals;

    /// <summary>
    /// Sets a global vector array. Its first non-empty value fixes its length (capped at
    /// <see cref="MaxGlobalArrayLength"/>); a later, longer value is cut to that length, and a shorter one fills
    /// the front and leaves the rest as it was, so a shader that reads all of it always reads the same size.
    /// </summary>
    public void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_arrays.TryGetValue(name, out var array))
        {
            if (values.IsEmpty)
            {
                return;
            }

            array = new Vector4[Math.Min(values.Length, MaxGlobalArrayLength)];
            _arrays[name] = array;
        }

        values[..Math.Min(values.Length, array.Length)].CopyTo(array);
        GlobalArraysVersion++;
    }

    public void SetGlobalVectorArray(string name, IReadOnlyList<Vector4> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetGlobalVectorArray(name, values is Vector4[] array ? array : [.. values]);
    }

    /// <summary>A copy of the named array; empty when it was never set.</summary>
    public Vector4[] GetGlobalVectorArray(string name) => _arrays.TryGetValue(name, out var array) ? [.. array] : [];

    /// <summary>The named array itself, for the renderer to read without copying; empty when it was never set.</summary>
    public ReadOnlySpan<Vector4> GlobalVectorArray(string name) => _arrays.TryGetValue(name, out var array) ? array : [];

    /// <summary>Bumped by every array set, so a renderer can skip uploading arrays that did not change.</summary>
    public int GlobalArraysVersion { get; private set; }
}
