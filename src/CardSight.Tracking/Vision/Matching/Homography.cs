using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>Small helpers for row-major 3×3 homographies held as double[9].</summary>
internal static class Homography
{
    public static double[]? FromMat(Mat m)
    {
        if (m.Empty() || m.Rows != 3 || m.Cols != 3) return null;
        var h = new double[9];
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                h[(r * 3) + c] = m.At<double>(r, c);
        return h.All(double.IsFinite) && Math.Abs(h[8]) > 1e-12 ? h : null;
    }

    public static Mat ToMat(ReadOnlySpan<double> h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                m.Set(r, c, h[(r * 3) + c]);
        return m;
    }

    public static double[] Multiply(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        var r = new double[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                r[(i * 3) + j] = (a[i * 3] * b[j]) + (a[(i * 3) + 1] * b[3 + j]) + (a[(i * 3) + 2] * b[6 + j]);
        return r;
    }

    public static double[]? Invert(ReadOnlySpan<double> m)
    {
        var a = m[4] * m[8] - m[5] * m[7];
        var b = m[5] * m[6] - m[3] * m[8];
        var c = m[3] * m[7] - m[4] * m[6];
        var det = (m[0] * a) + (m[1] * b) + (m[2] * c);
        if (Math.Abs(det) < 1e-15) return null;
        var inv = new[]
        {
            a, (m[2] * m[7]) - (m[1] * m[8]), (m[1] * m[5]) - (m[2] * m[4]),
            b, (m[0] * m[8]) - (m[2] * m[6]), (m[2] * m[3]) - (m[0] * m[5]),
            c, (m[1] * m[6]) - (m[0] * m[7]), (m[0] * m[4]) - (m[1] * m[3]),
        };
        for (var i = 0; i < 9; i++) inv[i] /= det;
        return inv;
    }

    /// <summary>
    /// Least-squares homography (algebraic error, h33 = 1) of point pairs that are already free of outliers.
    /// Points are centred and scaled first, so the 8×8 normal equations stay well conditioned.
    /// </summary>
    public static double[]? LeastSquares(List<Point2d> src, List<Point2d> dst)
    {
        var n = src.Count;
        if (n < 4) return null;
        var (sT, sInv) = Normaliser(src);
        var (dT, dInv) = Normaliser(dst);
        var ata = new double[8, 9];
        Span<double> row = stackalloc double[9];
        for (var i = 0; i < n; i++)
        {
            var x = (src[i].X * sT[0]) + sT[2];
            var y = (src[i].Y * sT[0]) + sT[5];
            var u = (dst[i].X * dT[0]) + dT[2];
            var v = (dst[i].Y * dT[0]) + dT[5];
            for (var r = 0; r < 2; r++)
            {
                row.Clear();
                if (r == 0)
                {
                    row[0] = x; row[1] = y; row[2] = 1; row[6] = -u * x; row[7] = -u * y; row[8] = u;
                }
                else
                {
                    row[3] = x; row[4] = y; row[5] = 1; row[6] = -v * x; row[7] = -v * y; row[8] = v;
                }
                for (var a = 0; a < 8; a++)
                {
                    if (row[a] == 0) continue;
                    for (var b = 0; b < 9; b++) ata[a, b] += row[a] * row[b];
                }
            }
        }
        // Gaussian elimination with partial pivoting on [AᵀA | Aᵀb].
        for (var c = 0; c < 8; c++)
        {
            var pivot = c;
            for (var r = c + 1; r < 8; r++)
                if (Math.Abs(ata[r, c]) > Math.Abs(ata[pivot, c])) pivot = r;
            if (Math.Abs(ata[pivot, c]) < 1e-12) return null;
            if (pivot != c)
                for (var k = 0; k < 9; k++) (ata[c, k], ata[pivot, k]) = (ata[pivot, k], ata[c, k]);
            for (var r = 0; r < 8; r++)
            {
                if (r == c) continue;
                var factor = ata[r, c] / ata[c, c];
                if (factor == 0) continue;
                for (var k = c; k < 9; k++) ata[r, k] -= factor * ata[c, k];
            }
        }
        var hn = new double[9];
        for (var i = 0; i < 8; i++) hn[i] = ata[i, 8] / ata[i, i];
        hn[8] = 1;
        // Undo the normalisation: H = Td⁻¹ · Hn · Ts.
        var h = Multiply(dInv, Multiply(hn, sT));
        if (Math.Abs(h[8]) < 1e-12) return null;
        for (var i = 0; i < 9; i++) h[i] /= h[8];
        return h.All(double.IsFinite) ? h : null;
    }

    /// <summary>
    /// Robust homography by random sampling of four pairs, scored by the number of pairs within
    /// <paramref name="threshold"/> pixels, refitted on the inliers of the best sample. Seeded, so the same matches
    /// give the same answer; samples with coincident or collinear points are skipped.
    /// </summary>
    public static (double[]? H, int Inliers) Ransac(List<Point2d> src, List<Point2d> dst, double threshold, int maxIterations, int seed = 7)
    {
        var n = src.Count;
        if (n < 4) return (null, 0);
        var rnd = new Random(seed);
        var t2 = threshold * threshold;
        double[]? bestH = null;
        var bestCount = 0;
        var sample = new int[4];
        var s4 = new List<Point2d>(4);
        var d4 = new List<Point2d>(4);
        var iterations = maxIterations;
        for (var it = 0; it < iterations; it++)
        {
            for (var k = 0; k < 4; k++)
            {
                int pick;
                do pick = rnd.Next(n);
                while (Array.IndexOf(sample, pick, 0, k) >= 0);
                sample[k] = pick;
            }
            s4.Clear();
            d4.Clear();
            for (var k = 0; k < 4; k++)
            {
                s4.Add(src[sample[k]]);
                d4.Add(dst[sample[k]]);
            }
            if (Degenerate(s4) || Degenerate(d4) || !SameOrientation(s4, d4)) continue;
            var h = LeastSquares(s4, d4);
            if (h == null) continue;
            var count = CountInliers(h, src, dst, t2, null);
            if (count <= bestCount) continue;
            bestCount = count;
            bestH = h;
            // Enough samples for 99 % confidence at the inlier ratio seen so far.
            var ratio = count / (double)n;
            var needed = Math.Log(0.01) / Math.Log(Math.Max(1e-12, 1 - Math.Pow(ratio, 4)));
            iterations = Math.Min(maxIterations, (int)Math.Ceiling(needed) + 1);
        }
        if (bestH == null) return (null, 0);
        var inSrc = new List<Point2d>(bestCount);
        var inDst = new List<Point2d>(bestCount);
        CountInliers(bestH, src, dst, t2, (inSrc, inDst));
        // The refit can only lose to its own sample when the inliers are near a degenerate fit; keep the sample then.
        var refit = LeastSquares(inSrc, inDst);
        var refitCount = refit == null ? 0 : CountInliers(refit, src, dst, t2, null);
        return refitCount >= bestCount ? (refit, refitCount) : (bestH, bestCount);
    }

    /// <summary>
    /// Whether every triangle of the four points turns the same way in both pictures: a plane seen by a camera is
    /// never mirrored, so a sample that folds the card over cannot be the card (and maps it nearly to a line or a
    /// point, which can still gather matches that happen to lie there).
    /// </summary>
    private static bool SameOrientation(List<Point2d> a, List<Point2d> b)
    {
        for (var i = 0; i < 4; i++)
        {
            var p = (i + 1) % 4;
            var q = (i + 2) % 4;
            var ca = ((a[p].X - a[i].X) * (a[q].Y - a[i].Y)) - ((a[p].Y - a[i].Y) * (a[q].X - a[i].X));
            var cb = ((b[p].X - b[i].X) * (b[q].Y - b[i].Y)) - ((b[p].Y - b[i].Y) * (b[q].X - b[i].X));
            if ((ca > 0) != (cb > 0)) return false;
        }
        return true;
    }

    private static int CountInliers(double[] h, List<Point2d> src, List<Point2d> dst, double t2, (List<Point2d> Src, List<Point2d> Dst)? keep)
    {
        var count = 0;
        for (var i = 0; i < src.Count; i++)
        {
            var x = src[i].X;
            var y = src[i].Y;
            var w = (h[6] * x) + (h[7] * y) + h[8];
            if (w <= 1e-12) continue;
            var ex = (((h[0] * x) + (h[1] * y) + h[2]) / w) - dst[i].X;
            var ey = (((h[3] * x) + (h[4] * y) + h[5]) / w) - dst[i].Y;
            if ((ex * ex) + (ey * ey) > t2) continue;
            count++;
            keep?.Src.Add(src[i]);
            keep?.Dst.Add(dst[i]);
        }
        return count;
    }

    /// <summary>Four points of which two coincide or three lie on a line give no homography.</summary>
    private static bool Degenerate(List<Point2d> p)
    {
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
                for (var c = b + 1; c < 4; c++)
                {
                    var cross = ((p[b].X - p[a].X) * (p[c].Y - p[a].Y)) - ((p[b].Y - p[a].Y) * (p[c].X - p[a].X));
                    if (Math.Abs(cross) < 1.0) return true;
                }
        return false;
    }

    private static (double[] T, double[] Inverse) Normaliser(List<Point2d> pts)
    {
        double mx = 0, my = 0;
        foreach (var p in pts)
        {
            mx += p.X;
            my += p.Y;
        }
        mx /= pts.Count;
        my /= pts.Count;
        double d = 0;
        foreach (var p in pts) d += Math.Sqrt(((p.X - mx) * (p.X - mx)) + ((p.Y - my) * (p.Y - my)));
        d /= pts.Count;
        var s = d > 1e-9 ? Math.Sqrt(2) / d : 1;
        return ([s, 0, -s * mx, 0, s, -s * my, 0, 0, 1], [1 / s, 0, mx, 0, 1 / s, my, 0, 0, 1]);
    }

    public static Vector2[] ProjectAll(ReadOnlySpan<double> h, Vector2[] points)
    {
        var r = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) r[i] = TargetGeometry.Project(h, points[i]);
        return r;
    }

