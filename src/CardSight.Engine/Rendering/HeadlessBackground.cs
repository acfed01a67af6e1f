using System.Runtime.InteropServices;

namespace CardSight.Engine;

/// <summary>
/// Draws a camera's background picture without a GPU: it fills the camera's viewport, cropped to keep its
/// aspect (centred), as the window draws it, so headless pictures show what an AR camera looks at.
/// </summary>
internal static class HeadlessBackground
{
    private const int FractionBits = 8;
    private const int One = 1 << FractionBits;
    private const uint EvenBytes = 0x00FF00FF;
    private const uint Opaque = 0xFF000000;

    private const int MinBandRows = 96;

    // Per thread: the two picture rows, scaled across, that the rows of a band blend.
    [ThreadStatic]
    private static uint[]? rowCache;

    [ThreadStatic]
    private static Columns? columnCache;

    /// <summary>
    /// Bilinear, on whole RGBA pixels (two channels a multiply): each picture row is scaled across once into a
    /// cache, and the target rows blend two cached rows, since a camera frame is usually enlarged.
    /// </summary>
    public static void Draw(Texture2D picture, Rect viewport, byte[] target, int targetWidth, int targetHeight)
    {
        var x0 = Math.Clamp((int)MathF.Round(viewport.X), 0, targetWidth);
        var y0 = Math.Clamp((int)MathF.Round(viewport.Y), 0, targetHeight);
        var x1 = Math.Clamp((int)MathF.Round(viewport.X + viewport.Width), x0, targetWidth);
        var y1 = Math.Clamp((int)MathF.Round(viewport.Y + viewport.Height), y0, targetHeight);
        int vw = x1 - x0, vh = y1 - y0;
        if (vw == 0 || vh == 0) return;
        double sw = picture.Width, sh = picture.Height;
        // The part of the picture that shows: its full height or its full width, at the viewport's aspect.
        var aspect = (double)vw / vh;
        double visibleW = sw, visibleH = sh;
        if (sw / sh > aspect) visibleW = sh * aspect;
        else visibleH = sw / aspect;
        var offX = (sw - visibleW) / 2;
        var offY = (sh - visibleH) / 2;

        var columns = columnCache is { } kept && kept.Left.Length == vw ? kept : columnCache = new Columns(vw);
        for (var x = 0; x < vw; x++)
        {
            Sample(offX + ((x + 0.5) * visibleW / vw) - 0.5, picture.Width, out var sx, out var fx);
            columns.Left[x] = (uint)sx;
            columns.Right[x] = (uint)Math.Min(sx + 1, picture.Width - 1);
            columns.Weight[x] = (uint)fx;
        }
        var job = new Job(picture, target, targetWidth, x0, y0, vw, vh, offY, visibleH, columns);
        // Bands of rows on the worker threads: a 720×1280 picture is close to a million pixels.
        var bands = Math.Min(Environment.ProcessorCount, vh / MinBandRows);
        if (bands <= 1)
        {
            DrawRows(job, 0, vh);
            return;
        }
        Parallel.For(0, bands, band => DrawRows(job, (int)((long)vh * band / bands), (int)((long)vh * (band + 1) / bands)));
    }

    private static void DrawRows(Job job, int fromRow, int toRow)
    {
        var picture = job.Picture;
        var vw = job.ViewportWidth;
        var cache = rowCache is { } c && c.Length >= vw * 2 ? c : rowCache = new uint[vw * 2];
        var upper = cache.AsSpan(0, vw);
        var lower = cache.AsSpan(vw, vw);
        var left = job.Columns.Left.AsSpan();
        var right = job.Columns.Right.AsSpan();
        var weight = job.Columns.Weight.AsSpan();
        var src = MemoryMarshal.Cast<byte, uint>(picture.Pixels.AsSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(job.Target.AsSpan());
        int upperRow = -1, lowerRow = -1;
        for (var y = fromRow; y < toRow; y++)
        {
            Sample(job.OffY + ((y + 0.5) * job.VisibleHeight / job.ViewportHeight) - 0.5, picture.Height, out var sy, out var fy);
            var sy1 = Math.Min(sy + 1, picture.Height - 1);
            if (sy != upperRow)
            {
                if (sy == lowerRow)
                {
                    lower.CopyTo(upper);
                }
                else
                {
                    ScaleRow(src.Slice(sy * picture.Width, picture.Width), left, right, weight, upper);
                }
                upperRow = sy;
                lowerRow = -1;
            }
            var row = dst.Slice(((job.Y0 + y) * job.TargetWidth) + job.X0, vw);
            if (fy == 0)
            {
                upper.CopyTo(row);
                continue;
            }
            if (sy1 != lowerRow)
            {
                ScaleRow(src.Slice(sy1 * picture.Width, picture.Width), left, right, weight, lower);
                lowerRow = sy1;
            }
            var fyu = (uint)fy;
            for (var x = 0; x < row.Length; x++) row[x] = Blend(upper[x], lower[x], fyu);
        }
    }

    private static void ScaleRow(ReadOnlySpan<uint> source, ReadOnlySpan<uint> left, ReadOnlySpan<uint> right, ReadOnlySpan<uint> weight, Span<uint> into)
    {
        for (var x = 0; x < into.Length; x++) into[x] = Blend(source[(int)left[x]], source[(int)right[x]], weight[x]);
    }

    /// <summary>a + (b - a) × f / 256 for all four bytes at once, two in each multiply; the result is opaque.</summary>
    private static uint Blend(uint a, uint b, uint f)
    {
        var g = One - f;
        var evens = ((((a & EvenBytes) * g) + ((b & EvenBytes) * f)) >> FractionBits) & EvenBytes;
        var odds = ((((a >> 8) & EvenBytes) * g) + (((b >> 8) & EvenBytes) * f)) & ~EvenBytes;
        return evens | odds | Opaque;
    }

    private static void Sample(double position, int size, out int index, out int fraction)
    {
        var p = Math.Clamp(position, 0, size - 1);
        index = Math.Min((int)p, size - 1);
        fraction = (int)Math.Round((p - index) * One);
        if (fraction == One)
        {
            index = Math.Min(index + 1, size - 1);
            fraction = 0;
        }
    }

    /// <summary>Per target column: the left source pixel, the right one and the weight of the right one.</summary>
    private sealed class Columns(int width)
    {
        public uint[] Left { get; } = new uint[width];
        public uint[] Right { get; } = new uint[width];
        public uint[] Weight { get; } = new uint[width];
    }

    private sealed record Job(Texture2D Picture, byte[] Target, int TargetWidth, int X0, int Y0, int ViewportWidth, int ViewportHeight, double OffY, double VisibleHeight, Columns Columns);
}
