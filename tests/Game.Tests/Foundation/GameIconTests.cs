using System.Buffers.Binary;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>The icon the window and the package show: a lit block on a clear ground.</summary>
public class GameIconTests
{
    [Theory]
    [InlineData(GameIcon.PackageSize)]
    [InlineData(GameIcon.WindowSize)]
    public void TheIcon_IsABlockLitFromAbove_OnAClearGround(int size)
    {
        var icon = GameIcon.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rows count up from the bottom: (x, y) here is in texture terms.
        Color32 At(float x, float y) => icon.GetPixel32((int)(x * size), (int)(y * size));
        foreach (var corner in new[] { At(0.01f, 0.01f), At(0.99f, 0.01f), At(0.01f, 0.99f), At(0.99f, 0.99f) })
        {
            Assert.Equal(0, corner.A);
        }

        var top = At(0.5f, 0.75f);
        var sunny = At(0.3f, 0.4f);
        var shaded = At(0.7f, 0.4f);
        Assert.All([top, sunny, shaded], p => Assert.Equal(255, p.A));
        // The top takes the most light, the side away from the sun the least.
        Assert.True(Luma(top) > Luma(sunny) && Luma(sunny) > Luma(shaded), $"top {Luma(top)}, sunny {Luma(sunny)}, shaded {Luma(shaded)}");
        Assert.Equal((Color32)GameUi.Orange, sunny);

        // Its shadow on the ground under it is soft: dark, and only partly covering.
        var shadow = At(0.5f, 0.05f);
        Assert.InRange(shadow.A, 1, 254);
        Assert.True(Luma(shadow) < 80);
    }

    [Fact]
    public void ThePackagesPng_IsTheIconAt256Pixels()
    {
        var png = GameIcon.Png();

        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(256u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(256u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }

    private static int Luma(Color32 p) => ((299 * p.R) + (587 * p.G) + (114 * p.B)) / 1000;
}
