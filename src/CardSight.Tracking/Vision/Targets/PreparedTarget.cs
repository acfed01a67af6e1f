using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// A target ready for tracking: its reference picture as a pyramid of halvings, good points to follow on
/// each level, and a small zero-mean patch for verification. Built once when the database loads; a later database
/// of the same target takes it over with <see cref="Share"/> instead of preparing it again (the pyramid is only
/// read after it is built, so databases on different threads may share it).
/// </summary>
internal sealed class PreparedTarget : IDisposable
{
    public const int PatchWidth = 24;

    private const int MaxTrackPoints = 60;

    /// <summary>
    /// The reference picture, grey, checked to be the size the target declares. The PNG header's size
    /// is compared first, so a picture claiming a huge size is refused before anything is allocated.
    /// </summary>
    /// <exception cref="TargetDataException">The picture does not decode to the declared size.</exception>
    internal static Mat DecodeReference(TargetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var png = data.ReferencePng;
        var failure = $"target '{data.Name}': its reference picture does not decode to {data.ReferenceWidth}x{data.ReferenceHeight}";
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature))
            throw new TargetDataException(failure + " (not a PNG picture)");
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width != data.ReferenceWidth || height != data.ReferenceHeight)
            throw new TargetDataException(failure + $" (its header says {width}x{height})");
        Mat decoded;
        try
        {
            decoded = Cv2.ImDecode(png, ImreadModes.Grayscale);
        }
        catch (OpenCVException e)
        {
            throw new TargetDataException(failure + $" ({e.Message})", e);
        }
        if (decoded.Empty() || decoded.Width != data.ReferenceWidth || decoded.Height != data.ReferenceHeight)
        {
            decoded.Dispose();
            throw new TargetDataException(failure);
        }
        return decoded;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The databases holding this preparation; the pyramid goes with the last of them.</summary>
    private sealed class Holders
    {
        public int Count = 1;
    }

    private readonly Holders holders;
    private bool disposed;

    public PreparedTarget(TargetData data, int index)
    {
        Data = data;
        Index = index;
        holders = new Holders();
        Levels = [];
        TrackPoints = [];
        using var decoded = DecodeReference(data);
        // Rendered templates use 0 for "outside the card", so the card itself never holds 0.
        var level = new Mat();
        Cv2.Max(decoded, new Scalar(1), level);
        while (true)
        {
            Levels.Add(level);
            TrackPoints.Add(FindTrackPoints(level, data.ReferenceWidth / (double)level.Width, data.ReferenceHeight / (double)level.Height));
            if (level.Width < 60) break;
            var next = new Mat();
            Cv2.Resize(level, next, new Size((level.Width + 1) / 2, (level.Height + 1) / 2), 0, 0, InterpolationFlags.Area);
            level = next;
        }
        PatchHeight = Math.Max(8, (int)Math.Round(PatchWidth * data.ReferenceHeight / (double)data.ReferenceWidth));
        using var patch = new Mat();
        Cv2.Resize(decoded, patch, new Size(PatchWidth, PatchHeight), 0, 0, InterpolationFlags.Area);
        Patch = new float[PatchWidth * PatchHeight];
        var sum = 0.0;
        for (var y = 0; y < PatchHeight; y++)
            for (var x = 0; x < PatchWidth; x++)
            {
                var v = patch.At<byte>(y, x);
                Patch[(y * PatchWidth) + x] = v;
                sum += v;
            }
        var mean = (float)(sum / Patch.Length);
        for (var i = 0; i < Patch.Length; i++) Patch[i] -= mean;
        Corners = TargetGeometry.Corners(data.ReferenceWidth, data.ReferenceHeight);
        ColourHeight = AppearanceVerifier.GridHeight(data.ReferenceWidth, data.ReferenceHeight);
        (ColourR, ColourG, ColourB) = ColourGrid(data, decoded, AppearanceVerifier.GridWidth, ColourHeight);
        ColourMean = [RemoveMean(ColourR), RemoveMean(ColourG), RemoveMean(ColourB)];
        Colour = new ColourGrid(AppearanceVerifier.GridWidth, ColourHeight, ColourR, ColourG, ColourB, ColourMean);
        var smallHeight = AppearanceVerifier.GridHeight(AppearanceVerifier.SmallGridWidth, data.ReferenceWidth, data.ReferenceHeight);
        var (r, g, b) = ColourGrid(data, decoded, AppearanceVerifier.SmallGridWidth, smallHeight);
        SmallColour = new ColourGrid(AppearanceVerifier.SmallGridWidth, smallHeight, r, g, b, [RemoveMean(r), RemoveMean(g), RemoveMean(b)]);
    }

    private PreparedTarget(PreparedTarget from, int index)
    {
        Data = from.Data;
        Index = index;
        holders = from.holders;
        Levels = from.Levels;
        TrackPoints = from.TrackPoints;
        PatchHeight = from.PatchHeight;
        Patch = from.Patch;
        Corners = from.Corners;
        ColourHeight = from.ColourHeight;
        ColourR = from.ColourR;
        ColourG = from.ColourG;
        ColourB = from.ColourB;
        ColourMean = from.ColourMean;
        Colour = from.Colour;
        SmallColour = from.SmallColour;
    }

    /// <summary>
    /// The same preparation for another database, at <paramref name="index"/> there; null once every database that
    /// held it has been disposed (its pyramid is gone, so it must be prepared again).
    /// </summary>
    public PreparedTarget? Share(int index)
    {
        while (true)
        {
            var count = Volatile.Read(ref holders.Count);
            if (count == 0) return null;
            if (Interlocked.CompareExchange(ref holders.Count, count + 1, count) == count) return new PreparedTarget(this, index);
        }
    }

    /// <summary>Rows of the colour grid (<see cref="AppearanceVerifier.GridWidth"/> columns).</summary>
    public int ColourHeight { get; }

    /// <summary>The picture in colour on the appearance grid, per channel (red, green, blue), mean removed.</summary>
    public float[] ColourR { get; }

    public float[] ColourG { get; }

    public float[] ColourB { get; }

    /// <summary>The means removed from <see cref="ColourR"/>, <see cref="ColourG"/>, <see cref="ColourB"/>.</summary>
    public float[] ColourMean { get; }

    /// <summary>The picture in colour on the appearance grid (<see cref="AppearanceVerifier.GridWidth"/> columns).</summary>
    public ColourGrid Colour { get; }

    /// <summary>The same on the coarser grid that tiny cards in the frame are compared on.</summary>
    public ColourGrid SmallColour { get; }

    private static (float[] R, float[] G, float[] B) ColourGrid(TargetData data, Mat gray, int width, int height)
    {
        using var colour = data.ColourPng is { } png ? Cv2.ImDecode(png, ImreadModes.Color) : new Mat();
        if (data.ColourPng != null && colour.Empty())
            throw new TargetDataException($"target '{data.Name}': its colour picture cannot be decoded");
        using var bgr = new Mat();
        if (colour.Empty()) Cv2.CvtColor(gray, bgr, ColorConversionCodes.GRAY2BGR);
        else colour.CopyTo(bgr);
        using var grid = new Mat();
        Cv2.Resize(bgr, grid, new Size(width, height), 0, 0, InterpolationFlags.Area);
        var r = new float[width * height];
        var g = new float[width * height];
        var b = new float[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var v = grid.At<Vec3b>(y, x);
                var k = (y * width) + x;
                b[k] = v.Item0;
                g[k] = v.Item1;
                r[k] = v.Item2;
            }
        return (r, g, b);
    }

    private static float RemoveMean(float[] v)
    {
        var mean = v.Average();
        for (var i = 0; i < v.Length; i++) v[i] -= mean;
        return mean;
    }

    public TargetData Data { get; }

    /// <summary>Position in the database; set again when a target before it could not be prepared.</summary>
    public int Index { get; set; }

    public string Name => Data.Name;

    /// <summary>Level 0 is the full reference; each next level is half as wide.</summary>
    public List<Mat> Levels { get; }

    /// <summary>Per level, points good to follow, in full reference pixels.</summary>
    public List<Point2f[]> TrackPoints { get; }

    public int PatchHeight { get; }

    /// <summary>The reference shrunk to <see cref="PatchWidth"/> × <see cref="PatchHeight"/>, mean removed.</summary>
    public float[] Patch { get; }

    public Vector2[] Corners { get; }

    /// <summary>The level whose width is nearest (by ratio) to the card's width in the frame.</summary>
    public int LevelFor(double projectedWidth)
    {
        var best = 0;
        var bestRatio = double.MaxValue;
        for (var i = 0; i < Levels.Count; i++)
        {
            var r = Math.Abs(Math.Log(Levels[i].Width / Math.Max(1.0, projectedWidth)));
            if (r < bestRatio)
            {
                bestRatio = r;
                best = i;
            }
        }
        return best;
    }

    private static Point2f[] FindTrackPoints(Mat level, double sx, double sy)
    {
        var minDistance = Math.Max(3.0, level.Width / 18.0);
        using var noMask = new Mat();
        var pts = Cv2.GoodFeaturesToTrack(level, MaxTrackPoints, 0.01, minDistance, noMask, 5, false, 0.04);
        var result = new Point2f[pts.Length];
        for (var i = 0; i < pts.Length; i++)
            result[i] = new Point2f((float)(((pts[i].X + 0.5) * sx) - 0.5), (float)(((pts[i].Y + 0.5) * sy) - 0.5));
        return result;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Interlocked.Decrement(ref holders.Count) != 0) return;
        foreach (var l in Levels) l.Dispose();
        Levels.Clear();
    }
}

/// <summary>A picture in colour on a grid of <paramref name="Width"/> × <paramref name="Height"/> samples, per channel, means removed.</summary>
internal sealed record ColourGrid(int Width, int Height, float[] R, float[] G, float[] B, float[] Mean);
