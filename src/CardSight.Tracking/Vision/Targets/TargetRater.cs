/*
 * Scores a card picture from 0 to 100 and can draw the evidence for that score over it. Rate and
 * Overlay both take the same path: RateSize makes a small grey copy, Detect finds ORB features on
 * it, and Cells counts them per grid cell, so the areas shaded red are the very cells that lower
 * the spread. Rate then adds a pairwise descriptor comparison and the grey-level deviation. No
 * state is kept between calls, and the caller owns the Mat that Overlay returns.
 */
using System.Globalization;
using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Rates a card picture before it is printed. Four things decide whether the detector will find it quickly
/// and keep it: enough features, features over the whole card (not one corner), features that are unlike each
/// other (a repeated pattern matches itself everywhere), and enough contrast to survive dim light.
/// </summary>
public static class TargetRater
{
    /// <summary>
    /// Pixel distances and feature counts below hold at this width only; changing it shifts the
    /// scores of all pictures.
    /// </summary>
    private const int RateWidth = 372;
    private const int WantedFeatures = 400;
    private const int MaxFeatures = 1500;
    private const int GridColumns = 4;
    private const int GridRows = 6;

    /// <summary>Two descriptors this close (of 256 bits) are confusable.</summary>
    private const int RepeatDistance = 40;

    /// <summary>A grid cell with fewer features than this is a plain area.</summary>
    private const int CellFeatures = 3;

    public static TargetRating Rate(Mat picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var small = RateSize(picture);
        var (kps, bytes) = Detect(small);
        var cells = Cells(kps, small.Width, small.Height);
        // Moves in steps of 1/24, so the 0.75 needed for a good verdict means 18 cells with enough
        // features.
        var spread = cells.Count(c => c >= CellFeatures) / (double)cells.Length;

        var repeated = 0;
        // Counts features with at least one lookalike, not pairs, hence the break. The work is
        // quadratic, up to about 2.2 million comparisons at MaxFeatures.
        for (var i = 0; i < kps.Length; i++)
        {
            var di = bytes.AsSpan(i * 32, 32);
            for (var j = 0; j < kps.Length; j++)
            {
                if (i == j) continue;
                var dx = kps[i].Pt.X - kps[j].Pt.X;
                var dy = kps[i].Pt.Y - kps[j].Pt.Y;
                // Features less than 10 pixels apart see largely the same patch, so their likeness
                // is no sign of a repeated pattern.
                if ((dx * dx) + (dy * dy) < 100) continue;
                if (Hamming(di, bytes.AsSpan(j * 32, 32)) < RepeatDistance)
                {
                    repeated++;
                    break;
                }
            }
        }
        // Without features the picture counts as fully repeated, which avoids 0/0 and gives no
        // uniqueness points.
        var repetition = kps.Length == 0 ? 1 : repeated / (double)kps.Length;

        Cv2.MeanStdDev(small, out _, out var std);
        // A standard deviation of 64 grey levels or more gives full contrast; 32 gives 0.5.
        var contrast = Math.Min(1.0, std.Val0 / 64.0);

        var featureScore = 30 * Math.Min(1.0, kps.Length / (double)WantedFeatures);
        var spreadScore = 25 * spread;
        var uniqueScore = 25 * Math.Clamp(1 - (repetition * 2), 0, 1);
        var contrastScore = 20 * contrast;
        // A mostly repeated picture matches itself everywhere, however rich it is otherwise.
        var repeatPenalty = Math.Clamp(1 - (2 * Math.Max(0, repetition - 0.35)), 0, 1);
        // The four weights sum to 100. At repetition 0.55 the unique score is 0 and the penalty
        // 0.6, so a picture otherwise perfect gets 75 * 0.6 = 45.
        var score = (int)Math.Round(((featureScore + spreadScore + contrastScore) * repeatPenalty) + uniqueScore);
        // Forty unique features with full contrast would earn 48 points before spread; this cap
        // keeps so sparse a picture low.
        if (kps.Length < 50) score = Math.Min(score, 20);

        var reasons = new List<string>
        {
            Verdict(kps.Length >= WantedFeatures * 0.75, string.Create(CultureInfo.InvariantCulture, $"features: {kps.Length}{(kps.Length >= MaxFeatures ? " or more" : "")}"), string.Create(CultureInfo.InvariantCulture, $"want {WantedFeatures} or more: add fine detail, text, outlines")),
            Verdict(spread >= 0.75, string.Create(CultureInfo.InvariantCulture, $"spread: {spread:P0} of the card"), "large plain areas: put detail into every part of the card"),
            Verdict(repetition <= 0.15, string.Create(CultureInfo.InvariantCulture, $"repetition: {repetition:P0} of features repeat"), "a repeated pattern confuses matching: break it up with irregular shapes"),
            Verdict(contrast >= 0.6, string.Create(CultureInfo.InvariantCulture, $"contrast: {contrast:F2}"), "low contrast fades in dim light: use darker darks and lighter lights"),
        };
        return new TargetRating(Math.Clamp(score, 0, 100), kps.Length, spread, repetition, contrast, reasons);
    }

