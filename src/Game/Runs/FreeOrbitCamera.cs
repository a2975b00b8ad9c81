using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Runs;

/// 自由镜头 — the replay's free orbit camera: turns around the player wherever the run goes, by a mouse drag, the
/// turn keys or the right stick (up and down tilt it), and comes nearer or goes further by the zoom keys or the
/// triggers. It runs on real time, so it turns while the replay is paused.
public class FreeOrbitCamera : Behaviour
{
    public const float TurnRate = 120f;
    public const float DragRate = 0.3f;
    public const float ZoomRate = 8f;
    public const float MinDistance = 2.5f;
    public const float MaxDistance = 25f;

    public float Yaw = 30f;

    public float Pitch = 25f;

    public float Distance = 9f;

    // It takes over from the play camera where that camera looks, so the view does not jump.
    protected override void OnEnable()
    {
        var euler = Rotation.ToEuler(Transform.Rotation);
        Pitch = Math.Clamp(Wrap(euler.X), -10f, 80f);
        Yaw = Wrap(euler.Y);
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        var settings = CameraSettings.Of(TheWorld);
        var stick = Input.GetStick(right: true);
        var turn = (Input.GetAction(InputActions.TurnRight) ? 1f : 0f) - (Input.GetAction(InputActions.TurnLeft) ? 1f : 0f) + stick.X;
        var tilt = stick.Y;
        // A drag along the replay's bar scrubs; only a drag over the scene turns the camera.
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved
            && TheWorld.GetSystem<EventSystem>()?.IsPointerOverUi(Input.GetTouch(0).FingerId) != true)
        {
            var moved = Input.GetTouch(0).DeltaPosition;
            Yaw += moved.X * DragRate * settings.TurnSpeed * (settings.InvertX ? -1f : 1f);
            Pitch -= moved.Y * DragRate * settings.TurnSpeed * (settings.InvertY ? -1f : 1f);
        }

        Yaw += turn * TurnRate * dt * settings.TurnSpeed * (settings.InvertX ? -1f : 1f);
        Pitch += tilt * TurnRate * 0.5f * dt * settings.TurnSpeed * (settings.InvertY ? -1f : 1f);
        Pitch = Math.Clamp(Pitch, -10f, 80f);
        var zoom = (Input.GetAction(InputActions.ZoomOut) ? 1f : 0f) - (Input.GetAction(InputActions.ZoomIn) ? 1f : 0f)
            + Input.GetTrigger(right: false) - Input.GetTrigger(right: true);
        Distance = Math.Clamp(Distance + (zoom * ZoomRate * dt), MinDistance, MaxDistance);

        var target = (TheWorld.FindWithTag(PlayerTemplate.PlayerTag)?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 1f, 0f);
        var rotation = Rotation.Euler(Pitch, Yaw, 0f);
        Transform.Position = target - (Vector3.Transform(Vector3.UnitZ, rotation) * Distance);
        Transform.Rotation = rotation;
    }
}
