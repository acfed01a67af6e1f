using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Whether the whole card in view is this target's picture: the colour frame is sampled on a grid over the
/// supposed card (each sample averaging the frame pixels it covers) and compared with the target's colour
/// reference, channel by channel, by normalised cross-correlation. Each channel is normalised on its own, so a
/// camera's exposure and white balance do not count, but a card of another colour, another border pattern or
/// another title does: cards that share most of their layout differ somewhere, and the comparison covers all of it.
/// </summary>
internal static class AppearanceVerifier
{
    /// <summary>Samples across the card; with the aspect's rows that is a few thousand colours.</summary>
    public const int GridWidth = 40;

    /// <summary>Sub-samples per cell side at most: enough for a card filling a 640-pixel-wide frame.</summary>
    private const int MaxSubSamples = 6;

    /// <summary>Samples in view needed before a comparison means anything.</summary>
    private const int MinSamples = 64;

    /// <summary>A candidate sampled over a target's grid: colours per channel and which samples lie in the frame.</summary>
    public sealed class Sample
    {
        public Sample(int width, int height)
        {
            Width = width;
            Height = height;
            R = new float[width * height];
            G = new float[width * height];
            B = new float[width * height];
            Valid = new bool[width * height];
            Clip = new byte[width * height];
            XProducts = new double[3 * width * MaxSubSamples];
            Offsets = new int[width * MaxSubSamples];
            Ax = new double[width * MaxSubSamples];
            Ay = new double[width * MaxSubSamples];
            Sums = new double[width * 3];
            Counts = new int[width];
            Saturation = new int[width];
        }

        /// <summary>Per sample of the row being read: byte offset of its pixel (-1 outside the frame) and fractions.</summary>
        internal int[] Offsets { get; }

        internal double[] Ax { get; }

        internal double[] Ay { get; }

        /// <summary>Per cell of the grid row being read: sums of red, green and blue, samples in the frame, saturated channel bits.</summary>
        internal double[] Sums { get; }

        internal int[] Counts { get; }

        internal int[] Saturation { get; }

        /// <summary>Room for the homography's products with the reference columns, made again for each sampling.</summary>
        internal double[] XProducts { get; }

        /// <summary>Per sample, bit c set when a frame pixel under it was clipped in channel c (red 1, green 2, blue 4).</summary>
        public byte[] Clip { get; }

        public int Width { get; }

        public int Height { get; }

        public float[] R { get; }

        public float[] G { get; }

        public float[] B { get; }

        public bool[] Valid { get; }

        public int Count { get; set; }
    }

    /// <summary>
    /// Samples across a card too small in the frame for <see cref="GridWidth"/>: with about a frame pixel per sample,
    /// sensor noise and the camera's blur would weigh more than the picture.
    /// </summary>
    public const int SmallGridWidth = 20;

    public static int GridHeight(int referenceWidth, int referenceHeight) => GridHeight(GridWidth, referenceWidth, referenceHeight);

    public static int GridHeight(int gridWidth, int referenceWidth, int referenceHeight) =>
        Math.Max(8, (int)Math.Round(gridWidth * referenceHeight / (double)referenceWidth));

