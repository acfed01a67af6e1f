using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// A repeatable evaluation on real photographs: the sample pictures of the vision library's documentation package
/// (Debian's opencv-doc, /usr/share/doc/opencv-doc/examples/data) become targets; each is laid into 640×480 frames
/// under known random homographies with the photometric damage of a webcam (blur, exposure, JPEG, a highlight,
/// noise) over a background of another photograph blurred past recognition; and the one genuine viewpoint pair of the package (graf1 to
/// graf3, with its measured homography) is added. Our tracker, with its own RANSAC and with the library's USAC
/// estimators and with the library's AKAZE and SIFT features, is compared side by side with a naive pipeline (every target every frame, ratio test, RANSAC) on
/// ORB and on AKAZE features: pairs solved within 5 px, wrong reports (a wrong name, or corners off by more than
/// 10 px), and time per pair; a report of the blurred photograph behind at its true place is counted apart
/// ("background"), since it is there, only blurred. Each kind of features of our tracker is run with each estimator,
/// and detection at 30 of our cards is timed per kind. Run with `dotnet run -c Release --project bench/CardSight.Bench -- evaluate [DIR]`.
/// </summary>
public static class PlanarEvaluation
{
    /// <summary>
    /// FalseFound.Run falls back to this folder too.
    /// </summary>
    public const string DefaultDirectory = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>Second pictures of a pair and series of near-identical pictures: one target per scene.</summary>
    private static readonly string[] Excluded = ["aero3", "graf3", "leuvenB", "basketball2", "rubberwhale2", "Blender_Suzanne2", "aloeR", "aloeGT", "ela_modified", "imageTextR", "box_in_scene", "left", "right", "mask", "gradient", "detect_blob", "ellipses"];

    /// <summary>A frame, the target shown, its true corners, and the target blurred into the background (-1: none).</summary>
    private sealed record Pair(int Target, Mat Frame, Vector2[] Corners, string Kind)
    {
        public int Background { get; init; } = -1;
    }

    /// <summary>
    /// What the scoring loop needs of a method: reports that carry the target's index and its four
    /// corners in frame pixels, in the order TargetGeometry.Corners gives them.
    /// </summary>
    private interface IMethod : IDisposable
    {
        string Name { get; }

        List<(int Target, Vector2[] Corners)> Run(Mat frameBgr);
    }

