using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// <summary>The flat shapes of the level's marks: one per teleporter pair, the plates' signs, and numerals.</summary>
public enum MarkShape
{
    Circle,
    Triangle,
    Square,
    Star,
    Cross,
    Ring,
}

/// <summary>
/// Meshes of the marks that stand beside the meaning-carrying colours: flat shapes lying in the x-z plane (thin
/// along y), and seven-segment numerals. Built once per shape and size and shared.
/// </summary>
public static class MarkMeshes
{
    /// <summary>The shapes in the order pair numbers take them: pair 1 a circle, 2 a triangle, 3 a square, 4 a star ….</summary>
    public static IReadOnlyList<MarkShape> PairShapes { get; } =
        [MarkShape.Circle, MarkShape.Triangle, MarkShape.Square, MarkShape.Star, MarkShape.Cross, MarkShape.Ring];

    // Segments a … g of a seven-segment numeral: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly string[] Segments = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    private static readonly Dictionary<(MarkShape, float), Mesh> ShapeCache = [];
    private static readonly Dictionary<(char, float), Mesh> DigitCache = [];
    private static readonly Lock Gate = new();

    /// <summary>The shape of a pair number (any integer; negative numbers count from the end).</summary>
    public static MarkShape ShapeOfPair(int pair) => PairShapes[(((pair - 1) % PairShapes.Count) + PairShapes.Count) % PairShapes.Count];

