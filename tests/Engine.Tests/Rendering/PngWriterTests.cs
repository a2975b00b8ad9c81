/*
 * Tests PngWriter by reading its output back with a small decoder kept here. Decode walks the
 * chunks, checks each CRC with the writer's own Crc32, inflates the image data and strips the
 * filter bytes. Because it relies on that Crc32, the function is also tested alone against a known
 * value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void Crc32_MatchesTheCheckValueOfTheStandard()
    {
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(Encoding.ASCII.GetBytes("123456789")));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    public void Encode_ReadsBackAsTheSamePixels_TopRowFirst_WithEveryChunkChecked(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var k = 0; k < pixels.Length; k++)
        {
            // Each channel follows a different pattern, so swapped channels or rows show up. The
            // casts wrap past 255: pixel 40 becomes 40, 24, 215, 8.
            pixels[k] = new Color32((byte)k, (byte)(k * 7), (byte)(255 - k), (byte)(k * 13));
        }

        texture.SetPixels32(pixels);

        var (w, h, rgba) = Decode(PngWriter.Encode(texture));

        Assert.Equal((width, height), (w, h));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The file's first row is the texture's top row (its last).
                var p = texture.GetPixel32(x, height - 1 - y);
                var at = 4 * ((y * width) + x);
                Assert.Equal((p.R, p.G, p.B, p.A), (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]));
            }
        }
    }

    /// <summary>A reader for what the writer makes: the signature, chunks with their CRCs, 8-bit RGBA, filter 0.</summary>
    internal static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        var kinds = new List<string>();
        // A chunk is a 4-byte length, a 4-byte kind, the body and a 4-byte CRC, hence the step of
        // 12 plus the length. The 13-byte header chunk therefore leads from offset 8 to 33.
        for (var at = 8; at < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var typed = png.AsSpan(at + 4, 4 + length);
            var kind = Encoding.ASCII.GetString(typed[..4]);
            // The CRC covers the kind and the body but not the length, which is why the span
            // starts four bytes in.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), PngWriter.Crc32(typed));
            kinds.Add(kind);
            var body = typed[4..];
            if (kind == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // Eight bits per channel, colour type 6 (RGBA), then default compression and
                // filtering without interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            else if (kind == "IDAT")
            {
                data.Write(body);
            }

            at += 12 + length;
        }

        // Exactly one chunk of each kind is accepted, so image data split over several would fail
        // here.
        Assert.Equal(["IHDR", "IDAT", "IEND"], kinds);
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is preceded by one filter byte: a 3 by 2 image inflates to 2 × 13 = 26 bytes.
        Assert.Equal(height * (1 + (4 * width)), rows.Length);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (1 + (4 * width))]);
            Array.Copy(rows, (y * (1 + (4 * width))) + 1, rgba, y * 4 * width, 4 * width);
        }

        return (width, height, rgba);
    }
}
