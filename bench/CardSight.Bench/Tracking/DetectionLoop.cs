/*
 * Times whole detections first, then single stages fed by hand with the pose the tracker reports.
 * Run prepares the frame, database and tracker it inherits, and must do so before Detect or Parts
 * touches them. Parts works through the stages in order, with later ones reading buffers that
 * earlier ones filled. Summary does the timing for both.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognises the detection benchmark's frame over and over and prints the median and fastest time per frame, then
/// times the parts that are ours alone (the index lookup of the frame's features, the colour sampling and scoring
/// of the card found): a steady process to attach a sampling profiler to, and a breakdown without the harness.
/// </summary>
public sealed class DetectionLoop : FirstFrameDetection
{
    /// <summary>
    /// The frame count must be at least 1, since Summary indexes into its sorted times. The parts
    /// get a quarter as many repeats but no fewer than 50: 400 frames give 100, 100 frames give 50.
    /// </summary>
    public static void Run(TextWriter output, int targets, int frames)
    {
        var loop = new DetectionLoop();
        loop.Prepare(targets, 640, 480);
        output.WriteLine($"detection at 640x480, {targets} targets, {frames} frames: {Summary(frames, () => loop.Detect())}");
        loop.Parts(output, Math.Max(50, frames / 4));
        loop.Release();
    }

    private void Parts(TextWriter output, int repeats)
    {
        // No reset here, so this call follows on from the last timed Detect. Single throws unless
        // exactly one pose comes back.
        var pose = Tracker.Process(Frame).Poses.Single();
        var db = Database;
        using var gray = new Mat();
        using (var rgb = Mat.FromPixelData(Frame.Height, Frame.Width, MatType.CV_8UC3, Frame.Rgb))
            Cv2.CvtColor(rgb, gray, ColorConversionCodes.RGB2GRAY);
        using var orb = FeatureSettings.ForFrames(new TrackerOptions().DetectionFeatures);
        using var desc = new Mat();
        orb.DetectAndCompute(gray, null, out var kps, desc);
        // An ORB descriptor is 32 bytes, so each feature becomes four ulongs in the query.
        var query = MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(desc).AsSpan()).ToArray();
        var best = new int[kps.Length];
        var distance = new int[kps.Length];
        // The holes are evaluated left to right, so the count and checksum read what the last
        // timed lookup left in best. The checksum weights by position, so swapped entries change
        // it and an entry of -1 adds nothing: 4, -1, 2 gives 5 + 0 + 9 = 14.
        output.WriteLine($"  index lookup of {kps.Length} features: {Summary(repeats, () => db.Index.Match(query, kps.Length, best, distance, []))}; {best.Count(e => e >= 0)} matched, entry checksum {best.Select((e, i) => (long)(e + 1) * (i + 1)).Sum()}");

        var target = db.Targets[pose.Target];
        var options = new TrackerOptions();
        using (var pyramid = new FramePyramid(gray))
        using (var aligner = new TemplateAligner())
        {
            var h = pose.Homography.ToArray();
            // The level follows from the mean length of two opposite edges in the frame, so 200
            // and 180 px give 190. The pattern always matches and only names the projected
            // corners; the 0 is never used.
            var level = TemplateAligner.FrameLevelFor(Homography.ProjectAll(h, target.Corners) is var c ? (System.Numerics.Vector2.Distance(c[0], c[1]) + System.Numerics.Vector2.Distance(c[3], c[2])) / 2 : 0);
            output.WriteLine($"  alignment of {target.Name} at frame level {level}, coarse pass: {Summary(repeats, () => aligner.Align(pyramid, level, target, h, options.CoarsePass.PyramidLevels, options.CoarsePass.Window))}; refining pass: {Summary(repeats, () => aligner.Align(pyramid, level, target, h, options.RefinePass.PyramidLevels, options.RefinePass.Window))}; quick pass: {Summary(repeats, () => aligner.Align(pyramid, level, target, h, options.QuickPass.PyramidLevels, options.QuickPass.Window))}");
            output.WriteLine($"  verification: {Summary(repeats, () => TargetVerifier.Verify(pyramid, target, h))}");
        }
        var entry = db.Appearance.Entries[target.Index];
        var sample = new AppearanceVerifier.Sample(AppearanceVerifier.GridWidth, entry.Height);
        var colours = new float[3 * AppearanceVerifier.GridWidth * entry.Height];
        // The homography is copied inside the timed action, so this figure includes that copy,
        // unlike the alignment times above.
        output.WriteLine($"  colour sampling of {target.Name}: {Summary(repeats, () => AppearanceVerifier.SampleFrame(Frame.Rgb, Frame.Width, Frame.Height, pose.Homography.ToArray(), target.Data.ReferenceWidth, target.Data.ReferenceHeight, sample))}");
        // Needs the sample filled by the timed runs just before, and fills the colours that both
        // scores below read.
        AppearanceVerifier.Gather(sample, entry, colours);
        output.WriteLine($"  colour score {AppearanceVerifier.Score(colours, entry):R}, quick {string.Join(' ', entry.Nearest.Take(3).Select(o => AppearanceVerifier.QuickScore(colours, db.Appearance.Entries[o]).ToString("R", System.Globalization.CultureInfo.InvariantCulture)))}");
        // The quick figure covers one pass over the whole nearest list, not a single comparison.
        output.WriteLine($"  colour score: {Summary(repeats, () => AppearanceVerifier.Score(colours, entry))}, quick score against {entry.Nearest.Length} nearest: {Summary(repeats, () => { foreach (var o in entry.Nearest) AppearanceVerifier.QuickScore(colours, db.Appearance.Entries[o]); })}");
    }

    /// <summary>
    /// The first run counts too, as there is no warm-up here. For an even count the median is the
    /// upper of the middle two: with 4 repeats, the third fastest.
    /// </summary>
    private static string Summary(int repeats, Action run)
    {
        var times = new double[repeats];
        var watch = new Stopwatch();
        for (var i = 0; i < repeats; i++)
        {
            watch.Restart();
            run();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return $"median {times[repeats / 2]:F3} ms, fastest {times[0]:F3} ms";
    }
}
