/*
 * Generates the vertex and index lists of simple solids and flat shapes. Create picks a shape
 * method, which appends to a fresh Builder, and ToMesh then turns the lists into a Mesh. Round
 * shapes describe a profile from bottom to top and let Revolve sweep it about the Y axis, with
 * Disc closing flat ends; the cube, plane and quad place their vertices directly. Each method must
 * keep the outward winding itself, since nothing later corrects it.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// The procedural meshes. Sizes: cube 1 unit; sphere diameter 1; cylinder and capsule diameter 1,
/// height 2; cone base diameter 1, height 1; plane 10×10 on XZ facing +Y; quad 1×1 on XY facing -Z
/// (towards a camera looking along +Z); torus in the XZ plane, outer diameter 1, tube radius 0.1.
/// Triangles wind so that (b - a) × (c - a) points out of the surface.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>
    /// Divisions around the Y axis for the round shapes, shared so that a side and its caps have
    /// rim vertices at the same angles.
    /// </summary>
    private const int Segments = 32;

    /// <summary>
    /// Builds a new mesh on each call; MeshFilter keeps the shared copies. An undefined enum value
    /// throws.
    /// </summary>
    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Sphere(b, 0.5f, 0f, Segments, 16); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Cone: Cone(b); break;
            case PrimitiveType.Capsule: Capsule(b); break;
            case PrimitiveType.Plane: Grid(b, 10f, 10); break;
            case PrimitiveType.Quad: Quad(b); break;
            // The ring radius 0.4 plus the tube radius 0.1 gives the outer radius of 0.5.
            case PrimitiveType.Torus: Torus(b, 0.4f, 0.1f, Segments, 16); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive");
        }
        var mesh = b.ToMesh(type.ToString());
        return mesh;
    }

    private static void Cube(Builder b)
    {
        // Each row is a face's outward normal and its two in-plane axes. Faces don't share
        // vertices, because a corner needs a different normal on each face: 24 vertices in all.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u0, v0) in faces)
        {
            // Keep u × v = n so the winding faces outwards.
            var u = u0;
            var v = v0;
            // Swapping the axes reverses the cross product, and also exchanges the picture's u and
            // v directions on that face.
            if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) (u, v) = (v, u);
            var c = n * 0.5f;
            // Taken before the four Adds, so it is the index of this face's first corner.
            var i = b.Count;
            b.Add(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 0));
            b.Add(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 0));
            b.Add(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 1));
            b.Add(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 1));
            b.Tri(i, i + 1, i + 2);
            b.Tri(i, i + 2, i + 3);
        }
    }

    /// <summary>
    /// Samples a half circle from the bottom pole to the top one. With 16 rings, i = 8 gives phi 0,
    /// so radius r at height yOffset with V 0.5.
    /// </summary>
    private static void Sphere(Builder b, float r, float yOffset, int segments, int rings)
    {
        var profile = new (float R, float Y, Vector2 N, float V)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            // The cast matters: i / rings in integers would be 0 for all but the last ring.
            var phi = MathF.PI * ((float)i / rings) - (MathF.PI / 2);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile[i] = (r * n.X, yOffset + (r * n.Y), n, (float)i / rings);
        }
        Revolve(b, profile, segments);
    }

    private static void Cylinder(Builder b)
    {
        // The caps add their own rim vertices, so the side keeps horizontal normals, the caps
        // vertical ones, and the edge stays sharp.
        Revolve(b, [(0.5f, -1f, Vector2.UnitX, 0f), (0.5f, 1f, Vector2.UnitX, 1f)], Segments);
        Disc(b, 0.5f, 1f, true, Segments);
        Disc(b, 0.5f, -1f, false, Segments);
    }

    private static void Cone(Builder b)
    {
        // The side's normal leans up by the half-angle; the apex ring is degenerate but keeps smooth normals.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        // The side runs along (-0.5, 1) in radius and height, and (1, 0.5) is perpendicular to it.
        Revolve(b, [(0.5f, -0.5f, n, 0f), (0f, 0.5f, n, 1f)], Segments);
        Disc(b, 0.5f, -0.5f, false, Segments);
    }

    /// <summary>
    /// Joins two quarter arcs centred at heights -0.5 and 0.5. Both include their widest ring, and
    /// the strip Revolve makes between those two rings is the straight side.
    /// </summary>
    private static void Capsule(Builder b)
    {
        const int half = 8;
        var profile = new List<(float R, float Y, Vector2 N, float V)>();
        for (var i = 0; i <= half; i++)
        {
            var phi = (MathF.PI / 2 * i / half) - (MathF.PI / 2);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((0.5f * n.X, -0.5f + (0.5f * n.Y), n, 0f));
        }
        for (var i = 0; i <= half; i++)
        {
            var phi = MathF.PI / 2 * i / half;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((0.5f * n.X, 0.5f + (0.5f * n.Y), n, 0f));
        }
        var arr = profile.ToArray();
        // V follows height, not arc length: heights -1, -0.5, 0.5 and 1 give 0, 0.25, 0.75 and 1.
        // The array is needed because a tuple field can't be assigned through a List indexer.
        for (var i = 0; i < arr.Length; i++) arr[i].V = (arr[i].Y + 1f) / 2f;
        Revolve(b, arr, Segments);
    }

    /// <summary>
    /// Lays out (cells + 1) squared vertices centred on the origin. Size 10 with 10 cells gives 121
    /// vertices, one unit apart, from -5 to 5.
    /// </summary>
    private static void Grid(Builder b, float size, int cells)
    {
        var start = b.Count;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = start + (z * row) + x;
                // The edges go to +Z first and then +X, whose cross product is +Y; the other order
                // would face down.
                b.Tri(a, a + row, a + 1);
                b.Tri(a + 1, a + row, a + row + 1);
            }
        }
    }

    private static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        // These indices are absolute, so the builder must be empty when this runs. Going 0, 2, 1
        // turns the face towards -Z.
        b.Tri(0, 2, 1);
        b.Tri(0, 3, 2);
    }

    private static void Torus(Builder b, float major, float minor, int segments, int sides)
    {
        // The extra entry repeats the first point of the tube with V 1, so the picture doesn't run
        // backwards across the closing strip.
        var profile = new (float R, float Y, Vector2 N, float V)[sides + 1];
        for (var i = 0; i <= sides; i++)
        {
            // Walk the tube's cross-section upwards on its outer side first, so the revolve winds outwards.
            var a = (2 * MathF.PI * i / sides) - (MathF.PI / 2);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[i] = (major + (minor * n.X), minor * n.Y, n, (float)i / sides);
        }
        Revolve(b, profile, segments);
    }

    /// <summary>Turns a profile (radius, height, normal in the radius/height plane) about the Y axis.</summary>
    private static void Revolve(Builder b, (float R, float Y, Vector2 N, float V)[] profile, int segments)
    {
        var start = b.Count;
        var row = segments + 1;
        foreach (var (r, y, n, v) in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                // The angle starts at +Z and turns towards +X: with 32 segments, j = 8 lands on
                // +X. The last vertex repeats the first position with u 1, which gives the texture
                // a seam.
                var t = 2 * MathF.PI * j / segments;
                var (s, c) = MathF.SinCos(t);
                b.Add(new Vector3(r * s, y, r * c), Vector3.Normalize(new Vector3(n.X * s, n.Y, n.X * c)), new Vector2((float)j / segments, v));
            }
        }
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = start + (i * row) + j;
                var c = a + row;
                // Here a and a + 1 are neighbours on the lower ring and c sits above a, so the two
                // triangles cover one cell. Where a ring has radius zero, one of them collapses to
                // no area.
                b.Tri(a, a + 1, c);
                b.Tri(a + 1, c + 1, c);
            }
        }
    }

    /// <summary>
    /// A fan around a centre vertex, with the picture mapped as a circle about (0.5, 0.5).
    /// </summary>
    private static void Disc(Builder b, float r, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
            b.Add(new Vector3(r * s, y, r * c), n, new Vector2(0.5f + (0.5f * s), 0.5f + (0.5f * c)));
        }
        for (var j = 0; j < segments; j++)
        {
            // Rim vertex j is at centre + 1 + j. Increasing angle winds towards +Y, so a downward
            // disc swaps the last two indices.
            if (up) b.Tri(centre, centre + 1 + j, centre + 2 + j);
            else b.Tri(centre, centre + 2 + j, centre + 1 + j);
        }
    }

    /// <summary>
    /// Collects one mesh. Positions, normals and uvs grow together, so one index addresses all
    /// three.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        /// <summary>
        /// The index the next Add will get; shapes read it first to offset their triangles.
        /// </summary>
        public int Count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { Name = name, Vertices = [.. positions], Normals = [.. normals], Uv = [.. uvs] };
            // Set after the vertices, because the Triangles setter checks each index against the
            // current vertex count and would throw on an empty mesh.
            m.Triangles = [.. indices];
            m.RecalculateBounds();
            return m;
        }
    }
}
