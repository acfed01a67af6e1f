/*
 * Measures how the tracker scales by taking one list of targets through build, disk, load and
 * detection, writing a line of figures after each stage. The targets built first are written to a
 * temporary folder and loaded back as the large database, while the first 30 go straight into a
 * small one for comparison. Both are timed on the same frame, then one tracker over the large
 * database is tried on a simulated desk for each sampled target. The order matters: OpenCV is
 * limited to one thread only after build and load have been timed.
 */
using System.Diagnostics;
using System.Numerics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// One database of a thousand targets (the printed cards and generated pictures): build and load times, memory
/// per target, detection time at 640×480 against 30 targets, and whether the right target is found for a sample
/// of 200 of them. Run with `dotnet run -c Release --project bench/CardSight.Bench -- thousand`; on one core for
/// detection, as the budget is stated.
/// </summary>
public static class ThousandTargets
{
    public static void Run(TextWriter output, int count = 1000, int sample = 200)
    {
        var clock = Stopwatch.StartNew();
        var targets = BenchTargets.Targets(count);
        var kept = BenchTargets.GeneratedKept;
        // Core-milliseconds count every core as busy throughout: 10 s on 8 cores for 1000 targets
        // prints 80.
        output.WriteLine($"build: {count} targets in {clock.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores ({clock.Elapsed.TotalMilliseconds * Environment.ProcessorCount / count:F0} core-ms per target)"
            + (kept > 0 ? $"; {kept} of them read from an earlier run's (delete {Path.Combine(Path.GetTempPath(), "cardsight-bench-targets")} to time the build)" : string.Empty));

        var dir = Directory.CreateTempSubdirectory("thousand-").FullName;
        try
        {
            foreach (var t in targets) TargetDataFile.Write(Path.Combine(dir, t.Name + TargetDataFile.Extension), t);
            var bytes = Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length);
            // Garbage left from building is cleared first, so that it does not lower the
            // difference. The targets list is used again below, so it stays alive in both readings
            // and cancels out.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetTotalMemory(true);
            clock.Restart();
            using var db = TargetDatabase.LoadDirectory(dir);
            var load = clock.Elapsed;
            var after = GC.GetTotalMemory(true);
            output.WriteLine($"load: {db.Count} files ({bytes / (double)db.Count / 1024:F0} KiB each) in {load.TotalSeconds:F2} s; managed memory {(after - before) / (double)db.Count / 1024:F0} KiB per target (plus the native reference pyramids)");

            Cv2.SetNumThreads(1);
            using var small = new TargetDatabase(targets.Take(30));
            var frame = BenchTargets.Frames([targets[0].Name], 640, 480, 2)[0];
            output.WriteLine($"detection at 640x480, one card in view: {DetectionMs(small, frame):F2} ms with 30 targets, {DetectionMs(db, frame):F2} ms with {db.Count}");

            // The fixed seed shuffles the indexes the same way each run, keeping results
            // comparable.
            var rnd = new Random(7);
            var chosen = Enumerable.Range(0, count).OrderBy(_ => rnd.Next()).Take(sample).ToList();
            int right = 0, wrong = 0, none = 0;
            using var tracker = new CardTracker(db);
            foreach (var i in chosen)
            {
                using var picture = i < 21 ? BenchTargets.Picture(targets[i].Name) : BenchTargets.GeneratedPicture(i);
                // Angles and camera vary with the index alone, so a target meets the same view
                // each run: i = 47 gives 2, 22 and 47.
                using var desk = new SimulatedDesk(
                    [new SimulatedCard(targets[i].Name, picture.Clone(), new CardPlacement(Vector2.Zero, (i % 30) - 15))],
                    new SimulatedDeskOptions { Seed = i, CameraPath = _ => new DeskCamera(new Vector2(3, -2), 260, 15 + (i % 20), i % 90, 0) });
                tracker.Reset();
                var result = tracker.Process(desk.Read());
                // A single pose under another name counts as wrong, even when the right card was
                // found too.
                if (result.Poses.Count == 0) none++;
                else if (result.Poses.All(p => p.Name == targets[i].Name)) right++;
                else wrong++;
            }
            output.WriteLine($"sample of {sample}: {right} found as themselves, {wrong} reported as another target, {none} not found in the first frame");
        }
        finally
        {
            // The database and trackers are disposed on leaving the try block, before their folder
            // goes.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double DetectionMs(TargetDatabase db, CameraFrame frame)
    {
        using var tracker = new CardTracker(db);
        for (var i = 0; i < 5; i++)
        {
            // Without the reset, later runs would follow the card already found instead of
            // searching from nothing.
            tracker.Reset();
            tracker.Process(frame);
        }
        var clock = Stopwatch.StartNew();
        const int Runs = 40;
        for (var i = 0; i < Runs; i++)
        {
            tracker.Reset();
            tracker.Process(frame);
        }
        return clock.Elapsed.TotalMilliseconds / Runs;
    }
}
