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
    private const int MinInliers = 10;
    private const int MaxCandidates = 4;

    private readonly TargetDatabase db;
    private readonly TrackerOptions options;
    private readonly FeatureMatcher matcher;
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
        foreach (var l in matches) l.Clear();
        var inv = 1.0 / scale;
        foreach (var f in found)
            matches[f.Target].Add((f.Distance, f.Reference, new Point2d(((f.Frame.X + 0.5) * inv) - 0.5, ((f.Frame.Y + 0.5) * inv) - 0.5)));
        var order = new List<int>();
        for (var t = 0; t < db.Count; t++)
            if (matches[t].Count >= MinMatches) order.Add(t);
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
            if (h == null || inliers < MinInliers) continue;
            var quad = Homography.ProjectAll(h, db.Targets[t].Corners);
            if (!Homography.IsPlausibleQuad(quad, gray.Width, gray.Height, options.MinDetectedCardSide, options.MaxCardSideInFrames, options.MaxOppositeSideRatio)) continue;
            result.Add(new Candidate(t, h, inliers, m.Count));
        }
        return result;
    }

    private static (double[]? H, int Inliers) LibraryFit(List<Point2d> from, List<Point2d> to, double threshold, HomographyMethods method)
    {
        using var mask = new Mat();
        using var h = Cv2.FindHomography(from, to, method, threshold, mask);
        if (h.Empty()) return (null, 0);
        var values = new double[9];
        for (var i = 0; i < 9; i++) values[i] = h.At<double>(i / 3, i % 3);
        return (values, Cv2.CountNonZero(mask));
    }

    public void Dispose()
    {
        matcher.Dispose();
        small.Dispose();
        smallMask.Dispose();
    }
}
