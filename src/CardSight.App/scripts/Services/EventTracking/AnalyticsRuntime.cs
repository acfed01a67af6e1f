using CardSight.Analytics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The one analytics client of the process. The executable configures it once at start with the
/// outbox folder of its data folders; without that (tests), the outbox lives in "state" under the
/// engine's persistent data folder, as it does for a run with a data folder. The client is made on
/// first use, by the analytics start-up.
/// </summary>
public static class AnalyticsRuntime
{
    public const string DefaultStateFolder = "state";

    private static readonly object Gate = new();
    private static AnalyticsOptions? configured;
    private static AnalyticsClient? client;

    /// <summary>The client, made on first use from the configured options (or the default folder).</summary>
    public static AnalyticsClient Client
    {
        get
        {
            lock (Gate)
            {
                return client ??= new AnalyticsClient(configured ?? DefaultOptions());
            }
        }
    }

    /// <summary>
    /// Uses <paramref name="options"/> from now on. Disposing the result closes the client, which stops
    /// its uploader; every event it recorded is already in the outbox by then.
    /// </summary>
    public static IDisposable Configure(AnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AnalyticsClient? previous;
        lock (Gate)
        {
            previous = client;
            client = null;
            configured = options;
        }
        previous?.Dispose();
        return new Configuration();
    }

    /// <summary>
    /// Configures the outbox in <paramref name="outboxFolder"/> and the upload address the user set for
    /// <paramref name="settingsFolder"/> (environment or settings file); a refused address is reported and
    /// events stay in the outbox.
    /// </summary>
    public static IDisposable Configure(string outboxFolder, string settingsFolder)
    {
        var endpoint = AnalyticsEndpointSetting.Resolve(settingsFolder);
        if (endpoint.Error != null) Log.Error(endpoint.Error);
        return Configure(new AnalyticsOptions(outboxFolder) { Endpoint = endpoint.Endpoint, Diagnostics = Log.Warning });
    }

    /// <summary>Closes the client and forgets the configuration and the start-up hand-over.</summary>
    internal static void Forget()
    {
        Shutdown();
        lock (Gate) configured = null;
        InitFirebaseCommand.ForgetPendingAnswer();
    }

    private static void Shutdown()
    {
        AnalyticsClient? current;
        lock (Gate)
        {
            current = client;
            client = null;
        }
        current?.Dispose();
    }

    private static AnalyticsOptions DefaultOptions() =>
        new(Path.Combine(Application.PersistentDataPath, DefaultStateFolder)) { Diagnostics = Log.Warning };

    private sealed class Configuration : IDisposable
    {
        public void Dispose() => Shutdown();
    }
}
