/*
 * Exercises the packer through its results alone: the atlas pixels and one rectangle per input, in
 * input order. Small generated textures go in, the returned fractions are scaled back to pixels,
 * and the copies are compared with their sources. The cases cover a set that fits, a set that has
 * to shrink, and an empty set.
 */
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class TexturePackerTests
{
    // Each texture gets its own colour and a marked corner, so a misplaced or flipped copy shows.
    private static Texture2D Swatch(int width, int height, byte shade)
    {
        var t = new Texture2D(width, height, new Color32(shade, (byte)(255 - shade), 40, 255));
        t.SetPixel(0, 0, new Color32(255, 0, 255, 255));
        return t;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Pack_PlacesEveryTextureWithoutOverlapAndCopiesItsPixels(int padding)
    {
        Texture2D[] textures = [Swatch(30, 20, 10), Swatch(64, 64, 60), Swatch(5, 70, 110), Swatch(17, 3, 160), Swatch(40, 40, 210), Swatch(1, 1, 250)];
        var (atlas, rects) = TexturePacker.Pack(textures, padding, 256);

        Assert.Equal(textures.Length, rects.Length);
        Assert.True(atlas.Width <= 256 && atlas.Height <= 256);
        Assert.True(int.IsPow2(atlas.Width) && int.IsPow2(atlas.Height));
        // Rectangles are fractions of the atlas, so they are scaled back to pixels here. A
        // 30-pixel texture in a 128-wide atlas has width 0.234375, and times 128 that is 30 again.
        // Power-of-two sizes keep this exact in floats, which the integer casts below rely on.
        var pixelRects = rects.Select(r => new Rect(r.X * atlas.Width, r.Y * atlas.Height, r.Width * atlas.Width, r.Height * atlas.Height)).ToArray();
        for (var i = 0; i < textures.Length; i++)
        {
            var p = pixelRects[i];
            Assert.Equal(textures[i].Width, p.Width, 0.001f);
            Assert.Equal(textures[i].Height, p.Height, 0.001f);
            for (var j = i + 1; j < textures.Length; j++)
            {
                var q = pixelRects[j];
                // A gap is negative while the two spans overlap on that axis. Spans 0..30 and
                // 32..96 give 2. Separation on one axis is enough, hence the larger gap is tested.
                var gapX = Math.Max(q.XMin - p.XMax, p.XMin - q.XMax);
                var gapY = Math.Max(q.YMin - p.YMax, p.YMin - q.YMax);
                Assert.True(Math.Max(gapX, gapY) >= padding, $"textures {i} and {j} are closer than the padding: {p} and {q}");
            }

            for (var y = 0; y < textures[i].Height; y++)
            {
                for (var x = 0; x < textures[i].Width; x++)
                {
                    Assert.Equal(textures[i].GetPixel32(x, y), atlas.GetPixel32((int)p.X + x, (int)p.Y + y));
                }
            }
        }
    }

    [Fact]
    public void Pack_WhenTheTexturesDoNotFit_HalvesThemIntoTheMaximumSize()
    {
        // Four 64-pixel squares need four times the area of a 64-pixel atlas. Halved to 32, they
        // fill it exactly, so each rectangle is 0.5 wide.
        Texture2D[] textures = [Swatch(64, 64, 10), Swatch(64, 64, 90), Swatch(64, 64, 170), Swatch(64, 64, 250)];
        var (atlas, rects) = TexturePacker.Pack(textures, 0, 64);

        Assert.Equal(64, atlas.Width);
        Assert.Equal(64, atlas.Height);
        Assert.All(rects, r => Assert.Equal(0.5f, r.Width, 0.001f));
        // Source pixel 10 lands at 5 after halving. It lies well away from the marked corner, so
        // averaging neighbours leaves its colour unchanged.
        Assert.Equal(textures[3].GetPixel32(10, 10), atlas.GetPixel32((int)(rects[3].X * 64) + 5, (int)(rects[3].Y * 64) + 5));
    }

    [Fact]
    public void Pack_WithNoTextures_GivesAOnePixelAtlas()
    {
        var (atlas, rects) = TexturePacker.Pack([], 2, 128);
        Assert.Empty(rects);
        Assert.Equal(1, atlas.Width);
    }
}
