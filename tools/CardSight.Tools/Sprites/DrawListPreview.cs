/*
 * Rasterises UI draw commands into a float picture that ToPng finally turns into bytes. Draw takes
 * the commands in list order, since each one blends over what is already there. Quads, nine-slices
 * and text blocks go through Rectangle, which asks a callback for the texture colour at each
 * covered pixel; Triangles does its own coverage test. Both limit themselves to the current clip
 * and end in Blend. The picture and the clip stack live as long as the object, so several lists
 * can be drawn one after another before ToPng is called.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Sprites;

/// <summary>
/// Paints UI draw lists in software, so that the look of a screen can be checked without a window:
/// quads, nine-slices and triangles exactly, text as grey blocks per character (no font here).
/// </summary>
public sealed class DrawListPreview
{
    private readonly int width;
    private readonly int height;
    /// <summary>
    /// Four floats per pixel, rows from the top down. Floats keep stacked translucent layers from
    /// adding up rounding errors, and the fourth value stays 1 because Blend writes only the
    /// colour.
    /// </summary>
    private readonly float[] px;
    /// <summary>
    /// Only the top rectangle counts and it is not intersected with those below, so a nested clip
    /// has to arrive already cut to its parent.
    /// </summary>
    private readonly Stack<Rect> clips = new();

    public DrawListPreview(int width, int height, Color background)
    {
        this.width = width;
        this.height = height;
        px = new float[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            px[i * 4] = background.R;
            px[(i * 4) + 1] = background.G;
            px[(i * 4) + 2] = background.B;
            px[(i * 4) + 3] = 1;
        }
    }

    public void Draw(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UIDrawKind.PushClip: clips.Push(c.Rect); break;
                // Pop throws on an empty stack, so every PopClip needs an earlier PushClip, in
                // this list or in one drawn before it.
                case UIDrawKind.PopClip: clips.Pop(); break;
                case UIDrawKind.Quad: Rectangle(c, (x, y) => Sample(c.Texture, c.Uv, x, y)); break;
                case UIDrawKind.NineSlice: Rectangle(c, (x, y) => NineSlice(c, x, y)); break;
                case UIDrawKind.Triangles: Triangles(list, c); break;
                case UIDrawKind.Text: TextBlocks(c); break;
            }
        }
    }

    private Rect Clip => clips.Count > 0 ? clips.Peek() : new Rect(0, 0, width, height);

    // f gets the position inside the rectangle as 0..1 and returns the texture colour there.
    private void Rectangle(in UIDrawCommand c, Func<float, float, Color> f)
    {
        var r = c.Rect;
        var rad = c.Rotation * MathF.PI / 180f;
        var (s, co) = MathF.SinCos(rad);
        // Rotation turns about the rectangle's X, Y corner. With y pointing down a positive angle
        // is clockwise on screen: at 90 degrees the top edge points downwards.
        var origin = new Vector2(r.X, r.Y);
        Vector2[] corners = [origin, Rot(new Vector2(r.Width, 0)), Rot(new Vector2(r.Width, r.Height)), Rot(new Vector2(0, r.Height))];
        Vector2 Rot(Vector2 v) => origin + new Vector2((v.X * co) - (v.Y * s), (v.X * s) + (v.Y * co));
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var clip = Clip;
        // The loop covers the bounding box of the turned corners, cut to the clip and the picture
        // and widened to whole pixels. The cut to the picture is what keeps Blend's index in
        // range.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(min.X, clip.XMin)));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(min.Y, clip.YMin)));
        var x1 = Math.Min(width, (int)MathF.Ceiling(MathF.Min(max.X, clip.XMax)));
        var y1 = Math.Min(height, (int)MathF.Ceiling(MathF.Min(max.Y, clip.YMax)));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - origin;
                // Turns the pixel centre back by the same angle, so the inside test can be made
                // against an upright rectangle.
                var local = new Vector2((d.X * co) + (d.Y * s), (-d.X * s) + (d.Y * co));
                // The far edges are excluded, so two upright rectangles side by side do not both
                // paint the shared edge. A zero width or height rejects every pixel, which also
                // keeps the division below from meeting zero.
                if (local.X < 0 || local.Y < 0 || local.X >= r.Width || local.Y >= r.Height) continue;
                Blend(x, y, f(local.X / r.Width, local.Y / r.Height) * c.Color);
            }
        }
    }

    private static Color Sample(Texture2D? t, Vector4 uv, float fx, float fy)
    {
        // No texture means a solid rectangle: white times the command's colour.
        if (t == null) return Color.White;
        var u = uv.X + ((uv.Z - uv.X) * fx);
        var v = uv.Y + ((uv.W - uv.Y) * fy);
        return Texel(t, u * t.Width, v * t.Height);
    }

    /// <summary>
    /// Nearest texel without filtering. The clamp handles the far edge: u = 1 on a texture 128 wide
    /// gives 128 and becomes 127.
    /// </summary>
    private static Color Texel(Texture2D t, float x, float y) =>
        t.GetPixel(Math.Clamp((int)x, 0, t.Width - 1), Math.Clamp((int)y, 0, t.Height - 1));

    private static Color NineSlice(in UIDrawCommand c, float fx, float fy)
    {
        var t = c.Texture!;
        var sx0 = c.Uv.X * t.Width;
        var sx1 = c.Uv.Z * t.Width;
        var sy0 = c.Uv.Y * t.Height;
        var sy1 = c.Uv.W * t.Height;
        var b = c.Border;
        var k = c.BorderScale;
        var sx = Slice(fx * c.Rect.Width, c.Rect.Width, b.X, b.Z, k, sx0, sx1);
        // The border is ordered left, bottom, right, top and y runs down, so the top margin (W) is
        // passed as the start and the bottom margin (Y) as the end.
        var sy = Slice(fy * c.Rect.Height, c.Rect.Height, b.W, b.Y, k, sy0, sy1);
        return Texel(t, sx, sy);
    }

    // Destination offset d along a side of length w to a source coordinate: fixed margins, stretched middle.
    private static float Slice(float d, float w, float startBorder, float endBorder, float k, float s0, float s1)
    {
        // Example with a 128 pixel texture, borders of 48, scale 1 and a side of 300: d = 10 reads
        // 10, d = 290 reads 128 - 10 = 118, and d = 150 lies halfway along the middle and reads 48
        // + 0.5 * 32 = 64. At scale 0.5 the margins shrink to 24 and d = 10 reads 20.
        var a = startBorder * k;
        var e = endBorder * k;
        if (d < a) return s0 + (d / k);
        if (d > w - e) return s1 - ((w - d) / k);
        var mid = w - a - e;
        return s0 + startBorder + ((mid <= 0 ? 0 : (d - a) / mid) * (s1 - s0 - startBorder - endBorder));
    }

    private void Triangles(UIDrawList list, in UIDrawCommand c)
    {
        var v = list.Vertices;
        var clip = Clip;
        // Every three vertices form one triangle; one or two left over at the end are ignored.
        for (var i = c.VertexStart; i + 2 < c.VertexStart + c.VertexCount; i += 3)
        {
            var (a, b, d) = (v[i], v[i + 1], v[i + 2]);
            var min = Vector2.Min(a.Position, Vector2.Min(b.Position, d.Position));
            var max = Vector2.Max(a.Position, Vector2.Max(b.Position, d.Position));
            // Twice the signed area. Dividing the edge values by it cancels the sign, so both
            // windings are painted; a triangle with almost no area is skipped before that
            // division.
            var area = Edge(a.Position, b.Position, d.Position);
            if (MathF.Abs(area) < 1e-6f) continue;
            for (var y = Math.Max(0, (int)MathF.Max(min.Y, clip.YMin)); y < Math.Min(height, (int)MathF.Ceiling(MathF.Min(max.Y, clip.YMax))); y++)
            {
                for (var x = Math.Max(0, (int)MathF.Max(min.X, clip.XMin)); x < Math.Min(width, (int)MathF.Ceiling(MathF.Min(max.X, clip.XMax))); x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Barycentric weights of a, b and d, which sum to 1. For (0,0), (4,0), (0,4)
                    // the area value is 16, and the centre (1.5, 0.5) gets 0.5, 0.375 and 0.125.
                    var w0 = Edge(b.Position, d.Position, p) / area;
                    var w1 = Edge(d.Position, a.Position, p) / area;
                    var w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    var uv = (a.Uv * w0) + (b.Uv * w1) + (d.Uv * w2);
                    var tex = c.Texture == null ? Color.White : Texel(c.Texture, uv.X * c.Texture.Width, uv.Y * c.Texture.Height);
                    Blend(x, y, tex * c.Color);
                }
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private void TextBlocks(in UIDrawCommand c)
    {
        var s = c.Text ?? string.Empty;
        if (s.Length == 0) return;
        // The width is shared equally among the characters: "AB C" in 40 pixels has cells of 10,
        // with blocks 8 wide at 1, 11 and 31 and a gap for the space. The blocks take the
        // command's own colour.
        var cell = c.Rect.Width / s.Length;
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsWhiteSpace(s[i])) continue;
            var glyph = c with { Kind = UIDrawKind.Quad, Texture = null, Rect = new Rect(c.Rect.X + (i * cell) + (cell * 0.1f), c.Rect.Y + (c.Rect.Height * 0.25f), cell * 0.8f, c.Rect.Height * 0.55f) };
            Rectangle(glyph, (_, _) => Color.White);
        }
    }

    /// <summary>
    /// Only alpha is clamped here; colours may leave 0..1 until ToPng clamps them. The caller
    /// guarantees that x and y lie inside the picture.
    /// </summary>
    private void Blend(int x, int y, Color c)
    {
        var i = ((y * width) + x) * 4;
        var a = Math.Clamp(c.A, 0, 1);
        px[i] = (px[i] * (1 - a)) + (c.R * a);
        px[i + 1] = (px[i + 1] * (1 - a)) + (c.G * a);
        px[i + 2] = (px[i + 2] * (1 - a)) + (c.B * a);
    }

    public byte[] ToPng()
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255), 0, 255);
        return Png.Encode(width, height, bytes, 4);
    }
}
