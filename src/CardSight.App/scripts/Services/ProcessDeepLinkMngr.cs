/*
 * Turns an activated link into one claim request and a yes-or-no approval, spread over several
 * frames. onDeepLinkActivated only stores the address; Update picks it up, RunDeepLinkActivated
 * splits it and starts the GetRequest routine, which leaves its answer in arrivedReply. A later
 * Update moves that answer into RequestText, has RunDeepLinkServerRequest judge it and clears it.
 * deeplinkURL and RequestText act as one-slot inboxes: empty means nothing to do, and a newer
 * value replaces one not yet handled.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Claims an achievement for the user a deep link names: the link's positional identifiers go to the
/// achievement server in one JSON post, and the reply is judged approved or not. Links and replies are
/// appended to a diagnostic text, shown only while the support form's debug switch is on.
/// </summary>
public sealed class ProcessDeepLinkMngr : Behaviour
{
    public Text? debug;

    public static ProcessDeepLinkMngr? Instance { get; internal set; }

    public string deeplinkURL = string.Empty;
    public bool UpdateDeepLinkInEditor;
    public string Server_url = string.Empty;
    public string Server_uuid = string.Empty;
    public string Server_profileid = string.Empty;
    public string Server_promoid_ppid = string.Empty;
    /// <summary>
    /// Holds the verdict on the last judged reply; a request that ends without a reply text leaves
    /// it as it was.
    /// </summary>
    public bool Server_Approval;
    public string RequestText = string.Empty;

    // Replies arrive on a worker; only this field is written there, and it is read on the frame thread.
    private volatile string? arrivedReply;

    protected override void Awake()
    {
        // The first live instance wins. A duplicate returns before it subscribes, so a link is not
        // handled twice.
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Server_Approval = false;
        Server_uuid = Server_profileid = Server_promoid_ppid = RequestText = string.Empty;
        Application.DeepLinkActivated += onDeepLinkActivated;
        // The subscription catches only later activations, so an address already present at start
        // goes through the same handler by hand.
        if (!string.IsNullOrEmpty(Application.AbsoluteUrl)) onDeepLinkActivated(Application.AbsoluteUrl);
        else deeplinkURL = string.Empty;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also comes here; without this test it would clear the
        // winner's Instance.
        if (Instance != this) return;
        Application.DeepLinkActivated -= onDeepLinkActivated;
        Instance = null;
    }

    public void onDeepLinkActivated(string url)
    {
        if (debug != null) debug.Value = string.Empty;
        // Nothing is sent from the event itself; the next Update does the work.
        deeplinkURL = url;
    }

    public void checkDeepLink() => onDeepLinkActivated(deeplinkURL);

    protected override void Update()
    {
        if (debug != null) debug.Enabled = UIEmailView.isCheatsEnable;
        // The reply is copied to a local before the field is emptied, so each one is judged from a
        // single read.
        if (arrivedReply is { } reply)
        {
            arrivedReply = null;
            RequestText = reply;
        }
        if (!string.IsNullOrEmpty(deeplinkURL))
        {
            Append(deeplinkURL);
            RunDeepLinkActivated(deeplinkURL);
            // Emptying the slot makes a link run once; otherwise every frame would start another
            // request.
            deeplinkURL = string.Empty;
        }
        if (!string.IsNullOrEmpty(RequestText))
        {
            Append(RequestText);
            RunDeepLinkServerRequest(RequestText);
            Append("\n Server_Approval:" + (Server_Approval ? "True" : "False") + " Server_promoid_ppid" + Server_promoid_ppid
                + " Server_profileid" + Server_profileid + " Server_uuid" + Server_uuid);
            RequestText = string.Empty;
        }
    }

    public void RunDeepLinkActivated(string url)
    {
        var parts = url.Split('?', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            Log.Error("No parameters in URL");
            return;
        }
        var ids = parts[1].Split('&');
        if (ids.Length > 0) Server_profileid = ids[0];
        if (ids.Length > 1) Server_promoid_ppid = ids[1];
        if (ids.Length > 2) Server_uuid = ids[2];
        var document = ClaimDocument.Build(Server_uuid, Server_profileid, Server_promoid_ppid);
        // Read when first needed: the claim address may be configured after the manager was made.
        if (string.IsNullOrEmpty(Server_url)) Server_url = SupportSettings.Current.Get(SupportSettings.ClaimAddress) ?? string.Empty;
        // Drops a reply that Update took earlier in this same frame, so it is not judged as the
        // answer to the new claim.
        RequestText = string.Empty;
        StartRoutine(GetRequest(Server_url, document));
    }

    /// <summary>
    /// Runs as a routine that checks the task once a frame, so waiting does not block the frame
    /// loop. A missing or disallowed address ends it with a log line only, while a failed exchange
    /// yields a "ConnectionError" text that is judged like a reply.
    /// </summary>
    public IEnumerator GetRequest(string url, string data)
    {
        Log.Info(data);
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Error("claim address is not configured");
            yield break;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !WebExchange.IsAllowed(address))
        {
            Log.Error("claim address is not an https address (plain http only to this machine)");
            yield break;
        }
        var exchange = Task.Run(() => WebExchange.PostAsync(address, ClaimDocument.ToBytes(data), "application/json", TimeSpan.FromSeconds(SupportSettings.DefaultTimeoutSeconds)));
        while (!exchange.IsCompleted) yield return null;
        // Result is read only after success, because reading it on a faulted or cancelled task
        // would throw; null stands for those cases.
        var r = exchange.IsCompletedSuccessfully ? exchange.Result : null;
        if (r == null || (r.Status == 0 && !r.Sent))
        {
            Log.Info(r?.Body ?? string.Empty);
            Log.Error("Error");
            arrivedReply = "ConnectionError  " + (r?.ErrorMessage ?? "the exchange failed");
            yield break;
        }
        Log.Info(r.Body);
        // HTTP error statuses are judged by their body like any reply.
        arrivedReply = r.Body;
    }

    /// <summary>
    /// Approval is a plain, case-sensitive text search, not JSON parsing.
    /// {"message":"unlocked","user":"42"} passes, while the same text with "404" anywhere in it, or
    /// without one of the three words, does not.
    /// </summary>
    public void RunDeepLinkServerRequest(string ServerString) =>
        Server_Approval = !ServerString.Contains("404", StringComparison.Ordinal)
            && ServerString.Contains("unlocked", StringComparison.Ordinal)
            && ServerString.Contains("user", StringComparison.Ordinal)
            && ServerString.Contains("message", StringComparison.Ordinal);

    private void Append(string text)
    {
        if (debug != null) debug.Value += text;
    }
}
