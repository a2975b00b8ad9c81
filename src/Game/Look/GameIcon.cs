using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Look;

/// <summary>
/// The game's icon: one orange block seen from above a corner, flat-shaded as the blocks of play are (a lit top,
/// a sunny side, a shaded side), over its soft round shadow on a clear ground. Drawn in code, so the window's
/// icon and the package's PNG are the same picture at any size.
/// </summary>
public static class GameIcon
{
    /// <summary>The size of the PNG the Linux package installs for launchers.</summary>
    public const int PackageSize = 256;

    /// <summary>The size handed to the window: title bars and task switchers scale it down themselves.</summary>
    public const int WindowSize = 64;

    private const int Samples = 4;

    /// <summary>The icon as a square texture of the given size (row 0 at the bottom, as every texture).</summary>
    public static Texture2D Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var layers = Layers();
        var texture = new Texture2D(size, size) { Name = "GameIcon" };
        var pixels = new Color[size * size];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                // Each pixel averages a grid of samples, so the edges are smooth at every size.
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var at = new Vector2((px + ((sx + 0.5f) / Samples)) / size, (py + ((sy + 0.5f) / Samples)) / size);
                        sum += Sample(layers, at);
                    }
                }

                var premultiplied = sum / (Samples * Samples);
                var alpha = premultiplied.W;
                var colour = alpha > 0f ? new Color(premultiplied.X / alpha, premultiplied.Y / alpha, premultiplied.Z / alpha, alpha) : Color.Clear;
                // Drawn with y down; the texture's rows count up.
                pixels[((size - 1 - py) * size) + px] = colour;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The PNG file the package installs.</summary>
    public static byte[] Png(int size = PackageSize) => PngWriter.Encode(Draw(size));

    // One sample: the layers painted over each other in order, premultiplied.
    private static Vector4 Sample(IReadOnlyList<(Func<Vector2, bool> Inside, Color Colour)> layers, Vector2 at)
    {
        var result = Vector4.Zero;
        foreach (var (inside, colour) in layers)
        {
            if (inside(at))
            {
                var a = colour.A;
                result = (new Vector4(colour.R * a, colour.G * a, colour.B * a, a)) + (result * (1f - a));
            }
        }

        return result;
    }

    /// <summary>The picture in unit coordinates, y down: the shadow, the block's three faces, the lit top edges.</summary>
    private static List<(Func<Vector2, bool> Inside, Color Colour)> Layers()
    {
        var body = GameUi.Orange;
        var top = Color.Lerp(body, Color.White, 0.3f);
        var sunny = body;
        var shaded = new Color(body.R * 0.74f, body.G * 0.7f, body.B * 0.7f);
        var edge = Color.Lerp(body, Color.White, 0.6f);

        // An isometric cube: the top is a diamond, the sides hang from it by one edge's length.
        const float half = 0.37f;
        var rise = half * MathF.Tan(MathF.PI / 6f);
        var side = MathF.Sqrt((half * half) + (rise * rise));
        var up = new Vector2(0.5f, 0.5f - ((2f * rise) + side) / 2f - 0.02f);
        var left = up + new Vector2(-half, rise);
        var right = up + new Vector2(half, rise);
        var near = up + new Vector2(0f, 2f * rise);
        var drop = new Vector2(0f, side);
        var bottom = near + drop;

        return
        [
            (Ellipse(new Vector2(0.5f, bottom.Y - 0.02f), new Vector2(0.42f, 0.075f)), new Color(0.1f, 0.12f, 0.16f, 0.28f)),
            (Convex(left, near, bottom, left + drop), sunny),
            (Convex(near, right, right + drop, bottom), shaded),
            (Convex(up, right, near, left), top),
            (Band(left, near, 0.014f), edge),
            (Band(near, right, 0.014f), edge),
        ];
    }

    private static Func<Vector2, bool> Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        var d = (p - centre) / radii;
        return d.LengthSquared() <= 1f;
    };

    // A convex polygon with its corners in order (either way round).
    private static Func<Vector2, bool> Convex(params Vector2[] corners) => p =>
    {
        var sign = 0;
        for (var k = 0; k < corners.Length; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var s = Math.Sign(cross);
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }

            sign = s == 0 ? sign : s;
        }

        return true;
    };

    // A thin strip along a segment, on its upper side: the light catching the top's near edges.
    private static Func<Vector2, bool> Band(Vector2 a, Vector2 b, float width) => p =>
    {
        var along = b - a;
        var t = Vector2.Dot(p - a, along) / along.LengthSquared();
        if (t is < 0f or > 1f)
        {
            return false;
        }

        var normal = Vector2.Normalize(new Vector2(along.Y, -along.X));
        var offset = Vector2.Dot(p - a, normal);
        return offset >= 0f && offset <= width;
    };
}
