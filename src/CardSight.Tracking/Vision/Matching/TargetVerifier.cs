using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// The last word on whether a card is where a homography says: the frame is sampled on a coarse grid over the
/// supposed card and compared with the reference by normalised cross-correlation, which ignores brightness and
/// contrast (dim light) but not content. Matches that voted for a wrong place fail here.
/// </summary>
internal static class TargetVerifier
{
    /// <summary>Correlation and the part of the card that lies inside the frame.</summary>
    public static (double Correlation, double Inside) Verify(FramePyramid frame, PreparedTarget t, ReadOnlySpan<double> h)
    {
        var c = Homography.ProjectAll(h, t.Corners);
        var width = (Vector2.Distance(c[0], c[1]) + Vector2.Distance(c[3], c[2])) / 2;
        // The level where the card is about twice as wide as the patch: fine enough, and pre-smoothed.
        var level = 0;
        while (level < FramePyramid.LevelCount - 1 && width / (1 << (level + 1)) >= PreparedTarget.PatchWidth * 2) level++;
        var pw = PreparedTarget.PatchWidth;
        var ph = t.PatchHeight;
        var lw = frame.LevelWidth(level);
        var lh = frame.LevelHeight(level);
        var px = frame.Pixels(level);
        var inv = 1.0 / (1 << level);
        var sx = t.Data.ReferenceWidth / (double)pw;
        var sy = t.Data.ReferenceHeight / (double)ph;
        double sf = 0, sr = 0, sff = 0, srr = 0, sfr = 0;
        var n = 0;
        for (var j = 0; j < ph; j++)
        {
            var ry = ((j + 0.5) * sy) - 0.5;
            for (var i = 0; i < pw; i++)
            {
                var rx = ((i + 0.5) * sx) - 0.5;
                var wz = (h[6] * rx) + (h[7] * ry) + h[8];
                if (wz <= 0) continue;
                // Pyramid levels halve around even pixels: full pixel x is level pixel x / 2^level.
                var fx = ((h[0] * rx) + (h[1] * ry) + h[2]) / wz * inv;
                var fy = ((h[3] * rx) + (h[4] * ry) + h[5]) / wz * inv;
                if (fx < 0 || fy < 0 || fx >= lw - 1 || fy >= lh - 1) continue;
                var x0 = (int)fx;
                var y0 = (int)fy;
                var ax = fx - x0;
                var ay = fy - y0;
                var o = (y0 * lw) + x0;
                var top = px[o] + ((px[o + 1] - px[o]) * ax);
                var bottom = px[o + lw] + ((px[o + lw + 1] - px[o + lw]) * ax);
                var f = top + ((bottom - top) * ay);
                double r = t.Patch[(j * pw) + i];
                sf += f;
                sr += r;
                sff += f * f;
                srr += r * r;
                sfr += f * r;
                n++;
            }
        }
        var inside = n / (double)(pw * ph);
        if (n < 16) return (0, inside);
        var cov = sfr - (sf * sr / n);
        var vf = sff - (sf * sf / n);
        var vr = srr - (sr * sr / n);
        if (vf <= 1e-6 || vr <= 1e-6) return (0, inside);
        return (cov / Math.Sqrt(vf * vr), inside);
    }
}
