using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Raylib;

/// <summary>The point lights: gathered once a frame in view of the camera, picked per renderer, sent to the shaders in raylib's space.</summary>
public sealed partial class RaylibRenderSystem
{
    private readonly PointLightSet _pointLights = new();
    private readonly Vector4[] _pointPlaces = new Vector4[PointLightSet.PerFrame];
    private readonly Vector3[] _pointColours = new Vector3[PointLightSet.PerFrame];

    /// <summary>Writes the gathered lights mirrored for OpenGL, with 1 / range² for the falloff; returns how many.</summary>
    private int FillPointLights()
    {
        var samples = _pointLights.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            var light = samples[i];
            _pointPlaces[i] = new Vector4(RaylibConvert.Mirror(light.Position), 1f / (light.Range * light.Range));
            _pointColours[i] = light.Colour;
        }

        return samples.Length;
    }
}