    /// <summary>
    /// The picture with what the rating saw drawn over it: every feature the tracker can hold on to as a small
    /// green ring, and the plain areas (cells of the rating grid with almost no feature) shaded red.
    /// </summary>
    public static Mat Overlay(Mat picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var small = RateSize(picture);
        var (kps, _) = Detect(small);
        var cells = Cells(kps, small.Width, small.Height);
        // Only shrinks: 2400 x 3600 becomes 800 x 1200, while smaller pictures keep their size.
        var scale = Math.Min(1.0, 1200.0 / Math.Max(picture.Width, picture.Height));
        var output = new Mat();
        using (var bgr = picture.Channels() switch
        {
            1 => picture.CvtColor(ColorConversionCodes.GRAY2BGR),
            4 => picture.CvtColor(ColorConversionCodes.BGRA2BGR),
            _ => picture.Clone(),
        })
        {
            Cv2.Resize(bgr, output, new Size(Math.Max(1, (int)Math.Round(picture.Width * scale)), Math.Max(1, (int)Math.Round(picture.Height * scale))), 0, 0, InterpolationFlags.Area);
        }
        // Shading goes onto a copy and is blended back; the weights sum to 1, so pixels outside
        // plain cells stay unchanged.
        using (var shade = output.Clone())
        {
            for (var cy = 0; cy < GridRows; cy++)
            {
                for (var cx = 0; cx < GridColumns; cx++)
                {
                    if (cells[(cy * GridColumns) + cx] >= CellFeatures) continue;
                    var x0 = cx * output.Width / GridColumns;
                    var y0 = cy * output.Height / GridRows;
                    // Computed like the next cell's x0, so neighbouring cells meet without gap or
                    // overlap when the width does not divide evenly.
                    var x1 = (cx + 1) * output.Width / GridColumns;
                    var y1 = (cy + 1) * output.Height / GridRows;
                    Cv2.Rectangle(shade, new Rect(x0, y0, x1 - x0, y1 - y0), new Scalar(40, 40, 230), -1);
                }
            }
            Cv2.AddWeighted(shade, 0.45, output, 0.55, 0, output);
        }
        // Feature positions are in the small copy's pixels. Each axis has its own factor because
        // the heights were rounded separately.
        var fx = output.Width / (double)small.Width;
        var fy = output.Height / (double)small.Height;
        var radius = Math.Max(3, (int)Math.Round(output.Width / 150.0));
        foreach (var k in kps)
            Cv2.Circle(output, new Point((int)Math.Round(k.Pt.X * fx), (int)Math.Round(k.Pt.Y * fy)), radius, new Scalar(60, 220, 60), Math.Max(1, radius / 3), LineTypes.AntiAlias);
        return output;
    }

    private static Mat RateSize(Mat picture)
    {
        using var gray = TargetBuilder.ToGray(picture);
        return gray.Resize(new Size(RateWidth, Math.Max(8, (int)Math.Round(gray.Height * (double)RateWidth / gray.Width))), 0, 0, InterpolationFlags.Area);
    }

    /// <summary>
    /// Descriptor row i, 32 bytes long, belongs to Points[i]; Rate relies on that order. ORB's edge
    /// threshold of 16 keeps features out of the outermost pixels.
    /// </summary>
    private static (KeyPoint[] Points, byte[] Descriptors) Detect(Mat small)
    {
        using var orb = ORB.Create(MaxFeatures, 1.2f, 3, 16, 0, 2, ORBScoreType.Harris, FeatureSettings.PatchSize, 20);
        using var desc = new Mat();
        orb.DetectAndCompute(small, null, out var kps, desc);
        return (kps, MatBytes.Copy(desc));
    }

    private static int[] Cells(KeyPoint[] kps, int width, int height)
    {
        var cells = new int[GridColumns * GridRows];
        foreach (var k in kps)
        {
            // At width 372, x = 200 gives 2.15, so column 2. Cells are stored row by row, and
            // Overlay must index them the same way.
            var cx = Math.Clamp((int)(k.Pt.X * GridColumns / width), 0, GridColumns - 1);
            var cy = Math.Clamp((int)(k.Pt.Y * GridRows / height), 0, GridRows - 1);
            cells[(cy * GridColumns) + cx]++;
        }
        return cells;
    }

    private static string Verdict(bool good, string what, string advice) => good ? what + " (good)" : what + " (weak: " + advice + ")";

    /// <summary>
    /// Counts differing bits, 0 to 256, in four 8-byte words; both spans must hold at least 32
    /// bytes.
    /// </summary>
    private static int Hamming(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var d = 0;
        for (var i = 0; i < 32; i += 8)
            d += BitOperations.PopCount(BitConverter.ToUInt64(a[i..]) ^ BitConverter.ToUInt64(b[i..]));
        return d;
    }
}
