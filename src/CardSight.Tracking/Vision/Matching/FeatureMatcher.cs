using System.Runtime.InteropServices;
using OpenCvSharp;
using OpenCvSharp.Flann;

namespace CardSight.Tracking.Vision;

/// <summary>A frame feature matched to a target's feature: reference pixel, and frame pixel of the searched image.</summary>
internal readonly record struct FeatureMatch(int Target, float Distance, Point2d Reference, Point2f Frame);

/// <summary>
/// The edge of the detector that depends on the kind of features: finds features in a frame and matches each to
/// the one target feature that is near and unambiguous (its best match beats the best of any other target by a
/// ratio). What comes after, the homography and the checks, is the same for every kind.
/// </summary>
internal abstract class FeatureMatcher : IDisposable
{
    /// <summary>The best match must beat the best match of any other target by this ratio.</summary>
    public const float Ratio = DescriptorIndex.Ratio;

    public static FeatureMatcher Create(TargetDatabase db, TrackerOptions options) => options.Features switch
    {
        FeatureKind.Orb => new IndexedMatcher(db, options.DetectionFeatures),
        _ => new LibraryMatcher(db.ReferenceFeaturesOf(options.Features), options.DetectionFeatures),
    };

    /// <summary>The matcher of the search for tiny cards on the enlarged frame (our features only; null for the library's kinds).</summary>
    public static FeatureMatcher? CreateTiny(TargetDatabase db, TrackerOptions options) =>
        options.Features == FeatureKind.Orb ? new IndexedMatcher(db, FeatureSettings.ForTinyCards(options.TinyFeatures)) : null;

    /// <summary>Adds the accepted matches of <paramref name="image"/>'s features outside <paramref name="mask"/>'s zeros.</summary>
    public abstract void Match(Mat image, Mat? mask, ReadOnlySpan<bool> skip, List<FeatureMatch> found);

    public abstract void Dispose();

    /// <summary>Our features against the hashed index of the targets' stored features.</summary>
    private sealed class IndexedMatcher(TargetDatabase db, ORB orb) : FeatureMatcher
    {
        public IndexedMatcher(TargetDatabase db, int features)
            : this(db, FeatureSettings.ForFrames(features))
        {
        }

        private readonly Mat desc = new();
        private int[] best = new int[2048];
        private int[] distance = new int[2048];
        private ulong[] query = new ulong[2048 * 4];

        public override void Match(Mat image, Mat? mask, ReadOnlySpan<bool> skip, List<FeatureMatch> found)
        {
            KeyPoint[] kps;
            if (mask != null) orb.DetectAndCompute(image, mask, out kps, desc);
            else orb.DetectAndCompute(image, null, out kps, desc);
            var n = kps.Length;
            if (n == 0) return;
            if (best.Length < n)
            {
                best = new int[n];
                distance = new int[n];
                query = new ulong[n * 4];
            }
            var bytes = MatBytes.Copy(desc);
            MemoryMarshal.Cast<byte, ulong>(bytes.AsSpan()).CopyTo(query);
            db.Index.Match(query, n, best, distance, skip);
            for (var i = 0; i < n; i++)
            {
                var e = best[i];
                if (e < 0) continue;
                found.Add(new FeatureMatch(db.Index.TargetOf(e), distance[i], new Point2d(db.Index.RefX[e], db.Index.RefY[e]), kps[i].Pt));
            }
        }

        public override void Dispose()
        {
            orb.Dispose();
            desc.Dispose();
        }
    }

    /// <summary>
    /// The vision library's features against its own approximate nearest-neighbour search over all targets:
    /// hashing for binary descriptors, randomised k-d trees for float ones.
    /// </summary>
    private sealed class LibraryMatcher : FeatureMatcher
    {
        /// <summary>Neighbours looked at per query: enough to find the nearest of another target behind a few of one.</summary>
        private const int Neighbours = 4;

        private readonly ReferenceFeatures reference;
        private readonly int features;
        private readonly Feature2D detector;
        private readonly FlannBasedMatcher matcher;
        private readonly Mat train;
        private readonly Mat desc = new();
        private readonly float maxDistance;

        public LibraryMatcher(ReferenceFeatures reference, int features)
        {
            this.reference = reference;
            this.features = features;
            detector = ReferenceFeatures.ForFrames(reference.Kind, features);
            // As far, as a share of the bits, as our own features' limit (64 of 256).
            maxDistance = reference.Kind == FeatureKind.Akaze ? reference.RowBytes * 8 * DescriptorIndex.MaxDistance / 256f : float.MaxValue;
            train = new Mat(Math.Max(1, reference.Count), Math.Max(1, reference.DescriptorColumns), reference.DescriptorType, Scalar.All(0));
            if (reference.Count > 0) Marshal.Copy(reference.Descriptors, 0, train.Data, reference.Descriptors.Length);
            // Hashing: 16 tables of 22 bits, no probing of the neighbouring buckets. The library's usual settings
            // (fewer, shorter keys, probing) cost 140–240 ms per frame at 30 targets, for the bits of these
            // descriptors are far from evenly set.
            matcher = reference.Kind == FeatureKind.Akaze
                ? new FlannBasedMatcher(new LshIndexParams(16, 22, 0), new SearchParams(32))
                : new FlannBasedMatcher(new KDTreeIndexParams(4), new SearchParams(48));
            if (reference.Count > 0)
            {
                matcher.Add([train]);
                matcher.Train();
            }
        }

        public override void Match(Mat image, Mat? mask, ReadOnlySpan<bool> skip, List<FeatureMatch> found)
        {
            if (reference.Count == 0) return;
            KeyPoint[] kps;
            if (mask != null) detector.DetectAndCompute(image, mask, out kps, desc);
            else detector.DetectAndCompute(image, null, out kps, desc);
            if (kps.Length == 0) return;
            var use = kps.Length > features
                ? Enumerable.Range(0, kps.Length).OrderByDescending(i => kps[i].Response).Take(features).Order().ToArray()
                : null;
            using var query = use == null ? desc.Clone() : MatBytes.SelectRows(desc, use);
            var knn = matcher.KnnMatch(query, Neighbours);
            for (var q = 0; q < knn.Length; q++)
            {
                DMatch? best = null;
                var otherDistance = float.MaxValue;
                foreach (var m in knn[q])
                {
                    if (m.TrainIdx < 0 || m.TrainIdx >= reference.Count) continue;
                    var t = reference.Target[m.TrainIdx];
                    if (skip.Length > t && skip[t]) continue;
                    if (best == null) best = m;
                    else if (reference.Target[best.Value.TrainIdx] != t)
                    {
                        otherDistance = m.Distance;
                        break;
                    }
                }
                if (best is not { } b || b.Distance > maxDistance || !(b.Distance < Ratio * otherDistance)) continue;
                var k = kps[use != null ? use[b.QueryIdx] : b.QueryIdx];
                found.Add(new FeatureMatch(reference.Target[b.TrainIdx], b.Distance, new Point2d(reference.RefX[b.TrainIdx], reference.RefY[b.TrainIdx]), k.Pt));
            }
        }

        public override void Dispose()
        {
            detector.Dispose();
            matcher.Dispose();
            train.Dispose();
            desc.Dispose();
        }
    }
}
