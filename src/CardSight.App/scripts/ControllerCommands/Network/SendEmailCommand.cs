/*
 * Validates the endpoint, then posts the form in a task while a coroutine checks once a frame for
 * its end. Execute answers a refused endpoint itself with OnSended(false) and never retains. Once
 * the command is retained, Finish owns the outcome and must both call OnSended and release.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Posts the support form to the support endpoint. The exchange runs off the frame thread with a time
/// limit (the window must not freeze while a server thinks); the answer comes back to the frame thread,
/// where the model's callback is called exactly once.
/// </summary>
public sealed class SendEmailCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not SendEmailModel model) return;
        var endpoint = model.GetUri();
        if (endpoint == null)
        {
            Log.Error("support endpoint is not configured");
            model.OnSended(false);
            return;
        }
        Log.Info("URL: " + endpoint);
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var address) || !WebExchange.IsAllowed(address))
        {
            Log.Error("support endpoint is not an https address (plain http only to this machine)");
            model.OnSended(false);
            return;
        }
        // Seconds are parsed with the invariant culture, so "2.5" reads the same under any
        // regional setting; missing, unparsable, zero or negative values fall back to the default.
        var timeout = TimeSpan.FromSeconds(
            double.TryParse(model.Settings.Get(SupportSettings.TimeoutSeconds), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0
                ? s : SupportSettings.DefaultTimeoutSeconds);
        // The body is built before the task starts, so the worker thread doesn't touch the model.
        var body = Encoding.UTF8.GetBytes(model.GetQuery());
        Retain();
        var exchange = Task.Run(() => WebExchange.PostAsync(address, body, "application/x-www-form-urlencoded", timeout));
        Executer.Execute(Finish(exchange, model));
    }

    private IEnumerator Finish(Task<WebExchange.Result> exchange, SendEmailModel model)
    {
        while (!exchange.IsCompleted) yield return null;
        var sent = false;
        // Reading Result from a faulted or cancelled task would throw. A task that completes
        // normally can still carry Sent = false, which is logged below and reported as not sent.
        if (exchange.IsCompletedSuccessfully)
        {
            var r = exchange.Result;
            if (r.Sent || r.Status > 0) Log.Info("responseFromServer:" + r.Body);
            if (r.Sent)
            {
                sent = true;
            }
            else
            {
                if (r.Error != null) Log.Error(r.Error.GetType().Name + " at " + (r.Error.StackTrace ?? "(no trace)"));
                Log.Error("WebException Message: " + r.ErrorMessage);
                Log.Error("WebException Status: " + r.ErrorKind);
            }
        }
        else
        {
            Log.Error("support form could not be sent: " + exchange.Exception?.GetBaseException().GetType().Name);
        }
        // Release sits in the finally block so that a throwing callback can't leave the command
        // retained.
        try
        {
            model.OnSended(sent);
        }
        finally
        {
            Release();
        }
    }
}
