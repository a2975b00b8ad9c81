/*
 * Checks where a blob shadow lands and when there is none. ShadowAt makes an object with fixed
 * shadow settings, and the tests call Project on it directly, with no rendering and no step. In a
 * world without a physics system the disc lies on the ground height from RenderSettings; with one
 * it falls on the collider below.
 */
using System.Numerics;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class BlobShadowTests
{
    private static BlobShadow ShadowAt(World world, Vector3 position)
    {
        var o = world.CreateObject("figure");
        o.Transform.Position = position;
        var shadow = o.AddComponent<BlobShadow>();
        // Set here so that the expected numbers do not depend on the component's defaults.
        shadow.Radius = 0.5f;
        shadow.Opacity = 0.5f;
        shadow.MaxHeight = 4f;
        return shadow;
    }

    [Fact]
    public void Project_OnTheFlatGround_FadesAndGrowsWithHeightThenVanishes()
    {
        using var world = new World();
        var settings = RenderSettings.Of(world);
        settings.ShadowGroundHeight = 1f;
        var shadow = ShadowAt(world, new Vector3(2, 1, 3));

        var standing = shadow.Project(settings)!.Value;
        Assert.Equal(new Vector3(2, 1, 3), standing.Point);
        Assert.Equal(0.5f, standing.Radius, 1e-5f);
        Assert.Equal(0.5f, standing.Opacity, 1e-5f);

        // The figure is now 2 above the ground at y = 1, half of MaxHeight, so the disc is changed
        // but still there.
        shadow.Transform.Position = new Vector3(2, 3, 3);
        var jumping = shadow.Project(settings)!.Value;
        Assert.Equal(1f, jumping.Point.Y, 1e-5f);
        Assert.True(jumping.Opacity < standing.Opacity && jumping.Radius > standing.Radius);

        // A height of 5.5 - 1 = 4.5 exceeds MaxHeight (4), and the next position is below the
        // ground. Both give null.
        shadow.Transform.Position = new Vector3(2, 5.5f, 3);
        Assert.Null(shadow.Project(settings));
        shadow.Transform.Position = new Vector3(2, 0, 3);
        Assert.Null(shadow.Project(settings));
    }

    [Fact]
    public void Project_WithPhysics_FallsOnTheColliderBelowNotOnTheObjectsOwn()
    {
        using var world = new World();
        world.AddSystem(new PhysicsSystem());
        var block = world.CreateObject("block");
        block.Transform.Position = new Vector3(0, 1, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        var shadow = ShadowAt(world, new Vector3(0.5f, 3, 0));
        // This collider is nearer than the block, so a search that did not skip the shadow's own
        // object would stop at it. The top of the block is at 1 + 1 = 2.
        shadow.SceneObject.AddComponent<SphereCollider>();

        var disc = shadow.Project(RenderSettings.Of(world));

        Assert.NotNull(disc);
        RenderingFixture.AssertNear(new Vector3(0.5f, 2, 0), disc.Value.Point);

        // The block only covers x from -2 to 2, so there is no collider below the figure here.
        shadow.Transform.Position = new Vector3(10, 3, 0);
        Assert.Null(shadow.Project(RenderSettings.Of(world)));
    }
}
