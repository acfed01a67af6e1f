using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Aligns a card's reference picture with the frame: the reference is drawn where the card is believed to be,
/// its good points are followed by pyramidal optical flow from that drawing into the frame, and a homography is
/// fitted to where they land. Because every frame is compared with the reference itself (not with the previous
/// frame), the pose does not drift, and the sub-pixel flow gives the corners their precision.
/// </summary>
internal sealed class TemplateAligner : IDisposable
{
    private const int Margin = 6;
    private const int MinPoints = 8;

    /// <summary>Frame grey level from which a pixel counts as clipped by the camera.</summary>
    private const int Clipped = 250;

    /// <summary>Unclipped card pixels needed to match the drawing's brightness on them alone.</summary>
    private const int MinLitPixels = 64;

    private readonly Mat rendered = new();
    private readonly Mat mask = new();
    private readonly Mat lit = new();
    private readonly Mat upsampled = new();

    public readonly record struct Result(double[] H, int Inliers, int Tracked);

    /// <summary>
    /// The frame level to align on: where the card is still at least this wide. Sub-pixel flow on a half-size
    /// frame is still far more precise than needed, and costs a quarter. A card narrower than
    /// <see cref="UpsampledBelow"/> is aligned on its part of the frame at twice the size (level −1).
    /// </summary>
    public static int FrameLevelFor(double projectedWidth)
    {
        if (projectedWidth < UpsampledBelow) return -1;
        var level = 0;
        while (level < 2 && projectedWidth / (2 << level) >= 110) level++;
        return level;
    }

    /// <summary>
    /// Card width (frame pixels) under which the flow is followed on the frame at twice its size: a card this small
    /// leaves too few points inside the flow window's border, and the flow's steps are too coarse for its corners.
    /// </summary>
    public const double UpsampledBelow = 60;

    /// <summary>
    /// Aligns from <paramref name="hFull"/> (reference to full frame) on level <paramref name="frameLevel"/> of the
    /// frame pyramid (−1: the card's part of the frame at twice its size); the result maps to the full frame again.
    /// Null when too little of the card could be followed.
    /// </summary>
    public Result? Align(FramePyramid pyramid, int frameLevel, PreparedTarget t, double[] hFull, int pyramidLevels, int winSize)
    {
        if (frameLevel >= 0)
        {
            // A pyramid level halves around even pixels: level pixel i sits on full pixel 2i (not 2i + 0.5).
            return AlignOn(pyramid.Level(frameLevel), 1 << frameLevel, 0, 0, t, hFull, pyramidLevels, winSize);
        }
        var full = Homography.ProjectAll(hFull, t.Corners);
        var pad = Margin + 4;
        var rx0 = Math.Max(0, (int)Math.Floor(full.Min(c => c.X)) - pad);
        var ry0 = Math.Max(0, (int)Math.Floor(full.Min(c => c.Y)) - pad);
        var rx1 = Math.Min(pyramid.Width, (int)Math.Ceiling(full.Max(c => c.X)) + pad);
        var ry1 = Math.Min(pyramid.Height, (int)Math.Ceiling(full.Max(c => c.Y)) + pad);
        if (rx1 - rx0 < 12 || ry1 - ry0 < 12) return null;
        using (var part = new Mat(pyramid.Gray, new Rect(rx0, ry0, rx1 - rx0, ry1 - ry0)))
            Cv2.Resize(part, upsampled, new Size((rx1 - rx0) * 2, (ry1 - ry0) * 2), 0, 0, InterpolationFlags.Linear);
        // Doubling maps pixel u of the larger picture onto (u + 0.5) / 2 − 0.5 of the part.
        return AlignOn(upsampled, 0.5, rx0 - 0.25, ry0 - 0.25, t, hFull, pyramidLevels, winSize);
    }

