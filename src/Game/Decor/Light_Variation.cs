using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// 灯光变化 — a breathing light: ramps its intensity up to the upper bound, down to the lower, and again.
// The turn comes in the frame that reaches or passes a bound, so the intensity overshoots by one step at most.
public class Light_Variation : Behaviour
{
    public float minIntensity = 1f;
    public float maxIntensity = 2f;

    /// <summary>Intensity change per second of game time.</summary>
    public float variationSpeed = 1f;

    /// <summary>Off: the intensity is left alone (the direction still turns at the bounds).</summary>
    public bool enableVariation = true;

    public bool increase = true;
    public bool decrease;

    protected override void Update()
    {
        if (GetComponent<Light>() is not { } light)
        {
            return;
        }

        decrease = !increase;
        if (enableVariation)
        {
            var step = variationSpeed * Time.DeltaTime;
            if (increase)
            {
                light.Intensity += step;
            }

            if (decrease)
            {
                light.Intensity -= step;
            }
        }

        if (!(light.Intensity < maxIntensity))
        {
            increase = false;
        }

        if (!(light.Intensity > minIntensity))
        {
            increase = true;
        }
    }
}
