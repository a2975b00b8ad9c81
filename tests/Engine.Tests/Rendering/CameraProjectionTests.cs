/*
 * Checks the conversions between world, screen and viewport coordinates, and the choice of the
 * main camera. RenderingFixture.CameraAt returns a world with a camera in it, and each test
 * disposes that world. Going there and back must return the starting point for several poses, and
 * single points with known pixels fix the direction and scale of the axes.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new(0, 0, 10) },
        { new(2, 5, -8), new(25, 0, 0), new(4, 1, 6) },
        { new(-3, 1, 2), new(10, 135, 0), new(-9, 2, -6) },
        { new(0, 12, -12), new(45, 0, 0), new(1.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPoint_ThenScreenPointToRay_ComesBackThroughThePoint(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 point)
    {
        var (world, camera) = RenderingFixture.CameraAt(cameraPosition, cameraEuler);
        using var _ = world;
        var screen = camera.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0, "the point is in front of the camera");

        var ray = camera.ScreenPointToRay(screen);
        // Projects the point onto the ray. GetPoint then gives the spot on the ray closest to it,
        // so the next check measures how far the ray misses the point.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        RenderingFixture.AssertNear(point, ray.GetPoint(along), 1e-3f);
        // Here the Z kept in the screen point supplies the depth, so the point comes back without
        // the ray.
        RenderingFixture.AssertNear(point, camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Fact]
    public void WorldToScreenPoint_UsesBottomLeftPixelsWithXRightAndYUp()
    {
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The screen is 1280 × 720, so a point straight ahead lands at half of each, and Z is the
        // distance of 10 and not a value from 0 to 1.
        RenderingFixture.AssertNear(new Vector3(640, 360, 10), centre);

        var rightUp = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 640 && rightUp.Y > 360, $"right and up went to {rightUp}");

        // The top edge of a 60° view is at tan(30°) × distance.
        var top = camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        // At distance 10 the edge is 5.77 above the axis, which must map to the full height of 720
        // pixels.
        Assert.Equal(720f, top.Y, 0.01f);
    }

    [Fact]
    public void ScreenPointToRay_StartsOnTheNearPlaneAndFollowsTheScreenSize()
    {
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero, width: 800, height: 800);
        using var _ = world;
        var ray = camera.ScreenPointToRay(new Vector2(400, 400));
        // The ray starts on the near plane, 0.3 ahead of the camera, and not at the camera itself.
        RenderingFixture.AssertNear(new Vector3(0, 0, 0.3f), ray.Origin);
        RenderingFixture.AssertNear(Vector3.UnitZ, ray.Direction);

        // A square screen: the right edge is as far out as the top edge.
        var right = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 10));
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1, 10));
        Assert.Equal(top.Y, right.X, 1e-3f);
    }

    [Fact]
    public void Main_SkipsDisabledCamerasAndInactiveObjects()
    {
        using var world = new World();
        // Each of the three cameras fails one condition: the first is disabled, the second is on
        // an inactive object, the third lacks the tag. If one check were dropped, Main would
        // return a camera instead of null.
        var off = world.CreateObject("off");
        off.Tag = Camera.MainCameraTag;
        off.AddComponent<Camera>().Enabled = false;
        var hidden = world.CreateObject("hidden");
        hidden.Tag = Camera.MainCameraTag;
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var untagged = world.CreateObject("untagged");
        untagged.AddComponent<Camera>();
        Assert.Null(Camera.Main(world));

        // Made last, so the search has to go past the rejected cameras to find it.
        var real = world.CreateObject("real");
        real.Tag = Camera.MainCameraTag;
        var camera = real.AddComponent<Camera>();
        Assert.Same(camera, Camera.Main(world));
    }
}
