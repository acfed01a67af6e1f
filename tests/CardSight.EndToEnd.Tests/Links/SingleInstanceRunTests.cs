/*
 * Starts real application processes that share one temporary home through the XDG variables, and
 * checks how a second window run behaves while a first is running. Start launches a run and
 * gathers its two output streams into one buffer, which WaitFor polls for a line that marks
 * progress. Configure must come before the first Start, because it writes the service address and
 * preference that the run will find. Dispose ends the processes and then removes the home.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace CardSight.EndToEnd.Tests;

/// <summary>Window runs on the default data folder of a user: one runs, a second hands over and leaves.</summary>
public sealed class SingleInstanceRunTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("cardsight-user-").FullName;
    private readonly List<Process> started = [];

    public void Dispose()
    {
        foreach (var p in started)
        {
            // A window run does not end by itself, so it is killed with its children and waited
            // for before the home it uses is deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            p.Dispose();
        }
        Directory.Delete(home, true);
    }

    private sealed record Run(Process Process, StringBuilder Output)
    {
        public string Text
        {
            get
            {
                // The output handlers append on other threads, so reading takes the same lock as
                // they do.
                lock (Output) return Output.ToString();
            }
        }
    }

    private Run Start(params string[] args)
    {
        var psi = Cli.StartInfo(args);
        psi.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        // No --data-dir is passed: runs meet on the default folder, which these variables move
        // under the temporary home, away from the real user's data.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        var runtime = Path.Combine(home, "runtime");
        Directory.CreateDirectory(runtime);
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        var p = Process.Start(psi)!;
        started.Add(p);
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // The handlers are attached before reading begins, so no early line is missed.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Run(p, output);
    }

    private static void WaitFor(Run run, string text, TimeSpan within)
    {
        var end = DateTime.UtcNow + within;
        while (!run.Text.Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < end, $"waited for \"{text}\"; the run printed:\n{run.Text}");
            // The text is looked up again after HasExited, since a run may print it and end
            // between the loop's check and this one; that counts as success.
            Assert.False(run.Process.HasExited && !run.Text.Contains(text, StringComparison.Ordinal), $"the run ended before \"{text}\":\n{run.Text}");
            Thread.Sleep(50);
        }
    }

    private void Configure(string claimAddress)
    {
        // Has to be the folder that runs from Start use by default: cardsight under their
        // XDG_DATA_HOME.
        var data = Path.Combine(home, "data", "cardsight");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "services.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["claim_address"] = claimAddress }));
        // A returning user: a first run's intro would pause scanning, and the run waits for a card.
        Assert.Equal(0, Cli.Run("prefs", "--data-dir", data, "set", "Help_6", "1", "--type", "int").ExitCode);
    }

    [DisplayFact]
    public void A_second_window_hands_its_link_to_the_first_which_claims_it()
    {
        using var server = new LoopbackHttpServer("/api/achievements/obtain") { Body = "{\"message\":\"achievement unlocked\",\"user\":\"A\"}" };
        Configure(server.Address);
        var first = Start();
        // The first screens have been created: the window runs and its deep-link manager listens.
        WaitFor(first, "InstantiateResoursePrefabCommand End", TimeSpan.FromSeconds(60));

        // Same home as the first run, so this process finds that window, passes the link on and
        // should end by itself with exit code 0.
        var forwarded = Start("--deeplink", "cardsight://claim?A&B&C");
        Assert.True(forwarded.Process.WaitForExit(TimeSpan.FromSeconds(20)), forwarded.Text);
        Assert.Equal(0, forwarded.Process.ExitCode);
        Assert.Contains("Handed the link to the CardSight window already running", forwarded.Text, StringComparison.Ordinal);

        WaitFor(first, "Deep link from another instance: cardsight://claim?A&B&C", TimeSpan.FromSeconds(10));
        // The log line can appear before the claim reaches the server, so the request gets ten
        // more seconds.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (server.Bodies.Count == 0 && DateTime.UtcNow < end) Thread.Sleep(50);
        // The link's parts are reordered in the claim: from A&B&C, A becomes profileid, B
        // promoid_ppid and C uuid. Single also fails if the link is claimed twice.
        Assert.Equal("{\"uuid\": \"C\", \"profileid\": \"A\", \"promoid_ppid\": \"B\"}", Assert.Single(server.Bodies));
        Assert.False(first.Process.HasExited);
    }

    [DisplayFact]
    public void Two_windows_started_at_once_end_with_one_running_and_a_demo_beside_it_runs_on()
    {
        var a = Start();
        var b = Start();
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!a.Process.HasExited && !b.Process.HasExited && DateTime.UtcNow < end) Thread.Sleep(100);
        // Either run may win. If neither has left, b is taken as the leaver and the next assertion
        // fails; if both have left, the check on the one that stayed fails.
        var (left, stayed) = a.Process.HasExited ? (a, b) : (b, a);
        Assert.True(left.Process.HasExited, "neither window left within a minute");
        Assert.Equal(0, left.Process.ExitCode);
        Assert.Contains("CardSight is already running; asked its window to come forward", left.Text, StringComparison.Ordinal);
        // Gives the remaining window half a second in which a wrong exit would show.
        Thread.Sleep(500);
        Assert.False(stayed.Process.HasExited, stayed.Text);

        // Shares the home with the running window, yet must run its 20 frames and exit with 0
        // without handing over.
        var demo = Start("--headless", "--frames", "20");
        Assert.True(demo.Process.WaitForExit(TimeSpan.FromSeconds(60)), demo.Text);
        Assert.Equal(0, demo.Process.ExitCode);
        Assert.DoesNotContain("already running", demo.Text, StringComparison.Ordinal);
    }
}
