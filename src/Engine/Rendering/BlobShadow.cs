using System.Numerics;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object, so a jump can be judged. It fades and grows as the object
/// rises, up to <see cref="MaxHeight"/> above the ground, where it vanishes.
/// </summary>
public sealed class BlobShadow : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Disc radius on the ground when the object stands on it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the disc centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.45f;

    public float MaxHeight { get; set; } = 6f;

    /// <summary>Where the disc is centred, from the object's position (world space).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>
    /// The disc for this frame: ground point, radius and opacity, or null when there is no ground within reach.
    /// Ground comes from <see cref="RenderSettings.GroundProbe"/> when set, else from a ray down through the world's
    /// physics when it has a physics system, else the flat <see cref="RenderSettings.ShadowGroundHeight"/>.
    /// </summary>
    public (Vector3 Point, float Radius, float Opacity)? Project(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var origin = Transform.Position + Offset;
        // Start a little above the feet so the ground the object stands on is found.
        var start = origin + new Vector3(0, 0.1f, 0);
        Vector3? ground;
        if (settings.GroundProbe is { } probe)
        {
            ground = probe(start, MaxHeight + 0.1f);
        }
        else if (World?.GetSystem<PhysicsSystem>() is { } physics)
        {
            // The object's own collider holds the start point, and rays ignore colliders they start in.
            ground = physics.Raycast(start, -Vector3.UnitY, MaxHeight + 0.1f, out var hit) ? hit.Point : null;
        }
        else
        {
            ground = origin.Y >= settings.ShadowGroundHeight - 0.01f ? new Vector3(origin.X, settings.ShadowGroundHeight, origin.Z) : null;
        }

        if (ground is not { } point)
        {
            return null;
        }

        var height = MathF.Max(0f, origin.Y - point.Y);
        var t = Mathf.Clamp01(height / MathF.Max(0.01f, MaxHeight));
        if (t >= 1f)
        {
            return null;
        }

        return (point, Radius * (1f + (0.5f * t)), Opacity * (1f - t));
    }
}
