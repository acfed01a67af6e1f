namespace CardSight.Analytics;

/// <summary>
/// One recorded event as the outbox holds it. <see cref="Id"/> is made when the event is logged and
/// travels with every upload attempt, so a server that saw a batch whose answer was lost can drop the repeat.
/// </summary>
public sealed record AnalyticsEvent(Guid Id, string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTimeOffset Time);
