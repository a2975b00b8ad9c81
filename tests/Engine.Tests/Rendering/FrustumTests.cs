/*
 * Checks that the planes taken from a camera keep what it can see and reject what it cannot. Each
 * test poses a camera through RenderingFixture, asks for its planes, and then tests boxes or a
 * point against them. The planes are requested both through GeometryUtility and from the camera
 * itself.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Plane = QiaoKuai.Engine.Rendering.Plane;

namespace QiaoKuai.Engine.Tests.Rendering;

public class FrustumTests
{
    // Camera at the origin looking along +z, 60° vertical, 16:9, clip 0.3..100.
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new(0, 0, 10), Vector3.One, true },
        { "behind", new(0, 0, -10), Vector3.One, false },
        { "far beyond the far plane", new(0, 0, 150), Vector3.One, false },
        { "straddling the far plane", new(0, 0, 100), new(2, 2, 2), true },
        { "straddling the near plane", new(0, 0, 0), new(1, 1, 1), true },
        { "left of the view", new(-30, 0, 10), Vector3.One, false },
        { "right of the view", new(30, 0, 10), Vector3.One, false },
        { "above the view", new(0, 20, 10), Vector3.One, false },
        { "below the view", new(0, -20, 10), Vector3.One, false },
        { "straddling the right edge", new(10.26f, 0, 10), new(2, 2, 2), true },
        { "wider than the whole view", new(0, 0, 10), new(500, 500, 1), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TestPlanesAABB_SortsBoxesAgainstTheView(string what, Vector3 center, Vector3 size, bool visible)
    {
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        // At depth 10 the view reaches 10 × tan 30° = 5.77 up and down, and 5.77 × 16/9 = 10.26 to
        // each side. The box at x = 10.26 therefore sits across the right edge. The 500-wide box
        // has all its corners outside the view yet must still count as visible, so testing corners
        // alone would not do.
        var planes = GeometryUtility.CalculateFrustumPlanes(camera);
        Assert.True(visible == GeometryUtility.TestPlanesAABB(planes, new Bounds(center, size)), what);
    }

    [Fact]
    public void CalculateFrustumPlanes_FollowsTheCameraTurn()
    {
        // Turned to look along +x: a box on +x is seen, one on +z is not.
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, new Vector3(0, 90, 0));
        using var _ = world;
        var planes = camera.CalculateFrustumPlanes();
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(10, 0, 0), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
    }

    [Fact]
    public void CalculateFrustumPlanes_NormalsPointIntoTheView()
    {
        var (world, camera) = RenderingFixture.CameraAt(new Vector3(3, 2, -5), new Vector3(20, 30, 0));
        using var _ = world;
        // The middle of the viewport at depth 20 lies between the clip distances 0.3 and 100, so
        // it is strictly inside the view. The moved and tilted camera makes the planes' offsets
        // matter as well as their directions.
        var inside = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 20f));
        foreach (Plane p in camera.CalculateFrustumPlanes())
        {
            Assert.True(p.GetDistanceToPoint(inside) > 0f, $"plane {p} faces away from the view");
        }
    }
}
