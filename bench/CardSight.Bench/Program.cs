using BenchmarkDotNet.Running;

namespace CardSight.Bench;

/// <summary>Runs the benchmarks: `dotnet run -c Release --project bench/CardSight.Bench -- --filter '*'` (or `-- jitter` for the content stillness figures).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A measurement of stillness rather than speed: it runs the application itself and prints its figures.
        if (args.Length > 0 && args[0] == "jitter") return Content.JitterMeasurement.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