    /// <summary>Runs the methods whose name contains <c>only</c> (all if null; "detection" runs only the detection times).</summary>
    public static void Run(TextWriter output, string? directory, string? only = null, int posesPerPicture = 6)
    {
        directory ??= DefaultDirectory;
        if (!Directory.Exists(directory))
        {
            output.WriteLine($"no sample pictures at '{directory}': install the opencv-doc package or give a folder of photographs");
            return;
        }
        var files = Directory.GetFiles(directory)
            .Where(f => f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .Where(f =>
            {
                var n = Path.GetFileNameWithoutExtension(f);
                return !Excluded.Contains(n) && !(n.StartsWith("left", StringComparison.Ordinal) || n.StartsWith("right", StringComparison.Ordinal)) && !n.StartsWith("pic", StringComparison.Ordinal);
            })
            .Order(StringComparer.Ordinal).ToList();
        var pictures = new List<(string Name, Mat Bgr)>();
        foreach (var f in files)
        {
            if (PictureHeader.Refusal(File.ReadAllBytes(f).AsSpan(0, (int)Math.Min(new FileInfo(f).Length, 1 << 18)), f) != null) continue;
            var m = Cv2.ImRead(f, ImreadModes.Color);
            if (m.Empty()) continue;
            pictures.Add((Path.GetFileNameWithoutExtension(f), m));
        }
        var targets = new TargetData[pictures.Count];
        Parallel.For(0, pictures.Count, i => targets[i] = TargetBuilder.Build(pictures[i].Name, pictures[i].Bgr));
        output.WriteLine($"{pictures.Count} photographs as targets: {string.Join(", ", pictures.Select(p => p.Name))}");

        var pairs = new List<Pair>();
        var rnd = new Random(2027);
        string[] damage = ["none", "blur", "dark", "bright", "jpeg30", "highlight", "noise"];
        for (var t = 0; t < pictures.Count; t++)
        {
            for (var k = 0; k < posesPerPicture; k++)
            {
                var background = (t + 1 + rnd.Next(pictures.Count - 1)) % pictures.Count;
                pairs.Add(Render(t, pictures[t].Bgr, targets[t], pictures[background].Bgr, rnd, damage[(t + k) % damage.Length]) with { Background = background });
            }
        }
        var graf = pictures.FindIndex(p => p.Name == "graf1");
        if (graf >= 0 && File.Exists(Path.Combine(directory, "graf3.png")) && File.Exists(Path.Combine(directory, "H1to3p.xml")))
            pairs.Add(Viewpoint(graf, targets[graf], pictures[graf].Bgr, Path.Combine(directory, "graf3.png"), Path.Combine(directory, "H1to3p.xml")));
        output.WriteLine($"{pairs.Count} pairs ({pairs.Count(p => p.Kind == "viewpoint")} genuine viewpoint pair)");

        Cv2.SetNumThreads(1);
        using var db = new TargetDatabase(targets);
        // Made one at a time: a method's tracker prepares its features when it is made, which is not per pair.
        var methods = new List<(string Name, Func<IMethod> Make)>();
        foreach (var features in Enum.GetValues<FeatureKind>())
        {
            foreach (var (estimatorName, estimator) in new (string, HomographyMethods?)[] { ("own RANSAC", null), ("USAC_MAGSAC", HomographyMethods.USAC_MAGSAC), ("USAC_ACCURATE", HomographyMethods.USAC_ACCURATE) })
            {
                var name = $"ours {features}, {estimatorName}";
                methods.Add((name, () => new Ours(db, name, new TrackerOptions { Features = features, Estimator = estimator })));
            }
        }
        methods.Add(("naive ORB", () => new Naive(pictures.Select(p => p.Bgr).ToList(), targets, Feature.Orb)));
        methods.Add(("naive AKAZE", () => new Naive(pictures.Select(p => p.Bgr).ToList(), targets, Feature.Akaze)));
        if (only != null) methods.RemoveAll(m => !m.Name.Contains(only, StringComparison.OrdinalIgnoreCase));
        output.WriteLine("method                       solved(<=5px)  wrong  ms/pair  background  (per damage: solved/pairs)");
        foreach (var (_, make) in methods)
        {
            var method = make();
            int solved = 0, wrong = 0, background = 0;
            var wrongOnes = new List<string>();
            var byKind = new Dictionary<string, (int Solved, int Count)>();
            var clock = new Stopwatch();
            foreach (var pair in pairs)
            {
                clock.Start();
                var reports = method.Run(pair.Frame);
                clock.Stop();
                var ok = false;
                foreach (var (target, corners) in reports)
                {
                    var error = target == pair.Target ? MaxError(corners, pair.Corners) : double.PositiveInfinity;
                    if (error <= 5) ok = true;
                    else if (target == pair.Background && MaxError(corners, FrameCorners(pair.Frame)) <= 10)
                    {
                        // The photograph behind, blurred but still recognisable at its coarse scales, found where it
                        // really is: not a wrong report, but counted, as the blur was meant to hide it.
                        background++;
                    }
                    else if (error > 10)
                    {
                        wrong++;
                        wrongOnes.Add(target == pair.Target ? $"{pictures[target].Name} off by {MaxError(corners, pair.Corners):F0} px" : $"{pictures[target].Name}{(target == pair.Background ? " (behind)" : string.Empty)} for {pictures[pair.Target].Name}");
                    }
                }
                if (ok) solved++;
                var (s, c) = byKind.GetValueOrDefault(pair.Kind);
                byKind[pair.Kind] = (s + (ok ? 1 : 0), c + 1);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{method.Name,-28} {solved,5}/{pairs.Count,-8} {wrong,5}  {clock.Elapsed.TotalMilliseconds / pairs.Count,7:F1}  {background,10}  {string.Join(" ", byKind.Select(kv => $"{kv.Key} {kv.Value.Solved}/{kv.Value.Count}"))}"));
            if (wrongOnes.Count > 0) output.WriteLine($"{string.Empty,-28} wrong: {string.Join("; ", wrongOnes.Take(12))}{(wrongOnes.Count > 12 ? "; ..." : string.Empty)}");
            method.Dispose();
        }
        foreach (var p in pairs) p.Frame.Dispose();
        foreach (var p in pictures) p.Bgr.Dispose();
        if (only == null || only == "detection") DetectionTimes(output);
    }

    /// <summary>
    /// Detection of one card from nothing tracked, 640×480, 30 of our cards loaded, one core, for each kind of
    /// features: the median of repeated runs (the detection budget is stated for this case).
    /// </summary>
    private static void DetectionTimes(TextWriter output)
    {
        const int Runs = 60;
        var targets = BenchTargets.Targets(30);
        using var db = new TargetDatabase(targets);
        var frame = BenchTargets.Frames([targets[0].Name], 640, 480, 2)[0];
        output.WriteLine("detection at 30 targets, 640x480, one card, nothing tracked (median of 60, one core):");
        foreach (var features in Enum.GetValues<FeatureKind>())
        {
            var prepare = Stopwatch.StartNew();
            using var tracker = new CardTracker(db, new TrackerOptions { Features = features });
            prepare.Stop();
            var times = new double[Runs];
            var found = 0;
            for (var i = -5; i < Runs; i++)
            {
                tracker.Reset();
                var clock = Stopwatch.StartNew();
                var events = tracker.Process(frame).Events.Count;
                clock.Stop();
                if (i < 0) continue;
                times[i] = clock.Elapsed.TotalMilliseconds;
                found += events;
            }
            Array.Sort(times);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {features,-6} {times[Runs / 2],6:F1} ms (fastest {times[0]:F1}, slowest {times[^1]:F1}); found in {found}/{Runs}; tracker prepared in {prepare.Elapsed.TotalMilliseconds:F0} ms"));
        }
    }

    /// <summary>Where a picture resized to fill the frame has its corners.</summary>
    private static Vector2[] FrameCorners(Mat frame) => TargetGeometry.Corners(frame.Width, frame.Height);

    /// <summary>
    /// The largest distance between corners of the same index, so one bad corner spoils a report,
    /// and the right outline reported with its corners turned by one place is a large error too.
    /// </summary>
    private static double MaxError(Vector2[] a, Vector2[] b)
    {
        var max = 0.0;
        for (var i = 0; i < 4; i++) max = Math.Max(max, Vector2.Distance(a[i], b[i]));
        return max;
    }

    /// <summary>The picture under a random view: scale 25–80 % of the frame width, any rotation, tilt up to 50°.</summary>
    private static Pair Render(int index, Mat picture, TargetData target, Mat background, Random rnd, string damage)
    {
        const int W = 640, H = 480;
        var frame = new Mat();
        Cv2.Resize(background, frame, new Size(W, H), 0, 0, InterpolationFlags.Area);
        // Another photograph, blurred past recognition (it is a target too): clutter of the right colours and
        // brightness, without a second card in view.
        Cv2.GaussianBlur(frame, frame, new Size(0, 0), 8);
        var rw = target.ReferenceWidth;
        var rh = target.ReferenceHeight;
        Vector2[] corners;
        // Draws whole views until all four corners fall inside the frame. Rejected tries use up
        // random numbers as well, so a change to these ranges also changes the pairs that follow.
        while (true)
        {
            var width = W * (0.25 + (0.55 * rnd.NextDouble()));
            // The drawn width, 160 to 512 pixels, is given to the longer side, before tilt. A
            // 300×400 reference at width 200 gets scale 0.5, so it is 150×200.
            var scale = width / Math.Max(rw, rh * 1.0);
            var angle = rnd.NextDouble() * 2 * Math.PI;
            var tilt = rnd.NextDouble() * 50 * Math.PI / 180;
            var dir = rnd.NextDouble() * 2 * Math.PI;
            var cx = W * (0.3 + (0.4 * rnd.NextDouble()));
            var cy = H * (0.3 + (0.4 * rnd.NextDouble()));
            corners = new Vector2[4];
            var refCorners = TargetGeometry.Corners(rw, rh);
            for (var k = 0; k < 4; k++)
            {
                // Centred, scaled, tilted in 3D about an axis in direction dir, seen by a pinhole camera, rotated.
                var x = (refCorners[k].X - (rw / 2.0)) * scale;
                var y = (refCorners[k].Y - (rh / 2.0)) * scale;
                // Turns the point into axes where u lies along the tilt axis and v across it, so
                // that the tilt changes only v and depth.
                var u = (x * Math.Cos(dir)) + (y * Math.Sin(dir));
                var v = (-x * Math.Sin(dir)) + (y * Math.Cos(dir));
                var z = v * Math.Sin(tilt);
                v *= Math.Cos(tilt);
                var f = 560.0;
                // Points tilted away shrink and near ones grow. At 30° tilt, v = 100 gets z = 50
                // and p = 560 / 610, ending near 79.5, while v = -100 gets p = 560 / 510 and ends
                // near -95.1. With sides up to 512 pixels and tilt up to 50°, z stays well short
                // of -560, so the divisor is positive.
                var p = f / (f + z);
                u *= p;
                v *= p;
                // Undoes the turn by dir, so dir chooses only the tilt axis; the rotation in the
                // picture plane comes from angle below.
                var xr = (u * Math.Cos(dir)) - (v * Math.Sin(dir));
                var yr = (u * Math.Sin(dir)) + (v * Math.Cos(dir));
                corners[k] = new Vector2((float)(cx + (xr * Math.Cos(angle)) - (yr * Math.Sin(angle))), (float)(cy + (xr * Math.Sin(angle)) + (yr * Math.Cos(angle))));
            }
            if (corners.All(c => c.X >= 0 && c.Y >= 0 && c.X < W - 1 && c.Y < H - 1)) break;
        }
        // The picture is brought to the target's reference size first, since the corners were
        // computed from that size.
        using var reference = picture.Resize(new Size(rw, rh), 0, 0, InterpolationFlags.Area);
        var src = TargetGeometry.Corners(rw, rh).Select(c => new Point2f(c.X, c.Y)).ToArray();
        var dst = corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
        using (var h = Cv2.GetPerspectiveTransform(src, dst))
        using (var level = new Mat())
        {
            // Pre-shrink so that the warp does not alias, then warp onto the background.
            var shrink = Math.Min(1.0, Math.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[0], corners[3])) / Math.Max(rw, rh) * 1.5);
            // Keeps about 1.5 times the drawn size: a 400 pixel side drawn 200 pixels long gives
            // shrink 0.75, so 300 pixels. The floor of 8 keeps a narrow picture from vanishing.
            Cv2.Resize(reference, level, new Size(Math.Max(8, (int)(rw * shrink)), Math.Max(8, (int)(rh * shrink))), 0, 0, InterpolationFlags.Area);
            // Taken from the size after rounding, so that the shrunken picture's corners still
            // land exactly on the true corners.
            var s = TargetGeometry.Corners(level.Width, level.Height).Select(c => new Point2f(c.X, c.Y)).ToArray();
            using var hl = Cv2.GetPerspectiveTransform(s, dst);
            // Transparent leaves frame pixels outside the warped picture as they were, which keeps
            // the background.
            Cv2.WarpPerspective(level, frame, hl, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        }
        // Applied after the warp, so picture and background suffer alike. None of the kinds moves
        // the image, so the corners stay true.
        Damage(frame, damage, rnd, corners);
        return new Pair(index, frame, corners, damage);
    }

    /// <summary>
    /// Changes the frame in place. "none" matches no case and leaves it as rendered.
    /// </summary>
    private static void Damage(Mat frame, string damage, Random rnd, Vector2[] corners)
    {
        switch (damage)
        {
            case "blur":
                // One row of seven equal weights that sum to 1: a smear along x only, centred on
                // the pixel, with the mean brightness kept.
                using (var k = new Mat(1, 7, MatType.CV_32FC1, Scalar.All(1.0 / 7))) Cv2.Filter2D(frame, frame, -1, k);
                break;
            case "dark": frame.ConvertTo(frame, -1, 0.4, 0); break;
            // Results are clamped to 8 bits, so values from 142 up all become 255 and their detail
            // is lost.
            case "bright": frame.ConvertTo(frame, -1, 1.8, 0); break;
            case "jpeg30":
                Cv2.ImEncode(".jpg", frame, out var jpg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 30));
                using (var d = Cv2.ImDecode(jpg, ImreadModes.Color)) d.CopyTo(frame);
                break;
            case "highlight":
                {
                    var area = Math.Abs(Cv2.ContourArea(corners.Select(c => new Point2f(c.X, c.Y)).ToArray()));
                    // The radius of a disc with 15 % of the card's drawn area: an area of 40000
                    // gives about 43.7. The disc is drawn at 0.8 of that, and the blur softens its
                    // edge outwards.
                    var r = Math.Sqrt(0.15 * area / Math.PI);
                    // A point between two opposite edges, each sampled at random, so the centre
                    // falls on the card.
                    var centre = Vector2.Lerp(Vector2.Lerp(corners[0], corners[1], (float)rnd.NextDouble()), Vector2.Lerp(corners[3], corners[2], (float)rnd.NextDouble()), (float)rnd.NextDouble());
                    using var g = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
                    Cv2.Circle(g, new Point((int)centre.X, (int)centre.Y), (int)(r * 0.8), Scalar.All(235), -1);
                    Cv2.GaussianBlur(g, g, new Size(0, 0), Math.Max(1, r * 0.25));
                    // The sum saturates at 255, so the middle of the highlight wipes out the print
                    // beneath it.
                    Cv2.Add(frame, g, frame);
                    break;
                }
            case "noise":
                {
                    // Signed 16-bit values let the noise go below zero; adding it in 8 bits would
                    // lose the negative half. The conversion back clamps to 0 to 255. Randn uses
                    // OpenCV's generator, so this case takes nothing from rnd.
                    using var n = new Mat(frame.Size(), MatType.CV_16SC3);
                    Cv2.Randn(n, Scalar.All(0), Scalar.All(8));
                    using var f = new Mat();
                    frame.ConvertTo(f, MatType.CV_16SC3);
                    Cv2.Add(f, n, f);
                    f.ConvertTo(frame, MatType.CV_8UC3);
                    break;
                }
        }
    }