    /// <summary>Samples the frame over the quadrilateral that <paramref name="h"/> (reference pixels to frame pixels) gives the target.</summary>
    public static void SampleFrame(ReadOnlySpan<byte> rgb, int frameWidth, int frameHeight, ReadOnlySpan<double> h, int referenceWidth, int referenceHeight, Sample into)
    {
        if (rgb.Length < frameWidth * frameHeight * 3) throw new ArgumentException($"{rgb.Length} bytes do not hold a {frameWidth}x{frameHeight} colour frame", nameof(rgb));
        var gw = into.Width;
        var gh = into.Height;
        var corners = Homography.ProjectAll(h.ToArray(), TargetGeometry.Corners(referenceWidth, referenceHeight));
        var cardWidth = (Vector2.Distance(corners[0], corners[1]) + Vector2.Distance(corners[3], corners[2])) / 2;
        var cardHeight = (Vector2.Distance(corners[0], corners[3]) + Vector2.Distance(corners[1], corners[2])) / 2;
        // Enough sub-samples per grid cell to cover the frame pixels under it: a card larger in the frame than the
        // grid would otherwise alias (thin lines hit or missed by chance).
        var sub = Math.Clamp((int)Math.Ceiling(Math.Max(cardWidth / gw, cardHeight / gh)), 1, MaxSubSamples);
        var sx = referenceWidth / (double)gw;
        var sy = referenceHeight / (double)gh;
        // The homography's products with the reference coordinates are the same for every row (columns) and every
        // column (rows), so they are made once; the sums stay in the order the projection has them, so the samples
        // are the same to the bit as projecting each point on its own.
        var columns = gw * sub;
        var xProducts = into.XProducts;
        for (var i = 0; i < gw; i++)
        {
            for (var u = 0; u < sub; u++)
            {
                var rx = ((i + ((u + 0.5) / sub)) * sx) - 0.5;
                var c = (i * sub) + u;
                xProducts[c] = h[0] * rx;
                xProducts[columns + c] = h[3] * rx;
                xProducts[(2 * columns) + c] = h[6] * rx;
            }
        }
        var x1 = xProducts.AsSpan(0, columns);
        var x4 = xProducts.AsSpan(columns, columns);
        var x7 = xProducts.AsSpan(2 * columns, columns);
        var offsets = into.Offsets.AsSpan(0, columns);
        var ax = into.Ax.AsSpan(0, columns);
        var ay = into.Ay.AsSpan(0, columns);
        double h2 = h[2], h5 = h[5], h8 = h[8];
        var stride = frameWidth * 3;
        ref var pixels = ref MemoryMarshal.GetReference(rgb);
        var count = 0;
        for (var j = 0; j < gh; j++)
        {
            var sums = into.Sums.AsSpan(0, gw * 3);
            var counts = into.Counts.AsSpan(0, gw);
            var saturation = into.Saturation.AsSpan(0, gw);
            sums.Clear();
            counts.Clear();
            saturation.Clear();
            for (var v = 0; v < sub; v++)
            {
                var ry = ((j + ((v + 0.5) / sub)) * sy) - 0.5;
                // Where each sample of this row falls, all at once; then each is read.
                Project(x1, x4, x7, h[1] * ry, h[4] * ry, h[7] * ry, h2, h5, h8, frameWidth - 1, frameHeight - 1, stride, offsets, ax, ay);
                for (var i = 0; i < gw; i++)
                {
                    // Each cell's sums go on over its rows, in the order of sampling the cell alone (same bits).
                    var r = sums[i * 3];
                    var g = sums[(i * 3) + 1];
                    var b = sums[(i * 3) + 2];
                    var n = counts[i];
                    var saturated = saturation[i];
                    for (var c = i * sub; c < (i + 1) * sub; c++)
                    {
                        var o = offsets[c];
                        if (o < 0) continue;
                        var wx = ax[c];
                        var wy = ay[c];
                        ref var p = ref Unsafe.Add(ref pixels, o);
                        var value = Bilinear(ref p, stride, wx, wy);
                        if (value >= Saturated) saturated |= 1;
                        r += value;
                        value = Bilinear(ref Unsafe.Add(ref p, 1), stride, wx, wy);
                        if (value >= Saturated) saturated |= 2;
                        g += value;
                        value = Bilinear(ref Unsafe.Add(ref p, 2), stride, wx, wy);
                        if (value >= Saturated) saturated |= 4;
                        b += value;
                        n++;
                    }
                    sums[i * 3] = r;
                    sums[(i * 3) + 1] = g;
                    sums[(i * 3) + 2] = b;
                    counts[i] = n;
                    saturation[i] = saturated;
                }
            }
            for (var i = 0; i < gw; i++)
            {
                var n = counts[i];
                var k = (j * gw) + i;
                // A sample counts when most of it lies in the frame; the edge of the frame is not the card's.
                var valid = n * 2 > sub * sub;
                into.Valid[k] = valid;
                if (!valid) continue;
                var saturated = saturation[i];
                into.R[k] = (float)(sums[i * 3] / n);
                into.G[k] = (float)(sums[(i * 3) + 1] / n);
                into.B[k] = (float)(sums[(i * 3) + 2] / n);
                into.Clip[k] = (byte)(ClipBit(into.R[k], saturated, 1) | ClipBit(into.G[k], saturated, 2) | ClipBit(into.B[k], saturated, 4));
                count++;
            }
        }
        into.Count = count;
    }

