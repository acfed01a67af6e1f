using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using CardSight.Analytics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Brings the analytics SDK up without holding the start-up: its readiness answer comes on a background
/// thread and reaches the main thread only through <see cref="concurrentQueue"/>, which a routine polls
/// once a frame; the readiness flags are set there, on the main thread.
/// </summary>
public sealed class InitFirebaseCommand : BaseCommand
{
    public const string DependenciesErrorFormat = "Could not resolve all Firebase dependencies: {0}";
    public const string InitedMessage = "Firebase is inited";

    private static readonly CompositeFormat DependenciesError = CompositeFormat.Parse(DependenciesErrorFormat);

    /// <summary>Readiness answers, put in by the SDK's thread and taken out by the main thread.</summary>
    public static readonly ConcurrentQueue<AnalyticsStatus> concurrentQueue = new();

    private static Task? pendingAnswer;

    public override void Execute() => Executer.Execute(WaitForDependencies(dispatcher));

    /// <summary>Waits for an answer still on its way and drops every answer not yet taken (tests start afresh).</summary>
    internal static void ForgetPendingAnswer()
    {
        var pending = Interlocked.Exchange(ref pendingAnswer, null);
        // The answer of a closed client comes quickly; a later one must not reach the next application.
        pending?.Wait(TimeSpan.FromSeconds(10));
        concurrentQueue.Clear();
    }

    private static IEnumerator WaitForDependencies(IEventDispatcher events)
    {
        var client = AnalyticsRuntime.Client;
        pendingAnswer = client.CheckAndFixDependenciesAsync().ContinueWith(
            static check => concurrentQueue.Enqueue(check.IsCompletedSuccessfully ? check.Result : AnalyticsStatus.UnavailableOutbox),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);

        AnalyticsStatus status;
        while (!concurrentQueue.TryDequeue(out status))
            yield return null;

        if (status != AnalyticsStatus.Available)
        {
            MainContextRoot.isFirebaseFail = true;
            Log.Error(string.Format(CultureInfo.InvariantCulture, DependenciesError, status));
            yield break;
        }
        MainContextRoot.isFirebaseInit = true;
        events.Dispatch(EventKey.Boxed(EventGlobal.E_FirebaseInit));
        Log.Info(InitedMessage);
    }
}