    /// <summary>graf1 seen from another viewpoint in graf3, with the homography measured for the pair, both at 640 wide.</summary>
    private static Pair Viewpoint(int index, TargetData target, Mat graf1, string graf3Path, string homographyPath)
    {
        using var fs = new FileStorage(homographyPath, FileStorage.Modes.Read);
        // The matrix is read below as doubles and maps full-size graf1 pixels to full-size graf3
        // pixels, hence the scalings before and after it.
        using var h13 = fs["H13"]!.ReadMat();
        using var graf3 = Cv2.ImRead(graf3Path, ImreadModes.Color);
        var s3 = 640.0 / graf3.Width;
        var frame = graf3.Resize(new Size(640, (int)Math.Round(graf3.Height * s3)), 0, 0, InterpolationFlags.Area);
        var sr = graf1.Width / (double)target.ReferenceWidth;
        var corners = TargetGeometry.Corners(target.ReferenceWidth, target.ReferenceHeight).Select(c =>
        {
            // reference pixel -> graf1 pixel -> graf3 pixel -> frame pixel (pixel centres).
            var x = ((c.X + 0.5) * sr) - 0.5;
            var y = ((c.Y + 0.5) * sr) - 0.5;
            // The homogeneous divisor; without dividing by it, the perspective part of the
            // homography would be lost.
            var w = (h13.At<double>(2, 0) * x) + (h13.At<double>(2, 1) * y) + h13.At<double>(2, 2);
            var u = ((h13.At<double>(0, 0) * x) + (h13.At<double>(0, 1) * y) + h13.At<double>(0, 2)) / w;
            var v = ((h13.At<double>(1, 0) * x) + (h13.At<double>(1, 1) * y) + h13.At<double>(1, 2)) / w;
            return new Vector2((float)(((u + 0.5) * s3) - 0.5), (float)(((v + 0.5) * s3) - 0.5));
        }).ToArray();
        return new Pair(index, frame, corners, "viewpoint");
    }

