using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A picture in the UI: a sprite (or plain colour without one) drawn simple, nine-sliced or
/// partly filled. A sprite's <see cref="Sprite.Rect"/> is in texture pixels counted from the
/// texture's top-left; one texture pixel is one canvas unit at native size.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Edge or angle the fill starts from; see <see cref="Engine.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise (as seen on the screen) when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Nine-slice images draw their centre piece when set.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Texture pixels per canvas unit for nine-slice borders: 2 halves the border's size on the screen.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override float PreferredWidth => Sprite?.Rect.Width ?? 0f;

    public override float PreferredHeight => Sprite?.Rect.Height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's size in texture pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    /// <summary>The part of the rectangle the picture covers (smaller than the rectangle with preserve aspect).</summary>
    public Rect DrawingRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        var spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            var h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + ((r.Height - h) / 2), r.Width, h);
        }
        var w = r.Height * spriteAspect;
        return new Rect(r.X + ((r.Width - w) / 2), r.Y, w, r.Height);
    }

    private Vector4 SpriteUv()
    {
        if (Sprite == null) return new Vector4(0, 0, 1, 1);
        var t = Sprite.Texture;
        var s = Sprite.Rect;
        return new Vector4(s.X / t.Width, s.Y / t.Height, s.XMax / t.Width, s.YMax / t.Height);
    }

    internal override void OnPopulate(UIDrawContext ctx, Color color, Vector2 offset)
    {
        var m = RectTransform.LocalToWorldMatrix;
        var r = DrawingRect();
        r = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        if (r.Width <= 0 || r.Height <= 0) return;
        var uv = SpriteUv();
        var tex = Sprite?.Texture;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                EmitSliced(ctx, m, r, uv, color);
                return;
            case ImageType.Filled:
                EmitFilled(ctx, m, r, uv, color);
                return;
            default:
                ctx.MapRect(m, r, out var sr, out var rot);
                ctx.List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = sr, Rotation = rot, Color = color, Texture = tex, Uv = uv, Source = this });
                return;
        }
    }

    private void EmitSliced(UIDrawContext ctx, in Matrix4x4 m, Rect r, Vector4 uv, Color color)
    {
        var b = Sprite!.Border;
        ctx.MapRect(m, r, out var sr, out var rot);
        var scale = ctx.VerticalScale(m) / (PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f);
        // Borders wider than the rectangle shrink together, as a too-small button still shows its corners.
        if (b.X + b.Z > 0) scale = MathF.Min(scale, sr.Width / (b.X + b.Z));
        if (b.Y + b.W > 0) scale = MathF.Min(scale, sr.Height / (b.Y + b.W));
        ctx.List.Commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.NineSlice, Rect = sr, Rotation = rot, Color = color, Texture = Sprite.Texture, Uv = uv,
            Border = b, BorderScale = scale, FillCenter = FillCenter, Source = this,
        });
    }

    private void EmitFilled(UIDrawContext ctx, in Matrix4x4 m, Rect r, Vector4 uv, Color color)
    {
        var amount = fillAmount;
        if (amount <= 0) return;
        var tex = Sprite?.Texture;
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
            float u0 = uv.X, u1 = uv.Z, vTop = uv.Y, vBottom = uv.W;
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == 1) { x0 = x1 - (r.Width * amount); u0 = u1 - ((u1 - u0) * amount); }
                else { x1 = x0 + (r.Width * amount); u1 = u0 + ((u1 - u0) * amount); }
            }
            else
            {
                // Local Y grows upwards while V grows downwards.
                if (FillOrigin == 1) { y0 = y1 - (r.Height * amount); vBottom = vTop + ((vBottom - vTop) * amount); }
                else { y1 = y0 + (r.Height * amount); vTop = vBottom - ((vBottom - vTop) * amount); }
            }
            ctx.MapRect(m, Rect.MinMax(x0, y0, x1, y1), out var sr, out var rot);
            ctx.List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = sr, Rotation = rot, Color = color, Texture = tex, Uv = new Vector4(u0, vTop, u1, vBottom), Source = this });
            return;
        }
        EmitRadial(ctx, m, r, uv, color, amount);
    }

    private void EmitRadial(UIDrawContext ctx, in Matrix4x4 m, Rect r, Vector4 uv, Color color, float amount)
    {
        var center = r.Center;
        var start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathF.PI / 180f;
        var sweep = amount * 2f * MathF.PI * (FillClockwise ? -1f : 1f);
        var verts = ctx.List.Vertices;
        var first = verts.Count;
        // Between consecutive angles (corners included) the boundary is one straight edge, so each triangle is exact.
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = 0f;
        Span<Vector2> corners = [new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin), new(r.XMax, r.YMin)];
        foreach (var c in corners)
        {
            var a = MathF.Atan2(c.Y - center.Y, c.X - center.X) - start;
            var rel = FillClockwise ? -a : a;
            rel = ((rel % (2 * MathF.PI)) + (2 * MathF.PI)) % (2 * MathF.PI);
            if (rel > 1e-6f && rel < MathF.Abs(sweep) - 1e-6f) angles[n++] = rel;
        }
        angles[n++] = MathF.Abs(sweep);
        angles[..n].Sort();
        for (var i = 0; i + 1 < n; i++)
        {
            var a0 = start + (FillClockwise ? -angles[i] : angles[i]);
            var a1 = start + (FillClockwise ? -angles[i + 1] : angles[i + 1]);
            AddVertex(verts, ctx, m, r, uv, center, color);
            AddVertex(verts, ctx, m, r, uv, Boundary(r, center, a0), color);
            AddVertex(verts, ctx, m, r, uv, Boundary(r, center, a1), color);
        }
        ctx.List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Triangles, Color = color, Texture = Sprite?.Texture, Uv = uv, VertexStart = first, VertexCount = verts.Count - first, Source = this });
    }

    private static Vector2 Boundary(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        var tx = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : hx / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-9f ? float.PositiveInfinity : hy / MathF.Abs(d.Y);
        return c + (d * MathF.Min(tx, ty));
    }

    private static void AddVertex(List<UIVertex> verts, UIDrawContext ctx, in Matrix4x4 m, Rect r, Vector4 uv, Vector2 local, Color color)
    {
        var fx = (local.X - r.XMin) / r.Width;
        var fy = (r.YMax - local.Y) / r.Height;
        var u = new Vector2(uv.X + ((uv.Z - uv.X) * fx), uv.Y + ((uv.W - uv.Y) * fy));
        verts.Add(new UIVertex(ctx.MapPoint(m, local), u, color));
    }
}
