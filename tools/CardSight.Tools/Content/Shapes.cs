/*
 * Builds triangle meshes with a normal and colour per vertex from a few dimensions. Spheres,
 * ellipsoids, capsules, cylinders and frustums are profiles handed to Lathe, which lays down rings
 * of vertices and joins them through Stitch; torus, box, tube and shadow disc place their own
 * vertices. Triangles refer to vertices by the index that Add returned, so vertices come first.
 * Winding is settled last: Lathe and Ellipsoid call Orient, Torus and Tube test one face and
 * reverse the whole mesh if needed, RoundedBox tests triangle by triangle, and ShadowDisc relies
 * on its fixed order.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Content;

/// <summary>The procedural solids the contents are modelled from; all centred on the origin unless told.</summary>
internal static class Shapes
{
    /// <summary>
    /// The finest division AroundFor gives, used from a radius of 0.16 upwards.
    /// </summary>
    private const int Around = 28;

    /// <summary>
    /// A solid of revolution about +Y from a profile of (radius, height) points, bottom to top. A point
    /// repeated marks a crease; a radius of 0 at either end closes the solid there (otherwise it is capped flat).
    /// </summary>
    public static Geometry Lathe(IReadOnlyList<Vector2> profile, Color color, int around = 0)
    {
        if (around <= 0) around = AroundFor(profile.Max(p => p.X));
        var g = new Geometry();
        var pts = profile.ToList();
        // An open end gets an axis point at the same height, which becomes the flat cap. The
        // profile (1,-1), (1,1) grows to (0,-1), (1,-1), (1,1), (0,1).
        if (pts[0].X > 1e-5f) pts.Insert(0, new Vector2(0, pts[0].Y));
        if (pts[^1].X > 1e-5f) pts.Add(new Vector2(0, pts[^1].Y));
        // Caps are flat: crease where the cap meets the wall.
        if (profile[0].X > 1e-5f) pts.Insert(1, pts[1]);
        // The test reads the caller's profile, because pts already ends on the axis by now.
        // Doubling both rim points of the example gives six points, which split into bottom cap,
        // wall and top cap.
        if (profile[^1].X > 1e-5f) pts.Insert(pts.Count - 1, pts[^2]);

        var rings = new List<int[]>();
        var segments = new List<List<int>>();
        var current = new List<int>();
        for (var i = 0; i < pts.Count; i++)
        {
            // A repeated point starts a new segment. Both copies become rings at the same place
            // with their own normals, and no triangles join them, so the edge shades sharp without
            // a gap.
            if (i > 0 && Vector2.DistanceSquared(pts[i], pts[i - 1]) < 1e-12f)
            {
                segments.Add(current);
                current = [];
            }
            current.Add(i);
        }
        segments.Add(current);

        foreach (var seg in segments)
        {
            var ringIdx = new List<int[]>();
            for (var k = 0; k < seg.Count; k++)
            {
                var i = seg[k];
                var p = pts[i];
                // Neighbours are taken within the segment only; looking past its end would round
                // off the crease.
                var prev = pts[seg[Math.Max(0, k - 1)]];
                var next = pts[seg[Math.Min(seg.Count - 1, k + 1)]];
                var t = next - prev;
                // A segment of a single point has no direction; treating it as a vertical wall
                // gives an outward normal instead of NaN.
                if (t.LengthSquared() < 1e-12f) t = new Vector2(0, 1);
                // The tangent turned a quarter clockwise: going up (0,1) gives outward (1,0), and
                // going outward along the bottom cap (1,0) gives down (0,-1). This is why the
                // profile must run bottom to top.
                var n2 = Vector2.Normalize(new Vector2(t.Y, -t.X));
                if (p.X < 1e-5f)
                {
                    // A point on the axis is one vertex, not a ring, and its one-entry array is
                    // how Stitch recognises it. The first point faces down, any later one up.
                    var idx = g.Add(new Vector3(0, p.Y, 0), new Vector3(0, i == 0 ? -1f : 1f, 0), color);
                    ringIdx.Add([idx]);
                    continue;
                }
                var ring = new int[around];
                for (var j = 0; j < around; j++)
                {
                    // The last column stops one step short of a full turn; Stitch wraps back to
                    // column 0, so there is no doubled seam.
                    var a = j * MathF.Tau / around;
                    var (s, c) = MathF.SinCos(a);
                    ring[j] = g.Add(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n2.X * c, n2.Y, n2.X * s)), color);
                }
                ringIdx.Add(ring);
            }
            for (var k = 0; k + 1 < ringIdx.Count; k++) Stitch(g, ringIdx[k], ringIdx[k + 1]);
            rings.AddRange(ringIdx);
        }
        return g.Orient();
    }

    // Every triangle, walls and end fans alike, winds the way the wall quads do, so one orientation check fits all.
    private static void Stitch(Geometry g, int[] lower, int[] upper)
    {
        // Two points on the axis have no surface between them.
        if (lower.Length == 1 && upper.Length == 1) return;
        if (lower.Length == 1)
        {
            for (var j = 0; j < upper.Length; j++) g.Tri(upper[j], upper[(j + 1) % upper.Length], lower[0]);
            return;
        }
        if (upper.Length == 1)
        {
            for (var j = 0; j < lower.Length; j++) g.Tri(lower[j], upper[0], lower[(j + 1) % lower.Length]);
            return;
        }
        // Both rings come from the same Lathe call and so have equal length, which the shared
        // index relies on.
        var n = lower.Length;
        for (var j = 0; j < n; j++)
        {
            var j1 = (j + 1) % n;
            g.Tri(lower[j], upper[j], lower[j1]);
            g.Tri(upper[j], upper[j1], lower[j1]);
        }
    }

    /// <summary>Segments around a shape of this radius: small parts need few, so files and draws stay light.</summary>
    public static int AroundFor(float radius) => radius < 0.03f ? 10 : radius < 0.08f ? 16 : radius < 0.16f ? 22 : Around;

    public static Geometry Sphere(float radius, Color color, int rows = 0) => Ellipsoid(new Vector3(radius), color, rows);

    public static Geometry Ellipsoid(Vector3 radii, Color color, int rows = 0)
    {
        // Half as many rows as columns, since rows span half a turn: a largest radius of 0.1 gives
        // 22 / 2 = 11.
        if (rows <= 0) rows = AroundFor(MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z))) / 2;
        var profile = new List<Vector2>();
        for (var i = 0; i <= rows; i++)
        {
            var a = -MathF.PI / 2 + (i * MathF.PI / rows);
            profile.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        // Floating-point cosine is not exactly 0 at a quarter turn, so the poles are set on the
        // axis by hand.
        profile[0] = new Vector2(0, -1);
        profile[^1] = new Vector2(0, 1);
        // The column count is passed in because the profile is a unit circle, from which Lathe
        // would pick the finest division whatever the real size.
        var g = Lathe(profile, color, AroundFor(MathF.Max(radii.X, radii.Z)));
        for (var i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            g.Positions[i] = p * radii;
            // Positions are multiplied by the radii but normals divided, which keeps them
            // perpendicular: with radii (2,1,1) the normal (0.71,0.71,0) becomes (0.45,0.89,0).
            // The radii must not be zero.
            g.Normals[i] = Vector3.Normalize(g.Normals[i] / radii);
        }
        return g.Orient();
    }

    /// <summary>A capsule standing along Y: total height <paramref name="height"/> including the round ends.</summary>
    public static Geometry Capsule(float radius, float height, Color color, int rows = 8)
    {
        // Half the straight section: radius 0.1 and height 0.5 give 0.15, so the ends lie at
        // ±0.25. A height below twice the radius gives 0, and the result is a sphere taller than
        // asked.
        var half = Math.Max(0f, (height / 2) - radius);
        var profile = new List<Vector2>();
        for (var i = 0; i <= rows; i++)
        {
            var a = -MathF.PI / 2 + (i * MathF.PI / 2 / rows);
            profile.Add(new Vector2(radius * MathF.Cos(a), -half + (radius * MathF.Sin(a))));
        }
        for (var i = 0; i <= rows; i++)
        {
            var a = i * MathF.PI / 2 / rows;
            profile.Add(new Vector2(radius * MathF.Cos(a), half + (radius * MathF.Sin(a))));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        return Lathe(profile, color);
    }

    /// <summary>A cylinder along Y with softly rounded rims of radius <paramref name="bevel"/>.</summary>
    public static Geometry Cylinder(float radius, float height, Color color, float bevel = 0.02f, int around = 0)
    {
        var h = height / 2;
        // Held under the radius and half height so the two rim arcs can't cross: height 0.02 with
        // bevel 0.02 uses 0.009. A bevel of 0 makes each arc's points coincide, which Lathe reads
        // as creases, giving sharp rims.
        var b = Math.Min(bevel, Math.Min(radius, h) * 0.9f);
        var profile = new List<Vector2> { new(0, -h) };
        for (var i = 0; i <= 4; i++)
        {
            var a = -MathF.PI / 2 + (i * MathF.PI / 8);
            profile.Add(new Vector2(radius - b + (b * MathF.Cos(a)), -h + b + (b * MathF.Sin(a))));
        }
        for (var i = 0; i <= 4; i++)
        {
            var a = i * MathF.PI / 8;
            profile.Add(new Vector2(radius - b + (b * MathF.Cos(a)), h - b + (b * MathF.Sin(a))));
        }
        profile.Add(new Vector2(0, h));
        return Lathe(profile, color, around);
    }

    /// <summary>A cone-like frustum with rounded rims, along Y.</summary>
    public static Geometry Frustum(float bottomRadius, float topRadius, float height, Color color, int around = 0)
    {
        var h = height / 2;
        // The rims are cut by 4% of the radius and a fixed 0.01 of height, so the height must
        // exceed 0.02 for the profile to keep rising. A top radius of 0 puts the tip at h - 0.01.
        return Lathe([new(0, -h), new(bottomRadius * 0.96f, -h), new(bottomRadius, -h + 0.01f), new(topRadius, h - 0.01f), new(topRadius * 0.96f, h), new(0, h)], color, around);
    }

    public static Geometry Torus(float major, float minor, Color color, int around = 36, int sides = 14)
    {
        var g = new Geometry();
        var rings = new int[around][];
        for (var i = 0; i < around; i++)
        {
            var a = i * MathF.Tau / around;
            var (sa, ca) = MathF.SinCos(a);
            rings[i] = new int[sides];
            for (var j = 0; j < sides; j++)
            {
                var b = j * MathF.Tau / sides;
                var (sb, cb) = MathF.SinCos(b);
                // Points away from the tube's centre circle, which lies in the XZ plane at radius
                // major; the outer radius is therefore major + minor.
                var n = new Vector3(cb * ca, sb, cb * sa);
                rings[i][j] = g.Add(new Vector3(ca * major, 0, sa * major) + (n * minor), n, color);
            }
        }
        for (var i = 0; i < around; i++)
        {
            var r0 = rings[i];
            var r1 = rings[(i + 1) % around];
            for (var j = 0; j < sides; j++)
            {
                var j1 = (j + 1) % sides;
                g.Tri(r0[j], r1[j], r0[j1]);
                g.Tri(r1[j], r1[j1], r0[j1]);
            }
        }
        // The torus is not a solid about the origin; check the winding on one face directly.
        var a0 = g.Positions[g.Triangles[0]];
        var b0 = g.Positions[g.Triangles[1]];
        var c0 = g.Positions[g.Triangles[2]];
        // One face decides for all, because the loops above emit every quad in the same order;
        // swapping two indices reverses a triangle.
        if (Vector3.Dot(Vector3.Cross(b0 - a0, c0 - a0), g.Normals[g.Triangles[0]]) < 0)
            for (var i = 0; i < g.Triangles.Count; i += 3) (g.Triangles[i + 1], g.Triangles[i + 2]) = (g.Triangles[i + 2], g.Triangles[i + 1]);
        return g;
    }

    /// <summary>A box with rounded edges and corners: <paramref name="size"/> overall, edge radius <paramref name="radius"/>.</summary>
    public static Geometry RoundedBox(Vector3 size, float radius, Color color, int steps = 4)
    {
        var h = size / 2;
        // Capped so the inner box keeps some size: a box 0.2 thick with radius 0.15 uses 0.098,
        // leaving an inner half thickness of 0.002.
        var r = Math.Min(radius, Math.Min(h.X, Math.Min(h.Y, h.Z)) * 0.98f);
        var inner = h - new Vector3(r);
        var g = new Geometry();
        float[] Coords(float half, float innerHalf)
        {
            var list = new List<float>();
            // Grid lines run from the outer edge to the inner box, and the next loop mirrors them
            // on the other side. The flat middle is a single interval, so vertices are spent on
            // the curves.
            for (var i = 0; i <= steps; i++) list.Add(-half + ((half - innerHalf) * (1 - MathF.Cos(i * MathF.PI / 2 / steps))));
            for (var i = 0; i <= steps; i++) list.Add(innerHalf + ((half - innerHalf) * MathF.Sin(i * MathF.PI / 2 / steps)));
            return list.Distinct().ToArray();
        }
        var cx = Coords(h.X, inner.X);
        var cy = Coords(h.Y, inner.Y);
        var cz = Coords(h.Z, inner.Z);
        void Face(Func<float, float, Vector3> at, float[] us, float[] vs)
        {
            var idx = new int[us.Length, vs.Length];
            for (var i = 0; i < us.Length; i++)
            {
                for (var j = 0; j < vs.Length; j++)
                {
                    var q = at(us[i], vs[j]);
                    // The nearest point of the inner box; pushing out from it by r rounds the flat
                    // grid. Mid-face points stay where they were, while a corner moves to inner +
                    // 0.577r on each axis.
                    var c = Vector3.Clamp(q, -inner, inner);
                    var d = q - c;
                    var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
                    idx[i, j] = g.Add(c + (n * r), n, color);
                }
            }
            // Remembers where this face's triangles begin, so the winding pass leaves earlier
            // faces alone.
            var start = g.Triangles.Count;
            for (var i = 0; i + 1 < us.Length; i++)
            {
                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    g.Tri(idx[i, j], idx[i + 1, j], idx[i, j + 1]);
                    g.Tri(idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
                }
            }
            // Each face checks its own winding against its normal.
            var t = g.Triangles;
            for (var k = start; k < t.Count; k += 3)
            {
                var a = g.Positions[t[k]];
                var f = Vector3.Cross(g.Positions[t[k + 1]] - a, g.Positions[t[k + 2]] - a);
                // A triangle with almost no area has no dependable direction to test.
                if (f.LengthSquared() < 1e-14f) continue;
                if (Vector3.Dot(f, g.Normals[t[k]] + g.Normals[t[k + 1]] + g.Normals[t[k + 2]]) < 0) (t[k + 1], t[k + 2]) = (t[k + 2], t[k + 1]);
            }
        }
        // Opposite faces use the same grid order and so come out with opposite windings, which the
        // check in Face evens out. Faces share no vertices but meet exactly, as equal edge points
        // round to equal positions.
        Face((u, v) => new Vector3(h.X, u, v), cy, cz);
        Face((u, v) => new Vector3(-h.X, u, v), cy, cz);
        Face((u, v) => new Vector3(u, h.Y, v), cx, cz);
        Face((u, v) => new Vector3(u, -h.Y, v), cx, cz);
        Face((u, v) => new Vector3(u, v, h.Z), cx, cy);
        Face((u, v) => new Vector3(u, v, -h.Z), cx, cy);
        return g;
    }

    /// <summary>A tube swept along a path, its radius varying along it, closed with round ends.</summary>
    public static Geometry Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, Color color, int sides = 12, bool closedLoop = false)
    {
        var g = new Geometry();
        var n = path.Count;
        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // An open path uses one-sided differences at its ends, a loop wraps around. The two
            // neighbours must differ, since a zero vector can't be normalised.
            var a = closedLoop ? path[(i - 1 + n) % n] : path[Math.Max(0, i - 1)];
            var b = closedLoop ? path[(i + 1) % n] : path[Math.Min(n - 1, i + 1)];
            tangents[i] = Vector3.Normalize(b - a);
        }
        // Any vector not parallel to the tangent will do to start the frame; a steep tangent takes
        // X, because its cross product with Y would be close to zero.
        var normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        var rings = new int[n][];
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Parallel transport keeps the rings from twisting.
                normal -= tangents[i] * Vector3.Dot(normal, tangents[i]);
                normal = Vector3.Normalize(normal);
            }
            var bin = Vector3.Cross(tangents[i], normal);
            // Runs from 0 to 1 by point index, not by distance: five points ask for the radius at
            // 0, 0.25, 0.5, 0.75 and 1, however they are spaced.
            var t = n == 1 ? 0 : i / (float)(n - 1);
            var r = radius(t);
            rings[i] = new int[sides];
            for (var j = 0; j < sides; j++)
            {
                var a = j * MathF.Tau / sides;
                var d = (normal * MathF.Cos(a)) + (bin * MathF.Sin(a));
                rings[i][j] = g.Add(path[i] + (d * r), d, color);
            }
        }
        // A loop has one more span, joining the last ring to the first, where radius(1) meets
        // radius(0).
        var last = closedLoop ? n : n - 1;
        for (var i = 0; i < last; i++)
        {
            var r0 = rings[i];
            var r1 = rings[(i + 1) % n];
            for (var j = 0; j < sides; j++)
            {
                var j1 = (j + 1) % sides;
                g.Tri(r0[j], r1[j], r0[j1]);
                g.Tri(r1[j], r1[j1], r0[j1]);
            }
        }
        if (!closedLoop)
        {
            // The ends are low cones whose tips reach 0.6 of the radius past the path, making the
            // tube longer by that much. They reuse the wall's ring vertices and normals, so
            // shading runs on smoothly and they look round.
            var s = g.Add(path[0] - (tangents[0] * radius(0) * 0.6f), -tangents[0], color);
            var e = g.Add(path[^1] + (tangents[^1] * radius(1) * 0.6f), tangents[^1], color);
            for (var j = 0; j < sides; j++)
            {
                var j1 = (j + 1) % sides;
                g.Tri(s, rings[0][j1], rings[0][j]);
                g.Tri(e, rings[n - 1][j], rings[n - 1][j1]);
            }
        }
        // Winding check on a wall face against its normal.
        var k0 = 0;
        var pa = g.Positions[g.Triangles[k0]];
        var f = Vector3.Cross(g.Positions[g.Triangles[k0 + 1]] - pa, g.Positions[g.Triangles[k0 + 2]] - pa);
        if (Vector3.Dot(f, g.Normals[g.Triangles[k0]]) < 0)
            for (var i = 0; i < g.Triangles.Count; i += 3) (g.Triangles[i + 1], g.Triangles[i + 2]) = (g.Triangles[i + 2], g.Triangles[i + 1]);
        return g;
    }

    /// <summary>The soft contact shadow: a flat disc on the card, dark in the middle and fading out to its edge.</summary>
    public static Geometry ShadowDisc(float rx, float rz, float darkness = 0.55f)
    {
        var g = new Geometry();
        var ink = new Color(0.08f, 0.08f, 0.14f, darkness);
        // Lifted slightly so the disc doesn't share a plane with a surface at y = 0.
        var centre = g.Add(new Vector3(0, 0.002f, 0), Vector3.UnitY, ink);
        const int rings = 6;
        const int around = 40;
        var prev = new int[around];
        for (var r = 1; r <= rings; r++)
        {
            var f = r / (float)rings;
            // Fades faster than linear: with darkness 0.55 the alpha is about 0.18 halfway out and
            // 0 on the last ring, so the edge doesn't show.
            var alpha = darkness * MathF.Pow(1 - f, 1.6f);
            var ring = new int[around];
            for (var j = 0; j < around; j++)
            {
                var a = j * MathF.Tau / around;
                ring[j] = g.Add(new Vector3(MathF.Cos(a) * rx * f, 0.002f, MathF.Sin(a) * rz * f), Vector3.UnitY, ink with { A = alpha });
            }
            for (var j = 0; j < around; j++)
            {
                var j1 = (j + 1) % around;
                // The innermost ring is a fan around the centre and the others are quads to the
                // ring before. Both orders give a cross product along +Y, so the disc faces up
                // without a winding check.
                if (r == 1) g.Tri(centre, ring[j1], ring[j]);
                else
                {
                    g.Tri(prev[j], prev[j1], ring[j]);
                    g.Tri(prev[j1], ring[j1], ring[j]);
                }
            }
            prev = ring;
        }
        return g;
    }
}
