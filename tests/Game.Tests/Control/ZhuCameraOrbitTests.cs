/*
 * Tests the main camera's orbit around the player: placement at its marker, following, turning and
 * pitching by touch, the wall check and restarts. Most tests use a CameraRig, which supplies the
 * player, pivot, touch positions and diagnostic label; they record the offset, play a touch
 * script, tick and compare. Whether a finger steers depends on where it went down, since the
 * controls of the active scheme are closed zones. Two small behaviours at the end move the player
 * and the camera at different points of a frame, to check that the follow comes last.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

public class ZhuCameraOrbitTests
{
    /// <summary>
    /// The invariant culture keeps a dot as the decimal separator. Under a culture that writes a
    /// comma, the touch scripts would not hold the same numbers.
    /// </summary>
    private static string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X} {v.Y}");

    private static string P(Vector2 v, float dx, float dy) => P(v + new Vector2(dx, dy));

    [Fact]
    public void QiDong_PlacesTheCameraAtTheMarker_LookingAtThePivot()
    {
        // No frame is ticked here: the rig hands over a camera that has already been placed at the
        // marker and turned toward the pivot.
        using var rig = new CameraRig(new Vector3(2f, 4f, -5f));

        Assert.True(Vector3.Distance(new Vector3(2f, 4f, -5f), rig.Camera.Transform.Position) < 1e-4f);
        var toPivot = Vector3.Normalize(rig.Pivot - rig.Camera.Transform.Position);
        Assert.True(Vector3.Dot(toPivot, rig.Camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Follow_AfterThePlayerMovedInAPhysicsStep_KeepsTheOffsetInTheSameFrame()
    {
        using var rig = new CameraRig();
        var offset = rig.Offset;
        // The player moves in physics steps while the nudger lifts the camera by one unit in each
        // Update. A follow that built on the camera's current position would keep that lift, and
        // one that ran too early would lag behind the player.
        var mover = rig.Player.AddComponent<StepMover>();
        var nudger = rig.Fx.World.CreateObject("Shake").AddComponent<CameraNudger>();
        nudger.Target = rig.Camera.Transform;

        rig.Fx.Steps(3);

        // Makes sure the player really moved; with both standing still the offset check would
        // prove little.
        Assert.True(rig.Player.Transform.Position.X > 0.1f);
        // Placed after every frame's movement, whatever moved the camera during Update.
        Assert.True(Vector3.Distance(offset, rig.Offset) < 1e-4f, $"offset {rig.Offset}");
    }

    [Theory]
    // Tilt scheme: the jump and crouch buttons are zones, the joystick's corner is open screen.
    [InlineData(false, "Jump", false)]
    [InlineData(false, "Crouch", false)]
    [InlineData(false, "Joystick", true)]
    [InlineData(false, "Open", true)]
    // Joystick scheme: the joystick is a zone too.
    [InlineData(true, "Joystick", false)]
    [InlineData(true, "Jump", false)]
    [InlineData(true, "Open", true)]
    public void OneFingerDrag_TurnsTheCameraOnlyOutsideTheSchemesZones(bool joystick, string where, bool turns)
    {
        using var rig = new CameraRig(joystickScheme: joystick);
        var at = Place(where);
        var before = rig.Offset;
        rig.Fx.Play($"0 touch down 0 {P(at)}\n0.05 touch move 0 {P(at, 30, 0)}\n0.1 touch move 0 {P(at, 60, 0)}");

        rig.Fx.Tick(10);

        var change = CameraRig.YawChange(before, rig.Offset);
        if (turns)
        {
            // 60 pixels × 0.2 × 1 degree.
            Assert.Equal(12f, change, 2);
        }
        else
        {
            Assert.Equal(0f, change, 4);
            // Yaw alone would miss a pitch or zoom, so the whole offset is compared as well.
            Assert.True(Vector3.Distance(before, rig.Offset) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void SecondFinger_DraggingWhileOneHoldsAControl_TurnsTheCamera(bool joystick, bool controlFingerFirst)
    {
        using var rig = new CameraRig(joystickScheme: joystick);
        // The held control has to be a zone in the scheme under test, and the joystick's corner is
        // one only in the joystick scheme.
        var control = joystick ? CameraRig.Joystick : CameraRig.Jump;
        // Swapping the touch numbers along with the order puts the steering finger in either slot,
        // so code that looks at touch 0 alone would fail half the rows.
        var (held, steering) = controlFingerFirst ? (0, 1) : (1, 0);
        // Whichever finger came down first is touch 0; the open-screen finger steers.
        var script = controlFingerFirst
            ? $"0 touch down {held} {P(control)}\n0.02 touch down {steering} {P(CameraRig.Open)}\n" +
              $"0.1 touch move {steering} {P(CameraRig.Open, -25, 0)}\n0.15 touch move {steering} {P(CameraRig.Open, -50, 0)}"
            : $"0 touch down {steering} {P(CameraRig.Open)}\n0.02 touch down {held} {P(control)}\n" +
              $"0.1 touch move {steering} {P(CameraRig.Open, -25, 0)}\n0.15 touch move {steering} {P(CameraRig.Open, -50, 0)}";
        var before = rig.Offset;
        rig.Fx.Play(script);

        rig.Fx.Tick(15);

        // 50 pixels to the left × 0.2: ten degrees, the same in either finger order.
        Assert.Equal(-10f, CameraRig.YawChange(before, rig.Offset), 2);
    }

    [Fact]
    public void BothFingersOnControls_NeitherTurnsNorZooms()
    {
        using var rig = new CameraRig(joystickScheme: true);
        var before = rig.Offset;
        // Both fingers move 80 pixels, in opposite directions. Outside the zones that would count
        // as a drag and a pinch, so an unchanged offset shows that both were refused.
        rig.Fx.Play(
            $"0 touch down 0 {P(CameraRig.Joystick)}\n0 touch down 1 {P(CameraRig.Jump)}\n" +
            $"0.1 touch move 0 {P(CameraRig.Joystick, -40, 0)}\n0.1 touch move 1 {P(CameraRig.Jump, 40, 0)}\n" +
            $"0.2 touch move 0 {P(CameraRig.Joystick, -80, 0)}\n0.2 touch move 1 {P(CameraRig.Jump, 80, 0)}");

        rig.Fx.Tick(15);

        Assert.True(Vector3.Distance(before, rig.Offset) < 1e-4f);
        Assert.Equal("二禁区", rig.Label.Value);
    }

    /// <summary>
    /// A null second place means one finger. The joystick takes number 1 in its own scheme, which
    /// moves crouch from 2 to 3. The texts are compared exactly, including the uneven spacing
    /// around the plus sign.
    /// </summary>
    [Theory]
    [InlineData(false, "Crouch", null, "禁区2i +1")]
    [InlineData(false, "Jump", null, "禁区1i + 1")]
    [InlineData(true, "Crouch", null, "禁区3i +1")]
    [InlineData(true, "Joystick", null, "禁区1i +1")]
    [InlineData(false, "Open", "Crouch", "1禁区")]
    [InlineData(false, "Open", "Open", "无禁区")]
    [InlineData(true, "Jump", "Joystick", "二禁区")]
    public void Touches_WriteTheirDiagnosticText(bool joystick, string first, string? second, string expected)
    {
        using var rig = new CameraRig(joystickScheme: joystick);
        var script = $"0 touch down 0 {P(Place(first))}";
        if (second is not null)
        {
            // The second finger lands 30 pixels higher, so two fingers at the same place do not
            // share a point.
            script += $"\n0.02 touch down 1 {P(Place(second), 0, 30)}";
        }

        rig.Fx.Play(script);
        rig.Fx.Tick(4);

        Assert.Equal(expected, rig.Label.Value);
    }

    [Fact]
    public void RestingFinger_LeavesTheOffset_AndTheWallCheckStillRuns()
    {
        using var rig = new CameraRig();
        var before = rig.Offset;
        rig.Fx.Play($"0 touch down 0 {P(CameraRig.Open)}");
        rig.Fx.Tick(3);
        // The wall goes up between the player and the camera while the finger is resting, so a
        // touch that does not move must not skip the check.
        rig.Fx.Box("Wall", new Vector3(0f, 2f, -3f), new Vector3(10f, 4f, 0.5f));

        rig.Fx.Tick(2);

        // The stored offset stays as it was; just the camera's actual position is pulled in front
        // of the wall. The chosen distance is therefore still known while the wall is in the way.
        Assert.Equal(before, rig.Camera.WeiZhiPianYi);
        Assert.True(rig.Camera.Transform.Position.Z > -3f, $"camera at {rig.Camera.Transform.Position}");
    }

    [Theory]
    // Below the pivot: only a downward drag acts, and it raises the camera.
    [InlineData(-0.3f, -6f, 20f, 0)]
    [InlineData(-0.3f, -6f, -20f, 1)]
    // Inside the band: both directions act; dragging up lowers, down raises.
    [InlineData(2f, -6f, 20f, -1)]
    [InlineData(2f, -6f, -20f, 1)]
    // Above the band (3.5 at the start distance): only an upward drag acts, and it lowers.
    [InlineData(5f, -3f, -20f, 0)]
    [InlineData(5f, -3f, 20f, -1)]
    public void VerticalDrag_PitchesOnlyWithinTheHeightBand(float height, float back, float dy, int expected)
    {
        // Height is measured from the pivot, which lies at 0.5, so a row's height of 2 starts the
        // camera at y 2.5. A positive dy is an upward drag.
        using var rig = new CameraRig(new Vector3(0f, 0.5f + height, back));
        var before = rig.Camera.Transform.Position.Y;
        rig.Fx.Play($"0 touch down 0 {P(CameraRig.Open)}\n0.05 touch move 0 {P(CameraRig.Open, 0, dy)}");

        rig.Fx.Tick(6);

        var change = rig.Camera.Transform.Position.Y - before;
        // Changes under 0.0001 count as none, since Math.Sign would otherwise turn rounding noise
        // into a direction.
        Assert.Equal(expected, Math.Abs(change) < 1e-4f ? 0 : Math.Sign(change));
    }

    [Fact]
    public void DestroyedPlayer_RestartsTheCameraOnTheNextPlayer()
    {
        using var rig = new CameraRig();
        rig.Fx.World.Destroy(rig.Player);
        // A few frames pass with no player at all, which the camera has to survive before it can
        // pick up the next one.
        rig.Fx.Tick(3);

        var next = rig.Fx.SpawnMarkerPlayer(new Vector3(4f, 0f, 4f));
        rig.Fx.Tick(2);

        var pivot = next.Transform.Position + ZhuCamera.PivotLift;
        // The pivot cancels out, so this asks whether the camera is back at its marker, (0, 3.5,
        // −6), although the new player stands somewhere else.
        Assert.True(Vector3.Distance(new Vector3(0f, 3.5f, -6f) - pivot, rig.Camera.Transform.Position - pivot) < 1e-4f);
    }

    [Fact]
    public void WithoutAPlayer_QiDongLeavesTheCameraIdle()
    {
        using var fx = new ControlWorld();
        var camera = fx.World.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var follow = camera.AddComponent<ZhuCamera>();
        var marker = fx.World.CreateObject("Start");
        marker.Transform.Position = new Vector3(0f, 5f, -5f);
        follow.DingWei = marker.Transform;

        // A marker alone is not enough to start. Had the call half succeeded, the camera would
        // jump to the marker or answer the drag below; the exact position rules out both.
        follow.QiDong();
        fx.Play($"0 touch down 0 {P(CameraRig.Open)}\n0.05 touch move 0 {P(CameraRig.Open, 50, 0)}");
        fx.Tick(6);

        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    /// <summary>
    /// Any name other than these three means open screen, so a misspelt place in the test data
    /// would run as an open-screen case.
    /// </summary>
    private static Vector2 Place(string where) => where switch
    {
        "Jump" => CameraRig.Jump,
        "Crouch" => CameraRig.Crouch,
        "Joystick" => CameraRig.Joystick,
        _ => CameraRig.Open,
    };

    /// <summary>Moves its object in physics steps, as the character motor does.</summary>
    private sealed class StepMover : Behaviour
    {
        protected override void FixedUpdate() => Transform.Position += new Vector3(0.1f, 0f, 0.05f);
    }

    /// <summary>Shakes the camera during Update; the follow comes after it.</summary>
    private sealed class CameraNudger : Behaviour
    {
        public Transform? Target;

        protected override void Update()
        {
            if (Target is not null)
            {
                // The lift adds up from frame to frame unless something places the camera again
                // afterwards.
                Target.Position += new Vector3(0f, 1f, 0f);
            }
        }
    }
}
