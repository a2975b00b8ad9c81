namespace QiaoKuai.Engine.Rendering;

/// <summary>Packs textures into one atlas, so UI sprites and block textures share a texture and a draw.</summary>
public static class TexturePacker
{
    /// <summary>
    /// Packs the textures into a power-of-two atlas no larger than <paramref name="maxSize"/> on a side, with
    /// <paramref name="padding"/> pixels between them (their edge pixels are repeated into it against bleeding
    /// under filtering). Returns the atlas and, per texture in order, where it went in uvs (0..1). When they do
    /// not fit, all are halved together (again and again) until they do.
    /// </summary>
    public static (Texture2D Atlas, Rect[] UvRects) Pack(Texture2D[] textures, int padding, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        if (Array.IndexOf(textures, null) >= 0)
        {
            throw new ArgumentException("A texture to pack is null.", nameof(textures));
        }

        if (textures.Length == 0)
        {
            return (new Texture2D(1, 1) { Name = "Atlas" }, []);
        }

        for (var scale = 1; ; scale *= 2)
        {
            var sizes = textures.Select(t => (W: Math.Max(1, t.Width / scale), H: Math.Max(1, t.Height / scale))).ToArray();
            if (TryLayout(sizes, padding, maxSize, out var width, out var height, out var places))
            {
                return Build(textures, sizes, places, width, height, padding, scale);
            }

            if (sizes.All(s => s is { W: 1, H: 1 }))
            {
                throw new ArgumentException($"{textures.Length} textures do not fit a {maxSize}×{maxSize} atlas even at one pixel each.", nameof(textures));
            }
        }
    }

    // Shelves, tallest first; the atlas grows from the smallest power of two that could hold the area.
    private static bool TryLayout((int W, int H)[] sizes, int padding, int maxSize, out int width, out int height, out (int X, int Y)[] places)
    {
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        long area = sizes.Sum(s => (long)(s.W + padding) * (s.H + padding));
        var widest = sizes.Max(s => s.W);
        var tallest = sizes.Max(s => s.H);
        width = NextPowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        height = NextPowerOfTwo(tallest);
        places = new (int, int)[sizes.Length];
        if (widest > maxSize || tallest > maxSize)
        {
            return false;
        }

        width = Math.Min(width, maxSize);
        while (true)
        {
            if (Shelve(sizes, order, padding, width, height, places))
            {
                return true;
            }

            // Grow the shorter side first so the atlas stays close to square.
            if (height < width && height * 2 <= maxSize)
            {
                height *= 2;
            }
            else if (width * 2 <= maxSize)
            {
                width *= 2;
            }
            else if (height * 2 <= maxSize)
            {
                height *= 2;
            }
            else
            {
                return false;
            }
        }
    }

    private static bool Shelve((int W, int H)[] sizes, int[] order, int padding, int width, int height, (int X, int Y)[] places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }

            if (w > width || y + h > height)
            {
                return false;
            }

            places[i] = (x, y);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }

        return true;
    }

    private static (Texture2D, Rect[]) Build(Texture2D[] textures, (int W, int H)[] sizes, (int X, int Y)[] places, int width, int height, int padding, int scale)
    {
        var atlas = new Texture2D(width, height)
        {
            Name = "Atlas",
            FilterMode = textures[0].FilterMode,
        };
        var pixels = atlas.Pixels;
        var bleed = padding / 2;
        var rects = new Rect[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            var t = textures[i];
            var (w, h) = sizes[i];
            var (px, py) = places[i];
            for (var y = -bleed; y < h + bleed; y++)
            {
                var ty = py + y;
                if (ty < 0 || ty >= height)
                {
                    continue;
                }

                var sy = Math.Clamp(y, 0, h - 1) * scale;
                for (var x = -bleed; x < w + bleed; x++)
                {
                    var tx = px + x;
                    if (tx < 0 || tx >= width)
                    {
                        continue;
                    }

                    var sx = Math.Clamp(x, 0, w - 1) * scale;
                    pixels[(ty * width) + tx] = t.GetPixel32(sx, sy);
                }
            }

            rects[i] = new Rect((float)px / width, (float)py / height, (float)w / width, (float)h / height);
        }

        atlas.Apply();
        return (atlas, rects);
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v)
        {
            p *= 2;
        }

        return p;
    }
}
