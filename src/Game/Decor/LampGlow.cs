using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Makes a lamp's bulb shine with its light: the bulb's own material brightens and dims with the light's
/// intensity, so a breathing or flickering light shows on the lamp itself.
/// </summary>
public sealed class LampGlow : Behaviour
{
    /// <summary>The light whose intensity the bulb follows.</summary>
    public Light? Light;

    /// <summary>The bulb's colour at an intensity of <see cref="FullIntensity"/>.</summary>
    public Color Colour = new(1f, 0.85f, 0.35f);

    public float FullIntensity = 2f;

    protected override void LateUpdate()
    {
        if (Light is not { IsDestroyed: false } light || GetComponent<Renderer>()?.Material is not { } material)
        {
            return;
        }

        var k = Math.Clamp(0.55f + (0.5f * light.Intensity / Math.Max(0.01f, FullIntensity)), 0.55f, 1.15f);
        material.Color = new Color(Math.Min(1f, Colour.R * k), Math.Min(1f, Colour.G * k), Math.Min(1f, Colour.B * k), Colour.A);
    }
}