    /// <summary>A shape of the given outer radius, <paramref name="thickness"/> thick, centred on the origin.</summary>
    public static Mesh Shape(MarkShape shape, float radius, float thickness = 0.02f)
    {
        lock (Gate)
        {
            if (!ShapeCache.TryGetValue((shape, radius), out var mesh))
            {
                mesh = shape == MarkShape.Ring
                    ? Ring(radius, radius * 0.6f, thickness)
                    : Prism(Outline(shape, radius), thickness, shape.ToString());
                ShapeCache[(shape, radius)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// One digit as a seven-segment numeral, <paramref name="height"/> tall along +z and half as wide along x,
    /// lying flat and centred on the origin; read from the -z side it is the right way round.
    /// </summary>
    public static Mesh Digit(char digit, float height)
    {
        if (digit is < '0' or > '9')
        {
            throw new ArgumentOutOfRangeException(nameof(digit), digit, "A digit 0 … 9.");
        }

        lock (Gate)
        {
            if (!DigitCache.TryGetValue((digit, height), out var mesh))
            {
                mesh = BuildDigit(Segments[digit - '0'], height);
                DigitCache[(digit, height)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The outline of a shape, counter-clockwise seen from above, around the origin.</summary>
    public static Vector2[] Outline(MarkShape shape, float r) => shape switch
    {
        MarkShape.Circle => Polygon(20, r, 0f),
        MarkShape.Triangle => Polygon(3, r, 0f),
        MarkShape.Square => Polygon(4, r, MathF.PI / 4f),
        MarkShape.Star => Star(5, r, r * 0.45f),
        MarkShape.Cross => Cross(r, r * 0.36f),
        _ => Polygon(20, r, 0f),
    };

    private static Vector2[] Polygon(int sides, float r, float turn)
    {
        var points = new Vector2[sides];
        for (var k = 0; k < sides; k++)
        {
            var a = turn + (MathF.Tau * k / sides);
            points[k] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }

        return points;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var k = 0; k < outline.Length; k++)
        {
            var a = MathF.PI * k / points;
            var r = k % 2 == 0 ? outer : inner;
            outline[k] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }

        return outline;
    }

    private static Vector2[] Cross(float r, float half) =>
    [
        new(half, r), new(half, half), new(r, half), new(r, -half), new(half, -half), new(half, -r),
        new(-half, -r), new(-half, -half), new(-r, -half), new(-r, half), new(-half, half), new(-half, r),
    ];

    /// <summary>A flat prism of an outline every edge of which the origin sees from inside.</summary>
    private static Mesh Prism(Vector2[] outline, float thickness, string name)
    {
        var b = new FlatBuilder();
        var top = new Vector3(0f, thickness / 2f, 0f);
        for (var k = 0; k < outline.Length; k++)
        {
            var p0 = outline[k];
            var p1 = outline[(k + 1) % outline.Length];
            var a = new Vector3(p0.X, 0f, p0.Y);
            var c = new Vector3(p1.X, 0f, p1.Y);
            b.Triangle(top, top + a, top + c, Vector3.UnitY);
            b.Triangle(-top, -top + a, -top + c, -Vector3.UnitY);
            var side = new Vector3(p1.Y - p0.Y, 0f, p0.X - p1.X);
            if (Vector3.Dot(side, a + c) < 0f)
            {
                side = -side;
            }

            b.Quad(-top + a, top + a, top + c, -top + c, side);
        }

        return b.Build(name);
    }

    private static Mesh Ring(float outer, float inner, float thickness)
    {
        var b = new FlatBuilder();
        var top = new Vector3(0f, thickness / 2f, 0f);
        var o = Polygon(20, outer, 0f);
        var i = Polygon(20, inner, 0f);
        for (var k = 0; k < o.Length; k++)
        {
            var n = (k + 1) % o.Length;
            Vector3 O(int j) => new(o[j].X, 0f, o[j].Y);
            Vector3 I(int j) => new(i[j].X, 0f, i[j].Y);
            b.Quad(top + O(k), top + O(n), top + I(n), top + I(k), Vector3.UnitY);
            b.Quad(-top + O(k), -top + O(n), -top + I(n), -top + I(k), -Vector3.UnitY);
            b.Quad(-top + O(k), top + O(k), top + O(n), -top + O(n), O(k) + O(n));
            b.Quad(-top + I(k), top + I(k), top + I(n), -top + I(n), -(I(k) + I(n)));
        }

        return b.Build("Ring");
    }

    private static Mesh BuildDigit(string lit, float height)
    {
        var b = new FlatBuilder();
        var w = height / 2f;
        var s = height * 0.16f; // stroke
        var h = height / 2f;
        // A lone "1" stands in the middle of its cell, not at its right edge.
        var shift = lit == "bc" ? -(w - s) / 2f : 0f;
        foreach (var segment in lit)
        {
            // Centre and size of each segment; +z is the numeral's top, +x its right as read from -z.
            var (centre, size) = segment switch
            {
                'a' => (new Vector2(0f, h - (s / 2f)), new Vector2(w, s)),
                'b' => (new Vector2((w - s) / 2f, h / 2f), new Vector2(s, h)),
                'c' => (new Vector2((w - s) / 2f, -h / 2f), new Vector2(s, h)),
                'd' => (new Vector2(0f, -h + (s / 2f)), new Vector2(w, s)),
                'e' => (new Vector2(-(w - s) / 2f, -h / 2f), new Vector2(s, h)),
                'f' => (new Vector2(-(w - s) / 2f, h / 2f), new Vector2(s, h)),
                _ => (new Vector2(0f, 0f), new Vector2(w, s)),
            };
            b.Slab(new Vector3(centre.X + shift, 0f, centre.Y), new Vector3(size.X, 0.02f, size.Y));
        }

        return b.Build("Digit");
    }

    /// <summary>The engine's face builder, with quads as two triangles (a point a quad collapses to drops out) and boxes.</summary>
    private sealed class FlatBuilder
    {
        private readonly MeshFactory.FaceBuilder _faces = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => _faces.Triangle(a, b, c, outward);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        /// <summary>A box of the given size about a centre.</summary>
        public void Slab(Vector3 centre, Vector3 size)
        {
            var e = size / 2f;
            Vector3 P(float x, float y, float z) => centre + new Vector3(x * e.X, y * e.Y, z * e.Z);
            Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
            Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX);
            Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
            Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ);
        }

        public Mesh Build(string name)
        {
            var mesh = _faces.Build(name);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
