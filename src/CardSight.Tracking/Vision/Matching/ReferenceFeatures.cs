using OpenCvSharp;
using OpenCvSharp.Features2D;

namespace CardSight.Tracking.Vision;

/// <summary>
/// All targets' features of one of the vision library's kinds, described from the reference pictures when a
/// database is prepared (the target files keep only our own): the same scales and tilted views as ours, so that
/// the kinds differ only in the features themselves. Immutable, shared by every detector of the database.
/// </summary>
internal sealed class ReferenceFeatures
{
    private ReferenceFeatures(FeatureKind kind, byte[] descriptors, int rowBytes, int[] target, float[] x, float[] y)
    {
        Kind = kind;
        Descriptors = descriptors;
        RowBytes = rowBytes;
        Target = target;
        RefX = x;
        RefY = y;
    }

    public FeatureKind Kind { get; }

    /// <summary>One row per feature of <see cref="RowBytes"/> bytes (bits for AKAZE, 32-bit floats for SIFT).</summary>
    public byte[] Descriptors { get; }

    public int RowBytes { get; }

    public int Count => Target.Length;

    public int[] Target { get; }

    public float[] RefX { get; }

    public float[] RefY { get; }

    public MatType DescriptorType => Kind == FeatureKind.Sift ? MatType.CV_32FC1 : MatType.CV_8UC1;

    public int DescriptorColumns => Kind == FeatureKind.Sift ? RowBytes / sizeof(float) : RowBytes;

    /// <summary>The library's detector for reference pictures (at most <paramref name="features"/> per view).</summary>
    public static Feature2D ForReference(FeatureKind kind, int features) => kind switch
    {
        FeatureKind.Akaze => AKAZE.Create(threshold: 0.0008f),
        FeatureKind.Sift => SIFT.Create(features),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "our own features are stored in the target files"),
    };

    /// <summary>The library's detector for camera frames (AKAZE takes no count: the strongest are kept after).</summary>
    public static Feature2D ForFrames(FeatureKind kind, int features) => kind switch
    {
        FeatureKind.Akaze => AKAZE.Create(threshold: 0.0008f),
        FeatureKind.Sift => SIFT.Create(features),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "our own features have their own detector"),
    };

    public static ReferenceFeatures Describe(IReadOnlyList<PreparedTarget> targets, FeatureKind kind)
    {
        var perTarget = new (Mat Descriptors, float[] X, float[] Y)[targets.Count];
        Parallel.For(0, targets.Count, i => perTarget[i] = DescribeTarget(targets[i], kind));
        var count = perTarget.Sum(p => p.X.Length);
        var rowBytes = perTarget.Select(p => p.Descriptors).FirstOrDefault(d => !d.Empty()) is { } any ? (int)(any.Cols * any.ElemSize()) : 0;
        var descriptors = new byte[count * rowBytes];
        var target = new int[count];
        var x = new float[count];
        var y = new float[count];
        var n = 0;
        for (var i = 0; i < targets.Count; i++)
        {
            var (d, xs, ys) = perTarget[i];
            if (xs.Length > 0) MatBytes.Copy(d).CopyTo(descriptors, n * rowBytes);
            Array.Fill(target, targets[i].Index, n, xs.Length);
            xs.CopyTo(x, n);
            ys.CopyTo(y, n);
            n += xs.Length;
            d.Dispose();
        }
        return new ReferenceFeatures(kind, descriptors, rowBytes, target, x, y);
    }

    private static (Mat Descriptors, float[] X, float[] Y) DescribeTarget(PreparedTarget target, FeatureKind kind)
    {
        var reference = target.Levels[0];
        var rows = new List<Mat>();
        var xs = new List<float>();
        var ys = new List<float>();
        void Add(Feature2D detector, int width, ViewKind view, int keep)
        {
            var desc = new Mat();
            var (x, y, _, _) = TargetBuilder.DescribeView(detector, reference, Math.Min(1.0, width / (double)reference.Width), view, desc, keep);
            if (x.Length == 0)
            {
                desc.Dispose();
                return;
            }
            rows.Add(desc);
            xs.AddRange(x);
            ys.AddRange(y);
        }
        using (var detector = ForReference(kind, FeatureSettings.FeaturesPerReferenceSet))
        {
            foreach (var w in FeatureSettings.ReferenceWidths) Add(detector, w, ViewKind.Frontal, FeatureSettings.FeaturesPerReferenceSet);
            foreach (var w in FeatureSettings.TiltedWidths)
            {
                Add(detector, w, ViewKind.TiltedAboutHorizontal, FeatureSettings.FeaturesPerReferenceSet);
                Add(detector, w, ViewKind.TiltedAboutVertical, FeatureSettings.FeaturesPerReferenceSet);
            }
        }
        using (var detector = ForReference(kind, FeatureSettings.FeaturesPerDiagonalSet))
        {
            foreach (var w in FeatureSettings.DiagonalWidths)
            {
                Add(detector, w, ViewKind.TiltedAboutDiagonal, FeatureSettings.FeaturesPerDiagonalSet);
                Add(detector, w, ViewKind.TiltedAboutAntiDiagonal, FeatureSettings.FeaturesPerDiagonalSet);
            }
        }
        var all = new Mat();
        if (rows.Count > 0) Cv2.VConcat(rows.ToArray(), all);
        foreach (var r in rows) r.Dispose();
        return (all, xs.ToArray(), ys.ToArray());
    }
}
