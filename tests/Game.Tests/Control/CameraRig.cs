using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

/// <summary>
/// A play camera on a bare player at the origin (pivot 0.5 up), started from a marker, with control zones
/// at fixed screen rectangles: the joystick bottom left, jump and crouch bottom right.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public static readonly Vector2 Joystick = new(200f, 200f);
    public static readonly Vector2 Jump = new(1100f, 150f);
    public static readonly Vector2 Crouch = new(875f, 125f);
    public static readonly Vector2 Open = new(640f, 500f);

    public CameraRig(Vector3? start = null, bool joystickScheme = false)
    {
        Fx = new ControlWorld(joystickScheme);
        Player = Fx.SpawnMarkerPlayer(Vector3.Zero);
        var marker = Fx.World.CreateObject("Camera start");
        marker.Transform.Position = start ?? new Vector3(0f, 3.5f, -6f);

        var o = Fx.World.CreateObject("Main Camera");
        Camera = o.AddComponent<ZhuCamera>();
        Camera.DingWei = marker.Transform;
        Camera.GuoDu =
        [
            Marker(1200, 250), Marker(1000, 50), // tilt 1: jump
            Marker(950, 200), Marker(800, 50), // tilt 2: crouch
            Marker(350, 350), Marker(50, 50), // joystick 1: stick
            Marker(1200, 250), Marker(1000, 50), // joystick 2: jump
            Marker(950, 200), Marker(800, 50), // joystick 3: crouch
        ];
        var label = new SceneObject("Label", new RectTransform());
        Label = label.AddComponent<Text>();
        Fx.World.Spawn(label);
        Camera.text = Label;
        Camera.QiDong();
        Fx.Tick(1);
    }

    public ControlWorld Fx { get; }

    public SceneObject Player { get; }

    public ZhuCamera Camera { get; }

    public Text Label { get; }

    public Vector3 Pivot => Player.Transform.Position + ZhuCamera.PivotLift;

    public Vector3 Offset => Camera.Transform.Position - Pivot;

    /// <summary>Direction of the offset round the vertical axis, in degrees.</summary>
    public static float Yaw(Vector3 offset) => MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg;

    public static float YawChange(Vector3 before, Vector3 after) => Mathf.DeltaAngle(Yaw(before), Yaw(after));

    private Transform Marker(float x, float y)
    {
        var marker = Fx.World.CreateObject("Zone corner");
        marker.Transform.Position = new Vector3(x, y, 0f);
        return marker.Transform;
    }

    public void Dispose() => Fx.Dispose();
}
