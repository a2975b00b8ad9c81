using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Control;

/// <summary>主相机跟随 — a follow camera that trails the player at an offset taken in the player's facing.</summary>
public class ZhuCameraGengSui : Behaviour
{
    internal SceneObject? m_Player;

    /// <summary>Offset in the character's yaw frame: x right, y up, z forward (negative z is behind).</summary>
    public Vector3 offset = new(0f, 3f, -6f);

    internal float _pointY;

    /// <summary>Follow speed: a frame closes damping × frame time of the remaining distance.</summary>
    public float damping = 1f;

    protected override void Start() => m_Player = TheWorld.FindWithTag(PlayerTemplate.PlayerTag);

    protected override void Update()
    {
        if (m_Player is { IsDestroyed: false } target)
        {
            _pointY = Follow(Transform, target.Transform, offset, damping, Time.DeltaTime);
        }
    }

    /// <summary>
    /// The follow rule shared with the showcase camera: glide toward the target's position plus the offset
    /// turned by its yaw, then look at it. Returns the yaw used.
    /// </summary>
    internal static float Follow(Transform camera, Transform target, Vector3 offset, float damping, float deltaTime)
    {
        var yaw = target.EulerAngles.Y;
        var desired = target.Position + Vector3.Transform(offset, Engine.Rotation.Euler(0f, yaw, 0f));
        camera.Position = Vector3.Lerp(camera.Position, desired, Mathf.Clamp01(damping * deltaTime));
        camera.LookAt(target.Position);
        return yaw;
    }
}
