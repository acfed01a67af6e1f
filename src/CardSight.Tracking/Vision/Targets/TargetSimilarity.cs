using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>Two targets whose cards the tracker may not tell apart, and how alike the first card looks to the second target.</summary>
public sealed record AlikePair(string Card, string Target, double Likeness);

/// <summary>
/// Finds targets too alike to tell apart: each card's picture, as a camera would see it at
/// <see cref="StatedWidth"/> pixels wide, is compared with every other target the way a detection is verified, with
/// the card's own target left out (the worst case: a card whose target is not loaded). A pair that scores close to
/// what reporting a card needs may be reported as each other when the light or the view is poor.
/// </summary>
public static class TargetSimilarity
{
    /// <summary>Width, in pixels, of the card in the frame at which pairs are compared.</summary>
    public const int StatedWidth = 120;

    /// <summary>Likeness from which a pair is reported: verification needs more, but glare or blur can make up the difference.</summary>
    public const double Warning = 0.75;

    public static List<AlikePair> FindAlikePairs(IReadOnlyList<TargetData> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var result = new List<AlikePair>();
        if (targets.Count < 2) return result;
        using var db = new TargetDatabase(targets);
        var model = db.Appearance;
        var prepared = db.Targets;
        var pairs = new List<AlikePair>[prepared.Count];
        Parallel.For(0, prepared.Count, a =>
        {
            pairs[a] = [];
            using var frame = CardFrame(prepared[a], out var h);
            var rgb = MatBytes.Copy(frame);
            for (var b = 0; b < prepared.Count; b++)
            {
                // Pictures unlike at a glance need no closer look.
                if (b == a || model.CoarseSimilarity(a, b) < 0.2) continue;
                var entry = model.EntryWithout(b, a);
                var sample = new AppearanceVerifier.Sample(AppearanceVerifier.GridWidth, entry.Height);
                AppearanceVerifier.SampleFrame(rgb, frame.Width, frame.Height, h, prepared[a].Data.ReferenceWidth, prepared[a].Data.ReferenceHeight, sample);
                if (AppearanceVerifier.Gather(sample, entry, new float[3 * sample.Width * sample.Height]) is not { } colours) continue;
                var likeness = AppearanceVerifier.Score(colours, entry);
                if (likeness >= Warning) pairs[a].Add(new AlikePair(prepared[a].Name, prepared[b].Name, likeness));
            }
        });
        foreach (var p in pairs) result.AddRange(p);
        result.Sort((x, y) => y.Likeness.CompareTo(x.Likeness));
        return result;
    }

    /// <summary>The card's colour picture at the stated width on a plain border, as RGB, and the homography onto it.</summary>
    private static Mat CardFrame(PreparedTarget t, out double[] h)
    {
        const int Border = 12;
        using var colour = t.Data.ColourPng is { } png ? Cv2.ImDecode(png, ImreadModes.Color) : new Mat();
        using var bgr = new Mat();
        if (colour.Empty()) Cv2.CvtColor(t.Levels[0], bgr, ColorConversionCodes.GRAY2BGR);
        else colour.CopyTo(bgr);
        var height = Math.Max(8, (int)Math.Round(StatedWidth * t.Data.ReferenceHeight / (double)t.Data.ReferenceWidth));
        using var small = bgr.Resize(new Size(StatedWidth, height), 0, 0, InterpolationFlags.Area);
        using var framed = new Mat();
        Cv2.CopyMakeBorder(small, framed, Border, Border, Border, Border, BorderTypes.Constant, new Scalar(110, 120, 130));
        var rgb = new Mat();
        Cv2.CvtColor(framed, rgb, ColorConversionCodes.BGR2RGB);
        var sx = StatedWidth / (double)t.Data.ReferenceWidth;
        var sy = height / (double)t.Data.ReferenceHeight;
        h = [sx, 0, Border + (0.5 * sx) - 0.5, 0, sy, Border + (0.5 * sy) - 0.5, 0, 0, 1];
        return rgb;
    }
}
