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
    private const int RateWidth = 372;
    private const int WantedFeatures = 400;
    private const int MaxFeatures = 1500;
    private const int GridColumns = 4;
    private const int GridRows = 6;

    /// <summary>Two descriptors this close (of 256 bits) are confusable.</summary>
    private const int RepeatDistance = 40;

    public static TargetRating Rate(Mat picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var gray = TargetBuilder.ToGray(picture);
        using var small = gray.Resize(new Size(RateWidth, Math.Max(8, (int)Math.Round(gray.Height * (double)RateWidth / gray.Width))), 0, 0, InterpolationFlags.Area);
        using var orb = ORB.Create(MaxFeatures, 1.2f, 3, 16, 0, 2, ORBScoreType.Harris, FeatureSettings.PatchSize, 20);
        using var desc = new Mat();
        orb.DetectAndCompute(small, null, out var kps, desc);
        var bytes = MatBytes.Copy(desc);

        var cells = new int[GridColumns * GridRows];
        foreach (var k in kps)
        {
            var cx = Math.Clamp((int)(k.Pt.X * GridColumns / small.Width), 0, GridColumns - 1);
            var cy = Math.Clamp((int)(k.Pt.Y * GridRows / small.Height), 0, GridRows - 1);
            cells[(cy * GridColumns) + cx]++;
        }
        var spread = cells.Count(c => c >= 3) / (double)cells.Length;

        var repeated = 0;
        for (var i = 0; i < kps.Length; i++)
        {
            var di = bytes.AsSpan(i * 32, 32);
            for (var j = 0; j < kps.Length; j++)
            {
                if (i == j) continue;
                var dx = kps[i].Pt.X - kps[j].Pt.X;
                var dy = kps[i].Pt.Y - kps[j].Pt.Y;
                if ((dx * dx) + (dy * dy) < 100) continue;
                if (Hamming(di, bytes.AsSpan(j * 32, 32)) < RepeatDistance)
                {
                    repeated++;
                    break;
                }
            }
        }
        var repetition = kps.Length == 0 ? 1 : repeated / (double)kps.Length;

        Cv2.MeanStdDev(small, out _, out var std);
        var contrast = Math.Min(1.0, std.Val0 / 64.0);

        var featureScore = 30 * Math.Min(1.0, kps.Length / (double)WantedFeatures);
        var spreadScore = 25 * spread;
        var uniqueScore = 25 * Math.Clamp(1 - (repetition * 2), 0, 1);
        var contrastScore = 20 * contrast;
        // A mostly repeated picture matches itself everywhere, however rich it is otherwise.
        var repeatPenalty = Math.Clamp(1 - (2 * Math.Max(0, repetition - 0.35)), 0, 1);
        var score = (int)Math.Round(((featureScore + spreadScore + contrastScore) * repeatPenalty) + uniqueScore);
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

    private static string Verdict(bool good, string what, string advice) => good ? what + " (good)" : what + " (weak: " + advice + ")";

    private static int Hamming(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var d = 0;
        for (var i = 0; i < 32; i += 8)
            d += BitOperations.PopCount(BitConverter.ToUInt64(a[i..]) ^ BitConverter.ToUInt64(b[i..]));
        return d;
    }
}
