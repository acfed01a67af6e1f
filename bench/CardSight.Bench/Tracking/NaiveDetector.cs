using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// The baseline the tracker is measured against: every frame, features of the frame are matched against every
/// target in turn by brute force, and every target with enough matches gets a RANSAC homography. No index, no
/// tracking; its cost grows with the number of targets. It uses the straight-on features of each target only (a
/// plain implementation has no tilted views), which makes it faster than it would be on the full data.
/// </summary>
public sealed class NaiveDetector : IDisposable
{
    private readonly List<(string Name, Mat Descriptors, Point2d[] Points)> targets = [];
    private readonly ORB orb = ORB.Create(1000, 1.25f, 5, 12, 0, 2, ORBScoreType.Harris, 31, 14);
    private readonly BFMatcher matcher = new(NormTypes.Hamming);
    private readonly Mat gray = new();
    private readonly Mat desc = new();

    public NaiveDetector(IEnumerable<TargetData> targets)
    {
        foreach (var t in targets)
        {
            var frontal = t.Features.Where(f => f.View == ViewKind.Frontal).ToList();
            var count = frontal.Sum(f => f.Count);
            var bytes = new byte[count * FeatureSet.DescriptorBytes];
            var points = new Point2d[count];
            var n = 0;
            foreach (var set in frontal)
            {
                set.Descriptors.CopyTo(bytes, n * FeatureSet.DescriptorBytes);
                for (var i = 0; i < set.Count; i++) points[n + i] = new Point2d(set.X[i], set.Y[i]);
                n += set.Count;
            }
            this.targets.Add((t.Name, Mat.FromPixelData(count, FeatureSet.DescriptorBytes, MatType.CV_8UC1, bytes).Clone(), points));
        }
    }

    /// <summary>Names of the targets whose homography has at least 10 inliers.</summary>
    public List<string> Detect(CameraFrame frame)
    {
        using (var rgb = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Rgb))
            Cv2.CvtColor(rgb, gray, ColorConversionCodes.RGB2GRAY);
        orb.DetectAndCompute(gray, null, out var kps, desc);
        var found = new List<string>();
        if (kps.Length == 0) return found;
        foreach (var (name, descriptors, points) in targets)
        {
            var matches = matcher.KnnMatch(desc, descriptors, 2);
            var src = new List<Point2d>();
            var dst = new List<Point2d>();
            foreach (var m in matches)
            {
                if (m.Length < 2 || m[0].Distance > 64 || m[0].Distance >= 0.8f * m[1].Distance) continue;
                src.Add(points[m[0].TrainIdx]);
                dst.Add(new Point2d(kps[m[0].QueryIdx].Pt.X, kps[m[0].QueryIdx].Pt.Y));
            }
            if (src.Count < 10) continue;
            using var mask = new Mat();
            using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 4, mask);
            if (!h.Empty() && Cv2.CountNonZero(mask) >= 10) found.Add(name);
        }
        return found;
    }

    public void Dispose()
    {
        foreach (var t in targets) t.Descriptors.Dispose();
        orb.Dispose();
        matcher.Dispose();
        gray.Dispose();
        desc.Dispose();
    }
}
