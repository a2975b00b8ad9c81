namespace QiaoKuai.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light; the renderer uses the first enabled directional one, shining along its object's forward.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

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
