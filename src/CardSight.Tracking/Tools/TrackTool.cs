/*
 * Runs the card tracker over one still picture, or over frames from a camera source, and writes
 * JSON lines to one writer while warnings and errors go to another. The options are checked first;
 * then the target database and the tracker are set up, and each frame passes through the tracker
 * and on to Print. Print feeds the run's Stats and remembers each card's last corners, so both
 * must live as long as the run. When the frames end, the totals are written as one last JSON line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tools;

/// <summary>
/// Runs the tracker on a camera or a still picture and prints one JSON line per event and per tracked card and
/// frame, then a summary line with the detection and tracking times. For measuring and for support.
/// </summary>
public static class TrackTool
{
    /// <summary>
    /// Returns 0 after a completed run, 2 for an option out of range and 1 for the failures caught
    /// below; other exceptions, such as those for null arguments, reach the caller. Cancelling is
    /// no failure: the loop stops before its next read, the summary is still written and the result
    /// is 0.
    /// </summary>
    public static int Run(TrackOptions options, TextWriter output, TextWriter error, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // A null Frames does not match this pattern, so it passes as "no limit"; 0 and -5 are
        // refused.
        if (options.Frames is <= 0)
        {
            error.WriteLine("error: --frames must be a positive number");
            return 2;
        }
        // A lens sees more than nothing and less than a half-sphere; NaN passes no comparison.
        if (!(options.FieldOfViewDegrees >= MinFieldOfView && options.FieldOfViewDegrees <= MaxFieldOfView))
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"error: --fov must be between {MinFieldOfView} and {MaxFieldOfView} degrees, not {options.FieldOfViewDegrees}"));
            return 2;
        }
        try
        {
            using var db = TargetDatabase.LoadDirectory(options.TargetsDirectory);
            // Skipped targets do not stop the run, and they are reported on the error writer so
            // that the output stays pure JSON lines.
            foreach (var skipped in db.Skipped) error.WriteLine("warning: target left out: " + skipped);
            using var tracker = new CardTracker(db, new TrackerOptions { FieldOfViewDegrees = options.FieldOfViewDegrees });
            var stats = new Stats();
            // Corners from the latest pose printed for each card name, carried from frame to frame
            // so that a lost event can say where the card was last seen.
            var lastCorners = new Dictionary<string, IReadOnlyList<Vector2>>(StringComparer.Ordinal);
            if (options.Image != null)
            {
                var frame = LoadStill(options.Image);
                Print(output, tracker.Process(frame), stats, lastCorners);
            }
            else
            {
                using var source = FrameSources.Open(options.Camera, options.CardsDirectory, pacedFiles: false);
                error.WriteLine($"tracking {db.Count} targets on {source.Description}, {source.Width}x{source.Height}");
                // Null for any other kind of source, which makes the end-of-file test in the loop
                // false for it.
                var file = source as VideoFileSource;
                for (var n = 0; (options.Frames == null || n < options.Frames) && !cancel.IsCancellationRequested; n++)
                {
                    // The read comes before the loop test because only reading moves a file past
                    // its end. The frame that comes with the restart is dropped, so it is neither
                    // printed nor counted.
                    var frame = source.Read();
                    // The file source starts again at its end; a run on a file ends there unless asked to loop.
                    if (file is { Loops: > 0 } && !options.Loop) break;
                    Print(output, tracker.Process(frame), stats, lastCorners);
                }
            }
            output.WriteLine(stats.Summary());
            return 0;
        }
        catch (Exception e) when (e is TargetDataException or FrameSourceException)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is OpenCVException or IOException or UnauthorizedAccessException)
        {
            // Line breaks in the message become spaces, keeping the error on one line.
            error.WriteLine("error: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
    }

    private const double MinFieldOfView = 1;
    private const double MaxFieldOfView = 179;

    private static CameraFrame LoadStill(string path)
    {
        using var bgr = PictureFile.Decode(path, ImreadModes.Color);
        using var rgb = new Mat();
        return OpenCvFrames.ToFrame(bgr, rgb, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// Events must be handled before the poses: the pose loop overwrites the remembered corners,
    /// and a lost event needs those of an earlier frame.
    /// </summary>
    private static void Print(TextWriter output, TrackingResult r, Stats stats, Dictionary<string, IReadOnlyList<Vector2>> lastCorners)
    {
        stats.Add(r);
        // Lost events come first in a frame's list; a card lost and found again in the same frame (a cut in a
        // video) reports where it was lost, then where it was found.
        foreach (var e in r.Events)
        {
            IReadOnlyList<Vector2>? corners;
            if (e.Kind == TrackingEventKind.Lost)
            {
                // Null when no pose was remembered under this name; the line then has no corners.
                corners = lastCorners.TryGetValue(e.Name, out var last) ? last : null;
                lastCorners.Remove(e.Name);
            }
            else
            {
                corners = r.Poses.FirstOrDefault(p => p.Name == e.Name)?.Corners;
            }
            output.WriteLine(Line(r.Frame.Index, e.Kind == TrackingEventKind.Found ? "found" : "lost", e.Name, corners, r.TotalMilliseconds));
        }
        foreach (var p in r.Poses)
        {
            output.WriteLine(Line(r.Frame.Index, "pose", p.Name, p.Corners, r.TotalMilliseconds));
            lastCorners[p.Name] = p.Corners;
        }
    }

    /// <summary>
    /// Null corners leave the property out instead of writing an empty array. Coordinates and
    /// milliseconds are rounded to two decimals, so 12.3456 is written as 12.35.
    /// </summary>
    internal static string Line(long frame, string kind, string target, IReadOnlyList<Vector2>? corners, double ms)
    {
        var buffer = new MemoryStream();
        // The writer holds text back until it is disposed, so this block has to close before the
        // buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteString("event", kind);
            w.WriteString("target", target);
            if (corners != null)
            {
                w.WriteStartArray("corners");
                foreach (var c in corners)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(Math.Round(c.X, 2));
                    w.WriteNumberValue(Math.Round(c.Y, 2));
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("ms", Math.Round(ms, 2));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private sealed class Stats
    {
        /// <summary>
        /// Holds times only for frames in which detection ran, while the tracking list takes only
        /// frames with at least one pose. Each mean therefore covers its own frames, and both
        /// counts can be below the run's total.
        /// </summary>
        private readonly List<double> detection = [];
        private readonly List<double> tracking = [];
        private int frames;
        private int found;
        private int lost;

        public void Add(TrackingResult r)
        {
            frames++;
            if (r.DetectionRan) detection.Add(r.DetectionMilliseconds);
            if (r.Poses.Count > 0) tracking.Add(r.TrackingMilliseconds);
            foreach (var e in r.Events)
            {
                if (e.Kind == TrackingEventKind.Found) found++;
                else lost++;
            }
        }

        public string Summary()
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteStartObject("summary");
                w.WriteNumber("frames", frames);
                w.WriteNumber("found", found);
                w.WriteNumber("lost", lost);
                Times(w, "detection", detection);
                Times(w, "tracking", tracking);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static void Times(Utf8JsonWriter w, string name, List<double> ms)
        {
            w.WriteStartObject(name);
            w.WriteNumber("frames", ms.Count);
            // Average throws on an empty list, so a run without such frames reports 0.
            w.WriteNumber("mean_ms", ms.Count == 0 ? 0 : Math.Round(ms.Average(), 3));
            w.WriteNumber("p99_ms", Math.Round(Percentile(ms, 0.99), 3));
            w.WriteEndObject();
        }

        /// <summary>
        /// Nearest-rank percentile: the result is a measured value, not an interpolated one. With
        /// 50 values, 0.99 × 50 = 49.5 rounds up to 50, giving index 49, the largest; with 150
        /// values, 148.5 gives index 148, the second largest.
        /// </summary>
        private static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0) return 0;
            var sorted = values.Order().ToArray();
            var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
            return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
        }
    }
}
