namespace QiaoKuai.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>
/// A light. The renderer's sun is the first enabled directional one, shining along its object's forward, and casts
/// the only shadows. A point light shines from its object's position on everything within <see cref="Range"/>, its
/// light falling off as (1 − (d / range)²)² to nothing at the range; each object is lit by the few point lights
/// nearest it (see <see cref="PointLightSet"/>), scaled by the world's <see cref="RenderSettings.PointLightIntensity"/>.
/// A disabled light, or one on an inactive object, lights nothing.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>A point light's reach in world units: nothing beyond it is lit by it.</summary>
    public float Range { get; set; } = 10f;

    public bool Enabled { get; set; } = true;

    /// <summary>The world direction the light travels in.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled directional light on an active object, in creation order.</summary>
    public static Light? FindSun(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var light in world.FindObjectsOfType<Light>())
        {
            if (light.Enabled && light.Type == LightType.Directional)
            {
                return light;
            }
        }

        return null;
    }
}
