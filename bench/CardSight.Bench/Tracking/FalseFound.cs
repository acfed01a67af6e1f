/*
 * Counts the Found events a tracker raises on pictures that hold no card. Run collects named frame
 * makers, then plays each through a tracker of its own over one shared database. The makers are
 * lazy and draw on the desk, the photographs and one random generator, so these must outlive the
 * loop and the order of the kinds matters. ToFrame turns each drawn picture into the tracker's
 * input.
 */
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Frames without any card, against the printed cards' targets: the bare simulated desk, photographs (the vision
/// library's documentation pictures, cropped and zoomed), sensor noise, and a screen of text. Every found event is a
/// false one; prints the rate per million frames.
/// `dotnet run -c Release --project bench/CardSight.Bench -- falsefound [DIR] [--features Akaze|Sift]`.
/// </summary>
public static class FalseFound
{
    public static void Run(TextWriter output, string? photographs, FeatureKind features = FeatureKind.Orb, int framesPerKind = 2500)
    {
        output.WriteLine($"features: {features}");
        using var db = new TargetDatabase(BenchTargets.Targets(30));
        var kinds = new List<(string Name, Func<int, CameraFrame> Frame)>();

        using var desk = new SimulatedDesk([], new SimulatedDeskOptions { Seed = 3 });
        kinds.Add(("bare desk", _ => desk.Read()));

        // Without the folder, or without a picture of at least 200×150, the photograph kind is
        // left out. Sorting by name keeps the pairing of pictures and random crops the same
        // between runs.
        var photos = Directory.Exists(photographs ?? PlanarEvaluation.DefaultDirectory)
            ? Directory.GetFiles(photographs ?? PlanarEvaluation.DefaultDirectory).Where(f => f.EndsWith(".jpg", StringComparison.Ordinal) || f.EndsWith(".png", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
                .Select(f => Cv2.ImRead(f, ImreadModes.Color)).Where(m => !m.Empty() && m.Width >= 200 && m.Height >= 150).ToList()
            : [];
        // Shared by the photograph and noise makers, so the noise draws depend on how many
        // photograph frames came before.
        var rnd = new Random(11);
        if (photos.Count > 0)
        {
            kinds.Add(("photographs", i =>
            {
                var p = photos[i % photos.Count];
                var zoom = 0.5 + (0.5 * rnd.NextDouble());
                var w = (int)(p.Width * zoom);
                // A 4:3 crop cut down to the picture's height: 800×600 at zoom 0.75 gives 600×450,
                // while 1000×300 at 0.6 gives 600×300, which the resize then stretches.
                var h = Math.Min(p.Height, (int)(w * 0.75));
                using var crop = new Mat(p, new Rect(rnd.Next(p.Width - w + 1), rnd.Next(p.Height - h + 1), w, h));
                using var frame = crop.Resize(new Size(640, 480), 0, 0, InterpolationFlags.Area);
                return ToFrame(frame);
            }));
        }
        kinds.Add(("noise", _ =>
        {
            using var m = new Mat(480, 640, MatType.CV_8UC3);
            // The upper bound is exclusive, so bytes span 0 to 255. The values come from OpenCV's
            // own generator, not from rnd.
            Cv2.Randu(m, Scalar.All(0), Scalar.All(256));
            if (rnd.Next(2) == 0) Cv2.GaussianBlur(m, m, new Size(0, 0), 1 + rnd.Next(3));
            return ToFrame(m);
        }));
        kinds.Add(("screen of text", i =>
        {
            using var m = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(245));
            for (var line = 0; line < 22; line++)
            {
                // The first letter shifts with frame, line and word: frame 0 starts "aord0 nord1
                // aord2", and its second line "hord0".
                var text = string.Concat(Enumerable.Range(0, 6).Select(k => (char)('a' + ((i + (line * 7) + (k * 13)) % 26)) + "ord" + k + " "));
                Cv2.PutText(m, text, new Point(10 - (i % 40), 24 + (line * 21) - (i % 21)), HersheyFonts.HersheySimplex, 0.6, Scalar.All(20), 1, LineTypes.AntiAlias);
            }
            return ToFrame(m);
        }));

        var total = 0;
        var found = 0;
        foreach (var (name, make) in kinds)
        {
            // A new tracker per kind keeps one kind's tracking out of the next; within a kind,
            // state carries over from frame to frame.
            using var tracker = new CardTracker(db, new TrackerOptions { Features = features });
            var kindFound = 0;
            for (var i = 0; i < framesPerKind; i++)
            {
                var r = tracker.Process(make(i));
                kindFound += r.Events.Count(e => e.Kind == TrackingEventKind.Found);
            }
            output.WriteLine($"{name}: {framesPerKind} frames, {kindFound} found");
            total += framesPerKind;
            found += kindFound;
        }
        // With four kinds of 2500 frames, one event already reads as 100 per million.
        output.WriteLine($"false found: {found} in {total} frames = {found * 1e6 / total:F0} per million frames");
        foreach (var p in photos) p.Dispose();
    }

    private static CameraFrame ToFrame(Mat bgr)
    {
        using var rgb = new Mat();
        Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = new byte[rgb.Width * rgb.Height * 3];
        // One copy suffices because the converted Mat is newly allocated, with no gaps between
        // rows.
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
        return new CameraFrame(bytes, rgb.Width, rgb.Height, 0, TimeSpan.Zero);
    }
}