    /// <summary>Aligns on <paramref name="frame"/>, whose pixel (u, v) lies on full frame pixel (a·u + bx, a·v + by).</summary>
    private Result? AlignOn(Mat frame, double a, double bx, double by, PreparedTarget t, double[] hFull, int pyramidLevels, int winSize)
    {
        double[] down = [1.0 / a, 0, -bx / a, 0, 1.0 / a, -by / a, 0, 0, 1];
        var h = a == 1 && bx == 0 && by == 0 ? hFull : Homography.Multiply(down, hFull);
        var corners = Homography.ProjectAll(h, t.Corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = Math.Min(minX, c.X);
            minY = Math.Min(minY, c.Y);
            maxX = Math.Max(maxX, c.X);
            maxY = Math.Max(maxY, c.Y);
        }
        var x0 = Math.Max(0, (int)Math.Floor(minX) - Margin);
        var y0 = Math.Max(0, (int)Math.Floor(minY) - Margin);
        var x1 = Math.Min(frame.Width, (int)Math.Ceiling(maxX) + Margin);
        var y1 = Math.Min(frame.Height, (int)Math.Ceiling(maxY) + Margin);
        if (x1 - x0 < 24 || y1 - y0 < 24) return null;
        var roi = new Rect(x0, y0, x1 - x0, y1 - y0);

        var projectedWidth = (Vector2.Distance(corners[0], corners[1]) + Vector2.Distance(corners[3], corners[2])) / 2;
        // Drawn from the level that matches the card's most shortened side: a steep view squeezes the reference
        // along one direction, and a level that is too fine for that direction aliases into the drawing.
        var projectedHeight = (Vector2.Distance(corners[0], corners[3]) + Vector2.Distance(corners[1], corners[2])) / 2;
        var level = t.LevelFor(Math.Min(projectedWidth, projectedHeight * t.Data.ReferenceWidth / (double)t.Data.ReferenceHeight));
        var lvl = t.Levels[level];
        var ax = t.Data.ReferenceWidth / (double)lvl.Width;
        var ay = t.Data.ReferenceHeight / (double)lvl.Height;
        // level pixel -> full reference pixel -> frame -> region of interest
        double[] toFull = [ax, 0, (0.5 * ax) - 0.5, 0, ay, (0.5 * ay) - 0.5, 0, 0, 1];
        double[] shift = [1, 0, -x0, 0, 1, -y0, 0, 0, 1];
        var m = Homography.Multiply(shift, Homography.Multiply(h, toFull));
        using (var mm = Homography.ToMat(m))
            Cv2.WarpPerspective(lvl, rendered, mm, roi.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));

        using var frameRoi = new Mat(frame, roi);
        // Match brightness and contrast of the drawing to the frame, so that flow follows shapes, not light. Where
        // the camera clipped (over-exposure, a glossy highlight) the frame no longer follows the light, and those
        // pixels would inflate the gain and darken the rest of the drawing; they are left out unless they are
        // nearly all of the card.
        Cv2.Threshold(rendered, mask, 0, 255, ThresholdTypes.Binary);
        Cv2.Threshold(frameRoi, lit, Clipped - 1, 255, ThresholdTypes.BinaryInv);
        Cv2.BitwiseAnd(lit, mask, lit);
        var statsMask = Cv2.CountNonZero(lit) >= MinLitPixels ? lit : mask;
        Cv2.MeanStdDev(rendered, out var rm, out var rs, statsMask);
        Cv2.MeanStdDev(frameRoi, out var fm, out var fs, statsMask);
        if (rs.Val0 > 1 && fs.Val0 > 1)
        {
            var alpha = fs.Val0 / rs.Val0;
            rendered.ConvertTo(rendered, -1, alpha, fm.Val0 - (alpha * rm.Val0));
        }
        // Around the card the drawing shows the frame itself. A flat fill would add an edge at the card's border that
        // the frame does not have (a dark fill against a light desk is the strongest edge in the window), and the
        // coarse levels of the flow, whose windows reach far past the border, would follow it instead of the card.
        Cv2.Threshold(mask, lit, 0, 255, ThresholdTypes.BinaryInv);
        frameRoi.CopyTo(rendered, lit);