    /// <summary>
    /// Frame position of each sample of one row: the byte offset of the pixel to its upper left (-1 where it falls
    /// outside the frame or behind the camera) and its fractions to the next pixels. The projection's divisions
    /// are done four at a time; they give the same bits as one at a time.
    /// </summary>
    private static void Project(ReadOnlySpan<double> x1, ReadOnlySpan<double> x4, ReadOnlySpan<double> x7, double y1, double y4, double y7,
        double h2, double h5, double h8, int maxX, int maxY, int stride, Span<int> offsets, Span<double> ax, Span<double> ay)
    {
        var c = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var vy1 = Vector256.Create(y1);
            var vy4 = Vector256.Create(y4);
            var vy7 = Vector256.Create(y7);
            var vh2 = Vector256.Create(h2);
            var vh5 = Vector256.Create(h5);
            var vh8 = Vector256.Create(h8);
            var vMaxX = Vector256.Create((double)maxX);
            var vMaxY = Vector256.Create((double)maxY);
            var zero = Vector256<double>.Zero;
            Span<double> fx = stackalloc double[4];
            Span<double> fy = stackalloc double[4];
            Span<double> ok = stackalloc double[4];
            for (; c + 4 <= offsets.Length; c += 4)
            {
                var wz = Vector256.Create(x7.Slice(c, 4)) + vy7 + vh8;
                var vx = (Vector256.Create(x1.Slice(c, 4)) + vy1 + vh2) / wz;
                var vy = (Vector256.Create(x4.Slice(c, 4)) + vy4 + vh5) / wz;
                var inside = Vector256.GreaterThan(wz, zero)
                    & Vector256.GreaterThanOrEqual(vx, zero) & Vector256.GreaterThanOrEqual(vy, zero)
                    & Vector256.LessThan(vx, vMaxX) & Vector256.LessThan(vy, vMaxY);
                vx.CopyTo(fx);
                vy.CopyTo(fy);
                inside.CopyTo(ok);
                for (var l = 0; l < 4; l++) Place(fx[l], fy[l], BitConverter.DoubleToInt64Bits(ok[l]) != 0, stride, c + l, offsets, ax, ay);
            }
        }
        for (; c < offsets.Length; c++)
        {
            var wz = x7[c] + y7 + h8;
            var fx = (x1[c] + y1 + h2) / wz;
            var fy = (x4[c] + y4 + h5) / wz;
            Place(fx, fy, wz > 0 && fx >= 0 && fy >= 0 && fx < maxX && fy < maxY, stride, c, offsets, ax, ay);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Place(double fx, double fy, bool inside, int stride, int c, Span<int> offsets, Span<double> ax, Span<double> ay)
    {
        if (!inside)
        {
            offsets[c] = -1;
            return;
        }
        var x0 = (int)fx;
        var y0 = (int)fy;
        ax[c] = fx - x0;
        ay[c] = fy - y0;
        offsets[c] = (y0 * stride) + (x0 * 3);
    }

    /// <summary>One channel between the pixel at <paramref name="p"/>, the next one to the right and the two below (checked by the caller).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Bilinear(ref byte p, int stride, double ax, double ay)
    {
        double p00 = p;
        double p01 = Unsafe.Add(ref p, 3);
        double p10 = Unsafe.Add(ref p, stride);
        double p11 = Unsafe.Add(ref p, stride + 3);
        var top = p00 + ((p01 - p00) * ax);
        var bottom = p10 + ((p11 - p10) * ax);
        return top + ((bottom - top) * ay);
    }

    /// <summary>
    /// A channel of a sample counts as clipped when its average is at full scale, or when it is bright and a pixel
    /// under it is saturated (a bright but unclipped card keeps its odd saturated pixel of noise).
    /// </summary>
    private static int ClipBit(float average, int saturated, int bit) =>
        average >= Clipped || (average >= BrightAverage && (saturated & bit) != 0) ? bit : 0;

    /// <summary>
    /// How well the sample (<see cref="Gather"/>) follows the target's own picture beyond the layout it shares with
    /// the targets most like it. Per channel, what the shared layout explains is fitted out of the sample and out of
    /// the target's picture alike (any gain and offset: exposure and white balance do not count), and what is left
    /// is correlated, a second time without the samples that fit worst (a highlight, a finger). 1 is the card
    /// itself; a card that only shares the frame, the title banner or even the central drawing with the target
    /// scores far lower. 0 when too little of the card is usable.
    /// </summary>
    public static double Score(float[] sample, AppearanceModel.Entry target)
    {
        if (target.Z.Length != sample.Length) return 0;
        var first = Fit(sample, target);
        if (first.Score <= 0) return first.Score;
        var n = sample.Length / 3;
        var errors = ArrayPool<double>.Shared.Rent(n);
        var ranked = ArrayPool<double>.Shared.Rent(n);
        var trimmed = ArrayPool<float>.Shared.Rent(sample.Length);
        try
        {
            var usable = 0;
            for (var i = 0; i < n; i++)
            {
                errors[i] = Usable(sample, i, n) ? first.Error(sample, target, i) : double.NaN;
                if (!double.IsNaN(errors[i])) ranked[usable++] = errors[i];
            }
            if (usable == 0) return 0;
            var cut = NthSmallest(ranked.AsSpan(0, usable), Math.Clamp((int)(usable * (1 - Trim)), 0, usable - 1));
            // The samples that fit worst are left out of the second fit as if they were unusable.
            var rest = trimmed.AsSpan(0, sample.Length);
            sample.CopyTo(rest);
            for (var i = 0; i < n; i++)
                if (!(errors[i] <= cut)) rest[i] = rest[n + i] = rest[(2 * n) + i] = float.NaN;
            return Fit(rest, target).Score;
        }
        finally
        {
            ArrayPool<double>.Shared.Return(errors);
            ArrayPool<double>.Shared.Return(ranked);
            ArrayPool<float>.Shared.Return(trimmed);
        }
    }

    /// <summary>The value that would stand at <paramref name="k"/> if <paramref name="values"/> were sorted (which it is left partly).</summary>
    private static double NthSmallest(Span<double> values, int k)
    {
        var lo = 0;
        var hi = values.Length - 1;
        while (lo < hi)
        {
            var pivot = values[lo + ((hi - lo) / 2)];
            var i = lo;
            var j = hi;
            while (i <= j)
            {
                while (values[i] < pivot) i++;
                while (values[j] > pivot) j--;
                if (i > j) break;
                (values[i], values[j]) = (values[j], values[i]);
                i++;
                j--;
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return values[k];
        }
        return values[k];
    }

    private static bool Usable(float[] sample, int i, int n) =>
        !float.IsNaN(sample[i]) || !float.IsNaN(sample[n + i]) || !float.IsNaN(sample[(2 * n) + i]);

    /// <summary>The score without leaving out the worst-fitting samples: cheaper, and never far above <see cref="Score"/>'s.</summary>
    public static double QuickScore(float[] sample, AppearanceModel.Entry target) =>
        target.Z.Length != sample.Length ? 0 : Fit(sample, target).Score;

    /// <summary>Share of usable samples left out of the second pass.</summary>
    private const double Trim = 0.15;

    /// <summary>Channel values at or above this are clipped: they say nothing about the card unless it is white there.</summary>
    private const float Clipped = 250;

    /// <summary>
    /// A frame pixel this bright was clipped by the camera (sensor noise added after clipping keeps the average of
    /// a clipped patch a little under full scale, so the average alone misses it); a sample with one such pixel in
    /// a channel no longer follows the light linearly in that channel.
    /// </summary>
    private const float Saturated = 254;

    /// <summary>Average above which a saturated pixel under a sample marks its channel clipped.</summary>
    private const float BrightAverage = 160;

    /// <summary>
    /// The sample's usable colours as red, green and blue planes (NaN where unusable: outside the frame, or clipped
    /// where the target is not white); null when too little of the card is usable to tell.
    /// </summary>
    public static float[]? Gather(Sample s, AppearanceModel.Entry target, float[] into)
    {
        var n = s.Width * s.Height;
        if (target.Z.Length != 3 * n || into.Length != 3 * n) return null;
        var usable = 0;
        for (var i = 0; i < n; i++)
        {
            if (!s.Valid[i])
            {
                into[i] = into[n + i] = into[(2 * n) + i] = float.NaN;
                continue;
            }
            // Each channel on its own: an over-exposed light card clips one channel long before the others, and
            // the channels that still follow the light still tell the card.
            var white = target.White[i];
            var clip = white ? 0 : s.Clip[i];
            into[i] = (clip & 1) != 0 ? float.NaN : s.R[i];
            into[n + i] = (clip & 2) != 0 ? float.NaN : s.G[i];
            into[(2 * n) + i] = (clip & 4) != 0 ? float.NaN : s.B[i];
            if (!float.IsNaN(into[i]) || !float.IsNaN(into[n + i]) || !float.IsNaN(into[(2 * n) + i])) usable++;
        }
        return usable < Math.Max(MinSamples, n * 2 / 5) ? null : into;
    }

    /// <summary>Count and sums of the products of sample (a), layout (l) and residual (r) over the samples that are not NaN.</summary>
    private static (double M, double Sa, double Sl, double Sr, double Sll, double Sla, double Slr, double Saa, double Srr, double Sar) Sums(
        ReadOnlySpan<float> sample, ReadOnlySpan<float> layout, ReadOnlySpan<float> residual)
    {
        double m = 0, sa = 0, sl = 0, sr = 0, sll = 0, sla = 0, slr = 0, saa = 0, srr = 0, sar = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var sums = default(VectorSums);
            for (; i + 8 <= sample.Length; i += 8)
            {
                var (a0, a1) = Vector256.Widen(Vector256.Create(sample.Slice(i, 8)));
                var (l0, l1) = Vector256.Widen(Vector256.Create(layout.Slice(i, 8)));
                var (r0, r1) = Vector256.Widen(Vector256.Create(residual.Slice(i, 8)));
                sums.Add(a0, l0, r0);
                sums.Add(a1, l1, r1);
            }
            m = Vector256.Sum(sums.M);
            sa = Vector256.Sum(sums.Sa);
            sl = Vector256.Sum(sums.Sl);
            sr = Vector256.Sum(sums.Sr);
            sll = Vector256.Sum(sums.Sll);
            sla = Vector256.Sum(sums.Sla);
            slr = Vector256.Sum(sums.Slr);
            saa = Vector256.Sum(sums.Saa);
            srr = Vector256.Sum(sums.Srr);
            sar = Vector256.Sum(sums.Sar);
        }
        for (; i < sample.Length; i++)
        {
            if (float.IsNaN(sample[i])) continue;
            double a = sample[i];
            double l = layout[i];
            double r = residual[i];
            m++;
            sa += a;
            sl += l;
            sr += r;
            sll += l * l;
            sla += l * a;
            slr += l * r;
            saa += a * a;
            srr += r * r;
            sar += a * r;
        }
        return (m, sa, sl, sr, sll, sla, slr, saa, srr, sar);
    }

    /// <summary>The sums of <see cref="Sums"/>, four samples at a time; a NaN sample adds nothing.</summary>
    private struct VectorSums
    {
        public Vector256<double> M, Sa, Sl, Sr, Sll, Sla, Slr, Saa, Srr, Sar;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(Vector256<double> a, Vector256<double> l, Vector256<double> r)
        {
            var used = Vector256.Equals(a, a);
            a &= used;
            l &= used;
            r &= used;
            M += Vector256.Create(1.0) & used;
            Sa += a;
            Sl += l;
            Sr += r;
            Sll += l * l;
            Sla += l * a;
            Slr += l * r;
            Saa += a * a;
            Srr += r * r;
            Sar += a * r;
        }
    }

    private readonly record struct FitResult(double Score, double[] Coefficients)
    {
        /// <summary>Squared misfit of one sample under the fitted model, over the three channels.</summary>
        public double Error(float[] sample, AppearanceModel.Entry t, int i)
        {
            var n = sample.Length / 3;
            double e = 0;
            for (var c = 0; c < 3; c++)
            {
                var k = (c * n) + i;
                if (float.IsNaN(sample[k])) continue;
                var o = c * 4;
                // sample ≈ g·layout + r·residual + d, normalised by the channel's spread.
                var d = (sample[k] - (Coefficients[o] * t.Layout[k]) - (Coefficients[o + 1] * t.Residual[k]) - Coefficients[o + 2]) * Coefficients[o + 3];
                e += d * d;
            }
            return e;
        }
    }

    /// <summary>
    /// Per channel: the sample and the target's residual are both regressed on the layout over the usable samples,
    /// and the parts the layout does not explain are correlated; the channels are pooled.
    /// </summary>
    private static FitResult Fit(ReadOnlySpan<float> sample, AppearanceModel.Entry t)
    {
        var n = sample.Length / 3;
        var coefficients = new double[12];
        double pooledAr = 0, pooledAa = 0, pooledRr = 0;
        for (var c = 0; c < 3; c++)
        {
            var (m, sa, sl, sr, sll, sla, slr, saa, srr, sar) = Sums(sample.Slice(c * n, n), t.Layout.AsSpan(c * n, n), t.Residual.AsSpan(c * n, n));
            if (m < MinSamples) return new FitResult(0, coefficients);
            // Centred sums.
            var vll = sll - (sl * sl / m);
            var vla = sla - (sl * sa / m);
            var vlr = slr - (sl * sr / m);
            var vaa = saa - (sa * sa / m);
            var vrr = srr - (sr * sr / m);
            var var_ = sar - (sa * sr / m);
            // Remove what the layout explains (partial correlation given the layout).
            var ga = vll > 1e-9 ? vla / vll : 0;
            var gr = vll > 1e-9 ? vlr / vll : 0;
            var eaa = vaa - (ga * vla);
            var err = vrr - (gr * vlr);
            var ear = var_ - (ga * vlr);
            if (eaa <= 1e-9 || err <= 1e-9) continue;
            pooledAr += ear / Math.Sqrt(err);
            pooledAa += eaa;
            pooledRr += 1;
            // The model for the misfit of single samples: a ≈ (ga - r·gr)·l + r·res + d.
            var rcoef = ear / err;
            var o = c * 4;
            coefficients[o] = ga - (rcoef * gr);
            coefficients[o + 1] = rcoef;
            coefficients[o + 2] = (sa - (coefficients[o] * sl) - (rcoef * sr)) / m;
            coefficients[o + 3] = 1 / Math.Sqrt(Math.Max(1e-9, eaa / m));
        }
        if (pooledRr == 0 || pooledAa <= 1e-9) return new FitResult(0, coefficients);
        // Pool as the correlation of the concatenated channels, each residual scaled to unit spread.
        return new FitResult(pooledAr / Math.Sqrt(pooledAa * pooledRr), coefficients);
    }
}
