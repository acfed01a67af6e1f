using System.Runtime.InteropServices;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Finds cards that are not tracked yet: binary features of the frame are matched in one pass against the shared
/// index of all targets, the targets with enough votes get a robust homography, and only plausible quadrilaterals
/// come out (the tracker still verifies them against the reference before it believes them).
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    /// <summary>Frames wider than this are searched at reduced size; the aligner restores full precision.</summary>
    public const int DetectionWidth = 640;

    private const int MinMatches = 10;
    private const int MinInliers = 10;
    private const int MaxCandidates = 4;

    private readonly TargetDatabase _db;
    private readonly ORB _orb;
    private readonly Mat _small = new();
    private readonly Mat _smallMask = new();
    private readonly Mat _desc = new();
    private readonly List<Point2d>[] _src;
    private readonly List<Point2d>[] _dst;
    /// <summary>Matches fed to RANSAC per target, the closest first: more only slow the fit down.</summary>
    private const int MaxFitMatches = 160;

    private int[] _best = new int[2048];
    private int[] _distance = new int[2048];
    private readonly List<(int Distance, Point2d Src, Point2d Dst)>[] _matches;
    private ulong[] _query = new ulong[2048 * 4];

    public TargetDetector(TargetDatabase db, int features = 1000)
    {
        _db = db;
        _orb = FeatureSettings.ForFrames(features);
        _src = new List<Point2d>[db.Count];
        _dst = new List<Point2d>[db.Count];
        _matches = new List<(int, Point2d, Point2d)>[db.Count];
        for (var i = 0; i < db.Count; i++)
        {
            _src[i] = [];
            _dst[i] = [];
            _matches[i] = [];
        }
    }

    public readonly record struct Candidate(int Target, double[] H, int Inliers, int Matches);

    /// <summary>Candidates, most supported first. Targets flagged in <paramref name="skip"/> are not searched.</summary>
    public List<Candidate> Detect(Mat gray, Mat? mask, ReadOnlySpan<bool> skip)
    {
        var result = new List<Candidate>();
        if (_db.Count == 0) return result;
        var scale = 1.0;
        var image = gray;
        var useMask = mask;
        if (gray.Width > DetectionWidth)
        {
            scale = DetectionWidth / (double)gray.Width;
            Cv2.Resize(gray, _small, new Size(DetectionWidth, (int)Math.Round(gray.Height * scale)), 0, 0, InterpolationFlags.Area);
            image = _small;
            if (mask != null)
            {
                Cv2.Resize(mask, _smallMask, _small.Size(), 0, 0, InterpolationFlags.Nearest);
                useMask = _smallMask;
            }
        }
        KeyPoint[] kps;
        if (useMask != null) _orb.DetectAndCompute(image, useMask, out kps, _desc);
        else _orb.DetectAndCompute(image, null, out kps, _desc);
        var n = kps.Length;
        if (n == 0) return result;
        if (_best.Length < n)
        {
            _best = new int[n];
            _distance = new int[n];
            _query = new ulong[n * 4];
        }
        var bytes = MatBytes.Copy(_desc);
        MemoryMarshal.Cast<byte, ulong>(bytes.AsSpan()).CopyTo(_query);
        _db.Index.Match(_query, n, _best, _distance, skip);

        foreach (var l in _matches) l.Clear();
        var inv = 1.0 / scale;
        for (var i = 0; i < n; i++)
        {
            var e = _best[i];
            if (e < 0) continue;
            var t = _db.Index.TargetOf(e);
            _matches[t].Add((_distance[i], new Point2d(_db.Index.RefX[e], _db.Index.RefY[e]), new Point2d(((kps[i].Pt.X + 0.5) * inv) - 0.5, ((kps[i].Pt.Y + 0.5) * inv) - 0.5)));
        }
        var order = new List<int>();
        for (var t = 0; t < _db.Count; t++)
            if (_matches[t].Count >= MinMatches) order.Add(t);
        order.Sort((a, b) => _matches[b].Count.CompareTo(_matches[a].Count));
        if (order.Count > MaxCandidates) order.RemoveRange(MaxCandidates, order.Count - MaxCandidates);

        foreach (var t in order)
        {
            var m = _matches[t];
            if (m.Count > MaxFitMatches) m.Sort((a, b) => a.Distance.CompareTo(b.Distance));
            _src[t].Clear();
            _dst[t].Clear();
            for (var i = 0; i < Math.Min(m.Count, MaxFitMatches); i++)
            {
                _src[t].Add(m[i].Src);
                _dst[t].Add(m[i].Dst);
            }
            var (h, inliers) = Homography.Ransac(_src[t], _dst[t], 4.0 * inv, 500);
            if (h == null || inliers < MinInliers) continue;
            var quad = Homography.ProjectAll(h, _db.Targets[t].Corners);
            if (!Homography.IsPlausibleQuad(quad, gray.Width, gray.Height, 16)) continue;
            result.Add(new Candidate(t, h, inliers, m.Count));
        }
        return result;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _small.Dispose();
        _smallMask.Dispose();
        _desc.Dispose();
    }
}
