using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Level;

/// <summary>
/// A small picture of a level from above, made when it is saved, for the lists of levels: every switched-on part
/// of the path (templates; not the fixed pieces, nor anything below the death height) as the box round its meshes, in its own colour,
/// lower parts first, so what is on top shows; lighter the higher it stands. Kept beside the level as a PNG.
/// </summary>
public static class LevelThumbnail
{
    public const int Width = 192;

    public const int Height = 108;

    public const string Extension = ".png";

    private static readonly Color Sky = Color.ParseHex("8EC5F0");

    /// <summary>The level's picture from above.</summary>
    public static Texture2D Render(FanBianLi builder, IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(entries);
        var boxes = new List<(Bounds Box, Color Colour)>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].fangKuais is not { setActive: true } f)
            {
                continue;
            }

            // The path's parts only: the fixed pieces are scenery off to the side, the player a speck.
            var (part, original) = LevelParts.Resolve(builder, f.name);
            if (part != LevelPart.Template || original is null || FixedPieces.BoxAt(original, f.position, f.rotation, f.localScale) is not { } box || box.Max.Y < FixedPieces.DeathHeight)
            {
                continue;
            }

            var colour = original.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial?.Color).FirstOrDefault(c => c is not null) ?? Color.White;
            boxes.Add((box, colour));
        }

        var texture = new Texture2D(Width, Height, Sky);
        if (boxes.Count == 0)
        {
            return texture;
        }

        // The view: every box in, the same scale on both axes, x to the right and z up the picture.
        var min = boxes.Aggregate(new Vector2(float.MaxValue), (m, b) => Vector2.Min(m, new Vector2(b.Box.Min.X, b.Box.Min.Z)));
        var max = boxes.Aggregate(new Vector2(float.MinValue), (m, b) => Vector2.Max(m, new Vector2(b.Box.Max.X, b.Box.Max.Z)));
        var size = Vector2.Max(max - min, new Vector2(1f));
        var scale = MathF.Min((Width - 8) / size.X, (Height - 8) / size.Y);
        var offset = (new Vector2(Width, Height) - (size * scale)) / 2f;
        var low = boxes.Min(b => b.Box.Max.Y);
        var high = MathF.Max(low + 1f, boxes.Max(b => b.Box.Max.Y));
        foreach (var (box, colour) in boxes.OrderBy(b => b.Box.Max.Y))
        {
            var lift = (box.Max.Y - low) / (high - low);
            var shade = Color.Lerp(colour * 0.8f, Color.White, lift * 0.3f).WithAlpha(1f);
            var x0 = (int)MathF.Floor(offset.X + ((box.Min.X - min.X) * scale));
            var x1 = (int)MathF.Ceiling(offset.X + ((box.Max.X - min.X) * scale));
            var y0 = (int)MathF.Floor(offset.Y + ((box.Min.Z - min.Y) * scale));
            var y1 = (int)MathF.Ceiling(offset.Y + ((box.Max.Z - min.Y) * scale));
            for (var y = Math.Max(0, y0); y < Math.Min(Height, Math.Max(y1, y0 + 1)); y++)
            {
                for (var x = Math.Max(0, x0); x < Math.Min(Width, Math.Max(x1, x0 + 1)); x++)
                {
                    // An edge a shade darker, so neighbouring tiles read apart.
                    var edge = x == x0 || y == y0 || x == x1 - 1 || y == y1 - 1;
                    texture.SetPixel(x, y, edge ? (shade * 0.85f).WithAlpha(1f) : shade);
                }
            }
        }

        return texture;
    }

    /// <summary>A picture as PNG bytes (8-bit RGBA, rows from the top).</summary>
    public static byte[] ToPng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var pixels = texture.Pixels;
            for (var y = texture.Height - 1; y >= 0; y--)
            {
                z.WriteByte(0);
                for (var x = 0; x < texture.Width; x++)
                {
                    var p = pixels[(y * texture.Width) + x];
                    z.Write([p.R, p.G, p.B, p.A]);
                }
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Reads back a picture <see cref="ToPng"/> wrote, or null for anything else.</summary>
    public static Texture2D? FromPng(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            if (bytes.Length < 33 || bytes[1] != 0x50 || bytes[2] != 0x4E || bytes[3] != 0x47)
            {
                return null;
            }

            var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            if (width is <= 0 or > 1024 || height is <= 0 or > 1024 || bytes[24] != 8 || bytes[25] != 6)
            {
                return null;
            }

            using var data = new MemoryStream();
            for (var at = 8; at + 12 <= bytes.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
                if (length < 0 || at + 12 + length > bytes.Length)
                {
                    return null;
                }

                if (bytes.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
                {
                    data.Write(bytes, at + 8, length);
                }

                at += 12 + length;
            }

            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            var row = new byte[1 + (width * 4)];
            var texture = new Texture2D(width, height);
            for (var y = height - 1; y >= 0; y--)
            {
                z.ReadExactly(row);
                if (row[0] != 0)
                {
                    return null;
                }

                for (var x = 0; x < width; x++)
                {
                    texture.Pixels[(y * width) + x] = new Color32(row[1 + (x * 4)], row[2 + (x * 4)], row[3 + (x * 4)], row[4 + (x * 4)]);
                }
            }

            return texture;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
