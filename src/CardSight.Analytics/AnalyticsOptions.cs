namespace CardSight.Analytics;

/// <summary>How an <see cref="AnalyticsClient"/> records and uploads. Only the outbox folder is required.</summary>
public sealed class AnalyticsOptions
{
    public AnalyticsOptions(string outboxFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(outboxFolder);
        OutboxFolder = outboxFolder;
    }

    /// <summary>The folder that holds the outbox database; created when missing.</summary>
    public string OutboxFolder { get; }

    /// <summary>
    /// Where batches are posted; none keeps every event in the outbox. Must be https, or http to a
    /// loopback address (<see cref="AnalyticsEndpointSetting.Check"/>).
    /// </summary>
    public Uri? Endpoint { get; init; }

    /// <summary>The most events one request carries.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>
    /// How long the uploader waits after the first new event before it sends, so that the burst of
    /// events a screen change makes leaves in one request instead of one each.
    /// </summary>
    public TimeSpan BatchWindow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A request that has not been answered in this time counts as failed; its events stay.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The wait after the first failed upload; it doubles with each further failure.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The longest wait between two upload attempts.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Receives one line for each failed upload or unusable outbox, on a background thread. The lines
    /// never hold the endpoint address, which may carry a key.
    /// </summary>
    public Action<string>? Diagnostics { get; init; }
}
