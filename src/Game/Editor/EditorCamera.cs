using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// The editor's camera: it orbits a pivot as the play camera orbits the player (sideways without limit, up and
/// down within a band, closer and farther), and its pivot pans over the level as the god view does. The pivot
/// eases after where it is sent, so a step of the cursor does not jerk the view.
/// </summary>
public sealed class EditorCamera : Behaviour
{
    public const float MinPitch = 8f;
    public const float MaxPitch = 88f;
    public const float MinDistance = 3f;
    public const float MaxDistance = 80f;

    /// <summary>Where the camera looks; it eases after <see cref="Target"/>.</summary>
    public Vector3 Pivot { get; set; }

    /// <summary>Where the pivot is going.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Degrees about the vertical; 0 looks along +z, as the play camera does at a level's start.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees above the horizon.</summary>
    public float Pitch { get; set; } = 40f;

    public float Distance { get; set; } = 16f;

    /// <summary>How fast the pivot eases after its target: the share of the way covered per second.</summary>
    public float Follow { get; set; } = 10f;

    /// <summary>The camera's turn about the vertical, snapped to a quarter: which way the grid's "forward" lies.</summary>
    public Vector3 GridForward
    {
        get
        {
            var quarter = ((int)MathF.Round(Yaw / 90f) % 4 + 4) % 4;
            return quarter switch
            {
                0 => Vector3.UnitZ,
                1 => Vector3.UnitX,
                2 => -Vector3.UnitZ,
                _ => -Vector3.UnitX,
            };
        }
    }

    public Vector3 GridRight => new(GridForward.Z, 0f, -GridForward.X);

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (((Yaw + yawDegrees) % 360f) + 360f) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
    }

    /// <summary>Closer (negative) or farther (positive), in proportion to the distance so it feels the same near and far.</summary>
    public void Zoom(float amount) => Distance = Math.Clamp(Distance * MathF.Exp(amount), MinDistance, MaxDistance);

    /// <summary>Moves the pivot (and its target) over the ground, right and forward as the camera faces.</summary>
    public void Pan(float right, float forward)
    {
        var yaw = Rotation.Euler(0f, Yaw, 0f);
        var delta = (Vector3.Transform(Vector3.UnitX, yaw) * right) + (Vector3.Transform(Vector3.UnitZ, yaw) * forward);
        Target += delta;
        Pivot += delta;
    }

    /// <summary>Looks at a box from far enough to see all of it.</summary>
    public void Frame(Bounds box)
    {
        Target = box.Center;
        var radius = MathF.Max(box.Extents.Length(), 1f);
        var fov = GetComponent<Camera>()?.FieldOfView ?? 55f;
        Distance = Math.Clamp(radius / MathF.Sin(fov * 0.5f * MathF.PI / 180f) * 1.1f, MinDistance, MaxDistance);
    }

    /// <summary>Puts the pivot where it is going at once.</summary>
    public void Snap()
    {
        Pivot = Target;
        Place();
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        Pivot = Vector3.Lerp(Pivot, Target, Math.Clamp(Follow * dt, 0f, 1f));
        Place();
    }

    private void Place()
    {
        var look = Rotation.Euler(Pitch, Yaw, 0f);
        Transform.Position = Pivot - (Vector3.Transform(Vector3.UnitZ, look) * Distance);
        Transform.Rotation = look;
    }
}
