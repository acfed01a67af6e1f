/*
 * Renders the active solids of a part tree into two PNG images of the same size, one shaded in
 * colour and one a flat silhouette taken from the same alpha. Render frames the model with
 * WorldBounds, gets each geometry with its world matrix from Solids, and lets the local Draw fill
 * shared colour and depth buffers at three times the output size. Opaque solids must be drawn
 * before glass, because glass tests depth without writing it and blends over the colour already
 * there. A last loop averages each block of samples into one output pixel.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Content;

/// <summary>
/// Draws a content's resting pose into a picture for the collection screen, without a GPU: triangles with
/// a depth buffer, shaded as the content shader shades them (soft toon bands, highlight, rim), supersampled.
/// The locked picture is the same coverage as a flat silhouette.
/// </summary>
internal static class Rasterizer
{
    private const int Supersample = 3;

    public static (byte[] Unlocked, byte[] Locked) Render(ContentBrief brief, int size)
    {
        var n = size * Supersample;
        // Zeroed samples count as empty and fully transparent; the largest float as starting depth
        // lets the first surface through.
        var colour = new Vector4[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        var (min, max) = WorldBounds(brief.Model);
        var centre = (min + max) / 2;
        var extent = Math.Max(max.X - min.X, Math.Max(max.Y - min.Y, max.Z - min.Z));
        // The eye stands two extents from the centre, in front (-z), above and to the left. No
        // corner of the bounds is more than 0.87 extents from the centre, so drawn points stay
        // over 1.13 extents deep and need no near clipping.
        var eye = centre + (Vector3.Normalize(new Vector3(-0.35f, 0.55f, -1f)) * extent * 2.0f);
        var forward = Vector3.Normalize(centre - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // One extent seen from two extents away fills 1.2 / 2 = 0.6 of the picture's width, which
        // leaves a margin.
        var focal = n * 1.2f;
        // Points towards the light, above and to the left behind the eye; built from the camera's
        // axes, so it follows the view.
        var key = -Vector3.Normalize((forward * 0.55f) - (up * 0.75f) + (right * 0.35f));

        var transparent = new List<(Geometry G, Matrix4x4 M, string Mat)>();
        foreach (var (g, m, mat) in Solids(brief.Model, Matrix4x4.Identity))
        {
            // Glass waits until the depth buffer holds the opaque solids, otherwise it would blend
            // with surfaces that are covered later. Contact shadows are set aside here too and
            // stay out of the picture.
            if (mat == Materials.Shadow || mat == Materials.Glass) transparent.Add((g, m, mat));
            else Draw(g, m, mat, blend: false);
        }
        foreach (var (g, m, mat) in transparent.Where(t => t.Mat == Materials.Glass)) Draw(g, m, mat, blend: true);

        void Draw(Geometry g, Matrix4x4 m, string mat, bool blend)
        {
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose: under an uneven scale the plain matrix would
            // tilt them off the surface.
            var nm = Matrix4x4.Transpose(inv);
            var sp = new Vector3[g.VertexCount];
            var wp = new Vector3[g.VertexCount];
            var wn = new Vector3[g.VertexCount];
            for (var i = 0; i < g.VertexCount; i++)
            {
                var w = Vector3.Transform(g.Positions[i], m);
                wp[i] = w;
                var nn = Vector3.TransformNormal(g.Normals[i], nm);
                wn[i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
                var d = w - eye;
                var z = Vector3.Dot(d, forward);
                // Perspective divide, with y negated because row 0 is the top of the picture. The
                // third value stays the undivided view depth, which the depth test compares.
                sp[i] = new Vector3((n / 2f) + (Vector3.Dot(d, right) / z * focal), (n / 2f) - (Vector3.Dot(d, up) / z * focal), z);
            }
            for (var t = 0; t < g.Triangles.Count; t += 3)
            {
                int a = g.Triangles[t], b = g.Triangles[t + 1], c = g.Triangles[t + 2];
                var pa = sp[a];
                var pb = sp[b];
                var pc = sp[c];
                // Twice the signed screen area. Either sign is drawn, since dividing the weights
                // by it makes them positive inside for both windings; near-zero areas are skipped
                // before that division.
                var area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));
                if (MathF.Abs(area) < 1e-9f) continue;
                var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
                var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
                var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
                var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        float px = x + 0.5f, py = y + 0.5f;
                        var w0 = (((pb.X - px) * (pc.Y - py)) - ((pb.Y - py) * (pc.X - px))) / area;
                        var w1 = (((pc.X - px) * (pa.Y - py)) - ((pc.Y - py) * (pa.X - px))) / area;
                        var w2 = 1 - w0 - w1;
                        if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                        var z = (w0 * pa.Z) + (w1 * pb.Z) + (w2 * pc.Z);
                        var at = (y * n) + x;
                        if (z >= depth[at]) continue;
                        var col = (g.Colors[a].ToVector4() * w0) + (g.Colors[b].ToVector4() * w1) + (g.Colors[c].ToVector4() * w2);
                        var normal = Vector3.Normalize((wn[a] * w0) + (wn[b] * w1) + (wn[c] * w2));
                        var world = (wp[a] * w0) + (wp[b] * w1) + (wp[c] * w2);
                        var view = Vector3.Normalize(eye - world);
                        // Surfaces seen from behind are lit as if they faced the eye.
                        if (Vector3.Dot(normal, view) < 0) normal = -normal;
                        var rgb = mat == Materials.Glow ? new Vector3(col.X, col.Y, col.Z) : Shade(new Vector3(col.X, col.Y, col.Z), normal, view, key, brief.Rim);
                        var alpha = mat == Materials.Glass ? col.W * 0.75f : 1f;
                        if (blend)
                        {
                            var under = colour[at];
                            // "Over" blending with unmultiplied colours: alpha 0.6 on an empty
                            // sample gives 0.6 and the glass colour unchanged, on an opaque one
                            // 0.6 + 0.4 = 1 and a 60:40 mix.
                            var outA = alpha + (under.W * (1 - alpha));
                            var mixed = outA <= 0 ? Vector3.Zero : ((rgb * alpha) + (new Vector3(under.X, under.Y, under.Z) * under.W * (1 - alpha))) / outA;
                            colour[at] = new Vector4(mixed, outA);
                        }
                        else
                        {
                            depth[at] = z;
                            colour[at] = new Vector4(rgb, 1);
                        }
                    }
                }
            }
        }

        var unlocked = new byte[size * size * 4];
        // The silhouette's alpha is coverage times 2.5, capped at 1, then times 0.92: four opaque
        // samples of nine (0.44) already reach the ceiling of 235.
        var locked = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var dy = 0; dy < Supersample; dy++)
                    for (var dx = 0; dx < Supersample; dx++)
                    {
                        var c = colour[(((y * Supersample) + dy) * n) + (x * Supersample) + dx];
                        // Colours are weighted by alpha before averaging and divided by it
                        // afterwards, so empty black samples soften an edge without darkening it.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Supersample * Supersample;
                var o = ((y * size) + x) * 4;
                var a = sum.W;
                var rgb = a > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / a : Vector3.Zero;
                unlocked[o] = Byte(rgb.X);
                unlocked[o + 1] = Byte(rgb.Y);
                unlocked[o + 2] = Byte(rgb.Z);
                unlocked[o + 3] = Byte(a);
                // The silhouette in the palette's ink, a little lighter than text so it reads as "not yet".
                locked[o] = 0x3A;
                locked[o + 1] = 0x3F;
                locked[o + 2] = 0x58;
                // Solid even where the content is see-through (glass, jelly): a silhouette shows no inside.
                locked[o + 3] = Byte(Math.Clamp(a * 2.5f, 0f, 1f) * 0.92f);
            }
        }
        return (Png.Encode(size, size, unlocked, 4, System.IO.Compression.CompressionLevel.Optimal), Png.Encode(size, size, locked, 4, System.IO.Compression.CompressionLevel.Optimal));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The content shader's shading, in the same words (see the desktop's content shader).</summary>
    public static Vector3 Shade(Vector3 albedo, Vector3 n, Vector3 v, Vector3 l, Color rimColor)
    {
        var ndl = Vector3.Dot(n, l);
        // Two soft steps add up to at most 0.32 + 0.12 = 0.44, hence the division below. Full
        // light scales the albedo by 0.78 + 0.264 = 1.044; no light leaves 0.78 of it, tinted
        // blue.
        var band = (Smooth(-0.05f, 0.12f, ndl) * 0.32f) + (Smooth(0.45f, 0.6f, ndl) * 0.12f);
        var shade = Vector3.Lerp(new Vector3(0.62f, 0.64f, 0.78f), Vector3.One, band / 0.44f);
        var c = albedo * shade * (0.78f + (band * 0.6f));
        var h = Vector3.Normalize(l + v);
        var brief = Smooth(0.9f, 0.97f, MathF.Max(Vector3.Dot(n, h), 0)) * 0.18f;
        // Strongest where the surface turns edge-on to the eye; full from ndl 0 upwards and gone
        // at -0.5, so the far side from the light gets no rim.
        var rim = MathF.Pow(1 - Math.Clamp(Vector3.Dot(n, v), 0, 1), 3) * Smooth(-0.2f, 0.3f, ndl + 0.3f);
        return Vector3.Clamp(c + new Vector3(brief) + (new Vector3(rimColor.R, rimColor.G, rimColor.B) * rimColor.A * rim), Vector3.Zero, Vector3.One);
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - (2 * t));
    }

    public static IEnumerable<(Geometry G, Matrix4x4 M, string Material)> Solids(Part part, Matrix4x4 parent)
    {
        // An inactive part hides its whole subtree, not only its own geometry.
        if (!part.Active) yield break;
        // System.Numerics multiplies row vectors, so the order reads left to right: scale, rotate,
        // move, then the parent's matrix.
        var m = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Position) * parent;
        if (part.Geometry != null) yield return (part.Geometry, m, part.Material);
        foreach (var c in part.Children)
            foreach (var s in Solids(c, m)) yield return s;
    }

    public static (Vector3 Min, Vector3 Max) WorldBounds(Part model)
    {
        // Starts inverted so the first point sets both corners; a model with no visible solid
        // returns this inverted box. Shadow discs are skipped so they don't widen the framing.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (g, m, mat) in Solids(model, Matrix4x4.Identity))
        {
            if (mat == Materials.Shadow) continue;
            foreach (var p in g.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }
}
