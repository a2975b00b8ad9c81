using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// The UI's sprites, drawn in code from distance functions so every edge is anti-aliased and nothing is
/// loaded from disk. Most are white so an image's colour tints them; the coin keeps its own gold.
/// "panel" and "button" carry a 9-slice border and stretch to any size without blurring their corners.
/// </summary>
public static class SpriteFactory
{
    /// <summary>Pixels per unit of every generated sprite (one sprite pixel per canvas unit).</summary>
    public const float PixelsPerUnit = 100f;

    private static readonly Dictionary<string, Func<Sprite>> Makers = new(StringComparer.Ordinal)
    {
        ["panel"] = Panel,
        ["button"] = Button,
        ["button_round"] = ButtonRound,
        ["joystick_base"] = JoystickBase,
        ["joystick_knob"] = JoystickKnob,
        ["arrow_left"] = () => Arrow("arrow_left", 180f),
        ["arrow_right"] = () => Arrow("arrow_right", 0f),
        ["arrow_up"] = () => Arrow("arrow_up", 90f),
        ["coin"] = Coin,
        ["lock"] = Lock,
        ["star"] = Star,
        ["gem"] = Gem,
        ["check"] = Check,
        ["gear"] = Gear,
        ["pause"] = Pause,
        ["hand"] = Hand,
        ["circle"] = Circle,
        ["white"] = White,
    };

    public static IReadOnlyCollection<string> Names => Makers.Keys;

    /// <summary>Draws the named sprite; throws for a name this factory does not know.</summary>
    public static Sprite Create(string name) =>
        Makers.TryGetValue(name, out var make) ? make() : throw new ArgumentException($"No generated sprite is called '{name}'.", nameof(name));

    /// <summary>
    /// Puts every sprite in the library, replacing same-named ones. They paint on worker threads, and a sprite
    /// asked for before its turn is painted there and then, so a screen can be built while the rest still paint.
    /// </summary>
    public static void RegisterAll(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var (name, make) in Makers)
        {
            // Only the delegate is handed over here; no pixel is painted inside this loop.
            library.AddLater(name, make);
        }

