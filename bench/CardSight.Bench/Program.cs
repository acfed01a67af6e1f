using BenchmarkDotNet.Running;

namespace CardSight.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/CardSight.Bench -- --filter '*'`; `-- jitter`
/// prints the content stillness figures, `-- thousand`, `-- evaluate [DIR] [--only NAME]` and `-- falsefound [DIR]
/// [--features KIND]` the thousand-target figures, the evaluation on photographs and the false-found rate.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Measurements that are runs over data sets or of the application itself print their own figures.
        switch (args)
        {
            case ["jitter", .. var cards]:
                return Content.JitterMeasurement.Run(cards);
            case ["detectloop", .. var rest]:
                Tracking.DetectionLoop.Run(Console.Out, rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 30, rest.Length > 1 ? int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
                return 0;
            case ["thousand", ..]:
                Tracking.ThousandTargets.Run(Console.Out);
                return 0;
            case ["falsefound", .. var rest]:
                {
                    var at = Array.IndexOf(rest, "--features");
                    var features = at >= 0 && at + 1 < rest.Length ? Enum.Parse<CardSight.Tracking.Vision.FeatureKind>(rest[at + 1], ignoreCase: true) : CardSight.Tracking.Vision.FeatureKind.Orb;
                    var dir = rest.Length > 0 && !rest[0].StartsWith("--", StringComparison.Ordinal) ? rest[0] : null;
                    Tracking.FalseFound.Run(Console.Out, dir, features);
                }
                return 0;
            case ["evaluate", .. var rest]:
                {
                    // evaluate [DIR] [--only TEXT]: TEXT picks the methods by name ("akaze", "naive", "detection").
                    var only = Array.IndexOf(rest, "--only") is var at and >= 0 && at + 1 < rest.Length ? rest[at + 1] : null;
                    var dir = rest.Length > 0 && !rest[0].StartsWith("--", StringComparison.Ordinal) ? rest[0] : null;
                    Tracking.PlanarEvaluation.Run(Console.Out, dir, only);
                }
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