        var refPts = t.TrackPoints[level];
        var prev = new List<Point2f>(refPts.Length);
        var refUsed = new List<Point2d>(refPts.Length);
        var border = winSize / 2;
        foreach (var rp in refPts)
        {
            var p = TargetGeometry.Project(h, new Vector2(rp.X, rp.Y));
            var px = p.X - x0;
            var py = p.Y - y0;
            if (px < border || py < border || px >= roi.Width - border || py >= roi.Height - border) continue;
            prev.Add(new Point2f(px, py));
            refUsed.Add(new Point2d(rp.X, rp.Y));
        }
        if (prev.Count < MinPoints) return null;
        var prevArr = prev.ToArray();
        var next = (Point2f[])prevArr.Clone();
        Cv2.CalcOpticalFlowPyrLK(rendered, frameRoi, prevArr, ref next, out var status, out _,
            new Size(winSize, winSize), pyramidLevels, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 12, 0.03),
            OpticalFlowFlags.UseInitialFlow);
        return RobustFit(refUsed, prevArr, next, status, x0, y0, a, bx, by, projectedWidth);
    }

    /// <summary>
    /// Homography from the followed points without random sampling: the flow starts at the prediction, so good
    /// points move nearly alike and a point whose flow strays far from the median is a failure of the flow. Two
    /// least-squares fits with a residual cut in between then give the pose, in a fraction of RANSAC's time.
    /// </summary>
    private static Result? RobustFit(List<Point2d> refUsed, Point2f[] prev, Point2f[] next, byte[] status, int x0, int y0, double f, double bx, double by, double projectedWidth)
    {
        var n = next.Length;
        var dxs = new List<float>(n);
        var dys = new List<float>(n);
        for (var i = 0; i < n; i++)
        {
            if (status[i] == 0) continue;
            dxs.Add(next[i].X - prev[i].X);
            dys.Add(next[i].Y - prev[i].Y);
        }
        if (dxs.Count < MinPoints) return null;
        dxs.Sort();
        dys.Sort();
        var mx = dxs[dxs.Count / 2];
        var my = dys[dys.Count / 2];
        var tolerance = 3 + (0.04 * projectedWidth);
        var src = new List<Point2d>(n);
        var dst = new List<Point2d>(n);
        for (var i = 0; i < n; i++)
        {
            if (status[i] == 0) continue;
            var ex = next[i].X - prev[i].X - mx;
            var ey = next[i].Y - prev[i].Y - my;
            if ((ex * ex) + (ey * ey) > tolerance * tolerance) continue;
            src.Add(refUsed[i]);
            dst.Add(new Point2d(((next[i].X + x0) * f) + bx, ((next[i].Y + y0) * f) + by));
        }
        if (src.Count < MinPoints) return null;
        var tracked = src.Count;
        // A few points that slid along an edge pass the median gate but would bend the card: refit without
        // the points the first fit cannot explain.
        var h = Homography.LeastSquares(src, dst);
        if (h == null) return null;
        var limit = 1.5 * f;
        var keptSrc = new List<Point2d>(src.Count);
        var keptDst = new List<Point2d>(src.Count);
        for (var i = 0; i < src.Count; i++)
        {
            var p = TargetGeometry.Project(h, new Vector2((float)src[i].X, (float)src[i].Y));
            var ex = p.X - dst[i].X;
            var ey = p.Y - dst[i].Y;
            if ((ex * ex) + (ey * ey) > limit * limit) continue;
            keptSrc.Add(src[i]);
            keptDst.Add(dst[i]);
        }
        if (keptSrc.Count < MinPoints) return null;
        if (keptSrc.Count < src.Count) h = Homography.LeastSquares(keptSrc, keptDst);
        return h == null ? null : new Result(h, keptSrc.Count, tracked);
    }

    public void Dispose()
    {
        rendered.Dispose();
        mask.Dispose();
        lit.Dispose();
        upsampled.Dispose();
    }
}
