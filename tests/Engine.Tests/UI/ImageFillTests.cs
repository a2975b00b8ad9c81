/*
 * Pins down the geometry of partly filled images in a unit square whose y axis points up.
 * LinearPart gives the rectangle a straight fill leaves; RadialFan writes the outline of a
 * pie-shaped fill into the caller's list, centre first. The radial tests compare those points in
 * order through AssertPoints, so a wrong direction fails as well as a wrong coordinate.
 */
using System.Numerics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Origin 1 fills from the far side, so the part starts at 1 - amount: a vertical 0.6 gives y =
    /// 0.4.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0f, 0f, 1f, 1f)] // clamped
    public void LinearPart_GrowsFromItsOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var part = ImageFill.LinearPart(method, origin, amount);

        Assert.Equal(x, part.X, 4);
        Assert.Equal(y, part.Y, 4);
        Assert.Equal(w, part.Width, 4);
        Assert.Equal(h, part.Height, 4);
    }

    [Fact]
    public void RadialFan_QuarterClockwiseFromTop_RunsThroughTheTopRightCorner()
    {
        var points = new List<Vector2>();

        ImageFill.RadialFan((int)Image.Origin360.Top, 0.25f, clockwise: true, points);

        // The sweep runs from top middle to right middle; the corner (1, 1) is a point of its own
        // because the fan follows the square, not a circle.
        AssertPoints([new(0.5f, 0.5f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f)], points);
    }

    [Fact]
    public void RadialFan_HalfCounterClockwiseFromBottom_RunsUpTheRightSide()
    {
        var points = new List<Vector2>();

        ImageFill.RadialFan((int)Image.Origin360.Bottom, 0.5f, clockwise: false, points);

        AssertPoints([new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0.5f, 1f)], points);
    }

    [Fact]
    public void RadialFan_Full_PassesAllFourCornersAndCloses()
    {
        var points = new List<Vector2>();

        ImageFill.RadialFan((int)Image.Origin360.Right, 1f, clockwise: true, points);

        Assert.Equal(7, points.Count); // centre, start, 4 corners, back at the start
        AssertPoints([points[1]], [points[^1]]);
    }

    [Fact]
    public void RadialFan_Empty_HasNoPoints()
    {
        // Starts with a leftover point, so the empty result proves that RadialFan clears the list
        // even when it adds nothing.
        var points = new List<Vector2> { Vector2.One };

        ImageFill.RadialFan(0, 0f, clockwise: true, points);

        Assert.Empty(points);
    }

    private static void AssertPoints(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
