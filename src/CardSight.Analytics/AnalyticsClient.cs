namespace CardSight.Analytics;

/// <summary>
/// The analytics SDK: a readiness check that answers on a background thread, and event logging that
/// only writes the durable outbox on the caller's thread. Uploading (when an endpoint is set) happens on
/// a background worker, so no caller ever waits for the network.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";
    public const string ScreenClassParameter = "screen_class";

    private readonly object gate = new();
    private readonly AnalyticsOptions options;
    private Task<AnalyticsStatus>? readiness;
    private volatile Session? session;
    private bool disposed;

    public AnalyticsClient(AnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Endpoint != null && !AnalyticsEndpointSetting.Check(options.Endpoint, out var reason))
            throw new ArgumentException($"The analytics endpoint {reason}.", nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.BatchSize, nameof(options.BatchSize));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.RequestTimeout, TimeSpan.Zero, nameof(options.RequestTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.RetryDelay, TimeSpan.Zero, nameof(options.RetryDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxRetryDelay, options.RetryDelay, nameof(options.MaxRetryDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(options.BatchWindow, TimeSpan.Zero, nameof(options.BatchWindow));
        this.options = options;
    }

    /// <summary>True once the readiness check answered <see cref="AnalyticsStatus.Available"/>.</summary>
    public bool IsAvailable => session != null;

    /// <summary>The open outbox, for support views of what is still waiting.</summary>
    /// <exception cref="InvalidOperationException">The client is not available.</exception>
    public AnalyticsOutbox Outbox => (session ?? throw NotAvailable()).Outbox;

    /// <summary>
    /// Opens the outbox and starts the background worker, off the caller's thread. The task completes on
    /// a pool thread, so a continuation without ExecuteSynchronously also runs there; repeated calls
    /// return the same task.
    /// </summary>
    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return readiness ??= Task.Run(Start);
        }
    }

    public Guid LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public Guid LogEvent(string name, string parameterName, int value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    public Guid LogEvent(string name, string parameterName, long value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    public Guid LogEvent(string name, string parameterName, double value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    public Guid LogEvent(string name, string parameterName, string value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>Records an event durably and returns its id; it is in the outbox when this returns.</summary>
    /// <exception cref="InvalidOperationException">The readiness check has not answered available.</exception>
    /// <exception cref="IOException">The outbox refused the write; the event is not recorded.</exception>
    public Guid LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var current = session ?? throw NotAvailable();
        var id = current.Outbox.Append(name, parameters);
        current.Worker.NotifyAppended();
        return id;
    }

    /// <summary>The predefined screen-view event with its screen-name and screen-class parameters.</summary>
    public Guid LogScreenView(string screenName, string screenClass) =>
        LogEvent(ScreenViewEvent, [new AnalyticsParameter(ScreenNameParameter, screenName), new AnalyticsParameter(ScreenClassParameter, screenClass)]);

    public void Dispose()
    {
        Session? current;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            current = session;
            session = null;
        }
        current?.Worker.Dispose();
        current?.Outbox.Dispose();
    }

    private AnalyticsStatus Start()
    {
        AnalyticsOutbox outbox;
        try
        {
            outbox = AnalyticsOutbox.Open(options.OutboxFolder, Report);
        }
        catch (IOException e)
        {
            Report(e.Message);
            return AnalyticsStatus.UnavailableOutbox;
        }

        lock (gate)
        {
            if (disposed)
            {
                outbox.Dispose();
                return AnalyticsStatus.UnavailableOutbox;
            }
            session = new Session(outbox, new OutboxWorker(outbox, options));
        }
        return AnalyticsStatus.Available;
    }

    private void Report(string line)
    {
        try
        {
            options.Diagnostics?.Invoke(line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A faulty diagnostics sink must not turn a readiness answer into an exception.
        }
    }

    private static InvalidOperationException NotAvailable() =>
        new("Analytics is not available: log events only after the readiness check answered Available.");

    private sealed record Session(AnalyticsOutbox Outbox, OutboxWorker Worker);
}
