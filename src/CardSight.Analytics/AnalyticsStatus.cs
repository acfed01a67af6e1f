namespace CardSight.Analytics;

/// <summary>The answer of the readiness check. Only <see cref="Available"/> lets events be logged.</summary>
public enum AnalyticsStatus
{
    Available,

    /// <summary>The outbox folder or its database could not be opened; nothing can be recorded.</summary>
    UnavailableOutbox,
}
