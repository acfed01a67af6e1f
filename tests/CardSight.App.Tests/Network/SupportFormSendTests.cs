/*
 * Sends the support form from a running app to a loopback HTTP server and checks three results:
 * the request the server got, the answers the callback heard, and the log lines. Start writes
 * services.json before the app launches, so endpoint, key pair and time limit must be chosen
 * there. Send then dispatches the event and steps frames, because the answer is delivered on the
 * stepping thread. App and server are instance fields, and xUnit builds a new instance for each
 * test case, so requests and status do not carry over.
 */
using System.Text.Json;

namespace CardSight.App.Tests;

public sealed class SupportFormSendTests : IDisposable
{
    private const string KeyName = "k0123456789abcdefghijklmnopqrstuvwxyzAB";
    private const string KeyValue = "SECRETvalue0123456789";

    private readonly LoopbackHttpServer server = new("/sup.php");
    /// <summary>
    /// Stays null until Start runs, so Dispose also copes with a test that ends before the app was
    /// started.
    /// </summary>
    private AppHarness? app;

    public void Dispose()
    {
        app?.Dispose();
        server.Dispose();
    }

    private AppHarness Start(string? endpoint, double timeoutSeconds = 30)
    {
        app = new AppHarness(debug: true, beforeStart: h =>
        {
            // The time limit is written in the invariant culture, so 0.5 is stored as "0.5" even
            // on a machine whose decimal sign is a comma.
            var settings = new Dictionary<string, string>
            {
                ["support_mailbox"] = "help@example.com",
                ["support_key_name"] = KeyName,
                ["support_key_value"] = KeyValue,
                ["support_timeout_seconds"] = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            // Null leaves the key out of the file altogether, which gives the "not configured"
            // case.
            if (endpoint != null) settings["support_endpoint"] = endpoint;
            File.WriteAllText(Path.Combine(h.DataDir, "services.json"), JsonSerializer.Serialize(settings));
            h.Platform.ProductName = "Card & Sight Pro";
            h.Platform.Version = "2.1.0";
            h.Platform.DeviceModel = "Test Desk";
        });
        return app;
    }

    /// <summary>Sends and steps frames until the answer comes back; the answers heard, in order.</summary>
    private List<bool> Send(AppHarness h, string email = "ann@example.com", string message = "Hello & bonjour, café")
    {
        var answers = new List<bool>();
        var thread = Environment.CurrentManagedThreadId;
        // The callback collects each answer instead of keeping the last, so a doubled answer shows
        // up as a second entry. The fixed send time makes the time line in the mail predictable.
        var model = new SendEmailModel(email, message, ok =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            answers.Add(ok);
        }) { SentAtUtc = new DateTime(2024, 4, 3, 9, 5, 0, DateTimeKind.Utc) };
        h.Dispatch(EventGlobal.E_SendEmail, model);
        // The exchange runs in real time, so each frame is followed by a 5 ms sleep: 600 rounds
        // allow at least 3 seconds. If no answer comes, the list stays empty and the caller's
        // comparison fails.
        for (var i = 0; i < 600 && answers.Count == 0; i++)
        {
            h.Step();
            Thread.Sleep(5);
        }
        // Five more frames give a repeated answer the chance to arrive; callers compare the whole
        // list, so [true, true] would fail against [true].
        h.Step(5);
        return answers;
    }

    [Fact]
    public void The_form_body_holds_its_four_fields_in_order_with_the_message_escaped_per_utf8_byte()
    {
        var h = Start(server.Address);
        Assert.Equal([true], Send(h));
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/sup.php", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.Equal(request.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Headers["Content-Length"]);
        // Splitting on the ampersand only gives four parts if the message is escaped. The mail
        // text holds two raw ampersands, one typed and one in the product name, which would
        // otherwise make six.
        var fields = request.Text.Split('&');
        Assert.Equal(4, fields.Length);
        Assert.Equal("to=help@example.com", fields[0]);
        // The subject carries a reduced product name: the space, ampersand and space in "Card &
        // Sight Pro" end up as two underscores, and the last space as one. The mail text keeps the
        // name as it is.
        Assert.Equal("subject=Card__Sight_Pro To support QM", fields[1]);
        var mail = "Email was sent from: ann@example.com \n\nMessage:\nHello & bonjour, café \n\n\n\n "
            + "Application Name:Card & Sight Pro \nversion: 2.1.0 \ndevice: Test Desk \nTime and Data:09:05 03 April, 2024";
        Assert.Equal("message=" + Uri.EscapeDataString(mail), fields[2]);
        // The é takes two bytes in UTF-8, C3 and A9, so it must appear as two escapes.
        Assert.Contains("caf%C3%A9", fields[2], StringComparison.Ordinal);
        Assert.Contains("Hello%20%26%20bonjour", fields[2], StringComparison.Ordinal);
        Assert.Equal(KeyName + "=" + KeyValue, fields[3]);
        Assert.Contains("[info] responseFromServer:ok", h.Capture.Lines);
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        // case, server status (or stall), status word in the log
        { "server error", 500, "ProtocolError" },
        { "redirect", 302, "ProtocolError" },
        { "no answer within the time limit", LoopbackHttpServer.Stall, "Timeout" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_exchange_answers_false_once_and_says_why(string name, int status, string kind)
    {
        // The name only labels the case in the test runner's output.
        _ = name;
        server.Status = status;
        // Half a second ends the stalled case well inside the 3 seconds or more that Send waits.
        var h = Start(server.Address, timeoutSeconds: 0.5);
        Assert.Equal([false], Send(h));
        Assert.Contains("[error] WebException Status: " + kind, h.Capture.Lines);
        Assert.DoesNotContain(h.Capture.Lines, l => l.Contains(KeyValue, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_is_not_there_fails_without_naming_its_address()
    {
        var closed = LoopbackHttpServer.ClosedAddress("/sup.php");
        var h = Start(closed);
        Assert.Equal([false], Send(h));
        Assert.Contains("[error] WebException Status: ConnectFailure", h.Capture.Lines);
        Assert.Contains("[error] WebException Message: the connection could not be made", h.Capture.Lines);
        // The port number serves as the trace of the address. Only error lines are searched, so
        // lines of other levels may still hold it.
        var port = new Uri(closed).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.DoesNotContain(h.Capture.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(port, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both rows are refused before an exchange, yet the sender still hears false through the same
    /// callback, so a caller need not handle a bad configuration separately.
    /// </summary>
    [Theory]
    [InlineData(null, "support endpoint is not configured")]
    [InlineData("http://example.com/sup.php", "support endpoint is not an https address (plain http only to this machine)")]
    public void Without_a_usable_endpoint_nothing_is_sent_and_the_answer_is_false(string? endpoint, string error)
    {
        var h = Start(endpoint);
        Assert.Equal([false], Send(h));
        Assert.Contains("[error] " + error, h.Capture.Lines);
        Assert.Empty(server.Requests);
    }
}
