/*
 * Tests how a claim link becomes a JSON post, and how the reply is judged, against an HTTP server
 * on this machine. Start writes the service settings and the launch address before the application
 * begins; links are then raised through the platform, and StepUntil steps frames until the post or
 * the verdict has arrived. Results are read from the server's request list, the manager's
 * diagnostic text and approval flag, and the captured log. The closing tests cover the single
 * manager, the debug switch and the partner button's fallback to the store.
 */
using System.Text;
using System.Text.Json;
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class DeepLinkTests : IDisposable
{
    private readonly LoopbackHttpServer server = new("/api/achievements/obtain");
    /// <summary>
    /// Stays null until a test calls Start, which is why Dispose allows for null.
    /// </summary>
    private AppHarness? app;

    public void Dispose()
    {
        app?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// A null address leaves the setting out of the file altogether. The step at the end runs the
    /// first frame, so Manager finds its instance afterwards.
    /// </summary>
    private AppHarness Start(string? claimAddress, string launchUrl = "")
    {
        app = new AppHarness(debug: true, beforeStart: h =>
        {
            var settings = new Dictionary<string, string>();
            if (claimAddress != null) settings["claim_address"] = claimAddress;
            File.WriteAllText(Path.Combine(h.DataDir, "services.json"), JsonSerializer.Serialize(settings));
            h.Platform.AbsoluteUrl = launchUrl;
        });
        app.Step();
        return app;
    }

    /// <summary>The one manager, made with the first scene.</summary>
    private static ProcessDeepLinkMngr Manager() => ProcessDeepLinkMngr.Instance ?? throw new InvalidOperationException("no deep-link manager");

    private void StepUntil(Func<bool> done)
    {
        // Real time, not a count of frames: on a machine busy with other test runs the post may wait seconds
        // for a core. The callers assert what happened, so running out of time only ends the wait.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            app!.Step();
            // Hands the processor to the server and the request between frames.
            Thread.Sleep(5);
        }
        // Runs after a timeout too, and lets work that follows the awaited condition finish before
        // the caller asserts.
        app!.Step(2);
    }

    /// <summary>
    /// The text after the question mark is cut at each &amp; and read by position: first profileid,
    /// then promoid_ppid, then uuid, although the document puts uuid first. So "p=1&amp;q=2" fills
    /// two fields with whole pieces and leaves the uuid as it was, which is empty for a first link.
    /// </summary>
    public static TheoryData<string, string[], string> Links => new()
    {
        // the links in order, the document of the last one
        { "A&B&C", ["cardsight://claim?A&B&C"], """{"uuid": "C", "profileid": "A", "promoid_ppid": "B"}""" },
        { "names are pieces, the uuid stays the last one's", ["cardsight://claim?p=1&q=2"], """{"uuid": "", "profileid": "p=1", "promoid_ppid": "q=2"}""" },
        { "??", ["cardsight://claim??A&B&C"], """{"uuid": "C", "profileid": "A", "promoid_ppid": "B"}""" },
        { "&&C", ["cardsight://claim?&&C"], """{"uuid": "C", "profileid": "", "promoid_ppid": ""}""" },
        { "an earlier uuid is kept", ["cardsight://claim?A&B&C", "cardsight://claim?D&E"], """{"uuid": "C", "profileid": "D", "promoid_ppid": "E"}""" },
        { "quotes and backslashes are escaped", ["cardsight://claim?a\"b&c\\d&e\",\"x\":\"y"], """{"uuid": "e\",\"x\":\"y", "profileid": "a\"b", "promoid_ppid": "c\\d"}""" },
        { "letters outside ASCII go as ?", ["cardsight://claim?Zoë&Łukasz&日本"], """{"uuid": "??", "profileid": "Zo?", "promoid_ppid": "?ukasz"}""" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_posts_the_claim_document_byte_for_byte(string name, string[] links, string document)
    {
        // The name only labels the row in the test output; the discard marks the parameter as
        // used.
        _ = name;
        var h = Start(server.Address);
        var m = Manager();
        h.Step();
        foreach (var link in links)
        {
            var before = server.Requests.Count;
            h.Platform.RaiseDeepLink(link);
            // Waiting for RequestText to empty as well keeps the next link from being raised while
            // the manager still holds the current one.
            StepUntil(() => server.Requests.Count > before && string.IsNullOrEmpty(m.RequestText));
        }
        var sent = server.Requests[^1];
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        Assert.Equal(Encoding.ASCII.GetBytes(document), sent.Body);
    }

    /// <summary>
    /// The second row differs from the approved one only by its added code member, and that alone
    /// turns the verdict. The last row shows that a single matching word is not enough.
    /// </summary>
    public static TheoryData<string, bool> Replies => new()
    {
        { """{"message":"achievement unlocked","user":"ann"}""", true },
        { """{"message":"achievement unlocked","user":"ann","code":404}""", false },
        { """{"Message":"Unlocked","User":"ann"}""", false },
        { "unlocked", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_reply_is_judged_by_its_words(string reply, bool approved)
    {
        server.Body = reply;
        var h = Start(server.Address);
        var m = Manager();
        h.Step();
        h.Platform.RaiseDeepLink("cardsight://claim?A&B&C");
        // The flag cannot serve as the signal, because false may mean refused or not judged yet.
        // The text names Server_Approval only once there is a verdict.
        StepUntil(() => m.debug!.Value.Contains("Server_Approval", StringComparison.Ordinal));
        Assert.Equal(approved, m.Server_Approval);
        // Labels and values are joined without a separator: "Server_promoid_ppidB" is the label
        // followed by the value B.
        Assert.EndsWith($"\n Server_Approval:{(approved ? "True" : "False")} Server_promoid_ppidB Server_profileidA Server_uuidC", m.debug!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_at_launch_is_claimed_in_the_first_frame_like_one_while_running()
    {
        var h = Start(server.Address, launchUrl: "cardsight://claim?A&B&C");
        Manager();
        h.Step();
        StepUntil(() => server.Requests.Count > 0);
        // StepUntil has run two more frames by now, so a launch link claimed a second time in them
        // would show.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_connection_error_is_judged_not_approved_with_its_text()
    {
        var h = Start(LoopbackHttpServer.ClosedAddress("/api/achievements/obtain"));
        var m = Manager();
        h.Step();
        h.Platform.RaiseDeepLink("cardsight://claim?A&B&C");
        StepUntil(() => m.debug!.Value.Contains("Server_Approval", StringComparison.Ordinal));
        Assert.False(m.Server_Approval);
        Assert.Contains("ConnectionError  the connection could not be made", m.debug!.Value, StringComparison.Ordinal);
        Assert.Contains("[error] Error", h.Capture.Lines);
    }

    [Theory]
    [InlineData(null, "claim address is not configured", "cardsight://claim?A&B&C")]
    [InlineData("http://example.com/api/achievements/obtain", "claim address is not an https address (plain http only to this machine)", "cardsight://claim?A&B&C")]
    [InlineData("", "No parameters in URL", "cardsight://claim")]
    public void Nothing_is_posted_without_a_usable_address_or_parameters(string? address, string error, string link)
    {
        var h = Start(address ?? null);
        var m = Manager();
        // This row gets the working server address directly on the manager, so the missing
        // parameters are the only thing left to object to.
        if (address == "") m.Server_url = server.Address;
        h.Step();
        h.Platform.RaiseDeepLink(link);
        // A fixed number of frames, since there is no request to wait for.
        h.Step(5);
        Assert.Contains("[error] " + error, h.Capture.Lines);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var h = Start(server.Address);
        var first = Manager();
        Assert.NotNull(first.debug);
        var o = new SceneObject("Another");
        var second = o.AddComponent<ProcessDeepLinkMngr>();
        h.Step();
        Assert.Same(first, ProcessDeepLinkMngr.Instance);
        // The second manager takes its whole object with it, not just the component, so nothing
        // else should live on that object.
        Assert.False(EngineObject.IsAlive(o));
    }

    [Fact]
    public void The_diagnostic_text_shows_only_while_the_debug_switch_is_on()
    {
        var h = Start(server.Address);
        var m = Manager();
        h.Step();
        Assert.False(m.debug!.Enabled);
        UIEmailView.isCheatsEnable = true;
        // The switch is a static field that announces nothing, so its change shows only after
        // another frame.
        h.Step();
        Assert.True(m.debug.Enabled);
    }

    [Fact]
    public void The_partner_button_falls_back_to_the_store_page_only_when_nothing_happened_within_two_seconds()
    {
        var h = Start(server.Address);
        var o = new SceneObject("Partner");
        var button = o.AddComponent<Button>();
        var partner = o.AddComponent<OpenDeepLinkURL>();
        partner.urlAndroidStore = "https://store.example/partner";
        h.Step();
        button.OnClick.Invoke();
        // Seventy frames of 1/30 s are about 2.3 s, just past the two-second limit.
        h.Step(70);
        Assert.Equal(["app://brio", "https://store.example/partner"], h.Platform.OpenedUrls);

        button.OnClick.Invoke();
        h.Step(10);
        // Losing focus within the limit counts as the other application having opened, so this
        // press adds only the app address. OpenedUrls keeps the entries of the first press, hence
        // three in all.
        h.Platform.RaiseFocus(false);
        h.Step(70);
        Assert.Equal(["app://brio", "https://store.example/partner", "app://brio"], h.Platform.OpenedUrls);
    }
}