        library.PaintInBackground();
    }

    /// <summary>The world's library with these sprites in it (drawn once per world).</summary>
    public static SpriteLibrary EnsureRegistered(World world)
    {
        var library = SpriteLibrary.Of(world);
        // This one name stands for the whole set. If "white" were dropped from the table, the test
        // would not see an earlier registration and each call would register everything again.
        if (!library.Contains("white"))
        {
            RegisterAll(library);
        }

        return library;
    }

    // ---- the sprites ----

    private static Sprite Panel()
    {
        const int size = 96;
        var p = new Painter(size, size);
        // The box reaches from 2 to 94, leaving two clear pixels around it for the soft edge.
        var box = Sdf.RoundedBox(48, 48, 46, 46, 26);
        p.Fill(box, new Color(1f, 1f, 1f));
        // A faint inner line gives the panel an edge on light backgrounds.
        p.Fill(Sdf.Ring(box, 2f, -3f), new Color(0.82f, 0.84f, 0.88f));
        // A rounded corner ends 2 + 26 = 28 pixels in, so a border of 32 holds the whole curve and
        // the inner line beside it; the middle 32 pixels are straight and can stretch.
        return Make("panel", p, new Vector4(32, 32, 32, 32));
    }

    private static Sprite Button()
    {
        const int size = 96;
        var p = new Painter(size, size);
        var body = Sdf.RoundedBox(48, 48, 46, 46, 26);
        p.Fill(body, new Color(0.72f, 0.72f, 0.74f)); // the lip under the face
        // The face spans y 8 to 94 and the body 2 to 94: their tops meet, and 6 pixels of the
        // darker body show below as the lip.
        var face = Sdf.RoundedBox(48, 51, 46, 43, 25);
        p.FillShaded(face, (x, y) =>
        {
            var t = Mathf.Clamp01((y - 8f) / 86f);
            return Color.Lerp(new Color(0.9f, 0.9f, 0.92f), Color.White, t);
        });
        // The shine lies between y 68 and 88, inside the top border that starts at 64, so it keeps
        // its height when the button is stretched taller.
        p.Fill(Sdf.Intersect(Sdf.RoundedBox(48, 78, 36, 10, 10), face), new Color(1f, 1f, 1f, 0.55f)); // top shine
        return Make("button", p, new Vector4(32, 32, 32, 32));
    }

    private static Sprite ButtonRound()
    {
        const int size = 128;
        var p = new Painter(size, size);
        p.Fill(Sdf.Circle(64, 62, 62), new Color(0.72f, 0.72f, 0.74f));
        // Both circles end at y 124, but the face starts at 8 and the lower one at 0, which leaves
        // a crescent at the bottom.
        var face = Sdf.Circle(64, 66, 58);
        p.FillShaded(face, (x, y) => Color.Lerp(new Color(0.88f, 0.88f, 0.9f), Color.White, Mathf.Clamp01((y - 10f) / 110f)));
        // The shine circle would reach y 130, above the face's top at 124, so it is cut to the
        // face.
        p.Fill(Sdf.Intersect(Sdf.Circle(64, 96, 34), face), new Color(1f, 1f, 1f, 0.4f));
        return Make("button_round", p);
    }

    private static Sprite JoystickBase()
    {
        const int size = 256;
        var p = new Painter(size, size);
        var disk = Sdf.Circle(128, 128, 124);
        p.Fill(disk, new Color(1f, 1f, 1f, 0.28f));
        // The band covers radii 111 to 118. Over the translucent disk its alpha becomes 0.85 +
        // 0.28 × 0.15 = 0.892.
        p.Fill(Sdf.Ring(disk, 7f, -6f), new Color(1f, 1f, 1f, 0.85f));
        // Four small notches show the directions.
        foreach (var angle in new[] { 0f, 90f, 180f, 270f })
        {
            var dir = Direction(angle);
            var tip = new Vector2(128, 128) + (dir * 100f);
            var side = new Vector2(-dir.Y, dir.X) * 12f;
            // The notch runs from 84 to 100 pixels off the centre, clear of the ring that begins
            // at 111.
            var back = tip - (dir * 16f);
            p.Fill(Sdf.Polygon([tip, back + side, back - side]), new Color(1f, 1f, 1f, 0.8f));
        }

        return Make("joystick_base", p);
    }

    private static Sprite JoystickKnob()
    {
        const int size = 128;
        var p = new Painter(size, size);
        p.Fill(Sdf.Circle(64, 62, 60), new Color(0.75f, 0.75f, 0.78f));
        var face = Sdf.Circle(64, 65, 56);
        p.FillShaded(face, (x, y) => Color.Lerp(new Color(0.9f, 0.9f, 0.92f), Color.White, Mathf.Clamp01((y - 10f) / 108f)));
        p.Fill(Sdf.Ring(Sdf.Circle(64, 65, 30), 2f, 0f), new Color(0.8f, 0.8f, 0.84f));
        return Make("joystick_knob", p);
    }

    private static Sprite Arrow(string name, float degrees)
    {
        const int size = 128;
        var p = new Painter(size, size);
        var centre = new Vector2(64, 64);
        var dir = Direction(degrees);
        var side = new Vector2(-dir.Y, dir.X);
        // Maps arrow coordinates to pixels, so one outline serves every direction: at 90 degrees
        // At(50, 0) is (64, 114).
        Vector2 At(float along, float across) => centre + (dir * along) + (side * across);

        // A solid arrow: a head and a shaft, rounded a little.
        var head = Sdf.Polygon([At(50, 0), At(4, 44), At(4, -44)]);
        // The shaft runs to 8 while the head begins at 4; the overlap keeps the union free of a
        // seam.
        var shaft = Sdf.Polygon([At(8, 18), At(-50, 18), At(-50, -18), At(8, -18)]);
        p.Fill(Sdf.Round(Sdf.Union(head, shaft), 4f), Color.White);
        return Make(name, p);
    }

    private static Sprite Coin()
    {
        const int size = 128;
        var p = new Painter(size, size);
        var outer = Sdf.Circle(64, 64, 60);
        var hole = Sdf.RoundedBox(64, 64, 14, 14, 2);
        // The hole is cut from this layer and from the face, and the rim stops at its edge, so the
        // middle stays transparent.
        p.Fill(Sdf.Subtract(outer, hole), new Color(0.78f, 0.52f, 0.1f));
        var face = Sdf.Subtract(Sdf.Circle(64, 64, 53), Sdf.RoundedBox(64, 64, 20, 20, 3));
        p.FillShaded(face, (x, y) =>
        {
            // The shade runs along the diagonal, from x + y = 40 at the lower left to 220 at the
            // upper right.
            var t = Mathf.Clamp01(((x + y) - 40f) / 180f);
            return Color.Lerp(new Color(0.95f, 0.68f, 0.12f), new Color(1f, 0.88f, 0.35f), t);
        });
        // Raised rim around the square hole, as on an old cash coin.
        p.Fill(Sdf.Subtract(Sdf.RoundedBox(64, 64, 20, 20, 3), hole), new Color(0.84f, 0.58f, 0.12f));
        // Cutting the shine to the face keeps it off the rim, which is already painted and which
        // the circle would otherwise overlap.
        p.Fill(Sdf.Intersect(Sdf.Circle(46, 84, 16), face), new Color(1f, 0.97f, 0.8f, 0.55f));
        return Make("coin", p);
    }

    private static Sprite Lock()
    {
        const int size = 128;
        var p = new Painter(size, size);
        // The box removes the ring below y 78, the circle's centre, leaving the upper arch.
        var shackle = Sdf.Subtract(Sdf.Ring(Sdf.Circle(64, 78, 28), 9f, 0f), Sdf.Box(64, 58, 40, 20));
        // The arch is 19 to 28 pixels from x 64, so its middle line is at 23.5, hence legs at 40.5
        // and 87.5. They overlap the arch by 2 pixels, and the body painted afterwards hides their
        // lower ends.
        var legs = Sdf.Union(Sdf.Box(40.5f, 66, 4.5f, 14), Sdf.Box(87.5f, 66, 4.5f, 14));
        p.Fill(Sdf.Union(shackle, legs), new Color(0.85f, 0.86f, 0.9f));
        var body = Sdf.RoundedBox(64, 40, 40, 32, 9);
        p.FillShaded(body, (x, y) => Color.Lerp(new Color(0.88f, 0.88f, 0.9f), Color.White, Mathf.Clamp01((y - 8f) / 64f)));
        var keyhole = Sdf.Union(Sdf.Circle(64, 46, 8), Sdf.Polygon([new(60, 46), new(68, 46), new(70, 26), new(58, 26)]));
        p.Fill(keyhole, new Color(0.45f, 0.47f, 0.52f));
        return Make("lock", p);
    }

    private static Sprite Star()
    {
        const int size = 128;
        var p = new Painter(size, size);
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones the notches between them. Starting at 90 degrees
            // puts the first tip straight up, at (64, 122).
            var radius = i % 2 == 0 ? 60f : 25f;
            points[i] = new Vector2(64, 62) + (Direction(90f + (i * 36f)) * radius);
        }

        p.Fill(Sdf.Round(Sdf.Polygon(points), 2.5f), Color.White);
        return Make("star", p);
    }

    // A cut stone seen from the side: a flat crown over a pointed base, with its facets in lighter and darker white
    // so a tint still shows the cut.
    private static Sprite Gem()
    {
        const int size = 128;
        var p = new Painter(size, size);
        Vector2[] outline = [new(30, 88), new(46, 104), new(82, 104), new(98, 88), new(64, 22)];
        p.Fill(Sdf.Round(Sdf.Polygon(outline), 2.5f), Color.White);
        p.Fill(Sdf.Polygon([new(46, 104), new(82, 104), new(74, 88), new(54, 88)]), new Color(0.86f, 0.86f, 0.86f));
        p.Fill(Sdf.Polygon([new(30, 88), new(54, 88), new(64, 22)]), new Color(0.78f, 0.78f, 0.78f));
        p.Fill(Sdf.Polygon([new(74, 88), new(98, 88), new(64, 22)]), new Color(0.92f, 0.92f, 0.92f));
        return Make("gem", p);
    }

    // A tick: a short stroke down to the bottom point, a long one up to the right.
    private static Sprite Check()
    {
        const int size = 128;
        var p = new Painter(size, size);
        // Both strokes share the point (52, 38) and the radius, so they join in a round elbow.
        var tick = Sdf.Union(Sdf.Capsule(new(26, 66), new(52, 38), 11f), Sdf.Capsule(new(52, 38), new(102, 94), 11f));
        p.Fill(tick, Color.White);
        return Make("check", p);
    }

    private static Sprite Gear()
    {
        const int size = 128;
        var p = new Painter(size, size);
        var centre = new Vector2(64, 64);
        Sdf.Field gear = Sdf.Circle(64, 64, 42);
        for (var i = 0; i < 8; i++)
        {
            var dir = Direction(i * 45f);
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 At(float along, float across) => centre + (dir * along) + (side * across);
            // The tooth's root at 36 lies inside the disk of radius 42, so no gap opens. Union
            // receives the field held so far, so each pass wraps the previous one and no field
            // calls itself.
            gear = Sdf.Union(gear, Sdf.Polygon([At(60, 8), At(60, -8), At(36, -13), At(36, 13)]));
        }

        // The hole is cut after rounding; the other way round, growing the shape by 2 would shrink
        // the hole.
        p.Fill(Sdf.Subtract(Sdf.Round(gear, 2f), Sdf.Circle(64, 64, 17)), Color.White);
        return Make("gear", p);
    }

    private static Sprite Pause()
    {
        const int size = 128;
        var p = new Painter(size, size);
        p.Fill(Sdf.Union(Sdf.RoundedBox(42, 64, 14, 48, 6), Sdf.RoundedBox(86, 64, 14, 48, 6)), Color.White);
        return Make("pause", p);
    }

    private static Sprite Hand()
    {
        const int size = 128;
        var p = new Painter(size, size);
        // A pointing hand: index finger up, the other fingers curled into the palm, thumb on the side.
        var palm = Sdf.RoundedBox(66, 40, 30, 28, 14);
        var index = Sdf.RoundedBox(50, 82, 11, 38, 11);
        var curled = Sdf.Union(
            Sdf.Union(Sdf.RoundedBox(70, 66, 10, 12, 9), Sdf.RoundedBox(88, 62, 9, 11, 8)),
            Sdf.RoundedBox(104, 56, 8, 10, 7));
        var thumb = Sdf.Capsule(new(36, 38), new(20, 60), 9);
        var hand = Sdf.Union(Sdf.Union(palm, index), Sdf.Union(curled, thumb));
        // The grown shape goes down first, and the white hand over it leaves a 3 pixel outline
        // visible.
        p.Fill(Sdf.Round(hand, 3f), new Color(0.35f, 0.36f, 0.4f)); // outline
        p.Fill(hand, Color.White);
        // These rings redraw the edges of two curled fingers, which the union merged into the
        // palm. Their boxes must match those in the curled shape.
        p.Fill(Sdf.Ring(Sdf.RoundedBox(70, 66, 10, 12, 9), 1.5f, 0f), new Color(0.7f, 0.72f, 0.76f));
        p.Fill(Sdf.Ring(Sdf.RoundedBox(88, 62, 9, 11, 8), 1.5f, 0f), new Color(0.7f, 0.72f, 0.76f));
        return Make("hand", p);
    }

    private static Sprite Circle()
    {
        const int size = 128;
        var p = new Painter(size, size);
        p.Fill(Sdf.Circle(64, 64, 63), Color.White);
        return Make("circle", p);
    }

    private static Sprite White()
    {
        // Solid to its edges, with no soft rim, so it can be stretched to any size as a plain
        // rectangle.
        var texture = new Texture2D(4, 4, Color.White) { Name = "white" };
        texture.Apply();
        return Sprite.Create("white", texture, default, PixelsPerUnit);
    }

    /// <summary>
    /// Unit vector for an angle counted counter-clockwise from the right: 0 is right, 90 is up.
    /// </summary>
    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));

    private static Sprite Make(string name, Painter painter, Vector4 border = default)
    {
        var texture = painter.ToTexture(name);
        return Sprite.Create(name, texture, border, PixelsPerUnit);
    }

    /// <summary>Paints layers of anti-aliased shapes into premultiplied floats, then writes straight-alpha pixels.</summary>
    private sealed class Painter(int width, int height)
    {
        /// <summary>
        /// Row by row from the bottom, starting fully transparent. With colour already multiplied
        /// by alpha, one formula blends all four channels.
        /// </summary>
        private readonly Vector4[] _premultiplied = new Vector4[width * height];
        /// <summary>
        /// Colour of the first pixel painted, made opaque; the bottom layer therefore decides it.
        /// </summary>
        private Color? _bleed;

        public void Fill(Sdf.Field shape, Color color) => FillShaded(shape, (_, _) => color);

        public void FillShaded(Sdf.Field shape, Func<float, float, Color> shade)
        {
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // Sampling at pixel centres makes a shape centred on 64 symmetric in a 128
                    // pixel image.
                    var px = x + 0.5f;
                    var py = y + 0.5f;
                    // Turns distance into a one pixel wide ramp: -0.5 gives 1, 0 gives 0.5 and 0.5
                    // gives 0. This needs fields measured in pixels; a scaled field would blur or
                    // harden the edge.
                    var coverage = Mathf.Clamp01(0.5f - shape(px, py));
                    if (coverage <= 0f)
                    {
                        continue;
                    }

                    var c = shade(px, py);
                    _bleed ??= c.WithAlpha(1f);
                    var a = c.A * coverage;
                    ref var dst = ref _premultiplied[(y * width) + x];
                    // Source-over blending: what lies below keeps the share the new layer leaves,
                    // so the order of fills matters.
                    dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + (dst * (1f - a));
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            var texture = new Texture2D(width, height) { Name = name };
            var pixels = texture.Pixels;
            var bleed = _bleed ?? Color.White;
            for (var i = 0; i < pixels.Length; i++)
            {
                // Dividing by alpha undoes the multiplication; the threshold below also keeps an
                // empty pixel from dividing by zero.
                var p = _premultiplied[i];
                // Transparent pixels keep the shape's colour so filtering never darkens the edges.
                pixels[i] = p.W > 1e-4f
                    ? new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W)
                    : bleed.WithAlpha(0f);
            }

            texture.Apply();
            return texture;
        }
    }

    /// <summary>Signed distance functions in pixels: negative inside, positive outside.</summary>
    private static class Sdf
    {
        /// <summary>
        /// A field is a deferred closure, evaluated for each pixel of each fill that uses it, so
        /// nested shapes multiply the painting cost.
        /// </summary>
        public delegate float Field(float x, float y);

        public static Field Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

        public static Field Box(float cx, float cy, float hw, float hh) => RoundedBox(cx, cy, hw, hh, 0f);

        public static Field RoundedBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
        {
            // The half sizes include the radius: with half width 46 and radius 26, a point 46
            // right of the centre gives 26 - 26 = 0, the edge. Keep r within the smaller half
            // size, as the calls here do.
            var qx = MathF.Abs(x - cx) - hw + r;
            var qy = MathF.Abs(y - cy) - hh + r;
            var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
            // The Min term counts only inside the inner box, where it gives the negative distance
            // to the nearest side.
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };

        public static Field Capsule(Vector2 a, Vector2 b, float r) => (x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            // Nearest point on the segment, clamped to its ends, which makes the caps round. The
            // two points must differ, or this divides by zero.
            var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            return Vector2.Distance(p, a + (ab * t)) - r;
        };

        /// <summary>A closed polygon (either winding).</summary>
        public static Field Polygon(Vector2[] v) => (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            // j trails i and starts at the last vertex, so the closing edge is included without
            // repeating the first point. Neighbouring vertices must differ.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var t = Mathf.Clamp01(Vector2.Dot(w, e) / e.LengthSquared());
                d = MathF.Min(d, (w - (e * t)).LengthSquared());
                // Counts edges crossed to the right of the point; an odd count means inside. The
                // first test is false for horizontal edges, which also guards the division, and
                // counts a vertex shared by a rising pair once.
                if ((v[i].Y > y) != (v[j].Y > y) && x < ((v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                {
                    inside = !inside;
                }
            }

            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        };

        /// <summary>
        /// The smaller distance stays exact outside both shapes, which Round relies on when it
        /// grows a union.
        /// </summary>
        public static Field Union(Field a, Field b) => (x, y) => MathF.Min(a(x, y), b(x, y));

        public static Field Intersect(Field a, Field b) => (x, y) => MathF.Max(a(x, y), b(x, y));

        /// <summary>
        /// Negating b swaps its inside and outside, so this is a intersected with everything
        /// outside b.
        /// </summary>
        public static Field Subtract(Field a, Field b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

        /// <summary>Grows the shape by r, rounding its corners.</summary>
        public static Field Round(Field a, float r) => (x, y) => a(x, y) - r;

        /// <summary>A band of the given thickness along the shape's edge, shifted inward by a negative offset.</summary>
        public static Field Ring(Field a, float thickness, float offset) => (x, y) => MathF.Abs(a(x, y) - offset + (thickness * 0.5f)) - (thickness * 0.5f);
    }
}