    /// <summary>
    /// Copies the pixels out as tightly packed RGB bytes, so the result does not depend on the Mat,
    /// which is released on return.
    /// </summary>
    private static CameraFrame ToFrame(Mat bgr)
    {
        using var rgb = new Mat();
        Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = new byte[rgb.Width * rgb.Height * 3];
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
        return new CameraFrame(bytes, rgb.Width, rgb.Height, 0, TimeSpan.Zero);
    }

    private sealed class Ours(TargetDatabase db, string name, TrackerOptions options) : IMethod
    {
        private readonly CardTracker tracker = new(db, options);

        public string Name => name;

        public List<(int Target, Vector2[] Corners)> Run(Mat frameBgr)
        {
            tracker.Reset();
            return tracker.Process(ToFrame(frameBgr)).Poses.Select(p => (p.Target, p.Corners.ToArray())).ToList();
        }

        public void Dispose() => tracker.Dispose();
    }

    private enum Feature
    {
        Orb,
        Akaze,
    }

    /// <summary>Every target every frame: features of the whole picture, k-nearest matches, ratio test, RANSAC.</summary>
    private sealed class Naive : IMethod
    {
        private readonly Feature feature;
        private readonly Feature2D detector;
        /// <summary>
        /// Hamming distance suits both detectors, as ORB and AKAZE with default settings give
        /// binary descriptors.
        /// </summary>
        private readonly BFMatcher matcher = new(NormTypes.Hamming);
        /// <summary>
        /// The position in this list is the target index that Run reports.
        /// </summary>
        private readonly List<(Mat Descriptors, Point2f[] Points, Vector2[] Corners)> targets = [];

