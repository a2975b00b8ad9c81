/*
 * Covers three cameras that work beside the main one: a damped follower, a showcase camera that
 * glides between figures, and a view from above panned by touch. Each test builds its camera by
 * hand in a ControlWorld, sets the public fields before the first tick, then compares positions
 * after a known number of frames. Where a test asserts without ticking first, the camera has to
 * move within the call itself.
 */
using System.Numerics;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

public class SideCameraTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // At 60 frames a second with damping 1 a frame covers a sixtieth of the way.
    [InlineData(1f, 1.0 / 60.0, 1f / 60f)]
    [InlineData(2f, 1.0 / 60.0, 2f / 60f)]
    // A frame longer than 1 / damping snaps onto the target.
    [InlineData(4f, 0.3, 1f)]
    public void FollowCamera_GlidesAShareOfTheWayEachFrame(float damping, double frame, float share)
    {
        using var fx = new ControlWorld();
        var player = fx.SpawnMarkerPlayer(new Vector3(10f, 0f, 0f));
        player.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var camera = fx.World.CreateObject("Follow camera");
        var follow = camera.AddComponent<ZhuCameraGengSui>();
        follow.offset = new Vector3(0f, 2f, -5f);
        follow.damping = damping;
        fx.Tick(1);
        // The first frame gets the component started; resetting to the origin afterwards makes the
        // next frame's glide begin at a known point, so the distance covered is simply the target
        // times the share.
        camera.Transform.Position = Vector3.Zero;

        // The world is ticked directly to choose the frame length. The share is damping × frame,
        // capped at 1: 4 × 0.3 gives 1.2, which lands on the target instead of overshooting it.
        fx.World.Tick(frame);

        // The offset is taken in the player's yaw: "behind" a player facing +x is −x.
        var desired = new Vector3(5f, 2f, 0f);
        AssertNear(desired * share, camera.Transform.Position);
        var look = Vector3.Normalize(player.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(look, camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void ShowcaseCamera_SetIdZero_SnapsHome_AndANumberGlidesThere()
    {
        using var fx = new ControlWorld();
        var figures = Enumerable.Range(0, 3).Select(i =>
        {
            var o = fx.World.CreateObject("Figure " + i);
            o.Transform.Position = new Vector3(i * 4f, 0f, 10f);
            return o;
        }).ToArray();
        var camera = fx.World.CreateObject("Showcase camera");
        camera.Transform.Position = new Vector3(0f, 1f, 0f);
        var show = camera.AddComponent<CameraRenWuXuaZhe>();
        show.m_Player = figures;
        show.offset = new Vector3(0f, 1.5f, 4f);
        // Time is stopped before the camera's first frame, and that frame has to set the scale
        // back to 1.
        fx.World.Time.TimeScale = 0f;
        fx.Tick(1);
        Assert.Equal(1f, fx.World.Time.TimeScale);

        show.SetId(2);
        // After 30 frames the camera must be under way but not there yet, which rules out a jump.
        // The target is figure 2 at (8, 0, 10) plus the offset, so (8, 1.5, 14).
        fx.Tick(30);
        var halfway = camera.Transform.Position;
        Assert.True(halfway.X > 1f && halfway.X < 8f, $"camera at {halfway}");
        fx.Tick(600);
        AssertNear(new Vector3(8f, 1.5f, 14f), camera.Transform.Position, 0.01f);

        // Guards the last rotation check, which a camera that never turned would also pass.
        Assert.NotEqual(Quaternion.Identity, camera.Transform.Rotation);

        // Zero means home, not the first array entry, whose view would be at (0, 1.5, 14). No
        // frame runs before the assertions, so the snap happens inside SetId.
        show.SetId(0);

        // Home again, looking the way it looked at the start.
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);
        Assert.Equal(0, show.ID);
    }

    [Fact]
    public void GodView_EnteredTwice_StartsFifteenAboveTheCurrentPlayerEachTime()
    {
        using var fx = new ControlWorld();
        var player = fx.SpawnMarkerPlayer(new Vector3(1f, 0f, 2f));
        var god = fx.World.CreateObject("God camera");
        // The object is inactive while the component is added, so the activation below is its
        // first entry into the view.
        god.SetActive(false);
        god.AddComponent<ShangDiCamera>();

        god.SetActive(true);
        fx.Tick(1);
        AssertNear(new Vector3(1f, 15f, 2f), god.Transform.Position);

        // The finger travels 50 pixels right and 20 up. At 0.2 units a pixel that pans 10 along x
        // and 4 along z, from (1, 15, 2) to (11, 15, 6).
        fx.Play("0 touch down 0 600 300\n0.05 touch move 0 650 320\n0.1 touch up 0");
        fx.Tick(10);
        AssertNear(new Vector3(11f, 15f, 6f), god.Transform.Position);

        god.SetActive(false);
        player.Transform.Position = new Vector3(-3f, 1f, 5f);
        // Re-entry discards the pan and reads the player's present position: height 1 plus 15
        // gives 16. It is checked without a tick, so activation alone must do it.
        god.SetActive(true);
        AssertNear(new Vector3(-3f, 16f, 5f), god.Transform.Position);
    }

    [Fact]
    public void GodView_TwoFingerGesture_NeitherPansNorZooms()
    {
        using var fx = new ControlWorld();
        fx.SpawnMarkerPlayer(Vector3.Zero);
        var god = fx.World.CreateObject("God camera");
        god.AddComponent<ShangDiCamera>();
        fx.Tick(1);
        var before = god.Transform.Position;

        // The fingers spread from 200 to about 300 pixels apart and their midpoint shifts too, so
        // either a zoom or a pan would show.
        fx.Play("0 touch down 0 500 300\n0 touch down 1 700 300\n0.05 touch move 0 450 300\n0.05 touch move 1 750 330");
        fx.Tick(10);

        Assert.Equal(before, god.Transform.Position);
    }

    [Fact]
    public void GodView_EnabledBeforeThePlayerExists_GoesToTheOriginWhenOneAppears()
    {
        using var fx = new ControlWorld();
        var god = fx.World.CreateObject("God camera");
        god.Transform.Position = new Vector3(7f, 7f, 7f);
        god.AddComponent<ShangDiCamera>();
        fx.Tick(2);
        Assert.Equal(new Vector3(7f, 7f, 7f), god.Transform.Position);

        fx.SpawnMarkerPlayer(new Vector3(3f, 0f, 3f));
        fx.Tick(1);

        // The late player stands at (3, 0, 3), yet the expected point is the world origin, not a
        // spot fifteen above that player.
        Assert.Equal(Vector3.Zero, god.Transform.Position);
    }
}
