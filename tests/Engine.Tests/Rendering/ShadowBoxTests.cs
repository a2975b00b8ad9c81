/*
 * Checks how the box covered by the sun's shadow map is placed. ShadowBox.Frame gives the light's
 * axes, and Fit uses the sun direction, the casters, a view point with a radius and the map size
 * to choose a box in those axes, or none. The tests ask that the box holds the casters, stays
 * steady while the camera moves and is not widened by huge ground. ViewSphere supplies a sphere
 * around the view whose radius must not depend on the camera's direction.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class ShadowBoxTests
{
    /// <summary>
    /// The directions are not unit length, so Frame has to normalize them. The one pointing
    /// straight down is parallel to the world's up axis, where a cross product with that axis
    /// vanishes and cannot give a side direction.
    /// </summary>
    public static TheoryData<Vector3> Suns => new()
    {
        new Vector3(-0.32f, -0.77f, 0.56f),
        new Vector3(0f, -1f, 0f),
        new Vector3(0.9f, -0.3f, 0.1f),
        new Vector3(0f, -0.5f, -1f),
    };

    // A small level: a row of blocks, a tower and a figure, as the shadows of a level see them.
    private static Bounds[] Level() =>
    [
        new(new Vector3(0, -0.1f, 0), new Vector3(2, 0.2f, 2)),
        new(new Vector3(2, -0.1f, 2), new Vector3(2, 0.2f, 2)),
        new(new Vector3(4, -0.1f, 4), new Vector3(2, 0.2f, 2)),
        new(new Vector3(-3, 2f, 6), new Vector3(1.5f, 4f, 1.5f)),
        new(new Vector3(1, 0.9f, 1), new Vector3(0.6f, 1.8f, 0.4f)),
    ];

    [Theory]
    [MemberData(nameof(Suns))]
    public void Frame_IsUprightAndRightHanded(Vector3 sun)
    {
        var (right, up, forward) = ShadowBox.Frame(sun);

        Assert.Equal(1f, right.Length(), 1e-4f);
        Assert.Equal(1f, up.Length(), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(right, up), 1e-4f);
        RenderingFixture.AssertNear(Vector3.Normalize(sun), forward);
        // The order fixes the handedness: right × up must give forward, and swapping two axes
        // would mirror the map.
        RenderingFixture.AssertNear(forward, Vector3.Cross(right, up));
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void Fit_HoldsEveryCasterInsideTheBox(Vector3 sun)
    {
        var casters = Level();

        var box = ShadowBox.Fit(sun, casters, Vector3.Zero, 60f, 1024)!.Value;

        foreach (var caster in casters)
        {
            // ToLight gives the caster's extent along the light's axes, the same space as the
            // box's Min and Max, so the two compare axis by axis.
            var (min, max) = box.ToLight(caster);
            Assert.True(min.X >= box.Min.X && max.X <= box.Max.X && min.Y >= box.Min.Y && max.Y <= box.Max.Y, $"{caster} sticks out of the box sideways");
            Assert.True(min.Z >= box.Min.Z && max.Z <= box.Max.Z, $"{caster} sticks out of the box in depth");
        }
    }

    [Fact]
    public void Fit_WithTheLevelInView_DoesNotMoveAsTheCameraWalksAndTurns()
    {
        var sun = new Vector3(-0.32f, -0.77f, 0.56f);
        var casters = Level();
        // The whole level lies within 60 of each view point used here, so the casters alone decide
        // the box and it must come out exactly equal.
        var first = ShadowBox.Fit(sun, casters, new Vector3(0, 3, -6), 60f, 1024);

        foreach (var view in new[] { new Vector3(0.37f, 3.1f, -5.2f), new Vector3(4, 5, 2), new Vector3(-2.9f, 2, 8.3f) })
        {
            Assert.Equal(first, ShadowBox.Fit(sun, casters, view, 60f, 1024));
        }
    }

    [Fact]
    public void Fit_OverAWideField_KeepsItsSideAndItsCornerOnTheTexelGrid()
    {
        // Casters everywhere: the view's sphere decides, and each step of the camera may move the box only in
        // whole texels, so the map's texels keep their places on the ground and edges do not crawl.
        var sun = new Vector3(-0.32f, -0.77f, 0.56f);
        // The field reaches 100 each way, while the view moves at most about 15 from the origin
        // and sees 30. Its edge never comes into play, and the sphere alone sets the box's size.
        var casters = new List<Bounds>();
        for (var x = -100; x <= 100; x += 4)
        {
            for (var z = -100; z <= 100; z += 4)
            {
                casters.Add(new Bounds(new Vector3(x, 0.5f, z), Vector3.One));
            }
        }

        var first = ShadowBox.Fit(sun, casters.ToArray(), Vector3.Zero, 30f, 1024)!.Value;
        var texel = first.TexelSize;
        for (var step = 1; step <= 20; step++)
        {
            // The uneven steps do not line up with the texel size, so a box that simply followed
            // the camera would land between texels.
            var view = new Vector3(step * 0.731f, 0.2f * step, step * -0.417f);
            var box = ShadowBox.Fit(sun, casters.ToArray(), view, 30f, 1024)!.Value;

            Assert.Equal(first.Max.X - first.Min.X, box.Max.X - box.Min.X, 1e-3f);
            Assert.Equal(texel, box.TexelSize, 1e-5f);
            Assert.Equal(0f, OffGrid(box.Min.X - first.Min.X, texel), 1e-2f);
            Assert.Equal(0f, OffGrid(box.Min.Y - first.Min.Y, texel), 1e-2f);
            // A sphere of radius 30 is 60 across.
            Assert.True(box.Max.X - box.Min.X >= 60f, "the box must cover the view's sphere");
        }

        // Gives the distance to the nearest whole texel, from 0 to 0.5. A shift of 2.98 texels
        // yields 0.02, which is over the 0.01 allowed. Taking the absolute value treats both sides
        // of a grid line alike.
        static float OffGrid(float shift, float texel)
        {
            var f = (shift / texel) - MathF.Round(shift / texel);
            return MathF.Abs(f);
        }
    }

    [Fact]
    public void Fit_LetsWideGroundDrawButNotWidenTheBox()
    {
        var sun = new Vector3(-0.32f, -0.77f, 0.56f);
        Bounds ground = new(new Vector3(0, -45, 0), new Vector3(400, 0.5f, 400));
        // The ground is 400 wide, far more than the level, and lies 45 below it. Letting it set
        // the side would spread the same 1024 texels over a much larger area and coarsen every
        // shadow.
        var withGround = ShadowBox.Fit(sun, [.. Level(), ground], Vector3.Zero, 60f, 1024)!.Value;
        var without = ShadowBox.Fit(sun, Level(), Vector3.Zero, 60f, 1024)!.Value;

        Assert.Equal(without.Max.X - without.Min.X, withGround.Max.X - withGround.Min.X);
        Assert.True(withGround.Covers(ground));
        // Depth runs along the sun's direction, so the low, wide ground reaches further than the
        // level. The far side must move out to include it even though the width stays the same.
        Assert.True(withGround.Max.Z >= withGround.ToLight(ground).Max.Z, "the ground still needs its depth in the map");
    }

    [Theory]
    [InlineData(100f, 0f, 100f)]
    [InlineData(0f, 0f, 0f)]
    public void Fit_WithNothingThatCanShadeTheView_GivesNoBox(float x, float y, float z)
    {
        var sun = new Vector3(0, -1, 0);
        // An x of 0 stands for no casters at all. The other row puts a box about 141 away from a
        // view of radius 20, and a sun shining straight down cannot carry its shadow there.
        Bounds[] far = x == 0 ? [] : [new(new Vector3(x, y, z), Vector3.One)];

        Assert.Null(ShadowBox.Fit(sun, far, Vector3.Zero, 20f, 1024));
    }

    [Theory]
    [InlineData(55f, 16f / 9f, 0.1f, 60f)]
    [InlineData(60f, 4f / 3f, 0.3f, 40f)]
    [InlineData(90f, 1f, 1f, 25f)]
    public void ViewSphere_HoldsTheViewOutToTheDistanceWhicheverWayTheCameraTurns(float fov, float aspect, float near, float distance)
    {
        var position = new Vector3(3, 5, -7);
        var turns = new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(1, -0.6f, 0.3f)), -Vector3.UnitX };
        var radius = ShadowBox.ViewSphere(position, turns[0], fov, aspect, near, distance).Radius;
        foreach (var forward in turns)
        {
            var (centre, r) = ShadowBox.ViewSphere(position, forward, fov, aspect, near, distance);
            // Turning the camera may move the centre but not change the radius, otherwise the size
            // of the shadow box would vary with each turn.
            Assert.Equal(radius, r, 1e-3f);
            // At depth d the view reaches d × t up and d × t × aspect sideways. With 90° and
            // aspect 1, t is 1, so at 25 the corners lie 25 out in both directions.
            var t = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
            // When the view is nearly vertical, its cross product with Y shrinks towards zero and
            // cannot be normalized reliably, so Z takes over.
            var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, side);
            // The view between the two depths is convex, so once its eight corners are inside the
            // sphere, everything between them is too.
            foreach (var d in new[] { near, distance })
            {
                foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                {
                    var corner = position + (forward * d) + (side * (sx * d * t * aspect)) + (up * (sy * d * t));
                    Assert.True(Vector3.Distance(corner, centre) <= r + 1e-3f, $"corner at {d} lies outside the sphere");
                }
            }
        }
    }
}
