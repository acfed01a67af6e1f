using System.Collections;
using System.Data.Common;
using CardSight.Analytics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Sends events to the analytics SDK. Events may be raised before the SDK's readiness check has
/// answered, so each one waits in a routine of its own: sent in the frame the ready flag is seen,
/// dropped at once once the SDK has failed, or after 10 s of frame time without an answer.
/// </summary>
public sealed class FireBaseEventTracking : IEventTracking
{
    /// <summary>How long (frame time, seconds) an event waits for the SDK.</summary>
    public const float MaxWaitSeconds = 10f;

    [Inject]
    public IExecutor Executor { get; set; } = null!;

    public void LogEvent(string name)
    {
        var n = Normalize(name);
        Hold(() => AnalyticsRuntime.Client.LogEvent(n), n);
    }

    public void LogEvents(string name, AnalyticsParameter[] parameters)
    {
        var n = Normalize(name);
        var p = parameters ?? [];
        Hold(() => AnalyticsRuntime.Client.LogEvent(n, p), n);
    }

    public void LogParameterInt(string name, string parameterName, int value)
    {
        var n = Normalize(name);
        Hold(() => AnalyticsRuntime.Client.LogEvent(n, parameterName, value), n);
    }

    public void LogParameterDouble(string name, string parameterName, double value)
    {
        var n = Normalize(name);
        Hold(() => AnalyticsRuntime.Client.LogEvent(n, parameterName, value), n);
    }

    public void LogParameterLong(string name, string parameterName, long value)
    {
        var n = Normalize(name);
        Hold(() => AnalyticsRuntime.Client.LogEvent(n, parameterName, value), n);
    }

    public void LogParameterString(string name, string parameterName, string value)
    {
        var n = Normalize(name);
        Hold(() => AnalyticsRuntime.Client.LogEvent(n, parameterName, value), n);
    }

    public void LogEventCurrentScreen(string screenName, string screenClass)
    {
        var screen = Normalize(screenName);
        var kind = Normalize(screenClass);
        Hold(() => AnalyticsRuntime.Client.LogScreenView(screen, kind), AnalyticsClient.ScreenViewEvent);
    }

    /// <summary>Event names (and screen values) travel with underscores for spaces; parameter names stay as given.</summary>
    public static string Normalize(string? value) => (value ?? string.Empty).Replace(' ', '_');

    private void Hold(Action deliver, string name) => Executor.Execute(HoldingRoutine(deliver, name));

    private static IEnumerator HoldingRoutine(Action? deliver, string name)
    {
        if (deliver == null) yield break;
        var waited = 0f;
        while (true)
        {
            if (MainContextRoot.isFirebaseFail) yield break;
            if (MainContextRoot.isFirebaseInit)
            {
                Deliver(deliver, name);
                yield break;
            }
            if (!(waited < MaxWaitSeconds)) yield break;
            yield return null;
            waited += Time.DeltaTime;
        }
    }

    private static void Deliver(Action deliver, string name)
    {
        try
        {
            deliver();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or DbException or IOException)
        {
            // The SDK refused or could not record this one event; the frame and the other events go on.
            Log.Error($"Analytics event \"{name}\" was not recorded: {e.Message}");
        }
    }
}
