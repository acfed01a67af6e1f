using BenchmarkDotNet.Running;

namespace CardSight.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/CardSight.Bench -- --filter '*'`; `-- jitter`
/// prints the content stillness figures, `-- thousand`, `-- evaluate [DIR]` and `-- falsefound [DIR]` the
/// thousand-target figures, the evaluation on photographs and the false-found rate.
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
            case ["thousand", ..]:
                Tracking.ThousandTargets.Run(Console.Out);
                return 0;
            case ["falsefound", .. var photographs]:
                Tracking.FalseFound.Run(Console.Out, photographs.Length > 0 ? photographs[0] : null);
                return 0;
            case ["evaluate", .. var rest]:
                Tracking.PlanarEvaluation.Run(Console.Out, rest.Length > 0 ? rest[0] : null);
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
