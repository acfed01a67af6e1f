/*
 * Drives the support form in a real windowed run by a script of taps and typed text, then judges
 * the run by its exit code, its output and what the local server received. Run writes the service
 * settings and the script, starts the application on the settings screen and returns its collected
 * output. The scene dump printed by the run shows which screens were open at the end, and the
 * tests look for their names at the start of lines.
 */
using System.Text.Json;

namespace CardSight.EndToEnd.Tests;

/// <summary>The support form as a user reaches it: settings, support, typing, send; with the server up and down.</summary>
public sealed class SupportFormRunTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-support-").FullName;
    private readonly string script = Path.GetTempFileName();

    public void Dispose()
    {
        Directory.Delete(data, true);
        File.Delete(script);
    }

    // Window pixels at 540x960: the attention notice's button, settings' support button, the two fields, send,
    // and the failure screen's button.
    private const string Typing = """
        at 45 tap 270 624
        at 80 tap 270 385
        at 110 tap 270 232
        at 112 type ann@example.com
        at 120 tap 270 400
        at 122 type Hello support team
        at 135 tap 270 600
        """;

    private Cli.Result Run(string endpoint, string more)
    {
        // Read by the run from its data folder, so it has to be written before the process starts.
        File.WriteAllText(Path.Combine(data, "services.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["support_endpoint"] = endpoint,
            ["support_mailbox"] = "help@example.com",
            ["support_key_name"] = "key",
            ["support_key_value"] = "not-in-any-log",
        }));
        // The shared steps end with the tap on send; the caller's steps follow and must include
        // quit, or the run lasts until the two-minute limit.
        File.WriteAllText(script, Typing + "\n" + more + "\n");
        var psi = Cli.StartInfo("--data-dir", data, "--open", "Prefabs/UI/UISettings", "--script", script, "--dump-scene");
        psi.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read while the process runs; otherwise a full pipe could block it and
        // the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the scripted run did not end");
        return new Cli.Result(p.ExitCode, output.Result, error.Result);
    }

    [DisplayFact]
    public void A_message_sent_to_a_server_that_answers_shows_the_sent_screen()
    {
        using var server = new LoopbackHttpServer("/sup.php") { Body = "ok" };
        var run = Run(server.Address, "at 200 quit");
        Assert.Equal(0, run.ExitCode);
        var body = Assert.Single(server.Bodies);
        // Only the message is percent-encoded: its "from: ann@" arrives as from%3A%20ann%40, while
        // the recipient and subject keep their plain characters.
        Assert.StartsWith("to=help@example.com&subject=CardSight To support QM&message=Email%20was%20sent%20from%3A%20ann%40example.com", body, StringComparison.Ordinal);
        Assert.Contains(run.Lines, l => l.StartsWith("UIEmailSended ", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.StartsWith("UISettings ", StringComparison.Ordinal));
        // The trailing space matters: without it the prefix would also match the UIEmailSended
        // line expected above.
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("UIEmail ", StringComparison.Ordinal));
        Assert.DoesNotContain("not-in-any-log", run.Out, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void With_the_server_down_the_failed_screen_closes_back_to_the_form()
    {
        // The extra tap presses the failure screen's button, so the dump should show the form
        // again and no failure screen.
        var run = Run(LoopbackHttpServer.ClosedAddress("/sup.php"), "at 175 tap 270 609\nat 215 quit");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("[error] WebException Status: ConnectFailure", run.Lines);
        Assert.Contains(run.Lines, l => l.StartsWith("UIEmail ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("UIEmailFail ", StringComparison.Ordinal));
    }
}
