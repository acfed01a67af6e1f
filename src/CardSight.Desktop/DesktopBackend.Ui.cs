/*
 * Replays a `UIDrawList` as raylib calls, in the order its commands were added. `DrawUiList`
 * flushes the batch and sets the scale, then `DrawCommands` sends each command to the quad,
 * nine-slice, triangle or text method by its kind. Textures are looked up through `gpu`, and text
 * uses the backend's one font. `clipStack` is shared scratch state that `DrawCommands` empties at
 * both ends, so one list must finish before another starts, while `utf8Lines` lasts across frames.
 */
using System.Numerics;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>Drawing the canvases' draw lists.</summary>
public sealed partial class DesktopBackend
{
    /// <summary>
    /// When this many distinct lines are held, the next new one empties the whole cache, so
    /// ever-changing text such as a counter cannot grow it without limit.
    /// </summary>
    private const int TextCacheLimit = 1024;

    /// <summary>
    /// Open clip rectangles in list units, innermost last. Raylib keeps a single scissor, so the
    /// outer one has to be remembered here to be restored.
    /// </summary>
    private readonly List<Rect> clipStack = [];

    // Text lines as null-terminated UTF-8, so drawing a line each frame converts it once, not every frame.
    private readonly Dictionary<string, byte[]> utf8Lines = new(StringComparer.Ordinal);

    /// <summary>A screen-space list, scaled when the target is not the size the list was built for.</summary>
    private void DrawUiList(UIDrawList list, float sx, float sy)
    {
        var scaled = MathF.Abs(sx - 1f) > 1e-4f || MathF.Abs(sy - 1f) > 1e-4f;
        // Sends out geometry queued earlier; the second flush, before the matrix is popped, does
        // the same for this list.
        Rl.Rlgl.DrawRenderBatchActive();
        if (scaled)
        {
            Rl.Rlgl.PushMatrix();
            Rl.Rlgl.Scalef(sx, sy, 1f);
        }
        // The scale is passed on although the matrix holds it, because scissor rectangles are in
        // target pixels and ignore the matrix.
        DrawCommands(list, sx, sy, clip: true);
        Rl.Rlgl.DrawRenderBatchActive();
        if (scaled) Rl.Rlgl.PopMatrix();
    }

