using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardSight.App;
using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight.Bench.Content;

/// <summary>
/// How still a content stands on a still card: the application runs headless on the simulated desk (one
/// card, the camera held still), at the real frame pace so that tracking keeps its real relation to the
/// frames, and the card's raw tracked place and its content's smoothed place are followed on a 540×960
/// screen. Run with `dotnet run -c Release --project bench/CardSight.Bench -- jitter [card] [frames]`.
/// </summary>
public static class JitterMeasurement
{
    public static int Run(string[] args)
    {
        var card = args.Length > 0 ? args[0] : "robot";
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 240;
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "CardSight.slnx"))) repo = repo.Parent;
        if (repo == null) throw new InvalidOperationException("run inside the repository");
        var work = Directory.CreateTempSubdirectory("cardsight-jitter-").FullName;
        var cards = Path.Combine(work, "cards");
        Directory.CreateDirectory(cards);
        File.Copy(Path.Combine(repo.FullName, "assets", "Cards", card + ".png"), Path.Combine(cards, card + ".png"));
        Environment.SetEnvironmentVariable(AssetFolders.CardsVariable, cards);
        Log.ConsoleWriter = null;
        var input = new VirtualInput();
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                DataPath = Path.Combine(work, "data"),
                ResourceRoot = Path.Combine(repo.FullName, "assets", "Resources"),
                Platform = new HeadlessPlatform(Path.Combine(work, "data")),
                FrameDelta = null,
                Clock = new StopwatchClock(),
                Input = input,
            });
            // A returning user: a first run's intro pauses scanning until its help has been read.
            Settings.SetInt("Help_6", 1);
            FirstScene.Create();
            var raw = new List<Vector2>();
            var smooth = new List<Vector2>();
            var watch = Stopwatch.StartNew();
            var frame = 0;
            var settled = -1;
            while (raw.Count < frames && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                var due = TimeSpan.FromSeconds(frame / 30.0);
                var wait = due - watch.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                host.Step();
                frame++;
                var root = EngineObject.FindObjectOfType<ARContentRoot>();
                var cam = Camera.Main;
                if (root == null || cam == null || root.Transform.Parent == null) continue;
                // The desk's camera is held still once the card is tracked; a second later the entrance is
                // over and the root has caught up with the still card.
                if (settled < 0)
                {
                    input.KeyPress(Key.F7);
                    settled = frame + 30;
                }
                if (frame < settled) continue;
                var r = cam.WorldToScreenPoint(root.Transform.Parent.Position);
                var s = cam.WorldToScreenPoint(root.Transform.Position);
                raw.Add(new Vector2(r.X, r.Y));
                smooth.Add(new Vector2(s.X, s.Y));
            }
            if (raw.Count == 0)
            {
                Console.Error.WriteLine($"the {card} card was not recognised within a minute");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {host.Screen.Width}x{host.Screen.Height}, {raw.Count} frames of a still {card} card"));
            Report("card (tracker pose)", raw);
            Report("content (smoothed) ", smooth);
            return 0;
        }
        finally
        {
            TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(3));
            Directory.Delete(work, true);
        }
    }

    private static void Report(string what, List<Vector2> points)
    {
        var mean = Vector2.Zero;
        foreach (var p in points) mean += p;
        mean /= points.Count;
        double sq = 0, max = 0, step = 0;
        for (var i = 0; i < points.Count; i++)
        {
            var d = Vector2.Distance(points[i], mean);
            sq += d * d;
            max = Math.Max(max, d);
            if (i > 0) step += Vector2.Distance(points[i], points[i - 1]);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: rms {Math.Sqrt(sq / points.Count):0.000} px about its mean, max {max:0.000} px, mean frame-to-frame step {step / Math.Max(1, points.Count - 1):0.000} px"));
    }
}
