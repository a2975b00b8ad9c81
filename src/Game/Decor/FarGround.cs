using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The ground far below a world's levels, so a level stands in a place rather than floats in haze: a wide
/// faceted sheet over the land with hills rising from a sea of waves on the meadow, long dune ridges at sunset,
/// soft drifts of snow at night. One mesh, coloured by height, lit and fogged, casting no shadow.
/// </summary>
public static class FarGround
{
    public const string Name = "YuanDi";

    /// <summary>The sheet's width; the far clip ends the view before its edge.</summary>
    public const float Size = 480f;

    private const int Cells = 32;

    /// <summary>The sheet's base lies just over the land's top, so the land never shows through it.</summary>
    public static readonly float BaseHeight = PlayTemplate.LandHeight + 0.4f;

    /// <summary>The sheet of a world, centred under <paramref name="centre"/> (x and z); detached, for the caller to spawn.</summary>
    public static SceneObject Build(WorldLook look, Vector3 centre, int seed)
    {
        ArgumentNullException.ThrowIfNull(look);
        var mesh = MeshFactory.Plane(Size, Size, Cells, Cells);
        var vertices = mesh.Vertices;
        var colours = new Color[vertices.Length];
        var phase = (seed % 97) * 0.37f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var x = v.X + centre.X + phase * 40f;
            var z = v.Z + centre.Z;
            var (height, colour) = Sample(look, x, z);
            // The far edge sinks a little, so the horizon meets the fog rather than a rim.
            var edge = Math.Clamp((new Vector2(v.X, v.Z).Length() / (Size * 0.5f)) - 0.7f, 0f, 1f);
            vertices[i] = new Vector3(v.X, height - (edge * 6f), v.Z);
            colours[i] = colour;
        }

        mesh.Vertices = vertices;
        mesh.Colors = colours;
        mesh.MakeFlat();
        mesh.RecalculateBounds();
        mesh.Name = "Far ground";
        var ground = new SceneObject(Name) { Tag = DecorTemplates.NoBlockTag };
        ground.Transform.LocalPosition = new Vector3(centre.X, BaseHeight, centre.Z);
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White) { Name = Name };
        // Far below the shadows' reach: it neither casts nor takes them.
        renderer.CastShadow = false;
        renderer.ReceiveShadow = false;
        return ground;
    }

    /// <summary>The height over the base and the colour at a point of the world's ground.</summary>
    public static (float Height, Color Colour) Sample(WorldLook look, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(look);
        switch (look.Ground)
        {
            case GroundKind.Dunes:
            {
                // Long ridges that wander, with smaller ripples across them.
                var ridge = MathF.Sin((x * 0.045f) + (1.6f * MathF.Sin(z * 0.018f)));
                var h = (5f * ridge * ridge) + (1.2f * MathF.Sin((z * 0.11f) + (x * 0.03f))) + 1.2f;
                return (h, Color.Lerp(look.GroundLow, look.GroundHigh, Math.Clamp(h / 6f, 0f, 1f)));
            }

            case GroundKind.Snowfield:
            {
                var h = (2.6f * MathF.Sin(x * 0.05f) * MathF.Sin(z * 0.043f)) + (1f * MathF.Sin((x * 0.13f) + (z * 0.09f))) + 3f;
                return (h, Color.Lerp(look.GroundLow, look.GroundHigh, Math.Clamp((h - 0.5f) / 4f, 0f, 1f)));
            }

            default:
            {
                // Hills where the land rises over the sea; waves everywhere else, their crests paler.
                var land = (7f * MathF.Sin((x * 0.021f) + 1.3f) * MathF.Cos(z * 0.019f)) + (3.5f * MathF.Sin((x * 0.052f) + (z * 0.041f))) - 2.5f;
                if (land > 0f)
                {
                    var beach = Math.Clamp(land / 1.5f, 0f, 1f);
                    return (land + 0.6f, Color.Lerp(look.GroundLow, look.GroundHigh, beach));
                }

                var wave = MathF.Sin((x * 0.11f) + (z * 0.05f)) * MathF.Sin((z * 0.08f) - (x * 0.03f));
                var crest = Color.Lerp(look.Sea, Color.White, 0.35f);
                return (0.8f * wave, Color.Lerp(look.Sea, crest, Math.Clamp(wave, 0f, 1f)));
            }
        }
    }
}
