using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Finds cards that are not tracked yet: features of the frame are matched in one pass against all targets' features
/// (<see cref="FeatureMatcher"/>: our binary features through the shared index, or one of the vision library's
/// kinds), the targets with enough votes get a robust homography, and only plausible quadrilaterals come out (the
/// tracker still verifies them against the reference before it believes them).
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    /// <summary>Frames wider than this are searched at reduced size; the aligner restores full precision.</summary>
    public const int DetectionWidth = 640;

    private const int MinMatches = 10;
    private const int MaxCandidates = 4;

    /// <summary>
    /// Width the frame is enlarged (or reduced) to for the search for tiny cards: there a card of 6 % of the frame's
    /// width is as wide as the reference's second-smallest features, and one size of features covers up to twice that.
    /// Enlarging twice as much costs more and found no more on the desk.
    /// </summary>
    public const int TinyDetectionWidth = 1088;

    /// <summary>
    /// Matches and inliers a tiny card needs: it holds few features, and a candidate this small is cheap to verify
    /// (alignment, correlation and the colour check still decide).
    /// </summary>
    private const int TinyMinMatches = 6;

    /// <summary>
    /// Widest card, as a share of the frame's width, that the search for tiny cards reports: a wider one is the usual
    /// search's, which asks for more matches.
    /// </summary>
    private const double TinyMaxCardShare = 0.125;

    private readonly TargetDatabase db;
    private readonly TrackerOptions options;
    private readonly FeatureMatcher matcher;
    private readonly FeatureMatcher? tinyMatcher;
    private readonly Mat large = new();
    private readonly Mat largeMask = new();
    private readonly List<FeatureMatch> found = [];
    private readonly Mat small = new();
    private readonly Mat smallMask = new();
    private readonly List<Point2d>[] src;
    private readonly List<Point2d>[] dst;
    /// <summary>Matches fed to RANSAC per target, the closest first: more only slow the fit down.</summary>
    private const int MaxFitMatches = 160;

    private readonly List<(float Distance, Point2d Src, Point2d Dst)>[] matches;

    public TargetDetector(TargetDatabase db, TrackerOptions options)
    {
        this.db = db;
        this.options = options;
        matcher = FeatureMatcher.Create(db, options);
        tinyMatcher = FeatureMatcher.CreateTiny(db, options);
        src = new List<Point2d>[db.Count];
        dst = new List<Point2d>[db.Count];
        matches = new List<(float, Point2d, Point2d)>[db.Count];
        for (var i = 0; i < db.Count; i++)
        {
            src[i] = [];
            dst[i] = [];
            matches[i] = [];
        }
    }

    /// <summary>
    /// H maps reference pixels to full-size frame pixels. Matches counts the pairs before the cut
    /// to MaxFitMatches, so it can exceed the number fitted.
    /// </summary>
    public readonly record struct Candidate(int Target, double[] H, int Inliers, int Matches);

    /// <summary>Candidates, most supported first. Targets flagged in <paramref name="skip"/> are not searched.</summary>
    public List<Candidate> Detect(Mat gray, Mat? mask, ReadOnlySpan<bool> skip)
    {
        var result = new List<Candidate>();
        if (db.Count == 0) return result;
        var scale = 1.0;
        var image = gray;
        var useMask = mask;
        if (gray.Width > DetectionWidth)
        {
            scale = DetectionWidth / (double)gray.Width;
            Cv2.Resize(gray, small, new Size(DetectionWidth, (int)Math.Round(gray.Height * scale)), 0, 0, InterpolationFlags.Area);
            image = small;
            if (mask != null)
            {
                Cv2.Resize(mask, smallMask, small.Size(), 0, 0, InterpolationFlags.Nearest);
                useMask = smallMask;
            }
        }
        found.Clear();
        matcher.Match(image, useMask, skip, found);
        Fit(gray, scale, result, MinMatches, double.MaxValue);
        return result;
    }

    /// <summary>
    /// Candidates for cards too small for <see cref="Detect"/> (a few dozen pixels wide at 640 pixels): the frame is
    /// searched again enlarged to <see cref="TinyDetectionWidth"/>, where such a card is as wide as the smallest
    /// reference features. Features there are taken at that one size only, for the others are <see cref="Detect"/>'s.
    /// </summary>
    public List<Candidate> DetectTiny(Mat gray, Mat? mask, ReadOnlySpan<bool> skip)
    {
        var result = new List<Candidate>();
        if (db.Count == 0 || tinyMatcher == null) return result;
        var scale = TinyDetectionWidth / (double)gray.Width;
        Cv2.Resize(gray, large, new Size(TinyDetectionWidth, (int)Math.Round(gray.Height * scale)), 0, 0, scale > 1 ? InterpolationFlags.Linear : InterpolationFlags.Area);
        Mat? useMask = null;
        if (mask != null)
        {
            Cv2.Resize(mask, largeMask, large.Size(), 0, 0, InterpolationFlags.Nearest);
            useMask = largeMask;
        }
        found.Clear();
        tinyMatcher.Match(large, useMask, skip, found);
        Fit(gray, scale, result, TinyMinMatches, TinyMaxCardShare * gray.Width);
        return result;
    }

    /// <summary>Robust homographies for the targets with the most matches in <see cref="found"/>, found at <paramref name="scale"/> of the frame.</summary>
    private void Fit(Mat gray, double scale, List<Candidate> result, int minMatches, double maxCardWidth)
    {
        foreach (var l in matches) l.Clear();
        var inv = 1.0 / scale;
        foreach (var f in found)
            matches[f.Target].Add((f.Distance, f.Reference, new Point2d(((f.Frame.X + 0.5) * inv) - 0.5, ((f.Frame.Y + 0.5) * inv) - 0.5)));
        var order = new List<int>();
        for (var t = 0; t < db.Count; t++)
            if (matches[t].Count >= minMatches) order.Add(t);
        order.Sort((a, b) => matches[b].Count.CompareTo(matches[a].Count));
        if (order.Count > MaxCandidates) order.RemoveRange(MaxCandidates, order.Count - MaxCandidates);

        foreach (var t in order)
        {
            var m = matches[t];
            if (m.Count > MaxFitMatches) m.Sort((a, b) => a.Distance.CompareTo(b.Distance));
            src[t].Clear();
            dst[t].Clear();
            for (var i = 0; i < Math.Min(m.Count, MaxFitMatches); i++)
            {
                src[t].Add(m[i].Src);
                dst[t].Add(m[i].Dst);
            }
            var (h, inliers) = options.Estimator is { } method ? LibraryFit(src[t], dst[t], 4.0 * inv, method) : Homography.Ransac(src[t], dst[t], 4.0 * inv, 500);
            if (h == null || inliers < minMatches) continue;
            var quad = Homography.ProjectAll(h, db.Targets[t].Corners);
            if (!Homography.IsPlausibleQuad(quad, gray.Width, gray.Height, options.MinDetectedCardSide, options.MaxCardSideInFrames, options.MaxOppositeSideRatio)) continue;
            if ((Vector2.Distance(quad[0], quad[1]) + Vector2.Distance(quad[3], quad[2])) / 2 > maxCardWidth) continue;
            result.Add(new Candidate(t, h, inliers, m.Count));
        }
    }

    private static (double[]? H, int Inliers) LibraryFit(List<Point2d> from, List<Point2d> to, double threshold, HomographyMethods method)
    {
        using var mask = new Mat();
        using var h = Cv2.FindHomography(from, to, method, threshold, mask);
        if (h.Empty()) return (null, 0);
        var values = new double[9];
        // Row-major order: i = 5 reads row 1, column 2.
        for (var i = 0; i < 9; i++) values[i] = h.At<double>(i / 3, i % 3);
        // FindHomography marks inliers with non-zero mask entries, so counting those gives the
        // support.
        return (values, Cv2.CountNonZero(mask));
    }

    public void Dispose()
    {
        matcher.Dispose();
        tinyMatcher?.Dispose();
        large.Dispose();
        largeMask.Dispose();
        small.Dispose();
        smallMask.Dispose();
    }
}
