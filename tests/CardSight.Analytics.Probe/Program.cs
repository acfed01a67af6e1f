using System.Globalization;

namespace CardSight.Analytics.Probe;

/// <summary>
/// Logs events into an outbox and then waits to be killed, so a test can check what a killed process
/// leaves behind. Arguments: outbox folder, number of events. Prints "logged N" once every Log call
/// has returned, then never exits by itself.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: probe <outbox folder> <event count>");
            return 2;
        }

        using var client = new AnalyticsClient(new AnalyticsOptions(args[0]));
        var status = client.CheckAndFixDependenciesAsync().GetAwaiter().GetResult();
        if (status != AnalyticsStatus.Available)
        {
            Console.Error.WriteLine("analytics status " + status);
            return 1;
        }

        for (var i = 0; i < count; i++)
        {
            client.LogEvent("probe_event", [new AnalyticsParameter("index", i), new AnalyticsParameter("label", "event " + i.ToString(CultureInfo.InvariantCulture))]);
        }
        Console.Out.WriteLine("logged " + count.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
