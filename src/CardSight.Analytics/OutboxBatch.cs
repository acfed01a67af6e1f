namespace CardSight.Analytics;

/// <summary>Events read together for one upload, with the sequence range they occupy in the outbox.</summary>
internal sealed record OutboxBatch(long FirstSequence, long LastSequence, IReadOnlyList<AnalyticsEvent> Events);
