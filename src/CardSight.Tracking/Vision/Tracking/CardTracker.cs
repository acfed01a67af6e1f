using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Finds and follows cards frame by frame. Each frame, every tracked card is aligned with its reference from a
/// constant-velocity prediction and verified; the search for new cards runs only for targets not tracked, only
/// outside the tracked cards, and only every <see cref="TrackerOptions.DetectionInterval"/> frames while any card
/// is tracked. A card is found when a detection survives alignment and verification, and lost after
/// <see cref="TrackerOptions.LostAfterFrames"/> failed frames in a row. Not thread-safe: one caller at a time
/// (<see cref="TrackingPipeline"/> runs it on its own thread).
/// </summary>
public sealed class CardTracker : IDisposable
{
    private readonly TargetDatabase db;
    private readonly TrackerOptions options;
    private readonly TargetDetector detector;
    private readonly TemplateAligner aligner = new();
    private readonly List<Tracked> tracked = [];
    private readonly bool[] skip;
    private readonly Mat gray = new();
    private readonly Mat mask = new();
    private readonly Mat unstretched = new();
    private bool stretched;
    private readonly Stopwatch watch = new();
    private readonly Dictionary<(int Width, int Height), (AppearanceVerifier.Sample Sample, float[] Colours)> appearance = [];
    private CameraFrame? frame;
    private long frames;

    public CardTracker(TargetDatabase database, TrackerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        db = database;
        this.options = options ?? new TrackerOptions();
        detector = new TargetDetector(database, this.options);
        skip = new bool[database.Count];
    }

    public TargetDatabase Database => db;

    /// <summary>Names of the cards tracked after the last frame.</summary>
    public IEnumerable<string> TrackedNames => tracked.Select(t => db.Targets[t.Target].Name);

    private sealed class Tracked
    {
        public int Target;
        public double[] H = [];
        public double[]? PreviousH;
        public int Misses;
    }

    /// <summary>Forgets every tracked card without reporting them lost (the camera source changed).</summary>
    public void Reset() => tracked.Clear();

    public TrackingResult Process(CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        watch.Restart();
        this.frame = frame;
        ToGray(frame);
        using var pyramid = new FramePyramid(gray);
        var events = new List<TrackingEvent>();
        var k = CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height, options.FieldOfViewDegrees);

        for (var i = tracked.Count - 1; i >= 0; i--)
        {
            var t = tracked[i];
            var target = db.Targets[t.Target];
            var predicted = t.H;
            if (t.PreviousH != null && Homography.Invert(t.PreviousH) is { } inv)
                predicted = Homography.Multiply(Homography.Multiply(t.H, inv), t.H);
            // One short flow pass from the prediction is enough while the card moves smoothly; after a jerk the
            // prediction is wrong, so a wider alignment from the last pose gets a second chance before a miss.
            var h = Follow(pyramid, target, predicted, options.KeepCorrelation, options.KeepMinInside, quick: true)
                ?? Follow(pyramid, target, t.H, options.KeepCorrelation, options.KeepMinInside, quick: false);
            if (h != null)
            {
                t.PreviousH = t.H;
                t.H = h;
                t.Misses = 0;
            }
            else
            {
                t.PreviousH = null;
                if (++t.Misses >= options.LostAfterFrames)
                {
                    tracked.RemoveAt(i);
                    events.Add(new TrackingEvent(TrackingEventKind.Lost, target.Name, target.Index));
                }
            }
        }
        var trackingMs = watch.Elapsed.TotalMilliseconds;

        var detectionMs = 0.0;
        var detect = tracked.Count < options.MaxTracked && (tracked.Count == 0 || frames % Math.Max(1, options.DetectionInterval) == 0);
        if (detect)
        {
            watch.Restart();
            Detect(pyramid, events);
            detectionMs = watch.Elapsed.TotalMilliseconds;
        }
        frames++;