    /// <summary>
    /// Whether four projected corners form a card that can be real: convex, clockwise as printed, not a sliver,
    /// not absurdly large. A homography fitted to noise usually fails one of these.
    /// </summary>
    public static bool IsPlausibleQuad(Vector2[] q, int frameWidth, int frameHeight, double minSide, double maxSideInFrames = 4, double maxOppositeRatio = 4)
    {
        double sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            var c = q[(i + 2) % 4];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            if (!float.IsFinite(cross)) return false;
            if (i == 0) sign = cross;
            // Clockwise in image coordinates (y down) has a positive cross product; a mirrored card is not real.
            if (cross <= 0 || Math.Sign(cross) != Math.Sign(sign)) return false;
        }
        var longest = Math.Max(frameWidth, frameHeight) * maxSideInFrames;
        for (var i = 0; i < 4; i++)
        {
            var side = Vector2.Distance(q[i], q[(i + 1) % 4]);
            if (side < minSide || side > longest) return false;
        }
        // Opposite sides of a card seen in perspective differ, but not by more than this.
        var top = Vector2.Distance(q[0], q[1]);
        var bottom = Vector2.Distance(q[3], q[2]);
        var left = Vector2.Distance(q[0], q[3]);
        var right = Vector2.Distance(q[1], q[2]);
        return Math.Max(top, bottom) < maxOppositeRatio * Math.Min(top, bottom) && Math.Max(left, right) < maxOppositeRatio * Math.Min(left, right);
    }
}