    /// <summary>
    /// With `clip` false the stack is still kept, but the scissor is left untouched.
    /// </summary>
    private void DrawCommands(UIDrawList list, float sx, float sy, bool clip)
    {
        clipStack.Clear();
        var cmds = list.Commands;
        for (var i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case UIDrawKind.Quad: DrawQuad(c); break;
                case UIDrawKind.NineSlice: DrawNineSlice(c); break;
                case UIDrawKind.Triangles: DrawTriangles(list, c); break;
                case UIDrawKind.Text: DrawText(c); break;
                case UIDrawKind.PushClip:
                    clipStack.Add(c.Rect);
                    // The rectangle replaces the current scissor as given; it is not intersected
                    // with the enclosing one.
                    if (clip) Scissor(c.Rect, sx, sy);
                    break;
                case UIDrawKind.PopClip:
                    if (clipStack.Count > 0) clipStack.RemoveAt(clipStack.Count - 1);
                    if (!clip) break;
                    if (clipStack.Count > 0) Scissor(clipStack[^1], sx, sy);
                    else Rl.Raylib.EndScissorMode();
                    break;
            }
        }
        // A list that ends with clips still open would otherwise cut off whatever is drawn next.
        if (clip && clipStack.Count > 0) Rl.Raylib.EndScissorMode();
        clipStack.Clear();
    }

    /// <summary>
    /// Rounds outwards so partly covered edge pixels stay visible: X 10.4 to XMax 20.2 at scale 1.5
    /// is 15.6 to 30.3, giving 15 to 31. An inverted rectangle becomes empty.
    /// </summary>
    private static void Scissor(Rect r, float sx, float sy)
    {
        var x0 = (int)MathF.Floor(r.X * sx);
        var y0 = (int)MathF.Floor(r.Y * sy);
        var x1 = (int)MathF.Ceiling(r.XMax * sx);
        var y1 = (int)MathF.Ceiling(r.YMax * sy);
        Rl.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rl.Rectangle Dest(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// `uv` holds two corners as fractions, not a corner and a size: (0.25, 0, 0.75, 1) on a 64 by
    /// 64 texture gives x 16, y 0, width 32, height 64.
    /// </summary>
    private Rl.Rectangle Source(Engine.Texture2D t, Vector4 uv) =>
        new(uv.X * t.Width, uv.Y * t.Height, (uv.Z - uv.X) * t.Width, (uv.W - uv.Y) * t.Height);

    private void DrawQuad(in UIDrawCommand c)
    {
        var color = ToRl(c.Color);
        if (c.Texture == null)
        {
            // The zero origin makes rotation turn about the top-left corner, here and in the
            // textured case.
            Rl.Raylib.DrawRectanglePro(Dest(c.Rect), Vector2.Zero, c.Rotation, color);
            return;
        }
        var tex = gpu.Texture(c.Texture);
        Rl.Raylib.DrawTexturePro(tex, Source(c.Texture, c.Uv), Dest(c.Rect), Vector2.Zero, c.Rotation, color);
    }

    private void DrawNineSlice(in UIDrawCommand c)
    {
        if (c.Texture == null)
        {
            DrawQuad(c);
            return;
        }
        var tex = gpu.Texture(c.Texture);
        var src = Source(c.Texture, c.Uv);
        // Also keeps the divisions by `k` below from dividing by zero.
        var k = c.BorderScale > 0 ? c.BorderScale : 1f;
        var color = ToRl(c.Color);
        // Corners keep their pixel size times the border scale: draw in a frame scaled by it.
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.Translatef(c.Rect.X, c.Rect.Y, 0);
        if (c.Rotation != 0) Rl.Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Rl.Rlgl.Scalef(k, k, 1);
        // Divided by `k` because the matrix multiplies it back: width 200 at scale 2 is 100 here,
        // so a 10-pixel border covers 20.
        var dest = new Rl.Rectangle(0, 0, c.Rect.Width / k, c.Rect.Height / k);
        var b = c.Border;
        if (c.FillCenter)
        {
            // Border order is left, bottom, right, top. The casts drop fractions, which
            // `DrawSlices` keeps.
            var info = new Rl.NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = Rl.NPatchLayout.NinePatch };
            Rl.Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, color);
        }
        else
        {
            DrawSlices(tex, src, dest, b, color);
        }
        Rl.Rlgl.PopMatrix();
    }

    /// <summary>The eight border pieces of a nine-slice without its centre.</summary>
    private static void DrawSlices(Rl.Texture2D tex, Rl.Rectangle src, Rl.Rectangle dest, Vector4 border, Rl.Color color)
    {
        float l = border.X, bt = border.Y, r = border.Z, t = border.W;
        // Margins that do not fit the destination shrink evenly, as the library's own nine-slice does.
        var fx = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1f;
        var fy = t + bt > dest.Height && t + bt > 0 ? dest.Height / (t + bt) : 1f;
        // Only destination margins shrink: 20 and 20 in a width of 30 give a factor of 0.75, so 15
        // each and an empty middle column.
        float dl = l * fx, dr = r * fx, dt = t * fy, db = bt * fy;
        float[] sxs = [src.X, src.X + l, src.X + src.Width - r, src.X + src.Width];
        float[] sys = [src.Y, src.Y + t, src.Y + src.Height - bt, src.Y + src.Height];
        float[] dxs = [dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width];
        float[] dys = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1) continue;
                var s = new Rl.Rectangle(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                var d = new Rl.Rectangle(dxs[col], dys[row], dxs[col + 1] - dxs[col], dys[row + 1] - dys[row]);
                // Skips pieces with no area, such as a zero margin or a middle squeezed out by its
                // borders.
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                Rl.Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
            }
        }
    }

    private void DrawTriangles(UIDrawList list, in UIDrawCommand c)
    {
        var verts = list.Vertices;
        // Limits the range to vertices that exist: 100 vertices with start 90 and count 12 leave
        // 10, then 9 after trimming. A start past the end goes negative and returns below.
        var count = Math.Min(verts.Count - c.VertexStart, c.VertexCount);
        // Whole triangles only: a stray vertex would join the batch's next triangle.
        count -= count % 3;
        if (count < 3) return;
        var end = c.VertexStart + count;
        var tint = c.Color;
        // The white texture leaves the vertex colour unchanged, so plain and textured triangles
        // share one path.
        var id = c.Texture != null ? gpu.Texture(c.Texture).Id : gpu.White.Id;
        Rl.Rlgl.CheckRenderBatchLimit(end - c.VertexStart);
        BeginTextured(RlTriangles, id);
        for (var i = c.VertexStart; i < end; i++)
        {
            var v = verts[i];
            var col = ToRl(v.Color * tint);
            Rl.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rl.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rl.Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private byte[] Utf8(string text)
    {
        if (utf8Lines.TryGetValue(text, out var b)) return b;
        if (utf8Lines.Count >= TextCacheLimit) utf8Lines.Clear();
        // The extra byte stays zero and is the terminator: "é" takes two bytes, so the array has
        // three.
        b = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, b);
        utf8Lines[text] = b;
        return b;
    }

    private unsafe void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var size = c.FontSize;
        // The line box is taller than the glyphs; centre them in it.
        var pad = ((size * RaylibTextMeasurer.LineHeightRatio) - size) * 0.5f;
        var color = ToRl(c.Color);
        var bytes = Utf8(c.Text);
        // The array is pinned only inside this block, so the pointer must not be kept beyond it.
        fixed (byte* p = bytes)
        {
            if (c.Rotation == 0)
            {
                Rl.Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(c.Rect.X, c.Rect.Y + pad), size, 0, color);
                return;
            }
            var (s, co) = MathF.SinCos(c.Rotation * MathUtil.Deg2Rad);
            // The downward offset (0, `pad`) has to turn with the text: at 90 degrees a pad of 2
            // becomes (-2, 0).
            var pos = new Vector2(c.Rect.X - (pad * s), c.Rect.Y + (pad * co));
            Rl.Raylib.DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, c.Rotation, size, 0, color);
        }
    }
}
