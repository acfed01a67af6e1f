using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Sprites;

/// <summary>
/// A straight-alpha RGBA picture filled from signed distance functions. Each pixel is sampled at
/// 4×4 points, so edges are antialiased from the exact shape and not from a blur.
/// </summary>
public sealed class SpriteCanvas
{
    private const int Samples = 4;
    private readonly float[] r;
    private readonly float[] g;
    private readonly float[] b;
    private readonly float[] a;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        r = new float[width * height];
        g = new float[width * height];
        b = new float[width * height];
        a = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the inside of a shape (distance below 0) over what is there.</summary>
    public void Fill(Func<Vector2, float> shape, Color color)
    {
        ArgumentNullException.ThrowIfNull(shape);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = 0f;
                // A pixel well inside or outside needs no sub-samples.
                var centre = shape(new Vector2(x + 0.5f, y + 0.5f));
                if (centre < -1f) coverage = 1f;
                else if (centre > 1f) coverage = 0f;
                else
                {
                    for (var sy = 0; sy < Samples; sy++)
                        for (var sx = 0; sx < Samples; sx++)
                            if (shape(new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples))) < 0) coverage++;
                    coverage /= Samples * Samples;
                }
                if (coverage > 0) Blend((y * Width) + x, color, coverage);
            }
        }
    }

    /// <summary>A soft shadow: alpha falls off smoothly over <paramref name="softness"/> pixels outside the shape.</summary>
    public void Shadow(Func<Vector2, float> shape, Color color, float softness)
    {
        ArgumentNullException.ThrowIfNull(shape);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = shape(new Vector2(x + 0.5f, y + 0.5f));
                var t = Math.Clamp(1f - ((d + (softness * 0.25f)) / softness), 0f, 1f);
                var k = t * t * (3 - (2 * t));
                if (k > 0) Blend((y * Width) + x, color, k);
            }
        }
    }

    private void Blend(int i, Color c, float coverage)
    {
        var sa = c.A * coverage;
        var da = a[i] * (1 - sa);
        var oa = sa + da;
        if (oa <= 0) return;
        r[i] = ((c.R * sa) + (r[i] * da)) / oa;
        g[i] = ((c.G * sa) + (g[i] * da)) / oa;
        b[i] = ((c.B * sa) + (b[i] * da)) / oa;
        a[i] = oa;
    }

    public byte[] ToPng()
    {
        var px = new byte[Width * Height * 4];
        for (var i = 0; i < a.Length; i++)
        {
            // Fully transparent pixels carry white, so filtering at edges never darkens a tinted sprite.
            var (cr, cg, cb) = a[i] <= 0 ? (1f, 1f, 1f) : (r[i], g[i], b[i]);
            px[(i * 4) + 0] = ToByte(cr);
            px[(i * 4) + 1] = ToByte(cg);
            px[(i * 4) + 2] = ToByte(cb);
            px[(i * 4) + 3] = ToByte(a[i]);
        }
        return Png.Encode(Width, Height, px, 4, System.IO.Compression.CompressionLevel.SmallestSize);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
