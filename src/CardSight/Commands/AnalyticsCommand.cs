using System.CommandLine;
using CardSight.Analytics;

namespace CardSight.Commands;

/// <summary>`cardsight analytics list`: the events still waiting in the outbox of a data folder, for support and tests.</summary>
public static class AnalyticsCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "persistent data folder; the outbox is its \"state\" folder (default: $XDG_STATE_HOME/cardsight)", Recursive = true };
        var analytics = new Command("analytics", "inspect the analytics outbox");
        analytics.Options.Add(dataDir);

        var list = new Command("list", "print every waiting event, oldest first: name, parameters (JSON), UTC time, tab-separated");
        list.SetAction(r =>
        {
            var folder = DataFolders.State(r.GetValue(dataDir));
            IReadOnlyList<AnalyticsEvent>? events;
            IReadOnlyList<string> unreadable;
            try
            {
                events = AnalyticsOutbox.ReadFolder(folder, out unreadable);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            if (events == null)
            {
                // Nothing was ever logged there; not an error, but say where we looked.
                Console.Error.WriteLine($"no analytics outbox in {folder}");
                return 0;
            }
            foreach (var e in events)
                Console.Out.WriteLine(e.ToSupportLine());
            if (unreadable.Count == 0)
                return 0;
            // The listing is incomplete: one line says so, naming the first row that failed.
            Console.Error.WriteLine(unreadable.Count == 1
                ? $"1 row of the outbox was skipped: {unreadable[0]}"
                : $"{unreadable.Count} rows of the outbox were skipped, the first: {unreadable[0]}");
            return 1;
        });

        analytics.Subcommands.Add(list);
        return analytics;
    }
}
