using System.Numerics;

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
        }

        /// <summary>Room for the homography's products with the reference columns, made again for each sampling.</summary>
        internal double[] XProducts { get; }

        internal double[] YProducts { get; } = new double[3 * MaxSubSamples];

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
        double h2 = h[2], h5 = h[5], h8 = h[8];
        var maxX = frameWidth - 1;
        var maxY = frameHeight - 1;
        var stride = frameWidth * 3;
        var yProducts = into.YProducts;
        var count = 0;
        for (var j = 0; j < gh; j++)
        {
            for (var v = 0; v < sub; v++)
            {
                var ry = ((j + ((v + 0.5) / sub)) * sy) - 0.5;
                yProducts[v] = h[1] * ry;
                yProducts[sub + v] = h[4] * ry;
                yProducts[(2 * sub) + v] = h[7] * ry;
            }
            for (var i = 0; i < gw; i++)
            {
                double r = 0, g = 0, b = 0;
                var n = 0;
                var saturated = 0;
                for (var v = 0; v < sub; v++)
                {
                    var y1 = yProducts[v];
                    var y4 = yProducts[sub + v];
                    var y7 = yProducts[(2 * sub) + v];
                    for (var u = 0; u < sub; u++)
                    {
                        var c = (i * sub) + u;
                        var wz = xProducts[(2 * columns) + c] + y7 + h8;
                        if (wz <= 0) continue;
                        var fx = (xProducts[c] + y1 + h2) / wz;
                        var fy = (xProducts[columns + c] + y4 + h5) / wz;
                        if (fx < 0 || fy < 0 || fx >= maxX || fy >= maxY) continue;
                        var x0 = (int)fx;
                        var y0 = (int)fy;
                        var ax = fx - x0;
                        var ay = fy - y0;
                        var o = (y0 * stride) + (x0 * 3);
                        var below = o + stride;
                        var value = Bilinear(rgb, o, below, ax, ay);
                        if (value >= Saturated) saturated |= 1;
                        r += value;
                        value = Bilinear(rgb, o + 1, below + 1, ax, ay);
                        if (value >= Saturated) saturated |= 2;
                        g += value;
                        value = Bilinear(rgb, o + 2, below + 2, ax, ay);
                        if (value >= Saturated) saturated |= 4;
                        b += value;
                        n++;
                    }
                }
                var k = (j * gw) + i;
                // A sample counts when most of it lies in the frame; the edge of the frame is not the card's.
                var valid = n * 2 > sub * sub;
                into.Valid[k] = valid;
                if (!valid) continue;
                into.R[k] = (float)(r / n);
                into.G[k] = (float)(g / n);
                into.B[k] = (float)(b / n);
                into.Clip[k] = (byte)(ClipBit(into.R[k], saturated, 1) | ClipBit(into.G[k], saturated, 2) | ClipBit(into.B[k], saturated, 4));
                count++;
            }
        }
        into.Count = count;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static double Bilinear(ReadOnlySpan<byte> rgb, int o, int below, double ax, double ay)
    {
        var top = rgb[o] + ((rgb[o + 3] - rgb[o]) * ax);
        var bottom = rgb[below] + ((rgb[below + 3] - rgb[below]) * ax);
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
        var first = Fit(sample, target, null);
        if (first.Score <= 0) return first.Score;
        var n = sample.Length / 3;
        var errors = new List<double>(n);
        var keep = new bool[n];
        for (var i = 0; i < n; i++)
        {
            if (!Usable(sample, i, n)) continue;
            errors.Add(first.Error(sample, target, i));
        }
        if (errors.Count == 0) return 0;
        errors.Sort();
        var cut = errors[Math.Clamp((int)(errors.Count * (1 - Trim)), 0, errors.Count - 1)];
        for (var i = 0; i < n; i++) keep[i] = Usable(sample, i, n) && first.Error(sample, target, i) <= cut;
        return Fit(sample, target, keep).Score;
    }

    private static bool Usable(float[] sample, int i, int n) =>
        !float.IsNaN(sample[i]) || !float.IsNaN(sample[n + i]) || !float.IsNaN(sample[(2 * n) + i]);

    /// <summary>The score without leaving out the worst-fitting samples: cheaper, and never far above <see cref="Score"/>'s.</summary>
    public static double QuickScore(float[] sample, AppearanceModel.Entry target) =>
        target.Z.Length != sample.Length ? 0 : Fit(sample, target, null).Score;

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
    /// Per channel: the sample and the target's residual are both regressed on the layout over the samples kept,
    /// and the parts the layout does not explain are correlated; the channels are pooled.
    /// </summary>
    private static FitResult Fit(float[] sample, AppearanceModel.Entry t, bool[]? keep)
    {
        var n = sample.Length / 3;
        var coefficients = new double[12];
        double pooledAr = 0, pooledAa = 0, pooledRr = 0;
        for (var c = 0; c < 3; c++)
        {
            double m = 0, sa = 0, sl = 0, sr = 0, sll = 0, sla = 0, slr = 0, saa = 0, srr = 0, sar = 0;
            for (var i = 0; i < n; i++)
            {
                var k = (c * n) + i;
                if (float.IsNaN(sample[k]) || (keep != null && !keep[i])) continue;
                double a = sample[k];
                double l = t.Layout[k];
                double r = t.Residual[k];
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
