/*
 * Runs the program with an analytics endpoint in its environment and checks what becomes of the
 * recorded events: uploaded and removed, kept after a failed upload, or kept because the endpoint
 * is refused. RunWithEndpoint waits for the program to end before Outbox lists what is left in the
 * same data folder, so the list shows the state after the last upload attempt.
 */
using System.Diagnostics;
using System.Text;

namespace CardSight.EndToEnd.Tests;

public sealed class UploadRunTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-upload-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// The endpoint is set for this child only, not for the test process. Standard error is drained
    /// but not kept, so the result's error text is empty and failure messages show the standard
    /// output.
    /// </summary>
    private static Cli.Result RunWithEndpoint(string endpoint, params string[] args)
    {
        var psi = Cli.StartInfo(args);
        psi.Environment["CARDSIGHT_ANALYTICS_ENDPOINT"] = endpoint;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("cardsight did not finish");
        }
        // The wait with a timeout can return before the last output events are delivered; this one
        // also waits for the end of the redirected streams, so no line is missing from the result.
        p.WaitForExit();
        return new Cli.Result(p.ExitCode, output.ToString(), string.Empty);
    }

    private string[] Outbox() => Cli.Run("analytics", "list", "--data-dir", data).Lines;

    [Fact]
    public void With_a_configured_endpoint_the_start_up_events_are_uploaded_once_and_leave_the_outbox()
    {
        using var collector = new LoopbackCollector();

        // Five seconds: the uploader gathers a batch for one second after the first event.
        var r = RunWithEndpoint(collector.Endpoint.ToString(), "--headless", "--frames", "150", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.Out);
        // The start-up's screen view and the AR screen's.
        Assert.Equal(2, collector.Batches.SelectMany(b => b.Events).Count(e => e.Name == "screen_view"));
        // An accepted event leaves the outbox, so nothing remains for a later run to send again.
        Assert.Empty(Outbox());
    }

    [Fact]
    public void A_collector_that_answers_500_leaves_the_events_in_the_outbox_for_the_next_run()
    {
        using var collector = new LoopbackCollector { Mode = 500 };

        var r = RunWithEndpoint(collector.Endpoint.ToString(), "--headless", "--frames", "150", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.Out);
        Assert.NotEmpty(collector.Batches);
        Assert.Contains(r.Lines, l => l.StartsWith("[warning] Analytics upload of ", StringComparison.Ordinal) && l.Contains(" events failed (HTTP 500)", StringComparison.Ordinal));
        // Both screen views are still there once each: the failed upload neither dropped nor
        // doubled them.
        Assert.Equal(2, Outbox().Count(l => l.StartsWith("screen_view\t", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_endpoint_in_plain_http_to_another_machine_is_refused_with_an_error_and_events_stay_recorded()
    {
        var r = RunWithEndpoint("http://collector.example/events", "--headless", "--frames", "30", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.Out);
        Assert.Contains(r.Lines, l => l.StartsWith("[error] Analytics endpoint from CARDSIGHT_ANALYTICS_ENDPOINT uses plain http", StringComparison.Ordinal));
        // The refusal concerns the upload alone: start-up goes on to the SDK's answer and the run
        // exits with 0.
        Assert.Contains("[info] Firebase is inited", r.Lines);
        Assert.Contains(Outbox(), l => l.StartsWith("screen_view\t", StringComparison.Ordinal));
    }
}
