/*
 * Builds box, plane, quad, sphere, cylinder and capsule meshes out of separate flat faces. Each
 * shape method works out corner points, hands them to its own FaceBuilder with a rough outward
 * direction, and ends with Build, which turns the gathered lists into a Mesh. The builder settles
 * winding and normals, so a shape only has to point outward to the correct side; its length does
 * not matter. Shape methods share no state, and out-of-range segment counts are raised to a
 * minimum instead of throwing.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// Primitive meshes for the low-poly look: every face has its own vertices, so normals are flat.
/// Sizes: a unit cube, a 10 × 10 plane, a sphere of diameter 1, cylinder and capsule 2 high and 1 wide,
/// a 1 × 1 quad facing −z.
/// </summary>
public static class MeshFactory
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), Vector3.Zero);

    public static Mesh Box(Vector3 size, Vector3 center, string name = "Cube")
    {
        var b = new FaceBuilder();
        var h = size * 0.5f;
        // (normal, right, up) per face, as seen from outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // The componentwise product keeps just the half size along the face's axis. With size
            // (2, 4, 6) at the origin, h is (1, 2, 3); the +x face gets c = (1, 0, 0), du = (0, 0,
            // -3) and dv = (0, 2, 0).
            var c = center + (n * h);
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
        }

        return b.Build(name);
    }

    /// <summary>A flat plane in x/z facing up, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1)
    {
        // At least one cell each way, since the counts are divisors below.
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new FaceBuilder();
        for (var z = 0; z < segmentsZ; z++)
        {
            for (var x = 0; x < segmentsX; x++)
            {
                // A cell's x1 and the next cell's x0 come from the same expression, so neighbours
                // meet without a gap. With width 10 and 4 segments, cell 1 runs from -2.5 to 0.
                var x0 = (-width / 2f) + (width * x / segmentsX);
                var x1 = (-width / 2f) + (width * (x + 1) / segmentsX);
                var z0 = (-depth / 2f) + (depth * z / segmentsZ);
                var z1 = (-depth / 2f) + (depth * (z + 1) / segmentsZ);
                // The uv corners are fractions of the whole plane, so one texture spans all cells;
                // the float casts prevent integer division.
                b.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Vector3.UnitY,
                    new((float)x / segmentsX, (float)z / segmentsZ), new((float)(x + 1) / segmentsX, (float)(z + 1) / segmentsZ));
            }
        }

        return b.Build("Plane");
    }

    /// <summary>A 1 × 1 square in x/y facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new FaceBuilder();
        var (w, h) = (width / 2f, height / 2f);
        b.Quad(new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // Two rings are the least that give the top and bottom poles separate rows, as the
        // branches below need.
        rings = Math.Max(2, rings);
        var b = new FaceBuilder();
        for (var r = 0; r < rings; r++)
        {
            var lat0 = MathF.PI * r / rings;
            var lat1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var lon0 = 2f * MathF.PI * s / segments;
                var lon1 = 2f * MathF.PI * (s + 1) / segments;
                var p00 = OnSphere(radius, lat0, lon0);
                var p01 = OnSphere(radius, lat0, lon1);
                var p10 = OnSphere(radius, lat1, lon0);
                var p11 = OnSphere(radius, lat1, lon1);
                // The sphere is centred on the origin, so the average of the corners points away
                // from its inside.
                var outward = (p00 + p01 + p10 + p11) / 4f;
                // At the top pole p00 and p01 coincide, and in the last row p10 and p11 do, so one
                // triangle covers each patch there. The defaults give 24 pole triangles and 72
                // quads, 168 triangles in all.
                if (r == 0)
                {
                    b.Triangle(p00, p10, p11, outward);
                }
                else if (r == rings - 1)
                {
                    b.Triangle(p00, p10, p01, outward);
                }
                else
                {
                    b.Quad(p00, p10, p11, p01, outward);
                }
            }
        }

        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12)
    {
        // With only two segments r0 and r1 would be opposite, and their sum would give the wall no
        // outward direction.
        segments = Math.Max(3, segments);
        var b = new FaceBuilder();
        var top = new Vector3(0, height / 2f, 0);
        var bottom = -top;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var r0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var r1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            // Each segment adds one wall quad and a wedge of both end caps; the caps repeat the
            // centre point per wedge.
            b.Quad(bottom + r0, top + r0, top + r1, bottom + r1, (r0 + r1) / 2f);
            b.Triangle(top, top + r1, top + r0, Vector3.UnitY);
            b.Triangle(bottom, bottom + r0, bottom + r1, -Vector3.UnitY);
        }

        return b.Build("Cylinder");
    }

    /// <summary>A capsule along y: total height (at least two radii), hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        height = MathF.Max(height, 2f * radius);
        // Distance from the middle to each hemisphere's centre; the clamp above keeps it from
        // going negative.
        var half = (height / 2f) - radius;
        var b = new FaceBuilder();
        // Latitude rows from the top pole to the bottom pole; the two equator rows make the straight part.
        var rows = new List<(float Lat, float Y)>();
        // With 3 cap rings the rows lie at 0, 30, 60 and 90 degrees raised by half, then 90, 120,
        // 150 and 180 lowered by half. The band between the two 90 degree rows is the straight
        // wall.
        for (var r = 0; r <= capRings; r++)
        {
            rows.Add((MathF.PI / 2f * r / capRings, half));
        }

        for (var r = 0; r <= capRings; r++)
        {
            rows.Add(((MathF.PI / 2f) + (MathF.PI / 2f * r / capRings), -half));
        }

        for (var i = 0; i + 1 < rows.Count; i++)
        {
            var (lat0, y0) = rows[i];
            var (lat1, y1) = rows[i + 1];
            for (var s = 0; s < segments; s++)
            {
                var lon0 = 2f * MathF.PI * s / segments;
                var lon1 = 2f * MathF.PI * (s + 1) / segments;
                var p00 = OnSphere(radius, lat0, lon0) + new Vector3(0, y0, 0);
                var p01 = OnSphere(radius, lat0, lon1) + new Vector3(0, y0, 0);
                var p10 = OnSphere(radius, lat1, lon0) + new Vector3(0, y1, 0);
                var p11 = OnSphere(radius, lat1, lon1) + new Vector3(0, y1, 0);
                // In a cap band this is the hemisphere's centre, in the wall band the capsule's
                // middle, so outward points away from the inside in both.
                var centre = new Vector3(0, (y0 + y1) / 2f, 0);
                var outward = ((p00 + p01 + p10 + p11) / 4f) - centre;
                if (i == 0)
                {
                    b.Triangle(p00, p10, p11, outward);
                }
                else if (i == rows.Count - 2)
                {
                    b.Triangle(p00, p10, p01, outward);
                }
                else if (Vector3.DistanceSquared(p00, p10) > 1e-10f)
                {
                    b.Quad(p00, p10, p11, p01, outward);
                }
            }
        }

        return b.Build("Capsule");
    }

    /// <summary>
    /// Latitude is measured from the top pole, not the equator: 0 gives (0, radius, 0) and pi gives
    /// the bottom. Longitude 0 points along +z and a quarter turn along +x.
    /// </summary>
    private static Vector3 OnSphere(float radius, float latitude, float longitude) =>
        new(MathF.Sin(latitude) * MathF.Sin(longitude) * radius, MathF.Cos(latitude) * radius, MathF.Sin(latitude) * MathF.Cos(longitude) * radius);

    /// <summary>
    /// Collects flat faces, turning each one so that it runs clockwise seen from its outward side; the game's own
    /// small meshes (the level marks) are made with it too.
    /// </summary>
    public sealed class FaceBuilder
    {
        /// <summary>
        /// Vertices, normals and uvs grow in step, one entry per vertex; the triangle list holds
        /// indices into them.
        /// </summary>
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _triangles = [];

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
            Quad(a, b, c, d, outward, Vector2.Zero, Vector2.One);

        /// <summary>
        /// Corners go round the edge in either direction and should lie in one plane, as only a, b
        /// and c decide the normal. Those three must span some area, because a zero vector cannot
        /// be normalised.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvMin, Vector2 uvMax)
        {
            var normal = Vector3.Cross(b - a, c - a);
            Vector2[] uv = [new(uvMin.X, uvMin.Y), new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y), new(uvMax.X, uvMin.Y)];
            Vector3[] p = [a, b, c, d];
            // A box's +x face, for example, arrives with a normal along -x and is turned round. A
            // dot product of exactly 0 keeps the given order.
            if (Vector3.Dot(normal, outward) < 0f)
            {
                // Mirror the order: a, d, c, b keeps the texture the same way round on the face.
                p = [a, d, c, b];
                // Each uv moves with its corner: d keeps (max, min) though it is now second.
                uv = [uv[0], uv[3], uv[2], uv[1]];
                normal = -normal;
            }

            var n = Vector3.Normalize(normal);
            var start = _vertices.Count;
            for (var i = 0; i < 4; i++)
            {
                _vertices.Add(p[i]);
                _normals.Add(n);
                _uvs.Add(uv[i]);
            }

            // Both triangles share the diagonal from the first to the third corner. A quad added
            // after another starts at 4 and gives 4, 5, 6 and 4, 6, 7.
            _triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var normal = Vector3.Cross(b - a, c - a);
            // Drops slivers without an error, before normalising could yield NaN. The cross
            // product is twice the area: legs of 0.001 at a right angle give 1e-12 squared and
            // stay, legs of 0.0001 give 1e-16 and go.
            if (normal.LengthSquared() < 1e-14f)
            {
                return;
            }

            if (Vector3.Dot(normal, outward) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }

            var n = Vector3.Normalize(normal);
            var start = _vertices.Count;
            _vertices.AddRange([a, b, c]);
            _normals.AddRange([n, n, n]);
            // These follow the final order, so after a swap b and c trade uvs, unlike in Quad.
            _uvs.AddRange([new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0)]);
            _triangles.AddRange([start, start + 1, start + 2]);
        }

        /// <summary>
        /// Copies the lists, so the builder can take more faces afterwards without touching this
        /// mesh.
        /// </summary>
        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. _vertices],
                Normals = [.. _normals],
                Uvs = [.. _uvs],
            };
            // Must come after Vertices, because the setter checks each index against the vertices
            // the mesh already has and throws when one is outside.
            mesh.Triangles = [.. _triangles];
            return mesh;
        }
    }
}