        /// <summary>
        /// The two lists must run in step. Features are taken at the target's reference size, so
        /// key points and corners share one coordinate system. A picture without features still
        /// gets an entry, which keeps later indexes right.
        /// </summary>
        public Naive(IReadOnlyList<Mat> pictures, IReadOnlyList<TargetData> data, Feature feature)
        {
            this.feature = feature;
            detector = feature == Feature.Orb ? ORB.Create(1500) : AKAZE.Create();
            for (var i = 0; i < pictures.Count; i++)
            {
                using var gray = new Mat();
                using var resized = pictures[i].Resize(new Size(data[i].ReferenceWidth, data[i].ReferenceHeight), 0, 0, InterpolationFlags.Area);
                Cv2.CvtColor(resized, gray, ColorConversionCodes.BGR2GRAY);
                // Not released here, as the list keeps it for matching until Dispose.
                var desc = new Mat();
                detector.DetectAndCompute(gray, null, out var kps, desc);
                targets.Add((desc, kps.Select(k => k.Pt).ToArray(), TargetGeometry.Corners(data[i].ReferenceWidth, data[i].ReferenceHeight)));
            }
        }

        public string Name => feature == Feature.Orb ? "naive ORB" : "naive AKAZE";

        public List<(int Target, Vector2[] Corners)> Run(Mat frameBgr)
        {
            using var gray = new Mat();
            Cv2.CvtColor(frameBgr, gray, ColorConversionCodes.BGR2GRAY);
            using var desc = new Mat();
            detector.DetectAndCompute(gray, null, out var kps, desc);
            var result = new List<(int, Vector2[])>();
            if (kps.Length < 2) return result;
            for (var t = 0; t < targets.Count; t++)
            {
                var (tdesc, tpts, corners) = targets[t];
                // The ratio test needs a second neighbour, so a target with fewer than two
                // descriptors cannot be matched.
                if (tdesc.Rows < 2) continue;
                var src = new List<Point2d>();
                var dst = new List<Point2d>();
                foreach (var m in matcher.KnnMatch(desc, tdesc, 2))
                {
                    // Keeps a match only if it is clearly better than the runner-up: distances 30
                    // and 50 pass, 45 and 50 do not.
                    if (m.Length < 2 || m[0].Distance >= 0.8f * m[1].Distance) continue;
                    // The frame is the query and the target the training side, so the homography
                    // runs from reference pixels to frame pixels, as the projection below needs.
                    src.Add(new Point2d(tpts[m[0].TrainIdx].X, tpts[m[0].TrainIdx].Y));
                    dst.Add(new Point2d(kps[m[0].QueryIdx].Pt.X, kps[m[0].QueryIdx].Pt.Y));
                }
                if (src.Count < 12) continue;
                using var mask = new Mat();
                using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 4, mask);
                // At least 12 matches must agree with the homography to within 4 pixels; having 12
                // candidates is not enough.
                if (h.Empty() || Cv2.CountNonZero(mask) < 12) continue;
                var hv = new double[9];
                // Flattens the matrix row by row: i = 5 reads row 1, column 2.
                for (var i = 0; i < 9; i++) hv[i] = h.At<double>(i / 3, i % 3);
                result.Add((t, corners.Select(c => TargetGeometry.Project(hv, c)).ToArray()));
            }
            return result;
        }

        public void Dispose()
        {
            foreach (var t in targets) t.Descriptors.Dispose();
            detector.Dispose();
            matcher.Dispose();
        }
    }
}