        var poses = new List<TargetPose>(tracked.Count);
        foreach (var t in tracked)
        {
            var target = db.Targets[t.Target];
            var corners = Homography.ProjectAll(t.H, target.Corners);
            var (rotation, translation) = PoseEstimator.Estimate(corners, target.Data.PhysicalWidth, target.Data.PhysicalHeight, k);
            var outside = corners.Any(c => c.X < -0.5f || c.Y < -0.5f || c.X > frame.Width - 0.5f || c.Y > frame.Height - 0.5f);
            poses.Add(new TargetPose(target.Name, target.Index, corners, t.H, rotation, translation) { CornersOutsideFrame = outside });
        }
        poses.Sort((a, b) => a.Target.CompareTo(b.Target));
        return new TrackingResult(frame, poses, events, detect, detectionMs, trackingMs);
    }

    private void Detect(FramePyramid pyramid, List<TrackingEvent> events)
    {
        Array.Clear(skip);
        Mat? mask = null;
        if (tracked.Count > 0)
        {
            this.mask.Create(gray.Size(), MatType.CV_8UC1);
            this.mask.SetTo(Scalar.All(255));
            foreach (var t in tracked)
            {
                skip[t.Target] = true;
                var q = Homography.ProjectAll(t.H, db.Targets[t.Target].Corners);
                Cv2.FillConvexPoly(this.mask, q.Select(p => new Point((int)p.X, (int)p.Y)).ToArray(), Scalar.All(0));
            }
            mask = this.mask;
        }
        var before = events.Count;
        Accept(pyramid, detector.Detect(gray, mask, skip), events);
        // Cards only a few dozen pixels wide are searched for on the enlarged frame, which costs about as much
        // again, so only where the usual search found nothing new.
        if (events.Count == before && tracked.Count < options.MaxTracked)
            Accept(pyramid, detector.DetectTiny(stretched ? unstretched : gray, mask, skip), events);
    }

    private void Accept(FramePyramid pyramid, List<TargetDetector.Candidate> candidates, List<TrackingEvent> events)
    {
        foreach (var c in candidates)
        {
            if (tracked.Count >= options.MaxTracked) break;
            if (tracked.Any(t => t.Target == c.Target)) continue;
            var target = db.Targets[c.Target];
            var h = Follow(pyramid, target, c.H, options.FoundCorrelation, options.FoundMinInside, quick: false);
            if (h == null || !LooksLikeItself(target, h)) continue;
            var centre = TargetGeometry.Project(h, new Vector2(target.Data.ReferenceWidth / 2f, target.Data.ReferenceHeight / 2f));
            if (tracked.Any(t => Contains(Homography.ProjectAll(t.H, db.Targets[t.Target].Corners), centre))) continue;
            tracked.Add(new Tracked { Target = c.Target, H = h });
            events.Add(new TrackingEvent(TrackingEventKind.Found, target.Name, target.Index));
        }
    }

    /// <summary>Aligns the target from a starting homography and verifies the result; null if it does not hold.</summary>
    private double[]? Follow(FramePyramid pyramid, PreparedTarget target, double[] start, double minCorrelation, double minInside, bool quick)
    {
        var startCorners = Homography.ProjectAll(start, target.Corners);
        var level = TemplateAligner.FrameLevelFor((Vector2.Distance(startCorners[0], startCorners[1]) + Vector2.Distance(startCorners[3], startCorners[2])) / 2);
        TemplateAligner.Result? fine;
        if (quick)
        {
            fine = Align(pyramid, level, target, start, options.QuickPass);
        }
        else
        {
            // A detection's homography comes from a few matched features and may be pixels off at the corners:
            // align coarsely, then refine until the corners settle.
            fine = Align(pyramid, level, target, start, options.CoarsePass);
            for (var pass = 0; pass < options.RefinePasses && fine != null; pass++)
            {
                var next = Align(pyramid, level, target, fine.Value.H, options.RefinePass);
                if (next == null) break;
                var moved = MaxCornerShift(target, fine.Value.H, next.Value.H);
                fine = next;
                if (moved < options.SettledCornerShift) break;
            }
        }
        if (fine == null) return null;
        var r = fine.Value;
        if (r.Inliers < options.MinAlignedPoints || r.Inliers < options.MinAlignedShare * r.Tracked) return null;
        var quad = Homography.ProjectAll(r.H, target.Corners);
        if (!Homography.IsPlausibleQuad(quad, gray.Width, gray.Height, options.MinCardSide, options.MaxCardSideInFrames, options.MaxOppositeSideRatio)) return null;
        var (correlation, inside) = TargetVerifier.Verify(pyramid, target, r.H);
        return correlation >= minCorrelation && inside >= minInside ? r.H : null;
    }

    /// <summary>
    /// Whether the whole card under <paramref name="h"/> is this target's picture, in colour, and clearly more so
    /// than any other target's: features and correlation on a small grey copy can be carried by what cards of one
    /// series share, a wrong card must never be reported.
    /// </summary>
    private bool LooksLikeItself(PreparedTarget target, double[] h)
    {
        var corners = Homography.ProjectAll(h, target.Corners);
        // A card only a few dozen pixels wide gives about one frame pixel per sample of the usual grid: noise and
        // blur would outweigh the picture, so it is compared on the coarser grid.
        var small = (Vector2.Distance(corners[0], corners[1]) + Vector2.Distance(corners[3], corners[2])) / 2 < TemplateAligner.UpsampledBelow;
        var appearanceModel = small ? db.SmallAppearance : db.Appearance;
        var model = appearanceModel.Entries;
        var entry = model[target.Index];
        var width = appearanceModel.GridWidth;
        if (!appearance.TryGetValue((width, entry.Height), out var buffers))
        {
            var sample = new AppearanceVerifier.Sample(width, entry.Height);
            appearance[(width, entry.Height)] = buffers = (sample, new float[3 * width * entry.Height]);
        }
        AppearanceVerifier.SampleFrame(frame!.Rgb, frame.Width, frame.Height, h, target.Data.ReferenceWidth, target.Data.ReferenceHeight, buffers.Sample);
        if (AppearanceVerifier.Gather(buffers.Sample, entry, buffers.Colours) is not { } colours) return false;
        var score = AppearanceVerifier.Score(colours, entry);
        if (score < options.FoundAppearance) return false;
        foreach (var o in entry.Nearest)
        {
            // The quick score is a cheap screen: only a close one is worth the full comparison.
            if (AppearanceVerifier.QuickScore(colours, model[o]) < score - options.AppearanceMargin - 0.1) continue;
            if (AppearanceVerifier.Gather(buffers.Sample, model[o], buffers.Colours) is not { } other) continue;
            var otherScore = AppearanceVerifier.Score(other, model[o]);
            AppearanceVerifier.Gather(buffers.Sample, entry, buffers.Colours);
            if (otherScore > score - options.AppearanceMargin) return false;
        }
        return true;
    }

    private TemplateAligner.Result? Align(FramePyramid pyramid, int level, PreparedTarget target, double[] start, FlowPass pass) =>
        aligner.Align(pyramid, level, target, start, pass.PyramidLevels, pass.Window);

    private static double MaxCornerShift(PreparedTarget target, double[] a, double[] b)
    {
        var qa = Homography.ProjectAll(a, target.Corners);
        var qb = Homography.ProjectAll(b, target.Corners);
        var max = 0.0;
        for (var i = 0; i < 4; i++) max = Math.Max(max, Vector2.Distance(qa[i], qb[i]));
        return max;
    }

    private static bool Contains(Vector2[] quad, Vector2 p)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            if (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)) < 0) return false;
        }
        return true;
    }

    private void ToGray(CameraFrame frame)
    {
        using (var rgb = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Rgb))
            Cv2.CvtColor(rgb, gray, ColorConversionCodes.RGB2GRAY);
        // Stretch a dim or washed-out frame, so that corner thresholds behave as in good light.
        Cv2.MeanStdDev(gray, out var mean, out var std);
        stretched = std.Val0 is > 1 and < 16;
        if (stretched)
        {
            // The stretch clips what is far from the frame's mean, such as a small light card on a dark desk; the
            // search for tiny cards, which has only a few features of the card to go on, looks at the frame as it came.
            gray.CopyTo(unstretched);
            var alpha = Math.Min(3.0, 24.0 / std.Val0);
            gray.ConvertTo(gray, -1, alpha, 128 - (alpha * mean.Val0));
        }
    }

    public void Dispose()
    {
        detector.Dispose();
        aligner.Dispose();
        gray.Dispose();
        unstretched.Dispose();
        mask.Dispose();
    }
}
