using BenchmarkDotNet.Running;

namespace CardSight.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/CardSight.Bench -- --filter '*'`; `-- thousand`,
/// `-- evaluate [DIR]` and `-- falsefound [DIR]` print the thousand-target figures, the evaluation on photographs
/// and the false-found rate.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // Measurements that are runs over data sets rather than timed methods print their own figures.
        if (args is ["thousand", ..])
        {
            Tracking.ThousandTargets.Run(Console.Out);
            return;
        }
        if (args is ["falsefound", .. var photographs])
        {
            Tracking.FalseFound.Run(Console.Out, photographs.Length > 0 ? photographs[0] : null);
            return;
        }
        if (args is ["evaluate", .. var rest])
        {
            Tracking.PlanarEvaluation.Run(Console.Out, rest.Length > 0 ? rest[0] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
